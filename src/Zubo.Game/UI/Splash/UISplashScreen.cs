using System.Collections;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;
using Zubo.Game.Flow;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The screen over everything at start-up and whenever the application loses the focus. At
/// start-up it shows its background with the loading dots; the first level turns it into the
/// press-start screen (the logo and a bouncing "tap to start"), and the first tap takes it away.
/// </summary>
public sealed class UISplashScreen : UIDialog, ISplashScreen
{
    public enum State { None = 0, Splash = 1, PressStart = 2 }

    public const float HideFadeSeconds = 0.5f;
    public const float PressStartFadeSeconds = 0.5f;
    public const float LabelFadeSeconds = 0.1f;
    public const float LabelBounceEverySeconds = 2.5f;

    private UILoadingAnimation? _loadingAnim;
    private Image? _logo;
    private Image? _background;

    /// <summary>The press-start text.</summary>
    private Text? _label;
    private State _state = State.Splash;

    [NotAuthored] private Tween _fade;
    [NotAuthored] private SequenceHandle _bounce;
    [NotAuthored] private readonly WaitSeconds _bounceWait = new(LabelBounceEverySeconds);

    public State CurrentState => _state;

    /// <summary>Shown at once (the only way the game shows it).</summary>
    public override void Show(bool instant)
    {
        _fade.Kill();
        TransitionAnimation(true, true, null);
        _loadingAnim?.GameObject.SetActive(_state == State.Splash);
        if (_label != null) ScreenTweens.SetAlpha(_label, 0f);
        ScreenTweens.SetAlpha(_logo, _state == State.PressStart ? 1f : 0f);
        ScreenTweens.SetAlpha(_background, _state == State.PressStart ? 0f : 1f);
    }

    /// <summary>At once, or faded out over half a second of real time; either way the state becomes None.</summary>
    public override void Hide(bool instant)
    {
        _state = State.None;
        _fade.Kill();
        _loadingAnim?.GameObject.SetActive(false);
        StopSequence(_bounce);
        if (instant || _canvasGroup == null)
        {
            TransitionAnimation(false, true, null);
            return;
        }
        var group = _canvasGroup;
        group.Interactable = false;
        _fade = Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, HideFadeSeconds).SetUnscaledTime().SetTarget(this)
            .OnComplete(() => TransitionAnimation(false, true, null));
    }

    public void ShowPressStart() => TransitionSplashToPressStart();

    /// <summary>From the loading screen to the press-start screen: the background gives way to the logo, then the label comes and bounces.</summary>
    public void TransitionSplashToPressStart()
    {
        _state = State.PressStart;
        _loadingAnim?.GameObject.SetActive(false);
        _fade.Kill();
        var sequence = Tween.Sequence().SetUnscaledTime().SetTarget(this);
        if (_background != null) sequence.Insert(0f, ScreenTweens.FadeAll(_background, 0f, PressStartFadeSeconds).SetEase(Ease.InQuad));
        if (_logo != null) sequence.Insert(0f, ScreenTweens.FadeAll(_logo, 1f, PressStartFadeSeconds).SetEase(Ease.InQuad));
        if (_label != null)
        {
            sequence.Insert(PressStartFadeSeconds, ScreenTweens.FadeAll(_label, 1f, LabelFadeSeconds).SetEase(Ease.OutQuad)
                .OnStart(() =>
                {
                    StopSequence(_bounce);
                    _bounce = StartSequence(LabelBounceSequence());
                }));
        }
        _fade = sequence;
    }

    /// <summary>The label wobbles once every 2.5 s of game time while the screen runs.</summary>
    private IEnumerator LabelBounceSequence()
    {
        while (_label != null)
        {
            ScreenTweens.LabelBounce(_label.Transform);
            yield return _bounceWait;
        }
    }

    /// <summary>
    /// Leaving the game (or in any state but None) covers it with the splash; coming back with the
    /// state None takes the cover away.
    /// </summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus || _state != State.None)
        {
            if (!IsVisible) Show(true);
        }
        else
        {
            Hide(true);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _fade.Kill();
    }
}
