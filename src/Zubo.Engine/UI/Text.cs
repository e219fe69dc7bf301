using System.Numerics;
using Zubo.Engine.Rendering;

namespace Zubo.Engine.UI;


/// <summary>Colours at the four corners of a text block, blended over it and multiplied with the text colour.</summary>
public struct ColorGradient
{
    public Color topLeft;
    public Color topRight;
    public Color bottomLeft;
    public Color bottomRight;

    public ColorGradient(Color top, Color bottom)
    {
        topLeft = topRight = top;
        bottomLeft = bottomRight = bottom;
    }

    public static ColorGradient White => new(Color.White, Color.White);

    /// <summary>The colour at a point of the block, x from the left and y from the top, both 0..1.</summary>
    public readonly Color At(float x, float y) =>
        Color.Lerp(Color.Lerp(topLeft, topRight, x), Color.Lerp(bottomLeft, bottomRight, x), y);

    public static ColorGradient Lerp(ColorGradient a, ColorGradient b, float t) => new()
    {
        topLeft = Color.Lerp(a.topLeft, b.topLeft, t),
        topRight = Color.Lerp(a.topRight, b.topRight, t),
        bottomLeft = Color.Lerp(a.bottomLeft, b.bottomLeft, t),
        bottomRight = Color.Lerp(a.bottomRight, b.bottomRight, t),
    };
}

/// <summary>
/// A label: text in a font and size (canvas units), aligned in the element and wrapped at its
/// width, with rich-text markup (<see cref="RichTextLayout"/>) and an optional colour gradient.
/// Inline sprites come from its sprite sheet or, without one, the interface's default sheet.
/// Its preferred size is the unwrapped width and the height at the element's width.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Room left around an inline sprite, as a fraction of the text size.</summary>
    private const float SpriteInset = 0.06f;

    private string _text = "";
    private Font? _font;
    private float _fontSize = 36f;
    private TextAlign _alignment = TextAlign.Left;
    private VerticalAlign _verticalAlignment = VerticalAlign.Top;
    private bool _wrap = true;
    private bool _richText = true;
    private bool _useGradient;
    private ColorGradient _gradient = ColorGradient.White;
    private TextSprites? _sprites;

    [NotAuthored] private readonly RichTextLayout _layout = new();
    [NotAuthored] private readonly RichTextLayout _unwrapped = new();

    public string Value { get => _text; set => _text = value ?? ""; }
    public Font? Font { get => _font; set => _font = value; }
    public float FontSize { get => _fontSize; set => _fontSize = MathF.Max(0f, value); }
    public TextAlign Alignment { get => _alignment; set => _alignment = value; }
    public VerticalAlign VerticalAlignment { get => _verticalAlignment; set => _verticalAlignment = value; }
    public bool Wrap { get => _wrap; set => _wrap = value; }
    public bool RichText { get => _richText; set => _richText = value; }
    public bool UseGradient { get => _useGradient; set => _useGradient = value; }
    public ColorGradient Gradient { get => _gradient; set => _gradient = value; }
    public TextSprites? Sprites { get => _sprites; set => _sprites = value; }

    /// <summary>Width of the text on one line per paragraph.</summary>
    public float PreferredWidth => Unwrapped().Size.X;

    /// <summary>Height of the text wrapped at the element's width (as of the last layout).</summary>
    public float PreferredHeight => GetPreferredValues(RectTransform.Rect.Width).Y;

    /// <summary>Width and height of the text wrapped at <paramref name="width"/> (0: no wrapping).</summary>
    public Vector2 GetPreferredValues(float width) => Layout(_wrap ? width : 0f).Size;

    /// <summary>The laid-out lines at the element's width.</summary>
    public RichTextLayout CurrentLayout => Layout(_wrap ? RectTransform.Rect.Width : 0f);

    public override void GetLayoutSize(int axis, float width, out float min, out float preferred)
    {
        min = 0f;
        preferred = axis == 0 ? PreferredWidth : GetPreferredValues(width).Y;
    }

    private RichTextLayout Unwrapped()
    {
        _unwrapped.Update(_text, _font, _fontSize, 0f, _richText, SpriteSheet);
        return _unwrapped;
    }

    private RichTextLayout Layout(float width)
    {
        _layout.Update(_text, _font, _fontSize, MathF.Max(0f, width), _richText, SpriteSheet);
        return _layout;
    }

    private TextSprites? SpriteSheet => _sprites ?? (GameObject?.Scene?.Host is { } host ? UISystem.Of(host).DefaultTextSprites : null);

    public override void Draw(UIDrawContext context)
    {
        if (_text.Length == 0) return;
        var baseColor = DrawColor(context);
        if (baseColor.A <= 0f) return;
        var rect = RectTransform.Rect;
        var layout = Layout(_wrap ? rect.Width : 0f);
        float blockHeight = layout.Size.Y;
        float top = _verticalAlignment switch
        {
            VerticalAlign.Top => rect.YMax,
            VerticalAlign.Bottom => rect.Y + blockHeight,
            _ => rect.Y + (rect.Height + blockHeight) * 0.5f,
        };
        float align = _alignment switch { TextAlign.Left => 0f, TextAlign.Right => 1f, _ => 0.5f };
        var lines = layout.Lines;
        var pieces = layout.Pieces;
        var metrics = FontMetrics.Current;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float lineX = rect.X + (rect.Width - line.Width) * align;
            float lineBottom = top - line.Top - line.Height;
            for (int p = line.FirstPiece; p < line.FirstPiece + line.PieceCount; p++)
            {
                var piece = pieces[p];
                float pieceHeight = metrics.LineHeight(_font, piece.Size);
                var local = new Rect(lineX + piece.X, lineBottom, piece.Width, pieceHeight);
                var color = piece.HasColor ? piece.Color * baseColor : baseColor;
                if (piece.Kind == RichTextPieceKind.Sprite)
                {
                    // The picture stands on the line, centred in the height its text would take, with a little room around it.
                    float inset = piece.Size * SpriteInset;
                    var box = new Rect(local.X + inset, local.Y + (pieceHeight - piece.Size) * 0.5f + inset, piece.Width - 2f * inset, piece.Size - 2f * inset);
                    var screenBox = context.ToScreen(box, out float rotation);
                    context.List.DrawSprite(piece.Sprite!, screenBox, Color.White with { A = baseColor.A }, null, rotation);
                    continue;
                }
                var bottomColor = color;
                if (_useGradient)
                {
                    float fx = rect.Width > 0f ? Math.Clamp((local.X + local.Width * 0.5f - rect.X) / rect.Width, 0f, 1f) : 0.5f;
                    float fTop = blockHeight > 0f ? (line.Top + line.Height - pieceHeight) / blockHeight : 0f;
                    float fBottom = blockHeight > 0f ? (line.Top + line.Height) / blockHeight : 1f;
                    bottomColor = color * _gradient.At(fx, fBottom);
                    color *= _gradient.At(fx, fTop);
                }
                var screen = context.ToScreen(local, out _);
                context.List.DrawText(piece.Source!, piece.Start, piece.Length, screen, piece.Size * context.PixelScale, color, TextAlign.Left,
                    VerticalAlign.Top, wrap: false, _font, bottomColor);
            }
        }
    }
}
