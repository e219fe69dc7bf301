using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Engine.UI;
using Zubo.Game.Autoplay;
using Zubo.Game.Save;
using Zubo.Game.Tests.Hub;
using Zubo.Game.Tests.Support;
using Zubo.Game.Tests.UI;
using Zubo.Game.UI;

namespace Zubo.Game.Tests.Levels;

/// <summary>
/// A level plays the same whichever way it is entered: the taps the autoplay found on a level
/// started on its own replay, after a while in the hub or another level, to the same finish.
/// </summary>
public class LevelEntryTests
{
    private const string FirstLevel = "Scenes/World1 Jungle/1 First Flight";
    private const string SpinningBarrels = "Scenes/World1 Jungle/2 Spinning Barrels";

    private static readonly Lazy<ContentLibrary> Content = new(() => ContentLibrary.Open(GameRun.ContentRoot));

    private static readonly Lazy<AutoplayResult> FirstLevelRun = new(() => new LevelAutoplay(Content.Value, FirstLevel).Run());

    /// <summary>1-2 as the autoplay plays it, started on its own: the found plan, and what its replay did and drew.</summary>
    private static readonly Lazy<(AutoplayResult found, Played played)> SpinningBarrelsRun = new(() =>
    {
        var found = new LevelAutoplay(Content.Value, SpinningBarrels).Run();
        using var replay = LevelSimulation.Start(Content.Value, SpinningBarrels, seed: GameRun.Seed);
        return (found, Played.Of(replay, replay.Play(found.Plan)));
    });

    /// <summary>How a replay went: the presses (when, where, how the ape left), what it took, and the next number the random source gives.</summary>
    private sealed record Played(SimulationStop Stop, bool ReachedEnd, IReadOnlyList<AutoplayPress> Presses, int Bananas, int Coins, float NextDraw)
    {
        public static Played Of(LevelSimulation simulation, SimulationStop stop)
        {
            bool end = stop == SimulationStop.Finished && simulation.PlayToLevelEnd();
            return new Played(stop, end, simulation.Presses.ToArray(), simulation.Bananas, simulation.Coins, Rng.Value);
        }
    }

    public enum Way { Map, Cannon, ResultNext }

    [Theory]
    [InlineData(Way.Map)]
    [InlineData(Way.Cannon)]
    [InlineData(Way.ResultNext)]
    public void The_autoplay_run_of_1_2_plays_the_same_entered_from_the_hub_or_the_result(Way way)
    {
        // The searches boot games of their own: they run before this test's game is up.
        var (found, alone) = SpinningBarrelsRun.Value;
        var first = way == Way.ResultNext ? FirstLevelRun.Value : null;
        Assert.True(found.Finished, "the autoplay found no run of 1-2");
        Assert.Equal((SimulationStop.Finished, true), (alone.Stop, alone.ReachedEnd));

        // A returning player who finished 1-1 and spends a while in the hub (drawing from the
        // random source, running the clocks) before going on; the run's seed is the same.
        using var hub = new HubRun(HubRun.SavedGame(GameData.GameFlowState.TutorialCompleted, data => data.GetLevelData(0).SetLevelCompleted()));
        Assert.True(hub.StepUntil(() => hub.Hub.IsInteractable, 4f));
        hub.Seconds(3.3f);
        switch (way)
        {
            case Way.Map:
                PlayFromMap(hub, levelId: 1);
                break;
            case Way.Cannon:
                hub.TapThing(hub.Hub.transforms.cannon!.GameObject);
                break;
            case Way.ResultNext:
                PlayFromMap(hub, levelId: 0);
                using (var level = LevelSimulation.Attach(hub.Host, FirstLevel))
                {
                    Assert.Equal(SimulationStop.Finished, level.Play(first!.Plan));
                    Assert.True(level.PlayToLevelEnd());
                }
                var result = UIManager.ResultScreen!;
                var buttons = UITestBed.Find<CanvasGroup>(result, "Pages/Buttons Page/Buttons");
                Assert.True(hub.StepUntil(() => buttons.Interactable, 20f), "the result's buttons did not come");
                hub.TapElement(UITestBed.Find<Button>(result, "Pages/Buttons Page/Buttons/Next"));
                break;
        }

        using var simulation = LevelSimulation.Attach(hub.Host, SpinningBarrels);
        var entered = Played.Of(simulation, simulation.Play(found.Plan));

        Assert.Equal((SimulationStop.Finished, true), (entered.Stop, entered.ReachedEnd));
        // The same run to the step: every press in the same barrel at the same time of the level's
        // clock, the ape leaving the same way, the same bananas, coins and random draws.
        Assert.Equal(alone.Presses, entered.Presses);
        Assert.Equal((alone.Bananas, alone.Coins, alone.NextDraw), (entered.Bananas, entered.Coins, entered.NextDraw));
    }

    /// <summary>Opens the hub's map and plays the level from its popup.</summary>
    private static void PlayFromMap(HubRun hub, int levelId)
    {
        hub.Hub.ButtonMap();
        var map = UIManager.MapScreen!;
        Assert.True(hub.StepUntil(() => !map.IsTransitioning, 2f));
        hub.TapElement(map.uiMapButtons[levelId]);
        Assert.True(hub.StepUntil(() => map.IsPopupVisible && !map.IsPopupTransitioning, 2f));
        hub.TapElement(map.popupWindow.playButton!);
    }
}
