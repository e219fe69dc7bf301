/*
 * Steps the physics on each update until the time in state exceeds Player.TimeUntilAutoDeath, then
 * asks for Dead instead of stepping; entering sets the ball collider and, if there is a level
 * camera, turns its look-ahead off.
 */
namespace Zubo.Game.Ape;

/// <summary>Free fall (after a reset): dies by itself when it never ends.</summary>
public sealed class PlayerStateFall(Player player) : PlayerState(PlayerStateId.Fall, player)
{
    private ILevelCamera? _lvlCam;

    public override void Enter()
    {
        base.Enter();
        _player.SetColliderConfig(ColliderConfig.Ball);
        _lvlCam = _player.LevelCamera;
        if (_lvlCam == null) return;
        _lvlCam.SetCameraConfig(CameraConfig.Default);
        _lvlCam.ShouldCameraLookAhead = false;
    }

    public override void Update()
    {
        if (TimeInState > Player.TimeUntilAutoDeath) _player.ChangeState(PlayerStateId.Dead);
        else _physics.PhysicsUpdate();
    }
}
