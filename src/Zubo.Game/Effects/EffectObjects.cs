using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Game.Effects;

/// <summary>Effect objects of level objects: shown and played from the start.</summary>
public static class EffectObjects
{
    /// <summary>Reused by every restart (main thread only), so restarting allocates nothing.</summary>
    private static readonly List<ParticleSystem> Scratch = new();

    /// <summary>Shows the effect and plays each of its particle systems from the start (what was emitted is cleared).</summary>
    public static void Restart(GameObject? effect)
    {
        if (effect == null) return;
        effect.SetActive(true);
        Scratch.Clear();
        effect.GetComponentsInChildren(Scratch, includeInactive: true);
        foreach (var particles in Scratch)
        {
            particles.Stop(withChildren: false, ParticleStopBehavior.StopEmittingAndClear);
            particles.Play(withChildren: false);
        }
        Scratch.Clear();
    }
}
