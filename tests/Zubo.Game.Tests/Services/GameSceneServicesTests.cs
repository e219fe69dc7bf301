/*
 * Boots the whole game through GameRun, steps until the hub scene has loaded, then checks in one
 * pass what the persistent scene has set up: analytics, ad units, audio and the reminder that
 * follows the window focus. The checks share one run, and the recording notification service that
 * GameRun installs shows what was scheduled.
 */
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Game.Flow;
using Zubo.Game.Save;
using Zubo.Game.Services;
using Zubo.Game.Tests.Support;

namespace Zubo.Game.Tests.Services;

public class GameSceneServicesTests
{
    [Fact]
    public void The_persistent_scene_starts_analytics_the_ads_the_audio_and_the_reminder()
    {
        using var run = new GameRun().Begin();
        run.StepUntilLoaded(GameManager.HubScenePath);

        Assert.True(Analytics.IsInitialized);
        Assert.NotNull(AdSystem.instance?.adsManager);
        Assert.NotNull(AdSystem.instance.AdRewardVideoLivesRefill);
        Assert.NotNull(AdSystem.instance.AdRewardVideoDailyReward);

        var audio = AudioManager.Instance!;
        Assert.Equal("Mixer", audio.audioMixer!.Name);
        Assert.Same(audio.audioMixer, AudioSystem.Of(run.Host).Mixer);
        Assert.Equal("Normal", audio.audioMixer.CurrentSnapshot!.Name);
        Assert.Equal("LevelComplete", audio.LevelCompletedMusic!.Name);
        Assert.Equal(["SFX01"], audio.sfxSources.Select(s => s.Name));
        Assert.Single(audio.uiSfxSource);
        Assert.False(audio.muteMusic || audio.muteSFX);

        // The flag has to be in the game data before the focus goes, because the reminder is
        // scheduled at that moment and only when notifications are on.
        GameData.Instance!.AddFlag(GameData.Flags.NOTIFICATIONS_ENABLED);
        run.Host.Focus.Report(false, isPaused: false);
        var reminder = Assert.Single(run.Notifications.Scheduled);
        Assert.Equal(RemindNotifier.ReminderId, reminder.Id);
        Assert.Equal(("Zubo misses you!", "The barrels are loaded. Come back and play!"), (reminder.Title, reminder.Body));
        run.Host.Focus.Report(true, isPaused: false);
        Assert.Empty(run.Notifications.Scheduled);
    }
}
