using System.Diagnostics;
using Zubo.Engine;

namespace Zubo.Game.UI;

/// <summary>Opens a web address in the system's browser; tests put their own opener in (for their host).</summary>
public static class ExternalLink
{
    private sealed class Installed
    {
        public Action<string> Opener = OpenWithDesktop;
    }

    /// <summary>Does the opening; by default the desktop's handler for the address.</summary>
    public static Action<string> Opener
    {
        get => HostServices.Current.Get<Installed>().Opener;
        set => HostServices.Current.Get<Installed>().Opener = value;
    }

    public static void Open(string url)
    {
        if (!url.StartsWith("https://", StringComparison.Ordinal) && !url.StartsWith("http://", StringComparison.Ordinal))
        {
            Log.Warning($"Not a web address, not opened: '{url}'");
            return;
        }
        Opener(url);
    }

    private static void OpenWithDesktop(string url)
    {
        try
        {
            using var _ = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"The browser could not be opened for {url}: {e.Message}");
        }
    }
}
