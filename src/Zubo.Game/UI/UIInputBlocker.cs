using Zubo.Engine;
using Zubo.Engine.UI;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>A full-screen clear layer on top of the interface whose raycaster, when on, catches every touch.</summary>
public sealed class UIInputBlocker : Component
{
    private GraphicRaycaster? _graphicsRaycaster;

    public bool IsBlockingInput => _graphicsRaycaster is { Enabled: true };

    protected override void Awake() => BlockInput(false);

    public void BlockInput(bool block)
    {
        if (_graphicsRaycaster != null) _graphicsRaycaster.Enabled = block;
    }
}
