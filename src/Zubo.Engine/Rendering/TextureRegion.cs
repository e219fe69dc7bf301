using System.Numerics;

namespace Zubo.Engine.Rendering;

/// <summary>Which pixels of a texture a part of a picture covers (a filled image's share of its sprite, a raw image's UV rectangle).</summary>
public static class TextureRegion
{
    /// <summary>
    /// The part <paramref name="uv"/> (0..1 from the picture's bottom left) of a picture that takes
    /// <paramref name="area"/> of a texture (pixels: x, y from the top left, width, height; zero size
    /// for the whole texture), in the texture's pixels with x and y from its top left.
    /// </summary>
    public static Rect Pixels(Vector4 area, Rect uv, float textureWidth, float textureHeight)
    {
        if (area.Z <= 0f || area.W <= 0f) area = new Vector4(0f, 0f, textureWidth, textureHeight);
        // uv counts upwards from the bottom, pixels downwards from the top.
        return new Rect(area.X + uv.X * area.Z, area.Y + (1f - uv.YMax) * area.W, uv.Width * area.Z, uv.Height * area.W);
    }
}
