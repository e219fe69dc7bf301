using System.Globalization;
using System.Numerics;
using Zubo.Engine.Rendering;

namespace Zubo.Engine.UI;

/// <summary>One entry of a <see cref="TextSprites"/> sheet.</summary>
[AuthoredRecord]
public sealed class TextSprite
{
    public string name = "";
    public Sprite? sprite;
}

/// <summary>The pictures text can show inline by name: <c>&lt;sprite name="Banana"&gt;</c>.</summary>
public sealed class TextSprites : Asset
{
    private List<TextSprite> _sprites = new();

    public List<TextSprite> Sprites => _sprites;

    public Sprite? Find(ReadOnlySpan<char> name)
    {
        foreach (var s in _sprites)
            if (name.SequenceEqual(s.name)) return s.sprite;
        return null;
    }
}

public enum RichTextPieceKind { Text, Sprite }

/// <summary>A run of text of one style, or an inline sprite, on one line of a <see cref="RichTextLayout"/>.</summary>
public struct RichTextPiece
{
    public RichTextPieceKind Kind;

    /// <summary>The laid-out text a text piece is a part of: its characters are <see cref="Start"/> … <see cref="Start"/> + <see cref="Length"/>.</summary>
    public string? Source;
    public Sprite? Sprite;

    /// <summary>The characters drawn (a text piece), without the markup; cut from <see cref="Source"/> when asked (drawing reads the source in place).</summary>
    public readonly string? Text => Kind != RichTextPieceKind.Text || Source == null ? null
        : Start == 0 && Length == Source.Length ? Source : Source.Substring(Start, Length);

    /// <summary>Offset from the start of its line.</summary>
    public float X;
    public float Width;

    /// <summary>Font size of the piece (a sprite is drawn this high).</summary>
    public float Size;

    /// <summary>Set by a colour tag; otherwise the text's own colour applies.</summary>
    public bool HasColor;
    public Color Color;

    /// <summary>Width of the spaces the piece ends with (they take no room at the end of a line).</summary>
    internal float TrailingSpace;
    public int Start;
    public int Length;
}

/// <summary>One line: its pieces, its distance below the top of the block, height and width.</summary>
public struct RichTextLine
{
    public int FirstPiece;
    public int PieceCount;
    public float Top;
    public float Height;
    public float Width;
}

/// <summary>
/// Text with markup broken into lines of pieces. Understood tags: <c>&lt;sprite name="X"&gt;</c>
/// (an inline picture from the sprite sheet, as high as the text), <c>&lt;size=80%&gt;</c> or
/// <c>&lt;size=20&gt;</c> … <c>&lt;/size&gt;</c>, <c>&lt;space=1em&gt;</c> or <c>&lt;space=12&gt;</c>
/// (a gap), <c>&lt;color=#RRGGBB&gt;</c> … <c>&lt;/color&gt;</c> and <c>&lt;br&gt;</c>; anything else
/// in angle brackets is shown as written. Lines break at spaces, inside a word too long for a
/// line, and at line breaks. Sizes are in the text's own units. The result is kept until the
/// text or its settings change, so drawing it again allocates nothing.
/// </summary>
public sealed class RichTextLayout
{
    // Room for a short label from the start: a text first shown in play lays out without growing them.
    private readonly List<RichTextPiece> _pieces = new(4);
    private readonly List<RichTextLine> _lines = new(2);
    private readonly List<float> _sizeStack = new();
    private readonly List<(bool HasColor, Color Color)> _colorStack = new();

    private string? _text;
    private Font? _font;
    private float _size;
    private float _maxWidth;
    private bool _rich;
    private TextSprites? _sprites;
    private bool _valid;

    public IReadOnlyList<RichTextPiece> Pieces => _pieces;
    public IReadOnlyList<RichTextLine> Lines => _lines;

    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Lays the text out unless it was last laid out with the same settings.</summary>
    public void Update(string text, Font? font, float size, float maxWidth, bool rich, TextSprites? sprites)
    {
        if (_valid && _font == font && _size == size && _maxWidth == maxWidth && _rich == rich && _sprites == sprites
            && (ReferenceEquals(_text, text) || _text == text)) return;
        _text = text;
        _font = font;
        _size = size;
        _maxWidth = maxWidth;
        _rich = rich;
        _sprites = sprites;
        _valid = true;
        Build(text);
    }

    public void Invalidate() => _valid = false;

    private void Build(string text)
    {
        _pieces.Clear();
        _lines.Clear();
        _sizeStack.Clear();
        _colorStack.Clear();
        var metrics = FontMetrics.Current;
        float size = _size;
        bool hasColor = false;
        var color = Color.White;
        int lineStart = 0;       // first piece of the line being built
        float x = 0f;
        int breakPiece = -1;     // first piece after the last space on the line
        bool runOpen = false;    // the last piece takes more characters of the same style

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<' && _rich && TryTag(text, i, ref size, ref hasColor, ref color, out int tagEnd, out var tag, out float tagValue))
            {
                i = tagEnd;
                runOpen = false;
                switch (tag)
                {
                    case Tag.LineBreak:
                        EndLine(lineStart, size);
                        lineStart = _pieces.Count;
                        x = 0f;
                        breakPiece = -1;
                        break;
                    case Tag.Space:
                        x += tagValue;
                        break;
                    case Tag.Sprite:
                    {
                        var sprite = _sprites?.Find(text.AsSpan(_spriteNameStart, _spriteNameLength));
                        if (sprite == null) break;
                        var native = Image.NativeSize(sprite);
                        float width = native.Y > 0f ? size * native.X / native.Y : size;
                        if (Overflows(x, width, lineStart)) Wrap(ref lineStart, ref x, ref breakPiece, size);
                        _pieces.Add(new RichTextPiece { Kind = RichTextPieceKind.Sprite, Sprite = sprite, X = x, Width = width, Size = size });
                        x += width;
                        break;
                    }
                }
                continue;
            }
            int cp = TextLayout.CodePointAt(text, i, out int chars);
            if (cp == '\n')
            {
                EndLine(lineStart, size);
                lineStart = _pieces.Count;
                x = 0f;
                breakPiece = -1;
                runOpen = false;
                i += chars;
                continue;
            }
            float advance = metrics.Advance(_font, cp, size);
            if (cp != ' ' && Overflows(x, advance, lineStart))
            {
                Wrap(ref lineStart, ref x, ref breakPiece, size);
                runOpen = false;
            }
            if (runOpen)
            {
                var p = _pieces[^1];
                p.Length += chars;
                p.Width += advance;
                p.TrailingSpace = cp == ' ' ? p.TrailingSpace + advance : 0f;
                _pieces[^1] = p;
            }
            else
            {
                _pieces.Add(new RichTextPiece
                {
                    Kind = RichTextPieceKind.Text, Source = text, X = x, Width = advance, Size = size, HasColor = hasColor, Color = color,
                    Start = i, Length = chars, TrailingSpace = cp == ' ' ? advance : 0f,
                });
                runOpen = true;
            }
            x += advance;
            if (cp == ' ')
            {
                // A line may break after a space: the next piece starts a new run.
                breakPiece = _pieces.Count;
                runOpen = false;
            }
            i += chars;
        }
        EndLine(lineStart, size);

        float widest = 0f, height = 0f;
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            line.Top = height;
            height += line.Height;
            widest = MathF.Max(widest, line.Width);
            _lines[l] = line;
        }
        Size = new Vector2(widest, height);
    }

    private bool Overflows(float x, float width, int lineStart) =>
        _maxWidth > 0f && x + width > _maxWidth && _pieces.Count > lineStart;

    /// <summary>Ends the line at its last space (moving what follows it down) or, in a word too long for a line, here.</summary>
    private void Wrap(ref int lineStart, ref float x, ref int breakPiece, float size)
    {
        int moveFrom = breakPiece > lineStart && breakPiece < _pieces.Count ? breakPiece : _pieces.Count;
        EndLine(lineStart, moveFrom, size);
        float shift = moveFrom < _pieces.Count ? _pieces[moveFrom].X : x;
        for (int p = moveFrom; p < _pieces.Count; p++)
        {
            var piece = _pieces[p];
            piece.X -= shift;
            _pieces[p] = piece;
        }
        lineStart = moveFrom;
        x -= shift;
        breakPiece = -1;
    }

    private void EndLine(int first, float size) => EndLine(first, _pieces.Count, size);

    private void EndLine(int first, int end, float emptySize)
    {
        var metrics = FontMetrics.Current;
        float height = 0f, width = 0f;
        for (int p = first; p < end; p++)
        {
            var piece = _pieces[p];
            height = MathF.Max(height, metrics.LineHeight(_font, piece.Size));
            width = MathF.Max(width, piece.X + piece.Width - (p == end - 1 ? piece.TrailingSpace : 0f));
        }
        if (end == first) height = metrics.LineHeight(_font, emptySize);
        _lines.Add(new RichTextLine { FirstPiece = first, PieceCount = end - first, Height = height, Width = width });
    }

    private enum Tag { None, LineBreak, Space, Sprite, Style }

    private int _spriteNameStart;
    private int _spriteNameLength;

    /// <summary>Reads a known tag at <paramref name="at"/>; style tags change the size or colour in force.</summary>
    private bool TryTag(string text, int at, ref float size, ref bool hasColor, ref Color color, out int end, out Tag tag, out float value)
    {
        tag = Tag.None;
        value = 0f;
        end = text.IndexOf('>', at + 1);
        if (end < 0) return false;
        var body = text.AsSpan(at + 1, end - at - 1);
        end++;
        if (body.Equals("br", StringComparison.OrdinalIgnoreCase))
        {
            tag = Tag.LineBreak;
            return true;
        }
        if (body.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            size = _sizeStack.Count > 0 ? Pop(_sizeStack) : _size;
            tag = Tag.Style;
            return true;
        }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            (hasColor, color) = _colorStack.Count > 0 ? Pop(_colorStack) : (false, color);
            tag = Tag.Style;
            return true;
        }
        if (TryValue(body, "size=", out var sizeText) && TryLength(sizeText, size, _size, out float newSize))
        {
            _sizeStack.Add(size);
            size = newSize;
            tag = Tag.Style;
            return true;
        }
        if (TryValue(body, "space=", out var spaceText) && TryLength(spaceText, size, size, out value))
        {
            tag = Tag.Space;
            return true;
        }
        if (TryValue(body, "color=", out var colorText) && Color.TryParseHex(Unquote(colorText).ToString(), out var parsed))
        {
            _colorStack.Add((hasColor, color));
            color = parsed;
            hasColor = true;
            tag = Tag.Style;
            return true;
        }
        if (body.StartsWith("sprite", StringComparison.OrdinalIgnoreCase))
        {
            int name = body.IndexOf("name=", StringComparison.OrdinalIgnoreCase);
            if (name < 0) return false;
            var rest = body[(name + 5)..];
            bool quoted = rest.Length > 0 && rest[0] == '"';
            int length = quoted ? rest[1..].IndexOf('"') : rest.IndexOf(' ');
            if (length < 0) length = quoted ? rest.Length - 1 : rest.Length;
            _spriteNameStart = at + 1 + name + 5 + (quoted ? 1 : 0);
            _spriteNameLength = length;
            tag = Tag.Sprite;
            return true;
        }
        return false;
    }

    private static T Pop<T>(List<T> stack)
    {
        var top = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        return top;
    }

    private static bool TryValue(ReadOnlySpan<char> body, string prefix, out ReadOnlySpan<char> value)
    {
        value = default;
        if (!body.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return false;
        value = body[prefix.Length..].Trim();
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s) =>
        s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

    /// <summary>A length: "80%" of <paramref name="percentOf"/>, "1em" of <paramref name="em"/>, or plain units.</summary>
    private static bool TryLength(ReadOnlySpan<char> s, float percentOf, float em, out float length)
    {
        length = 0f;
        s = Unquote(s);
        float unit = 1f;
        if (s.EndsWith("%")) { unit = percentOf / 100f; s = s[..^1]; }
        else if (s.EndsWith("em", StringComparison.OrdinalIgnoreCase)) { unit = em; s = s[..^2]; }
        else if (s.EndsWith("px", StringComparison.OrdinalIgnoreCase)) s = s[..^2];
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float n)) return false;
        length = n * unit;
        return true;
    }
}
