using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Engine.Tests.Rendering;

/// <summary>Text layout with the headless metrics: 10 px text advances 5.5 px a letter (2.8 for narrow ones), 3 px a space, and lines are 12 px apart.</summary>
public class DrawListTests
{
    private static string Line(DrawList list, int i) => list.Commands[^1].Text!.Substring(list.Lines[i].Start, list.Lines[i].Length);

    [Theory]
    [InlineData("abc def ghi", 30f, new[] { "abc", "def", "ghi" })]          // each word fits alone, two do not
    [InlineData("abc def ghi", 40f, new[] { "abc def", "ghi" })]             // 5.5 * 6 + 3 = 36 fits
    [InlineData("abcdefghij", 30f, new[] { "abcde", "fghij" })]             // a word longer than the line is cut
    [InlineData("ab\n\ncd", 100f, new[] { "ab", "", "cd" })]                 // line breaks are kept, empty lines too
    [InlineData("abc   ", 100f, new[] { "abc" })]                            // trailing spaces take no room
    public void Text_wraps_at_spaces_and_cuts_only_overlong_words(string text, float width, string[] lines)
    {
        var list = new DrawList();
        list.DrawText(text, new Rect(0, 0, width, 100), 10f, Color.White);
        Assert.Equal(lines.Length, list.Commands[^1].LineCount);
        for (int i = 0; i < lines.Length; i++) Assert.Equal(lines[i], Line(list, i));
    }

    [Theory]
    [InlineData(TextAlign.Left, VerticalAlign.Top, 10f, 110f)]
    [InlineData(TextAlign.Right, VerticalAlign.Top, 110f - 16.5f, 110f)]
    [InlineData(TextAlign.Center, VerticalAlign.Middle, 60f - 8.25f, 66f)]
    [InlineData(TextAlign.Left, VerticalAlign.Bottom, 10f, 22f)]
    public void Lines_are_placed_by_alignment(TextAlign align, VerticalAlign vertical, float x, float top)
    {
        var list = new DrawList();
        list.DrawText("abc", new Rect(10, 10, 100, 100), 10f, Color.White, align, vertical);
        Assert.Equal(x, list.Lines[0].X, 3);
        Assert.Equal(top, list.Lines[0].Top, 3);
    }

    [Fact]
    public void Measuring_matches_what_drawing_lays_out()
    {
        var size = TextLayout.Measure("abc def ghi", null, 10f, 40f);
        var list = new DrawList();
        var drawn = list.DrawText("abc def ghi", new Rect(0, 0, 40, 100), 10f, Color.White);
        Assert.Equal(new Vector2(36f, 24f), size);
        Assert.Equal(size, drawn);
        Assert.Equal(new Vector2(5.5f * 8 + 2.8f + 6f, 12f), TextLayout.Measure("abc def ghi", null, 10f)); // "i" is narrow
    }

    [Fact]
    public void Characters_outside_the_basic_plane_are_measured_once()
    {
        // One emoji (a surrogate pair) is one wide glyph, not two halves.
        Assert.Equal(10f, TextLayout.Measure("\U0001F34C", null, 10f).X);
    }

    [Fact]
    public void Clips_nest_as_intersections_and_popping_restores_the_outer_one()
    {
        var list = new DrawList();
        list.PushClip(new Rect(0, 0, 100, 100));
        list.PushClip(new Rect(50, 50, 100, 100));
        list.FillRect(new Rect(0, 0, 10, 10), Color.Red);
        list.PopClip();
        list.PopClip();
        list.PopClip(); // one too many: ignored

        var c = list.Commands;
        Assert.Equal(new Rect(50, 50, 50, 50), c[1].Rect);
        Assert.Equal(DrawCommandKind.PopClip, c[3].Kind);
        Assert.Equal(new Rect(0, 0, 100, 100), c[3].Rect);
        Assert.False(c[3].Flag);
        Assert.True(c[4].Flag);
        Assert.Equal(5, c.Count);
        Assert.Null(list.CurrentClip);
    }

    [Fact]
    public void The_overlay_starts_empty_every_frame()
    {
        using var host = new GameHost();
        var overlay = RenderWorld.Of(host).Overlay;
        overlay.FillRoundedRect(new Rect(0, 0, 10, 4), 9f, Color.White);
        Assert.Equal(2f, overlay.Commands[0].Radius); // never more than half the short side
        host.StepFrames(1);
        Assert.Equal(0, overlay.Count);
    }
}
