using Zubo.Engine;
using Zubo.Engine.UI;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>The hub's close-up of an item: its name at the top, the back key returns to the hub.</summary>
public sealed class UIItemZoom : UIHubDialog
{
    public Text? textTitle;

    /// <summary>The title and its panel show only for a name.</summary>
    public void SetLabel(string label)
    {
        if (textTitle == null) return;
        textTitle.Value = label;
        (textTitle.Transform.Parent?.GameObject ?? textTitle.GameObject).SetActive(!string.IsNullOrEmpty(label));
    }

    protected override void OnBack() => ScreenLinks.Hub?.ButtonBackToHub();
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
