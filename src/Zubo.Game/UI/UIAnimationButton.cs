using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;

namespace Zubo.Game.UI;

/// <summary>
/// The press animation of a button: it shrinks and greys at once, then springs back to full
/// size while its images return to their colours. It does nothing on a button that is not
/// interactable. Without authored images it takes every image at and below its object.
/// </summary>
public sealed class UIAnimationButton : Component, IPointerDownHandler
{
    public const float SpringSeconds = 0.4f;
    public const float ColorSeconds = 0.25f;

    public List<Image> images = new();
    public List<Color> startColors = new();
    public Color pressedColor = new(0.756f, 0.756f, 0.756f, 1f);
    public Vector2 scale = new(0.75f, 0.75f);

    [NotAuthored] private Tween _tween;

    protected override void Awake()
    {
        if (images.Count == 0) GameObject.GetComponentsInChildren(images, includeInactive: true);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (GetComponent<Selectable>() is { } selectable && !selectable.IsInteractable()) return;
        _tween.Kill(complete: true);
        // z stays 1: a flat element squashed to zero depth could no longer be hit.
        Transform.LocalScale = new Vector3(scale.X, scale.Y, 1f);
        startColors.Clear();
        foreach (var image in images)
        {
            startColors.Add(image.Color);
            image.Color = pressedColor;
        }
        var sequence = Tween.Sequence().SetUnscaledTime().SetTarget(this);
        sequence.Append(Transform.TweenScale(Vector3.One, SpringSeconds).SetEase(Ease.OutElastic, 1.2f));
        for (int i = 0; i < images.Count; i++)
        {
            var image = images[i];
            sequence.Join(Tween.To(() => image.Color, c => image.Color = c, startColors[i], ColorSeconds));
        }
        _tween = sequence;
    }

    protected override void OnDestroy() => _tween.Kill();
}
