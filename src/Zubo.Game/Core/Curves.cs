using System.Numerics;

namespace Zubo.Game.Core;

public static class Bezier
{
    /// <summary>Quadratic Bézier point; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }
}

/// <summary>
/// Catmull-Rom chains. The four control points of the last evaluation stay in the scratch
/// fields, one set per thread (games may run beside each other on several threads).
/// </summary>
public static class CatmullRom
{
    [ThreadStatic] public static Vector3 p0, p1, p2, p3;

    /// <summary>
    /// A point of the chain through points[1]..points[n-2] (n ≥ 4): t runs 0..1 over the whole
    /// chain, each of the n - 3 segments taking an equal share of it.
    /// </summary>
    public static Vector3 GetPoint(float t, IReadOnlyList<Vector3> points)
    {
        float s = (points.Count - 3) * t;
        int k = Math.Clamp((int)s, 0, points.Count - 4);
        p0 = points[k];
        p1 = points[k + 1];
        p2 = points[k + 2];
        p3 = points[k + 3];
        return Segment(s - k);
    }

    /// <summary>From <paramref name="start"/> to <paramref name="via"/> for t in 0..0.5, then on to <paramref name="end"/> for t in 0.5..1.</summary>
    public static Vector3 GetPoint(Vector3 start, Vector3 via, Vector3 end, float t)
    {
        float d = 2f * t;
        int k = Math.Min((int)d, 1);
        if (k < 1) (p0, p1, p2, p3) = (start, start, via, end);
        else (p0, p1, p2, p3) = (start, via, end, end);
        return Segment(d - k);
    }

    private static Vector3 Segment(float x) =>
        0.5f * (2f * p1 + (p2 - p0) * x + (2f * p0 - 5f * p1 + 4f * p2 - p3) * (x * x)
                + (-p0 + 3f * p1 - 3f * p2 + p3) * (x * x * x));
}
