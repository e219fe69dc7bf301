using System.Numerics;

namespace Zubo.Engine.Rendering;

public enum DrawCommandKind { Rect, RoundedRect, Gradient, Sprite, NineSlice, Texture, Text, PushClip, PopClip }

/// <summary>One 2D drawing step. Which fields count depends on <see cref="Kind"/>.</summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;

    /// <summary>Where, in pixels from the bottom left (for PushClip/PopClip: the clip in force afterwards).</summary>
    public Rect Rect;
    public Color Color;

    /// <summary>Gradient: the colour at the top (vertical) or right (horizontal) end. Text: the colour at the bottom of each line (equal to <see cref="Color"/> for flat text).</summary>
    public Color Color2;

    /// <summary>Rounded rectangle: corner radius in pixels. Nine-slice: border scale.</summary>
    public float Radius;

    /// <summary>Gradient: from left to right instead of bottom to top. PopClip: no clip left.</summary>
    public bool Flag;
    public Sprite? Sprite;
    public Texture? Texture;
    public Font? Font;
    public string? Text;
    public float FontSize;

    /// <summary>Rectangle, rounded rectangle, sprite, nine-slice, texture: degrees counter-clockwise about the rectangle's centre.</summary>
    public float Rotation;

    /// <summary>Rectangle, rounded rectangle, sprite, nine-slice, texture: how far the picture is drained of colour (0 none, 1 grey).</summary>
    public float Grayscale;

    /// <summary>Sprite, texture: the part of the picture drawn, in 0..1 of it from the bottom left ((0, 0, 1, 1): all of it).</summary>
    public Rect Uv;

    /// <summary>Text: the command's lines in <see cref="DrawList.Lines"/>.</summary>
    public int FirstLine;
    public int LineCount;
}

/// <summary>
/// The 2D picture of one frame as a list of commands (text, sprites, nine-slice panels,
/// rounded rectangles, gradients, clipping) that the interface fills and the backend executes
/// in order, over the 3D scene. Coordinates are pixels from the bottom-left corner, as input
/// positions are. Filling it allocates nothing once its buffers have grown.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands;
    private readonly List<TextLine> _lines = new();
    private readonly List<Rect> _clipStack = new();

    /// <param name="capacity">Commands room is made for up front, so that a list refilled every frame does not grow while playing.</param>
    public DrawList(int capacity = 0) => _commands = new(capacity);

    public IReadOnlyList<DrawCommand> Commands => _commands;
    public IReadOnlyList<TextLine> Lines => _lines;
    public int Count => _commands.Count;

    /// <summary>The clip in force for the next command, if any.</summary>
    public Rect? CurrentClip => _clipStack.Count > 0 ? _clipStack[^1] : null;

    public void Clear()
    {
        _commands.Clear();
        _lines.Clear();
        _clipStack.Clear();
    }

    public void FillRect(Rect rect, Color color, float rotation = 0f, float grayscale = 0f) =>
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.Rect, Rect = rect, Color = color, Rotation = rotation, Grayscale = grayscale });

    public void FillRoundedRect(Rect rect, float radius, Color color, float rotation = 0f, float grayscale = 0f) =>
        _commands.Add(new DrawCommand
        {
            Kind = DrawCommandKind.RoundedRect, Rect = rect, Color = color, Radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f)),
            Rotation = rotation, Grayscale = grayscale,
        });

    /// <summary>A gradient from <paramref name="from"/> (bottom, or left) to <paramref name="to"/> (top, or right).</summary>
    public void FillGradient(Rect rect, Color from, Color to, bool horizontal = false) =>
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.Gradient, Rect = rect, Color = from, Color2 = to, Flag = horizontal });

    /// <summary>The whole of a picture, as <see cref="DrawCommand.Uv"/>.</summary>
    public static readonly Rect FullUv = new(0f, 0f, 1f, 1f);

    /// <summary>The sprite stretched over the rectangle, tinted; optionally only part of it (<paramref name="uv"/>), turned and greyed.</summary>
    public void DrawSprite(Sprite sprite, Rect rect, Color tint, Rect? uv = null, float rotation = 0f, float grayscale = 0f) =>
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.Sprite, Rect = rect, Color = tint, Sprite = sprite, Uv = uv ?? FullUv, Rotation = rotation, Grayscale = grayscale });

    /// <summary>The sprite as a panel: corners keep their size (times <paramref name="borderScale"/>), edges and middle stretch.</summary>
    public void DrawNineSlice(Sprite sprite, Rect rect, Color tint, float borderScale = 1f, float rotation = 0f, float grayscale = 0f) =>
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.NineSlice, Rect = rect, Color = tint, Sprite = sprite, Radius = borderScale, Uv = FullUv, Rotation = rotation, Grayscale = grayscale });

    /// <summary>A texture (a render texture too) over the rectangle, or the part of it in <paramref name="uv"/>.</summary>
    public void DrawTexture(Texture texture, Rect rect, Color tint, Rect? uv = null, float rotation = 0f, float grayscale = 0f) =>
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.Texture, Rect = rect, Color = tint, Texture = texture, Uv = uv ?? FullUv, Rotation = rotation, Grayscale = grayscale });

    /// <summary>Text placed in a rectangle; returns the size the text takes. <paramref name="bottomColor"/> shades each line from <paramref name="color"/> at its top.</summary>
    public Vector2 DrawText(string text, Rect rect, float size, Color color, TextAlign align = TextAlign.Left,
        VerticalAlign vertical = VerticalAlign.Top, bool wrap = true, Font? font = null, Color? bottomColor = null) =>
        DrawText(text, 0, text.Length, rect, size, color, align, vertical, wrap, font, bottomColor);

    /// <summary>Characters <paramref name="start"/> … <paramref name="start"/> + <paramref name="length"/> of a text, drawn in place (no part of it is copied).</summary>
    public Vector2 DrawText(string text, int start, int length, Rect rect, float size, Color color, TextAlign align = TextAlign.Left,
        VerticalAlign vertical = VerticalAlign.Top, bool wrap = true, Font? font = null, Color? bottomColor = null)
    {
        int first = _lines.Count;
        int count = TextLayout.Layout(text, start, length, font, size, rect, align, vertical, wrap, _lines);
        _commands.Add(new DrawCommand
        {
            Kind = DrawCommandKind.Text, Rect = rect, Color = color, Color2 = bottomColor ?? color, Text = text, Font = font, FontSize = size,
            FirstLine = first, LineCount = count,
        });
        float width = 0f;
        for (int i = first; i < first + count; i++) width = MathF.Max(width, _lines[i].Width);
        return new Vector2(width, count * FontMetrics.Current.LineHeight(font, size));
    }

    /// <summary>Limits the following commands to <paramref name="rect"/> (within any clip already in force).</summary>
    public void PushClip(Rect rect)
    {
        var clip = _clipStack.Count > 0 ? _clipStack[^1].Intersect(rect) : rect;
        _clipStack.Add(clip);
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.PushClip, Rect = clip });
    }

    /// <summary>Ends the innermost clip; the one around it applies again.</summary>
    public void PopClip()
    {
        if (_clipStack.Count == 0) return;
        _clipStack.RemoveAt(_clipStack.Count - 1);
        bool none = _clipStack.Count == 0;
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.PopClip, Rect = none ? default : _clipStack[^1], Flag = none });
    }
}
