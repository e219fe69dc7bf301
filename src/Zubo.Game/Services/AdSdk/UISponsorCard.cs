/*
 * Drives one SponsorCardSession at a time: showing a session binds it and fills the labels, each
 * frame advances it and redraws the countdown, and closing releases it before ending it. The
 * session holds the time left and the reward state, while the dialog remembers only what it last
 * drew. Awake has to run before a card is shown, because it creates the handler shared by the
 * button and the back signal.
 */
using System.Globalization;
using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Localization;
using Zubo.Game.UI;

namespace Zubo.Game.Services.AdSdk;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The house sponsor card on screen: the sponsor and its message, the seconds left until the
/// reward, then "Reward earned!". The close button (or the back key) closes it at any time;
/// before the count is over that forfeits the reward. Counts on real time, so it runs while the
/// game is paused.
/// </summary>
public sealed class UISponsorCard : UIDialog, ISponsorCardView
{
    private Text? _labelHeader;
    private Text? _labelSponsor;
    private Text? _labelMessage;
    private Text? _labelCountdown;
    private Text? _labelClose;
    private Button? _buttonClose;

    [NotAuthored] private SponsorCardSession? _session;
    /// <summary>
    /// Last whole second written to the label; -1 means none yet for this card.
    /// </summary>
    [NotAuthored] private int _secondsShown = -1;
    [NotAuthored] private bool _rewardShown;
    [NotAuthored] private Action? _onClose;

    /// <summary>The card being shown; null when none is up.</summary>
    public SponsorCardSession? Session => _session;

    protected override void Awake()
    {
        base.Awake();
        _onClose = OnButtonClose;
        _buttonClose?.onClick.AddListener(_onClose);
    }

    public void Show(SponsorCardSession session)
    {
        _session = session;
        // Without this reset, a card starting at 1 second after one that ended on 1 would keep the
        // old reward text.
        _secondsShown = -1;
        _rewardShown = false;
        SetText(_labelHeader, LocalizationKeys.SPONSOR_HEADER.Text());
        SetText(_labelSponsor, session.Card.sponsor);
        SetText(_labelMessage, session.Card.message);
        SetText(_labelClose, LocalizationKeys.SPONSOR_CLOSE.Text());
        ShowCountdown(session);
        var back = Signals.Get<Signal_ButtonBack>();
        // Removing first keeps a single registration if another card is shown without a Hide in
        // between.
        back.RemoveListener(_onClose!);
        back.AddListener(_onClose!);
        UIManager.Instance?.PlayOpenSoundEffect(1f);
        TransitionAnimation(true, false, null);
    }

    public override void Show(bool instant) => TransitionAnimation(true, instant, null);

    public override void Hide(bool instant)
    {
        Signals.Get<Signal_ButtonBack>().RemoveListener(_onClose!);
        TransitionAnimation(false, instant, null);
    }

    protected override void Update()
    {
        if (_session is not { IsClosed: false } session) return;
        session.Advance(Time.UnscaledDeltaTime);
        ShowCountdown(session);
    }

    private void ShowCountdown(SponsorCardSession session)
    {
        if (session.IsRewarded)
        {
            if (_rewardShown) return;
            _rewardShown = true;
            SetText(_labelCountdown, LocalizationKeys.SPONSOR_REWARD_EARNED.Text());
            return;
        }
        // Rounds up, so 4.2 seconds left reads 5 and 0.3 reads 1; the label is rewritten only when
        // that number changes.
        int seconds = (int)MathF.Ceiling(session.SecondsLeft);
        if (seconds == _secondsShown) return;
        _secondsShown = seconds;
        SetText(_labelCountdown, string.Format(CultureInfo.InvariantCulture, LocalizationKeys.SPONSOR_REWARD_IN.Text(), seconds));
    }

    private void OnButtonClose()
    {
        if (_session is not { IsClosed: false } session || !IsVisible || IsHiding) return;
        // Cleared before hiding and closing, so Update stops counting and a repeated press finds
        // no session; the local variable keeps it for Close.
        _session = null;
        UIManager.Instance?.PlayBackSoundEffect(1f);
        Hide(false);
        session.Close();
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.Value = text;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Covers a card destroyed while still up, when Hide has not removed the listener.
        if (_onClose != null) Signals.Get<Signal_ButtonBack>().RemoveListener(_onClose);
    }
}
