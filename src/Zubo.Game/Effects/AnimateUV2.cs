using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.Core;

namespace Zubo.Game.Effects;

/// <summary>
/// Slides the detail layer of each renderer's own material on the physics clock (caustics over
/// sand and rocks, ripples over a surface), and puts it back when switched off.
/// </summary>
public sealed class AnimateUV2 : Component
{
    public List<Renderer> renderers = new();

    /// <summary>Added to both offsets, so that neighbours can be out of step.</summary>
    public float offset;
    public Vector2 uvPerSecond;

    protected override void FixedUpdate()
    {
        float t = SceneClock.Of(this);
        var st = new Vector4(1f, 1f, Repeat(t * uvPerSecond.X + offset), Repeat(t * uvPerSecond.Y + offset));
        foreach (var renderer in renderers) if (renderer != null) renderer.Material.DetailTextureST = st;
    }

    protected override void OnDisable()
    {
        foreach (var renderer in renderers) if (renderer != null) renderer.Material.DetailTextureST = new Vector4(1f, 1f, 0f, 0f);
    }

    private static float Repeat(float v) => v - MathF.Floor(v);
}
