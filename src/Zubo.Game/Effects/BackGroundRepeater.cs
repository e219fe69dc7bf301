using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Game.Effects;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// An endless strip of scenery: what lies below it is copied once to the left and once to the
/// right, a strip's width (plus a gap) apart. It may scroll along its own right axis, and whenever
/// it is more than that width away from the camera it jumps back under it, so the three copies
/// side by side always fill the view.
/// </summary>
public sealed class BackGroundRepeater : Component
{
    /// <summary>Gap between two copies of the strip.</summary>
    public float _distanceBetween;

    /// <summary>Units per second towards its own left (negative: to the right).</summary>
    public float _scrollSpeed;

    [NotAuthored] private float _distBetween;
    [NotAuthored] private Bounds _bounds = Bounds.Empty;
    [NotAuthored] private Transform? _target;

    /// <summary>Every renderer below it, as built (the copies not counted).</summary>
    public Bounds StripBounds => _bounds;

    /// <summary>How far apart the copies stand, and how far it may drift from the camera.</summary>
    public float Spacing => _bounds.Size.X + _distBetween;

    // After every object has woken: models have posed their parts, so their bounds are where they draw.
    protected override void Start()
    {
        _target = Camera.Main?.Transform;
        _distBetween = _distanceBetween;
        foreach (var renderer in GetComponentsInChildren<Renderer>(includeInactive: true))
            _bounds = _bounds.Encapsulate(renderer.Bounds);

        var below = new List<Transform>();
        Gather(Transform, below);
        float shift = Spacing;
        foreach (var t in below)
        {
            Copy(t, -shift, "_Left");
            Copy(t, shift, "_Right");
        }
    }

    protected override void Update()
    {
        if (_scrollSpeed != 0f) Transform.Position += Transform.Right * (-_scrollSpeed * Time.DeltaTime);
        if (_target == null) return;
        var p = Transform.Position;
        float cameraX = _target.Position.X;
        if (MathF.Abs(p.X - cameraX) > Spacing) Transform.Position = new Vector3(cameraX, p.Y, p.Z);
    }

    private static void Gather(Transform parent, List<Transform> into)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            into.Add(child);
            Gather(child, into);
        }
    }

    private static void Copy(Transform original, float shiftX, string suffix)
    {
        var copy = GameObject.Instantiate(original.GameObject, original.Parent, worldPositionStays: false);
        copy.Name = original.GameObject.Name + suffix;
        copy.Transform.Position = original.Position + new Vector3(shiftX, 0f, 0f);
    }
}
