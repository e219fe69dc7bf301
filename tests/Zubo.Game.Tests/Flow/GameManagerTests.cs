/*
 * Drives GameManager through whole runs of the game: start-up, level loads, pausing, the next
 * level index and the quality choice. Begin starts a GameRun, and StepUntilLoaded steps it until
 * the given scene is in, since loading takes frames. Two runs that share one preference store
 * stand for quitting and starting the game again. The quality rules that need no game, memory to
 * level and frame time to render scale, are tested on their own.
 */
using Zubo.Engine.Rendering;
using Zubo.Game.Save;
using Zubo.Engine;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Tests.Support;

namespace Zubo.Game.Tests.Flow;

public class GameManagerTests
{
    [Fact]
    public void A_normal_start_brings_up_the_game_scene_and_loads_the_hub_once_data_is_ready()
    {
        using var run = new GameRun();
        using var log = Log.Capture();
        int starts = 0, ends = 0;
        // The delegates are kept in variables because RemoveListener below needs the same
        // instances that were added.
        Action onStart = () => starts++, onEnd = () => ends++;
        Signals.Get<Signal_GameLoadStart>().AddListener(onStart);
        Signals.Get<Signal_GameLoadEnd>().AddListener(onEnd);
        // Signals are reached through a static class, so the listeners must come off even when an
        // assertion fails, or they would go on counting in later tests.
        try
        {
            run.Begin();
            run.StepUntilLoaded(GameManager.HubScenePath);
            Assert.Null(run.Host.Scenes.GetSceneByName("Init"));
            Assert.Equal(GameManager.HubScenePath, run.Host.Scenes.ActiveScene!.Path);
            Assert.Equal((1, 1), (starts, ends));
            Assert.Contains(log.Entries, e => e.Message.StartsWith("Loaded scene _StartHub in ", StringComparison.Ordinal));
            // The hub is not a level: it leaves the level index at -1 and the level without a name
            // of its own.
            Assert.Equal(-1, run.GameManager.CurrentLevelIndex);
            Assert.Equal("unknown", run.GameManager.CurrentLevelName);
        }
        finally
        {
            Signals.Get<Signal_GameLoadStart>().RemoveListener(onStart);
            Signals.Get<Signal_GameLoadEnd>().RemoveListener(onEnd);
        }
    }

    [Fact]
    public void Starting_in_a_content_scene_adds_the_game_scene_and_does_not_load_the_hub()
    {
        using var run = new GameRun().Begin("Scenes/Sample");
        // Thirty frames give an unwanted hub load the time to show itself before the scenes are
        // checked.
        run.Host.StepFrames(30);
        Assert.NotNull(run.Host.Scenes.GetSceneByPath("Scenes/Sample"));
        Assert.Null(run.Host.Scenes.GetSceneByPath(GameManager.HubScenePath));
        Assert.False(SceneAutoLoader.LoadedScene);
    }

    [Fact]
    public void Loading_a_level_replaces_the_content_scene_and_records_it()
    {
        using var run = new GameRun().Begin();
        run.StepUntilLoaded(GameManager.HubScenePath);
        var gm = run.GameManager;
        gm.LoadLevel("Scenes/Sample");
        gm.LoadLevel(GameManager.HubScenePath); // dropped: a load is running
        run.StepUntilLoaded("Scenes/Sample");
        Assert.Null(run.Host.Scenes.GetSceneByPath(GameManager.HubScenePath));
        // The Game scene stays through the load and only the content scene is exchanged, so
        // exactly these two remain.
        Assert.Equal(new[] { "Game", "Sample" }, run.Host.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Pausing_twice_loses_the_state_before_the_first_pause_and_the_hub_stays_the_hub()
    {
        using var run = new GameRun().Begin();
        run.StepUntilLoaded(GameManager.HubScenePath);
        var gm = run.GameManager;
        gm.SetGameState(GameState.Hub);
        gm.SetGamePaused(true);
        // While paused the game state is no longer Hub, so IsGameInHub has to take the state from
        // before the pause into account.
        Assert.True(GameManager.IsGameInHub);
        Assert.Equal(0f, run.Host.Time.TimeScale);
        gm.SetGamePaused(false);
        Assert.Equal(GameState.Hub, gm.GetGameState());
        Assert.Equal(1f, run.Host.Time.TimeScale);

        gm.SetGameState(GameState.Playing);
        gm.SetGamePaused(true);
        // The second pause records Paused as the state to return to, replacing Playing, so the
        // single unpause that follows ends in Paused.
        gm.SetGamePaused(true);
        gm.SetGamePaused(false);
        Assert.Equal(GameState.Paused, gm.GetGameState());
    }

    [Fact]
    public void Next_level_index_runs_from_zero_in_the_hub_to_minus_one_after_the_last_level()
    {
        using var run = new GameRun().Begin();
        var gm = run.GameManager;
        // In the hub the index is -1, and one more is 0, the first level. After the last level the
        // answer is -1 again rather than an index past the end.
        Assert.Equal(0, gm.NextLevelIndex);
        gm.CurrentLevelIndex = 7;
        Assert.Equal(8, gm.NextLevelIndex);
        gm.CurrentLevelIndex = GameManager.WorldData!.NumLevels - 1;
        Assert.Equal(-1, gm.NextLevelIndex);
    }

    [Fact]
    public void Start_up_applies_the_stored_quality_choice_and_a_change_is_saved_and_announced()
    {
        // Only this store passes from the first run to the second. The first is disposed before
        // the second begins, so the level found there must have been saved.
        var local = new MemoryPreferenceStore();
        using (var first = new GameRun(local).Begin())
        {
            first.StepUntilLoaded(GameManager.HubScenePath);
            int announced = 0;
            Action onChange = () => announced++;
            Signals.Get<Signal_GameQualityLevelChanged>().AddListener(onChange);
            first.GameManager.SetQualityLevel(1, force: false);
            // Without force, setting the level already in use does nothing, so the signal is
            // announced once for the two calls.
            first.GameManager.SetQualityLevel(1, force: false);
            Signals.Get<Signal_GameQualityLevelChanged>().RemoveListener(onChange);
            Assert.Equal(1, announced);
            Assert.False(GameManager.ShouldApplyPostFX);
        }
        using var second = new GameRun(local).Begin();
        second.StepUntilLoaded(GameManager.HubScenePath);
        Assert.Equal(1, RenderWorld.Of(second.Host).Quality.Level);
        Assert.Equal(1, GameData.Instance!.QualityLevel);
    }

    /// <summary>
    /// Each limit belongs to the lower level: 6144 MB still gives 3, and one megabyte more gives 4.
    /// </summary>
    [Theory]
    [InlineData(512, 0)]
    [InlineData(1024, 0)]
    [InlineData(2048, 1)]
    [InlineData(4096, 2)]
    [InlineData(6144, 3)]
    [InlineData(6145, 4)]
    public void Quality_follows_memory_until_the_player_chooses(long megabytes, int level) =>
        Assert.Equal(level, GameManager.QualityLevelForMemory(megabytes));

    [Theory]
    [InlineData(40.0, 0.5f)]
    [InlineData(20.0, 0.8f)]
    [InlineData(16.0, 1.0f)]
    public void Render_scale_drops_at_once_for_slow_frames(double meanMs, float scale)
    {
        // NextScale keeps a smoothed frame time between calls, so each row needs a fresh manager.
        // Its first measurement is taken whole, which is why a single slow frame already lowers
        // the scale.
        var quality = new GameObject("q").AddComponent<QualityManager>();
        Assert.Equal(scale, quality.NextScale(meanMs));
    }

    [Fact]
    public void Render_scale_recovers_slowly_after_a_slow_frame()
    {
        var quality = new GameObject("q").AddComponent<QualityManager>();
        Assert.Equal(0.5f, quality.NextScale(40));
        // Half a percent of each new measurement: after one fast frame the smoothed time is still ~39.9 ms.
        Assert.Equal(0.5f, quality.NextScale(10));
        float scale = 0;
        // Each call closes 0.5 percent of the gap to 10 ms. After 2000 more calls the 30 ms gap
        // has shrunk to about 0.001 ms, so the scale is back at full.
        for (int i = 0; i < 2000; i++) scale = quality.NextScale(10);
        Assert.Equal(1f, scale);
    }
}
