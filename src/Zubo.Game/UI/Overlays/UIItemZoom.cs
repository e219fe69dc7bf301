using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Core;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>The hub's close-up of an item: its name at the top, the back key returns to the hub.</summary>
public sealed class UIItemZoom : UIDialog
{
    public Text? textTitle;

    [NotAuthored] private Action? _onBack;

    protected override void Awake()
    {
        base.Awake();
        _onBack = OnButtonBack;
    }

    public override void Show(bool instant)
    {
        var back = Signals.Get<Signal_ButtonBack>();
        back.RemoveListener(_onBack!);
        back.AddListener(_onBack!);
        TransitionAnimation(true, instant, null);
        UIManager.HudScreen?.SetPauseButtonVisible(false, 0f);
    }

    public override void Hide(bool instant)
    {
        Signals.Get<Signal_ButtonBack>().RemoveListener(_onBack!);
        TransitionAnimation(false, instant, null);
        UIManager.HudScreen?.SetPauseButtonVisible(true, 0f);
    }

    /// <summary>The title and its panel show only for a name.</summary>
    public void SetLabel(string label)
    {
        if (textTitle == null) return;
        textTitle.Value = label;
        (textTitle.Transform.Parent?.GameObject ?? textTitle.GameObject).SetActive(!string.IsNullOrEmpty(label));
    }

    public void OnButtonBack()
    {
        if (!IsVisible || IsTransitioning) return;
        ScreenLinks.Hub?.ButtonBackToHub();
        Hide(false);
    }
}

/// <summary>The bars over a cut-scene: shown and hidden, nothing more.</summary>
public sealed class UICutsceneOverlay : UIDialog
{
    public override void Show(bool instant) => TransitionAnimation(true, instant, null);
    public override void Hide(bool instant) => TransitionAnimation(false, instant, null);
}

/// <summary>Shows the build's date as "yyMMdd(HHmm)" when first active.</summary>
public sealed class BuildDate : Component
{
    /// <summary>2000-01-01 plus the version's build number in days and twice its revision in seconds.</summary>
    public static DateTime VersionDate => DateFor(typeof(BuildDate).Assembly.GetName().Version);

    public static DateTime DateFor(Version? version) =>
        new DateTime(2000, 1, 1).AddDays(Math.Max(0, version?.Build ?? 0)).AddSeconds(2.0 * Math.Max(0, version?.Revision ?? 0));

    protected override void Start()
    {
        if (GetComponent<Text>() is { } text)
            text.Value = VersionDate.ToString("yyMMdd(HHmm)", System.Globalization.CultureInfo.InvariantCulture);
    }
}
