using System.Numerics;

namespace Zubo.Engine.Splines;

/// <summary>
/// A point on a path: position, up ("normal"), forward ("direction") and the fraction 0..1 of
/// the path's length at which it lies. The right axis and the orientation (facing forward with
/// that up) follow from the two directions, so that direction × right is the up vector.
/// </summary>
public readonly record struct SplineSample(Vector3 Position, Vector3 Up, Vector3 Direction, double Percent)
{
    /// <summary>Perpendicular to up and direction: up × direction, normalised (zero for a degenerate sample).</summary>
    public Vector3 Right
    {
        get
        {
            var r = Vector3.Cross(Up, Direction);
            float length = r.Length();
            return length > 1e-8f ? r / length : Vector3.Zero;
        }
    }

    /// <summary>The rotation that turns +z to <see cref="Direction"/> and +y towards <see cref="Up"/>.</summary>
    public Quaternion Rotation => MathUtil.LookRotation(Direction, Up);

    /// <summary>Blends two samples: positions and fractions linearly, directions along the shorter arc.</summary>
    public static SplineSample Lerp(in SplineSample a, in SplineSample b, double t)
    {
        float f = (float)t;
        return new SplineSample(
            Vector3.Lerp(a.Position, b.Position, f),
            BlendDirection(a.Up, b.Up, f),
            BlendDirection(a.Direction, b.Direction, f),
            a.Percent + (b.Percent - a.Percent) * t);
    }

    private static Vector3 BlendDirection(Vector3 a, Vector3 b, float t)
    {
        var v = Vector3.Lerp(a, b, t);
        float length = v.Length();
        if (length > 1e-6f) return v / length;
        return t < 0.5f ? a : b;
    }
}
