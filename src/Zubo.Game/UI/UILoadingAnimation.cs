/*
 * Restarts each dot from transparent at height zero on enable, then fades and bounces it; on
 * disable, fades and lowers it from wherever it is. The tweens carry their image as target, which
 * is how either handler cancels what the other started.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;

namespace Zubo.Game.UI;

/// <summary>Dots that fade in one after another and bounce up and down while enabled.</summary>
public sealed class UILoadingAnimation : Component
{
    public const float StepSeconds = 0.5f;
    public const float BounceHeight = 25f;

    private Image[] _images = Array.Empty<Image>();

    protected override void OnEnable()
    {
        int n = _images.Length;
        for (int i = 0; i < n; i++)
        {
            var image = _images[i];
            Tween.KillTweensOf(image);
            image.Color = image.Color with { A = 0f };
            var rt = image.RectTransform;
            rt.AnchoredPosition = rt.AnchoredPosition with { Y = 0f };
            // Spreads the starts over one step: four dots wait 0, 0.125, 0.25 and 0.375 s. Without
            // the float cast, integer division would make every delay zero.
            float delay = i / (float)n * StepSeconds;
            Tween.ToAlpha(() => image.Color, c => image.Color = c, 1f, StepSeconds).SetDelay(delay).SetTarget(image).SetUnscaledTime();
            Tween.To(() => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = rt.AnchoredPosition with { Y = y }, BounceHeight, StepSeconds)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(delay).SetTarget(image).SetUnscaledTime();
        }
    }

    protected override void OnDisable()
    {
        foreach (var image in _images)
        {
            // The bounce loops forever, so it must be killed before the tween back to zero drives
            // the same Y.
            Tween.KillTweensOf(image);
            var rt = image.RectTransform;
            Tween.ToAlpha(() => image.Color, c => image.Color = c, 0f, StepSeconds).SetTarget(image).SetUnscaledTime();
            Tween.To(() => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = rt.AnchoredPosition with { Y = y }, 0f, StepSeconds)
                .SetTarget(image).SetUnscaledTime();
        }
    }
}
