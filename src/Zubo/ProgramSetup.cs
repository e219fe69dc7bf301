using System.Diagnostics.CodeAnalysis;
using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Engine.Raylib;
using Zubo.Game.Flow;

namespace Zubo;

/// <summary>The first steps of every run that plays or draws the content: the content folder, the log, the host.</summary>
internal static class ProgramSetup
{
    /// <summary>
    /// Finds the content folder and sends the log to the console; false, with the reason printed,
    /// when there is no content folder or it has no scene by the name --scene gives.
    /// </summary>
    public static bool TryStart(LaunchOptions options, out string contentRoot)
    {
        if (!ContentRoot.TryResolve(options.ContentArgs, out contentRoot, out var error))
        {
            Console.Error.WriteLine(error);
            return false;
        }
        if (options.Scene is { } scene && !File.Exists(Path.Combine(contentRoot, scene + ContentFormat.SceneExtension)))
        {
            Console.Error.WriteLine($"--scene: there is no scene '{scene}' in {contentRoot}");
            return false;
        }
        Log.AddSink(e => (e.Level == LogLevel.Info ? Console.Out : Console.Error).WriteLine($"[{e.Level}] {e.Message}"));
        return true;
    }

    /// <summary>The game's host on the window, or headless without one; false, with the reason printed, when the window cannot open.</summary>
    public static bool TryCreateHost(string contentRoot, RaylibBackend? window, bool prepareAudio, [NotNullWhen(true)] out GameHost? host)
    {
        try
        {
            host = GameBoot.CreateHost(contentRoot, window, prepareAudio);
            return true;
        }
        catch (InvalidOperationException e) when (window != null)
        {
            Console.Error.WriteLine($"{e.Message} --headless runs the game without a window.");
            host = null;
            return false;
        }
    }
}
