namespace Zubo.Engine;

/// <summary>
/// The one random source for gameplay, seedable so that tests and replays repeat exactly.
/// Not thread-safe: all gameplay runs on the main thread.
/// </summary>
public static class Rng
{
    private static Random _random = new(Environment.TickCount);

    /// <summary>The seed given last to <see cref="Seed"/>, else 1 (the seed the autoplay plays levels with).</summary>
    private static int _runSeed = 1;

    public static void Seed(int seed)
    {
        _runSeed = seed;
        _random = new Random(seed);
    }

    /// <summary>
    /// Starts the sequence again from <paramref name="key"/> (a level's path) mixed with the run's
    /// seed, which stays: the same key always starts the same sequence, on every machine and
    /// whatever was drawn before (FNV-1a; a string's own hash code changes from run to run).
    /// </summary>
    public static void SeedFor(string key)
    {
        uint hash = 2166136261u;
        for (int i = 0; i < 4; i++) hash = (hash ^ (((uint)_runSeed >> (8 * i)) & 0xFF)) * 16777619u;
        foreach (char c in key) hash = (hash ^ c) * 16777619u;
        _random = new Random((int)hash);
    }

    /// <summary>An int in [min, max); max itself is never returned (min when the range is empty).</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)_random.NextDouble();
}
