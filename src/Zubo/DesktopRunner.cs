using System.Globalization;
using Zubo.Engine;
using Zubo.Engine.Raylib;
using Zubo.Engine.Rendering;

namespace Zubo;

/// <summary>
/// The desktop side of the program: opens the window on the sample scene, or takes a
/// screenshot after some frames (--screenshot FILE --frames N), runs the drawing benchmark
/// (--bench-render) or checks that a screenshot shows a picture (--check-image FILE);
/// --quality N (0…4) starts at that graphics quality level.
/// </summary>
internal static class DesktopRunner
{
    /// <summary>True when the arguments ask for the window or one of its tools rather than the headless run.</summary>
    public static bool Handles(string[] args) => !args.Contains("--headless");

    public static int Run(string[] args)
    {
        if (Value(args, "--check-image") is { } image) return ImageCheck.Run(image);

        string? contentRoot = FindContentRoot();
        if (contentRoot == null)
        {
            Console.Error.WriteLine("The content folder was not found (looked upwards from here and from the program).");
            return 2;
        }
        Log.AddSink(e => (e.Level == LogLevel.Info ? Console.Out : Console.Error).WriteLine($"[{e.Level}] {e.Message}"));
        int quality = Int(args, "--quality", -1);
        if (args.Contains("--bench-render")) return RenderBenchmark.Run(contentRoot, Int(args, "--frames", 300), quality);

        string? screenshot = Value(args, "--screenshot");
        var options = new DesktopOptions
        {
            ContentRoot = contentRoot,
            ScreenshotPath = screenshot,
            ScreenshotFrames = Math.Max(1, Int(args, "--frames", 60)),
        };
        var assets = StopgapAssets.LoadAll(contentRoot);
        var backend = new RaylibBackend(options);
        using (var host = new GameHost(backend))
        {
            if (quality >= 0) RenderWorld.Of(host).Quality.SetQualityLevel(quality);
            host.Scenes.Source = new SampleSceneSource(assets);
            host.Scenes.LoadSceneAsync(SampleSceneSource.Path);
            host.Run();
        }
        return backend.ScreenshotFailed ? 1 : 0;
    }

    /// <summary>The content folder: the nearest "content" with fonts in it, upwards from the working folder, then from the program.</summary>
    public static string? FindContentRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "Fonts"))) return candidate;
            }
        }
        return null;
    }

    internal static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    internal static int Int(string[] args, string name, int fallback) =>
        Value(args, name) is { } s && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
}
