using System.Numerics;

namespace Zubo.Engine.Rendering;

/// <summary>How a material is shaded.</summary>
public enum ShaderKind
{
    /// <summary>Sun, ambient light, emission and fog.</summary>
    Lit,

    /// <summary>Colour and texture only, still fogged (backdrops, glows).</summary>
    Unlit,

    /// <summary>Colour and texture only, no fog (sky, interface models).</summary>
    Sky,
}

/// <summary>How a material's pixels combine with what is behind them.</summary>
public enum BlendMode { Opaque, Transparent, Additive }

/// <summary>A named float authored on a material beyond the built-in properties.</summary>
[AuthoredRecord]
public sealed class FloatProperty
{
    public string name = "";
    public float value;
}

/// <summary>A named colour authored on a material beyond the built-in properties.</summary>
[AuthoredRecord]
public sealed class ColorProperty
{
    public string name = "";
    public Color value = Color.White;
}

/// <summary>A named 4-vector authored on a material beyond the built-in properties.</summary>
[AuthoredRecord]
public sealed class VectorProperty
{
    public string name = "";
    public Vector4 value;
}

/// <summary>
/// The look of a surface: shader kind, colour, texture, emission, texture offset and scale,
/// transparency and a grey-scale amount, plus any other named value game code reads or writes
/// ("_FogColorDown", "_Tint"…). The built-in names are "_Color", "_EmissionColor",
/// "_MainTex_ST" and "_DetailAlbedoMap_ST" (scale x, scale y, offset x, offset y) and
/// "_GrayscaleAmount"; any other name lives in the material's own table.
/// </summary>
public sealed class Material : Asset
{
    public const string ColorName = "_Color";
    public const string EmissionColorName = "_EmissionColor";
    public const string MainTexStName = "_MainTex_ST";
    public const string DetailTexStName = "_DetailAlbedoMap_ST";
    public const string GrayscaleAmountName = "_GrayscaleAmount";

    private static readonly Vector4 IdentityST = new(1, 1, 0, 0);

    private ShaderKind _shader = ShaderKind.Lit;
    private BlendMode _blend = BlendMode.Opaque;
    private Color _color = Color.White;
    private Color _emissionColor = Color.Black;
    private Texture? _texture;
    private Vector4 _mainTexST = IdentityST;
    private Vector4 _detailTexST = IdentityST;
    private float _grayscaleAmount;
    private List<FloatProperty> _floats = new();
    private List<ColorProperty> _colors = new();
    private List<VectorProperty> _vectors = new();

    // Named values beyond the built-in ones; built from the authored lists on first use.
    [NotAuthored] private Dictionary<string, float>? _floatTable;
    [NotAuthored] private Dictionary<string, Color>? _colorTable;
    [NotAuthored] private Dictionary<string, Vector4>? _vectorTable;

    public Material() { }

    /// <summary>A copy with its own values, for a renderer that changes its look alone.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        _shader = source._shader;
        _blend = source._blend;
        _color = source._color;
        _emissionColor = source._emissionColor;
        _texture = source._texture;
        _mainTexST = source._mainTexST;
        _detailTexST = source._detailTexST;
        _grayscaleAmount = source._grayscaleAmount;
        _floatTable = new Dictionary<string, float>(source.Floats);
        _colorTable = new Dictionary<string, Color>(source.Colors);
        _vectorTable = new Dictionary<string, Vector4>(source.Vectors);
    }

    /// <summary>Grows on every change, so caches keyed on the material can tell they are stale.</summary>
    public int Version { get; private set; }

    public ShaderKind Shader { get => _shader; set { _shader = value; Version++; } }
    public BlendMode Blend { get => _blend; set { _blend = value; Version++; } }
    public bool IsTransparent => _blend != BlendMode.Opaque || _color.A < 0.999f;
    public Color Color { get => _color; set { _color = value; Version++; } }
    public Color EmissionColor { get => _emissionColor; set { _emissionColor = value; Version++; } }
    public Texture? MainTexture { get => _texture; set { _texture = value; Version++; } }
    public float GrayscaleAmount { get => _grayscaleAmount; set { _grayscaleAmount = value; Version++; } }

    /// <summary>Main texture scale (x, y) and offset (z, w).</summary>
    public Vector4 MainTextureST { get => _mainTexST; set { _mainTexST = value; Version++; } }

    public Vector2 MainTextureOffset
    {
        get => new(_mainTexST.Z, _mainTexST.W);
        set => MainTextureST = new Vector4(_mainTexST.X, _mainTexST.Y, value.X, value.Y);
    }

    public Vector2 MainTextureScale
    {
        get => new(_mainTexST.X, _mainTexST.Y);
        set => MainTextureST = new Vector4(value.X, value.Y, _mainTexST.Z, _mainTexST.W);
    }

    /// <summary>Detail texture scale and offset; the detail layer is the main texture again, tiled and moved by these.</summary>
    public Vector4 DetailTextureST { get => _detailTexST; set { _detailTexST = value; Version++; } }

    public bool HasProperty(string name) => name switch
    {
        ColorName or EmissionColorName or MainTexStName or DetailTexStName or GrayscaleAmountName => true,
        _ => Floats.ContainsKey(name) || Colors.ContainsKey(name) || Vectors.ContainsKey(name),
    };

    public Color GetColor(string name) => name switch
    {
        ColorName => _color,
        EmissionColorName => _emissionColor,
        _ => Colors.TryGetValue(name, out var c) ? c : Vectors.TryGetValue(name, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.Black,
    };

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case ColorName: Color = value; break;
            case EmissionColorName: EmissionColor = value; break;
            default: Colors[name] = value; Version++; break;
        }
    }

    public float GetFloat(string name) => name == GrayscaleAmountName ? _grayscaleAmount : Floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value)
    {
        if (name == GrayscaleAmountName) GrayscaleAmount = value;
        else { Floats[name] = value; Version++; }
    }

    public Vector4 GetVector(string name) => name switch
    {
        MainTexStName => _mainTexST,
        DetailTexStName => _detailTexST,
        ColorName => _color.ToVector4(),
        EmissionColorName => _emissionColor.ToVector4(),
        _ => Vectors.TryGetValue(name, out var v) ? v : Colors.TryGetValue(name, out var c) ? c.ToVector4() : Vector4.Zero,
    };

    public void SetVector(string name, Vector4 value)
    {
        switch (name)
        {
            case MainTexStName: MainTextureST = value; break;
            case DetailTexStName: DetailTextureST = value; break;
            case ColorName: Color = new Color(value.X, value.Y, value.Z, value.W); break;
            case EmissionColorName: EmissionColor = new Color(value.X, value.Y, value.Z, value.W); break;
            default: Vectors[name] = value; Version++; break;
        }
    }

    private Dictionary<string, float> Floats => _floatTable ??= BuildTable(_floats, p => (p.name, p.value));
    private Dictionary<string, Color> Colors => _colorTable ??= BuildTable(_colors, p => (p.name, p.value));
    private Dictionary<string, Vector4> Vectors => _vectorTable ??= BuildTable(_vectors, p => (p.name, p.value));

    private static Dictionary<string, T> BuildTable<TP, T>(List<TP> authored, Func<TP, (string, T)> entry)
    {
        var table = new Dictionary<string, T>();
        foreach (var p in authored)
        {
            var (name, value) = entry(p);
            table[name] = value;
        }
        return table;
    }
}
