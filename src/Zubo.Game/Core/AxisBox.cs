using System.Numerics;

namespace Zubo.Game.Core;

/// <summary>
/// An axis-aligned box given by its centre and half-extents, authored as
/// <c>{ "center": [x, y, z], "extents": [x, y, z] }</c>. Extents may be infinite (a box that
/// only limits x).
/// </summary>
public struct AxisBox
{
    public Vector3 center;
    public Vector3 extents;

    public AxisBox(Vector3 center, Vector3 extents)
    {
        this.center = center;
        this.extents = extents;
    }

    public readonly Vector3 Size => extents * 2f;
    public readonly Vector3 Min => center - extents;
    public readonly Vector3 Max => center + extents;

    /// <summary>Inside or on the faces.</summary>
    public readonly bool Contains(Vector3 point) =>
        MathF.Abs(point.X - center.X) <= extents.X &&
        MathF.Abs(point.Y - center.Y) <= extents.Y &&
        MathF.Abs(point.Z - center.Z) <= extents.Z;

    /// <summary>The smallest box holding both.</summary>
    public static AxisBox FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public override readonly string ToString() => $"AxisBox(center {center}, extents {extents})";
}
