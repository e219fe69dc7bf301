/*
 * Moves a SplineFollower along a straight path and checks its percent, position, facing and end
 * events. xUnit makes a new instance of the class for each test, so the constructor gives every
 * test its own host, path and follower, with both event counters at zero. Run turns seconds into
 * host frames, which is what advances the follower, while SetPercent and SetDistance place it at
 * once. On this path 1 percent unit is 10 world units, so expected x is percent × 10.
 */
using System.Numerics;
using Zubo.Engine.Splines;

namespace Zubo.Engine.Tests.Splines;

public class SplineFollowerTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly SplinePath _path;
    private readonly SplineFollower _follower;
    private int _ends, _beginnings;

    /// <summary>A straight 10-unit path along x and a follower at 10 units per second (one pass per second).</summary>
    public SplineFollowerTests()
    {
        var scene = _host.Scenes.CreateScene("Followers");
        _path = scene.CreateObject("Path").AddComponent<SplinePath>();
        // A linear curve through two points keeps distance proportional to percent, which the
        // expected numbers rely on.
        _path.Type = SplinePath.CurveType.Linear;
        _path.SetPoints(new SplinePoint[] { new(new Vector3(0, 0, 0)), new(new Vector3(10, 0, 0)) });
        var rider = new GameObject("Rider");
        _follower = rider.AddComponent<SplineFollower>();
        _follower.Path = _path;
        _follower.Speed = 10f;
        // Subscribed before any test adds a handler of its own, so the count goes up first and
        // then the test's handler runs.
        _follower.EndReached += () => _ends++;
        _follower.BeginningReached += () => _beginnings++;
        scene.Add(rider);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rounded, not cut off, because a float division such as 1.25 / 0.05 may land just below 25
    /// and lose a frame.
    /// </summary>
    private void Run(float seconds, float frame = 0.05f) => _host.StepFrames((int)MathF.Round(seconds / frame), frame);

    /// <summary>
    /// A pass takes 1 s, so seconds equal passes. Loop for 3.25 s passes the end three times and
    /// stops at 0.25. PingPong backward from 0.25 for 0.5 s reaches the beginning after 0.25 s,
    /// turns, and is back at 0.25 going forward with one beginning event.
    /// </summary>
    public static TheoryData<SplineFollower.WrapMode, SplineDirection, double, float, double, SplineDirection, int, int> WrapCases => new()
    {
        // mode, direction, start, seconds → percent, direction, end events, beginning events
        { SplineFollower.WrapMode.Clamp, SplineDirection.Forward, 0.0, 0.5f, 0.5, SplineDirection.Forward, 0, 0 },
        { SplineFollower.WrapMode.Clamp, SplineDirection.Forward, 0.0, 2.0f, 1.0, SplineDirection.Forward, 1, 0 },
        { SplineFollower.WrapMode.Clamp, SplineDirection.Backward, 1.0, 2.0f, 0.0, SplineDirection.Backward, 0, 1 },
        { SplineFollower.WrapMode.Loop, SplineDirection.Forward, 0.0, 1.25f, 0.25, SplineDirection.Forward, 1, 0 },
        { SplineFollower.WrapMode.Loop, SplineDirection.Forward, 0.0, 3.25f, 0.25, SplineDirection.Forward, 3, 0 },
        { SplineFollower.WrapMode.Loop, SplineDirection.Backward, 0.5, 1.0f, 0.5, SplineDirection.Backward, 0, 1 },
        { SplineFollower.WrapMode.PingPong, SplineDirection.Forward, 0.0, 1.5f, 0.5, SplineDirection.Backward, 1, 0 },
        { SplineFollower.WrapMode.PingPong, SplineDirection.Forward, 0.0, 2.5f, 0.5, SplineDirection.Forward, 1, 1 },
        { SplineFollower.WrapMode.PingPong, SplineDirection.Backward, 0.25, 0.5f, 0.25, SplineDirection.Forward, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Wrap_modes_turn_loop_or_stop_and_report_the_ends(SplineFollower.WrapMode mode, SplineDirection direction, double start,
        float seconds, double percent, SplineDirection finalDirection, int ends, int beginnings)
    {
        _follower.Wrap = mode;
        _follower.Direction = direction;
        // Placing the follower raises no event: the backward clamp case starts at 1.0 and still
        // expects no end event.
        _follower.SetPercent(start);
        Run(seconds);
        Assert.Equal(percent, _follower.Percent, 3);
        Assert.Equal(finalDirection, _follower.Direction);
        Assert.Equal(ends, _ends);
        Assert.Equal(beginnings, _beginnings);
        Assert.Equal((float)(percent * 10), _follower.Transform.Position.X, 3);
    }

    [Fact]
    public void A_handler_can_turn_the_follower_round_at_the_end()
    {
        // The handler's change of direction must be respected by the step that reached the end:
        // after 1 s the follower turns, and the remaining 0.5 s brings it back to 0.5.
        _follower.EndReached += () => _follower.Direction = SplineDirection.Backward;
        Run(1.5f);
        Assert.Equal(0.5, _follower.Percent, 3);
        Assert.Equal(1, _ends);
        // Half a second would be enough to reach the start; for the rest of the time it waits
        // there, and the beginning is reported once.
        Run(1f);
        Assert.Equal(0.0, _follower.Percent, 3);
        Assert.Equal(1, _beginnings);
    }

    [Fact]
    public void Duration_mode_takes_the_set_time_per_pass_whatever_the_length()
    {
        _follower.Mode = SplineFollower.FollowMode.Duration;
        _follower.Duration = 4f;
        Assert.Equal(4f, _follower.PassDuration);
        // 1 s of a 4 s pass is 0.25, and the speed of 10 set in the constructor plays no part.
        Run(1f);
        Assert.Equal(0.25, _follower.Percent, 3);

        _follower.Mode = SplineFollower.FollowMode.Speed;
        _follower.Speed = 5f;
        // In speed mode the pass time follows from the length: 10 units at 5 per second take 2 s.
        Assert.Equal(2f, _follower.PassDuration);
    }

    [Fact]
    public void A_physics_step_follower_moves_once_per_step_only()
    {
        _follower.Timing = SplineFollower.UpdateMode.PhysicsStep;
        // Five frames of a quarter step each make one physics step (0.02 s): 0.2 units.
        _host.StepFrames(5, 0.005f);
        // 0.2 of 10 units is 0.02. The 0.005 s left over from the five frames must not move the
        // follower.
        Assert.Equal(0.02, _follower.Percent, 4);
        // With time stopped no physics step comes due, however many frames run.
        _host.Time.TimeScale = 0f;
        _host.StepFrames(10, 0.02f);
        Assert.Equal(0.02, _follower.Percent, 4);
    }

    [Fact]
    public void Without_auto_follow_it_stays_until_placed_and_placing_works_while_disabled()
    {
        _follower.AutoFollow = false;
        Run(1f);
        Assert.Equal(0.0, _follower.Percent);

        // Disabling stops the updates, but SetDistance still writes the transform directly,
        // without a frame: 2.5 of 10 units is 0.25.
        _follower.Enabled = false;
        _follower.SetDistance(2.5f);
        Assert.Equal(0.25, _follower.Percent, 6);
        Assert.Equal(new Vector3(2.5f, 0, 0), _follower.Transform.Position);
    }

    [Fact]
    public void The_object_faces_the_way_it_moves_unless_rotation_is_off()
    {
        _follower.SetPercent(0.5);
        Assert.True(Vector3.Distance(_follower.Transform.Forward, Vector3.UnitX) < 1e-5f);
        _follower.Direction = SplineDirection.Backward;
        // Placed at the same spot again so that the pose is worked out with the new direction.
        _follower.SetPercent(0.5);
        Assert.True(Vector3.Distance(_follower.Transform.Forward, -Vector3.UnitX) < 1e-5f);
        // Facing back must come from a turn about the vertical axis; a flip over would point Up
        // downwards.
        Assert.True(Vector3.Distance(_follower.Transform.Up, Vector3.UnitY) < 1e-5f);

        _follower.ApplyRotation = false;
        // Reset first, as the earlier placements left the object turned along the path.
        _follower.Transform.Rotation = Quaternion.Identity;
        _follower.SetPercent(0.7);
        Assert.Equal(Quaternion.Identity, _follower.Transform.Rotation);
    }

    [Fact]
    public void A_follower_without_a_path_does_nothing()
    {
        _follower.Path = null;
        _follower.Transform.Position = new Vector3(3, 3, 3);
        Run(1f);
        // Neither stepping nor placing may move the object or fail when there is no path to
        // sample, and Result stays at its default.
        _follower.SetPercent(0.5);
        Assert.Equal(new Vector3(3, 3, 3), _follower.Transform.Position);
        Assert.Equal(default, _follower.Result);
    }
}
