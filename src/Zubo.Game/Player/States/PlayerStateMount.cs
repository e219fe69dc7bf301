/*
 * Copies the pose of the mount's attachment point to the player's rigidbody on each update, and
 * counts how long the mount has been falling.
 */
namespace Zubo.Game.Ape;

/// <summary>Riding a mount: the ape sits at the mount's attachment point; a mount that keeps falling kills it.</summary>
public sealed class PlayerStateMount(Player player) : PlayerState(PlayerStateId.Mount, player)
{
    private float _timeFalling;

    public Mount? CurrentMount { get; set; }

    public override void Enter()
    {
        base.Enter();
        _visuals?.ResetVisualsTransform();
    }

    public override void Update()
    {
        var mount = CurrentMount;
        if (mount == null) return;
        // Falling means no spline contact and downward velocity together; touching a spline or
        // rising for a single update restarts the count, so only an unbroken fall leads to Dead.
        if (!mount.CollidingWithSpline && mount.Velocity.Y < 0f)
        {
            _timeFalling += _player.Step;
            if (_timeFalling > Player.TimeUntilAutoDeath) _player.ChangeState(PlayerStateId.Dead);
        }
        else
        {
            _timeFalling = 0f;
        }
        if (mount.PlayerAttachmentParent is { } seat)
        {
            _player.Rigidbody.MovePosition(seat.Position);
            _player.Rigidbody.MoveRotation(seat.Rotation);
        }
    }
}
