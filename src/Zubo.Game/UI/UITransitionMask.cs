using System.Collections;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;
using Zubo.Game.Flow;

namespace Zubo.Game.UI;

/// <summary>
/// The iris that covers the screen around scene loads: it closes on a point (an interface
/// element, a scene object or the centre of the screen) and opens again from the centre.
/// <c>maskTransform</c> is the round hole; its scale is the iris size, <see cref="value"/> ×
/// <c>maxScale</c>; <c>renderer</c> draws the cover around it.
/// </summary>
public sealed class UITransitionMask : Component, ITransitionMask
{
    public const float fadeDuration = 0.85f;

    public RectTransform? maskTransform;

    /// <summary>The rectangle screen points are converted into (the mask's parent).</summary>
    public RectTransform? uiHelper;

    /// <summary>The full-screen area the cover fills.</summary>
    public RectTransform? rectTransform;
    public IrisCover? renderer;
    public float maxScale = 50f;

    [NotAuthored] private Tween _tween;
    [NotAuthored] private float _value = 1f;

    public bool IsFading => _tween.IsActive;

    /// <summary>Moves the iris centre to a screen point.</summary>
    public Vector2 screenPoint
    {
        set
        {
            if (maskTransform != null) maskTransform.SetScreenPosition(value);
        }
    }

    /// <summary>Iris size as a fraction of <c>maxScale</c>: 0 closed, 1 fully open.</summary>
    public float value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0f, 1f);
            if (maskTransform != null) maskTransform.Transform.LocalScale = new Vector3(_value * maxScale, _value * maxScale, 1f);
        }
    }

    public Color color
    {
        get => renderer?.Color ?? Color.Black;
        set
        {
            if (renderer != null) renderer.Color = value;
        }
    }

    public float Alpha
    {
        set
        {
            if (renderer != null) renderer.Color = renderer.Color with { A = value };
        }
    }

    protected override void Awake() => value = 1f;

    /// <summary>Closes the iris on <paramref name="target"/> (the screen centre when none); ends when it is closed.</summary>
    public IEnumerator FadeInSequence(Transform? target)
    {
        _tween.Kill();
        screenPoint = ScreenPointOf(target);
        _tween = Tween.To(() => value, v => value = v, 0f, fadeDuration).SetEase(Ease.InQuad).SetUnscaledTime().SetTarget(this);
        yield return _tween;
    }

    /// <summary>Opens the iris from the screen centre; ends when it is open.</summary>
    public IEnumerator FadeOutSequence()
    {
        _tween.Kill();
        screenPoint = ScreenCentre;
        value = 0f;
        _tween = Tween.To(() => value, v => value = v, 1f, fadeDuration).SetEase(Ease.OutQuad).SetUnscaledTime().SetTarget(this);
        yield return _tween;
    }

    public void FadeIn(Transform? target) => StartSequence(FadeInSequence(target));
    public void FadeOut() => StartSequence(FadeOutSequence());

    IEnumerator ITransitionMask.FadeIn(Transform? target) => FadeInSequence(target);
    IEnumerator ITransitionMask.FadeOut() => FadeOutSequence();

    private Vector2 ScreenCentre => new(Host.Screen.Width * 0.5f, Host.Screen.Height * 0.5f);

    /// <summary>Where a target shows: an element through its canvas, a scene object through the main camera.</summary>
    private Vector2 ScreenPointOf(Transform? target)
    {
        if (target == null) return ScreenCentre;
        if (target.GameObject.GetComponent<RectTransform>() is { } rt && Canvas.RootOf(rt) is { } canvas)
            return canvas.WorldToScreen(target.Position);
        if (Camera.Main is { } camera)
        {
            var s = camera.WorldToScreenPoint(target.Position);
            return new Vector2(s.X, s.Y);
        }
        return ScreenCentre;
    }
}

/// <summary>
/// The cover of the iris: its colour over its whole rectangle except a round hole, the
/// <c>_hole</c> element (a centred child, scaled by its transform). <c>_holeSprite</c> is a square
/// picture that is clear inside a circle touching its edges and opaque outside it. An iris open
/// wide enough to clear the whole rectangle draws nothing at all: a full-screen picture that
/// shows nothing still costs every pixel.
/// </summary>
public sealed class IrisCover : Graphic
{
    /// <summary>Share of the hole's radius that is surely clear: the picture's edge is soft over the rest.</summary>
    public const float ClearShare = 0.9f;

    private RectTransform? _hole;
    private Sprite? _holeSprite;

    public RectTransform? Hole { get => _hole; set => _hole = value; }
    public Sprite? HoleSprite { get => _holeSprite; set => _holeSprite = value; }

    public override void Draw(UIDrawContext context)
    {
        var color = DrawColor(context);
        if (color.A <= 0f) return;
        var area = RectTransform.Rect;
        if (_hole == null || _holeSprite == null)
        {
            context.List.FillRect(context.ToScreen(area, out _), color);
            return;
        }
        // The hole's square in this element's space: the hole is a child, so its local position and scale place it.
        var centre = _hole.Transform.LocalPosition;
        var scale = _hole.Transform.LocalScale;
        var holeRect = _hole.Rect;
        float halfW = holeRect.Width * 0.5f * scale.X, halfH = holeRect.Height * 0.5f * scale.Y;
        if (ClearsArea(area, centre.X, centre.Y, halfW * ClearShare, halfH * ClearShare)) return;
        float x0 = centre.X - halfW, x1 = centre.X + halfW, y0 = centre.Y - halfH, y1 = centre.Y + halfH;
        var list = context.List;
        Fill(context, color, area.X, area.Y, area.XMax, MathF.Max(area.Y, y0));             // below
        Fill(context, color, area.X, MathF.Min(area.YMax, y1), area.XMax, area.YMax);       // above
        Fill(context, color, area.X, MathF.Max(area.Y, y0), MathF.Max(area.X, x0), MathF.Min(area.YMax, y1));       // left
        Fill(context, color, MathF.Min(area.XMax, x1), MathF.Max(area.Y, y0), area.XMax, MathF.Min(area.YMax, y1)); // right
        if (halfW > 0f && halfH > 0f)
            list.DrawSprite(_holeSprite, context.ToScreen(new Rect(x0, y0, x1 - x0, y1 - y0), out _), color);
    }

    /// <summary>Whether an ellipse of these half-axes about (cx, cy) holds every corner of the rectangle.</summary>
    private static bool ClearsArea(Rect area, float cx, float cy, float rx, float ry)
    {
        if (rx <= 0f || ry <= 0f) return false;
        float dx = MathF.Max(MathF.Abs(area.X - cx), MathF.Abs(area.XMax - cx)) / rx;
        float dy = MathF.Max(MathF.Abs(area.Y - cy), MathF.Abs(area.YMax - cy)) / ry;
        return dx * dx + dy * dy <= 1f;
    }

    private static void Fill(UIDrawContext context, Color color, float x0, float y0, float x1, float y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        context.List.FillRect(context.ToScreen(new Rect(x0, y0, x1 - x0, y1 - y0), out _), color);
    }
}
