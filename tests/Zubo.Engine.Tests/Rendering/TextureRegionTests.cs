using System.Numerics;
using Zubo.Engine.Rendering;

namespace Zubo.Engine.Tests.Rendering;

/// <summary>A part of a picture (UV from its bottom left) in texture pixels (from the top left), for a 128×64 texture.</summary>
public class TextureRegionTests
{
    public static TheoryData<Vector4, Rect, Rect> Cases => new()
    {
        // The whole texture.
        { Vector4.Zero, new Rect(0f, 0f, 1f, 1f), new Rect(0f, 0f, 128f, 64f) },
        { Vector4.Zero, new Rect(0f, 0f, 0.5f, 1f), new Rect(0f, 0f, 64f, 64f) },        // left half
        { Vector4.Zero, new Rect(0f, 0f, 1f, 0.25f), new Rect(0f, 48f, 128f, 16f) },     // the bottom quarter lies lowest in the rows
        { Vector4.Zero, new Rect(0f, 0.75f, 1f, 0.25f), new Rect(0f, 0f, 128f, 16f) },   // the top quarter comes first
        { new Vector4(16f, 0f, 0f, 32f), new Rect(0f, 0f, 1f, 1f), new Rect(0f, 0f, 128f, 64f) }, // a zero-wide area means all of it
        // A sprite taking 32×48 pixels at (16, 8).
        { new Vector4(16f, 8f, 32f, 48f), new Rect(0f, 0f, 1f, 1f), new Rect(16f, 8f, 32f, 48f) },
        { new Vector4(16f, 8f, 32f, 48f), new Rect(0f, 0.5f, 1f, 0.5f), new Rect(16f, 8f, 32f, 24f) },    // its top half
        { new Vector4(16f, 8f, 32f, 48f), new Rect(0.5f, 0f, 0.5f, 0.5f), new Rect(32f, 32f, 16f, 24f) }, // its bottom-right quarter
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_part_of_a_picture_maps_to_its_pixels_counted_from_the_top(Vector4 area, Rect uv, Rect expected)
    {
        Assert.Equal(expected, TextureRegion.Pixels(area, uv, 128f, 64f));
    }
}
