using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Game.Effects;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>Gives its renderer's own copy of the material a glow of its own, so one prop can light up without the others.</summary>
public sealed class SimpleMaterialChanger : Component
{
    public Color emissionColor;

    protected override void Awake()
    {
        if (GetComponent<Renderer>() is { } renderer) renderer.Material.SetColor(Material.EmissionColorName, emissionColor);
    }
}
