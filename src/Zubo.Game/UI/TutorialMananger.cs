using System.Collections;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Localization;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The hint overlay: a speech box opens at the top of the screen with a hint while the toucan
/// flies in from the side, and both leave when the hint is hidden. Level volumes show and hide
/// the gameplay hints by id over signals; the hub and the daily screens show texts directly.
/// It keeps its own visibility flags instead of the dialog's slide and fade.
/// </summary>
public sealed class TutorialMananger : UIDialog
{
    public enum TutorialId { None = 0, TapToShoot = 1, InputBarrel = 2, AutoShoot = 3, TapToJump = 4 }

    public const float BirdSeconds = 0.5f;
    public const float BoxSeconds = 0.25f;
    public static readonly Vector2 BoxClosedSize = new(0f, 120f);
    public static readonly Vector2 BoxOpenSize = new(500f, 120f);

    /// <summary>The speech box's fading group.</summary>
    private CanvasGroup? _canvasDialogTop;
    private Text? _labelDialogTop;
    private RectTransform? _rtBird;
    private Vector2 _posBirdInit;
    private Vector2 _posBirdShow;
    private Vector2 _posBirdHide;
    private AudioClip? _sfxScroll;

    [NotAuthored] private RectTransform? _canvasDialogTopRect;
    [NotAuthored] private Action<TutorialId>? _onShow;
    [NotAuthored] private Action<TutorialId>? _onHide;
    [NotAuthored] private Action? _onLevelExit;

    // Interface sounds draw their own random pitch, so they never disturb the gameplay random source.
    private static readonly Random Pitch = new(0x70CA);

    protected override void Awake()
    {
        base.Awake();
        ResetOverlay();
        _canvasDialogTopRect = _canvasDialogTop?.GetComponent<RectTransform>();
        _onShow = Show;
        _onHide = Hide;
        _onLevelExit = ResetOverlay;
        Signals.Get<Signal_TutorialShow>().AddListener(_onShow);
        Signals.Get<Signal_TutorialHide>().AddListener(_onHide);
        Signals.Get<Signal_LevelExit>().AddListener(_onLevelExit);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_onShow != null) Signals.Get<Signal_TutorialShow>().RemoveListener(_onShow);
        if (_onHide != null) Signals.Get<Signal_TutorialHide>().RemoveListener(_onHide);
        if (_onLevelExit != null) Signals.Get<Signal_LevelExit>().RemoveListener(_onLevelExit);
    }

    /// <summary>The text key of a gameplay hint in sheet "GAME"; none for other ids.</summary>
    public static LocalizationKeys? HintKey(TutorialId id) => id switch
    {
        TutorialId.TapToShoot => LocalizationKeys.TUTORIAL_TAP_TO_SHOOT,
        TutorialId.InputBarrel => LocalizationKeys.TUTORIAL_INPUT_BARREL,
        TutorialId.AutoShoot => LocalizationKeys.TUTORIAL_AUTO_SHOOT,
        TutorialId.TapToJump => LocalizationKeys.TUTORIAL_TAP_TO_JUMP,
        _ => null,
    };

    /// <summary>Shows a gameplay hint; other ids only switch the canvas on.</summary>
    public void Show(TutorialId tutorialId)
    {
        if (_canvas != null) _canvas.Enabled = true;
        if (HintKey(tutorialId) is not { } key) return;
        BirdIn();
        StartSequence(ShowSequence(LocalizationSheets.GAME.Text(key)));
    }

    /// <summary>Shows any text (already localised).</summary>
    public void Show(string text)
    {
        BirdIn();
        StartSequence(ShowSequence(text));
    }

    /// <summary>Hides a gameplay hint; other ids are ignored.</summary>
    public void Hide(TutorialId tutorialId)
    {
        if (HintKey(tutorialId) != null) Hide();
    }

    public void Hide()
    {
        BirdOut();
        StartSequence(HideSequence());
    }

    /// <summary>The overlay only opens on a hint; a show without one is ignored.</summary>
    public override void Show(bool instant) => Log.Warning("The tutorial overlay opens on a hint: Show(text) or Show(id)");

    /// <summary>An instant hide resets the overlay at once; otherwise the hint closes.</summary>
    public override void Hide(bool instant)
    {
        if (instant) ResetOverlay();
        else Hide();
    }

    /// <summary>Hidden at once (also when a level is left): flags cleared, canvas off, group opaque, the bird at its start.</summary>
    public void ResetOverlay()
    {
        if (_canvasDialogTop?.GetComponent<RectTransform>() is { } box) Tween.KillTweensOf(box);
        _flags = Flags.None;
        if (_canvas != null) _canvas.Enabled = false;
        if (_canvasGroup != null) _canvasGroup.Alpha = 1f;
        if (_rtBird != null)
        {
            Tween.KillTweensOf(_rtBird);
            _rtBird.AnchoredPosition = _posBirdInit;
        }
    }

    private void BirdIn()
    {
        if (_rtBird is not { } bird) return;
        Tween.KillTweensOf(bird);
        bird.AnchoredPosition = _posBirdInit;
        Tween.To(() => bird.AnchoredPosition, p => bird.AnchoredPosition = p, _posBirdShow, BirdSeconds)
            .SetEase(Ease.OutQuad).SetUnscaledTime().SetTarget(bird)
            .OnStart(() => UIManager.Toucan?.SetActive(true));
    }

    private void BirdOut()
    {
        if (_rtBird is not { } bird) return;
        Tween.KillTweensOf(bird);
        Tween.To(() => bird.AnchoredPosition, p => bird.AnchoredPosition = p, _posBirdHide, BirdSeconds)
            .SetEase(Ease.OutQuad).SetUnscaledTime().SetTarget(bird)
            .OnComplete(() => UIManager.Toucan?.SetActive(false));
    }

    private IEnumerator ShowSequence(string text)
    {
        _flags = Flags.Visible | Flags.Showing;
        if (_canvas != null) _canvas.Enabled = true;
        if (_canvasGroup != null) _canvasGroup.Alpha = 1f;
        if (_labelDialogTop != null) _labelDialogTop.Value = text;
        PlayScroll();
        var box = _canvasDialogTopRect;
        var group = _canvasDialogTop;
        var label = _labelDialogTop;
        if (box == null || group == null || label == null)
        {
            _flags = Flags.Visible;
            yield break;
        }
        // A hide still closing would switch the canvas off under the new hint: it stops here.
        Tween.KillTweensOf(box);
        box.SizeDelta = BoxClosedSize;
        label.Color = label.Color.WithAlpha(0f);
        var sequence = Tween.Sequence().SetTarget(box).SetUnscaledTime();
        sequence.Insert(0f, Tween.To(() => box.SizeDelta, s => box.SizeDelta = s, BoxOpenSize, BoxSeconds).SetEase(Ease.OutBounce));
        sequence.Insert(0f, Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, BoxSeconds));
        sequence.Insert(BoxSeconds, Tween.ToAlpha(() => label.Color, c => label.Color = c, 1f, BoxSeconds));
        sequence.OnComplete(() => _flags = Flags.Visible);
        yield return sequence;
    }

    private IEnumerator HideSequence()
    {
        _flags = Flags.Visible | Flags.Hiding;
        var box = _canvasDialogTopRect;
        var group = _canvasDialogTop;
        var label = _labelDialogTop;
        if (box != null) Tween.KillTweensOf(box);
        PlayScroll();
        if (box == null || group == null || label == null)
        {
            HideDone();
            yield break;
        }
        var sequence = Tween.Sequence().SetTarget(box).SetUnscaledTime();
        sequence.Insert(0f, Tween.ToAlpha(() => label.Color, c => label.Color = c, 0f, BoxSeconds));
        sequence.Insert(BoxSeconds, Tween.To(() => box.SizeDelta, s => box.SizeDelta = s, BoxClosedSize, BoxSeconds).SetEase(Ease.OutBounce));
        sequence.Insert(BoxSeconds, Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, BoxSeconds));
        sequence.OnComplete(HideDone);
        yield return sequence;
    }

    private void HideDone()
    {
        _flags = Flags.None;
        if (_canvas != null) _canvas.Enabled = false;
    }

    private void PlayScroll()
    {
        if (_sfxScroll != null) UIManager.Instance?.SoundPlayer?.PlayUISound(_sfxScroll, 0.9f + (float)Pitch.NextDouble() * 0.3f);
    }
}

/// <summary>A level volume asks for a gameplay hint.</summary>
public sealed class Signal_TutorialShow : ASignal<TutorialMananger.TutorialId>;

/// <summary>A level volume lets a gameplay hint go.</summary>
public sealed class Signal_TutorialHide : ASignal<TutorialMananger.TutorialId>;
