using System.Diagnostics;
using System.Globalization;
using Zubo.Engine;
using Zubo.Engine.Raylib;

namespace Zubo;

/// <summary>The start-up's figure: how long after the program started the first frame showing a scene was on the screen.</summary>
internal static class StartupClock
{
    /// <summary>Logs, once, the seconds from the program's start to the end of the first frame drawn with <paramref name="scenePath"/> loaded.</summary>
    public static void ReportFirstFrameOf(string scenePath, GameHost host, RaylibBackend window)
    {
        var started = Process.GetCurrentProcess().StartTime;
        void OnFrame()
        {
            if (host.Scenes.GetSceneByPath(scenePath) is not { IsLoaded: true }) return;
            window.FrameDrawn -= OnFrame;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "First frame of {0} drawn {1:0.000} seconds after the start", scenePath, (DateTime.Now - started).TotalSeconds));
        }
        window.FrameDrawn += OnFrame;
    }
}
