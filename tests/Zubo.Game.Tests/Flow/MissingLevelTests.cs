using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Flow;
using Zubo.Game.Hub;
using Zubo.Game.Localization;
using Zubo.Game.Save;
using Zubo.Game.Tests.Hub;
using Zubo.Game.Tests.Support;
using Zubo.Game.Tests.UI;
using Zubo.Game.Tests.UI.Screens;
using Zubo.Game.UI;
using Stage = Zubo.Game.Save.GameData.GameFlowState;

namespace Zubo.Game.Tests.Flow;

/// <summary>
/// Every way into a level, in the real game, when the level it leads to did not ship: the player is
/// told so and stays where they are. The second level (and every bonus run) is taken out of the
/// build for the purpose.
/// </summary>
public class MissingLevelTests
{
    private const string SecondLevel = "Scenes/World1 Jungle/2 Spinning Barrels";

    public enum Way { HubCannon, MapPlayButton, BoarInvitation, ResultNextButton }

    private static void UnshipSecondLevelAndBonusRuns(GameHost host) =>
        BuildEdits.Unship(host, p => p == SecondLevel || p.StartsWith("Scenes/Bonus/", StringComparison.Ordinal));

    /// <summary>Where the player stands when they take the way in: the run, its content scene, what should still hold afterwards.</summary>
    private sealed record Situation(GameRun Run, string Scene, Action<Component> Tap, Action<float> Seconds, Action StaysPut, IDisposable Owner) : IDisposable
    {
        public void Dispose() => Owner.Dispose();
    }

    [Theory]
    [InlineData(Way.HubCannon)]
    [InlineData(Way.MapPlayButton)]
    [InlineData(Way.BoarInvitation)]
    [InlineData(Way.ResultNextButton)]
    public void A_way_into_a_level_that_did_not_ship_shows_a_notice_and_the_player_stays_where_they_are(Way way)
    {
        using var at = way == Way.ResultNextButton ? OnTheResultScreenOfTheFirstLevel() : InTheHub(way);
        at.Seconds(2f);

        var popup = UIManager.PopupScreen!;
        Assert.True(popup.IsVisible, "no notice was shown");
        Assert.Equal(LocalizationKeys.LEVEL_NOT_AVAILABLE.Text(), UITestBed.Find<Text>(popup, "Panel/Body").Value);
        Assert.False(GameManager.IsLoadingLevel);
        Assert.NotNull(at.Run.Host.Scenes.GetSceneByPath(at.Scene));
        Assert.Null(at.Run.Host.Scenes.GetSceneByPath(SecondLevel));
        at.StaysPut();

        // The notice's button closes it, and the player carries on from there.
        at.Tap(UITestBed.Find<Button>(popup, "Panel/Buttons/Accept"));
        at.Seconds(1f);
        Assert.False(popup.IsVisible);
        at.StaysPut();
    }

    private static Situation InTheHub(Way way)
    {
        // A returning player who finished the first level (and, for the boar, the boss).
        var saved = HubRun.SavedGame(Stage.TutorialCompleted, data =>
        {
            data.GetLevelData(0).SetLevelCompleted();
            if (way == Way.BoarInvitation) data.GetLevelData(GameData.BOSS_LEVEL_ID).SetLevelCompleted();
        });
        var hub = new HubRun(saved);
        Assert.True(hub.StepUntil(() => hub.Hub.IsInteractable, 4f), "the hub did not settle");
        Action staysPut;
        switch (way)
        {
            case Way.HubCannon:
                UnshipSecondLevelAndBonusRuns(hub.Host);
                hub.TapThing(hub.Hub.transforms.cannon!.GameObject);
                staysPut = () =>
                {
                    Assert.Equal(HubManager.Hubstate.None, hub.Hub.CurrentState);
                    Assert.Equal(PlayerHub.PlayerState.Idle, hub.Hub.playerHub!.playerState);
                    Assert.False(UIManager.ContinueGame!.IsVisible);
                };
                break;
            case Way.MapPlayButton:
                // The map offers the second level while it ships; it is gone by the time play is pressed.
                hub.Hub.ButtonMap();
                var map = UIManager.MapScreen!;
                hub.Seconds(1.5f);
                map.ButtonMap(1);
                hub.Seconds(1.5f);
                UnshipSecondLevelAndBonusRuns(hub.Host);
                hub.TapElement(map.popupWindow.playButton!);
                staysPut = () =>
                {
                    Assert.True(map.IsVisible);
                    Assert.True(map.IsPopupVisible);
                };
                break;
            case Way.BoarInvitation:
                UnshipSecondLevelAndBonusRuns(hub.Host);
                hub.TapThing(hub.Hub.Boar!.GetComponentInChildren<ColliderPointerClickEvent>()!.GameObject);
                var invitation = UIManager.GetDialog<UIPetBonusPlay>()!;
                hub.Seconds(1.5f);
                hub.TapElement(UITestBed.Find<Button>(invitation, "Panel/Play"));
                staysPut = () =>
                {
                    Assert.True(invitation.IsVisible);
                    Assert.True(hub.Data.TimeLastPetBonusPlay.IsNever, "the day's boar run was used up");
                };
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(way));
        }
        return new Situation(hub.Run, GameManager.HubScenePath, hub.TapElement, hub.Seconds, staysPut, hub);
    }

    private static Situation OnTheResultScreenOfTheFirstLevel()
    {
        var run = new ScreenRun();
        UnshipSecondLevelAndBonusRuns(run.Host);
        run.EnterLevel(0);
        var result = UIManager.ResultScreen!;
        result.Show(false);
        var buttons = UITestBed.Find<CanvasGroup>(result, "Pages/Buttons Page/Buttons");
        run.Seconds(14f);   // the pages of the first level's result, down to the buttons
        run.Tap(UITestBed.Find<Button>(result, "Pages/Buttons Page/Buttons/Next"));
        return new Situation(run.Run, GameRun.SampleScene, run.Tap, run.Seconds, () =>
        {
            Assert.True(result.IsVisible);
            Assert.True(buttons.Interactable);
        }, run);
    }

    [Theory]
    [InlineData("level 0", true)]
    [InlineData("level 1", false)]                    // in the catalogue, not in the build
    [InlineData("level 99", false)]                   // not in the catalogue at all
    [InlineData("scene " + SecondLevel, false)]
    [InlineData("scene " + GameData.BOSS_INTRO_SCENEPATH, false)]
    [InlineData("bonus", false)]                      // no bonus run ships
    public void The_game_manager_loads_only_scenes_of_the_build_and_otherwise_tells_the_player(string call, bool loads)
    {
        using var run = new ScreenRun();
        UnshipSecondLevelAndBonusRuns(run.Host);
        var game = run.Game;
        using var log = Log.Capture();

        bool started = call switch
        {
            "bonus" => game.LoadBonusLevel(),
            _ when call.StartsWith("level ", StringComparison.Ordinal) => game.LoadLevel(int.Parse(call[6..], System.Globalization.CultureInfo.InvariantCulture)),
            _ => game.LoadLevel(call[6..]),
        };
        run.Seconds(1f);

        Assert.Equal(loads, started);
        Assert.Equal(!loads, UIManager.PopupScreen!.IsVisible);
        Assert.Equal(!loads, log.ContainsText("is not in the build; it is not loaded"));
        if (loads) Assert.Equal(0, game.CurrentLevelIndex);
        else Assert.NotNull(run.Host.Scenes.GetSceneByPath(GameRun.SampleScene));
    }
}
