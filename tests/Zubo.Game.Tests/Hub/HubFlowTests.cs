/*
 * Plays the hub's scenes in the real game and checks the hub state, the saved flow stage, the
 * camera target and which things take a tap. Tests that run the game build a HubRun, either on an
 * empty store or on one that SavedGame filled in an earlier run, then alternate taps with
 * StepUntil, whose limits are game seconds cut into 0.02 s frames. Hub, interface and save data
 * are reached through static instances, so the earlier run is disposed before the next begins. One
 * theory skips the game and asks HubManager.FirstState directly.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Game.Flow;
using Zubo.Game.Hub;
using Zubo.Game.Localization;
using Zubo.Game.Save;
using Zubo.Game.Tests.UI;
using Zubo.Game.UI;
using Stage = Zubo.Game.Save.GameData.GameFlowState;
using State = Zubo.Game.Hub.HubManager.Hubstate;

namespace Zubo.Game.Tests.Hub;

/// <summary>The hub's scenes for each stage of the first-time experience, in the real game.</summary>
public class HubFlowTests
{
    private const string FirstLevel = "Scenes/World1 Jungle/1 First Flight";

    /// <summary>
    /// Read from the screen size at each call. It serves the taps that only have to dismiss a hint
    /// and need not hit any particular thing.
    /// </summary>
    private static Vector2 MiddleOfScreen(HubRun hub) => new(hub.Host.Screen.Width / 2f, hub.Host.Screen.Height / 2f);

    /// <summary>
    /// Follows one fresh game from the splash to level 0 and back. Each step relies on the state
    /// the step before it left, so the waits and taps cannot be reordered.
    /// </summary>
    [Fact]
    public void A_new_game_asks_the_age_eats_the_last_banana_and_its_cannon_loads_level_0_then_the_hub_welcomes_the_ape_back()
    {
        // Without this argument the HubRun constructor would tap the press-start page away, and
        // the splash state checked next would already be over.
        using var hub = new HubRun(pressStart: false);
        Assert.Equal(State.SplashIntro, hub.Hub.CurrentState);
        Assert.Empty(hub.EnabledButtons());
        Assert.False(hub.Hub.IsInteractable);
        Assert.True(hub.StepUntil(() => !UIManager.HudScreen!.IsVisible, 1f));

        hub.PressStart();
        hub.AnswerAge();
        Assert.True(hub.StepUntil(() => !UIManager.SplashScreen!.IsVisible, 2f));
        // AnswerAge only presses the accept button and never changes the number, so the default
        // age is what gets stored.
        Assert.Equal(GameData.PLAYER_AGE_DEFAULT, hub.Data.PlayerAge);
        Assert.False(hub.Data.TimeLastAskedPlayerAge.IsNever);
        Assert.True(hub.StepUntil(() => hub.Hub.IsInState(State.ZuboEatsLastBanana), 2f));
        Assert.Equal(Stage.FirstTimeStartGame, hub.Data.CurrentGameFlowState);

        // The ape eats its last banana; the hint waits for a tap.
        string eats = LocalizationKeys.TUTORIAL_ZUBO_EATS_LAST_BANANA.Text();
        // The same bubble carries all the hints, so visibility alone proves nothing: the text has
        // to match too. The 15 s limit is 750 frames.
        Assert.True(hub.StepUntil(() => hub.Bubble.IsVisible && hub.BubbleText == eats, 15f), "the last-banana hint did not show");
        Assert.True(hub.Hub.IsZoomedOnTarget(HubCameraTargetId.ZuboIntroCloseup));
        Assert.All(hub.Hub.playerHub!.misc.bananaProps, banana => Assert.False(banana.ActiveSelf));
        hub.Tap(MiddleOfScreen(hub));

        // Then the cannon is the way on, and the only thing that takes a tap.
        string tapBarrel = LocalizationKeys.TUTORIAL_TAP_BARREL.Text();
        Assert.True(hub.StepUntil(() => hub.Bubble.IsVisible && hub.BubbleText == tapBarrel, 5f), "the cannon hint did not show");
        Assert.Equal(["Cannon"], hub.EnabledButtons());
        Assert.True(hub.StepUntil(() => hub.Hub.IsZoomedOnTarget(HubCameraTargetId.Cannon), 2f));

        // TapThing projects the collider's centre through the main camera at the moment of the
        // tap, which is why the zoom on the cannon is awaited first.
        hub.TapThing(hub.Hub.transforms.cannon!.GameObject);
        Assert.Equal(State.ContinueCannon, hub.Hub.CurrentState);
        // The stage stayed at FirstTimeStartGame through the banana scene and the hints; it is the
        // cannon tap that completes it.
        Assert.Equal(Stage.FirstTimeStartGameCompleted, hub.Data.CurrentGameFlowState);

        // The ape runs to the cannon and is shot into the next level: level 0 of a fresh game.
        var ape = hub.Hub.playerHub!;
        // InsideBarrel and Shoot are passing states. Each wait begins where the last one stopped,
        // so they must be listed in the order the ape goes through them.
        Assert.True(hub.StepUntil(() => ape.playerState == PlayerHub.PlayerState.InsideBarrel, 5f));
        Assert.True(hub.StepUntil(() => ape.playerState == PlayerHub.PlayerState.Shoot, 3f));
        Assert.True(hub.StepUntil(() => GameManager.IsLoadingLevel, 5f), "no level load started");
        hub.Run.StepUntilLoaded(FirstLevel, 300);
        Assert.Equal(0, hub.Run.GameManager.CurrentLevelIndex);
        Assert.Equal(0, hub.Data.LastPlayedLevelId);
        // A null scene shows that the hub was unloaded and not merely covered by the level.
        Assert.Null(hub.Host.Scenes.GetSceneByPath(GameManager.HubScenePath));
        Assert.True(hub.StepUntil(() => hub.Run.GameManager.GetGameState() == GameState.Playing, 5f), "the level did not start");
        // In its first barrel the ape is told how to fire.
        string tapToShoot = LocalizationKeys.TUTORIAL_TAP_TO_SHOOT.Text();
        Assert.True(hub.StepUntil(() => hub.Bubble.IsVisible && hub.BubbleText == tapToShoot, 5f), "the first level's hint did not show");

        // Back from the level (finished): the ape falls into its chair and the hub takes taps.
        hub.Data.GetLevelData(0).SetLevelCompleted();
        // Level 0 was marked completed in the data without being played. That is enough for the
        // sign to read 1_2 below.
        hub.Run.GameManager.LoadHub();
        hub.Run.StepUntilLoaded(GameManager.HubScenePath);
        hub.Frames(2);
        // The stage is FirstTimeStartGameCompleted and the player comes from a level, the pair for
        // which FirstState gives ZuboFalls; a cold start at the same stage would give SplashIntro.
        Assert.Equal(State.ZuboFalls, hub.Hub.CurrentState);
        Assert.True(hub.StepUntil(() => hub.Hub.IsInState(State.None), 4f));
        Assert.True(hub.Hub.IsInteractable);
        // EnabledButtons filters Hub.Buttons by Enabled, so equal counts mean that every button is
        // on.
        Assert.Equal(hub.Hub.Buttons.Count, hub.EnabledButtons().Count);
        Assert.True(UIManager.HudScreen!.IsVisible);
        Assert.Equal(UIHud.LayoutStyleFlags.Hub, UIManager.HudScreen.CurrentLayout);
        Assert.Equal(PlayerHub.PlayerState.Idle, hub.Hub.playerHub!.playerState);
        Assert.Equal("1_2", GameObject.FindObjectOfType<UIHubNextLevelSign>()!.titleText!.Value);
        Assert.Equal(GameState.Hub, hub.Run.GameManager.GetGameState());
    }

    /// <summary>
    /// Both inputs matter: FirstTimeStartGameCompleted leads to the splash on a cold start but to
    /// the falling ape after a level. A stage whose scene was begun but not completed, such as
    /// SecondTimeHub, gives that scene again, so an interrupted tour is not lost.
    /// </summary>
    [Theory]
    [InlineData(Stage.None, false, State.SplashIntro)]
    [InlineData(Stage.FirstTimeStartGame, true, State.SplashIntro)]
    [InlineData(Stage.FirstTimeStartGameCompleted, false, State.SplashIntro)]
    [InlineData(Stage.FirstTimeStartGameCompleted, true, State.ZuboFalls)]
    [InlineData(Stage.ReachedExpLevel3, true, State.Tutorial_SecondTimeInHub)]
    [InlineData(Stage.ReachedExpLevel3Completed, false, State.Tutorial_SecondTimeInHub)]
    [InlineData(Stage.SecondTimeHub, true, State.Tutorial_SecondTimeInHub)]
    [InlineData(Stage.SecondTimeHubCompleted, true, State.ZuboFalls)]
    [InlineData(Stage.FirstTimeHubAfterBoss, false, State.Tutorial_BoarBonus)]
    [InlineData(Stage.FirstTimeHubAfterBossCompleted, false, State.SplashIntro)]
    [InlineData(Stage.TutorialCompleted, true, State.ZuboFalls)]
    public void The_first_scene_follows_the_stage_of_the_first_time_experience(Stage flow, bool cameFromLevel, State expected) =>
        Assert.Equal(expected, HubManager.FirstState(flow, cameFromLevel));

    [Fact]
    public void A_returning_player_on_a_cold_start_sees_the_ape_fall_into_its_chair_and_the_hub_takes_taps()
    {
        var saved = HubRun.SavedGame(Stage.TutorialCompleted);
        using var hub = new HubRun(saved);
        Assert.True(hub.StepUntil(() => hub.Hub.IsInState(State.ZuboFalls), 1f));
        // SavedGame stored an age of 30, so the question must not come up again.
        Assert.False(UIManager.AgeInputScreen!.IsVisible);
        Assert.True(hub.Hub.playerHub!.Busy);
        Assert.True(hub.StepUntil(() => hub.Hub.IsInState(State.None), 3f));
        Assert.False(hub.Hub.playerHub.Busy);
        Assert.True(hub.Hub.IsInteractable);
    }

    [Fact]
    public void From_the_third_experience_level_a_tour_of_five_hints_ends_in_the_shop()
    {
        // The save holds the stage before the tour. Starting the hub moves it on to SecondTimeHub,
        // and only the end of the tour sets SecondTimeHubCompleted.
        var saved = HubRun.SavedGame(Stage.ReachedExpLevel3Completed);
        using var hub = new HubRun(saved);
        Assert.Equal(State.Tutorial_SecondTimeInHub, hub.Hub.CurrentState);
        Assert.Equal(Stage.SecondTimeHub, hub.Data.CurrentGameFlowState);
        var steps = new[]
        {
            LocalizationKeys.TUTORIAL_SECOND_TIME_HUB_A, LocalizationKeys.TUTORIAL_SECOND_TIME_HUB_B, LocalizationKeys.TUTORIAL_SECOND_TIME_HUB_C,
            LocalizationKeys.TUTORIAL_SECOND_TIME_HUB_D, LocalizationKeys.TUTORIAL_SECOND_TIME_HUB_E,
        };
        foreach (var step in steps)
        {
            string text = step.Text();
            // Waiting for the transition to end as well keeps the tap below from falling into the
            // bubble's own animation. The texts are awaited one after another, so a hint out of
            // order runs into the 6 s limit and is named in the message.
            Assert.True(hub.StepUntil(() => hub.Bubble.IsVisible && !hub.Bubble.IsTransitioning && hub.BubbleText == text, 6f), $"{step} did not show");
            Assert.Empty(hub.EnabledButtons());
            hub.Seconds(1.1f);
            hub.Tap(MiddleOfScreen(hub));
        }
        Assert.True(hub.StepUntil(() => hub.Hub.IsInState(State.None), 1f));
        Assert.Equal(Stage.SecondTimeHubCompleted, hub.Data.CurrentGameFlowState);
        Assert.Equal(hub.Hub.Buttons.Count, hub.EnabledButtons().Count);
        var shop = UIManager.ShopScreen!;
        Assert.True(shop.IsVisible);
        Assert.Same(shop.Main, shop.CurrentVisibleDialog);
        // The hub keeps the current target as an int, hence the cast.
        Assert.Equal((int)HubCameraTargetId.Shop, hub.Hub.CurrentCameraTargetId);
    }

    [Fact]
    public void After_the_boss_the_boar_moves_in_and_tapping_it_ends_its_introduction()
    {
        // SavedGame runs this callback before it sets the stage and saves, so the store holds both
        // the beaten boss level and SecondTimeHubCompleted. The next start turns that pair into
        // FirstTimeHubAfterBoss.
        var saved = HubRun.SavedGame(Stage.SecondTimeHubCompleted, data => data.GetLevelData(GameData.BOSS_LEVEL_ID).SetLevelCompleted());
        using var hub = new HubRun(saved);
        Assert.Equal(Stage.FirstTimeHubAfterBoss, hub.Data.CurrentGameFlowState);
        Assert.Equal(State.Tutorial_BoarBonus, hub.Hub.CurrentState);
        // Only the first two hints are tapped away in the middle of the screen. The third stays up
        // until the boar itself is tapped.
        foreach (var step in new[] { LocalizationKeys.TUTORIAL_BOAR_UNLOCK_A, LocalizationKeys.TUTORIAL_BOAR_UNLOCK_B })
        {
            string text = step.Text();
            Assert.True(hub.StepUntil(() => hub.Bubble.IsVisible && hub.BubbleText == text, 6f), $"{step} did not show");
            hub.Seconds(1.1f);
            hub.Tap(MiddleOfScreen(hub));
        }
        string last = LocalizationKeys.TUTORIAL_BOAR_UNLOCK_C.Text();
        Assert.True(hub.StepUntil(() => hub.Bubble.IsVisible && hub.BubbleText == last, 4f));
        Assert.True(hub.Hub.Boar!.IsVisible);
        Assert.Equal(["Pet"], hub.EnabledButtons());
        Assert.True(hub.StepUntil(() => hub.Hub.IsZoomedOnTarget(HubCameraTargetId.Boar), 2f));

        // The collider sits on the object that carries the click event, somewhere in the boar's
        // hierarchy, and TapThing throws when its target has no BoxCollider.
        hub.TapThing(hub.Hub.Boar.GetComponentInChildren<ColliderPointerClickEvent>()!.GameObject);
        Assert.Equal(State.None, hub.Hub.CurrentState);
        var invitation = UIManager.GetDialog<UIPetBonusPlay>()!;
        Assert.True(invitation.IsVisible);
        Assert.True(UITestBed.Find<Engine.UI.Button>(invitation, "Panel/Play").Interactable);
        Assert.Equal(Stage.FirstTimeHubAfterBossCompleted, hub.Data.CurrentGameFlowState);
        Assert.Equal((int)HubCameraTargetId.Boar, hub.Hub.CurrentCameraTargetId);
        Assert.Equal(hub.Hub.Buttons.Count, hub.EnabledButtons().Count);
    }

    [Fact]
    public void Backing_out_on_the_way_to_the_cannon_sits_the_ape_down_and_puts_the_barrel_back()
    {
        var saved = HubRun.SavedGame(Stage.TutorialCompleted);
        using var hub = new HubRun(saved, new DateTime(2024, 5, 1, 12, 0, 0));
        Assert.True(hub.StepUntil(() => hub.Hub.IsInteractable, 4f));
        var barrel = hub.Hub.transforms.barrel!;
        // Taken before the cannon is tapped, because the barrel turns once the ape is inside;
        // backing out must restore exactly this rotation.
        var rest = barrel.LocalRotation;

        hub.TapThing(hub.Hub.transforms.cannon!.GameObject);
        var question = UIManager.ContinueGame!;
        Assert.True(question.IsVisible);
        Assert.True(hub.StepUntil(() => hub.Hub.playerHub!.playerState == PlayerHub.PlayerState.InsideBarrel, 4f));
        // Fifteen frames or so give the barrel time to turn. Without the check that follows, the
        // later comparison with the rest rotation would also pass for a barrel that never moved.
        hub.Seconds(0.3f);
        Assert.NotEqual(rest, barrel.LocalRotation);

        hub.Host.Input.PressBack();
        // The back press is seen by the game when the next frame runs, and that single frame must
        // undo everything: question, state, barrel and ape.
        hub.Frames(1);
        Assert.True(question.IsHiding);
        Assert.Equal(State.None, hub.Hub.CurrentState);
        Assert.Equal(rest, barrel.LocalRotation);
        Assert.Equal(PlayerHub.PlayerState.Idle, hub.Hub.playerHub!.playerState);
        // Outlasts the time a shot would need to start a level load, so a shot still pending after
        // the back press would show up here.
        hub.Seconds(3f);
        Assert.False(GameManager.IsLoadingLevel);
        Assert.True(hub.Hub.IsInteractable);
    }

    [Fact]
    public void The_daily_present_appears_within_three_seconds_of_an_idle_hub_and_never_during_a_scene()
    {
        var saved = HubRun.SavedGame(Stage.TutorialCompleted, data => data.DailyRewardStreakDayIndex = 6);
        using var hub = new HubRun(saved);
        var present = hub.Hub.HubDailyPresent!;
        Assert.True(hub.StepUntil(() => hub.Hub.IsInState(State.None), 3f));
        Assert.False(present.IsPresentVisible);
        // The extra 0.1 s is five frames of slack on the three seconds, since the count starts at
        // the frame in which the hub was first seen idle.
        Assert.True(hub.StepUntil(() => present.IsPresentVisible, 3.1f));
        // With the streak index at 6 the present wears the last of its wrapping materials.
        Assert.Equal(present.materials[^1], present.CurrentWrapping);
    }
}
