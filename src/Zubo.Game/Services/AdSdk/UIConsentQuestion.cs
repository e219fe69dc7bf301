using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Localization;
using Zubo.Game.UI;

namespace Zubo.Game.Services.AdSdk;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The consent question of the house ads: may the game show sponsor cards and keep a note of how
/// it is played. Yes or No answers it; the back key answers No. It sits above the wait overlay
/// that the ads manager shows while it asks.
/// </summary>
public sealed class UIConsentQuestion : UIDialog, IConsentQuestionView
{
    private Text? _labelBody;
    private Button? _buttonYes;
    private Text? _labelYes;
    private Button? _buttonNo;
    private Text? _labelNo;

    [NotAuthored] private ConsentQuestion? _question;
    [NotAuthored] private Action? _onButtonBack;

    protected override void Awake()
    {
        base.Awake();
        _onButtonBack = () => Answer(false);
        _buttonYes?.onClick.AddListener(() => Answer(true));
        _buttonNo?.onClick.AddListener(() => Answer(false));
    }

    public void Ask(ConsentQuestion question)
    {
        _question = question;
        if (_labelBody != null) _labelBody.Value = LocalizationKeys.CONSENT_POPUP_ASK.Text();
        if (_labelYes != null) _labelYes.Value = LocalizationKeys.DEFAULT_YES.Text();
        if (_labelNo != null) _labelNo.Value = LocalizationKeys.DEFAULT_NO.Text();
        var back = Signals.Get<Signal_ButtonBack>();
        back.RemoveListener(_onButtonBack!);
        back.AddListener(_onButtonBack!);
        TransitionAnimation(true, false, null);
    }

    public override void Show(bool instant) => TransitionAnimation(true, instant, null);

    public override void Hide(bool instant)
    {
        Signals.Get<Signal_ButtonBack>().RemoveListener(_onButtonBack!);
        TransitionAnimation(false, instant, null);
    }

    private void Answer(bool consent)
    {
        if (_question is not { } question || !IsVisible || IsHiding) return;
        _question = null;
        var manager = UIManager.Instance;
        if (consent) manager?.PlayButtonSoundEffect(1f);
        else manager?.PlayBackSoundEffect(1f);
        Hide(false);
        question.Answer(consent);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_onButtonBack != null) Signals.Get<Signal_ButtonBack>().RemoveListener(_onButtonBack);
    }
}
