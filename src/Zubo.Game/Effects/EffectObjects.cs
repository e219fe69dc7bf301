using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Game.Effects;

/// <summary>Effect objects of level objects: shown and played from the start.</summary>
public static class EffectObjects
{
    /// <summary>Reused by every restart on this thread, so restarting allocates nothing.</summary>
    [ThreadStatic] private static List<ParticleSystem>? t_scratch;

    /// <summary>Shows the effect and plays each of its particle systems from the start (what was emitted is cleared).</summary>
    public static void Restart(GameObject? effect)
    {
        if (effect == null) return;
        effect.SetActive(true);
        var scratch = t_scratch ??= new();
        scratch.Clear();
        effect.GetComponentsInChildren(scratch, includeInactive: true);
        foreach (var particles in scratch)
        {
            particles.Stop(withChildren: false, ParticleStopBehavior.StopEmittingAndClear);
            particles.Play(withChildren: false);
        }
        scratch.Clear();
    }
}
