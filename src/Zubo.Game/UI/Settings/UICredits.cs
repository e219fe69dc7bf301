using System.Text;
using System.Text.RegularExpressions;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Localization;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>Authored lines of text (the credits).</summary>
public sealed class TextLines : Asset
{
    private List<string> _lines = new();

    public List<string> Lines => _lines;
}

/// <summary>
/// The credits, scrolling up from below the screen to above it at a steady speed and closing by
/// themselves at the end; the back key closes them earlier.
/// </summary>
public sealed partial class UICredits : UIDialog
{
    public const float StartY = -300f;

    private TextLines? _credits;
    private Text? _labelCredits;
    private string _headerFormat = "<size=120%>{0}</size>";

    /// <summary>Interface units per second.</summary>
    private float _speed = 50f;

    [NotAuthored] private Tween _scroll;
    [NotAuthored] private Action? _onBack;

    protected override void Awake()
    {
        base.Awake();
        _onBack = OnButtonBack;
    }

    /// <summary>
    /// The credits text from its lines: each trimmed; lines starting with "#" dropped; the first
    /// {KEY} replaced by that key's text (sheet "UI"); a line starting with "[" is a header, its
    /// brackets trimmed, written with <paramref name="headerFormat"/>.
    /// </summary>
    public static string Compose(IEnumerable<string> lines, string headerFormat)
    {
        var text = new StringBuilder();
        bool first = true;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.StartsWith('#')) continue;
            var key = KeyPattern().Match(line);
            if (key.Success)
                line = string.Concat(line.AsSpan(0, key.Index), LocalizationSheets.UI.Text(key.Groups[1].Value), line.AsSpan(key.Index + key.Length));
            if (line.StartsWith('[')) line = string.Format(headerFormat, line.Trim('[', ']'));
            if (!first) text.Append('\n');
            text.Append(line);
            first = false;
        }
        return text.ToString();
    }

    [GeneratedRegex(@"\{([^{}]*)\}")]
    private static partial Regex KeyPattern();

    public override void Show(bool instant)
    {
        Signals.Get<Signal_ButtonBack>().AddListener(_onBack!);
        TransitionAnimation(true, instant, null);
        if (_labelCredits == null) return;
        _labelCredits.Value = Compose(_credits?.Lines ?? [], _headerFormat);
        var rt = _labelCredits.RectTransform;
        float width = rt.Rect.Width > 0f ? rt.Rect.Width : rt.SizeDelta.X;
        float height = _labelCredits.GetPreferredValues(width).Y;
        rt.SizeDelta = rt.SizeDelta with { Y = height };
        rt.AnchoredPosition = rt.AnchoredPosition with { Y = StartY };
        _scroll.Kill();
        _scroll = Tween.To(() => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = rt.AnchoredPosition with { Y = y }, height - StartY,
                height / MathF.Max(_speed, 1f))
            .SetEase(Ease.Linear).SetUnscaledTime().SetTarget(this).OnComplete(() => Hide(false));
    }

    public override void Hide(bool instant)
    {
        Signals.Get<Signal_ButtonBack>().RemoveListener(_onBack!);
        _scroll.Kill();
        TransitionAnimation(false, instant, null);
    }

    public void OnButtonBack()
    {
        if (!IsVisible || IsTransitioning) return;
        Hide(false);
    }
}
