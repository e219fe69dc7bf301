/*
 * Checks how RichTextLayout turns marked-up text into pieces and lines. Each test goes through
 * Lay, which builds a new layout and a sheet holding one picture, runs a single Update at size 20,
 * and hands the layout back for its Pieces, Lines and Size to be read. Expected text widths and
 * line heights come from FontMetrics.Current with the same null font that Update gets, so they
 * follow the metrics in use and are not fixed numbers.
 */
using System.Numerics;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;

namespace Zubo.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// The 64 by 32 source is twice as wide as high, so at text size 20 the picture must come out
    /// 40 wide.
    /// </summary>
    private static readonly Sprite Banana = new() { Name = "Banana", SourceRect = new Vector4(0, 0, 64, 32) };

    /// <summary>
    /// Tests that depend on wrapping pass maxWidth; the others leave it at 0 and expect no cuts.
    /// </summary>
    private static RichTextLayout Lay(string text, float maxWidth = 0f, bool rich = true)
    {
        var sprites = new TextSprites();
        sprites.Sprites.Add(new TextSprite { name = "Banana", sprite = Banana });
        var layout = new RichTextLayout();
        layout.Update(text, null, 20f, maxWidth, rich, sprites);
        return layout;
    }

    private static float Advance(char c, float size = 20f) => FontMetrics.Current.Advance(null, c, size);

    [Fact]
    public void A_sprite_tag_becomes_a_picture_as_high_as_the_text_in_its_proportions()
    {
        var layout = Lay("<sprite name=\"Banana\">12");

        Assert.Equal(2, layout.Pieces.Count);
        var sprite = layout.Pieces[0];
        Assert.Equal(RichTextPieceKind.Sprite, sprite.Kind);
        Assert.Same(Banana, sprite.Sprite);
        Assert.Equal(new Vector2(0, 40), new Vector2(sprite.X, sprite.Width));
        Assert.Equal("12", layout.Pieces[1].Text);
        Assert.Equal(40f, layout.Pieces[1].X);
    }

    [Theory]
    [InlineData("<sprite name=Banana>", 1)]         // unquoted name
    [InlineData("<sprite name=\"Nothing\">", 0)]    // an unknown picture is left out
    public void Sprite_names_are_looked_up_in_the_sheet(string text, int pieces)
    {
        Assert.Equal(pieces, Lay(text).Pieces.Count);
    }

    [Fact]
    public void A_size_tag_in_percent_scales_until_it_is_closed()
    {
        // 80% of the base size 20 is 16, and the closing tag brings 20 back for the B.
        var layout = Lay("A<size=80%>(3)</size>B");

        Assert.Equal(["A", "(3)", "B"], layout.Pieces.Select(p => p.Text!).ToArray());
        Assert.Equal([20f, 16f, 20f], layout.Pieces.Select(p => p.Size).ToArray());
    }

    [Fact]
    public void A_space_tag_in_em_leaves_a_gap_of_the_current_size()
    {
        // At size 20 one em is 20 units, so x2 starts 20 past the end of the first piece.
        var layout = Lay("CLAIM<space=1em>x2");

        var x2 = layout.Pieces[1];
        Assert.Equal("x2", x2.Text);
        Assert.Equal(layout.Pieces[0].Width + 20f, x2.X, 3);
    }

    [Theory]
    [InlineData("a <b> c", "a <b> c")]           // unknown tags stay as written
    [InlineData("1 < 2", "1 < 2")]               // so does a lone angle bracket
    [InlineData("<color=#FF0000>red</color>", "red")]
    public void Only_known_tags_are_markup(string text, string shown)
    {
        Assert.Equal(shown, string.Concat(Lay(text).Pieces.Select(p => p.Text)));
    }

    [Fact]
    public void Without_rich_text_tags_are_shown_as_written()
    {
        Assert.Equal("<size=50%>x", Lay("<size=50%>x", rich: false).Pieces[0].Text);
    }

    [Fact]
    public void Lines_wrap_at_the_last_space_that_fits_and_at_line_breaks()
    {
        // The limit holds two words and the space between them, with 1 unit spare for rounding.
        // The second space does not count, so it stays on line one while the third word moves
        // down.
        float word = 4 * Advance('a');
        var layout = Lay("aaaa aaaa aaaa\nb<br>c", maxWidth: word * 2 + Advance(' ') + 1f);

        // A line stores a range of indexes into Pieces, so its text is joined from that range.
        var lines = layout.Lines.Select(l => string.Concat(Enumerable.Range(l.FirstPiece, l.PieceCount).Select(i => layout.Pieces[i].Text))).ToArray();
        Assert.Equal(["aaaa aaaa ", "aaaa", "b", "c"], lines);
        Assert.Equal(word * 2 + Advance(' '), layout.Lines[0].Width, 3);   // the trailing space takes no room
        Assert.Equal(4 * FontMetrics.Current.LineHeight(null, 20f), layout.Size.Y, 3);
    }

    [Fact]
    public void A_word_longer_than_the_line_is_cut()
    {
        // Room for 3.5 letters admits three whole ones, which splits eight letters into 3, 3 and
        // 2.
        var layout = Lay("aaaaaaaa", maxWidth: 3.5f * Advance('a'));

        Assert.Equal(["aaa", "aaa", "aa"], layout.Pieces.Select(p => p.Text!).ToArray());
    }

    [Fact]
    public void A_line_is_as_high_as_its_largest_piece()
    {
        // 200% of 20 is 40, which sets the height of line one; line two holds just the c at 20.
        var layout = Lay("a<size=200%>b</size>\nc");

        Assert.Equal(FontMetrics.Current.LineHeight(null, 40f), layout.Lines[0].Height, 3);
        Assert.Equal(FontMetrics.Current.LineHeight(null, 20f), layout.Lines[1].Height, 3);
    }
}
