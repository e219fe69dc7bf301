using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Game.Flow;
using Zubo.Game.Save;

namespace Zubo;

/// <summary>A game run: sets up saving, content and the host, then runs frames until the end.</summary>
internal static class GameLauncher
{
    /// <summary>Frames a headless run lasts when no count is given.</summary>
    private const int DefaultHeadlessFrames = 300;

    public static int Run(IReadOnlyList<string> args)
    {
        if (!LaunchOptions.TryParse(args, out var options, out var error) || !ContentRoot.TryResolve(args, out var contentRoot, out error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        Log.AddSink(e => (e.Level == LogLevel.Info ? Console.Out : Console.Error).WriteLine($"[{e.Level}] {e.Message}"));
        if (options.Seed is { } seed) Rng.Seed(seed);
        SaveServices.Settings = SaveSettings.Load(options.DataDir);
        Log.Info($"Data folder: {SaveServices.Settings.DataFolder}");

        using var host = GameBoot.CreateHost(contentRoot, prepareAudio: true);
        GameBoot.Begin(host, options.Scene ?? GameBoot.StartScene);

        int frames = options.Frames ?? DefaultHeadlessFrames;
        host.StepFrames(frames);
        GameData.Instance?.Save();
        Console.WriteLine($"Ran {host.Time.FrameCount} frames ({host.Time.PhysicsStepCount} physics steps); loaded: {string.Join(", ", host.Scenes.LoadedScenes)}");
        return 0;
    }
}
