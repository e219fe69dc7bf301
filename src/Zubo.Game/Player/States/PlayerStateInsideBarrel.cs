/*
 * Holds the player at the current barrel while the barrel's own update runs, with a small
 * timer-driven cycle for idle animations beside it. Enter stops the body, places it and starts the
 * cycle; each Update then runs the barrel, the placement and the animation step in that order. The
 * barrel enter and exit events frame the stay.
 */
using Zubo.Engine;

namespace Zubo.Game.Ape;

/// <summary>
/// Sitting in a barrel: the barrel decides when and how to fire (its update), the ape follows it
/// as it turns, and now and then plays an idle animation.
/// </summary>
public sealed class PlayerStateInsideBarrel(Player player) : PlayerState(PlayerStateId.InsideBarrel, player)
{
    public enum AnimationState { Idle = 0, WaitStart = 1, Play = 2, WaitEnd = 3 }

    private float _waitTimer;
    private AnimationState _animationState;
    private ILevelCamera? _lvlCam;

    public override void Enter()
    {
        base.Enter();
        // Water is checked only on entry; if the chosen configuration is null, the current one
        // stays.
        _player.config = (_physics.IsUnderWater ? _player.configUnderwater : _player.configDefault) ?? _player.config;
        _physics.ResetVelocity();
        PlaceInBarrel();
        _visuals?.CheckFlipX();
        var animator = _player.Animator;
        animator?.SetInteger("StateModifier", 0);
        animator?.SetTrigger("InsideBarrel");
        _waitTimer = Rng.Range(0.5f, 1.5f);
        _animationState = AnimationState.WaitStart;
        _lvlCam = _player.LevelCamera;
        if (_lvlCam != null)
        {
            _lvlCam.SetCameraConfig(CameraConfig.Default);
            // Look-ahead is off in a rotating barrel and on in others.
            _lvlCam.ShouldCameraLookAhead = !_player.IsInsideRotatingBarrel;
            _lvlCam.ShouldCameraFollow = true;
        }
        _player.SendPlayerEvent(PlayerEvent.BarrelEnter);
    }

    public override void Update()
    {
        _player.CurrentBarrel?.Entity.OnPlayerUpdate(_player);
        // Placing after the barrel's update picks up any turn it has just made; before it, the
        // player would trail by one update.
        PlaceInBarrel();
        StepIdleAnimation();
    }

    public override void Exit() => _player.SendPlayerEvent(PlayerEvent.BarrelExit);

    private void PlaceInBarrel()
    {
        if (_player.CurrentBarrel is { } barrel) _player.PlaceAt(barrel.Entity.Transform);
    }

    /// <summary>
    /// One case runs per update, and _waitTimer serves both waits. After a play, WaitEnd counts
    /// down 1 to 3 and WaitStart 2 to 5, so plays start roughly 3 to 8 apart; the first comes
    /// sooner, after 0.5 to 1.5.
    /// </summary>
    private void StepIdleAnimation()
    {
        switch (_animationState)
        {
            case AnimationState.Idle:
                _waitTimer = Rng.Range(2f, 5f);
                _animationState = AnimationState.WaitStart;
                break;
            case AnimationState.WaitStart:
                _waitTimer -= _player.Step;
                if (_waitTimer <= 0f) _animationState = AnimationState.Play;
                break;
            case AnimationState.Play:
                if (_physics.IsUnderWater) _player.SendPlayerEvent(PlayerEvent.WaterBubbles);
                _player.Animator?.SetInteger("StateModifier", Rng.Range(1, 6));
                _waitTimer = Rng.Range(1f, 3f);
                _animationState = AnimationState.WaitEnd;
                break;
            case AnimationState.WaitEnd:
                _waitTimer -= _player.Step;
                if (_waitTimer > 0f) break;
                _player.Animator?.SetInteger("StateModifier", -1);
                _animationState = AnimationState.Idle;
                break;
        }
    }
}
