using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;

namespace Zubo.Game.UI;

/// <summary>
/// Base of every screen: a canvas (disabled while hidden), a canvas group, and a panel that slides
/// in from <c>_transitionOffset</c> while the group fades in, and slides back out while it fades
/// out. Every dialog starts hidden. The animation runs on real time, so it plays while the game
/// is paused; a new show or hide stops the running one where it is.
/// </summary>
public abstract class UIDialog : Component
{
    [Flags]
    public enum Flags { None = 0, Visible = 1, Showing = 2, Hiding = 4 }

    public const float ShowSlideSeconds = 0.75f;
    public const float FadeSeconds = 0.25f;
    public const float HideSlideSeconds = 0.25f;

    protected Canvas? _canvas;
    protected CanvasGroup? _canvasGroup;
    protected RectTransform? _transitionTarget;
    protected Vector2 _transitionOffset;
    protected float _transitionDelayStart = 0.25f;
    protected float _transitionDelayEnd;

    /// <summary>Hidden at once whenever a scene load begins (the pause and continue dialogs).</summary>
    protected bool _hideOnLoadStart;

    [NotAuthored] protected Tween _tween;
    [NotAuthored] protected Flags _flags;

    public bool IsVisible => (_flags & Flags.Visible) != 0;
    public bool IsTransitioning => (_flags & (Flags.Showing | Flags.Hiding)) != 0;
    public bool IsShowing => (_flags & Flags.Showing) != 0;
    public bool IsHiding => (_flags & Flags.Hiding) != 0;
    public Flags CurrentFlags => _flags;

    /// <summary>A screen that is always up (the HUD): it does not count as an open dialog.</summary>
    public virtual bool IsBackgroundScreen => false;

    public bool HidesOnLoadStart => _hideOnLoadStart;

    public abstract void Show(bool instant);
    public abstract void Hide(bool instant);

    /// <summary>Called when a show or hide has finished (at once for an instant one).</summary>
    protected virtual void OnTransitionComplete(bool show, bool instant) { }

    public void SetVisible(bool visible, bool instant)
    {
        if (visible) Show(instant);
        else Hide(instant);
    }

    /// <summary>Creation: every dialog starts hidden.</summary>
    protected override void Awake()
    {
        _flags = Flags.None;
        TransitionAnimation(false, true, null);
    }

    /// <summary>Shows or hides the dialog, at once or animated; <paramref name="onComplete"/> runs when it is done.</summary>
    protected void TransitionAnimation(bool show, bool instant, Action? onComplete)
    {
        _tween.Kill();
        if (instant)
        {
            _flags = show ? Flags.Visible : Flags.None;
            if (_transitionTarget != null) _transitionTarget.AnchoredPosition = show ? Vector2.Zero : _transitionOffset;
            if (_canvasGroup != null)
            {
                _canvasGroup.Alpha = show ? 1f : 0f;
                _canvasGroup.Interactable = show;
                _canvasGroup.BlocksRaycasts = show;
            }
            if (_canvas != null) _canvas.Enabled = show;
            OnTransitionComplete(show, true);
            onComplete?.Invoke();
            return;
        }

        var sequence = Tween.Sequence().SetTarget(this).SetUnscaledTime();
        if (show)
        {
            _flags = Flags.Visible | Flags.Showing;
            if (_transitionTarget != null) _transitionTarget.AnchoredPosition = _transitionOffset;
            if (_canvasGroup != null)
            {
                _canvasGroup.Alpha = 0f;
                _canvasGroup.BlocksRaycasts = true;
            }
            if (_canvas != null) _canvas.Enabled = true;
            sequence.AppendInterval(_transitionDelayStart);
            sequence.Append(Slide(Vector2.Zero, ShowSlideSeconds).SetEase(Ease.OutElastic, 1.2f));
            sequence.Join(Fade(1f).OnComplete(() =>
            {
                _flags = Flags.Visible;
                if (_canvasGroup != null) _canvasGroup.Interactable = true;
            }));
        }
        else
        {
            _flags = Flags.Visible | Flags.Hiding;
            if (_canvasGroup != null) _canvasGroup.Interactable = false;
            sequence.AppendInterval(_transitionDelayEnd);
            sequence.Append(Slide(_transitionOffset, HideSlideSeconds).SetEase(Ease.InOutBack, 1.2f));
            sequence.Join(Fade(0f).OnComplete(() =>
            {
                _flags = Flags.None;
                if (_canvasGroup != null) _canvasGroup.BlocksRaycasts = false;
                if (_canvas != null) _canvas.Enabled = false;
            }));
        }
        sequence.OnComplete(() =>
        {
            OnTransitionComplete(show, false);
            onComplete?.Invoke();
        });
        _tween = sequence;
    }

    private Tween Slide(Vector2 to, float seconds)
    {
        var panel = _transitionTarget;
        return panel == null
            ? Tween.Value(0f, 1f, seconds, static _ => { })
            : Tween.To(() => panel.AnchoredPosition, v => panel.AnchoredPosition = v, to, seconds);
    }

    private Tween Fade(float to)
    {
        var group = _canvasGroup;
        return group == null
            ? Tween.Value(0f, 1f, FadeSeconds, static _ => { })
            : Tween.To(() => group.Alpha, a => group.Alpha = a, to, FadeSeconds);
    }

    protected override void OnDestroy() => _tween.Kill();
}
