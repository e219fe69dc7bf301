/*
 * Tests the result screen that follows a level: buttons or a tap to go on, the experience bar, the
 * unlock page, and the ways to the hub, the shop, the boss intro and the farewell. FinishLevel
 * writes a finished level into the game data and shows the screen last; the tests then step
 * seconds so that the timed sequence plays, and read elements by their path. Tests that watch how
 * a load begins listen to the load-start signal and remove their listener afterwards.
 */
using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Flow;
using Zubo.Game.Save;
using Zubo.Game.UI;
using FlowState = Zubo.Game.Save.GameData.GameFlowState;

namespace Zubo.Game.Tests.UI.Screens;

public class ResultScreenTests
{
    private static UIResult Result => UIManager.ResultScreen!;

    /// <summary>
    /// The rows work in pairs. Level 2 has buttons at TutorialCompleted but waits for a tap at
    /// ReachedExpLevel3 or when it is a bonus level; with the same flow state, level 31 waits for a
    /// tap and level 30 does not.
    /// </summary>
    [Theory]
    [InlineData(2, false, FlowState.TutorialCompleted, false)]
    [InlineData(2, false, FlowState.ReachedExpLevel3, true)]
    [InlineData(2, true, FlowState.TutorialCompleted, true)]
    [InlineData(31, false, FlowState.SecondTimeHubCompleted, true)]
    [InlineData(30, false, FlowState.SecondTimeHubCompleted, false)]
    [InlineData(-2, false, FlowState.TutorialCompleted, true)]   // the last level: no next one
    public void The_buttons_page_waits_for_a_tap_where_the_way_on_is_fixed(int levelId, bool bonus, FlowState flow, bool tapMode)
    {
        using var run = new ScreenRun();
        int last = GameManager.WorldData!.NumLevels - 1;
        // Attribute arguments must be constants, while the last index depends on the loaded world
        // data, so -2 marks it in the row and is swapped here.
        run.EnterLevel(levelId == -2 ? last : levelId, bonus);
        run.Data.ProgressGameFlow(flow);

        // Answered from the current level and the game data, so the result screen does not have to
        // be shown.
        Assert.Equal(tapMode, UIResultButtons.IsTapMode);
    }

    /// <summary>Level 1-3 finished in this run: completed, coins 0 and 2 new, 24 bananas, from 740 experience (level 4).</summary>
    private static FakeLevel FinishLevel(ScreenRun run, int bananas = 24, bool bonus = false)
    {
        var level = run.EnterLevel(2, bonus);
        run.Data.ProgressGameFlow(FlowState.TutorialCompleted);
        run.Data.AddExp(740);
        // Noted after the 740 are added, so the bar starts its first fill from there and not from
        // zero.
        level.InitialExpAmount = run.Data.ExpTotal;
        level.NumBananasCollectedInLevel = bananas;
        // The same index as the level entered above. Coins 0 and 2 are found and 1 is not, which
        // the page shows as full, empty, full.
        var data = run.Data.GetLevelData(2);
        data.SetLevelCompleted();
        data.SetCoinFound(0);
        data.SetCoinFound(2);
        Result.Show(false);
        return level;
    }

    [Fact]
    public void A_level_up_run_fills_the_bar_three_times_shows_the_hat_it_unlocked_and_leaves_the_buttons_to_the_player()
    {
        using var run = new ScreenRun();
        FinishLevel(run);
        // The bar keeps only its final value, so the steps in between are checked through the
        // lines it logs.
        using var log = Log.Capture();
        run.Seconds(14f);

        // Each fill starts where the one before ended: 740 + 20 = 760, + 35 = 795, + 35 = 830. The
        // gain of 90 lifts the rank from 4 to 5.
        Assert.True(log.Contains(LogLevel.Info, "UIExpProgress: from 740 to 760"));
        Assert.True(log.Contains(LogLevel.Info, "UIExpProgress: from 760 to 795"));
        Assert.True(log.Contains(LogLevel.Info, "UIExpProgress: from 795 to 830"));
        var bar = UITestBed.Find<UIExpProgress>(Result, "Pages/Experience Page/Bottom/Experience");
        Assert.Equal("5", bar.RankText);
        Assert.Equal(830f, bar.Value);
        Assert.Equal("24", UITestBed.Find<Text>(Result, "Pages/Experience Page/Top/Bananas").Value);
        Assert.Equal(["UI Coin", "UI Coin Empty", "UI Coin"],
            Enumerable.Range(0, 3).Select(i => UITestBed.Find<Image>(Result, $"Pages/Experience Page/Top/Coins/Coin {i}").Sprite!.Name));

        Assert.True(Result.ShowingExtraPanel);
        Assert.False(UITestBed.Find<UIResultEXP>(Result, "Pages/Experience Page").IsExpanded);
        Assert.Equal("New hat in the shop!", UITestBed.Find<Text>(Result, "Pages/Unlock Page/Header").Value);
        Assert.Equal("Cowboy", UITestBed.Find<Text>(Result, "Pages/Unlock Page/Item Name").Value);
        var buttons = UITestBed.Find<CanvasGroup>(Result, "Pages/Buttons Page/Buttons");
        // Level 2 at TutorialCompleted is not in tap mode, so the buttons take input and the tap
        // hint stays off.
        Assert.True(buttons.Interactable);
        Assert.False(UITestBed.Find<Text>(Result, "Pages/Buttons Page/Tap To Continue").Enabled);
        Assert.False(Result.BackgroundTexture == null);
        Assert.True(Result.Transform.Find("Backdrop")!.GameObject.GetComponent<Canvas>()!.Enabled);
    }

    [Fact]
    public void The_unlock_pages_shop_button_goes_home_where_the_shop_opens_on_the_hats_once_the_ape_has_landed()
    {
        using var run = new ScreenRun();
        FinishLevel(run);
        // The shop button sits on the unlock page, which comes out late in the sequence, so the
        // tap has to wait for it.
        run.Seconds(14f);
        run.Tap(UITestBed.Find<Button>(Result, "Pages/Unlock Page/Shop"));
        run.Run.StepUntilLoaded(GameManager.HubScenePath, 600);

        var shop = UIManager.ShopScreen!;
        // The hub scene is loaded but the shop must still hold back; it is then given up to 300
        // steps to open.
        Assert.False(shop.IsVisible);
        Assert.True(run.Host.StepUntil(() => shop.IsVisible, 300), "the shop did not open in the hub");
        Assert.Equal(Zubo.Game.Hub.HubManager.Hubstate.None, Zubo.Game.Hub.HubManager.Instance!.CurrentState);
        Assert.Same(shop.HeadGear, shop.CurrentVisibleDialog);
        // Both read None because the wish to open on the hats was used up by this visit and must
        // not steer a later one.
        Assert.Equal(UIShop.MenuId.None, shop.ReturnToMenu);
        Assert.Equal(UIShop.MenuId.None, shop.TakeRequestedMenu());
    }

    [Fact]
    public void A_bonus_level_has_no_backdrop_name_coins_or_unlock_and_a_tap_goes_home_behind_the_transition()
    {
        using var run = new ScreenRun();
        FinishLevel(run, bonus: true);
        run.Seconds(10f);

        Assert.False(Result.Transform.Find("Backdrop")!.GameObject.GetComponent<Canvas>()!.Enabled);
        Assert.False(Result.Transform.Find("Stage/Zubo")!.GameObject.GetComponent<UIResultZuboAnimation>()!.IsPlaying);
        Assert.Equal("", UITestBed.Find<Text>(Result, "Pages/Experience Page/Top/Level Name").Value);
        Assert.False(Result.Transform.Find("Pages/Experience Page/Top/Coins")!.GameObject.ActiveSelf);
        Assert.False(Result.Transform.Find("Pages/Unlock Page")!.GameObject.ActiveSelf);

        var loads = new List<(string scene, bool transition)>();
        bool transition = false;
        // The flag is noted when the load starts and paired with the path once the scene has
        // loaded, so each entry tells how that load began.
        Action onLoad = () => transition = GameManager.ShowLoadingTransition;
        Zubo.Game.Core.Signals.Get<Signal_GameLoadStart>().AddListener(onLoad);
        run.Host.Scenes.SceneLoaded += scene => loads.Add((scene.Path, transition));
        // Aimed at a point and not at a button, since a bonus level puts the page in tap mode.
        run.Tap(new System.Numerics.Vector2(640, 360));
        run.Seconds(3f);
        // Signals are reached through a static lookup, so a listener left behind could be called
        // by a later test's load.
        Zubo.Game.Core.Signals.Get<Signal_GameLoadStart>().RemoveListener(onLoad);
        // Comparing the whole list also proves that the tap caused exactly one load.
        Assert.Equal([(GameManager.HubScenePath, true)], loads);
    }

    [Fact]
    public void Zero_bananas_count_to_0_at_once()
    {
        using var run = new ScreenRun();
        FinishLevel(run, bananas: 0);
        // With zero bananas there is nothing to count through, so 4 seconds are enough here,
        // against the 14 of a full run.
        run.Seconds(4f);

        Assert.Equal("0", UITestBed.Find<Text>(Result, "Pages/Experience Page/Top/Bananas").Value);
    }

    [Fact]
    public void Continuing_after_level_30_loads_the_boss_intro_behind_the_transition()
    {
        using var run = new ScreenRun();
        // The intro is listed as if it shipped (a scene not in the build is never loaded).
        Support.BuildEdits.ShipAsIfAuthored(run.Host, [GameData.BOSS_INTRO_SCENEPATH]);
        run.EnterLevel(30);
        // Shown with true, so the test can continue without stepping through the sequence first.
        Result.Show(true);
        using var log = Log.Capture();
        bool transition = false;
        Action onLoad = () => transition = GameManager.ShowLoadingTransition;
        Zubo.Game.Core.Signals.Get<Signal_GameLoadStart>().AddListener(onLoad);

        Result.OnButtonContinue();
        run.Seconds(4f);
        Zubo.Game.Core.Signals.Get<Signal_GameLoadStart>().RemoveListener(onLoad);

        Assert.True(transition);
        // The target must be cleared although the load fails, or it would still be set at the next
        // transition.
        Assert.Null(GameManager.TransitionTarget);
        // The boss intro has no file yet: its load is asked for and fails.
        Assert.True(log.ContainsText(GameData.BOSS_INTRO_SCENEPATH));
    }

    [Fact]
    public void At_the_experience_cap_the_bar_has_nothing_to_fill_and_ends_at_once()
    {
        using var run = new ScreenRun();
        var bar = UITestBed.Find<UIExpProgress>(Result, "Pages/Experience Page/Bottom/Experience");
        // The start is already at the cap, so the 20 on top leave no distance to fill.
        var sequence = bar.PlaySequence(GameData.MAX_EXP, GameData.MAX_EXP + 20);
        int frames = 0;
        var handle = bar.StartSequence(sequence);
        // The limit of 10 frames stops the test from hanging on a sequence that does not end; the
        // check below then fails, as it allows 2.
        while (handle.IsRunning && frames < 10)
        {
            run.Frame();
            frames++;
        }
        Assert.True(frames <= 2);
    }

    [Fact]
    public void After_the_last_level_the_tap_shows_the_farewell_line_by_line_and_a_second_tap_goes_home()
    {
        using var run = new ScreenRun();
        int last = GameManager.WorldData!.NumLevels - 1;
        run.EnterLevel(last);
        Result.Show(false);
        run.Seconds(6f);

        run.Tap(new System.Numerics.Vector2(640, 360));
        // Far enough for the first line to be fully in, the second less than half in and the tap
        // hint not yet begun, which shows that they fade in one after the other.
        run.Seconds(1.6f);
        var farewell = Result.Transform.Find("Finished Last Level")!.GameObject.GetComponent<UIFinishedLastLevel>()!;
        Assert.True(farewell.IsVisible);
        // The last argument is the precision: equal when rounded to two decimals, so a fade that
        // ends a hair short still passes.
        Assert.Equal(1f, UITestBed.Find<Text>(Result, "Finished Last Level/Top").Color.A, 2);
        Assert.True(UITestBed.Find<Text>(Result, "Finished Last Level/Bottom").Color.A < 0.5f);
        Assert.Equal(0f, UITestBed.Find<Text>(Result, "Finished Last Level/Tap").Color.A);
        run.Seconds(4.5f);
        Assert.Equal(1f, UITestBed.Find<Text>(Result, "Finished Last Level/Tap").Color.A, 2);

        run.Tap(new System.Numerics.Vector2(640, 360));
        run.Seconds(1.5f);
        Assert.False(farewell.IsVisible);
        // The way home may still be loading or already be done by now, so either sign is accepted.
        Assert.True(GameManager.IsLoadingLevel || !Result.IsVisible);
    }
}
