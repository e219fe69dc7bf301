using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.Core;
using Zubo.Game.Effects;

namespace Zubo.Game.Level;

/// <summary>A floating sea mine whose red glow pulses three times every two seconds.</summary>
public sealed class Mine : BaseEnemy
{
    [NotAuthored] private Material? _material;

    protected override void Awake()
    {
        base.Awake();
        // The glow is this mine's own, so mines side by side pulse without sharing a material.
        var renderer = (graphics ?? GameObject).GetComponentInChildren<Renderer>();
        _material = renderer?.Material;
    }

    protected override void Update()
    {
        if (_material == null) return;
        float v = SimpleAnimate.PingPong(6f * SceneClock.Of(this), 2f);
        _material.EmissionColor = new Color(v, 0f, 0f, 1f);
    }
}
