/*
 * Runs the base dialog's transition while one endless tween, held in _spin, turns the icon from
 * Show until Hide.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;

namespace Zubo.Game.UI;

/// <summary>A "please wait" overlay with an endlessly spinning icon.</summary>
public sealed class UIWaitOverlay : UIDialog
{
    public const float SpinSeconds = 3f;

    public RectTransform? loadingIcon;

    [NotAuthored] private Tween _spin;

    public override void Show(bool instant)
    {
        TransitionAnimation(true, instant, null);
        // Without this, a second Show would leave two endless tweens turning the icon.
        _spin.Kill();
        if (loadingIcon == null) return;
        // Linear easing keeps a steady 120° a second across loops; unscaled time keeps it turning
        // when game time is paused.
        _spin = loadingIcon.Transform.TweenLocalRotation(new Vector3(0f, 0f, -360f), SpinSeconds, RotateMode.LocalAxisAdd)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetUnscaledTime();
    }

    public override void Hide(bool instant)
    {
        TransitionAnimation(false, instant, null);
        _spin.Kill();
    }
}
