using System.Numerics;

namespace Zubo.Engine.Splines;

/// <summary>
/// One authored control point of a <see cref="SplinePath"/>, in the path's space. Bézier paths
/// use the two handles, given as offsets from the point; the other curve types ignore them.
/// <see cref="Normal"/> is the up hint of the path at this point (zero: world up).
/// </summary>
public struct SplinePoint
{
    public Vector3 Position;
    public Vector3 TangentIn;
    public Vector3 TangentOut;
    public Vector3 Normal;

    public SplinePoint(Vector3 position) => Position = position;

    public SplinePoint(Vector3 position, Vector3 tangentIn, Vector3 tangentOut)
    {
        Position = position;
        TangentIn = tangentIn;
        TangentOut = tangentOut;
    }
}

/// <summary>Which way along a path a traveller goes: towards fraction 1 or towards 0.</summary>
public enum SplineDirection { Forward = 0, Backward = 1 }
