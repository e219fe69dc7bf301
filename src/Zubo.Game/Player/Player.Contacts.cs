/*
 * Turns trigger contacts into changes of the player's state. Entering a volume runs up to three
 * checks in order: level entity, pickup, world marker. A live barrel ends the chain by capturing
 * the ape, while a world marker goes to a switch that kills, bounces, swaps water tuning or
 * attaches the ape to a vine, tube or mount. The current level entity is the shared state:
 * entering sets it, and leaving, dying or being shot clears it, which decides whether a later exit
 * still counts.
 */
using Zubo.Engine;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Level;
using Zubo.Game.Save;
using Zubo.Game.Services;

namespace Zubo.Game.Ape;

// What a touched volume means to the ape, read from the markers on its collider: a level entity
// (a barrel first of all), a pickup and a world collider of some kind.
public sealed partial class Player
{
    public void OnTriggerEnter(Collider other)
    {
        if (IsDead) return;

        if (other.GetComponent<LevelEntity>() is { } entity)
        {
            if (entity is IBarrel barrel)
            {
                // A destroyed barrel never becomes the current entity, but its collider is still
                // checked for a pickup and a world marker.
                if (!barrel.IsDestroyed)
                {
                    EnterBarrel(barrel);
                    return;
                }
            }
            else
            {
                _currLevelEntity = entity;
                entity.OnPlayerEnter(this);
            }
        }

        if (other.GetComponent<IPickup>() is { } pickup) TakePickup(pickup);

        if (other.GetComponent<WorldCollider>() is { } marker) Touch(marker);
    }

    public void OnTriggerExit(Collider other)
    {
        var entity = _currLevelEntity;
        // Inside a barrel the entity stays current even if its volume is left. Shoot then reports
        // the exit, pushes the checkpoint and clears the field, so a later trigger exit does not
        // report it twice.
        if (entity != null && other.GetComponent<LevelEntity>() == entity && entity.Enabled && !IsInsideBarrel)
        {
            entity.OnPlayerExit(this);
            PushCheckpoint(entity as IBarrel);
            _currLevelEntity = null;
        }

        // Not guarded by IsDead, unlike entering, so the default tuning and audio return even when
        // a dead ape leaves the water.
        if (other.GetComponent<WorldCollider>() is { Type: WorldCollider.TriggerType.Water })
        {
            OnExitWater();
            if (IsPlayerInState(PlayerStateId.Shoot)) SendPlayerEvent(PlayerEvent.WaterExit);
        }
    }

    private void EnterBarrel(IBarrel barrel)
    {
        // Set before the callback and the state change, so CurrentBarrel already names this barrel
        // in both.
        _currLevelEntity = barrel.Entity;
        barrel.Entity.OnPlayerEnter(this);
        // SetHomingTarget refuses this barrel from now on, so a shot cannot home back onto it.
        LastBarrel = barrel;
        PushCheckpoint(barrel);
        ChangeState(PlayerStateId.InsideBarrel);
    }

    private void TakePickup(IPickup pickup)
    {
        if (pickup.IsTypeCoin)
        {
            // Without a game or save data the coin is not recorded, but the signal still goes out
            // and the pickup is still collected.
            if (GameManager.Instance is { } game && GameData.Instance is { } data)
                data.GetLevelData(game.CurrentLevelIndex).SetCoinFound(pickup.CoinId);
            Signals.Get<Signal_PickupCoin>().Dispatch(pickup.CoinId);
        }
        else
        {
            PickupBananas(pickup.Amount);
        }
        pickup.Collect();
    }

    private void Touch(WorldCollider marker)
    {
        switch (marker.Type)
        {
            case WorldCollider.TriggerType.Collision:
                // While invulnerable, neither the bounce nor the Collide event happens, and Kill
                // below returns at once.
                if (!IsInvulnerable)
                {
                    if (IsPowerupActive(PowerupId.Bounce) && TryBounce()) return;
                    SendPlayerEvent(PlayerEvent.Collide);
                }
                Kill(HitReason.CollidedWithWorld);
                break;
            case WorldCollider.TriggerType.Spikes:
                Kill(HitReason.CollidedWithWorld);
                break;
            case WorldCollider.TriggerType.Kill:
                Kill(HitReason.KillBox);
                break;
            case WorldCollider.TriggerType.Fire:
            case WorldCollider.TriggerType.Lava:
                if (!IsPowerupActive(PowerupId.ImmunityFire) && !IsPowerupActive(PowerupId.ImmunityAll)) Kill(HitReason.Fire);
                break;
            case WorldCollider.TriggerType.Enemy:
                Kill(HitReason.Enemy);
                break;
            case WorldCollider.TriggerType.Tornado:
                Kill(HitReason.Tornado);
                break;
            case WorldCollider.TriggerType.Steam:
                Kill(HitReason.Steam);
                break;
            case WorldCollider.TriggerType.Water:
                OnEnterWater();
                SendPlayerEvent(PlayerEvent.WaterEnter);
                break;
            case WorldCollider.TriggerType.Vine:
                if (marker.GetComponent<VineCollider>()?.splineTracer is { } vinePath) ConnectToVine(vinePath);
                break;
            case WorldCollider.TriggerType.Tube:
                if (marker.GetComponent<ITubeEnd>() is { SplineTracer: { } tubePath } tubeEnd) ConnectToTube(tubePath, tubeEnd);
                break;
            case WorldCollider.TriggerType.Mount:
                if (marker.GetComponent<Mount>() is { } mount)
                {
                    mount.OnPlayerMounted(this);
                    // Must precede ChangeState, so the mount state has its mount when it is
                    // entered.
                    GetState<PlayerStateMount>(PlayerStateId.Mount).CurrentMount = mount;
                    ChangeState(PlayerStateId.Mount);
                }
                break;
            case WorldCollider.TriggerType.Destructable:
                marker.GetComponent<IMountDestructable>()?.Destroy();
                break;
        }
    }

    /// <summary>
    /// Dies of <paramref name="hitReason"/>; ignored while dead, invulnerable or while the level
    /// is starting. A steam death plays as a fire death.
    /// </summary>
    public void Kill(HitReason hitReason)
    {
        if (IsDead || IsInvulnerable || Level is { LevelStarting: true }) return;
        // With no current entity, leaving its volume after death reports no exit and pushes no
        // checkpoint.
        _currLevelEntity = null;
        LastHitReason = hitReason;
        if (hitReason == HitReason.Tornado) ResetVelocity();
        else if (hitReason == HitReason.CollidedWithWorld) LevelCamera?.Shake(1f);
        Analytics.Send(new Analytics.PlayerDiedEvent(LevelName, hitReason, Transform.Position));
        SendPlayerEvent(new PlayerKillEventData(hitReason));
        // Only the dead state sees steam as fire; LastHitReason, the analytics and the event keep
        // Steam.
        GetState<PlayerStateDead>(PlayerStateId.Dead).HitReason = hitReason == HitReason.Steam ? HitReason.Fire : hitReason;
        ChangeState(PlayerStateId.Dead);
    }

    /// <summary>With the Bounce power-up: reverses the flight, at most once a second.</summary>
    private bool TryBounce()
    {
        // A refusal lets Touch go on to the kill: a second hit 0.4 s after a bounce is deadly, and
        // so is one at exactly 1 s.
        if (TimeSinceLastBounce <= 1f) return false;
        _velocity = -_velocity;
        ResetTimeSinceLastBounce();
        // A reversed straight shot flies its full distance again.
        if (_timeSinceLastShot < PhysicsDelay) _timeSinceLastShot = 0f;
        SendPlayerEvent(PlayerEvent.Bounce);
        return true;
    }
}
