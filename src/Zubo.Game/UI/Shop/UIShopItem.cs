using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// One entry of a shop list: the item's picture, name and price on a row that, when selected,
/// opens to show a description and an action button (buy, wear, place…) and lights up.
/// </summary>
public sealed class UIShopItem : Component
{
    public const float ExpandSeconds = 0.15f;
    public const float FadeSeconds = 0.075f;
    public const float LockedTint = 0.7f;

    [NotAuthored] public int Id = -1;
    public Image? Icon;
    public Image? IconLock;
    public Image? backGround;
    public Text? Label;
    public Text? Price;
    public Text? LabelDesc;
    public Text? ButtonInsideLabel;

    /// <summary>The whole entry: a click selects it.</summary>
    public Button? Button;

    /// <summary>The action button inside the opened entry.</summary>
    public Button? ButtonInside;
    private CanvasGroup? _buttonCanvasGroup;
    private RectTransform? _rtButtonInside;
    private float _minHeightCollapsed = 80f;
    private float _minHeightExpanded = 120f;
    public Color colorCollapsed = new(0.75f, 0.75f, 0.75f, 1f);

    [NotAuthored] private Tween _tween;

    public bool IsBuyButtonVisible { get; private set; }
    public bool IsLocked => IconLock is { GameObject.ActiveSelf: true };

    /// <summary>The entry's height as its list lays it out.</summary>
    public float Height => GetComponent<LayoutElement>()?.MinHeight ?? _minHeightCollapsed;

    protected override void OnEnable()
    {
        _tween.Kill();
        SetHeight(_minHeightCollapsed);
        SetDetails(0f, clickable: false);
        if (backGround != null) backGround.Color = colorCollapsed;
    }

    /// <summary>Opens the entry to show its description and, when shown, its action button; or closes it.</summary>
    public void SetExpanded(bool expanded)
    {
        _tween.Kill();
        var sequence = Tween.Sequence().SetTarget(this);
        if (expanded)
        {
            float description = 0f;
            if (LabelDesc is { } desc && desc.GetComponent<RectTransform>() is { } box)
            {
                description = string.IsNullOrEmpty(desc.Value) ? 0f : desc.GetPreferredValues(box.Size.X).Y;
                box.SizeDelta = box.SizeDelta with { Y = description };
            }
            float target = _minHeightExpanded + description + (IsBuyButtonVisible ? _rtButtonInside?.SizeDelta.Y ?? 0f : 0f);
            sequence.Insert(0f, HeightTo(target));
            if (_buttonCanvasGroup is { } group) sequence.Insert(FadeSeconds, Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, FadeSeconds));
            if (backGround is { } bg) sequence.Insert(FadeSeconds, Tween.To(() => bg.Color, c => bg.Color = c, Color.White, FadeSeconds));
            sequence.OnComplete(() => SetClickable(true));
        }
        else
        {
            SetClickable(false);
            sequence.Insert(0f, HeightTo(_minHeightCollapsed));
            if (_buttonCanvasGroup is { } group) sequence.Insert(0f, Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeSeconds));
            if (backGround is { } bg) sequence.Insert(FadeSeconds, Tween.To(() => bg.Color, c => bg.Color = c, colorCollapsed, FadeSeconds));
        }
        _tween = sequence;
    }

    /// <summary>Shows the lock and greys the picture while the item waits for a higher experience level.</summary>
    public void SetLocked(bool locked)
    {
        IconLock?.GameObject.SetActive(locked);
        if (Icon != null) Icon.Color = locked ? new Color(LockedTint, LockedTint, LockedTint, 1f) : Color.White;
    }

    public void SetButtonInsideVisible(bool visible)
    {
        (_rtButtonInside?.GameObject ?? ButtonInside?.GameObject)?.SetActive(visible);
        IsBuyButtonVisible = visible;
    }

    private Tween HeightTo(float height) => Tween.To(() => Height, SetHeight, height, ExpandSeconds);

    private void SetHeight(float height)
    {
        if (GetComponent<LayoutElement>() is not { } element) return;
        element.MinHeight = height;
        element.PreferredHeight = height;
    }

    private void SetDetails(float alpha, bool clickable)
    {
        if (_buttonCanvasGroup == null) return;
        _buttonCanvasGroup.Alpha = alpha;
        SetClickable(clickable);
    }

    private void SetClickable(bool clickable)
    {
        if (_buttonCanvasGroup == null) return;
        _buttonCanvasGroup.Interactable = clickable;
        _buttonCanvasGroup.BlocksRaycasts = clickable;
    }

    protected override void OnDestroy() => _tween.Kill();
}
