/*
 * Walks the shipped hat and hub item catalogues, loads the model and icon each entry names, and
 * checks that they can be used as they are. Entries turns a catalogue's name into its list, and
 * the theories run once per name in Catalogues.
 */
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;
using Zubo.Game.Save;
using Zubo.Game.Tests.Save;

namespace Zubo.Game.Tests.Icons;

/// <summary>Every hat and hub item of the shipped catalogues has the model and the icon its entry names.</summary>
public class CatalogueArtTests
{
    public static TheoryData<string> Catalogues => new() { "Hats", "Hub Items" };

    /// <summary>
    /// Any name but "Hats" is loaded as hub items, so a third catalogue needs its own case here as
    /// well as a name in Catalogues.
    /// </summary>
    private static CustomizationEntry[] Entries(string catalogue) => catalogue == "Hats"
        ? ShippedContent.Asset<PlayerCustomizationData>(catalogue).dataArray
        : ShippedContent.Asset<HubCustomizationData>(catalogue).dataArray;

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Every_entry_has_a_model_with_geometry(string catalogue)
    {
        foreach (var entry in Entries(catalogue))
        {
            var model = ShippedContent.Asset<Model>(entry.Modelname);
            Assert.True(model.Geometry.VertexCount > 0, $"{entry.Modelname} draws nothing");
        }
    }

    [Fact]
    public void Hub_items_stand_on_their_origin()
    {
        // Offenders are collected so that one run names them all. A lowest point of 0.04 passes,
        // while -0.07 is listed.
        var wrong = new List<string>();
        foreach (var entry in Entries("Hub Items"))
        {
            float lowest = ShippedContent.Asset<Model>(entry.Modelname).Geometry.Bounds.Min.Y;
            if (MathF.Abs(lowest) >= 0.05f) wrong.Add($"{entry.Modelname} reaches down to {lowest:0.00}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Every_entry_has_a_square_icon_that_shows_a_picture_inside_its_border(string catalogue)
    {
        foreach (var entry in Entries(catalogue))
        {
            var sprite = ShippedContent.Asset<Sprite>(entry.Icon);
            var texture = Assert.IsAssignableFrom<GeneratedTexture>(sprite.Texture);
            int size = texture.PixelWidth;
            // The pattern binds tighter than the &&, so the height is compared for both sizes.
            Assert.True(size is 128 or 256 && texture.PixelHeight == size, $"{entry.Icon} is {size}x{texture.PixelHeight}");
            // The interface lays the icon out at its texture's size.
            Assert.Equal(new System.Numerics.Vector2(size), Image.NativeSize(sprite));

            var pixels = texture.Pixels;
            int opaque = 0;
            // Pixels take four bytes with alpha last, hence the start at 3.
            for (int i = 3; i < pixels.Length; i += 4) if (pixels[i] > 128) opaque++;
            // At 128 pixels a side, more than 2048 must be mostly opaque.
            Assert.True(opaque > size * size / 8, $"{entry.Icon} is almost empty");
            // The last corner of a 128 pixel icon is pixel 16383, whose alpha is byte 65535.
            foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
                Assert.True(pixels[(y * size + x) * 4 + 3] == 0, $"{entry.Icon} runs into its corner");
        }
    }
}
