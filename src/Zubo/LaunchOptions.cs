using System.Globalization;

namespace Zubo;

/// <summary>The command line of a game run (see the README for every option).</summary>
internal sealed class LaunchOptions
{
    public string? Scene { get; private set; }
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public int? Seed { get; private set; }

    /// <summary>Parses the options; unknown ones and missing values are errors.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--scene": options.Scene = Value(); if (options.Scene == null) return Missing(arg, out error); break;
                case "--data-dir": options.DataDir = Value(); if (options.DataDir == null) return Missing(arg, out error); break;
                case "--content": if (Value() == null) return Missing(arg, out error); break; // read by the content root lookup
                case "--headless": options.Headless = true; break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    { error = "--frames needs a positive number"; return false; }
                    options.Frames = frames;
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                    { error = "--seed needs a number"; return false; }
                    options.Seed = seed;
                    break;
                default:
                    error = $"Unknown option '{arg}'";
                    return false;
            }
        }
        return true;
    }

    private static bool Missing(string option, out string error)
    {
        error = $"{option} needs a value";
        return false;
    }
}
