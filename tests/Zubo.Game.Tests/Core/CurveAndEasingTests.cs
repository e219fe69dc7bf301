/*
 * Pins down the numbers produced by the easing functions, the quadratic Bezier curve and the
 * Catmull-Rom curve. Easing results are compared to five decimals and points through Near, which
 * allows a distance of 1e-4. CatmullRom leaves the control points of its latest evaluation in
 * static fields, so a test that reads p0 to p3 must do so right after the call it means to check.
 */
using System.Numerics;
using Zubo.Game.Core;
using static Zubo.Game.Core.Easing;

namespace Zubo.Game.Tests.Core;

public class CurveAndEasingTests
{
    /// <summary>
    /// The power curves mirror around 0.5: Quad at 0.75 is 1 - 2 × 0.25² = 0.875, and Cube at 0.25
    /// is 4 × 0.25³ = 0.0625. Step switches at 0.5 itself, and Custom or an undefined value such as
    /// 42 returns t unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.5f, EasingType.Quad, 0.5f)]
    [InlineData(0.25f, EasingType.Cube, 0.0625f)]
    [InlineData(0.49f, EasingType.Step, 0f)]
    [InlineData(0.5f, EasingType.Step, 1f)]
    [InlineData(0.3f, EasingType.Linear, 0.3f)]
    [InlineData(0.3f, EasingType.Custom, 0.3f)]
    [InlineData(0.3f, (EasingType)42, 0.3f)]
    [InlineData(0.5f, EasingType.Sine, 0.5f)]
    [InlineData(0.25f, EasingType.Sine, 0.1464466f)]
    [InlineData(0.75f, EasingType.Quad, 0.875f)]
    [InlineData(0.75f, EasingType.Cube, 0.9375f)]
    [InlineData(0.25f, EasingType.Quart, 0.03125f)]
    [InlineData(0.75f, EasingType.Quart, 0.96875f)]
    [InlineData(0.25f, EasingType.Quint, 0.015625f)]
    [InlineData(0.75f, EasingType.Quint, 0.984375f)]
    public void EaseInOut_values(float t, EasingType type, float expected) =>
        Assert.Equal(expected, EaseInOut(t, type), 5);

    [Theory]
    [InlineData(EasingType.Sine)]
    [InlineData(EasingType.Quad)]
    [InlineData(EasingType.Cube)]
    [InlineData(EasingType.Quart)]
    [InlineData(EasingType.Quint)]
    public void Every_curve_runs_from_zero_to_one(EasingType type)
    {
        Assert.Equal(0f, EaseInOut(0f, type), 5);
        Assert.Equal(1f, EaseInOut(1f, type), 5);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Bezier_clamps_its_parameter()
    {
        var (a, b, c) = (new Vector3(0, 0, 0), new Vector3(1, 2, 0), new Vector3(2, 0, 0));
        // Halfway, the weights are 0.25, 0.5 and 0.25, which gives (1, 1, 0). Parameters of -1 and
        // 3 stop at the end points.
        Near(new Vector3(1, 1, 0), Bezier.GetPoint(a, b, c, 0.5f));
        Near(a, Bezier.GetPoint(a, b, c, -1f));
        Near(c, Bezier.GetPoint(a, b, c, 3f));
    }

    /// <summary>
    /// Five points make two segments, from the second point to the third and from the third to the
    /// fourth. The outer two points shape the curve without being reached.
    /// </summary>
    private static readonly Vector3[] Chain =
    {
        new(0, 0, 0), new(1, 1, 0), new(2, 0, 0), new(3, 3, 0), new(4, 0, 0),
    };

    [Fact]
    public void A_chain_runs_from_its_second_point_to_its_last_but_one()
    {
        Near(Chain[1], CatmullRom.GetPoint(0f, Chain));
        Near(Chain[2], CatmullRom.GetPoint(0.5f, Chain));
        Near(Chain[3], CatmullRom.GetPoint(1f, Chain));
        // t = 1 evaluates the last segment (1) at its end, and leaves its control points behind.
        Assert.Equal((Chain[1], Chain[2], Chain[3], Chain[4]), (CatmullRom.p0, CatmullRom.p1, CatmullRom.p2, CatmullRom.p3));
    }

    /// <summary>
    /// With two segments, t = 0.25 is the middle of segment 0. There y is 0.5 × (2 - 8 × 0.25 + 6 ×
    /// 0.125) = 0.375.
    /// </summary>
    [Fact]
    public void A_chain_segment_follows_the_catmull_rom_formula()
    {
        // Segment 0 at x = 0.5: 0.5 × (2 p1 + (p2 - p0) x + (2 p0 - 5 p1 + 4 p2 - p3) x² + (-p0 + 3 p1 - 3 p2 + p3) x³)
        Near(new Vector3(1.5f, 0.375f, 0), CatmullRom.GetPoint(0.25f, Chain));
    }

    [Fact]
    public void The_three_point_curve_passes_start_via_and_end()
    {
        var (start, via, end) = (new Vector3(0, 0, 0), new Vector3(1, 1, 0), new Vector3(2, 0, 0));
        Near(start, CatmullRom.GetPoint(start, via, end, 0f));
        Near(via, CatmullRom.GetPoint(start, via, end, 0.5f));
        Near(end, CatmullRom.GetPoint(start, via, end, 1f));
        // Reads what the t = 1 call left behind. The second half runs from via to end, and end is
        // repeated because no point follows it.
        Assert.Equal((start, via, end, end), (CatmullRom.p0, CatmullRom.p1, CatmullRom.p2, CatmullRom.p3));
        // Called just for the control points it leaves: in the first half it is start that is
        // doubled.
        CatmullRom.GetPoint(start, via, end, 0.25f);
        Assert.Equal((start, start, via, end), (CatmullRom.p0, CatmullRom.p1, CatmullRom.p2, CatmullRom.p3));
    }
}
