using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Splines;

namespace Zubo.Game.Ape;

/// <summary>
/// Riding a tube: the ape's own follower carries it along the tube's path (no integration runs)
/// and either end of the path leads out of the tube or on into a queued one.
/// </summary>
public sealed class PlayerStateTube : PlayerState
{
    /// <summary>Distance to the path's first point within which the ape rides it forwards.</summary>
    private const float StartDistance = 2f;

    private readonly Action _exitTube;
    private SplineFollower? _listening;

    /// <summary>Spin direction of the model while in the tube.</summary>
    public Vector3 direction;

    /// <summary>The spin direction is read from the next path (the ape comes in from outside).</summary>
    public bool changeDirection;

    public PlayerStateTube(Player player) : base(PlayerStateId.Tube, player) => _exitTube = player.ExitTube;

    public override void Enter()
    {
        _player.SetColliderConfig(ColliderConfig.Ball);
        _player.LevelCamera?.SetCameraConfig(CameraConfig.Tube);
        var follower = _player.TubeFollower;
        var path = _physics.TubeSpline?.Path;
        if (follower == null || path == null || path.PointCount < 2) return;

        if (follower.Path == null)
        {
            changeDirection = true;
            if (_visuals != null) _visuals.Transform.LocalRotation = MathUtil.FromEuler(0f, 90f, 0f);
        }
        follower.Path = path;
        var first = path.GetPointPosition(0);
        var second = path.GetPointPosition(1);
        bool forwards = Vector3.Distance(_player.Transform.Position, first) < StartDistance;
        follower.Direction = forwards ? SplineDirection.Forward : SplineDirection.Backward;
        follower.SetPercent(forwards ? 0.0 : 1.0);
        if (changeDirection)
        {
            changeDirection = false;
            float dx = forwards ? first.X - second.X : second.X - first.X;
            if (dx < -1f) direction = Vector3.UnitX;
            else if (dx > 1f) direction = -Vector3.UnitX;
        }
        follower.AutoFollow = true;
        follower.BeginningReached += _exitTube;
        follower.EndReached += _exitTube;
        _listening = follower;
    }

    public override void Update() => _visuals?.Spin(direction * 0.5f);

    public override void Exit()
    {
        if (_listening != null)
        {
            _listening.BeginningReached -= _exitTube;
            _listening.EndReached -= _exitTube;
            _listening = null;
        }
        // Moving on into a queued tube: the ride goes on.
        if (_physics.TubeSpline != null) return;
        _player.DisconnectFromTube();
        changeDirection = true;
    }
}
