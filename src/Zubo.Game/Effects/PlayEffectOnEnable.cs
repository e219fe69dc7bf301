using Zubo.Engine;

namespace Zubo.Game.Effects;

/// <summary>
/// Plays the object's particle systems from the start each time it is enabled: pooled effects
/// are reused by switching them on again, which does not wake them a second time.
/// </summary>
public sealed class PlayEffectOnEnable : Component
{
    protected override void OnEnable() => EffectObjects.Restart(GameObject);
}
