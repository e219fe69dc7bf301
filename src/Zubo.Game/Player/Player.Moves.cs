using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Splines;
using Zubo.Game.Level;
using Zubo.Game.Services;

namespace Zubo.Game.Ape;

// How the ape is fired, jumps, homes, swings, rides tubes and enters and leaves water.
public sealed partial class Player
{
    /// <summary>
    /// Fires the ape out of <paramref name="entity"/> along its facing direction at the shot speed
    /// (the launcher has copied its multipliers in), homing on the entity's target if it has one.
    /// </summary>
    public void Shoot(LevelEntity entity)
    {
        _timeSinceLastShot = 0f;
        PlaceAt(entity.Transform);
        _homingTarget = null;
        _velocity = entity.GetDirectionFacing() * config.shootSpeed * configModifier.shootSpeedMultiplier;
        if (entity.HomingTarget is { } target) SetHomingTarget(target);
        bool finishes = entity is IBarrel { Kind: BarrelKind.Finish or BarrelKind.BossAttack };
        ChangeState(finishes ? PlayerStateId.Finish : PlayerStateId.Shoot);
        entity.OnPlayerExit(this);
        PushCheckpoint(CurrentBarrel);
        _currLevelEntity = null;
        _prevSwingSpline = null;
        SendPlayerEvent(PlayerEvent.Shoot);
    }

    /// <summary>Homes on <paramref name="target"/>, but never back onto the last barrel and never before any barrel.</summary>
    public override void SetHomingTarget(Transform target)
    {
        if (LastBarrel != null && target != LastBarrel.Entity.Transform) base.SetHomingTarget(target);
    }

    /// <summary>Jumps off a vine (thrown by its sway) or off a surf curve (along its up axis).</summary>
    public override void Jump()
    {
        base.Jump();
        if (IsVineSwinging && SwingSpline is { } vine)
        {
            float u = (float)(vine.Path?.Project(Rigidbody.Position).Percent ?? 0.0);
            float sway = vine.Transform.Parent?.GameObject.GetComponent<IVine>()?.CurrentVineTime ?? 0f;
            _prevSwingSpline = vine;
            SwingSpline = null;
            var thrown = VineThrow(sway, u + StepLength / 7f);
            _velocity.X = thrown.X;
            _velocity.Y = thrown.Y;
        }
        else if (IsSurfing)
        {
            _velocity += _splineResult.Up * config.surfJumpSpeed;
        }
        ChangeState(PlayerStateId.Jump);
        SendPlayerEvent(PlayerEvent.Jump);
    }

    /// <summary>
    /// The throw of a jump off a vine swayed by <paramref name="sway"/> (−1 to 1), at
    /// <paramref name="t"/> (about the fraction of the vine the ape hangs at): sideways with the sway,
    /// always up, the harder the further down and the further swung.
    /// </summary>
    public static Vector3 VineThrow(float sway, float t) =>
        new(Math.Clamp(sway * t * 0.8f, -0.5f, 0.5f), Math.Clamp(MathF.Abs(sway) * t, 0f, 0.5f), 0f);

    protected override void OnConnectSurfSpline()
    {
        if (IsSurfing || IsJumping || IsMounted) return;
        ChangeState(PlayerStateId.Surf);
    }

    /// <summary>Flies off the end of the curve.</summary>
    protected override void OnSurfSplineEndReached()
    {
        if (IsSurfing) Jump();
    }

    protected override void OnVineSwingNearEnd() => SendPlayerEvent(PlayerEvent.VineSwingEnd);

    /// <summary>Hangs on a vine, unless it is the one the ape just jumped off.</summary>
    public void ConnectToVine(SplineFollower spline)
    {
        if (spline == _prevSwingSpline || spline == SwingSpline) return;
        SwingSpline = spline;
        ChangeState(PlayerStateId.VineSwing);
    }

    /// <summary>Slides into a tube at <paramref name="tubeEnd"/>, or queues it while riding another.</summary>
    public void ConnectToTube(SplineFollower spline, ITubeEnd tubeEnd)
    {
        if (TubeSpline == null && !tubeEnd.IsConnected)
        {
            TubeSpline = spline;
            spline.Path?.Rebuild();
            ChangeState(PlayerStateId.Tube);
            SendPlayerEvent(PlayerEvent.Tube);
            tubeEnd.AnimationIn();
        }
        else if (TubeSpline != null && spline != TubeSpline)
        {
            _nextTubeSpline = spline;
            tubeEnd.AnimationNext(0.05f);
        }
        else if (TubeSpline == spline && tubeEnd.IsConnected)
        {
            tubeEnd.AnimationNext(0f);
        }
    }

    /// <summary>The end of the tube's path: on into a queued tube, else out of the tube end at hand.</summary>
    public void ExitTube()
    {
        if (_nextTubeSpline != null)
        {
            TubeSpline = _nextTubeSpline;
            _nextTubeSpline = null;
            TubeSpline.Path?.Rebuild();
            ChangeState(PlayerStateId.Tube);
            return;
        }
        if (TubeSpline == null) return;
        var exit = NearestTubeEnd(TubeSpline);
        if (exit == null) return;
        TubeSpline = null;
        _currLevelEntity = exit.Entity;
        exit.ShootOnExit(this);
    }

    /// <summary>The first tube end under the tube closer than 1 unit to the ape.</summary>
    private ITubeEnd? NearestTubeEnd(SplineFollower tube)
    {
        var ends = tube.GameObject.GetComponentsInChildren<ITubeEnd>();
        var position = Transform.Position;
        foreach (var end in ends)
            if (Vector3.Distance(end.Entity.Transform.Position, position) < 1f) return end;
        return null;
    }

    public void DisconnectFromTube()
    {
        if (_splineFollower != null)
        {
            _splineFollower.Path = null;
            _splineFollower.AutoFollow = false;
        }
        SetColliderConfig(ColliderConfig.Ball);
        Rigidbody.Rotation = Quaternion.Identity;
        _visuals?.ResetVisualsTransform();
    }

    public override void OnEnterWater()
    {
        config = configUnderwater ?? config;
        base.OnEnterWater();
        _animator?.SetBool("IsUnderwater", true);
        AudioManager.Instance?.ChangeAudioMixer(true);
    }

    public override void OnExitWater()
    {
        config = configDefault ?? config;
        base.OnExitWater();
        _animator?.SetBool("IsUnderwater", false);
        AudioManager.Instance?.ChangeAudioMixer(false);
    }

    /// <summary>Takes the tuning the ape's position demands: under water or not.</summary>
    private void CheckWater()
    {
        float radius = _colliderSurf?.Radius ?? 0.5f;
        int n = Physics.OverlapSphereNonAlloc(Rigidbody.Position, radius, _tempColliders);
        bool inWater = false;
        for (int i = n - 1; i >= 0 && !inWater; i--)
            inWater = _tempColliders[i].GetComponent<WorldCollider>() is { Type: WorldCollider.TriggerType.Water };
        Array.Clear(_tempColliders, 0, n);
        if (inWater) OnEnterWater();
        else OnExitWater();
    }
}
