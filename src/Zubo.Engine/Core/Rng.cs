namespace Zubo.Engine;

/// <summary>
/// The gameplay random source of the running host, seedable so that tests and replays repeat
/// exactly. Each host has its own, so one game's draws never move another's.
/// Not thread-safe: a host's gameplay runs on the thread that frames it.
/// </summary>
public static class Rng
{
    private sealed class Source
    {
        public Random Random = new(Environment.TickCount);

        /// <summary>The seed given last to <see cref="Seed"/>, else 1 (the seed the autoplay plays levels with).</summary>
        public int RunSeed = 1;
    }

    private static Random Random => HostServices.Current.Get<Source>().Random;

    public static void Seed(int seed)
    {
        var source = HostServices.Current.Get<Source>();
        source.RunSeed = seed;
        source.Random = new Random(seed);
    }

    /// <summary>
    /// Starts the sequence again from <paramref name="key"/> (a level's path) mixed with the run's
    /// seed, which stays: the same key always starts the same sequence, on every machine and
    /// whatever was drawn before (FNV-1a; a string's own hash code changes from run to run).
    /// </summary>
    public static void SeedFor(string key)
    {
        var source = HostServices.Current.Get<Source>();
        uint hash = 2166136261u;
        for (int i = 0; i < 4; i++) hash = (hash ^ (((uint)source.RunSeed >> (8 * i)) & 0xFF)) * 16777619u;
        foreach (char c in key) hash = (hash ^ c) * 16777619u;
        source.Random = new Random((int)hash);
    }

    /// <summary>An int in [min, max); max itself is never returned (min when the range is empty).</summary>
    public static int Range(int min, int max) => max <= min ? min : Random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)Random.NextDouble();
}
