/*
 * Checks the pixels a ProceduralTexture makes from its recipe of pattern, size, colours and seed.
 * Pixels returns the bytes, four to a pixel and row after row, and the tests index into that array
 * to look at single pixels. The last test also covers when the array is reused and when it is made
 * again.
 */
using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Engine.Tests.Rendering;

public class TextureGeneratorTests
{
    [Theory]
    [InlineData(TexturePattern.Noise)]
    [InlineData(TexturePattern.Stripes)]
    [InlineData(TexturePattern.WoodGrain)]
    [InlineData(TexturePattern.Gradient)]
    [InlineData(TexturePattern.Checker)]
    [InlineData(TexturePattern.Dots)]
    [InlineData(TexturePattern.RoundedBox)]
    public void Patterns_repeat_exactly_blend_the_two_colours_and_vary(TexturePattern pattern)
    {
        var t = new ProceduralTexture { Pattern = pattern, Width = 32, Height = 16, ColorA = Color.Black, ColorB = Color.White, Seed = 9 };
        var pixels = t.Pixels;
        // A separate texture with the same recipe and seed, so equality compares the generated
        // contents and not one stored array.
        var again = new ProceduralTexture { Pattern = pattern, Width = 32, Height = 16, ColorA = Color.Black, ColorB = Color.White, Seed = 9 }.Pixels;

        Assert.Equal(32 * 16 * 4, pixels.Length);
        Assert.Equal(pixels, again);
        // Grey between the two colours, fully opaque, and not all one value.
        for (int i = 0; i < pixels.Length; i += 4)
        {
            Assert.Equal(pixels[i], pixels[i + 1]);
            Assert.Equal(255, pixels[i + 3]);
        }
        // Takes the first byte of each pixel; alpha has to stay out of it, as it is 255
        // throughout.
        Assert.True(pixels.Where((_, i) => i % 4 == 0).Distinct().Count() > 1);
    }

    [Fact]
    public void A_rounded_box_is_solid_inside_and_clear_past_its_corners()
    {
        var t = new ProceduralTexture { Pattern = TexturePattern.RoundedBox, Width = 32, Height = 32, Frequency = 10, Softness = 0f, ColorA = Color.White, ColorB = Color.Clear };
        var p = t.Pixels;
        // Alpha is the fourth byte of a pixel: (16, 16) is at (16 × 32 + 16) × 4 + 3 = 2115.
        int Alpha(int x, int y) => p[(y * 32 + x) * 4 + 3];
        Assert.Equal(255, Alpha(16, 16));
        Assert.Equal(255, Alpha(16, 0));   // the middle of an edge is inside
        Assert.Equal(0, Alpha(0, 0));      // the corner is cut round
        Assert.Equal(0, Alpha(31, 31));
    }

    [Fact]
    public void Changing_the_recipe_makes_new_pixels()
    {
        var t = new ProceduralTexture { Pattern = TexturePattern.Checker, Width = 8, Height = 8, Frequency = 2 };
        var first = t.Pixels;
        // With nothing changed the same array comes back, so reading Pixels repeatedly does not
        // generate it again.
        Assert.Same(first, t.Pixels);
        t.ColorA = Color.Red;
        Assert.NotSame(first, t.Pixels);
        // A 2 x 2 checker: the corners of one diagonal share a colour.
        var p = t.Pixels;
        // Pixel (7, 7) starts at byte 63 × 4 = 252 and lies in the cell diagonal to (0, 0). Pixel
        // (7, 0), at byte 28, lies in the neighbouring cell.
        Assert.Equal(p[0], p[(7 * 8 + 7) * 4]);
        Assert.NotEqual(p[0], p[7 * 4]);
    }
}
