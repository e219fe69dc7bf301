/*
 * Checks where elements end up after a frame: by anchors and pivots, by the vertical, horizontal
 * and grid groups, by a size fitter and under a mask, along with the scale computed for a screen
 * canvas. Most tests set up a parent, add elements through Children, run f.Frame() and compare Box
 * results with corners and sizes worked out by hand. The frame must come after the setup, since
 * Box only reads what layout has left. Y grows upwards, so stacking from the top means falling y
 * values.
 */
using System.Numerics;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;

namespace Zubo.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>The element's lower-left corner and size in canvas units (the canvas fills 1280×720 at scale 1).</summary>
    private static Vector4 Box(RectTransform rt)
    {
        // The position is that of the pivot, and Rect.X and Rect.Y lead from there to the
        // lower-left corner. For a centred 100×100 element that is 640 - 50 = 590 and 360 - 50 =
        // 310.
        var p = rt.Transform.Position;
        return new Vector4(p.X + rt.Rect.X, p.Y + rt.Rect.Y, rt.Rect.Width, rt.Rect.Height);
    }

    /// <summary>
    /// Makes one child per size, in sibling order and all at the same spot, so any spread comes
    /// from the parent's group. The size is also set as the preferred size, which gives a group
    /// that controls its children the same numbers to work with.
    /// </summary>
    private static List<RectTransform> Children(RectTransform parent, params Vector2[] sizes)
    {
        var list = new List<RectTransform>();
        for (int i = 0; i < sizes.Length; i++)
        {
            var child = UIFixture.Element(parent, "Child " + i, Vector2.Zero, sizes[i]);
            child.GameObject.AddComponent<LayoutElement>().PreferredHeight = sizes[i].Y;
            child.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = sizes[i].X;
            list.Add(child);
        }
        return list;
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f, 590f, 310f)]     // centred anchors and pivot: centred in the canvas
    [InlineData(0f, 0f, 10f, 20f, 10f, 20f)]         // lower-left anchors and pivot
    [InlineData(1f, 0f, -110f, -120f, 1170f, 600f)]  // upper-right anchors, lower-left pivot
    [InlineData(1f, 1f, 0f, 0f, 1180f, 620f)]        // upper-right anchors and pivot
    public void Anchors_pivot_and_anchored_position_place_the_element(float anchor, float pivot, float x, float y, float expectedX, float expectedY)
    {
        using var f = new UIFixture();
        var rt = UIFixture.Element(f.Canvas, "E", new Vector2(x, y), new Vector2(100, 100));
        // Equal anchors make a single point, so the size stays 100×100. The corner is anchor ×
        // canvas size + position - pivot × 100: the third row gives 1280 - 110 = 1170 and 720 -
        // 120 = 600.
        rt.AnchorMin = rt.AnchorMax = new Vector2(anchor, anchor);
        rt.Pivot = new Vector2(pivot, pivot);
        f.Frame();

        var box = Box(rt);
        Assert.Equal(new Vector2(expectedX, expectedY), new Vector2(box.X, box.Y));
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_with_offsets()
    {
        using var f = new UIFixture();
        var rt = UIFixture.Element(f.Canvas, "E", Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        f.Frame();

        // The offsets move the lower-left and upper-right corners from the parent's own, so
        // negative maximum values pull inwards: 1280 - 10 - 30 = 1240 wide and 720 - 20 - 40 = 660
        // high.
        Assert.Equal(new Vector4(10, 20, 1240, 660), Box(rt));
    }

    [Fact]
    public void A_vertical_group_stacks_its_children_from_the_top_with_padding_and_spacing()
    {
        using var f = new UIFixture();
        var column = UIFixture.Element(f.Canvas, "Column", new Vector2(100, 100), new Vector2(300, 500));
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding { left = 10, right = 10, top = 20, bottom = 0 };
        group.Spacing = 5;
        group.ChildForceExpandWidth = true;
        var kids = Children(column, new Vector2(50, 100), new Vector2(50, 60));
        f.Frame();

        // The column's top is at 600. Less 20 of padding and the height of 100, the first child
        // starts at 480; less 5 of spacing and 60, the second starts at 415. Both widen from 50 to
        // 300 - 10 - 10 = 280.
        Assert.Equal(new Vector4(110, 480, 280, 100), Box(kids[0]));
        Assert.Equal(new Vector4(110, 415, 280, 60), Box(kids[1]));
    }

    [Fact]
    public void A_horizontal_group_shares_the_space_left_among_flexible_children()
    {
        using var f = new UIFixture();
        var row = UIFixture.Element(f.Canvas, "Row", Vector2.Zero, new Vector2(400, 100));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlHeight = false;
        var kids = Children(row, new Vector2(100, 50), new Vector2(100, 50));
        kids[1].GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        f.Frame();

        // The preferred widths use 200 of 400, and the 200 left go to the one child with a
        // flexible width, making it 300. Heights are not controlled, so each child keeps its 50
        // and sits at the top, at y = 50.
        Assert.Equal(new Vector4(0, 50, 100, 50), Box(kids[0]));
        Assert.Equal(new Vector4(100, 50, 300, 50), Box(kids[1]));
    }

    [Fact]
    public void Children_that_ignore_layout_or_are_inactive_are_left_out()
    {
        using var f = new UIFixture();
        var row = UIFixture.Element(f.Canvas, "Row", Vector2.Zero, new Vector2(400, 100));
        row.GameObject.AddComponent<HorizontalLayoutGroup>();
        var kids = Children(row, new Vector2(100, 50), new Vector2(100, 50), new Vector2(100, 50));
        kids[0].GetComponent<LayoutElement>()!.IgnoreLayout = true;
        kids[1].GameObject.SetActive(false);
        f.Frame();

        // The third child starts at 0 only if both others are skipped; each one still counted
        // would push it 100 to the right.
        Assert.Equal(0f, Box(kids[2]).X);
    }

    [Fact]
    public void A_grid_fills_rows_from_the_top_left()
    {
        using var f = new UIFixture();
        var grid = UIFixture.Element(f.Canvas, "Grid", Vector2.Zero, new Vector2(230, 400));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(10, 10);
        var kids = Children(grid, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1));
        f.Frame();

        // Two cells and a gap take 210 of the 230 width and a third would need 320, so the third
        // child wraps. Rows start at 400 - 50 = 350 and 350 - 10 - 50 = 290. The children's own
        // 1×1 sizes have no effect.
        Assert.Equal(new Vector4(0, 350, 100, 50), Box(kids[0]));
        Assert.Equal(new Vector4(110, 350, 100, 50), Box(kids[1]));
        Assert.Equal(new Vector4(0, 290, 100, 50), Box(kids[2]));
    }

    [Fact]
    public void A_size_fitter_gives_a_label_the_height_of_its_wrapped_text()
    {
        using var f = new UIFixture();
        var rt = UIFixture.Element(f.Canvas, "Label", Vector2.Zero, new Vector2(200, 10));
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Value = "one two three four five six seven";
        rt.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        f.Frame();

        int lines = text.CurrentLayout.Lines.Count;
        // Makes sure the text did wrap, as a single line would leave the height check proving
        // little.
        Assert.True(lines > 1);
        Assert.Equal(lines * FontMetrics.Current.LineHeight(null, 20), rt.Rect.Height, 3);
    }

    [Theory]
    [InlineData(1600, 1200, 0f, 2f)]    // width only
    [InlineData(1600, 600, 1f, 1f)]     // height only
    [InlineData(1600, 300, 0.5f, 1f)]   // a blend in log space: √(2 × 0.5)
    public void The_screen_canvas_scales_from_its_reference_resolution(int width, int height, float match, float expected)
    {
        // In the last row the width ratio is 2 and the height ratio 0.5; a plain average would
        // give 1.25, whereas the log blend gives 1.
        Assert.Equal(expected, Canvas.ScaleFor(new Vector2(width, height), new Vector2(800, 600), match), 4);
    }

    [Fact]
    public void A_mask_clips_its_children_and_keeps_them_from_being_hit_outside_it()
    {
        using var f = new UIFixture();
        var view = UIFixture.Element(f.Canvas, "View", new Vector2(100, 100), new Vector2(200, 200));
        view.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        view.GameObject.AddComponent<Image>();
        f.Target(view, "Item", new Vector2(0, 150), new Vector2(200, 200));
        f.Frame();

        var kinds = RenderWorld.Of(f.Host).Overlay.Commands.Select(c => c.Kind).ToList();
        // The view's own Image adds no Rect because ShowMaskGraphic is off. The item's must stand
        // between push and pop to be clipped.
        Assert.Equal([DrawCommandKind.PushClip, DrawCommandKind.Rect, DrawCommandKind.PopClip], kinds);
        Assert.Equal(new Rect(100, 100, 200, 200), RenderWorld.Of(f.Host).Overlay.Commands[0].Rect);

        f.Tap(new Vector2(200, 350));    // on the item, but above the view
        f.Tap(new Vector2(200, 280));
        // The item spans y 250 to 450 and the view ends at 300, so only the second tap is logged.
        Assert.Equal(["Item.Enter", "Item.Down", "Item.Up", "Item.Click", "Item.Exit"], f.Log.Calls);
    }
}
