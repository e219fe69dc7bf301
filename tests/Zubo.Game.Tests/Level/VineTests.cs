using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Splines;
using Zubo.Game.Level;

namespace Zubo.Game.Tests.Levels;

/// <summary>A vine on its own: how far its path, its turn and its segments go with the sway.</summary>
public class VineSwayTests : IDisposable
{
    private const int Points = 5;
    private const float Spacing = 2f;
    private const float MovementRange = 10f;
    private const float RotationRange = 20f;

    private readonly GameHost _host = new();
    private readonly Scene _scene;

    public VineSwayTests() => _scene = _host.Scenes.CreateScene("Vines");

    public void Dispose() => _host.Dispose();

    /// <summary>A vine hanging from (10, 20): a straight path of five points down, and two segments, the second below the first.</summary>
    private Vine Hang(float speed, float offset)
    {
        var root = new GameObject("Vine");
        root.Transform.Position = new Vector3(10f, 20f, 0f);
        var pathObject = new GameObject("Path");
        pathObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        var path = pathObject.AddComponent<SplinePath>();
        path.Type = SplinePath.CurveType.Linear;
        path.SamplesPerSegment = 1;
        var points = new SplinePoint[Points];
        for (int i = 0; i < Points; i++) points[i] = new SplinePoint(new Vector3(0f, -Spacing * i, 0f));
        path.SetPoints(points);
        var top = new GameObject("Top");
        top.Transform.SetParent(root.Transform, worldPositionStays: false);
        var bottom = new GameObject("Bottom");
        bottom.Transform.SetParent(top.Transform, worldPositionStays: false);
        bottom.Transform.LocalPosition = new Vector3(0f, -Spacing, 0f);
        var vine = root.AddComponent<Vine>();
        vine.speed = speed;
        vine.offset = offset;
        vine.movementRange = MovementRange;
        vine.rotationRange = RotationRange;
        vine.colliders = [top.Transform, bottom.Transform];
        _scene.Add(root);
        return vine;
    }

    private static float ZDegrees(Quaternion rotation) => MathF.Atan2(Vector3.Transform(Vector3.UnitX, rotation).Y, Vector3.Transform(Vector3.UnitX, rotation).X) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]       // swung furthest right
    [InlineData(0.75f, -1f)]      // furthest left
    [InlineData(0.125f, 0.7071f)]
    [InlineData(1.5f, 0f)]        // whole cycles change nothing
    public void A_vine_swings_within_its_ranges_and_its_anchor_and_first_point_stay(float offset, float sway)
    {
        var vine = Hang(speed: 0f, offset);
        _host.StepFrames(1);

        Assert.Equal(sway, vine.CurrentVineTime, 3);
        Assert.Equal(RotationRange * sway, ZDegrees(vine.Transform.Rotation), 2);
        var path = vine.tube!;
        Assert.Equal(Vector3.Zero, path.GetPointPosition(0, SplinePath.Space.Local));
        Assert.Equal(new Vector3(0f, -Spacing, 0f), path.GetPointPosition(1, SplinePath.Space.Local));
        // The free end reaches out by up to movementRange × (N − 2) / N, and rises a quarter of that at the ends of the swing.
        float reach = MovementRange * (Points - 2) / Points;
        var end = path.GetPointPosition(Points - 1, SplinePath.Space.Local);
        Assert.Equal(reach * sway, end.X, 3);
        Assert.Equal(-Spacing * (Points - 1) + 0.25f * reach * (2f * sway * sway - 1f), end.Y, 3);
        Assert.InRange(MathF.Abs(end.X), 0f, reach + 1e-4f);
        // Only the segments after the first bend, each by the swing angle.
        Assert.Equal(Quaternion.Identity, vine.colliders[0].LocalRotation);
        Assert.Equal(RotationRange * sway, ZDegrees(vine.colliders[1].LocalRotation), 2);
    }

    [Fact]
    public void The_path_is_rebuilt_in_the_step_the_vine_moves_so_a_swing_that_step_sees_the_moved_curve()
    {
        var vine = Hang(speed: 0f, offset: 0.25f);
        var path = vine.tube!;
        var before = path.Evaluate(1.0).Position;
        _host.StepFrames(1);

        // Read straight from the samples, without a query that would rebuild them.
        var end = path.GetSample(path.SampleCount - 1).Position;
        Assert.NotEqual(before, end);
        Assert.Equal(vine.Transform.TransformPoint(path.GetPointPosition(Points - 1, SplinePath.Space.Local)), end);
    }

    [Fact]
    public void The_sway_runs_on_the_level_clock_at_its_speed_in_radians_a_second()
    {
        // π radians a second: a quarter cycle in half a second.
        var vine = Hang(speed: MathF.PI, offset: 0f);
        var swayed = new List<float>();
        for (int quarter = 1; quarter <= 4; quarter++)
        {
            _host.StepFrames(25);
            swayed.Add(vine.CurrentVineTime);
        }
        // Within one step of phase (0.02 π) of right, middle, left, middle.
        float[] expected = [1f, 0f, -1f, 0f];
        for (int i = 0; i < expected.Length; i++) Assert.InRange(swayed[i], expected[i] - 0.07f, expected[i] + 0.07f);
        Assert.Equal(vine.SwayAt(Zubo.Game.Core.SceneClock.Of(vine)), vine.CurrentVineTime, 5);
    }
}

/// <summary>The content's vine with the ape: hanging on, sliding down, being thrown off by the sway.</summary>
public class VineSwingTests : IDisposable
{
    private readonly LevelTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>A barrel at (0, 5) firing right, at a vine hanging from (8, 12) across its line of fire; the ape shot into it.</summary>
    private Vine ShootIntoVine(float? speed = null, float offset = 0f)
    {
        var start = _bed.Place<Barrel>("Barrel", "Start", new Vector3(0, 5, 0), -90);
        var vine = _bed.Place<Vine>("Vine", "Vine", new Vector3(8, 12, 0));
        if (speed is { } s) vine.speed = s;
        vine.offset = offset;
        _bed.Start(start);
        _bed.Tap();
        Assert.True(_bed.Host.StepUntil(() => _bed.Ape.IsVineSwinging, 60), "the ape did not catch the vine");
        return vine;
    }

    [Fact]
    public void The_ape_shot_into_a_vine_slides_down_to_the_knot_and_hangs_there_on_the_drawn_vine_as_it_sways()
    {
        var vine = ShootIntoVine();
        var lower = vine.colliders[1];
        _bed.Step(75);
        // A whole sway (2π / 2.2 s): the ape keeps to the end of the path, on the line of the drawn
        // lower stretch and just under its knot (the path's end rises and sinks a little with the swing).
        float across = 0f, nearest = float.PositiveInfinity, farthest = 0f;
        for (int i = 0; i < 150; i++)
        {
            _bed.Step();
            var knot = lower.TransformPoint(new Vector3(0f, -6.15f, 0f));
            var down = Vector3.Normalize(lower.TransformDirection(-Vector3.UnitY));
            var offset = _bed.Ape.Transform.Position - knot;
            float along = Vector3.Dot(offset, down);
            across = MathF.Max(across, (offset - down * along).Length());
            (nearest, farthest) = (MathF.Min(nearest, along), MathF.Max(farthest, along));
            Assert.Equal(0.98, vine.tube!.Project(_bed.Ape.Transform.Position).Percent, 2);
        }
        Assert.True(_bed.Ape.IsVineSwinging);
        Assert.InRange(across, 0f, 0.2f);
        Assert.InRange(nearest, 0.3f, farthest);
        Assert.InRange(farthest, nearest, 1.2f);
    }

    [Theory]
    [InlineData(0.25f, 0.5f, 0.5f)]   // swung right: thrown up and right as hard as a vine throws
    [InlineData(0.75f, -0.5f, 0.5f)]  // swung left: up and back
    [InlineData(0f, 0f, 0f)]          // hanging straight down: it just lets go
    public void A_tap_throws_the_ape_off_by_the_sway_of_that_moment(float offset, float vx, float vy)
    {
        ShootIntoVine(speed: 0f, offset);
        _bed.Step(90);
        _bed.Tap();

        Assert.True(_bed.Ape.IsJumping);
        Assert.Equal(vx, _bed.Ape.Velocity.X, 3);
        Assert.Equal(vy, _bed.Ape.Velocity.Y, 3);
        _bed.Step(30);
        Assert.False(_bed.Ape.IsVineSwinging, "the vine it jumped off is not caught again");
    }
}
