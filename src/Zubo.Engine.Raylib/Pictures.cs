using System.Runtime.InteropServices;
using Raylib_cs;
using Zubo.Engine.Rendering;
using RlFont = Raylib_cs.Font;

namespace Zubo.Engine.Raylib;

/// <summary>
/// A picture ready to upload: its pixels and, for a smooth one, every smaller level down to 1×1,
/// one after the other as GL takes them. The levels are made on the CPU: asking a software
/// driver to make them compiles code of its own the first time for each kind of picture (tens of
/// milliseconds in the frame that needs it).
/// </summary>
internal readonly record struct Picture(byte[] Levels, int Width, int Height, PixelFormat Format, int LevelCount);

/// <summary>A font rasterised and packed on the CPU (raylib's glyphs and rectangles, unmanaged), its atlas ready to upload.</summary>
internal readonly unsafe struct PackedFont(int size, int glyphCount, int padding, GlyphInfo* glyphs, Raylib_cs.Rectangle* recs, Picture atlas)
{
    public readonly int Size = size, GlyphCount = glyphCount, Padding = padding;
    public readonly GlyphInfo* Glyphs = glyphs;
    public readonly Raylib_cs.Rectangle* Recs = recs;
    public readonly Picture Atlas = atlas;
}

/// <summary>Makes pictures and fonts ready to upload; safe on any thread (nothing here touches GL).</summary>
internal static unsafe class Pictures
{
    /// <summary>Padding around each glyph in a font atlas, as raylib's own font loading uses.</summary>
    public const int GlyphPadding = 4;

    /// <summary>The picture of a generated texture or a PNG under the content folder; null when the file is missing or unreadable (a warning says which).</summary>
    public static Picture? Of(Rendering.Texture texture, string contentRoot) => texture switch
    {
        GeneratedTexture g => FromPixels(g.Pixels, g.PixelWidth, g.PixelHeight, PixelFormat.UncompressedR8G8B8A8, g.Filter),
        ImageTexture image => FromFile(image, contentRoot),
        _ => null,
    };

    /// <summary>Pixels with, when <paramref name="smooth"/>, their smaller levels.</summary>
    public static Picture FromPixels(byte[] pixels, int width, int height, PixelFormat format, bool smooth)
    {
        int channels = format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => 4,
            PixelFormat.UncompressedGrayAlpha => 2,
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, "RGBA or grey and alpha"),
        };
        if (!smooth || (width <= 1 && height <= 1)) return new Picture(pixels, width, height, format, 1);
        var levels = MipChain(pixels, width, height, channels, out int count);
        return new Picture(levels, width, height, format, count);
    }

    /// <summary>
    /// The picture and each half of it (rounded down, at least one pixel) down to 1×1, each pixel
    /// the mean of the two by two it covers, in one array.
    /// </summary>
    public static byte[] MipChain(ReadOnlySpan<byte> pixels, int width, int height, int channels, out int levels)
    {
        long total = 0;
        levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * channels;
            levels++;
            if (w == 1 && h == 1) break;
        }
        var chain = new byte[total];
        pixels[..(width * height * channels)].CopyTo(chain);
        int src = 0, dst = width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = chain[src + (y0 * w + x0) * channels + c] + chain[src + (y0 * w + x1) * channels + c]
                                + chain[src + (y1 * w + x0) * channels + c] + chain[src + (y1 * w + x1) * channels + c];
                        chain[dst + (y * nw + x) * channels + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            src = dst;
            dst += nw * nh * channels;
            (w, h) = (nw, nh);
        }
        return chain;
    }

    private static Picture? FromFile(ImageTexture texture, string contentRoot)
    {
        string path = Path.Combine(contentRoot, texture.File);
        if (!File.Exists(path))
        {
            Log.Warning($"Image file not found: {path}");
            return null;
        }
        var image = Raylib_cs.Raylib.LoadImage(path);
        if (image.Data == null)
        {
            Log.Warning($"Image file could not be read: {path}");
            return null;
        }
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return FromPixels(pixels, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, texture.Filter);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>The font's glyphs rasterised at its size and packed into a smooth atlas; null when its file is missing (a warning says so).</summary>
    public static PackedFont? Pack(Rendering.Font font, string contentRoot)
    {
        string path = Path.Combine(contentRoot, font.File);
        if (!File.Exists(path))
        {
            Log.Warning($"Font file not found: {path}");
            return null;
        }
        var data = File.ReadAllBytes(path);
        var codePoints = font.CodePoints();
        int size = Math.Clamp(font.RasterSize, 8, 256);
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codePoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(file, data.Length, size, points, codePoints.Length, FontType.Default);
        if (glyphs == null)
        {
            Log.Warning($"Font file could not be read: {path}");
            return null;
        }
        Raylib_cs.Rectangle* recs;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codePoints.Length, size, GlyphPadding, 0);
        var pixels = new ReadOnlySpan<byte>(atlas.Data, Raylib_cs.Raylib.GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format)).ToArray();
        var picture = FromPixels(pixels, atlas.Width, atlas.Height, atlas.Format, smooth: true);
        Raylib_cs.Raylib.UnloadImage(atlas);
        return new PackedFont(size, codePoints.Length, GlyphPadding, glyphs, recs, picture);
    }

    /// <summary>Uploads a picture (on the thread that owns GL) and sets how it is sampled.</summary>
    public static Texture2D Upload(Picture picture, bool repeat, bool smooth)
    {
        uint id;
        fixed (byte* levels = picture.Levels) id = Rlgl.LoadTexture(levels, picture.Width, picture.Height, picture.Format, picture.LevelCount);
        var t = new Texture2D { Id = id, Width = picture.Width, Height = picture.Height, Mipmaps = picture.LevelCount, Format = picture.Format };
        Raylib_cs.Raylib.SetTextureFilter(t, smooth && picture.LevelCount > 1 ? TextureFilter.Trilinear : TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(t, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return t;
    }

    /// <summary>The packed font as raylib's font, its atlas uploaded; raylib's UnloadFont frees it all.</summary>
    public static RlFont Upload(PackedFont packed) => new()
    {
        BaseSize = packed.Size,
        GlyphCount = packed.GlyphCount,
        GlyphPadding = packed.Padding,
        Texture = Upload(packed.Atlas, repeat: false, smooth: true),
        Recs = packed.Recs,
        Glyphs = packed.Glyphs,
    };
}
