using System.Globalization;
using Zubo.Engine;
using Zubo.Engine.UI;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// Asks the player's age on a snapping list of ages (3, 4, 5 … <see cref="OldestAge"/>): the first
/// panel in the list is the template, the others are made from it when the popup is first set up.
/// It opens at 18; the caller reads <see cref="currentAge"/> in its callback.
/// </summary>
public sealed class UIPopupAgeInput : UIPopup
{
    public const int YoungestAge = 3;
    public const int OldestAge = 99;
    public const int StartPanel = 15;

    private Text? _textAge;
    private ScrollSnap? _scrollSnap;

    [NotAuthored] private bool _built;

    /// <summary>The age picked: the selected panel's index + 3; writing it scrolls there.</summary>
    public int currentAge
    {
        get => (_scrollSnap?.CurrentPanel ?? StartPanel) + YoungestAge;
        set => _scrollSnap?.GoToPanel(value - YoungestAge, instant: true);
    }

    protected override void Awake()
    {
        base.Awake();
        BuildPanels();
        _scrollSnap?.onPanelChanged.AddListener(_ => ShowAge());
    }

    public override void Show(Parameters parameters)
    {
        BuildPanels();
        // Shown first, so the list is laid out when it jumps to its start.
        base.Show(parameters);
        _scrollSnap?.Rebuild();
        _scrollSnap?.GoToPanel(StartPanel, instant: true);
        ShowAge();
    }

    private void ShowAge()
    {
        if (_textAge != null) _textAge.Value = currentAge.ToString(CultureInfo.InvariantCulture);
    }

    private void BuildPanels()
    {
        var content = _scrollSnap?.ScrollRect?.Content;
        if (_built || content == null || content.Transform.ChildCount == 0) return;
        _built = true;
        var template = content.Transform.GetChild(0).GameObject;
        Label(template, YoungestAge);
        for (int age = YoungestAge + 1; age <= OldestAge; age++)
        {
            var panel = GameObject.Instantiate(template, content.Transform);
            panel.Name = "Age " + age;
            Label(panel, age);
        }
    }

    private static void Label(GameObject panel, int age)
    {
        var text = panel.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null) text.Value = age.ToString(CultureInfo.InvariantCulture);
    }
}
