using System.ComponentModel;
using System.Diagnostics;
using Zubo.Engine;

namespace Zubo.Game.Services;

/// <summary>
/// The Linux desktop's notification service through its "notify-send" command. The program is
/// started directly, never through a shell, and the texts go in as separate arguments after
/// "--", so no text can become an option or a command.
/// </summary>
public sealed class NotifySend(string executable) : INotificationPresenter
{
    public const string CommandName = "notify-send";
    public const string AppName = "Zubo";

    public string Executable { get; } = executable;

    /// <summary>The command found on the search path, or null where there is none (other systems).</summary>
    public static NotifySend? Find()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, CommandName);
            if (File.Exists(candidate)) return new NotifySend(candidate);
        }
        return null;
    }

    public ProcessStartInfo StartInfo(string title, string body)
    {
        var start = new ProcessStartInfo(Executable) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add("--app-name=" + AppName);
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(title);
        start.ArgumentList.Add(body);
        return start;
    }

    /// <summary>Starts the command and does not wait for it; a failure to start is logged.</summary>
    public void Present(string title, string body)
    {
        try
        {
            using var process = Process.Start(StartInfo(title, body));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"The notification could not be shown ({Executable}): {e.Message}");
        }
    }
}
