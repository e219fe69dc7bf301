using Zubo.Engine;

// What the level manager needs from the screens, the music and the analytics service. They
// implement these; until they exist the level goes without (and says so in the log).
namespace Zubo.Game.Flow;

/// <summary>The HUD over a level.</summary>
public interface ILevelHud
{
    bool IsVisible { get; }

    /// <summary>Its show or hide transition runs.</summary>
    bool IsInTransition { get; }

    /// <summary>Shows the groups of <paramref name="layoutStyleFlags"/> (lives 1, bananas 2, coins 4, pause 8, options 16).</summary>
    void Show(int layoutStyleFlags, bool instant);

    void Hide(bool instant);

    /// <summary>What the HUD's pause button does.</summary>
    void OnButtonPause();
}

/// <summary>The pause screen.</summary>
public interface IPauseScreen
{
    bool IsVisible { get; }
}

/// <summary>The screen shown when a level is finished.</summary>
public interface IResultScreen
{
    void Show(bool instant);
}

/// <summary>The music of a level.</summary>
public interface ILevelMusic
{
    /// <summary>Fades to the named loop; a loop that already plays goes on undisturbed.</summary>
    void PlayMusic(string music);
}

/// <summary>Why a level ended, as analytics reports it.</summary>
public enum LevelEndReason { QuitToMenu = 0, Completed = 1 }

/// <summary>The level events of the analytics service.</summary>
public interface ILevelAnalytics
{
    /// <summary>"level_started".</summary>
    void LevelStart(string levelName);

    /// <summary>"level_ended"; <paramref name="playTime"/> is −1 when the level took no time.</summary>
    void LevelEnd(string levelName, LevelEndReason reason, int numDeaths, int numBananasCollected, double playTime);

    /// <summary>"level_rated".</summary>
    void LevelRate(string levelName, int rating, int numDeaths, int numBananasCollected, double playTime);

    /// <summary>An event without parameters ("level_start_3").</summary>
    void Send(string eventName);
}

/// <summary>Analytics until the service exists: each event becomes a log line.</summary>
internal sealed class LoggedLevelAnalytics : ILevelAnalytics
{
    public static readonly LoggedLevelAnalytics Instance = new();

    public void LevelStart(string levelName) => Log.Info($"Analytics: level_started (level_name {levelName})");

    public void LevelEnd(string levelName, LevelEndReason reason, int numDeaths, int numBananasCollected, double playTime) =>
        Log.Info(FormattableString.Invariant($"Analytics: level_ended (level_name {levelName}, reason {ReasonText(reason)}, num_deaths {numDeaths}, num_bananas_collected {numBananasCollected}, playtime {playTime})"));

    public void LevelRate(string levelName, int rating, int numDeaths, int numBananasCollected, double playTime) =>
        Log.Info(FormattableString.Invariant($"Analytics: level_rated (level_name {levelName}, rating {rating}, num_deaths {numDeaths}, num_bananas_collected {numBananasCollected}, playtime {playTime})"));

    public void Send(string eventName) => Log.Info($"Analytics: {eventName}");

    private static string ReasonText(LevelEndReason reason) => reason switch
    {
        LevelEndReason.QuitToMenu => "quit",
        LevelEndReason.Completed => "completed",
        _ => "unknown_reason",
    };
}
