using System.Globalization;

namespace Zubo.Game.UI;

/// <summary>
/// How the lives screens write a wait: one second is added (so the count never shows 0 while
/// waiting), then it is written in whole seconds below a minute, else as minutes and seconds.
/// </summary>
public static class CountdownText
{
    public const string SecondsFormat = "{0}";
    public const string MinutesFormat = "{0}:{1:00}";

    public static string Format(TimeSpan wait, string secondsFormat = SecondsFormat, string minutesFormat = MinutesFormat)
    {
        var t = wait + TimeSpan.FromSeconds(1);
        if (t.TotalSeconds < 60) return string.Format(CultureInfo.InvariantCulture, secondsFormat, (int)t.TotalSeconds);
        return string.Format(CultureInfo.InvariantCulture, minutesFormat, (int)t.TotalMinutes, t.Seconds);
    }
}
