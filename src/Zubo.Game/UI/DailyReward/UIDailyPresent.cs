/*
 * Drives the dialog through chained sequences that share its private fields. Show puts the panels
 * in their starting places, OpenPresentSequence advances the streak and reveals the reward, and
 * ClaimSequence pays it and brings in the calendar. OnButtonClaim starts ClaimSequence directly,
 * while OnButtonDouble reaches it through ShowVideoSequence once the sponsor's events have set
 * their flags. _isProcessing blocks leaving and reopening from the opening until the payment, and
 * _isClaimingReward lets only one of the two claiming paths run. Awake has to come before Show,
 * because it creates the handlers that Show registers.
 */
using System.Collections;
using System.Globalization;
using Nordvane.Ads;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Hub;
using Zubo.Game.Localization;
using Zubo.Game.Save;
using Zubo.Game.Services;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The daily present, once a natural day: the present opens on the day's reward of the seven-day
/// streak (bananas, or an item on the seventh day), which a sponsor card may double, then the
/// reward is paid and the calendar shows the week so far. A day missed starts the streak again.
/// </summary>
public sealed class UIDailyPresent : UIDialog
{
    /// <summary>
    /// Also the length of the background fade and of the experience bar's fades, not only of the
    /// panel moves.
    /// </summary>
    public const float SlideSeconds = 0.25f;
    public const float BackShownY = 10f;
    public const float BackHiddenY = 100f;
    public const float ButtonsShownY = 0f;
    public const float ButtonsHiddenY = -180f;
    public const float PanelShownY = 70f;
    public const float PanelHiddenY = -110f;
    public const float BackgroundAlpha = 0.7f;
    public const float RefreshSeconds = 0.5f;
    public const float VideoDelaySeconds = 0.35f;
    /// <summary>
    /// Applies only when doubling is offered; on an item day the claim button is not locked.
    /// </summary>
    public const float ClaimLockSeconds = 1.35f;

    /// <summary>Frames the sponsor's reward may come after its card closed.</summary>
    public const int RewardGraceFrames = 3;

    private Button? _buttonClaim;
    private Button? _buttonRewardVideo;
    private Button? _buttonBack;
    private Button? _buttonOpenPresent;
    private Text? _labelRewardVideo;
    private CanvasGroup? _canvasGroupExpProgress;
    private UIExpProgress? _expProgress;
    private RectTransform? _rtButtons;
    private RectTransform? _rtPanelOpenPresent;
    private RectTransform? _rtDailyStreak;
    private UIDailyRewardPreview? _rewardPreview;
    private UIDailyRewardPresent? _rewardPresentItem;
    private UIDailyRewardStreak? _rewardStreak;
    private Image? _background;

    /// <summary>A present collected on a day that does not follow the last one restarts the streak (off only to try the later days).</summary>
    public bool DEBUG_checkYesterday = true;

    [NotAuthored] private RewardInfo? _rewardWon;
    /// <summary>
    /// Holds the opened reward once, or the same object twice when doubled, so Sum pays 50 bananas
    /// as 50 + 50 = 100. Filled on opening, emptied at the end of GiveRewards.
    /// </summary>
    [NotAuthored] private readonly List<RewardInfo> _rewardsGiven = new(3);
    /// <summary>
    /// The ad's events only set this flag and the next; ShowVideoSequence polls them. ClaimSequence
    /// also reads this one to decide whether to double.
    /// </summary>
    [NotAuthored] private bool _watchedRewardVideo;
    [NotAuthored] private bool _closedRewardVideo;
    /// <summary>
    /// Keeps one opened present from being claimed twice through the sponsor path; reset only by
    /// Show.
    /// </summary>
    [NotAuthored] private bool _receivedRewardVideoReward;
    /// <summary>
    /// Set by either the claim or the double button and cleared after payment, or when the card
    /// closed without a reward.
    /// </summary>
    [NotAuthored] private bool _isClaimingReward;
    [NotAuthored] private bool _isProcessing;
    /// <summary>
    /// The index before the increment, while the saved data already holds the next one: on the
    /// third day this is 2 and the data says 3.
    /// </summary>
    [NotAuthored] private int _currentStreakDayIndex;
    [NotAuthored] private SequenceHandle _refreshLoop;
    [NotAuthored] private SequenceHandle _videoRequest;
    [NotAuthored] private IRewardedAd? _ad;
    [NotAuthored] private Action? _onButtonBack;
    [NotAuthored] private Action? _onVideoViewed;
    [NotAuthored] private Action? _onVideoClosed;
    [NotAuthored] private Tween _claimLock;
    /// <summary>
    /// Covers only a claim started by the claim button; a doubled claim runs inside _videoRequest,
    /// which is why Hide stops both.
    /// </summary>
    [NotAuthored] private SequenceHandle _claim;
    [NotAuthored] private bool _showingHint;
    [NotAuthored] private readonly WaitSeconds _refreshWait = new(RefreshSeconds);

    /// <summary>The reward of the present opened, until it is paid.</summary>
    public RewardInfo? RewardWon => _rewardWon;

    /// <summary>The present is being opened or its reward paid: the back key waits.</summary>
    public bool IsProcessing => _isProcessing;

    /// <summary>The streak day (0 first) the present being opened pays.</summary>
    public int CurrentStreakDayIndex => _currentStreakDayIndex;

    /// <summary>
    /// Keeps the handlers as delegates, so that the code adding them to the back signal and the ad
    /// and the code removing them use the same instances.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        _onButtonBack = OnButtonBack;
        _onVideoViewed = OnRewardVideoViewed;
        _onVideoClosed = OnRewardVideoClosed;
        _buttonOpenPresent?.onClick.AddListener(OnButtonOpenPresent);
        _buttonClaim?.onClick.AddListener(OnButtonClaim);
        _buttonRewardVideo?.onClick.AddListener(OnButtonDouble);
        _buttonBack?.onClick.AddListener(OnButtonBack);
    }

    public override void Show(bool instant)
    {
        var back = Signals.Get<Signal_ButtonBack>();
        // Removing before adding leaves one registration even when Show is called twice without a
        // Hide between.
        back.RemoveListener(_onButtonBack!);
        back.AddListener(_onButtonBack!);
        _rewardWon = null;
        _watchedRewardVideo = _closedRewardVideo = _receivedRewardVideoReward = false;
        // Up first: the calendar takes its places from a layout of the open dialog.
        TransitionAnimation(true, instant, null);
        if (_canvasGroupExpProgress != null) _canvasGroupExpProgress.Alpha = 0f;
        // These moves are instant so that leftovers of an earlier visit are gone and the
        // open-present panel, if a present is available, slides in from its hidden place.
        SlideBack(true, instant: true);
        SlideButtons(false, instant: true);
        Slide(_rtPanelOpenPresent, false, instant: true);
        Slide(_rtDailyStreak, false, instant: true);
        _rewardPreview?.Clear();
        _rewardPresentItem?.ResetPresent();
        if (_background != null) _background.Color = _background.Color with { A = 0f };
        _rewardStreak?.Initialize();
        if (GameData.Instance is { IsDailyRewardAvailable: true }) Slide(_rtPanelOpenPresent, true, instant: false);
        UIManager.HudScreen?.Show(UIHud.LayoutStyleFlags.Reward, false);
        HubManager.Instance?.ZoomToTarget(HubCameraTargetId.WheelOfFortune);
    }

    public override void Hide(bool instant)
    {
        // The signal is shared with other screens, so a hidden dialog must stop answering it.
        Signals.Get<Signal_ButtonBack>().RemoveListener(_onButtonBack!);
        StopRefreshLoop();
        if (_videoRequest.IsRunning) StopSequence(_videoRequest);
        // Left by the back key while the calendar waits for its tap: the hint goes too.
        if (_claim.IsRunning) StopSequence(_claim);
        // Only a hint this dialog put up is hidden; on the normal way out ClaimSequence has
        // already hidden it and cleared the flag.
        if (_showingHint) UIManager.TutorialMananger?.Hide();
        _showingHint = false;
        _rewardStreak?.StopHighlight();
        SlideButtons(false, instant);
        Slide(_rtPanelOpenPresent, false, instant);
        Slide(_rtDailyStreak, false, instant);
        TransitionAnimation(false, instant, null);
    }

    // ---- opening

    public void OnButtonOpenPresent()
    {
        // Ignores a second press while a present is being opened or paid, and any press when none
        // is due today.
        if (_isProcessing || GameData.Instance is not { IsDailyRewardAvailable: true } data) return;
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        StartSequence(OpenPresentSequence(data));
    }

    private IEnumerator OpenPresentSequence(GameData data)
    {
        _isProcessing = true;
        SlideBack(false, instant: false);
        // Has to be checked before SetToNow overwrites the time of the last present. With index 3
        // and a present yesterday, day index 3 is paid and 4 stored; after a missed day, 0 is paid
        // and 1 stored.
        if (!data.TimeLastDailyRewardSpin.IsTimeYesterday() && DEBUG_checkYesterday)
        {
            Log.Info("Reset daily reward, last spin was not yesterday");
            data.DailyRewardStreakDayIndex = 0;
        }
        _currentStreakDayIndex = data.DailyRewardStreakDayIndex;
        data.DailyRewardStreakDayIndex++;
        data.TimeLastDailyRewardSpin.SetToNow();
        // Without an ad system this passes null: the double button still appears for a countable
        // reward, but CanWatchVideo keeps it disabled.
        ListenToVideo(AdSystem.instance?.AdRewardVideoDailyReward);

        Slide(_rtPanelOpenPresent, false, instant: false);
        _rewardsGiven.Clear();
        var reward = UIDailyRewardConfig.GetDailyReward(_currentStreakDayIndex);
        _rewardWon = reward;
        _rewardsGiven.Add(reward);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "UIDailyReward: {0} {1}", reward.type, reward.amount));
        HubManager.Instance?.HubDailyPresent?.Hide();

        yield return new WaitSeconds(1f);
        yield return FadeBackground(BackgroundAlpha);
        if (_rewardPreview != null) yield return _rewardPreview.AddRewardToPreviewSequence(reward);

        // An item can't be paid twice, so only bananas, lives and experience offer the sponsor
        // card.
        bool doubles = !reward.IsItem;
        _buttonRewardVideo?.GameObject.SetActive(doubles);
        if (doubles)
        {
            if (_labelRewardVideo != null) _labelRewardVideo.Value = LocalizationKeys.DAILY_REWARD_CLAIM.Text() + "<space=1em>x2";
            StartRefreshLoop();
        }
        SlideButtons(true, instant: false);
        // Holds the claim button back for 1.35 seconds, so the offer to double is seen before a
        // quick tap takes the single reward. An older lock is killed first, or its callback could
        // release the button early.
        if (doubles && _buttonClaim is { } claim)
        {
            claim.Interactable = false;
            _claimLock.Kill();
            _claimLock = Tween.Sequence().SetTarget(this).AppendInterval(ClaimLockSeconds).AppendCallback(() => claim.Interactable = true);
        }
    }

    // ---- the sponsor card that doubles the reward

    private void ListenToVideo(IRewardedAd? ad)
    {
        // Drops the previous ad first, so handlers are attached to one ad at a time and never
        // twice to the same one.
        StopListeningToVideo();
        _ad = ad;
        if (_ad == null) return;
        _ad.onRewarded += _onVideoViewed;
        _ad.onClosed += _onVideoClosed;
    }

    private void StopListeningToVideo()
    {
        if (_ad == null) return;
        _ad.onRewarded -= _onVideoViewed;
        _ad.onClosed -= _onVideoClosed;
        _ad = null;
    }

    /// <summary>
    /// False for an item, after payment (the reward is then null), without an ad, and once the card
    /// has earned its reward.
    /// </summary>
    private bool CanWatchVideo => _rewardWon is { IsItem: false } && _ad != null && !_watchedRewardVideo;

    private void StartRefreshLoop()
    {
        StopRefreshLoop();
        RefreshVideoButton();
        _refreshLoop = StartSequence(RefreshLoop());
    }

    private void StopRefreshLoop()
    {
        if (_refreshLoop.IsRunning) StopSequence(_refreshLoop);
        _refreshLoop = SequenceHandle.None;
    }

    /// <summary>
    /// Has no end of its own; StopRefreshLoop must stop it, as ClaimSequence and Hide do.
    /// </summary>
    private IEnumerator RefreshLoop()
    {
        while (true)
        {
            yield return _refreshWait;
            RefreshVideoButton();
        }
    }

    private void RefreshVideoButton()
    {
        if (_buttonRewardVideo == null) return;
        bool usable = CanWatchVideo;
        _buttonRewardVideo.Interactable = usable;
        _buttonRewardVideo.GetComponent<UIButtonDisableHelper>()?.SetButtonActive(usable, instant: false);
    }

    public void OnButtonDouble()
    {
        // Checks the conditions again, since the button's state is refreshed only every half
        // second and may be out of date.
        if (_isClaimingReward || !CanWatchVideo) return;
        _isClaimingReward = true;
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        _videoRequest = StartSequence(ShowVideoSequence());
    }

    private IEnumerator ShowVideoSequence()
    {
        yield return new WaitSeconds(VideoDelaySeconds);
        // Cleared right before showing, so that only events of this showing count.
        _watchedRewardVideo = _closedRewardVideo = false;
        _ad?.Show();
        while (!_closedRewardVideo) yield return null;
        // The reward event may arrive after the close event, so the flag is looked at again over
        // the next frames. One that comes later still still sets _watchedRewardVideo, and a press
        // on the claim button then pays double.
        for (int i = 0; i < RewardGraceFrames; i++)
        {
            if (_watchedRewardVideo && !_receivedRewardVideoReward)
            {
                _receivedRewardVideoReward = true;
                // Runs the whole claim within this sequence; _isClaimingReward stays set and
                // ClaimSequence clears it.
                yield return ClaimSequence();
                yield break;
            }
            yield return null;
        }
        // No reward came: both buttons may be used again, and restarting the loop refreshes the
        // double button at once.
        _isClaimingReward = false;
        StartRefreshLoop();
    }

    private void OnRewardVideoViewed()
    {
        Log.Info("OnRewardVideoViewed");
        _watchedRewardVideo = true;
    }

    private void OnRewardVideoClosed()
    {
        Log.Info("OnRewardVideoClosed");
        _closedRewardVideo = true;
    }

    // ---- claiming

    public void OnButtonClaim()
    {
        // The reward is null before a present is opened and after it is paid, so a stray press
        // pays nothing.
        if (_isClaimingReward || _rewardWon == null) return;
        _isClaimingReward = true;
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        _claim = StartSequence(ClaimSequence());
    }

    private IEnumerator ClaimSequence()
    {
        var data = GameData.Instance;
        yield return SlideButtons(false, instant: false);
        // Already raised on opening, so it counts today: 1 on the first day, DaysPerWeek when the
        // week is complete.
        int streak = data?.DailyRewardStreakDayIndex ?? 0;
        Analytics.Send(new Analytics.DailyPresentEvent(streak, _watchedRewardVideo));
        StopRefreshLoop();
        if (_watchedRewardVideo && _rewardWon is { IsItem: false } doubled)
        {
            // Adds the same reward a second time instead of changing its amount; GiveRewards then
            // sums both entries.
            _rewardsGiven.Add(doubled);
            if (_rewardPreview != null) yield return _rewardPreview.AddRewardToPreviewSequence(doubled);
        }
        yield return GiveRewards(data);

        _rewardWon = null;
        // Comes after all payments, so this save holds the rewards together with the streak and
        // time changed on opening.
        data?.Save();
        StopListeningToVideo();
        yield return FadeBackground(0f);
        _isClaimingReward = false;
        // Cleared before the calendar appears, so the back key works while it waits; OnButtonBack
        // at the end would also return early otherwise.
        _isProcessing = false;

        var bubble = UIManager.TutorialMananger;
        bubble?.Show((streak == UIDailyRewardConfig.DaysPerWeek ? LocalizationKeys.DAILY_REWARD_COMPLETED_WEEK : LocalizationKeys.DAILY_REWARD_RETURN_EVERYDAY).Text());
        _showingHint = bubble != null;
        if (_rewardStreak is { } calendar)
        {
            // Today's day lights up once the calendar is in.
            int today = Math.Max(UIDailyRewardStreak.DaysUsed(streak) - 1, 0);
            calendar.Refresh(streak);
            calendar.SetDayItemUsed(today, used: false, instant: true);
            calendar.SetHeaderVisible(false);
            yield return Slide(_rtDailyStreak, true, instant: false);
            calendar.SetDayItemUsed(today, used: true, instant: false);
            yield return calendar.ShowUseDayItem(today);
            // Points to tomorrow's day. With 3 days used, today is index 2 and index 3 is
            // highlighted; on the last day there is no next one.
            if (today + 1 < UIDailyRewardConfig.DaysPerWeek) calendar.HighlightDayItem(today + 1);
        }
        yield return new YieldExt.WaitForTap();
        bubble?.Hide();
        _showingHint = false;
        OnButtonBack();
    }

    /// <summary>Pays what the present gave: bananas, then lives, then experience, then each item (shown in the present).</summary>
    private IEnumerator GiveRewards(GameData? data)
    {
        // Each kind's preview is hidden before its amount is added. The sums are 0 for kinds the
        // present did not hold.
        if (_rewardPreview != null) yield return _rewardPreview.HidePreviews(RewardType.Banana);
        data?.AddBananas(Sum(RewardType.Banana));
        if (_rewardPreview != null) yield return _rewardPreview.HidePreviews(RewardType.Life);
        data?.AddLives(Sum(RewardType.Life));
        if (_rewardPreview != null) yield return _rewardPreview.HidePreviews();

        int exp = Sum(RewardType.Exp);
        if (exp > 0 && data != null)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "GiveRewards {0} {1}", RewardType.Exp, exp));
            yield return GiveExp(data, exp);
        }

        foreach (var reward in _rewardsGiven)
        {
            if (!reward.IsItem) continue;
            // An id of −1 is replaced by a drawn item; when the draw gives null, the entry is
            // skipped and nothing is unlocked.
            var item = reward.id != -1 ? reward : UIDailyRewardConfig.GetRandomItemReward(reward.itemType);
            if (item == null) continue;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "GiveRewards {0} {1}", item.itemType, item.id));
            if (item.itemType == RewardInfo.ItemType.Hat) data?.SetPlayerCustomizationUnlocked(item.id, true);
            else data?.SetHubCustomizationUnlocked(item.id, true);
            // The unlock is done by now, so without a present view only the showing is skipped.
            if (_rewardPresentItem == null) continue;
            _rewardPresentItem.SetReward(item);
            yield return _rewardPresentItem.ShowPresentSequence();
        }
        _rewardsGiven.Clear();
    }

    private IEnumerator GiveExp(GameData data, int exp)
    {
        // Read before AddExp, so the bar can run from the old total to the new: 120 with 30 gained
        // plays from 120 to 150.
        int from = data.ExpTotal;
        _expProgress?.Initialize(from);
        if (_canvasGroupExpProgress is { } group) yield return Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, SlideSeconds).SetTarget(group);
        data.AddExp(exp);
        if (_expProgress != null) yield return _expProgress.PlaySequence(from, from + exp);
        yield return new WaitSeconds(0.5f);
        if (_canvasGroupExpProgress is { } fade) yield return Tween.To(() => fade.Alpha, a => fade.Alpha = a, 0f, SlideSeconds).SetTarget(fade);
    }

    private int Sum(RewardType type)
    {
        int sum = 0;
        foreach (var reward in _rewardsGiven)
            if (reward.type == type) sum += reward.amount;
        return sum;
    }

    // ---- leaving

    public void OnButtonBack()
    {
        // Also ignores repeated presses while the dialog is sliding out, which would otherwise
        // leave twice.
        if (_isProcessing || !IsVisible || IsTransitioning) return;
        UIManager.Instance?.PlayBackSoundEffect(1f);
        UIManager.HudScreen?.Show(UIHud.LayoutStyleFlags.Hub, false);
        Hide(false);
        ScreenLinks.Hub?.ButtonBackToHub();
    }

    // ---- panels

    private Tween FadeBackground(float alpha)
    {
        // Gives an empty tween when there is no image, so callers can yield the result without a
        // check.
        if (_background is not { } background) return Tween.None;
        return Tween.ToAlpha(() => background.Color, c => background.Color = c, alpha, SlideSeconds).SetTarget(background);
    }

    private void SlideBack(bool show, bool instant)
    {
        if (_buttonBack != null) _buttonBack.Interactable = show;
        Move(_buttonBack?.GetComponent<RectTransform>(), show ? BackShownY : BackHiddenY, Ease.InOutQuad, instant);
    }

    private Tween SlideButtons(bool show, bool instant) =>
        Move(_rtButtons, show ? ButtonsShownY : ButtonsHiddenY, show ? Ease.OutBack : Ease.InBack, instant);

    /// <summary>The open-present panel or the calendar.</summary>
    private static Tween Slide(RectTransform? panel, bool show, bool instant) =>
        Move(panel, show ? PanelShownY : PanelHiddenY, show ? Ease.OutBack : Ease.InBack, instant);

    /// <summary>Moves a panel on its y anchor; a new move stops the one running.</summary>
    private static Tween Move(RectTransform? panel, float y, Ease ease, bool instant)
    {
        if (panel == null) return Tween.None;
        // Needed for instant moves too: a tween still running would overwrite the position on its
        // next step. It finds the tweens through the SetTarget below.
        Tween.KillTweensOf(panel);
        if (instant)
        {
            panel.AnchoredPosition = panel.AnchoredPosition with { Y = y };
            return Tween.None;
        }
        return Tween.To(() => panel.AnchoredPosition.Y, v => panel.AnchoredPosition = panel.AnchoredPosition with { Y = v }, y, SlideSeconds)
            .SetEase(ease).SetTarget(panel);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The dialog may be destroyed without a Hide, so the lock, the ad handlers and the back
        // listener are released here as well; the null check covers an Awake that never ran.
        _claimLock.Kill();
        StopListeningToVideo();
        if (_onButtonBack != null) Signals.Get<Signal_ButtonBack>().RemoveListener(_onButtonBack);
    }
}
