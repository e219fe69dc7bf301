using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Game.Effects;

/// <summary>
/// Scrolls the main texture of its renderer's material, and puts it back when switched off. The
/// renderer's own copy is moved, not the shared one: the content's materials are shared by every
/// game host of the process (the autoplay runs several side by side).
/// </summary>
public sealed class AnimateMaterial : Component
{
    /// <summary>Texture offset per second.</summary>
    public Vector2 _offset;

    [NotAuthored] private Material? _material;
    [NotAuthored] private Vector2 _offsetInitial;

    protected override void Awake()
    {
        _material = GetComponent<Renderer>()?.Material;
        if (_material != null) _offsetInitial = _material.MainTextureOffset;
    }

    protected override void Update()
    {
        if (_material != null) _material.MainTextureOffset += _offset * Time.DeltaTime;
    }

    protected override void OnDisable()
    {
        if (_material != null) _material.MainTextureOffset = _offsetInitial;
    }
}
