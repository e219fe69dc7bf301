/*
 * Checks SplinePath through its public queries: evaluation by fraction, projection, travel, length
 * and access to its samples. MakePath and MakeArc build the paths in the scene owned by the test
 * instance, while DenseDistance and DenseLength work out reference answers by brute force. Both
 * references call EvaluatePosition themselves, so they test projection and travel against
 * evaluation; evaluation is pinned separately by tests with coordinates worked out by hand. xUnit
 * creates a new instance for each test case, so each case gets its own host and scene, and Dispose
 * releases the host afterwards.
 */
using System.Numerics;
using Zubo.Engine.Splines;

namespace Zubo.Engine.Tests.Splines;

public class SplinePathTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, which needs the host to create the
    /// scene.
    /// </summary>
    private readonly GameHost _host = new();
    private readonly Scene _scene;

    public SplinePathTests() => _scene = _host.Scenes.CreateScene("Splines");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a path from positions alone, with no handles passed. Called without points, the
    /// params array is empty rather than null, which is how the empty path further down is made.
    /// </summary>
    private SplinePath MakePath(SplinePath.CurveType type, bool closed, params Vector3[] points)
    {
        var path = _scene.CreateObject("Path").AddComponent<SplinePath>();
        path.Type = type;
        path.IsClosed = closed;
        var authored = new SplinePoint[points.Length];
        for (int i = 0; i < points.Length; i++) authored[i] = new SplinePoint(points[i]);
        path.SetPoints(authored);
        return path;
    }

    /// <summary>Catmull-Rom through nine points of the upper half of a circle of radius 5.</summary>
    private SplinePath MakeArc()
    {
        var points = new Vector3[9];
        for (int i = 0; i < points.Length; i++)
        {
            // The angle falls from π at i = 0 to 0 at i = 8, so the path starts at (-5, 0), passes
            // (0, 5) at i = 4 and ends at (5, 0). A fraction p of the path therefore lies at an
            // angle close to π(1 − p).
            float a = MathF.PI * (1f - i / 8f);
            points[i] = new Vector3(5f * MathF.Cos(a), 5f * MathF.Sin(a), 0f);
        }
        var path = MakePath(SplinePath.CurveType.CatmullRom, false, points);
        path.SamplesPerSegment = 16;
        return path;
    }

    /// <summary>Reference: the closest point by brute force over a dense evaluation.</summary>
    private static float DenseDistance(SplinePath path, Vector3 point)
    {
        float best = float.PositiveInfinity;
        // On the arc, about 15.7 long, the steps are some 0.0008 apart, which is finer than the
        // 1e-3 tolerance the projection test allows.
        for (int i = 0; i <= 20000; i++)
            best = MathF.Min(best, Vector3.Distance(path.EvaluatePosition(i / 20000.0), point));
        return best;
    }

    /// <summary>Reference: length between two fractions as the sum of many short chords.</summary>
    private static float DenseLength(SplinePath path, double from, double to)
    {
        // A chord is no longer than the stretch it spans, so apart from rounding the sum comes out
        // at or just below the true length.
        float sum = 0f;
        var last = path.EvaluatePosition(from);
        for (int i = 1; i <= 4000; i++)
        {
            var p = path.EvaluatePosition(from + (to - from) * i / 4000.0);
            sum += Vector3.Distance(last, p);
            last = p;
        }
        return sum;
    }

    [Fact]
    public void Fractions_measure_distance_not_segments()
    {
        // The segments are 2 and 8 long. Fraction 0.5 means distance 5, inside the second segment;
        // halving by segment count would give x = 2 instead.
        var path = MakePath(SplinePath.CurveType.Linear, false, new(0, 0, 0), new(2, 0, 0), new(10, 0, 0));
        Assert.Equal(10f, path.Length, 4);
        Assert.Equal(5f, path.EvaluatePosition(0.5).X, 4);
        Assert.Equal(1f, path.EvaluatePosition(0.1).X, 4);
        // Fractions outside 0 to 1 are held at the nearer end of an open path.
        Assert.Equal(new Vector3(10, 0, 0), path.EvaluatePosition(3.0));
        Assert.Equal(Vector3.Zero, path.EvaluatePosition(-1.0));
    }

    [Theory]
    [InlineData(0f, 8f)]
    [InlineData(4f, 4.5f)]
    [InlineData(-3f, 3f)]
    [InlineData(2f, 1f)]
    public void Projection_finds_the_closest_point_of_a_curved_path(float x, float y)
    {
        var path = MakeArc();
        // The query is lifted 0.5 off the arc's plane. That adds to the distance but does not move
        // the closest point.
        var query = new Vector3(x, y, 0.5f);
        var sample = path.Project(query);
        // The check is one-sided: the projection may beat the dense reference, but may not lose to
        // it by more than the tolerance.
        Assert.InRange(Vector3.Distance(sample.Position, query), 0f, DenseDistance(path, query) + 1e-3f);
        // On the near-circle the closest point lies towards the query from the centre.
        double expected = 1.0 - Math.Atan2(y, x) / Math.PI;
        // This inverts the angle formula of MakeArc: (-3, 3) lies at 0.75π, so the expected
        // fraction is 0.25. The margin is there because the curve only approximates a circle.
        Assert.InRange(sample.Percent, expected - 0.01, expected + 0.01);
        // The fraction and the position in one sample must describe the same place.
        Assert.True(Vector3.Distance(path.EvaluatePosition(sample.Percent), sample.Position) < 1e-3f);
    }

    [Fact]
    public void Projection_onto_a_long_winding_path_misses_no_part_of_it()
    {
        var points = new Vector3[120];
        // The path swings 6 to either side while it climbs 0.5 per point, so a query can have
        // several nearby stretches that each look closest locally. A search that settles for the
        // first such stretch fails here.
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(MathF.Sin(i * 0.7f) * 6f, i * 0.5f, MathF.Cos(i * 0.3f));
        var path = MakePath(SplinePath.CurveType.CatmullRom, false, points);
        // The fixed seed gives the same 40 queries on each run, so a failure can be reproduced.
        var random = new Random(5);
        for (int q = 0; q < 40; q++)
        {
            var query = new Vector3((float)random.NextDouble() * 30f - 15f, (float)random.NextDouble() * 80f - 10f, (float)random.NextDouble() * 6f - 3f);
            // The reference visits each chord between neighbouring samples and skips none, so it
            // cannot miss a closer stretch.
            float naive = float.PositiveInfinity;
            for (int i = 0; i + 1 < path.SampleCount; i++)
            {
                var a = path.GetSample(i).Position;
                var ab = path.GetSample(i + 1).Position - a;
                // Clamping keeps the foot of the perpendicular on the chord. The division needs
                // neighbouring samples to lie apart, or t becomes NaN.
                float t = Math.Clamp(Vector3.Dot(query - a, ab) / ab.LengthSquared(), 0f, 1f);
                naive = MathF.Min(naive, Vector3.Distance(a + ab * t, query));
            }
            Assert.Equal(naive, Vector3.Distance(path.Project(query).Position, query), 1e-3f);
        }
    }

    /// <summary>
    /// The arc is about 15.7 long, so the trips end near fractions 0.29, 0.65 and 0.80. They must
    /// stay short of the end, or clamping would spoil both the length checks and the way back.
    /// </summary>
    [Theory]
    [InlineData(0.1, 3f)]
    [InlineData(0.3, 5.5f)]
    [InlineData(0.0, 12.5f)]
    public void Travel_covers_the_distance_along_a_curve_and_back(double from, float distance)
    {
        var path = MakeArc();
        double to = path.Travel(from, distance);
        Assert.Equal(distance, DenseLength(path, from, to), 1);
        Assert.Equal(distance, path.CalculateLength(from, to), 3);
        Assert.Equal(from, path.Travel(to, distance, SplineDirection.Backward), 6);
    }

    [Fact]
    public void Travel_stops_at_the_ends_of_an_open_path_and_wraps_on_a_closed_one()
    {
        var open = MakePath(SplinePath.CurveType.Linear, false, new(0, 0, 0), new(10, 0, 0));
        // 0.8 of 10 is 8, and 5 more would be 13, so the result is exactly the end; backwards, 2 −
        // 5 stops at 0.
        Assert.Equal(1.0, open.Travel(0.8, 5f));
        Assert.Equal(0.0, open.Travel(0.2, 5f, SplineDirection.Backward));

        var square = MakePath(SplinePath.CurveType.Linear, true, new(0, 0, 0), new(10, 0, 0), new(10, 10, 0), new(0, 10, 0));
        Assert.Equal(40f, square.Length, 4);
        // On the perimeter of 40, fraction 0.875 is distance 35. Adding 10 gives 45, which wraps
        // to 5, or 0.125.
        Assert.Equal(0.125, square.Travel(0.875, 10f), 6);
        Assert.Equal(0.875, square.Travel(0.125, 10f, SplineDirection.Backward), 6);
    }

    [Theory]
    [InlineData(0.05)]
    [InlineData(0.4)]
    [InlineData(0.77)]
    public void Samples_carry_an_orthonormal_frame_with_up_equal_to_direction_cross_right(double percent)
    {
        var sample = MakeArc().Evaluate(percent);
        Assert.Equal(1f, sample.Direction.Length(), 3);
        Assert.Equal(0f, Vector3.Dot(sample.Up, sample.Direction), 3);
        // The order of the operands fixes the handedness of the frame; swapping them would flip
        // the sign of up.
        var normal = Vector3.Cross(sample.Direction, sample.Right);
        Assert.True(Vector3.Distance(normal, sample.Up) < 1e-3f);
        // The arc bends about +z with the default up hint: up points away from the path's centre.
        Assert.True(Vector3.Dot(sample.Up, sample.Position) > 0f);
        // The rotation takes local +z to the direction and local +y to up, so an object given this
        // rotation faces along the path.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, sample.Rotation), sample.Direction) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, sample.Rotation), sample.Up) < 1e-3f);
    }

    [Fact]
    public void A_side_view_path_going_right_has_up_on_y_and_right_towards_the_camera()
    {
        var sample = MakePath(SplinePath.CurveType.Linear, false, new(0, 0, 0), new(4, 0, 0)).Evaluate(0.5);
        Assert.Equal(Vector3.UnitX, sample.Direction);
        Assert.Equal(Vector3.UnitY, sample.Up);
        Assert.Equal(-Vector3.UnitZ, sample.Right);
    }

    [Fact]
    public void Catmull_rom_passes_through_its_points_and_indexed_samples_sit_on_them()
    {
        var points = new Vector3[] { new(0, 0, 0), new(3, 2, 0), new(6, -1, 0), new(9, 1, 0) };
        var path = MakePath(SplinePath.CurveType.CatmullRom, false, points);
        // Set after the points, so the count below also shows that a later change of this setting
        // takes effect.
        path.SamplesPerSegment = 5;
        // Three segments of five samples each, plus one for the final point: 16. Authored point i
        // then sits at sample i * 5.
        Assert.Equal(3 * 5 + 1, path.SampleCount);
        for (int i = 0; i < points.Length; i++)
            Assert.True(Vector3.Distance(path.GetSample(i * 5).Position, points[i]) < 1e-4f);
        for (int i = 1; i < path.SampleCount; i++)
            Assert.True(path.GetSample(i).Percent > path.GetSample(i - 1).Percent);
        Assert.Throws<ArgumentOutOfRangeException>(() => path.GetSample(path.SampleCount));
    }

    [Fact]
    public void Bezier_segments_follow_their_handles_and_a_closed_path_ends_where_it_starts()
    {
        // Built by hand because MakePath passes no handles. Handles are offsets from their own
        // point: the second one's (0, 4, 0) puts its control point at (8, 4, 0).
        var path = _scene.CreateObject("Bezier").AddComponent<SplinePath>();
        path.Type = SplinePath.CurveType.Bezier;
        path.SamplesPerSegment = 2;
        path.SetPoints(new SplinePoint[]
        {
            new(new Vector3(0, 0, 0), Vector3.Zero, new Vector3(0, 4, 0)),
            new(new Vector3(8, 0, 0), new Vector3(0, 4, 0), Vector3.Zero),
        });
        // Sample 1 lies at the middle of the curve parameter: (b0 + 3 b1 + 3 b2 + b3) / 8.
        Assert.True(Vector3.Distance(path.GetSample(1).Position, new Vector3(4, 3, 0)) < 1e-4f);
        Assert.True(Vector3.Distance(path.GetSample(0).Direction, Vector3.UnitY) < 1e-4f);

        path.IsClosed = true;
        // Closing adds a segment from the last point back to the first, so there are two segments
        // of two samples and one end sample, which repeats the first position.
        Assert.Equal(2 * 2 + 1, path.SampleCount);
        Assert.Equal(path.GetSample(0).Position, path.GetSample(path.SampleCount - 1).Position);
    }

    [Fact]
    public void Bezier_with_zero_handles_is_a_straight_line_with_a_usable_direction()
    {
        // With zero handles the curve's derivative vanishes at both ends, and normalising it there
        // would give NaN. The direction at fraction 0 is therefore the case to watch.
        var path = MakePath(SplinePath.CurveType.Bezier, false, new(0, 0, 0), new(0, 6, 0));
        var start = path.Evaluate(0.0);
        Assert.Equal(Vector3.UnitY, start.Direction);
        Assert.False(float.IsNaN(start.Up.X));
        Assert.Equal(6f, path.Length, 4);
    }

    [Fact]
    public void Local_points_follow_the_object_and_edited_points_rebuild_the_path()
    {
        var path = MakePath(SplinePath.CurveType.Linear, false, new(0, 0, 0), new(10, 0, 0));
        // Evaluating before the move makes the path work out its positions once, so the checks
        // after it would expose stale ones.
        Assert.Equal(5f, path.EvaluatePosition(0.5).X, 4);

        path.Transform.Position = new Vector3(0, 3, 0);
        Assert.Equal(new Vector3(5, 3, 0), path.EvaluatePosition(0.5));
        Assert.Equal(new Vector3(10, 3, 0), path.GetPointPosition(1));

        // The edit is in local space, so y = 0 reads back as 0 locally and as 3 in world space,
        // which is the default space of GetPointPosition.
        path.SetPointPosition(1, new Vector3(20, 0, 0), SplinePath.Space.Local);
        Assert.Equal(20f, path.Length, 4);
        Assert.Equal(new Vector3(20, 0, 0), path.GetPointPosition(1, SplinePath.Space.Local));
        Assert.Equal(new Vector3(20, 3, 0), path.GetPointPosition(1));
    }

    [Fact]
    public void Empty_and_single_point_paths_answer_without_failing()
    {
        var empty = MakePath(SplinePath.CurveType.CatmullRom, false);
        Assert.Equal(0, empty.SampleCount);
        Assert.Equal(0f, empty.Length);
        Assert.Equal(default, empty.Project(Vector3.One));
        // With nothing to travel along, the starting fraction comes back unchanged.
        Assert.Equal(0.5, empty.Travel(0.5, 3f));

        var single = MakePath(SplinePath.CurveType.CatmullRom, false, new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), single.EvaluatePosition(0.7));
        Assert.Equal(new Vector3(1, 2, 3), single.Project(Vector3.Zero).Position);
    }

    [Fact]
    public void Interpolated_samples_blend_position_fraction_and_directions()
    {
        var a = new SplineSample(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, 0.2);
        var b = new SplineSample(new Vector3(2, 0, 0), Vector3.UnitY, Vector3.UnitY, 0.4);
        var mid = SplineSample.Lerp(a, b, 0.5);
        Assert.Equal(new Vector3(1, 0, 0), mid.Position);
        Assert.Equal(0.3, mid.Percent, 9);
        // The plain average of the two directions is (0.5, 0.5, 0), only about 0.707 long, so the
        // blend has to be normalised again.
        Assert.Equal(1f, mid.Direction.Length(), 5);
        Assert.True(Vector3.Distance(mid.Direction, Vector3.Normalize(new Vector3(1, 1, 0))) < 1e-5f);
    }
}
