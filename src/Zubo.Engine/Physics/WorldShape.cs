using System.Numerics;

namespace Zubo.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public Aabb Union(in Aabb other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}

internal enum ShapeKind : byte { Sphere, Capsule, Box }

/// <summary>
/// A collider's or a query's volume in world space: a sphere (centre, radius), a capsule (the
/// segment of half-length <see cref="HalfLength"/> along <see cref="Axis"/> around the centre,
/// swept by the radius) or an oriented box (centre, three unit axes, half extents).
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public float Radius;
    public float HalfLength;
    public Vector3 Axis;
    public Vector3 HalfExtents;
    public Vector3 AxisX, AxisY, AxisZ;

    public static WorldShape Sphere(Vector3 center, float radius) =>
        new() { Kind = ShapeKind.Sphere, Center = center, Radius = MathF.Max(radius, 0f) };

    /// <summary>The capsule swept by a sphere of <paramref name="radius"/> from <paramref name="p0"/> to <paramref name="p1"/>.</summary>
    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var d = p1 - p0;
        float length = d.Length();
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (p0 + p1) * 0.5f,
            Axis = length > 1e-9f ? d / length : Vector3.UnitY,
            HalfLength = length * 0.5f,
            Radius = MathF.Max(radius, 0f),
        };
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        HalfExtents = Vector3.Abs(halfExtents),
        AxisX = Vector3.Transform(Vector3.UnitX, rotation),
        AxisY = Vector3.Transform(Vector3.UnitY, rotation),
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
    };

    public readonly Vector3 SegmentStart => Center - Axis * HalfLength;
    public readonly Vector3 SegmentEnd => Center + Axis * HalfLength;

    /// <summary>Radius of the largest sphere that fits inside: how far the shape may move and still overlap where it was.</summary>
    public readonly float InnerRadius => Kind == ShapeKind.Box
        ? MathF.Min(HalfExtents.X, MathF.Min(HalfExtents.Y, HalfExtents.Z))
        : Radius;

    /// <summary>Distance from the centre to the farthest point.</summary>
    public readonly float OuterRadius => Kind switch
    {
        ShapeKind.Sphere => Radius,
        ShapeKind.Capsule => HalfLength + Radius,
        _ => HalfExtents.Length(),
    };

    public readonly Aabb Bounds()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return new Aabb(Center - new Vector3(Radius), Center + new Vector3(Radius));
            case ShapeKind.Capsule:
            {
                var reach = Vector3.Abs(Axis) * HalfLength + new Vector3(Radius);
                return new Aabb(Center - reach, Center + reach);
            }
            default:
            {
                var reach = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
                return new Aabb(Center - reach, Center + reach);
            }
        }
    }

    /// <summary>This shape carried rigidly along with a body that turns by <paramref name="turn"/> about <paramref name="from"/> and moves that point to <paramref name="to"/>.</summary>
    public readonly WorldShape Carried(Vector3 from, Quaternion turn, Vector3 to)
    {
        var moved = this;
        moved.Center = to + Vector3.Transform(Center - from, turn);
        if (Kind == ShapeKind.Capsule) moved.Axis = Vector3.Transform(Axis, turn);
        else if (Kind == ShapeKind.Box)
        {
            moved.AxisX = Vector3.Transform(AxisX, turn);
            moved.AxisY = Vector3.Transform(AxisY, turn);
            moved.AxisZ = Vector3.Transform(AxisZ, turn);
        }
        return moved;
    }

    /// <summary>A point given in the box's own axes, relative to its centre.</summary>
    public readonly Vector3 ToBoxLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToBoxLocalDirection(Vector3 d) =>
        new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public readonly Vector3 FromBoxLocalDirection(Vector3 d) => AxisX * d.X + AxisY * d.Y + AxisZ * d.Z;
}
