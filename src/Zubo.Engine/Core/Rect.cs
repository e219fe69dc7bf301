using System.Numerics;

namespace Zubo.Engine;

/// <summary>
/// An axis-aligned rectangle (screen pixels from the bottom-left corner, or any 2D space).
/// It holds its minimum edges inclusive and its maximum edges exclusive.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;

    /// <summary>True when XMin ≤ x &lt; XMax and YMin ≤ y &lt; YMax.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;
}
