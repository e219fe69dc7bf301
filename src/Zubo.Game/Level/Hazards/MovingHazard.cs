using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Splines;
using Zubo.Game.Ape;
using Zubo.Game.Core;
using Zubo.Game.Flow;

namespace Zubo.Game.Level;

/// <summary>
/// A hazard that chases the ape (a boulder rolling after it, a wall of lava): it waits behind the
/// ape until the first tap (or a start delay), then travels along its path, or in a straight line
/// along <see cref="_distance"/>, at <see cref="_speed"/>. It never falls more than
/// <see cref="_maxDistance"/> behind: when the ape races ahead, the hazard jumps up at once. On a
/// path it stops where the ape is; in a straight line it keeps going. Its own deadly volume does
/// the killing. Level start and every retry put it back behind the ape, waiting.
/// </summary>
public sealed class MovingHazard : LevelObject
{
    /// <summary>With the SlowdownHazard power-up the start waits this much longer, and the hazard goes half as fast.</summary>
    public const float SlowStartDelay = 5f;
    public const float SlowSpeedFactor = 0.5f;

    /// <summary>Direction of travel without a path (only its direction counts).</summary>
    public Vector3 _distance;

    /// <summary>Units per second.</summary>
    public float _speed;

    /// <summary>How far behind the ape it may fall.</summary>
    public float _maxDistance = 20f;

    /// <summary>Seconds after the start at which it sets off by itself; negative: only on the first tap.</summary>
    public float _startDelay = -1f;

    /// <summary>The path to travel along, moved by hand: a follower on this object, not following by itself. None: a straight line.</summary>
    public SplineFollower? _spline;

    /// <summary>The ape it chases.</summary>
    public Player? _player;

    [NotAuthored] private bool _shouldMove;
    [NotAuthored] private float _startTime;
    [NotAuthored] private SplineSample _resultPlayer, _resultHazard;

    /// <summary>Physics-clock seconds since the level start or the latest retry.</summary>
    public float TimeSinceStart => Time.FixedTime - _startTime;

    /// <summary>It has set off (and goes on until the next retry).</summary>
    public bool ShouldMove => _shouldMove;

    /// <summary>Always running: the chase must not stop when it falls far behind the camera.</summary>
    public override bool ShouldCull() => false;

    protected override void Awake() => Signals.Get<Signal_LevelInit>().AddListener(OnRetry);

    protected override void OnDestroy() => Signals.Get<Signal_LevelInit>().RemoveListener(OnRetry);

    public void ResetStartTime() => _startTime = Time.FixedTime;

    /// <summary>Level start and every retry: waiting again, at the path's start or right behind the ape.</summary>
    public override void OnRetry()
    {
        _shouldMove = false;
        ResetStartTime();
        if (_spline != null) _spline.SetPercent(0.0);
        else if (_player != null) Transform.Position = ClampToMaxDistance(Transform.Position);
    }

    protected override void FixedUpdate()
    {
        if (_player is not { } player || player.IsDead || player.IsFinished || player.IsInsideFinishBarrel || GameManager.IsGameFinished) return;
        bool slow = player.IsPowerupActive(PowerupId.SlowdownHazard);
        float pace = slow ? SlowSpeedFactor : 1f;
        if (player.Input is { Pressed: true } || (_startDelay >= 0f && TimeSinceStart > _startDelay + (slow ? SlowStartDelay : 0f))) _shouldMove = true;

        float travel = pace * _speed * Time.FixedDeltaTime;
        if (_spline?.Path is { } path) FollowPath(path, player, travel);
        else FollowLine(travel);
    }

    /// <summary>Along the path: pulled up to <see cref="_maxDistance"/> behind the ape's point, then on towards that point.</summary>
    private void FollowPath(SplinePath path, Player player, float travel)
    {
        _resultPlayer = path.Project(player.Transform.Position);
        _resultHazard = path.Project(Transform.Position);
        double lowest = path.Travel(_resultPlayer.Percent, _maxDistance, SplineDirection.Backward);
        double at = Math.Max(_resultHazard.Percent, lowest);
        if (at < _resultPlayer.Percent && _shouldMove) at = path.Travel(at, travel);
        if (at != _resultHazard.Percent) _spline!.SetPercent(at);
    }

    /// <summary>In a straight line: put back within <see cref="_maxDistance"/> of the ape, then on, past the ape too.</summary>
    private void FollowLine(float travel)
    {
        if (_distance == Vector3.Zero) return;
        var n = Vector3.Normalize(_distance);
        var position = Transform.Position;
        if (MathF.Abs(Vector3.Dot(position - _player!.Transform.Position, n)) > _maxDistance) position = ClampToMaxDistance(position);
        if (_shouldMove) position += n * travel;
        Transform.Position = position;
    }

    /// <summary>
    /// <paramref name="position"/> moved along the direction of travel to exactly
    /// <see cref="_maxDistance"/> behind the ape, keeping its own offset across that direction.
    /// </summary>
    public Vector3 ClampToMaxDistance(Vector3 position)
    {
        if (_player == null || _distance == Vector3.Zero) return position;
        var n = Vector3.Normalize(_distance);
        var ape = _player.Transform.Position;
        var offset = position - ape;
        var across = offset - n * Vector3.Dot(offset, n);
        return ape + across - MathF.Abs(_maxDistance) * n;
    }
}
