namespace Zubo.Game.Effects;

/// <summary>
/// Random numbers for looks and sounds only (pitches, shakes, sound start times), kept apart from
/// the gameplay source <see cref="Engine.Rng"/> so that whether a sound or an effect plays never
/// changes the gameplay sequence (a headless replay and a run with sound see the same draws).
/// </summary>
public static class EffectRandom
{
    private static readonly Random Source = new();

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    /// <summary>An int in [min, max).</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    /// <summary>A point inside the unit sphere.</summary>
    public static System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
