namespace Zubo.Game.Ape;

/// <summary>Flight after a shot: the launcher it left may steer it; dies when the flight never ends.</summary>
public sealed class PlayerStateShoot(Player player) : PlayerState(PlayerStateId.Shoot, player)
{
    public override void Enter()
    {
        base.Enter();
        if (_player.CurrentLevelEntity is { } entity) _player.PlaceAt(entity.Transform);
        _visuals?.CheckFlipX();
        if (_player.LevelCamera is not { } camera) return;
        camera.SetCameraConfig(CameraConfig.Default);
        camera.ShouldCameraFollow = true;
    }

    public override void Update()
    {
        if (TimeInState > Player.TimeUntilAutoDeath)
        {
            _player.ChangeState(PlayerStateId.Dead);
            return;
        }
        _player.CurrentLevelEntity?.OnPlayerUpdate(_player);
        _physics.PhysicsUpdate();
        _visuals?.Spin(_physics.Velocity);
    }
}
