/*
 * Gives the canvas a single image, runs one frame through DrawOne and compares the resulting draw
 * command with the expected kind, rectangle, texture coordinates, rotation and grayscale. Picture
 * is shared by the tests and is only assigned to images, not changed.
 */
using System.Numerics;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;

namespace Zubo.Engine.Tests.UI;

/// <summary>What an image puts in the overlay: the share a fill leaves, and the turn and grey of every kind it draws.</summary>
public class ImageDrawTests
{
    private static readonly Sprite Picture = new() { Texture = new ProceduralTexture { Width = 8, Height = 8 } };

    /// <summary>
    /// Runs the frame itself, so the image must be fully set up before the call. It fails if the
    /// image emits no command or more than one.
    /// </summary>
    private static DrawCommand DrawOne(UIFixture f)
    {
        f.Frame();
        return Assert.Single(RenderWorld.Of(f.Host).Overlay.Commands);
    }

    /// <summary>
    /// The element spans x 100 to 300 and y 100 to 200, and a quarter is filled. Origin 0 keeps the
    /// left or lower edge; origin 1 keeps the far one, so the horizontal fill starts at 300 - 50 =
    /// 250 with u = 0.75, and the vertical at 200 - 25 = 175 with v = 0.75.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 100f, 100f, 50f, 100f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 250f, 100f, 50f, 100f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 100f, 100f, 200f, 25f, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 100f, 175f, 200f, 25f, 0f, 0.75f, 1f, 0.25f)]
    public void A_filled_image_draws_the_matching_share_of_its_picture_where_the_fill_is(FillMethod method, int origin,
        float x, float y, float width, float height, float u, float v, float uWidth, float vHeight)
    {
        using var f = new UIFixture();
        var image = UIFixture.Element(f.Canvas, "Bar", new Vector2(100, 100), new Vector2(200, 100)).GameObject.AddComponent<Image>();
        image.Sprite = Picture;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;

        var c = DrawOne(f);
        Assert.Equal(DrawCommandKind.Sprite, c.Kind);
        Assert.Equal(new Rect(x, y, width, height), c.Rect);
        Assert.Equal(new Rect(u, v, uWidth, vHeight), c.Uv);
    }

    [Theory]
    [InlineData(false, 0f, DrawCommandKind.Rect)]
    [InlineData(false, 12f, DrawCommandKind.RoundedRect)]
    [InlineData(true, 0f, DrawCommandKind.Sprite)]
    public void A_turned_greyed_image_passes_its_turn_and_grey_on_whatever_it_draws(bool withSprite, float cornerRadius, DrawCommandKind kind)
    {
        using var f = new UIFixture();
        var element = UIFixture.Element(f.Canvas, "Button", new Vector2(100, 100), new Vector2(200, 100));
        // The anchored position places the pivot, so with a central pivot the point (100, 100)
        // becomes the image's centre, not its lower-left corner. The centre check below rests on
        // this.
        element.Pivot = new Vector2(0.5f, 0.5f);
        element.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        var image = element.GameObject.AddComponent<Image>();
        // The sprite decides first: with one the kind is Sprite; without one, a radius of 0 gives
        // Rect and 12 gives RoundedRect.
        if (withSprite) image.Sprite = Picture;
        image.CornerRadius = cornerRadius;
        image.GrayscaleAmount = 0.6f;

        var c = DrawOne(f);
        Assert.Equal(kind, c.Kind);
        Assert.Equal(30f, c.Rotation, 3);
        Assert.Equal(0.6f, c.Grayscale);
        // Upright and its own size, turned in place about its pivot (its centre).
        Assert.Equal(new Vector2(100f, 100f), c.Rect.Center);
        Assert.Equal(200f, c.Rect.Width, 3);
        Assert.Equal(100f, c.Rect.Height, 3);
    }
}
