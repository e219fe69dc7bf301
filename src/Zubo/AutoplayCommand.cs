using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Engine.Raylib;
using Zubo.Game.Autoplay;

namespace Zubo;

/// <summary>
/// <c>zubo autoplay LEVEL [--content DIR] [--log] [--screenshot FILE --at SECONDS]</c>: finds the
/// taps that finish a level by replaying it headless, and prints them with the run's time,
/// bananas and coins, then how a naive player with human timing fares on it (its time and
/// deaths); exits 1 when no run finishes it. <c>--log</c> also prints the game's log.
/// <c>--screenshot</c> then plays the found run in a window and saves the picture at SECONDS
/// from the level's start (negative: before the finish).
/// </summary>
internal static class AutoplayCommand
{
    public const string Name = "autoplay";

    public static int Run(IReadOnlyList<string> args)
    {
        string? scene = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] is "--content" or "--screenshot" or "--at") i++;
            else if (!args[i].StartsWith("--", StringComparison.Ordinal)) scene ??= args[i];
        }
        if (scene == null)
        {
            Console.Error.WriteLine("usage: autoplay \"Scenes/World1 Jungle/1 First Flight\" [--content DIR] [--log]");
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
        var autoplay = new LevelAutoplay(content, scene);
        var result = autoplay.Run();
        Console.WriteLine(result.Describe());
        if (!result.Finished) return 1;
        Console.WriteLine(new NaiveTapper(content, scene, result).Run().Describe());
        if (Value(args, "--screenshot") is not { } screenshot) return 0;

        float at = float.TryParse(Value(args, "--at"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 1f;
        if (at < 0f) at += result.Seconds;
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
