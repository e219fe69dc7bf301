using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Engine.Raylib;
using Zubo.Game.Autoplay;

namespace Zubo;

/// <summary>
/// <c>zubo autoplay LEVEL [--record] [--content DIR] [--log] [--screenshot FILE --at SECONDS]</c>:
/// replays the level's stored run headless (content/Runs) and says whether it still finishes;
/// searches for taps that finish the level when there is none or it no longer does. Prints the
/// run's taps, time, bananas and coins, then how a naive player with human timing fares on it
/// (its time and deaths); exits 1 when no run finishes the level. <c>--record</c> searches
/// afresh and stores the run found. <c>--log</c> also prints the game's log.
/// <c>--screenshot</c> then plays the run in a window and saves the picture at SECONDS from the
/// level's start (negative: before the finish).
/// </summary>
internal static class AutoplayCommand
{
    public const string Name = "autoplay";

    private const string Usage = "usage: autoplay \"Scenes/World1 Jungle/1 First Flight\" [--record] [--content DIR] [--log] [--screenshot FILE --at SECONDS]";

    public static int Run(IReadOnlyList<string> args)
    {
        string? scene = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] is "--content" or "--screenshot" or "--at") i++;
            else if (!args[i].StartsWith("--", StringComparison.Ordinal)) scene ??= args[i];
            else if (args[i] is not ("--record" or "--log"))
            {
                Console.Error.WriteLine($"unknown option {args[i]}");
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        if (scene == null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (!ContentRoot.TryResolve(args, out var root, out var error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (args.Contains("--log")) Log.AddSink(e => Console.Error.WriteLine($"[{e.Level}] {e.Message}"));
        var content = ContentLibrary.Open(root);
        if (!content.SceneExists(scene))
        {
            Console.Error.WriteLine($"No scene '{scene}' in {root}");
            return 2;
        }
        if (!content.LoadScene(scene).Roots.Any(r => r.GetComponentInChildren<Zubo.Game.Flow.LevelManager>(includeInactive: true) != null))
        {
            Console.Error.WriteLine($"'{scene}' is not a level (it has no level manager, or does not load; `check` lists its problems)");
            return 2;
        }
        var runs = new StoredRuns(content);
        LevelRun run;
        try
        {
            run = args.Contains("--record") ? runs.Record(scene) : runs.Get(scene);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{scene}: the run could not be stored in {runs.PathOf(scene)}: {e.Message}");
            return 1;
        }
        Console.WriteLine(run.Note);
        var result = run.Result;
        Console.WriteLine(result.Describe());
        if (!result.Finished) return 1;
        Console.WriteLine(new NaiveTapper(content, scene, result).Run().Describe());
        if (Value(args, "--screenshot") is not { } screenshot) return 0;

        float at = float.TryParse(Value(args, "--at"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 1f;
        if (at < 0f) at += result.Seconds;
        var autoplay = new LevelAutoplay(content, scene);
        var backend = new RaylibBackend(new DesktopOptions { ContentRoot = root, ScreenshotPath = screenshot, FrameLimit = autoplay.FrameAt(at), VSync = false, TargetFrameRate = 0 });
        autoplay.Replay(result.Plan, backend);
        return backend.ScreenshotFailed ? 1 : 0;
    }

    private static string? Value(IReadOnlyList<string> args, string name)
    {
        for (int i = 0; i + 1 < args.Count; i++)
            if (args[i] == name) return args[i + 1];
        return null;
    }
}
