using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.Save;

// What the screens around a level need from the level being played, the hub, the audio manager,
// the ads and the analytics service. Those implement these; until one exists the screens go
// without it (and the analytics events become log lines).
namespace Zubo.Game.UI;

/// <summary>The level being played, as the screens read it (the level manager).</summary>
public interface IPlayedLevel
{
    bool IsBonusLevel { get; }

    /// <summary>The experience total when the level started.</summary>
    int InitialExpAmount { get; }

    /// <summary>The level's saved flags when it started.</summary>
    GameData.LevelData InitialLevelData { get; }
    int NumBananasCollectedInLevel { get; }

    /// <summary>The camera the level is seen through; the result screen switches it off while it shows its own picture.</summary>
    Camera? LevelCamera { get; }
    Light? DirectionalLight { get; }

    /// <summary>A full restart followed by the level start.</summary>
    void RestartLevel();

    /// <summary>Restarts from the last safe barrel (true) or fully (false) and plays on.</summary>
    void GameReset(bool resetToLastBarrel);
}

/// <summary>What the hub's dialogs ask of the hub manager.</summary>
public interface IHubButtons
{
    /// <summary>The continue question was answered yes: the ape is fired towards the next level.</summary>
    void ButtonContinue();

    /// <summary>The continue question was turned down.</summary>
    void ButtonContinueAbort();

    /// <summary>A close-up or an invitation was left: back to the hub's overview.</summary>
    void ButtonBackToHub();

    /// <summary>Where the transition closes when the boar bonus run starts.</summary>
    Transform? BoarCameraTarget { get; }
}

/// <summary>The audio manager's switches and the multipliers the screens set (1 = no change).</summary>
public interface IScreenAudio
{
    bool IsMusicMuted { get; }
    bool IsSoundMuted { get; }

    /// <summary>Mutes or unmutes the music and stores the choice in the game data (the caller saves).</summary>
    void MuteMusic(bool mute);

    /// <summary>Mutes or unmutes the sound effects and stores the choice in the game data (the caller saves).</summary>
    void MuteSFX(bool mute);

    float MusicVolumeOverrideHub { get; set; }
    float MusicVolumeOverridePause { get; set; }
    float SoundVolumeOverridePause { get; set; }
    float SoundVolumeOverrideResult { get; set; }
}

/// <summary>A rewarded video: <see cref="onRewarded"/> is the reward earned, <see cref="onClosed"/> the video gone.</summary>
public interface IRewardedVideo
{
    event Action? onRewarded;
    event Action? onClosed;

    void Load();
    void Show();
}

/// <summary>The ad holder's rewarded units the screens show.</summary>
public interface IScreenAds
{
    IRewardedVideo? AdRewardVideoLivesRefill { get; }
}

/// <summary>The analytics events the screens send.</summary>
public interface IScreenAnalytics
{
    /// <summary>"lives_refill".</summary>
    void LivesRefillEvent(string levelName);
}

/// <summary>Finds the services above in the loaded scenes; asked at events, not every frame.</summary>
public static class ScreenLinks
{
    public static IPlayedLevel? Level => GameObject.FindObjectOfType<IPlayedLevel>();
    public static IHubButtons? Hub => GameObject.FindObjectOfType<IHubButtons>();
    public static IScreenAudio Audio => GameObject.FindObjectOfType<IScreenAudio>() ?? StoredAudioSwitches.Instance;
    public static IScreenAds? Ads => GameObject.FindObjectOfType<IScreenAds>();
    public static IScreenAnalytics Analytics => GameObject.FindObjectOfType<IScreenAnalytics>() ?? LoggedScreenAnalytics.Instance;

    /// <summary>Until the audio manager exists the switches are only stored in the game data (a volume under 0.5 counts as muted).</summary>
    private sealed class StoredAudioSwitches : IScreenAudio
    {
        public static readonly StoredAudioSwitches Instance = new();

        public bool IsMusicMuted => GameData.Instance is { } data && data.AudioVolumeMusic < 0.5f;
        public bool IsSoundMuted => GameData.Instance is { } data && data.AudioVolumeSoundEffects < 0.5f;

        public void MuteMusic(bool mute)
        {
            if (GameData.Instance is { } data) data.AudioVolumeMusic = mute ? 0f : 1f;
        }

        public void MuteSFX(bool mute)
        {
            if (GameData.Instance is { } data) data.AudioVolumeSoundEffects = mute ? 0f : 1f;
        }

        public float MusicVolumeOverrideHub { get; set; } = 1f;
        public float MusicVolumeOverridePause { get; set; } = 1f;
        public float SoundVolumeOverridePause { get; set; } = 1f;
        public float SoundVolumeOverrideResult { get; set; } = 1f;
    }

    /// <summary>Analytics until the service exists: each event becomes a log line.</summary>
    private sealed class LoggedScreenAnalytics : IScreenAnalytics
    {
        public static readonly LoggedScreenAnalytics Instance = new();

        public void LivesRefillEvent(string levelName) => Log.Info($"Analytics: lives_refill (level_name {levelName})");
    }
}
