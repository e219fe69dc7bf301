using System.Numerics;

namespace Zubo.Engine.Rendering;

/// <summary>Glyph sizes of fonts, in pixels at a given text size.</summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after drawing <paramref name="codePoint"/>.</summary>
    float Advance(Font? font, int codePoint, float size);

    /// <summary>Distance from one line's top to the next one's.</summary>
    float LineHeight(Font? font, float size);
}

/// <summary>Fixed proportions for when no backend has real glyphs (headless runs, tests).</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public float Advance(Font? font, int codePoint, float size) => codePoint switch
    {
        ' ' => size * 0.3f,
        'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => size * 0.28f,
        'm' or 'w' or 'M' or 'W' => size * 0.85f,
        >= 0x2E80 => size, // wide scripts
        _ => size * 0.55f,
    };

    public float LineHeight(Font? font, float size) => size * 1.2f;
}

/// <summary>Where the running host's metrics come from: its window's fonts once a backend has loaded them.</summary>
public static class FontMetrics
{
    public static IFontMetrics Current
    {
        get => HostServices.Current.GetOrAdd<IFontMetrics>(static () => new ApproximateFontMetrics());
        set => HostServices.Current.Set(value);
    }
}

public enum TextAlign { Left, Center, Right }

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>One laid-out line: characters [Start, Start + Length) of the text, its top-left corner and width in pixels.</summary>
public struct TextLine
{
    public int Start;
    public int Length;
    public float X;

    /// <summary>Top of the line, in pixels from the bottom of the screen.</summary>
    public float Top;
    public float Width;
}

/// <summary>
/// Breaks text into lines (at spaces, or inside a word too long for a line; always at '\n')
/// and places them in a rectangle. The backend draws the lines glyph by glyph with the same
/// metrics, so what is measured is what is drawn.
/// </summary>
public static class TextLayout
{
    [ThreadStatic] private static List<TextLine>? _scratch;

    /// <summary>Width and height of the text, wrapped at <paramref name="maxWidth"/> (0 or less: no wrapping).</summary>
    public static Vector2 Measure(string text, Font? font, float size, float maxWidth = 0f)
    {
        var lines = _scratch ??= new List<TextLine>();
        lines.Clear();
        BreakLines(text, 0, text.Length, font, size, maxWidth, lines);
        float width = 0f;
        foreach (var l in lines) width = MathF.Max(width, l.Width);
        var metrics = FontMetrics.Current;
        return new Vector2(width, lines.Count * metrics.LineHeight(font, size));
    }

    /// <summary>Appends the lines of <paramref name="text"/> placed in <paramref name="rect"/>; returns how many.</summary>
    public static int Layout(string text, Font? font, float size, Rect rect, TextAlign align, VerticalAlign vertical, bool wrap, List<TextLine> into) =>
        Layout(text, 0, text.Length, font, size, rect, align, vertical, wrap, into);

    /// <summary>Appends the lines of characters <paramref name="start"/> … <paramref name="start"/> + <paramref name="length"/> of <paramref name="text"/> (they index into the whole text); returns how many.</summary>
    public static int Layout(string text, int start, int length, Font? font, float size, Rect rect, TextAlign align, VerticalAlign vertical, bool wrap, List<TextLine> into)
    {
        int first = into.Count;
        BreakLines(text, start, start + length, font, size, wrap ? rect.Width : 0f, into);
        int count = into.Count - first;
        float lineHeight = FontMetrics.Current.LineHeight(font, size);
        float block = count * lineHeight;
        float top = vertical switch
        {
            VerticalAlign.Top => rect.YMax,
            VerticalAlign.Bottom => rect.Y + block,
            _ => rect.Y + (rect.Height + block) * 0.5f,
        };
        for (int i = 0; i < count; i++)
        {
            var l = into[first + i];
            l.X = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.XMax - l.Width,
                _ => rect.X + (rect.Width - l.Width) * 0.5f,
            };
            l.Top = top - i * lineHeight;
            into[first + i] = l;
        }
        return count;
    }

    /// <summary>Reads the code point at <paramref name="i"/> and how many chars it takes (surrogate pairs are two).</summary>
    public static int CodePointAt(string text, int i, out int chars)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            chars = 2;
            return char.ConvertToUtf32(text[i], text[i + 1]);
        }
        chars = 1;
        return text[i];
    }

    private static void BreakLines(string text, int start, int end, Font? font, float size, float maxWidth, List<TextLine> into)
    {
        var metrics = FontMetrics.Current;
        int lineStart = start;
        float width = 0f;
        int breakAt = -1;          // index of the last space on the line
        float widthAtBreak = 0f;   // line width before that space
        int i = start;
        while (i < end)
        {
            int cp = CodePointAt(text, i, out int chars);
            if (cp == '\n')
            {
                Emit(lineStart, i, width);
                i += chars;
                lineStart = i;
                width = 0f;
                breakAt = -1;
                continue;
            }
            float advance = metrics.Advance(font, cp, size);
            if (cp == ' ')
            {
                breakAt = i;
                widthAtBreak = width;
                width += advance;
                i += chars;
                continue;
            }
            if (maxWidth > 0f && width + advance > maxWidth && i > lineStart)
            {
                if (breakAt >= lineStart)
                {
                    // Wrap at the last space: the next line starts after it.
                    Emit(lineStart, breakAt, widthAtBreak);
                    lineStart = breakAt + 1;
                    width = Width(text, lineStart, i, font, size, metrics);
                }
                else
                {
                    // One word longer than the line: cut it here.
                    Emit(lineStart, i, width);
                    lineStart = i;
                    width = 0f;
                }
                breakAt = -1;
                continue;
            }
            width += advance;
            i += chars;
        }
        Emit(lineStart, end, width);

        void Emit(int from, int to, float w)
        {
            // Trailing spaces take no room at the end of a line.
            while (to > from && text[to - 1] == ' ')
            {
                to--;
                w -= metrics.Advance(font, ' ', size);
            }
            into.Add(new TextLine { Start = from, Length = to - from, Width = MathF.Max(0f, w) });
        }
    }

    private static float Width(string text, int start, int end, Font? font, float size, IFontMetrics metrics)
    {
        float w = 0f;
        for (int i = start; i < end;)
        {
            int cp = CodePointAt(text, i, out int chars);
            w += metrics.Advance(font, cp, size);
            i += chars;
        }
        return w;
    }
}
