using System.Globalization;
using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Engine.Rendering;

namespace Zubo;

/// <summary>What a run of the program does; at most one of the options that choose it is given.</summary>
internal enum LaunchMode
{
    /// <summary>The game in its window (no option).</summary>
    Window,

    /// <summary>--headless: the game on the null backend, frames stepped without waiting for real time.</summary>
    Headless,

    /// <summary>--screenshot FILE: the game in its window, its picture saved after the last frame.</summary>
    Screenshot,

    /// <summary>--bench-render: the drawing benchmark's generated level.</summary>
    BenchRender,

    /// <summary>--bench-level LEVEL: a level's stored autoplay run played in the window, its frames measured.</summary>
    BenchLevel,

    /// <summary>--check-image FILE: whether a PNG shows a picture.</summary>
    CheckImage,
}

/// <summary>The command line of the program (the README lists every option).</summary>
internal sealed class LaunchOptions
{
    public const int DefaultHeadlessFrames = 300;
    public const int DefaultScreenshotFrames = 60;
    public const int DefaultBenchFrames = 300;

    /// <summary>Each option: whether it takes a value, and the modes it applies to.</summary>
    private static readonly Dictionary<string, (bool takesValue, LaunchMode[] modes)> Known = new()
    {
        ["--scene"] = (true, GameModes),
        ["--data-dir"] = (true, GameModes),
        [ContentRoot.Option] = (true, [.. GameModes, LaunchMode.BenchRender, LaunchMode.BenchLevel]),
        ["--frames"] = (true, [.. GameModes, LaunchMode.BenchRender]),
        ["--seed"] = (true, GameModes),
        ["--quality"] = (true, [.. GameModes, LaunchMode.BenchRender, LaunchMode.BenchLevel]),
        ["--headless"] = (false, [LaunchMode.Headless]),
        ["--screenshot"] = (true, [LaunchMode.Screenshot]),
        ["--bench-render"] = (false, [LaunchMode.BenchRender]),
        ["--bench-level"] = (true, [LaunchMode.BenchLevel]),
        ["--check-image"] = (true, [LaunchMode.CheckImage]),
        ["--script"] = (true, [LaunchMode.Window, LaunchMode.Headless]),
    };

    private static LaunchMode[] GameModes => [LaunchMode.Window, LaunchMode.Headless, LaunchMode.Screenshot];

    private static readonly Dictionary<string, LaunchMode> ModeOptions = new()
    {
        ["--headless"] = LaunchMode.Headless,
        ["--screenshot"] = LaunchMode.Screenshot,
        ["--bench-render"] = LaunchMode.BenchRender,
        ["--bench-level"] = LaunchMode.BenchLevel,
        ["--check-image"] = LaunchMode.CheckImage,
    };

    /// <summary>The options given, in order, with their values.</summary>
    private readonly List<(string option, string? value)> _given = new();

    private LaunchOptions() { }

    public LaunchMode Mode { get; private set; }
    public string? Scene => Value("--scene");
    public string? DataDir => Value("--data-dir");
    public string? ContentDir => Value(ContentRoot.Option);
    public string? ScreenshotPath => Value("--screenshot");
    public string? ImagePath => Value("--check-image");

    /// <summary>The level whose stored run <c>--bench-level</c> plays (a scene path), or "all": every level of the build.</summary>
    public string? BenchLevel => Value("--bench-level");

    /// <summary>The finger played from a file (<see cref="InputScript"/>); the run then steps fixed frames and ends with the script.</summary>
    public string? ScriptPath => Value("--script");
    public int? Seed { get; private set; }
    public int? Quality { get; private set; }

    /// <summary>Frames the run lasts: as given, else the mode's default; none for the window, which runs until it is closed.</summary>
    public int? Frames { get; private set; }

    /// <summary>Reads the options; unknown ones, missing or bad values, repeats and options that do not fit together are errors.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!Known.TryGetValue(arg, out var option)) return Fail($"Unknown option '{arg}'", out error);
            if (options.IsGiven(arg)) return Fail($"{arg} is given twice", out error);
            string? value = null;
            if (option.takesValue)
            {
                // A value never starts with "--": that is the next option, and this one's value is missing.
                if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return Fail($"{arg} needs a value", out error);
                value = args[++i];
            }
            options._given.Add((arg, value));
        }
        return options.Check(out error);
    }

    private bool Check(out string error)
    {
        string? modeOption = null;
        foreach (var (arg, _) in _given)
        {
            if (!ModeOptions.TryGetValue(arg, out var mode)) continue;
            if (modeOption != null) return Fail($"{modeOption} and {arg} cannot be used together", out error);
            modeOption = arg;
            Mode = mode;
        }
        foreach (var (arg, _) in _given)
            if (Array.IndexOf(Known[arg].modes, Mode) < 0)
                return Fail($"{arg} does not apply to {modeOption}", out error); // every other option fits the window

        if (Value("--frames") is { } frames)
        {
            if (!TryInt(frames, out int n) || n < 1) return Fail("--frames needs a whole number of at least 1", out error);
            Frames = n;
        }
        else
        {
            Frames = Mode switch
            {
                LaunchMode.Headless => DefaultHeadlessFrames,
                LaunchMode.Screenshot => DefaultScreenshotFrames,
                LaunchMode.BenchRender => DefaultBenchFrames,
                _ => null,
            };
        }
        if (ScreenshotPath is { } screenshot && OutputFile.Refusal(screenshot) is { } refusal)
            return Fail($"--screenshot: {refusal}", out error);
        if (Value("--seed") is { } seed)
        {
            if (!TryInt(seed, out int s)) return Fail("--seed needs a whole number", out error);
            Seed = s;
        }
        if (Value("--quality") is { } quality)
        {
            int highest = QualitySettings.DefaultLevels().Length - 1;
            if (!TryInt(quality, out int q) || q < 0 || q > highest) return Fail($"--quality needs a level from 0 to {highest}", out error);
            Quality = q;
        }
        error = "";
        return true;
    }

    /// <summary>The arguments <see cref="ContentRoot.TryResolve"/> reads.</summary>
    public string[] ContentArgs => ContentDir is { } dir ? [ContentRoot.Option, dir] : [];

    private bool IsGiven(string option)
    {
        foreach (var (given, _) in _given)
            if (given == option) return true;
        return false;
    }

    private string? Value(string option)
    {
        foreach (var (given, value) in _given)
            if (given == option) return value;
        return null;
    }

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static bool Fail(string message, out string error)
    {
        error = message;
        return false;
    }
}
