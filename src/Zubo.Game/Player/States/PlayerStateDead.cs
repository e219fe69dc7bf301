using System.Numerics;
using Zubo.Engine;

namespace Zubo.Game.Ape;

/// <summary>
/// Just killed. Deaths with a death animation move on to it (on a mount: the boar's); a kill box
/// death keeps falling and a tornado death is pulled into the tornado, both until the ape has
/// left the screen (or for 1.75 seconds), then the game is over for this life.
/// </summary>
public sealed class PlayerStateDead(Player player) : PlayerState(PlayerStateId.Dead, player)
{
    private const float LeaveViewSeconds = 0.5f;
    private const float InViewSeconds = 1.75f;
    private const float TornadoPullSpeed = 10f;
    private static readonly Vector3 TornadoTurn = new(5f, 10f, 5f);

    private Transform? _playerDiedTarget;
    private ILevelCamera? _lvlCam;

    /// <summary>How the death looks (a steam death looks like a fire death).</summary>
    public HitReason HitReason { get; set; }

    public override void Enter()
    {
        base.Enter();
        _lvlCam = _player.LevelCamera;
        if (_lvlCam != null) _lvlCam.ShouldCameraFollow = false;
        if (_physics.TubeSpline != null) _player.DisconnectFromTube();
        if (_lvlCam != null)
        {
            var away = _player.Transform.Position - _lvlCam.Transform.Position;
            _player.Rigidbody.Rotation = MathUtil.LookRotation(away, Vector3.UnitY);
        }
        _visuals?.ResetVisualsTransform();
        _player.Animator?.SetInteger("HitReason", (int)HitReason);

        if (_player.PreviousState == PlayerStateId.Mount) _player.ChangeState(PlayerStateId.DeadBoar);
        else if (HitReason is HitReason.None or HitReason.CollidedWithWorld or HitReason.Fire or HitReason.Explosion
                 or HitReason.Enemy or HitReason.BarrelExploded) _player.ChangeState(PlayerStateId.DeadAnim);
        else if (HitReason == HitReason.Tornado) _playerDiedTarget = GameObject.FindWithTag("TornadoInside")?.Transform;
    }

    public override void Update()
    {
        if (HitReason == HitReason.KillBox)
        {
            _physics.PhysicsUpdate();
        }
        else if (HitReason == HitReason.Tornado && _playerDiedTarget != null)
        {
            var body = _player.Rigidbody;
            var towards = Vector3.Normalize(_playerDiedTarget.Position - body.Position);
            if (float.IsFinite(towards.X)) body.MovePosition(body.Position + towards * (TornadoPullSpeed * _player.Step));
            _visuals?.Transform.Rotate(TornadoTurn);
        }

        float t = TimeInState;
        if (t <= LeaveViewSeconds) return;
        if (_lvlCam is { CurrentTargetInView: true } && t <= InViewSeconds) return;
        if (HitReason == HitReason.KillBox) _player.SendPlayerEvent(PlayerEvent.Collide);
        _player.ChangeState(PlayerStateId.GameOver);
    }
}
