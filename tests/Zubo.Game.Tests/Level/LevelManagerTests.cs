/*
 * Tests the level manager: culling of distant level objects, the opening shot, retries and full
 * restarts, finishing, and the analytics events sent on the way. The culling tests use a bare
 * GameHost with only level objects and a manager; the start and finish tests play levels in a
 * LevelTestBed; the analytics tests load a real scene through GameManager. In the hand-built
 * levels the objects must exist before the manager, which gathers them when it wakes.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Game.Ape;
using Zubo.Game.Flow;
using Zubo.Game.Level;
using Zubo.Game.Save;
using Zubo.Game.UI;

namespace Zubo.Game.Tests.Levels;

public class LevelCullingTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly Scene _scene;
    private readonly List<LevelObject> _objects = new();
    private readonly LevelManager _manager;

    public LevelCullingTests()
    {
        _scene = _host.Scenes.CreateScene("Culling");
        // Thirteen level objects far outside the culling box (which stays at the origin without a camera).
        for (int i = 0; i < 13; i++)
        {
            var go = _scene.CreateObject($"Object {i}");
            go.Transform.Position = new Vector3(1000f + i, 0f, 0f);
            _objects.Add(go.AddComponent<LevelObject>());
        }
        // Added last, so that its lists contain the thirteen objects.
        _manager = _scene.CreateObject("Level Manager").AddComponent<LevelManager>();
    }

    public void Dispose() => _host.Dispose();

    private int[] Inactive() => Enumerable.Range(0, 13).Where(i => !_objects[i].GameObject.ActiveSelf).ToArray();

    /// <summary>
    /// Pass k starts at index 12 - k and goes down in sixes: the first visits 11 and 5, the second
    /// 10 and 4, the fifth 7 and 1. The sixth takes 12, 6 and 0, so six frames cover everything
    /// once.
    /// </summary>
    [Fact]
    public void Each_pass_visits_every_sixth_object_from_the_end()
    {
        _host.StepFrames(1);
        Assert.Equal(1, _manager.CullingUpdateCounter);
        Assert.Equal(new[] { 5, 11 }, Inactive());

        _host.StepFrames(4);
        // After five passes only 12, 6 and 0 are still waiting for their visit.
        Assert.Equal(13 - 3, Inactive().Length);
        _host.StepFrames(1);
        Assert.Equal(6, _manager.CullingUpdateCounter);
        Assert.All(_objects, o => Assert.False(o.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_sixth_pass_visits_the_last_object_and_each_sixth_below_it()
    {
        _host.StepFrames(5);
        Assert.Equal(new[] { 0, 6, 12 }, Enumerable.Range(0, 13).Where(i => _objects[i].GameObject.ActiveSelf).ToArray());
    }

    [Fact]
    public void An_object_coming_back_into_the_box_is_switched_on_again()
    {
        // One complete round, after which all thirteen objects are off.
        _host.StepFrames(6);
        // A height of 500 does not put it outside the box here. The next full round is sure to
        // visit it, whatever its index.
        _objects[11].Transform.Position = new Vector3(10f, 500f, 0f);
        _host.StepFrames(6);
        Assert.True(_objects[11].GameObject.ActiveSelf);
        Assert.False(_objects[10].GameObject.ActiveSelf);
    }

    [Fact]
    public void Switching_culling_off_brings_every_object_back()
    {
        _host.StepFrames(6);
        _manager.SetCulling(false);
        // No frame has run since the call, so SetCulling itself switches them on; the six frames
        // after it show that no pass switches them off again.
        Assert.All(_objects, o => Assert.True(o.GameObject.ActiveSelf));
        _host.StepFrames(6);
        Assert.All(_objects, o => Assert.True(o.GameObject.ActiveSelf));
        Assert.False(_manager.IsCulling);
    }

    [Fact]
    public void The_lists_hold_inactive_objects_and_only_those_that_may_be_culled()
    {
        var scene = _host.Scenes.CreateScene("Lists");
        var hidden = scene.CreateObject("Hidden");
        hidden.AddComponent<Pickup>();
        hidden.SetActive(false);
        scene.CreateObject("Hazard").AddComponent<NeverCulled>();
        var manager = scene.CreateObject("Level Manager").AddComponent<LevelManager>();
        // Read without stepping a frame. The count is 2 although the fixture's scene holds
        // thirteen more objects, so the manager gathers from its own scene only.
        Assert.Equal(2, manager.LevelObjects.Count);
        Assert.Single(manager.LevelObjectsToCull);
        Assert.IsType<Pickup>(manager.LevelObjectsToCull[0]);
    }

    private sealed class NeverCulled : LevelObject
    {
        public override bool ShouldCull() => false;
    }
}

public class LevelStartAndRestartTests : IDisposable
{
    private readonly LevelTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Both barrels point right at the same height, so a single tap carries the ape from the first
    /// into the second.
    /// </summary>
    private (Barrel first, Barrel second) TwoBarrels()
    {
        var first = _bed.Place<Barrel>("Barrel", "First", new Vector3(0, 5, 0), -90);
        var second = _bed.Place<Barrel>("Barrel", "Second", new Vector3(8, 5, 0), -90);
        return (first, second);
    }

    [Fact]
    public void The_opening_shot_flies_the_ape_into_the_start_barrel_unhurt_and_shows_the_hud()
    {
        var start = _bed.Place<Barrel>("Barrel", "Start", new Vector3(0, 5, 0), -90);
        var hud = UIManager.HudScreen!;
        // Hidden beforehand, so a HUD seen later must have been shown by the landing.
        hud.Hide(true);
        // A thorn bush on the way in: nothing hurts the ape while the level starts.
        _bed.Place("Thorns", "Thorns", new Vector3(-10, 15, 0));
        // Returns after one step, so the test can look at the level while the ape is still in
        // flight.
        _bed.Start(start, waitForLanding: false);
        Assert.True(_bed.Host.StepUntil(() => _bed.Level.LevelStarting, 60));
        Assert.False(hud.IsVisible);

        Assert.True(_bed.Host.StepUntil(() => _bed.Ape.IsInsideBarrel, 400), "the opening shot did not land");
        Assert.False(_bed.Level.LevelStarting);
        Assert.False(_bed.Ape.IsDead);
        Assert.Same(start, _bed.Ape.CurrentBarrel);
        Assert.True(hud.IsShowing, "the HUD is not shown with its transition");
        Assert.Equal(UIHud.LayoutStyleFlags.Level, hud.CurrentLayout);
        Assert.True(GameManager.IsGamePlaying);
        Assert.True(GameManager.Input!.Enabled);
        Assert.True(_bed.Camera.ShouldCameraFollow);
        Assert.Same(_bed.Ape.Transform, _bed.Camera.Target);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_back_key_pauses_only_while_the_hud_is_up(bool hudUp, bool pauses)
    {
        var (first, _) = TwoBarrels();
        _bed.Start(first);
        _bed.Step(60);   // the HUD's show transition is over
        // Only the HUD goes away; the level keeps running, so the two cases differ in nothing
        // else.
        if (!hudUp) UIManager.HudScreen!.Hide(true);

        _bed.Host.Input.PressBack();
        _bed.Step();

        Assert.Equal(pauses, UIManager.PauseScreen!.IsVisible);
    }

    /// <summary>
    /// Six bananas and two deaths are set before the reset: true keeps both, false sets both to 0.
    /// The ape returns to the same barrel either way, as its last barrel is also the start barrel.
    /// </summary>
    [Theory]
    [InlineData(true, 6, 2)]
    [InlineData(false, 0, 0)]
    public void A_retry_keeps_the_counters_and_a_full_restart_clears_them(bool fromLastBarrel, int bananas, int deaths)
    {
        var (first, _) = TwoBarrels();
        _bed.Start(first);
        _bed.Level.NumBananasCollectedInLevel = 6;
        _bed.Level.NumPlayerDiedInLevel = 2;

        _bed.Level.Reset(fromLastBarrel);

        Assert.Equal(bananas, _bed.Level.NumBananasCollectedInLevel);
        Assert.Equal(deaths, _bed.Level.NumPlayerDiedInLevel);
        Assert.Same(first, _bed.Ape.CurrentBarrel);
    }

    [Fact]
    public void A_death_is_counted_and_the_game_over_retry_puts_the_ape_back_in_its_last_barrel()
    {
        var (first, second) = TwoBarrels();
        // Stands beyond the second barrel and is 20 units tall, so the shot from there ends in it.
        _bed.Place("Kill Volume", "Pit", new Vector3(20, 5, 0)).Transform.LocalScale = new Vector3(2, 20, 4);
        _bed.Start(first);
        _bed.Tap();
        Assert.True(_bed.Host.StepUntil(() => _bed.Ape.CurrentBarrel == second, 100));
        _bed.Tap();
        Assert.True(_bed.Host.StepUntil(() => _bed.Ape.IsDead, 100));
        Assert.Equal(1, _bed.Level.NumPlayerDiedInLevel);

        Assert.True(_bed.Host.StepUntil(() => _bed.Ape.IsInsideBarrel, 400), "the ape did not respawn");
        Assert.Same(second, _bed.Ape.CurrentBarrel);
        // The respawn must neither clear the count nor add to it.
        Assert.Equal(1, _bed.Level.NumPlayerDiedInLevel);
    }

    [Fact]
    public void Objects_are_retried_from_the_last_to_the_first()
    {
        var order = new List<string>();
        // Created before Start, or the manager would not have them in its list.
        foreach (var name in new[] { "A", "B", "C" })
            _bed.Scene.CreateObject(name).AddComponent<OrderProbe>().Log = order;
        var (first, _) = TwoBarrels();
        _bed.Start(first);
        // Drops anything logged during the start, leaving only the reset under test.
        order.Clear();

        _bed.Level.Reset(true);
        // Joined to text now, because the next line empties the same list.
        var retried = string.Join(" ", order);
        order.Clear();
        _bed.Level.Reset(false);

        Assert.Equal("retry C retry B retry A", retried);
        // A full restart makes one pass from last to first and calls OnReset, then OnRetry, on
        // each object before moving to the next.
        Assert.Equal("reset C retry C reset B retry B reset A retry A", string.Join(" ", order));
    }

    private sealed class OrderProbe : LevelObject
    {
        /// <summary>
        /// Null until the test assigns it right after AddComponent; a reset arriving before that
        /// would throw.
        /// </summary>
        public List<string> Log = null!;
        public override void OnReset() => Log.Add("reset " + Name);
        public override void OnRetry() => Log.Add("retry " + Name);
    }
}

public class LevelFinishTests : IDisposable
{
    private readonly LevelTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_finish_in_the_same_step_as_the_start_reports_a_play_time_of_minus_one()
    {
        var start = _bed.Place<Barrel>("Barrel", "Start", new Vector3(0, 5, 0));
        _bed.Start(start);

        // No frame is stepped between the restart and the finish, so no play time has passed,
        // which is reported as -1 and not 0.
        _bed.Level.Reset(false);
        _bed.Level.OnLevelFinish();

        // Single also fails on a second level_ended event, so the restart must not have sent one.
        var ended = _bed.Analytics.Events.Single(e => e.Name == "level_ended");
        Assert.Equal(-1.0, ended.Parameters.Single(p => p.Name == "playtime").DoubleValue);
        Assert.Equal("completed", ended.Parameters.Single(p => p.Name == "reason").StringValue);
        Assert.Equal(-1.0, _bed.Level.PlayTime);
    }

    [Fact]
    public void Finishing_banks_the_bananas_marks_the_level_and_shows_the_result_screen()
    {
        var result = UIManager.ResultScreen!;
        var hud = UIManager.HudScreen!;
        var start = _bed.Place<Barrel>("Barrel", "Start", new Vector3(0, 5, 0));
        var finish = _bed.Place<Barrel>("Barrel Finish", "Finish", new Vector3(8, 5, 0), -90);
        // The start barrel points up while the finish lies to the right; homing takes the ape
        // there.
        start._homingTarget = finish.Transform;
        _bed.Start(start);
        var data = GameData.Instance!;
        // The total is compared with this value, so the test does not rely on the player starting
        // with no bananas.
        int before = data.NumBananas;
        _bed.Level.NumBananasCollectedInLevel = 12;
        _bed.Step(50);

        _bed.Tap();
        Assert.True(_bed.Host.StepUntil(() => result.IsVisible, 200), "the level did not finish");

        Assert.True(_bed.Ape.IsFinished);
        Assert.Equal(before + 12, data.NumBananas);
        // The HUD may still be visible here, but only while its transition is running.
        Assert.False(hud.IsVisible && !hud.IsTransitioning, "the HUD stays up over the result screen");
        Assert.InRange(_bed.Level.PlayTime, 2.0, 6.0);
    }

}

public class LevelAnalyticsTests : IDisposable
{
    private const string FirstLevel = "Scenes/World1 Jungle/1 First Flight";
    private readonly Support.GameRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The numbered event carries id + 1, so id 9 sends level_start_10 and id 10 sends none.
    /// </summary>
    [Theory]
    [InlineData(0, "level_start_1")]
    [InlineData(9, "level_start_10")]
    [InlineData(10, null)]
    public void Levels_up_to_id_9_also_send_a_numbered_start(int id, string? numbered)
    {
        _run.BeginWithoutHub();
        var catalogue = new WorldData { Name = "Test Levels" };
        catalogue._levels.Add(new LevelInfo { id = id, levelName = new Zubo.Game.Core.SceneField { sceneName = FirstLevel } });
        // Replaced before LoadLevel, so the scene is found under the id of this test case.
        _run.GameManager._worldData = catalogue;

        _run.GameManager.LoadLevel(FirstLevel);
        _run.StepUntilLoaded(FirstLevel);
        var events = _run.Analytics.Events;
        Assert.True(_run.Host.StepUntil(() => events.Any(e => e.Name == "level_started"), 50));

        var started = events.Single(e => e.Name == "level_started");
        // Integer division gives the world number, eight ids to a world: id 0 expects "1-1 First
        // Flight", ids 9 and 10 expect "2-1 First Flight".
        Assert.Equal($"{id / 8 + 1}-1 First Flight", started.Parameters.Single().StringValue);
        // The trailing underscore keeps level_started out of this filter.
        var numberedEvents = events.Where(e => e.Name.StartsWith("level_start_", StringComparison.Ordinal)).Select(e => e.Name);
        Assert.Equal(numbered == null ? Array.Empty<string>() : new[] { numbered }, numberedEvents);
    }
}
