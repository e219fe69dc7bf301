using System.Diagnostics;

namespace Zubo.Benchmarks;

/// <summary>Timing and allocation figures for a repeated action.</summary>
public static class Measure
{
    /// <summary>Runs <paramref name="warmup"/> untimed, then <paramref name="runs"/> timed repetitions; prints min/median/max milliseconds and bytes allocated per run.</summary>
    public static void Print(string label, int warmup, int runs, Action action)
    {
        for (int i = 0; i < warmup; i++) action();
        var samples = new double[runs];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            action();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(samples);
        Console.WriteLine($"{label}: min {samples[0]:0.000} ms, median {samples[runs / 2]:0.000} ms, max {samples[^1]:0.000} ms, {bytes / (double)runs:0.#} bytes allocated per run ({runs} runs)");
    }
}
