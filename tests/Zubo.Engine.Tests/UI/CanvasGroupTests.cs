/*
 * Builds small element trees holding CanvasGroups and checks what a group does to the elements
 * beneath it: whether presses reach them, whether buttons respond and how strongly images are
 * drawn. Each test owns a UIFixture and runs a frame before it taps or reads draw commands.
 * Results come from the fixture's event log, a click counter or the overlay's command list.
 */
using System.Numerics;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;

namespace Zubo.Engine.Tests.UI;

public class CanvasGroupTests
{
    private static readonly Vector2 Inside = new(150, 150);

    [Fact]
    public void A_group_that_blocks_no_raycasts_lets_the_press_through_to_what_lies_below()
    {
        using var f = new UIFixture();
        f.Target(f.Canvas, "Below", Vector2.Zero, new Vector2(400, 400));
        var dialog = f.Target(f.Canvas, "Dialog", Vector2.Zero, new Vector2(400, 400));
        var group = dialog.GameObject.AddComponent<CanvasGroup>();
        f.Target(dialog, "Child", new Vector2(100, 100), new Vector2(100, 100));
        f.Frame();

        group.BlocksRaycasts = false;
        f.Tap(Inside);
        group.BlocksRaycasts = true;
        f.Tap(Inside);

        // The log runs on over both taps: five entries with the flag off, seven with it on. Dialog
        // gets only Enter and Exit, around Child's, because the press itself goes to the innermost
        // handler.
        Assert.Equal(["Below.Enter", "Below.Down", "Below.Up", "Below.Click", "Below.Exit",
            "Dialog.Enter", "Child.Enter", "Child.Down", "Child.Up", "Child.Click", "Child.Exit", "Dialog.Exit"], f.Log.Calls);
    }

    [Theory]
    [InlineData(true, false, 0)]   // a group above that is not interactable disables its buttons
    [InlineData(true, true, 1)]    // unless an inner group ignores the groups above it
    [InlineData(false, false, 1)]
    public void Buttons_work_only_where_the_groups_allow(bool outerBlocksInteraction, bool innerIgnoresParents, int expectedClicks)
    {
        using var f = new UIFixture();
        var panel = UIFixture.Element(f.Canvas, "Panel", Vector2.Zero, new Vector2(400, 400));
        panel.GameObject.AddComponent<CanvasGroup>().Interactable = !outerBlocksInteraction;
        var inner = UIFixture.Element(panel, "Inner", Vector2.Zero, new Vector2(400, 400));
        // Without this component the button answers to the panel's group alone, so a panel that is
        // not interactable gives 0 clicks.
        if (innerIgnoresParents) inner.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        var rt = UIFixture.Element(inner, "Button", new Vector2(100, 100), new Vector2(100, 100));
        rt.GameObject.AddComponent<Image>();
        int clicks = 0;
        rt.GameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        f.Frame();

        f.Tap(Inside);

        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_a_transparent_branch_is_not_drawn()
    {
        using var f = new UIFixture();
        var panel = UIFixture.Element(f.Canvas, "Panel", Vector2.Zero, new Vector2(400, 400));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var image = UIFixture.Element(panel, "Image", Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 0.8f);
        f.Frame();
        var overlay = RenderWorld.Of(f.Host).Overlay;
        // 0.8 of the image times 0.5 of the group gives 0.4, compared to three decimals.
        Assert.Equal(0.4f, Assert.Single(overlay.Commands).Color.A, 3);

        group.Alpha = 0f;
        f.Frame();
        Assert.Empty(overlay.Commands);
    }
}
