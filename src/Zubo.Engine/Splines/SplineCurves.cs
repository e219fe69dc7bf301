using System.Numerics;

namespace Zubo.Engine.Splines;

/// <summary>Position and derivative of one curve segment at a parameter t in 0..1.</summary>
internal static class SplineCurves
{
    /// <summary>Uniform Catmull-Rom through p1 (t = 0) and p2 (t = 1), shaped by the neighbours p0 and p3.</summary>
    public static void CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t, out Vector3 position, out Vector3 derivative)
    {
        var a = 2f * p1;
        var b = p2 - p0;
        var c = 2f * p0 - 5f * p1 + 4f * p2 - p3;
        var d = -p0 + 3f * p1 - 3f * p2 + p3;
        position = 0.5f * (a + b * t + c * (t * t) + d * (t * t * t));
        derivative = 0.5f * (b + 2f * t * c + 3f * t * t * d);
    }

    /// <summary>Cubic Bézier from b0 to b3 with the control points b1 and b2.</summary>
    public static void Bezier(Vector3 b0, Vector3 b1, Vector3 b2, Vector3 b3, float t, out Vector3 position, out Vector3 derivative)
    {
        float u = 1f - t;
        position = u * u * u * b0 + 3f * u * u * t * b1 + 3f * u * t * t * b2 + t * t * t * b3;
        derivative = 3f * u * u * (b1 - b0) + 6f * u * t * (b2 - b1) + 3f * t * t * (b3 - b2);
    }
}
