using System.Globalization;
using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Engine.Raylib;
using Zubo.Engine.Rendering;
using Zubo.Game.Autoplay;

namespace Zubo;

/// <summary>
/// <c>--bench-level LEVEL</c> (or <c>all</c>, every level of the build): plays the level's stored
/// autoplay run in the window, one physics step a frame and without waiting for the screen, and
/// prints what its frames cost: the first (the scenes built), then the median, 95th and 99th
/// percentiles and the longest of the others, the draw calls and vertices, and every frame after
/// the first that allocated. Needs a display (run it under Xvfb on a headless machine).
/// </summary>
internal static class LevelFrameBenchmark
{
    public const string AllLevels = "all";

    /// <summary>How many allocating frames are named one by one.</summary>
    private const int NamedAllocations = 5;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(LaunchOptions options)
    {
        if (!ProgramSetup.TryStart(options, out var contentRoot)) return 2;
        var content = ContentLibrary.Open(contentRoot);
        string asked = options.BenchLevel!;
        IReadOnlyList<string> levels = asked == AllLevels ? StoredRuns.LevelsInBuild(content) : [asked];
        if (asked != AllLevels && !content.SceneExists(asked))
        {
            Console.Error.WriteLine($"--bench-level: no scene '{asked}' in {contentRoot} (give a scene path such as \"Scenes/World1 Jungle/1 First Flight\", or {AllLevels})");
            return 2;
        }
        if (levels.Count == 0)
        {
            Console.Error.WriteLine($"--bench-level: no level in the build of {contentRoot}");
            return 2;
        }

        var runs = new StoredRuns(content);
        var summary = new List<string>();
        foreach (var level in levels)
        {
            var run = runs.Get(level);
            if (!run.Result.Finished)
            {
                Console.Error.WriteLine($"{level}: no run finishes the level; nothing to measure");
                return 1;
            }
            if (Measure(content, level, run.Result, options.Quality) is not { } line) return 1;
            summary.Add(line);
        }
        if (summary.Count > 1)
        {
            Console.WriteLine("Levels (ms after the first frame: median, 95th, 99th percentile, max; allocating frames after the first):");
            foreach (var line in summary) Console.WriteLine("  " + line);
        }
        return 0;
    }

    /// <summary>Plays the run in a window of its own and prints its frames; the summary line, or null when the window could not open.</summary>
    private static string? Measure(ContentLibrary content, string level, AutoplayResult run, int? quality)
    {
        var window = new RaylibBackend(new DesktopOptions { ContentRoot = content.Root, VSync = false, TargetFrameRate = 0, Title = "Zubo level benchmark" });
        var recorder = new FrameRecorder(window)
        {
            Initialized = host =>
            {
                if (quality is { } q) RenderWorld.Of(host).Quality.SetQualityLevel(q);
            },
        };
        int startFrame, width, height;
        string qualityName;
        float step;
        try
        {
            using var simulation = LevelSimulation.Start(content, level, recorder);
            if (simulation.Play(run.Plan) == SimulationStop.Finished) simulation.PlayToLevelEnd();
            var host = simulation.Host;
            (startFrame, width, height, step) = (simulation.StartFrame, host.Screen.Width, host.Screen.Height, host.Time.FixedDeltaTime);
            qualityName = RenderWorld.Of(host).Quality.Current.name;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"{e.Message} The level benchmark needs a display (xvfb-run on a machine without one).");
            return null;
        }
        return Report(level, recorder.Frames, startFrame, step, $"{width}x{height}, quality \"{qualityName}\"");
    }

    private static string Report(string level, IReadOnlyList<FrameRecord> frames, int startFrame, float step, string screen)
    {
        var rest = frames.Skip(1).ToArray();
        if (rest.Length == 0)
        {
            Console.WriteLine($"{level}: only {frames.Count} frame drawn");
            return $"{level}: no frames";
        }
        var times = rest.Select(f => f.Milliseconds).Order().ToArray();
        var draws = rest.Select(f => f.DrawCalls).Order().ToArray();
        var vertices = rest.Select(f => f.Vertices).Order().ToArray();
        int longest = 1 + Array.FindIndex(rest, f => f.Milliseconds == times[^1]);
        var allocating = Enumerable.Range(1, rest.Length).Where(i => frames[i].Bytes > 0).ToArray();
        double median = times[times.Length / 2], p95 = Percentile(times, 95), p99 = Percentile(times, 99), max = times[^1];

        Console.WriteLine($"Level benchmark: {level}, {screen}: {frames.Count} frames, the level starting at frame {startFrame}");
        Console.WriteLine(string.Format(Inv, "  first frame (the scenes built): {0:0.0} ms", frames[0].Milliseconds));
        Console.WriteLine(string.Format(Inv, "  the {0} frames after it: median {1:0.00} ms, 95th percentile {2:0.00} ms, 99th {3:0.00} ms, max {4:0.00} ms (frame {5}, {6})",
            rest.Length, median, p95, p99, max, longest, Moment(longest, startFrame, step)));
        Console.WriteLine(string.Format(Inv, "  draw calls: median {0}, max {1}; vertices: median {2:N0}, max {3:N0}", draws[draws.Length / 2], draws[^1], vertices[vertices.Length / 2], vertices[^1]));
        string named = string.Join(", ", allocating.OrderByDescending(i => frames[i].Bytes).Take(NamedAllocations)
            .Select(i => string.Format(Inv, "{0:N0} B in frame {1} ({2})", frames[i].Bytes, i, Moment(i, startFrame, step))));
        Console.WriteLine($"  frames after the first that allocated: {allocating.Length}" + (allocating.Length > 0 ? $" ({allocating.Sum(i => frames[i].Bytes):N0} B in all; largest: {named})" : ""));
        return string.Format(Inv, "{0}: {1:0.00}, {2:0.00}, {3:0.00}, {4:0.00}; {5}", level, median, p95, p99, max, allocating.Length);
    }

    /// <summary>The value below which <paramref name="percent"/> of the sorted values lie.</summary>
    private static double Percentile(double[] sorted, int percent) => sorted[Math.Min(sorted.Length - 1, sorted.Length * percent / 100)];

    /// <summary>Where a frame lies: seconds into the level (one physics step a frame), or before its start.</summary>
    private static string Moment(int frame, int startFrame, float step)
    {
        // Frame i of the record is the host's frame i + 1.
        int fromStart = frame + 1 - startFrame;
        return fromStart < 0 ? $"{-fromStart} frames before the level's start" : string.Format(Inv, "{0:0.00} s into the level", fromStart * step);
    }
}
