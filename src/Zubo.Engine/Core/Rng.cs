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
    }

    private static Random Random => HostServices.Current.Get<Source>().Random;

    public static void Seed(int seed) => HostServices.Current.Get<Source>().Random = new Random(seed);

    /// <summary>An int in [min, max); max itself is never returned (min when the range is empty).</summary>
    public static int Range(int min, int max) => max <= min ? min : Random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)Random.NextDouble();
}
