using System.Globalization;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>One day of the streak calendar: its reward's picture and amount on a panel that lights up once collected.</summary>
public sealed class UIDailyRewardDayItem : Component
{
    public Image? Panel;
    public Image? Highlight;
    public Image? Icon;
    public Text? LabelAmount;
    public Text? LabelDay;
}

/// <summary>
/// The seven-day calendar of the daily present, with a header bubble above it: each day shows
/// its reward, and the days of the current week already collected are lit.
/// </summary>
public sealed class UIDailyRewardStreak : Component
{
    public const float HeaderShownY = 130f;
    public const float HeaderHiddenY = 65f;
    public const float HeaderMinWidth = 300f;
    public const float HeaderMaxWidth = 700f;
    public const float FadeSeconds = 0.25f;
    public const float UnusedTint = 0.5f;

    private UIDailyRewardIcons? _rewardIcons;
    private RectTransform? _rtHeader;
    private Text? _labelHeaderText;
    private UIDailyRewardDayItem[] _dayItems = Array.Empty<UIDailyRewardDayItem>();
    private GridLayoutGroup? _gridLayout;
    private Color _colorHighlight = Color.White;

    [NotAuthored] private Tween _headerTween;
    [NotAuthored] private Tween _highlightLoop;

    public IReadOnlyList<UIDailyRewardDayItem> DayItems => _dayItems;

    /// <summary>Which days are lit.</summary>
    public bool IsDayItemUsed(int d) => _dayItems[Math.Min(d, _dayItems.Length - 1)].Highlight is { } h && h.Color.A > 0f;

    /// <summary>The grid hands its places over to the days (so a day can be brought to the front), the header hides, and every day shows its reward unlit.</summary>
    public void Initialize()
    {
        StopHighlight();
        if (_gridLayout is { Enabled: true } grid) UIExtensions.FreezeLayout(grid);
        _headerTween.Kill();
        if (_rtHeader != null) _rtHeader.AnchoredPosition = _rtHeader.AnchoredPosition with { Y = HeaderHiddenY };
        for (int d = 0; d < _dayItems.Length; d++)
        {
            if (_dayItems[d].LabelDay is { } day) day.Value = "";
            RefreshDayItem(d);
        }
    }

    /// <summary>Day <paramref name="d"/>'s reward: its amount (none for an item) and its picture, unlit.</summary>
    public void RefreshDayItem(int d)
    {
        var item = _dayItems[d];
        var reward = UIDailyRewardConfig.GetDailyReward(d);
        if (item.LabelAmount != null) item.LabelAmount.Value = reward.IsItem ? "" : reward.amount.ToString(CultureInfo.InvariantCulture);
        if (item.Icon != null) item.Icon.Sprite = _rewardIcons?.GetIcon(reward.type);
        if (item.Highlight != null) item.Highlight.Color = _colorHighlight with { A = 0f };
    }

    /// <summary>Lights the days collected in the week of streak index <paramref name="dayIndex"/>: none for 0, one for 1, all for 7, one again for 8.</summary>
    public void Refresh(int dayIndex)
    {
        int usedDays = DaysUsed(dayIndex);
        for (int d = 0; d < _dayItems.Length; d++)
        {
            RefreshDayItem(d);
            SetDayItemUsed(d, d < usedDays, instant: true);
        }
    }

    /// <summary>Days lit for a streak index: ((index − 1) rem 7) + 1, the remainder keeping the sign of the index.</summary>
    public static int DaysUsed(int dayIndex) => (dayIndex - 1) % UIDailyRewardConfig.DaysPerWeek + 1;

    public void SetDayItemUsed(int d, bool used, bool instant)
    {
        var item = _dayItems[Math.Min(d, _dayItems.Length - 1)];
        var highlight = _colorHighlight with { A = used ? _colorHighlight.A : 0f };
        float tint = used ? 1f : UnusedTint;
        var icon = new Color(tint, tint, tint, item.Icon?.Color.A ?? 1f);
        if (instant)
        {
            if (item.Highlight != null) item.Highlight.Color = highlight;
            if (item.Icon != null) item.Icon.Color = icon;
            return;
        }
        var sequence = Tween.Sequence().SetTarget(item);
        if (item.Highlight is { } h) sequence.Append(Tween.To(() => h.Color, c => h.Color = c, highlight, FadeSeconds));
        if (item.Icon is { } i) sequence.Append(Tween.To(() => i.Color, c => i.Color = c, icon, FadeSeconds));
    }

    /// <summary>Shows the header bubble with a text (sized to it, 300 to 700 wide) or slides it away.</summary>
    public void SetHeaderVisible(bool show, string text = "")
    {
        if (_rtHeader is not { } header) return;
        if (show && !string.IsNullOrEmpty(text) && _labelHeaderText != null)
        {
            _labelHeaderText.Value = text;
            header.SizeDelta = header.SizeDelta with { X = Math.Clamp(_labelHeaderText.PreferredWidth, HeaderMinWidth, HeaderMaxWidth) };
        }
        _headerTween.Kill();
        _headerTween = Tween.To(() => header.AnchoredPosition.Y, y => header.AnchoredPosition = header.AnchoredPosition with { Y = y },
            show ? HeaderShownY : HeaderHiddenY, FadeSeconds).SetTarget(header);
    }

    /// <summary>The day just collected pops: it grows to 1.3 while it lights, then bounces back.</summary>
    public Tween ShowUseDayItem(int d)
    {
        var item = _dayItems[Math.Min(d, _dayItems.Length - 1)];
        item.Transform.SetAsLastSibling();
        var sequence = Tween.Sequence().SetTarget(item);
        if (item.Panel is { } panel)
        {
            sequence.Insert(0f, panel.Transform.TweenScale(new Vector3(1.3f, 1.3f, 1f), 0.15f));
            sequence.Insert(0.15f, panel.Transform.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBounce));
        }
        if (item.Highlight is { } h) sequence.Insert(0f, Tween.ToAlpha(() => h.Color, c => h.Color = c, 0.5f, 0.15f));
        if (item.Icon is { } i) sequence.Insert(0f, Tween.To(() => i.Color, c => i.Color = c, Color.White, 0.15f));
        return sequence;
    }

    /// <summary>Draws the eye to a day: its icon pulses, brighter and larger, until <see cref="StopHighlight"/>.</summary>
    public void HighlightDayItem(int d)
    {
        StopHighlight();
        if (_dayItems[Math.Min(d, _dayItems.Length - 1)].Icon is not { } icon) return;
        var loop = Tween.Sequence().SetTarget(icon);
        loop.Insert(0f, icon.Transform.TweenScale(new Vector3(1.3f, 1.3f, 1f), 0.25f));
        loop.Insert(0f, Tween.To(() => icon.Color, c => icon.Color = c, Grey(0.75f, icon.Color.A), 0.25f));
        loop.Insert(0.25f, icon.Transform.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBounce));
        loop.Insert(0.5f, Tween.To(() => icon.Color, c => icon.Color = c, Grey(UnusedTint, icon.Color.A), 0.25f));
        _highlightLoop = loop.SetLoops(-1);
    }

    public void StopHighlight()
    {
        if (!_highlightLoop.IsActive) return;
        _highlightLoop.Complete(withCallbacks: false);
        _highlightLoop.Kill();
    }

    private static Color Grey(float v, float alpha) => new(v, v, v, alpha);

    protected override void OnDestroy()
    {
        _headerTween.Kill();
        _highlightLoop.Kill();
    }
}
