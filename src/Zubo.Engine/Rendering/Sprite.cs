using System.Numerics;

namespace Zubo.Engine.Rendering;

/// <summary>
/// A picture for the interface: a texture (a PNG in content or a procedural one) or a part of
/// it, with nine-slice borders that keep their size when the picture is stretched.
/// </summary>
public sealed class Sprite : Asset
{
    private Texture? _texture;

    /// <summary>Part of the texture in pixels (x, y from the top left, width, height); zero size for all of it.</summary>
    private Vector4 _rect;

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    private Vector4 _border;

    public Texture? Texture { get => _texture; set => _texture = value; }
    public Vector4 SourceRect { get => _rect; set => _rect = value; }
    public Vector4 Border { get => _border; set => _border = value; }
    public bool HasBorder => _border != Vector4.Zero;
}

/// <summary>Code points a font is rasterised for.</summary>
[AuthoredRecord]
public sealed class GlyphRange
{
    public int first;
    public int last;

    public GlyphRange() { }

    public GlyphRange(int first, int last)
    {
        this.first = first;
        this.last = last;
    }
}

/// <summary>A TrueType font under content/, rasterised by the backend for the listed code points.</summary>
public sealed class Font : Asset
{
    private string _file = "";

    /// <summary>Pixel size the glyphs are rasterised at; text of other sizes is scaled from it.</summary>
    private int _rasterSize = 64;
    private List<GlyphRange> _glyphRanges = DefaultRanges();

    public string File { get => _file; set => _file = value; }
    public int RasterSize { get => _rasterSize; set => _rasterSize = value; }
    public List<GlyphRange> GlyphRanges => _glyphRanges;

    /// <summary>Latin (with the accents of the European languages and Turkish), Greek, Cyrillic, punctuation and currency signs.</summary>
    public static List<GlyphRange> DefaultRanges() =>
    [
        new(0x20, 0x7E), new(0xA0, 0x17F), new(0x218, 0x21B), new(0x370, 0x3FF), new(0x400, 0x4FF),
        new(0x2010, 0x2027), new(0x2030, 0x203A), new(0x20AC, 0x20AC), new(0x2122, 0x2122),
    ];

    /// <summary>Every code point of the ranges, for the rasteriser.</summary>
    public int[] CodePoints()
    {
        var list = new List<int>();
        foreach (var r in _glyphRanges)
            for (int c = r.first; c <= r.last; c++) list.Add(c);
        return list.ToArray();
    }
}
