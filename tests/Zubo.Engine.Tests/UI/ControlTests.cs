/*
 * Drives toggles, a slider and a snapping scroll list with simulated pointer input, then checks
 * the values they hold and the changes they report. Each test assembles its control from
 * components on the fixture's canvas and runs a frame before the first press, so positions are
 * laid out when the pointer lands.
 */
using System.Numerics;
using Zubo.Engine.UI;

namespace Zubo.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Puts toggles 100 units apart and 90 wide, so index 1 covers x 100 to 190 and a tap at (150,
    /// 50) lands on it.
    /// </summary>
    private static Toggle AddToggle(UIFixture f, ToggleGroup group, int index)
    {
        var rt = UIFixture.Element(f.Canvas, "Toggle " + index, new Vector2(index * 100, 0), new Vector2(90, 90));
        rt.GameObject.AddComponent<Image>();
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.Group = group;
        return toggle;
    }

    [Fact]
    public void In_a_group_one_toggle_is_on_and_cannot_be_tapped_off()
    {
        using var f = new UIFixture();
        var group = f.Canvas.GameObject.AddComponent<ToggleGroup>();
        var a = AddToggle(f, group, 0);
        var b = AddToggle(f, group, 1);
        var changes = new List<string>();
        a.onValueChanged.AddListener(on => changes.Add("a " + on));
        b.onValueChanged.AddListener(on => changes.Add("b " + on));
        f.Frame();
        Assert.True(a.IsOn);

        f.Tap(new Vector2(150, 50));
        f.Tap(new Vector2(150, 50));

        // The old toggle reports off before the new one reports on, and the second tap on b adds
        // nothing. The listeners were attached before the first frame, so a being on at the start
        // must not be reported either.
        Assert.Equal(["a False", "b True"], changes);
        Assert.Same(b, group.ActiveToggle);
    }

    [Theory]
    [InlineData(Slider.Direction.LeftToRight, 25f, 0.25f)]
    [InlineData(Slider.Direction.RightToLeft, 25f, 0.75f)]
    public void A_press_on_a_slider_sets_the_value_under_the_finger(Slider.Direction direction, float x, float expected)
    {
        using var f = new UIFixture();
        var rt = UIFixture.Element(f.Canvas, "Slider", Vector2.Zero, new Vector2(100, 20));
        rt.GameObject.AddComponent<Image>();
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.SlideDirection = direction;
        f.Frame();

        f.Press(new Vector2(x, 10));

        // At x = 25 on a slider 100 wide the share is 0.25 from the left, or 1 - 0.25 = 0.75 from
        // the right. The pointer is still down, so the press alone must set the value.
        Assert.Equal(expected, slider.Value, 3);
    }

    [Fact]
    public void A_scroll_snap_list_settles_on_the_panel_nearest_the_centre_after_a_drag()
    {
        using var f = new UIFixture();
        var view = UIFixture.Element(f.Canvas, "View", Vector2.Zero, new Vector2(100, 300));
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Inertia = false;
        var snap = view.GameObject.AddComponent<ScrollSnap>();
        var content = UIFixture.Element(view, "Content", Vector2.Zero, new Vector2(100, 1000));
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // With anchors spanning the width, a width delta of 0 means exactly as wide as the view;
        // vertically the anchors coincide, so 1000 is the height itself, room for ten panels of
        // 100.
        content.SizeDelta = new Vector2(0, 1000);
        content.GameObject.AddComponent<VerticalLayoutGroup>();
        scroll.Content = content;
        for (int i = 0; i < 10; i++)
        {
            var panel = UIFixture.Element(content, "Panel " + i, Vector2.Zero, new Vector2(100, 100));
            panel.GameObject.AddComponent<LayoutElement>().PreferredHeight = 100;
        }
        int reported = -1;
        snap.onPanelChanged.AddListener(i => reported = i);
        f.Frame();

        snap.GoToPanel(1, instant: true);
        Assert.Equal(1, snap.CurrentPanel);

        f.Press(new Vector2(50, 150));
        f.MoveTo(new Vector2(50, 200));
        f.MoveTo(new Vector2(50, 380));    // the drag starts at 200: content up by 180, the centre between panels 2 and 3, nearer 3
        f.Release(new Vector2(50, 380));
        for (int i = 0; i < 120; i++) f.Frame();

        Assert.Equal(3, snap.CurrentPanel);
        Assert.Equal(3, reported);
        // Panel i has its centre 100i + 50 below the content's top, and the view's centre is 150
        // below its own top. Panel i is therefore centred at y = 100i - 100: 0 for panel 1, where
        // the drag began, and 200 for panel 3.
        Assert.Equal(200f, content.AnchoredPosition.Y, 1);
    }
}
