using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Splines;
using Zubo.Game.Core;

namespace Zubo.Game.Cameras;

/// <summary>
/// An authored camera path with a box region: while the level camera's target is inside the
/// region, the camera follows the path instead of the target.
/// </summary>
public sealed class CameraSpline : Component
{
    public enum BoundsSpace { World = 0, Local = 1 }

    /// <summary>Margin added on every side of the control points' box.</summary>
    private const float DefaultMargin = 5f;

    /// <summary>The path on this object.</summary>
    public SplinePath? Spline;

    /// <summary>Use <see cref="_overrideBounds"/> instead of the box around the control points.</summary>
    public bool ShouldOverrideBounds;

    /// <summary>Local: the stored boxes are relative to the object's position.</summary>
    public BoundsSpace _space = BoundsSpace.World;

    public AxisBox _overrideBounds;

    [NotAuthored] private AxisBox _defaultBounds;

    /// <summary>The region in world space.</summary>
    [NotAuthored] public AxisBox Bounds;

    protected override void Awake()
    {
        Spline ??= GetComponent<SplinePath>();
        _defaultBounds = ComputeDefaultBounds();
        var box = ShouldOverrideBounds ? _overrideBounds : _defaultBounds;
        if (_space == BoundsSpace.Local) box.center += Transform.Position;
        Bounds = box;
    }

    /// <summary>Stores a newly computed default box as the override (for authoring).</summary>
    public void SetDefaultBounds() => _overrideBounds = ComputeDefaultBounds();

    /// <summary>The control points' box grown by 5 units on every side; empty without points.</summary>
    private AxisBox ComputeDefaultBounds()
    {
        if (Spline == null || Spline.PointCount == 0) return default;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < Spline.PointCount; i++)
        {
            var p = Spline.GetPointPosition(i);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var box = AxisBox.FromMinMax(min - new Vector3(DefaultMargin), max + new Vector3(DefaultMargin));
        if (_space == BoundsSpace.Local) box.center -= Transform.Position;
        return box;
    }
}
