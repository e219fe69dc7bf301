using System.Diagnostics;
using Zubo.Engine;

namespace Zubo.Game.UI;

/// <summary>
/// Opens web pages and mail links with the desktop's own handler for them. Only http(s) and
/// mailto addresses are opened, and the handler is started directly with the address as its one
/// argument (never through a shell); anything else is refused and logged. Tests put their own
/// opener in (for their host).
/// </summary>
public static class ExternalLink
{
    /// <summary>The subject of the feedback mail.</summary>
    public const string FeedbackSubject = "QRX Feedback";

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

    /// <summary>Opens an allowed address; false (logged) for one that is refused.</summary>
    public static bool Open(string? url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning($"Not a web or mail address, not opened: '{url}'");
            return false;
        }
        Opener(url!);
        return true;
    }

    /// <summary>
    /// An absolute http or https address with a host, or a mailto address with a recipient, with
    /// no spaces or control characters (which a handler might read as more than one argument).
    /// </summary>
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        foreach (char c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return uri.Scheme switch
        {
            "http" or "https" => uri.Host.Length > 0 && url.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase),
            "mailto" => url.IndexOf('@') > "mailto:".Length,
            _ => false,
        };
    }

    /// <summary>The feedback mail to <paramref name="address"/> with its subject; null without an address.</summary>
    public static string? FeedbackMailLink(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        string to = address.Trim();
        if (to.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)) to = to["mailto:".Length..];
        return "mailto:" + to + "?subject=" + Uri.EscapeDataString(FeedbackSubject);
    }

    /// <summary>The desktop's opener of links for this system, started directly with the address as its only argument.</summary>
    public static ProcessStartInfo DesktopCommand(string url)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo("rundll32.exe");
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        start.ArgumentList.Add(url);
        start.UseShellExecute = false;
        start.CreateNoWindow = true;
        return start;
    }

    private static void OpenWithDesktop(string url)
    {
        try
        {
            using var _ = Process.Start(DesktopCommand(url));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"No program could open {url}: {e.Message}");
        }
    }
}
