/*
 * Runs the screens that deal with lives: the hearts and refill timer in the HUD, the lost-life
 * popup, the game-over dialog with its refill video, and the question whether to continue.
 * ScreenRun supplies the screens and game data; tests set the lives, show a screen, step frames
 * and read its parts. UseScriptedVideo replaces the ad unit where a test must decide how a video
 * ends.
 */
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;
using Zubo.Game.Services;
using Zubo.Game.Tests.Support;
using Zubo.Game.UI;

namespace Zubo.Game.Tests.UI.Screens;

public class LivesScreenTests
{
    /// <summary>
    /// The second is added first and the fraction then dropped: 58.5 becomes 59.5 and shows 59,
    /// while 125 becomes 126 and shows 2:06. A wait that is still running therefore never shows 0.
    /// </summary>
    [Theory]
    [InlineData(58.5, "59")]
    [InlineData(59.5, "1:00")]   // 60.5 s with the added second
    [InlineData(0.2, "1")]
    [InlineData(125, "2:06")]
    public void A_wait_is_written_with_one_second_added_in_seconds_below_a_minute_else_minutes_and_seconds(double seconds, string expected) =>
        Assert.Equal(expected, CountdownText.Format(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// A heart with plating is worth two lives and a bare heart one, so 3 lives are heart 0 with
    /// plating and heart 1 without.
    /// </summary>
    [Fact]
    public void Three_lives_show_two_hearts_one_plating_and_the_refill_heart_in_the_third_slot()
    {
        using var run = new ScreenRun();
        run.SetLives(3);
        var hud = UIManager.HudScreen!;
        hud.Show(UIHud.LayoutStyleFlags.Level, true);
        run.Frame();

        // Reads the part's own active flag, so a hidden parent does not change the answer.
        bool Shown(string part) => hud.Transform.Find("Groups/Lives/Hearts/" + part)!.GameObject.ActiveSelf;
        Assert.Equal([true, true, false, false, false], Enumerable.Range(0, 5).Select(k => Shown($"Heart {k}")));
        Assert.Equal([true, false, false, false, false], Enumerable.Range(0, 5).Select(k => Shown($"Plating {k}")));
        var refill = UITestBed.Find<RectTransform>(hud, "Groups/Lives/Hearts/Refill Heart");
        var heart1 = UITestBed.Find<RectTransform>(hud, "Groups/Lives/Hearts/Heart 1");
        Assert.True(refill.GameObject.ActiveSelf);
        // The slot after the last heart: spacing × (3 + 1) / 2, with the spacing the hearts are laid out at.
        Assert.Equal(2 * heart1.AnchoredPosition.X, refill.AnchoredPosition.X);
        // Losing lives from full starts a 3-minute wait; the label adds its second.
        Assert.Equal("3:01", UITestBed.Find<Text>(hud, "Groups/Lives/Hearts/Refill Heart/Timer").Value);
    }

    /// <summary>
    /// The lookup goes by interface, so these screens must implement the ape's interfaces and be
    /// present in the scene to be found.
    /// </summary>
    [Fact]
    public void The_ape_finds_the_lost_life_popup_the_game_over_dialog_and_the_banana_counter_among_the_screens()
    {
        using var run = new ScreenRun();

        Assert.Same(UIManager.LostLifeScreen, GameObject.FindObjectOfType<Zubo.Game.Ape.ILostLifePopup>());
        Assert.Same(UIManager.GameOverScreen, GameObject.FindObjectOfType<Zubo.Game.Ape.IGameOverDialog>());
        Assert.Same(UIManager.HudScreen, GameObject.FindObjectOfType<Zubo.Game.Ape.IPickupHud>());
    }

    /// <summary>
    /// With two lives to a heart, going from 10 to 9 costs the plating of the fifth heart and going
    /// to 8 costs the heart itself. Zero has a state of its own.
    /// </summary>
    [Theory]
    [InlineData(9, "Show Lose Plating")]
    [InlineData(8, "Show")]
    [InlineData(0, "Show No Lives Left")]
    public void The_lost_life_popup_plays_the_loss_that_matches_the_lives_left(int livesLeft, string state)
    {
        using var run = new ScreenRun();
        run.SetLives(livesLeft);
        var popup = UIManager.LostLifeScreen!;

        popup.Show(false);
        run.Frame();

        Assert.True(popup.GameObject.Transform.Find("Panel")!.GameObject.GetComponent<Animator>()!.IsInState(state));
        Assert.True(popup.IsPlaying);
        run.Seconds(2f);
        Assert.False(popup.IsPlaying);
    }

    /// <summary>
    /// Call it after EnterLevel, since it adds the ad object to the loaded Test Level scene, and
    /// before the dialog is shown.
    /// </summary>
    private static ScriptedVideo UseScriptedVideo(ScreenRun run)
    {
        var video = new ScriptedVideo();
        var go = new GameObject("Test Ads");
        var ads = go.AddComponent<AdSystem>();
        ads.Enabled = false;   // the house SDK is not started: the test plays the video
        run.Host.Scenes.GetSceneByName("Test Level")!.Add(go);
        // Set by hand because the disabled component does not go through its own start.
        AdSystem.instance = ads;
        ads.AdRewardVideoLivesRefill = video;
        return video;
    }

    /// <summary>
    /// The number is how many frames after the close the reward arrives. The dialog must not take
    /// the close as a refusal straight away, because a reward two frames later still counts.
    /// </summary>
    [Theory]
    [InlineData(0, true)]    // the reward comes just after the close
    [InlineData(2, true)]
    [InlineData(-1, false)]  // closed without a reward
    public void A_video_watched_to_its_reward_refills_the_lives_and_plays_on_from_the_last_barrel(int rewardFramesAfterClose, bool refilled)
    {
        using var run = new ScreenRun();
        var level = run.EnterLevel();
        var video = UseScriptedVideo(run);
        run.SetLives(0);
        var dialog = UIManager.GameOverScreen!;
        dialog.Show(true);
        run.Frame();
        // The number in brackets is the count of videos left in the window, two before any has
        // been viewed.
        Assert.Equal("Continue<size=80%>(2)", UITestBed.Find<Text>(dialog, "Panel/Reward Video/Refill/Label").Value);

        dialog.OnButtonRefill();
        Assert.Equal(1, video.Shows);
        video.Close();
        for (int i = 0; i < rewardFramesAfterClose; i++) run.Frame();
        if (rewardFramesAfterClose >= 0) video.Reward();
        // Leaves time for the refill to go through or, without a reward, for the dialog to
        // conclude that none is coming.
        run.Frames(6);

        // A refill fills up to the full 10 lives. The level reset, the view count and the
        // analytics event must come with it, and none of them without a reward.
        Assert.Equal(refilled ? 10 : 0, run.Data.NumLives);
        Assert.Equal(refilled ? ["reset to last barrel"] : [], level.Calls);
        Assert.Equal(refilled ? 1 : 0, run.Data.RewardVideoViewCount);
        Assert.Equal(!refilled, dialog.IsVisible && !dialog.IsHiding);
        Assert.Equal(refilled ? 1 : 0, run.Run.Analytics.Events.Count(e => e.Name == "lives_refill"));
    }

    [Fact]
    public void With_every_video_of_the_window_used_the_refill_button_is_unusable_and_shows_the_wait_for_the_next()
    {
        using var run = new ScreenRun();
        run.EnterLevel();
        run.SetLives(0);
        // Two views use up the window's allowance, so the label changes from a count to a waiting
        // time.
        run.Data.MarkRewardVideoView();
        run.Data.MarkRewardVideoView();
        var dialog = UIManager.GameOverScreen!;

        dialog.Show(true);
        run.Frame();

        var refill = UITestBed.Find<Button>(dialog, "Panel/Reward Video/Refill");
        Assert.False(refill.Interactable);
        // The default window is 1800 s from the first view: 30:00 plus the added second.
        Assert.Equal("Continue<size=80%>(30:01)", UITestBed.Find<Text>(dialog, "Panel/Reward Video/Refill/Label").Value);
        Assert.False(UITestBed.Find<Button>(dialog, "Panel/Close").GameObject.ActiveSelf);
        Assert.Equal("Restart level", UITestBed.Find<Text>(dialog, "Panel/Buttons/Retry/Label").Value);
    }

    /// <summary>
    /// The same key is pressed twice: during the opening it must leave the question showing, and
    /// once the opening is over it must start hiding it.
    /// </summary>
    [Fact]
    public void The_back_key_during_the_continue_question_s_opening_does_nothing_and_afterwards_turns_it_down()
    {
        using var run = new ScreenRun();
        run.EnterHub();
        var question = UIManager.ContinueGame!;
        question.Show(false);
        run.Frame();

        run.Back();
        Assert.True(question.IsShowing);
        run.Seconds(1.5f);
        run.Back();
        Assert.True(question.IsHiding);
    }
}
