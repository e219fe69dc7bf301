using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Splines;
using Zubo.Game.Ape;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Level;
using Zubo.Game.Tests.Ape;

namespace Zubo.Game.Tests.Levels;

/// <summary>A hazard chasing an ape that stands still (one frame is one physics step of 0.02 s).</summary>
public class MovingHazardTests : IDisposable
{
    private const float Speed = 10f;
    private const float MaxDistance = 20f;

    private readonly ApeFixture _f = new();

    public MovingHazardTests()
    {
        _f.Ape.Transform.Position = new Vector3(0, 20, 0);
        _f.Ape.ChangeState(PlayerStateId.Idle);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A hazard chasing along +x, in a straight line or along a straight path at the ape's height from x −100 to 200.</summary>
    private MovingHazard Hazard(bool onPath = false, float startDelay = -1f)
    {
        var go = new GameObject("Hazard");
        go.Transform.Position = new Vector3(-5, 20, 0);
        var hazard = go.AddComponent<MovingHazard>();
        hazard._distance = Vector3.UnitX;
        hazard._speed = Speed;
        hazard._maxDistance = MaxDistance;
        hazard._startDelay = startDelay;
        hazard._player = _f.Ape;
        if (onPath)
        {
            var path = go.AddComponent<SplinePath>();
            path.Type = SplinePath.CurveType.Linear;
            path.PointSpace = SplinePath.Space.World;
            path.SetPoints([new SplinePoint { Position = new Vector3(-100, 20, 0) }, new SplinePoint { Position = new Vector3(200, 20, 0) }]);
            var follower = go.AddComponent<SplineFollower>();
            follower.Path = path;
            follower.AutoFollow = false;
            follower.ApplyRotation = false;
            hazard._spline = follower;
        }
        _f.Scene.Add(go);
        _f.Step();
        Signals.Get<Signal_LevelInit>().Dispatch();
        return hazard;
    }

    /// <summary>Steps until the hazard sets off (at most <paramref name="seconds"/>); its time since the start then, or null.</summary>
    private float? StartsAfter(MovingHazard hazard, float seconds, float? tapAt = null)
    {
        for (int step = 0; step < seconds / 0.02f; step++)
        {
            if (tapAt is { } at && step == (int)MathF.Round(at / 0.02f)) _f.Press();
            else _f.Step();
            if (hazard.ShouldMove) return hazard.TimeSinceStart;
        }
        return null;
    }

    private static float X(MovingHazard hazard) => hazard.Transform.Position.X;

    [Theory]
    [InlineData(-1f, false, null, null)]   // waits for a tap however long
    [InlineData(-1f, false, 1.5f, 1.5f)]   // sets off at the first tap
    [InlineData(2f, false, null, 2f)]      // or after its delay
    [InlineData(2f, false, 1f, 1f)]        // whichever comes first
    [InlineData(2f, true, null, 7f)]       // slowed down: five seconds later
    public void A_hazard_sets_off_at_the_first_tap_or_after_its_delay(float delay, bool slowed, float? tapAt, float? expected)
    {
        var hazard = Hazard(startDelay: delay);
        if (slowed) _f.Ape.SetActivePowerup(PowerupId.SlowdownHazard);

        float? started = StartsAfter(hazard, 10f, tapAt);

        if (expected is not { } seconds)
        {
            Assert.Null(started);
            Assert.Equal(-MaxDistance, X(hazard), 3);
            return;
        }
        Assert.NotNull(started);
        Assert.InRange(started.Value, seconds, seconds + 0.05f);
        float from = X(hazard);
        _f.Step(50);
        Assert.Equal(Speed * (slowed ? 0.5f : 1f), X(hazard) - from, 1);
    }

    [Fact]
    public void After_a_retry_it_waits_behind_the_ape_for_the_next_tap()
    {
        var hazard = Hazard();
        _f.Tap();
        _f.Step(50);
        Assert.True(X(hazard) > -MaxDistance + 9f);

        hazard.OnRetry();
        _f.Step(100);

        Assert.False(hazard.ShouldMove);
        Assert.Equal(-MaxDistance, X(hazard), 3);
        _f.Tap();
        Assert.True(hazard.ShouldMove);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void When_the_ape_races_ahead_the_hazard_jumps_up_to_its_longest_lag_at_once(bool onPath)
    {
        var hazard = Hazard(onPath);
        _f.Tap();
        _f.Ape.Transform.Position = new Vector3(60, 20, 0);
        _f.Step();

        Assert.Equal(60f - MaxDistance + Speed * 0.02f, X(hazard), 3);
    }

    [Theory]
    [InlineData(false, 10f)]   // a straight hazard rolls on past the ape
    [InlineData(true, 0f)]     // on its path it stops where the ape is
    public void A_path_bound_hazard_stops_at_the_ape_and_a_straight_one_keeps_going(bool onPath, float endsAt)
    {
        var hazard = Hazard(onPath);
        _f.Tap();
        _f.Step(150);

        Assert.Equal(endsAt, X(hazard), 0);
        Assert.Equal(20f, hazard.Transform.Position.Y, 3);
    }
}
