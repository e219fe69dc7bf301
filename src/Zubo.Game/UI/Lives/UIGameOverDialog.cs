/*
 * Runs the choices a player has without lives, from opening the panel to leaving it. Show hooks
 * the level and lives signals and the rewarded ad, then starts a loop that redraws buttons and
 * countdown; Hide undoes all of this. The ad callbacks only set two flags, and the RewardCheck
 * sequence turns those flags into a refill and an exit. Awake has to run before Show, because it
 * creates the delegates that Show and Hide attach and detach.
 */
using System.Collections;
using System.Globalization;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Localization;
using Zubo.Game.Save;
using Zubo.Game.Services;
using Nordvane.Ads;
using Zubo.Game.Ape;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// No lives left: in a level after the last death, in the hub when the player wants to play
/// without lives. The player can restart (lives refilled), go home, or watch a rewarded video
/// that refills the lives and plays on from the last barrel; a few videos are allowed per time
/// window, and the refill button counts them, or the wait for the next one.
/// </summary>
public sealed class UIGameOverDialog : UIDialog, IGameOverDialog
{
    public const float RefreshSeconds = 0.5f;
    public const float RewardVideoPanelY = -140f;

    /// <summary>Frames the reward may come after the video closed.</summary>
    public const int RewardGraceFrames = 3;

    private Button? _buttonClose;
    private Button? _buttonHome;
    private Button? _buttonRetry;
    private Button? _buttonRefill;
    private RectTransform? _rtPanelRewardVideo;
    private Text? _labelHeader;

    /// <summary>
    /// Both flags are set by the ad callbacks, read by RewardCheck, and cleared before each video
    /// so that an old result can't count for a new one.
    /// </summary>
    [NotAuthored] private bool _rewardVideoViewed;
    [NotAuthored] private bool _rewardVideoClosed;
    [NotAuthored] private bool _isRewardVideoPanelVisible;
    /// <summary>
    /// The ad that Show attached to, kept so that Hide detaches from that same object; null while
    /// the dialog is closed or there is no ad system.
    /// </summary>
    [NotAuthored] private IRewardedAd? _ad;
    /// <summary>
    /// The delegates are kept in fields because a listener made from a lambda can only be removed
    /// through the same instance.
    /// </summary>
    [NotAuthored] private Action? _onLevelExit;
    [NotAuthored] private Action? _onLivesChanged;
    [NotAuthored] private Action? _onRewarded;
    [NotAuthored] private Action? _onClosed;
    [NotAuthored] private readonly WaitSeconds _refreshWait = new(RefreshSeconds);

    public bool IsRewardVideoPanelVisible => _isRewardVideoPanelVisible;

    protected override void Awake()
    {
        base.Awake();
        // Leaving the level closes the dialog at once, but a hide already under way is left to
        // finish.
        _onLevelExit = () => { if (!IsHiding) Hide(true); };
        _onLivesChanged = Refresh;
        _onRewarded = HandleVideoRewarded;
        _onClosed = HandleVideoClosed;
        _buttonHome?.onClick.AddListener(() => OnButtonHome(_buttonHome.Transform));
        _buttonClose?.onClick.AddListener(OnButtonClose);
        _buttonRetry?.onClick.AddListener(OnButtonRetry);
        _buttonRefill?.onClick.AddListener(OnButtonRefill);
    }

    public override void Show(bool instant)
    {
        Signals.Get<Signal_LevelExit>().AddListener(_onLevelExit!);
        Signals.Get<Signal_GameDataLivesChanged>().AddListener(_onLivesChanged!);
        _ad = AdSystem.instance?.AdRewardVideoLivesRefill;
        if (_ad != null)
        {
            _ad.onRewarded += _onRewarded;
            _ad.onClosed += _onClosed;
            _ad.Load();
        }
        Refresh();
        TransitionAnimation(true, instant, null);
        // Stopping first keeps a single refresh loop running when the dialog is shown again.
        StopAllSequences();
        StartSequence(RefreshLoop());
    }

    public override void Hide(bool instant)
    {
        Signals.Get<Signal_LevelExit>().RemoveListener(_onLevelExit!);
        Signals.Get<Signal_GameDataLivesChanged>().RemoveListener(_onLivesChanged!);
        if (_ad != null)
        {
            _ad.onRewarded -= _onRewarded;
            _ad.onClosed -= _onClosed;
            // Asks for the next video now, so it has time to load before the dialog opens again.
            _ad.Load();
            _ad = null;
        }
        TransitionAnimation(false, instant, null);
        StopAllSequences();
    }

    /// <summary>
    /// The first redraw comes after one wait, since Show has already called Refresh. The repeat
    /// keeps the countdown moving and enables the refill button once a video becomes available.
    /// </summary>
    private IEnumerator RefreshLoop()
    {
        while (true)
        {
            yield return _refreshWait;
            Refresh();
        }
    }

    /// <summary>The buttons and texts for where the player is, the lives and the videos left.</summary>
    public void Refresh()
    {
        bool inHub = GameManager.IsGameInHub;
        _buttonClose?.GameObject.SetActive(inHub);
        if (_labelHeader != null) _labelHeader.Value = LevelName(LocalizationKeys.MAP_LEVEL.Text());
        SetLabel(_buttonRetry, (inHub ? LocalizationKeys.GAMEOVER_CONTINUE : LocalizationKeys.GAMEOVER_RESTART_LEVEL).Text());

        if (_buttonRefill == null) return;
        // The button stays visible even when it can't be used, because its label carries the wait
        // for the next video.
        _buttonRefill.GameObject.SetActive(true);
        var data = GameData.Instance;
        // Refilling needs game data, fewer than the maximum lives and a video left in the time
        // window.
        bool usable = data != null && !data.HasMaxLives && data.CanRefillLivesWithRewardVideo;
        _buttonRefill.Interactable = usable;
        _buttonRefill.GameObject.GetComponent<UIButtonDisableHelper>()?.SetButtonActive(usable, instant: true);
        SetLabel(_buttonRefill, LocalizationKeys.GAMEOVER_CONTINUE.Text() + RefillCount(data));
    }

    /// <summary>" (videos left)", or the wait for the next video when none is left.</summary>
    public static string RefillCount(GameData? data)
    {
        // With 3 videos left the result is "<size=80%>(3)". With none left the countdown takes
        // over, where the two-part format turns 4 and 5 into "(4:05)".
        if (data == null) return "";
        int left = data.LivesRefillRewardVideosLeft;
        if (left > 0) return string.Format(CultureInfo.InvariantCulture, "<size=80%>({0})", left);
        return CountdownText.Format(data.TimeUntilNextLivesRefillRewardVideo, "<size=80%>({0})", "<size=80%>({0}:{1:00})");
    }

    /// <summary>The current level's name; in the hub, the level the continue cannon would start.</summary>
    private static string LevelName(string format)
    {
        // A missing manager counts as index -1, like any negative index, and falls back to the
        // next available level. Without game data that is level 0, and the Max below keeps a
        // negative id from reaching the name lookup.
        int id = GameManager.Instance?.CurrentLevelIndex ?? -1;
        if (id < 0) id = GameData.Instance?.NextAvailableLevelId ?? 0;
        return GameManager.WorldData?.GetLevelName(Math.Max(0, id), format) ?? "";
    }

    private static void SetLabel(Button? button, string text)
    {
        if (button?.GameObject.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Value = text;
    }

    // ---- buttons

    public void OnButtonRefill()
    {
        Log.Info("OnButtonRefill");
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        // Cleared before the video is shown, so a callback that arrives during Show is not wiped
        // out.
        _rewardVideoViewed = _rewardVideoClosed = false;
        _ad?.Show();
        // Ends a RewardCheck left from an earlier press, so that only one waits for the video.
        // This also stops the refresh loop, which is why it is started again.
        StopAllSequences();
        StartSequence(RefreshLoop());
        StartSequence(RewardCheck());
    }

    /// <summary>
    /// Only notes the reward; the refill waits for RewardCheck, so it doesn't matter whether the
    /// reward or the close is reported first.
    /// </summary>
    private void HandleVideoRewarded()
    {
        Log.Info("HandleVideoRewarded");
        _rewardVideoViewed = true;
    }

    private void HandleVideoClosed()
    {
        Log.Info("HandleVideoClosed");
        _rewardVideoClosed = true;
    }

    /// <summary>Once the video closed, the reward may still come within three frames; without it nothing is refilled.</summary>
    private IEnumerator RewardCheck()
    {
        while (!_rewardVideoClosed) yield return null;
        // A reward that came before the close skips this loop; one that arrives during the second
        // frame ends it there, without waiting for the third.
        for (int i = 0; i < RewardGraceFrames && !_rewardVideoViewed; i++) yield return null;
        if (!_rewardVideoViewed)
        {
            // No reward: the dialog stays open and another video is loaded for a new try.
            _rewardVideoClosed = false;
            _ad?.Load();
            yield break;
        }
        _rewardVideoViewed = _rewardVideoClosed = false;
        // The lives are refilled before leaving, so the level goes on with them. Leaving comes
        // last because Hide stops all sequences, this one included.
        Refill();
        if (GameManager.IsGameInHub) OnButtonClose();
        else OnButtonContinue();
    }

    /// <summary>
    /// The event is sent even without game data. Save comes last so that the new lives and the used
    /// video are stored together.
    /// </summary>
    private static void Refill()
    {
        Analytics.Send(new Analytics.LivesRefillEvent(GameManager.Instance?.CurrentLevelName ?? "unknown"));
        if (GameData.Instance is not { } data) return;
        data.ResetLives();
        data.MarkRewardVideoView();
        data.Save();
    }

    /// <summary>
    /// In a level GameReset gets true here and false from OnButtonRetry; that argument separates
    /// playing on from restarting.
    /// </summary>
    public void OnButtonContinue()
    {
        Log.Info("OnButtonContinue");
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        if (GameManager.IsGameInHub) ScreenLinks.Hub?.ButtonContinue();
        else ScreenLinks.Level?.GameReset(true);
        Hide(false);
    }

    /// <summary>
    /// In the hub there is no level to reset, so this only adds lives and closes the dialog.
    /// </summary>
    public void OnButtonRetry()
    {
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        GameData.Instance?.AddLives(40);
        if (!GameManager.IsGameInHub) ScreenLinks.Level?.GameReset(false);
        Hide(false);
    }

    public void OnButtonHome(Transform? transitionTarget)
    {
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        if (GameManager.IsGameInHub)
        {
            Hide(false);
            return;
        }
        // The target and the flag are set before LoadHub so that the load finds them.
        GameManager.TransitionTarget = transitionTarget;
        GameManager.ShowLoadingTransition = true;
        GameManager.Instance?.LoadHub();
        // The dialog isn't hidden here; locking its buttons prevents a second press while the hub
        // loads.
        if (_canvasGroup != null) _canvasGroup.Interactable = false;
    }

    public void OnButtonClose()
    {
        UIManager.Instance?.PlayBackSoundEffect(1f);
        Hide(false);
    }

    /// <summary>Slides the reward video panel down into view (y −140) or back (y 0).</summary>
    public void SetRewardVideoPanelVisible(bool show, bool instant)
    {
        _isRewardVideoPanelVisible = show;
        if (_rtPanelRewardVideo is not { } panel) return;
        float y = show ? RewardVideoPanelY : 0f;
        // An earlier slide would keep writing the position against the new one. It is found here
        // because the tween below names the panel as its target.
        Tween.KillTweensOf(panel);
        if (instant) panel.AnchoredPosition = panel.AnchoredPosition with { Y = y };
        else Tween.To(() => panel.AnchoredPosition.Y, v => panel.AnchoredPosition = panel.AnchoredPosition with { Y = v }, y, 0.5f)
            .SetEase(Ease.OutBounce).SetUnscaledTime().SetTarget(panel);
    }
}
