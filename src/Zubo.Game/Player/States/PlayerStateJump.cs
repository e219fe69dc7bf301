namespace Zubo.Game.Ape;

/// <summary>In the air after jumping off a curve or a vine, until it touches a curve again.</summary>
public sealed class PlayerStateJump(Player player) : PlayerState(PlayerStateId.Jump, player)
{
    public override void Update()
    {
        _physics.PhysicsUpdate();
        _visuals?.Spin(_physics.Velocity);
        if (_physics.CollidingWithSplinePredicted) _player.ChangeState(PlayerStateId.Surf);
    }
}
