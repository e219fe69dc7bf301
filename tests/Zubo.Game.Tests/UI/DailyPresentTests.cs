/*
 * Plays the daily present through a hub started from a saved game: what a streak day pays, when
 * the streak goes on or restarts, and how a rewarded video doubles the reward. PresentRun writes
 * the streak index and the last collection time into the save, starts the hub at a chosen time and
 * waits until it is idle. A test then calls Open, Claimed and Leave in that order, because each
 * waits for the state in which the next can tap. Results are read from the dialog, the live game
 * data, the analytics events and, in one test, the stored save.
 */
using System.Globalization;
using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Flow;
using Zubo.Game.Localization;
using Zubo.Game.Save;
using Zubo.Game.Services;
using Zubo.Game.Tests.Hub;
using Zubo.Game.Tests.Support;
using Zubo.Game.UI;
using Stage = Zubo.Game.Save.GameData.GameFlowState;

namespace Zubo.Game.Tests.UI;

/// <summary>The daily present in the real hub, day after day on the test's clock.</summary>
public class DailyPresentTests
{
    /// <summary>A returning player's hub whose last present was collected at <paramref name="lastCollected"/> on streak index <paramref name="streak"/>.</summary>
    private sealed class PresentRun : IDisposable
    {
        /// <summary>
        /// The streak is the zero-based index of the day to be paid next, so 6 means the seventh
        /// day is due. With lastCollected null, the saved game keeps the collection time it came
        /// with.
        /// </summary>
        public PresentRun(DateTime now, DateTime? lastCollected = null, int streak = 0, Action<GameData>? prepare = null)
        {
            Hub = new HubRun(HubRun.SavedGame(Stage.TutorialCompleted, data =>
            {
                data.DailyRewardStreakDayIndex = streak;
                // Marking the time as local makes the round-trip format "o" write the UTC offset
                // with it; an unspecified kind would be written without one.
                if (lastCollected is { } at) data.TimeLastDailyRewardSpin.Deserialize(DateTime.SpecifyKind(at, DateTimeKind.Local).ToString("o", CultureInfo.InvariantCulture));
                // Runs last, so a test's own changes win over the streak and time set above.
                prepare?.Invoke(data);
            }), now);
            Assert.True(Hub.StepUntil(() => Hub.Hub.IsInteractable, 5f), "the hub did not become idle");
        }

        public HubRun Hub { get; }
        public GameData Data => Hub.Data;
        public UIDailyPresent Dialog => UIManager.DailyPresent!;
        public UIDailyRewardPreview Row => UITestBed.Find<UIDailyRewardPreview>(Dialog, "Panel/Rewards");
        public UIDailyRewardStreak Calendar => UITestBed.Find<UIDailyRewardStreak>(Dialog, "Panel/Calendar");
        public UIDailyRewardPresent Present => UITestBed.Find<UIDailyRewardPresent>(Dialog, "Panel/Present");
        public Button Claim => UITestBed.Find<Button>(Dialog, "Panel/Buttons/Claim");
        public Button Double => UITestBed.Find<Button>(Dialog, "Panel/Buttons/Double");

        /// <summary>
        /// The property pattern also fails when HubDailyPresent is null, so waiting on this is
        /// possible before the hub has its present. A present still animating in does not count.
        /// </summary>
        public bool PresentWaits => Hub.Hub.HubDailyPresent is { IsPresentVisible: true, IsPresentShowing: false };

        /// <summary>The present appears in the hub; tapped, its dialog opens, and opening it shows the reward with the claim button.</summary>
        public RewardInfo Open()
        {
            // Each step waits for the one before it to finish: a press before the present has
            // settled, or a tap while the dialog is in transition, would not test what a player
            // can do.
            Assert.True(Hub.StepUntil(() => PresentWaits, 5f), "the present did not appear in the hub");
            Hub.Hub.ButtonDailyPresent();
            Assert.True(Hub.StepUntil(() => Dialog.IsVisible && !Dialog.IsTransitioning, 3f), "the dialog did not open");
            Hub.Frames(15);
            Hub.TapElement(UITestBed.Find<Button>(Dialog, "Panel/Open Present/Button"));
            Assert.True(Dialog.IsProcessing, "the present was not opened");
            var buttons = UITestBed.Find<RectTransform>(Dialog, "Panel/Buttons");
            // The exact comparison of Y holds when the button row rests at its shown position, so
            // the claim button is not tapped while it is still sliding.
            Assert.True(Hub.StepUntil(() => Row.CurrentPreviews.Count == 1 && buttons.AnchoredPosition.Y == UIDailyPresent.ButtonsShownY, 6f), "the reward did not show");
            // Being in place is not enough: the button may become interactable a little later than
            // it arrives.
            Assert.True(Hub.StepUntil(() => Claim.IsInteractable(), 2f), "the reward could not be claimed");
            return Dialog.RewardWon!;
        }

        /// <summary>Claims the reward (with a tap, or as the video did) and waits for the calendar and its hint.</summary>
        public void Claimed(bool tap = true)
        {
            // After a rewarded video the dialog goes on to pay by itself, so those tests pass
            // false and no tap is made.
            if (tap) Hub.TapElement(Claim);
            // Both conditions are needed: the dialog must have finished its work and the hub's
            // bubble must be up, because callers read the bubble text and the lit days next.
            Assert.True(Hub.StepUntil(() => !Dialog.IsProcessing && Hub.Bubble.IsVisible, 15f), "the reward was not paid");
            Hub.Seconds(1.5f);
        }

        /// <summary>A tap on the calendar's page leaves the dialog, back to the hub.</summary>
        public void Leave()
        {
            Hub.Tap(new System.Numerics.Vector2(Hub.Host.Screen.Width / 2f, Hub.Host.Screen.Height / 2f));
            Assert.True(Hub.StepUntil(() => !Dialog.IsVisible && Hub.Hub.IsInteractable, 3f), "the dialog did not close");
        }

        /// <summary>
        /// Counts lit days among indices 0 to 6 but does not say which ones they are, so a test
        /// that cares about the position asks the calendar itself.
        /// </summary>
        public int DaysLit => Enumerable.Range(0, 7).Count(Calendar.IsDayItemUsed);

        public void Dispose() => Hub.Dispose();
    }

    /// <summary>
    /// Noon is well clear of the change of natural day, which the cases below place between 03:59
    /// and 04:01, so adding or taking one day lands on the neighbouring natural day.
    /// </summary>
    private static readonly DateTime May2Noon = new(2024, 5, 2, 12, 0, 0);

    /// <summary>
    /// Index 6 pays an item and fills the row. One day later the same hub offers the eighth
    /// present, which pays the 15 bananas of a first day and lights one day.
    /// </summary>
    [Fact]
    public void The_seventh_day_pays_an_item_that_cannot_be_doubled_completes_the_week_and_the_eighth_starts_a_new_row()
    {
        using var run = new PresentRun(May2Noon, lastCollected: May2Noon.AddDays(-1), streak: 6);

        var item = run.Open();
        Assert.True(item.IsItem);
        Assert.False(run.Double.GameObject.ActiveSelf);
        run.Claimed();
        // The item may be a hat or a hub item, so the unlock, the icon and the hint are each
        // checked against the matching catalogue or text.
        Assert.True(item.itemType == RewardInfo.ItemType.Hat
            ? run.Data.IsPlayerCustomizationUnlocked(item.id)
            : run.Data.IsHubCustomizationUnlocked(item.id));
        string icon = item.itemType == RewardInfo.ItemType.Hat
            ? GameCatalogues.PlayerCustomizationData!.GetIconSprite(item.id)
            : GameCatalogues.HubCustomizationData!.GetIconSprite(item.id);
        Assert.Equal(icon, run.Present.RewardSprite?.Name);
        Assert.Equal((item.itemType == RewardInfo.ItemType.Hat ? LocalizationKeys.DAILY_REWARD_HINT_HAT : LocalizationKeys.DAILY_REWARD_HINT_HUB).Text(), run.Present.HintText);
        Assert.Equal(LocalizationKeys.DAILY_REWARD_COMPLETED_WEEK.Text(), run.Hub.BubbleText);
        Assert.Equal(7, run.DaysLit);
        // The index stays at 7 after the claim instead of wrapping to 0; the calendar begins its
        // new row when the next present is collected.
        Assert.Equal(7, run.Data.DailyRewardStreakDayIndex);
        run.Leave();

        // Moving the clock while the hub runs is enough for a new present to appear; nothing is
        // reloaded.
        run.Hub.Run.Clock.Now = May2Noon.AddDays(1);
        int bananas = run.Data.NumBananas;
        var eighth = run.Open();
        Assert.Equal((RewardType.Banana, 15), (eighth.type, eighth.amount));
        Assert.True(run.Double.GameObject.ActiveSelf);
        run.Claimed();
        Assert.Equal(bananas + 15, run.Data.NumBananas);
        Assert.Equal(LocalizationKeys.DAILY_REWARD_RETURN_EVERYDAY.Text(), run.Hub.BubbleText);
        Assert.Equal(1, run.DaysLit);
        Assert.True(run.Calendar.IsDayItemUsed(0));
    }

    /// <summary>
    /// The reward follows the streak index: 1 pays 30 bananas, 3 pays 60 and a restarted streak
    /// pays 15. In the last case 03:30 on 30 April still belongs to the 29th and 04:30 on 1 May to
    /// the 1st, so the whole natural day of the 30th lies between them and the streak of 5 is lost.
    /// </summary>
    [Theory]
    // Collected at 03:59 (still the natural day before) and again at 04:01: consecutive days, the streak goes on.
    [InlineData("2024-05-02 03:59", "2024-05-02 04:01", 1, 30)]
    // Collected yesterday afternoon: the streak goes on.
    [InlineData("2024-05-01 16:00", "2024-05-02 09:00", 3, 60)]
    // Two natural days missed: the streak starts again with 15 bananas.
    [InlineData("2024-04-30 12:00", "2024-05-02 12:00", 3, 15)]
    [InlineData("2024-04-30 03:30", "2024-05-01 04:30", 5, 15)]
    public void A_present_on_the_next_natural_day_goes_on_with_the_streak_and_a_gap_starts_it_again(string last, string now, int streak, int bananas)
    {
        var lastAt = DateTime.Parse(last, CultureInfo.InvariantCulture);
        var nowAt = DateTime.Parse(now, CultureInfo.InvariantCulture);
        using var run = new PresentRun(nowAt, lastAt, streak);
        int before = run.Data.NumBananas;

        var reward = run.Open();
        Assert.Equal((RewardType.Banana, bananas), (reward.type, reward.amount));
        // An amount of 15 can stand for a restart because the cases that go on with their streak
        // pay 30 or 60.
        bool reset = bananas == 15;
        // The dialog keeps the index of the day being paid, while the game data moves on to the
        // next index once the reward is claimed: 3 here becomes 4 there.
        Assert.Equal(reset ? 0 : streak, run.Dialog.CurrentStreakDayIndex);
        run.Claimed();
        Assert.Equal(before + bananas, run.Data.NumBananas);
        Assert.Equal(reset ? 1 : streak + 1, run.Data.DailyRewardStreakDayIndex);
        Assert.Equal(reset ? 1 : streak + 1, run.DaysLit);
        run.Leave();
        // Reads the save back from the local store, not from the live data. The time must equal
        // nowAt exactly although seconds of frames have passed, so the clock has to stand still
        // unless a test moves it.
        Assert.Equal((reset ? 1 : streak + 1, nowAt), HubRun.Stored(run.Hub.Run.Local, data => (data.DailyRewardStreakDayIndex, (DateTime)data.TimeLastDailyRewardSpin)));
    }

    /// <summary>
    /// The first pair is 23 hours and 58 minutes apart and crosses midnight, yet falls in one
    /// natural day. The calendar date and the elapsed time therefore both give the wrong answer
    /// here.
    /// </summary>
    [Theory]
    [InlineData("2024-05-02 04:01", "2024-05-03 03:59")]   // the same natural day
    [InlineData("2024-05-02 12:00", "2024-05-02 23:00")]
    public void A_second_present_the_same_natural_day_is_not_offered(string last, string now)
    {
        using var run = new PresentRun(DateTime.Parse(now, CultureInfo.InvariantCulture), DateTime.Parse(last, CultureInfo.InvariantCulture), 2);
        // A missing present can be judged only after the time in which it would have appeared.
        run.Hub.Seconds(4f);
        Assert.False(run.Hub.Hub.HubDailyPresent!.IsPresentVisible);
        // Calls the button's handler directly although no present is visible, so the handler
        // itself must refuse to open the dialog.
        run.Hub.Hub.ButtonDailyPresent();
        run.Hub.Frames(2);
        Assert.False(run.Dialog.IsVisible);
    }

    [Fact]
    public void A_sponsor_card_watched_to_its_reward_doubles_30_bananas_to_60_with_two_rewards_in_the_row()
    {
        using var run = new PresentRun(May2Noon, lastCollected: May2Noon.AddDays(-1), streak: 1);
        // The ad system must exist before its unit can be replaced by the scripted one, and the
        // replacement must be in place before the dialog offers the x2 button.
        Assert.True(run.Hub.StepUntil(() => AdSystem.instance?.AdRewardVideoDailyReward != null, 3f), "no daily-reward ad unit");
        var video = new ScriptedVideo();
        AdSystem.instance!.AdRewardVideoDailyReward = video;
        int before = run.Data.NumBananas;

        var reward = run.Open();
        Assert.Equal(30, reward.amount);
        Assert.True(run.Hub.StepUntil(() => run.Double.IsInteractable(), 1f), "the x2 button stayed off");
        Assert.Equal("Claim<space=1em>x2", UITestBed.Find<Text>(run.Dialog, "Panel/Buttons/Double/Label").Value);
        run.Hub.TapElement(run.Double);
        Assert.True(run.Hub.StepUntil(() => video.Shows == 1, 1f), "the sponsor card was not shown");
        // The reward is reported before the close here; the reward event is what earns the
        // doubling.
        video.Reward();
        video.Close();
        Assert.True(run.Hub.StepUntil(() => run.Row.CurrentPreviews.Count == 2, 3f), "the second reward did not join the row");
        // Doubling adds a second preview of 30 and leaves the first as it was, instead of showing
        // a single 60.
        Assert.All(run.Row.CurrentPreviews, b => Assert.Equal("30", b.AmountText));
        run.Claimed(tap: false);

        Assert.Equal(before + 60, run.Data.NumBananas);
        // Single fails on no event as well as on two, so the present must be reported exactly
        // once.
        var sent = run.Hub.Run.Analytics.Events.Single(e => e.Name == "daily_present").Parameters;
        Assert.Equal("Yes", sent.Single(p => p.Name == "doubled_reward").StringValue);
        // The event counts days from one: streak index 1 is sent as day 2.
        Assert.Equal(2, sent.Single(p => p.Name == "streak_day").LongValue);
    }

    [Fact]
    public void A_sponsor_card_closed_early_leaves_the_reward_single_and_claiming_pays_it_once()
    {
        using var run = new PresentRun(May2Noon, lastCollected: May2Noon.AddDays(-1), streak: 1);
        Assert.True(run.Hub.StepUntil(() => AdSystem.instance?.AdRewardVideoDailyReward != null, 3f));
        var video = new ScriptedVideo();
        AdSystem.instance!.AdRewardVideoDailyReward = video;
        int before = run.Data.NumBananas;

        run.Open();
        Assert.True(run.Hub.StepUntil(() => run.Double.IsInteractable(), 1f));
        run.Hub.TapElement(run.Double);
        Assert.True(run.Hub.StepUntil(() => video.Shows == 1, 1f));
        // Closes without raising the reward event, which is how a video ended early looks to the
        // game.
        video.Close();
        // Gives a wrongly granted second preview a few frames in which it would have joined the
        // row.
        run.Hub.Frames(6);
        Assert.Single(run.Row.CurrentPreviews);
        run.Claimed();

        Assert.Equal(before + 30, run.Data.NumBananas);
        Assert.Equal("No", run.Hub.Run.Analytics.Events.Single(e => e.Name == "daily_present").Parameters.Single(p => p.Name == "doubled_reward").StringValue);

        // The back key leaves the calendar as a tap would, and its hint goes with it.
        run.Hub.Host.Input.PressBack();
        Assert.True(run.Hub.StepUntil(() => !run.Dialog.IsVisible && !run.Hub.Bubble.IsVisible && run.Hub.Hub.IsInteractable, 3f));
    }

    [Fact]
    public void An_item_day_with_every_hat_and_hub_item_given_pays_150_bananas()
    {
        // Unlocks what both catalogues can still give before the present is opened, so day index 6
        // has no item left to draw and must fall back to bananas.
        using var run = new PresentRun(May2Noon, lastCollected: May2Noon.AddDays(-1), streak: 6, prepare: data =>
        {
            foreach (var hat in GameCatalogues.PlayerCustomizationData!.GetAvailableRewards()) data.SetPlayerCustomizationUnlocked(hat.Id, true);
            foreach (var thing in GameCatalogues.HubCustomizationData!.GetAvailableRewards()) data.SetHubCustomizationUnlocked(thing.Id, true);
        });
        int before = run.Data.NumBananas;

        var reward = run.Open();
        Assert.Equal((RewardType.Banana, UIDailyRewardConfig.NoItemLeftBananas), (reward.type, reward.amount));
        run.Claimed();
        // The literal 150 pins the amount, whereas the check against the constant above would
        // follow any change of it.
        Assert.Equal(before + 150, run.Data.NumBananas);
    }
}
