using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Engine.Tests.Icons;

public class ShapeTextureTests
{
    // 101 pixels over 101 canvas units: pixel (x, y) is centred on canvas point (x − 50, 50 − y),
    // so an edge placed on a whole number runs through pixel centres and covers them by half.
    private const int Size = 101;

    private static ShapeTexture Picture(params ShapeLayer[] layers)
    {
        var t = new ShapeTexture { Width = Size, Height = Size, Canvas = Size };
        t.Layers.AddRange(layers);
        return t;
    }

    private static (byte r, byte g, byte b, byte a) At(ShapeTexture t, float x, float y)
    {
        int px = (int)MathF.Round(x + 50), py = (int)MathF.Round(50 - y);
        int o = (py * Size + px) * 4;
        var p = t.Pixels;
        return (p[o], p[o + 1], p[o + 2], p[o + 3]);
    }

    public static TheoryData<string, ShapeLayer, Vector2, Vector2, Vector2> Shapes => new()
    {
        // name, layer, a point well inside, a point on the edge, a point outside
        { "circle", new ShapeLayer { shape = LayerShape.Circle, size = new(40, 40) }, new(0, 0), new(20, 0), new(0, 22) },
        { "ellipse", new ShapeLayer { shape = LayerShape.Circle, size = new(60, 20) }, new(25, 0), new(30, 0), new(0, 12) },
        { "rounded box", new ShapeLayer { shape = LayerShape.RoundedRect, size = new(40, 30), cornerRadius = 8 }, new(17, 12), new(20, 0), new(19, 14) },
        { "polygon", new ShapeLayer { shape = LayerShape.Polygon, points = [new(-20, -20), new(20, -20), new(0, 20)] }, new(0, -15), new(0, -20), new(15, 10) },
        { "concave polygon", new ShapeLayer { shape = LayerShape.Polygon, points = [new(-20, -20), new(20, -20), new(20, 20), new(0, 0), new(-20, 20)] }, new(17, 10), new(-20, 0), new(0, 10) },
        // A five-tip star has an inner corner straight below its centre; between two tips is outside.
        { "star", new ShapeLayer { shape = LayerShape.Star, size = new(40, 40), tips = 5, inner = 0.5f }, new(0, 17), new(0, -10), new(0, -13) },
        { "arc", new ShapeLayer { shape = LayerShape.Arc, size = new(40, 40), width = 8, startAngle = 0, endAngle = 180 }, new(0, 20), new(0, 24), new(0, -20) },
        { "arc end", new ShapeLayer { shape = LayerShape.Arc, size = new(40, 40), width = 8, startAngle = 0, endAngle = 180 }, new(20, 0), new(20, -4), new(20, -6) },
        { "heart", new ShapeLayer { shape = LayerShape.Heart, size = new(40, 40) }, new(0, 0), new(0, -20), new(0, 18) },
        { "line", new ShapeLayer { shape = LayerShape.Line, points = [new(-20, 0), new(20, 0)], width = 10 }, new(20, 0), new(0, 5), new(27, 0) },
        { "moved and turned", new ShapeLayer { shape = LayerShape.RoundedRect, position = new(10, 5), size = new(40, 10), rotation = 90 }, new(10, 22), new(15, 5), new(28, 5) },
        { "grown", new ShapeLayer { shape = LayerShape.RoundedRect, size = new(30, 30), grow = 5 }, new(19, 0), new(20, 0), new(19, 19) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_covers_its_inside_half_covers_its_edge_and_leaves_the_outside_clear(string name, ShapeLayer layer, Vector2 inside, Vector2 edge, Vector2 outside)
    {
        var t = Picture(layer);

        Assert.True(At(t, inside.X, inside.Y).a == 255, $"{name}: inside");
        Assert.InRange(At(t, edge.X, edge.Y).a, 100, 155);
        Assert.True(At(t, outside.X, outside.Y).a == 0, $"{name}: outside");
    }

    [Fact]
    public void An_outline_rings_the_fill_from_outside_and_fades_at_its_own_edge()
    {
        var t = Picture(new ShapeLayer { size = new(40, 40), fill = Color.White, outline = Color.Red, outlineWidth = 6 });

        Assert.Equal((255, 255, 255, 255), At(t, 17, 0));  // the fill keeps its size
        Assert.Equal((255, 0, 0, 255), At(t, 23, 0));      // inside the ring
        var edge = At(t, 26, 0);                            // the ring's outer edge: red, half there
        Assert.Equal((255, 0, 0), (edge.r, edge.g, edge.b));
        Assert.InRange(edge.a, 100, 155);
        Assert.Equal(0, At(t, 28, 0).a);
    }

    [Fact]
    public void A_gradient_runs_from_the_fill_at_the_top_to_the_bottom_colour_and_turns_with_the_shape()
    {
        var upright = Picture(new ShapeLayer { shape = LayerShape.RoundedRect, size = new(60, 60), fill = Color.Red, fillBottom = Color.Blue });
        var top = At(upright, 0, 29);
        var middle = At(upright, 0, 0);
        var bottom = At(upright, 0, -29);
        Assert.True(top.r > 240 && top.b < 15);
        Assert.True(bottom.b > 240 && bottom.r < 15);
        Assert.InRange(middle.r, 118, 138);
        Assert.InRange(middle.b, 118, 138);

        // Upside down, the bottom colour is at the top of the picture.
        var turned = Picture(new ShapeLayer { shape = LayerShape.RoundedRect, size = new(60, 60), rotation = 180, fill = Color.Red, fillBottom = Color.Blue });
        Assert.True(At(turned, 0, 29).b > 240);
    }

    [Fact]
    public void Edges_are_blended_in_premultiplied_alpha_and_clear_pixels_carry_the_nearest_colour()
    {
        // A red disc's edge over nothing stays pure red, only less opaque: no dark fringe.
        var alone = Picture(new ShapeLayer { size = new(40, 40), fill = Color.Red });
        var edge = At(alone, 20, 0);
        Assert.Equal((255, 0, 0), (edge.r, edge.g, edge.b));
        // Clear pixels around it are red too, so filtering towards them never darkens the edge.
        var clear = At(alone, 40, 40);
        Assert.Equal((255, 0, 0, 0), clear);

        // Over a blue box, the edge is half red and half blue, fully opaque.
        var over = Picture(
            new ShapeLayer { shape = LayerShape.RoundedRect, size = new(90, 90), fill = Color.Blue },
            new ShapeLayer { size = new(40, 40), fill = Color.Red });
        var mixed = At(over, 20, 0);
        Assert.Equal(255, mixed.a);
        Assert.InRange(mixed.r, 110, 145);
        Assert.InRange(mixed.b, 110, 145);

        // A half-transparent layer over nothing keeps its colour and halves the alpha.
        var faint = Picture(new ShapeLayer { size = new(40, 40), fill = new Color(0, 1, 0, 0.5f) });
        Assert.Equal((0, 255, 0, 128), At(faint, 0, 0));
    }

    [Fact]
    public void Atop_layers_paint_only_where_something_is_and_erase_layers_cut_holes()
    {
        var t = Picture(
            new ShapeLayer { size = new(40, 40), fill = Color.Red },
            new ShapeLayer { shape = LayerShape.RoundedRect, blend = LayerBlend.Atop, position = new(20, 0), size = new(40, 80), fill = Color.Blue },
            new ShapeLayer { blend = LayerBlend.Erase, size = new(10, 10) });

        Assert.Equal((255, 0, 0, 255), At(t, -10, 0));  // red where the atop layer is not
        Assert.Equal((0, 0, 255, 255), At(t, 10, 10));  // blue on the red disc
        Assert.Equal(0, At(t, 30, 0).a);                 // not beside it
        Assert.Equal(0, At(t, 0, 0).a);                  // the hole
        Assert.Equal(255, At(t, 0, 8).a);
    }

    [Fact]
    public void The_same_layers_give_the_same_pixels_and_edits_draw_again()
    {
        ShapeTexture Make() => Picture(
            new ShapeLayer { shape = LayerShape.Star, size = new(70, 70), fill = Color.Yellow, fillBottom = Color.Red, outline = Color.Black, outlineWidth = 3, rotation = 12 },
            new ShapeLayer { shape = LayerShape.Arc, size = new(50, 50), width = 12, startAngle = 200, endAngle = 340, taper = 0.3f, fill = new Color(1, 1, 1, 0.5f) });
        var a = Make();
        var pixels = a.Pixels;

        Assert.Equal(Size * Size * 4, pixels.Length);
        Assert.Equal(pixels, Make().Pixels);
        Assert.Same(pixels, a.Pixels);
        a.Layers[0].fill = Color.Blue;
        a.Changed();
        Assert.NotEqual(pixels, a.Pixels);
    }

    [Fact]
    public void Icons_stop_at_their_border_and_the_backend_sees_their_size()
    {
        GeneratedTexture t = new ShapeTexture { Width = 256, Height = 128 };

        Assert.False(t.Repeat);
        Assert.Equal((256, 128), (t.PixelWidth, t.PixelHeight));
        Assert.All(t.Pixels.Where((_, i) => i % 4 == 3), a => Assert.Equal(0, a));  // no layers: clear
    }
}
