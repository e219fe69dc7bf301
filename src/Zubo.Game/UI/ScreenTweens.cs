using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;

namespace Zubo.Game.UI;

/// <summary>Small animations several screens share: fades of graphics, the tap-label bounce, the found-coin pop.</summary>
public static class ScreenTweens
{
    /// <summary>Fades one graphic's alpha.</summary>
    public static Tween Fade(Graphic graphic, float alpha, float seconds) =>
        Tween.ToAlpha(() => graphic.Color, c => graphic.Color = c, alpha, seconds).SetTarget(graphic);

    /// <summary>Sets the alpha of a graphic and of every graphic below it at once.</summary>
    public static void SetAlpha(Graphic? root, float alpha)
    {
        if (root == null) return;
        foreach (var graphic in root.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            graphic.Color = graphic.Color with { A = alpha };
    }

    /// <summary>Fades a graphic and every graphic below it together.</summary>
    public static Tween FadeAll(Graphic root, float alpha, float seconds)
    {
        var sequence = Tween.Sequence();
        foreach (var graphic in root.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            sequence.Join(Fade(graphic, alpha, seconds));
        return sequence;
    }

    /// <summary>
    /// The "tap to continue" wobble (real time): to (1, 1), then (1.15, 0.9) OutQuad, (0.9, 1.35),
    /// (1.05, 0.95) and back to (1, 1) InOutQuad, a tenth of a second each.
    /// </summary>
    public static Tween LabelBounce(Transform label)
    {
        const float step = 0.1f;
        var sequence = Tween.Sequence().SetUnscaledTime().SetTarget(label);
        sequence.Append(label.TweenScale(Vector3.One, step));
        sequence.Append(label.TweenScale(new Vector3(1.15f, 0.9f, 1f), step).SetEase(Ease.OutQuad));
        sequence.Append(label.TweenScale(new Vector3(0.9f, 1.35f, 1f), step).SetEase(Ease.InOutQuad));
        sequence.Append(label.TweenScale(new Vector3(1.05f, 0.95f, 1f), step).SetEase(Ease.InOutQuad));
        sequence.Append(label.TweenScale(Vector3.One, step).SetEase(Ease.InOutQuad));
        return sequence;
    }

    /// <summary>A coin icon turning found: it grows to 1.3 in 0.15 s (taking <paramref name="found"/> as it starts), then bounces back to 1 in 0.5 s.</summary>
    public static Tween CoinPop(Image icon, Engine.Rendering.Sprite? found)
    {
        var sequence = Tween.Sequence().SetTarget(icon);
        sequence.Append(icon.Transform.TweenScale(new Vector3(1.3f, 1.3f, 1f), 0.15f).OnStart(() => icon.Sprite = found));
        sequence.Append(icon.Transform.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBounce));
        return sequence;
    }
}
