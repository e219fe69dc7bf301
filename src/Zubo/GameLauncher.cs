using Zubo.Engine;
using Zubo.Engine.Raylib;
using Zubo.Game.Flow;
using Zubo.Game.Save;

namespace Zubo;

/// <summary>
/// A game run, in the window or headless: sets up saving, content and the host, goes through the
/// game's start-up (or into the scene asked for), and runs frames until the window closes or the
/// frame count is reached.
/// </summary>
internal static class GameLauncher
{
    public static int Run(LaunchOptions options)
    {
        if (!SaveSettings.TryLoad(options.DataDir, out var settings, out var settingsError))
        {
            Console.Error.WriteLine(settingsError);
            Console.Error.WriteLine("The game does not start: the save can only be read with the settings it was written with. Fix or remove the file.");
            return 2;
        }
        if (!ProgramSetup.TryStart(options, out var contentRoot)) return 2;
        InputScript? script = null;
        if (options.ScriptPath is { } scriptPath && !InputScript.TryLoad(scriptPath, out script, out var scriptError))
        {
            Console.Error.WriteLine(scriptError);
            return 2;
        }
        if (options.Seed is { } seed) Rng.Seed(seed);
        SaveServices.Settings = settings;
        Log.Info($"Data folder: {SaveServices.Settings.DataFolder}");

        var window = options.Mode == LaunchMode.Headless ? null : new RaylibBackend(new DesktopOptions
        {
            ContentRoot = contentRoot,
            FrameLimit = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
        });
        if (!ProgramSetup.TryCreateHost(contentRoot, window, prepareAudio: true, out var host)) return 1;
        using (host)
        {
            if (options.Quality is { } quality) LaunchQuality.Install(host, quality);
            if (window != null) StartupClock.ReportFirstFrameOf(GameManager.HubScenePath, host, window);
            GameBoot.Begin(host, options.Scene ?? GameBoot.StartScene);
            if (script != null) RunScript(host, window, script);
            else if (window == null) host.StepFrames(options.Frames!.Value); // one physics step a frame, without waiting for real time
            else host.Run();
            GameData.Instance?.Save();
            Console.WriteLine($"Ran {host.Time.FrameCount} frames ({host.Time.PhysicsStepCount} physics steps); loaded: {string.Join(", ", host.Scenes.LoadedScenes)}");
        }
        return window is { ScreenshotFailed: true } || script is { Failed: true } ? 1 : 0;
    }

    /// <summary>Steps frames of one physics step each until the script ends (or the window closes), so a scripted run plays the same every time.</summary>
    private static void RunScript(GameHost host, RaylibBackend? window, InputScript script)
    {
        host.AddSystem(script.Attach(host, window == null ? null : window.RequestScreenshot));
        while (!host.QuitRequested && window is not { ShouldClose: true }) host.Frame(host.Time.FixedDeltaTime);
    }
}
