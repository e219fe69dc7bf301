namespace Zubo.Engine;

/// <summary>
/// The one random source for gameplay, seedable so that tests and replays repeat exactly.
/// Not thread-safe: all gameplay runs on the main thread.
/// </summary>
public static class Rng
{
    private static Random _random = new(Environment.TickCount);

    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>An int in [min, max); max itself is never returned (min when the range is empty).</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)_random.NextDouble();
}
