namespace Zubo.Game.Ape;

/// <summary>
/// Sliding down a surf curve. A tap while touching the curve jumps; a body that has lost the
/// curve for more than five seconds dies by itself.
/// </summary>
public sealed class PlayerStateSurf(Player player) : PlayerState(PlayerStateId.Surf, player)
{
    private float _timeFalling;

    /// <summary>No entry time is recorded: surfing has no time limit of its own.</summary>
    public override void Enter()
    {
        _visuals?.ResetVisualsTransform();
        _player.SetColliderConfig(ColliderConfig.Surf);
        _player.LevelCamera?.SetCameraConfig(CameraConfig.Surf);
        _player.config = _player.configSurf ?? _player.config;
        _timeFalling = 0f;
    }

    public override void Update()
    {
        if (_physics.CollidingWithSpline)
        {
            _timeFalling = 0f;
        }
        else
        {
            _timeFalling += _player.Step;
            if (_timeFalling > Player.TimeUntilAutoDeath)
            {
                _player.ChangeState(PlayerStateId.Dead);
                return;
            }
        }
        if (!_physics.CollidingWithSplinePrevFrame && _physics.CollidingWithSpline) _player.SendPlayerEvent(PlayerEvent.SurfLand);
        if (_player.Input is { Pressed: true } && _physics.CollidingWithSpline) _player.Jump();
        _physics.PhysicsUpdate();
    }

    /// <summary>The tuning stays the surf one until a barrel or water changes it.</summary>
    public override void Exit()
    {
        _player.SendPlayerEvent(PlayerEvent.SurfEnd);
        _player.SetColliderConfig(ColliderConfig.Ball);
    }
}
