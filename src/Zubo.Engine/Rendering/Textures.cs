using System.Numerics;

namespace Zubo.Engine.Rendering;

/// <summary>An image a material or sprite draws with; the backend uploads it once and keeps it.</summary>
public abstract class Texture : Asset
{
    /// <summary>Whether the image repeats past its edges (true) or stretches its border pixels.</summary>
    protected bool _repeat = true;

    /// <summary>Smooth (true) or blocky (false) magnification.</summary>
    protected bool _filter = true;

    public bool Repeat { get => _repeat; set => _repeat = value; }
    public bool Filter { get => _filter; set => _filter = value; }
}

/// <summary>
/// A texture whose pixels are made in code when first needed (a recipe rather than a file); the
/// backend uploads them like the pixels of an image.
/// </summary>
public abstract class GeneratedTexture : Texture
{
    /// <summary>Largest width or height made; larger requests are clamped.</summary>
    public const int MaxSize = 2048;

    public abstract int PixelWidth { get; }
    public abstract int PixelHeight { get; }

    /// <summary>RGBA bytes (straight alpha), rows from the top, made on first use.</summary>
    public abstract byte[] Pixels { get; }
}

/// <summary>A PNG file under content/, path relative to the content folder ("Images/Logo.png").</summary>
public sealed class ImageTexture : Texture
{
    private string _file = "";

    public string File { get => _file; set => _file = value; }
}

/// <summary>Patterns a texture can be made of.</summary>
public enum TexturePattern { Solid, Noise, Stripes, WoodGrain, Gradient, Checker, Dots, RoundedBox }

/// <summary>
/// An image made from a recipe at load: value noise, stripes, wood grain, a gradient, a checker
/// board, dots or a rounded box (colour A inside, B outside; corner radius = frequency pixels,
/// for nine-slice panels), blending two colours. The same recipe and seed give the same pixels.
/// </summary>
public sealed class ProceduralTexture : GeneratedTexture
{
    private TexturePattern _pattern = TexturePattern.Noise;
    private int _width = 64;
    private int _height = 64;
    private Color _colorA = Color.White;
    private Color _colorB = Color.Black;

    /// <summary>Features across the image: noise cells, stripes, rings, checker squares or dots.</summary>
    private float _frequency = 4f;

    /// <summary>How far the pattern is blurred or warped (0..1).</summary>
    private float _softness = 0.3f;

    /// <summary>Stripe and gradient direction in degrees (0 = along x).</summary>
    private float _angle;
    private int _seed = 1;

    [NotAuthored] private byte[]? _pixels;

    public TexturePattern Pattern { get => _pattern; set { _pattern = value; _pixels = null; } }
    public int Width { get => _width; set { _width = value; _pixels = null; } }
    public int Height { get => _height; set { _height = value; _pixels = null; } }
    public Color ColorA { get => _colorA; set { _colorA = value; _pixels = null; } }
    public Color ColorB { get => _colorB; set { _colorB = value; _pixels = null; } }
    public float Frequency { get => _frequency; set { _frequency = value; _pixels = null; } }
    public float Softness { get => _softness; set { _softness = value; _pixels = null; } }
    public float Angle { get => _angle; set { _angle = value; _pixels = null; } }
    public int Seed { get => _seed; set { _seed = value; _pixels = null; } }

    public override int PixelWidth => Math.Clamp(_width, 1, MaxSize);
    public override int PixelHeight => Math.Clamp(_height, 1, MaxSize);
    public override byte[] Pixels => _pixels ??= TextureGenerator.Generate(this);
}

/// <summary>A texture a camera draws into, shown elsewhere (the result screen's backdrop).</summary>
public sealed class RenderTexture : Texture
{
    private int _width = 256;
    private int _height = 256;
    private int _depth = 24;

    public RenderTexture() { }

    public RenderTexture(int width, int height, int depth = 24)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        _depth = depth;
    }

    public int Width => _width;
    public int Height => _height;

    /// <summary>Depth buffer bits; 0 for none.</summary>
    public int Depth => _depth;

    /// <summary>True while a backend holds the GPU side.</summary>
    public bool IsCreated { get; private set; }

    private bool _releaseRequested;

    /// <summary>Asks the backend to free the GPU side; it is made again when next drawn into.</summary>
    public void Release() => _releaseRequested = true;

    /// <summary>For backends: records that the GPU side exists.</summary>
    public void MarkCreated() => IsCreated = true;

    /// <summary>For backends: true once after <see cref="Release"/> was asked for; the GPU side counts as gone.</summary>
    public bool TakeReleaseRequest()
    {
        if (!_releaseRequested) return false;
        _releaseRequested = false;
        IsCreated = false;
        return true;
    }
}

/// <summary>Makes the pixels of procedural textures.</summary>
public static class TextureGenerator
{
    public static byte[] Generate(ProceduralTexture t)
    {
        int w = t.PixelWidth, h = t.PixelHeight;
        var pixels = new byte[w * h * 4];
        float angle = t.Angle * MathUtil.Deg2Rad;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float freq = MathF.Max(t.Frequency, 0.0001f);
        float soft = Math.Clamp(t.Softness, 0f, 1f);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // u, v in [0, 1) so patterns tile seamlessly when frequency is whole.
                float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
                float k = t.Pattern == TexturePattern.RoundedBox
                    ? RoundedBox(x + 0.5f, y + 0.5f, w, h, freq, soft)
                    : Math.Clamp(Sample(t.Pattern, u, v, dir, freq, soft, t.Seed), 0f, 1f);
                var c = Color.Lerp(t.ColorA, t.ColorB, k);
                int i = (y * w + x) * 4;
                pixels[i] = ToByte(c.R);
                pixels[i + 1] = ToByte(c.G);
                pixels[i + 2] = ToByte(c.B);
                pixels[i + 3] = ToByte(c.A);
            }
        }
        return pixels;
    }

    private static float Sample(TexturePattern pattern, float u, float v, Vector2 dir, float freq, float soft, int seed)
    {
        switch (pattern)
        {
            case TexturePattern.Solid:
                return 0f;
            case TexturePattern.Noise:
                return Fractal(u * freq, v * freq, (int)MathF.Round(freq), seed);
            case TexturePattern.Stripes:
            {
                float s = (u * dir.X + v * dir.Y) * freq;
                return Band(s - MathF.Floor(s), soft);
            }
            case TexturePattern.WoodGrain:
            {
                // Long grain along u warped by noise, with darker rings across it.
                int period = Math.Max(1, (int)MathF.Round(freq));
                float warp = Fractal(u * 2f, v * freq, period, seed) * (0.5f + soft * 2f);
                float s = v * freq + warp;
                float ring = 0.5f + 0.5f * MathF.Sin(s * MathF.Tau);
                return MathF.Pow(ring, 3f) * 0.85f + Fractal(u * 16f, v * freq * 4f, 16, seed + 7) * 0.15f;
            }
            case TexturePattern.Gradient:
            {
                float s = (u - 0.5f) * dir.X + (v - 0.5f) * dir.Y + 0.5f;
                return s;
            }
            case TexturePattern.Checker:
            {
                int cx = (int)MathF.Floor(u * freq), cy = (int)MathF.Floor(v * freq);
                return ((cx + cy) & 1) == 0 ? 0f : 1f;
            }
            case TexturePattern.Dots:
            {
                float fx = u * freq - MathF.Floor(u * freq) - 0.5f, fy = v * freq - MathF.Floor(v * freq) - 0.5f;
                float d = MathF.Sqrt(fx * fx + fy * fy);
                float edge = 0.3f;
                float blur = 0.02f + soft * 0.2f;
                return 1f - Math.Clamp((d - edge) / blur + 0.5f, 0f, 1f);
            }
            default:
                return 0f;
        }
    }

    /// <summary>0 inside a box with corners of <paramref name="radius"/> pixels, 1 outside, over about a pixel (more when soft).</summary>
    private static float RoundedBox(float x, float y, int w, int h, float radius, float soft)
    {
        float r = Math.Clamp(radius, 0f, MathF.Min(w, h) * 0.5f);
        float dx = MathF.Max(MathF.Abs(x - w * 0.5f) - (w * 0.5f - r), 0f);
        float dy = MathF.Max(MathF.Abs(y - h * 0.5f) - (h * 0.5f - r), 0f);
        float outside = MathF.Sqrt(dx * dx + dy * dy) - r; // signed distance to the edge, negative inside
        float blur = 1f + soft * 4f;
        return Math.Clamp(outside / blur + 0.5f, 0f, 1f);
    }

    /// <summary>0 in the first half of the period, 1 in the second, with soft edges.</summary>
    private static float Band(float f, float soft)
    {
        float blur = 0.01f + soft * 0.25f;
        float up = Math.Clamp((f - 0.5f) / blur + 0.5f, 0f, 1f);
        float down = Math.Clamp((f - 1f) / blur + 0.5f, 0f, 1f) + Math.Clamp((0f - f) / blur + 0.5f, 0f, 1f);
        return Math.Clamp(up - down, 0f, 1f);
    }

    /// <summary>Three octaves of tiling value noise in [0, 1].</summary>
    private static float Fractal(float x, float y, int period, int seed)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int o = 0; o < 3; o++)
        {
            int p = Math.Max(1, period << o);
            sum += amp * ValueNoise(x * (1 << o), y * (1 << o), p, seed + o * 101);
            norm += amp;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    private static float ValueNoise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0, period, seed), b = Hash(x0 + 1, y0, period, seed);
        float c = Hash(x0, y0 + 1, period, seed), d = Hash(x0 + 1, y0 + 1, period, seed);
        return MathUtil.LerpUnclamped(MathUtil.LerpUnclamped(a, b, fx), MathUtil.LerpUnclamped(c, d, fx), fy);
    }

    private static float Hash(int x, int y, int period, int seed)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
