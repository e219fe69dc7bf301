using System.Numerics;
using Raylib_cs;
using Zubo.Engine.Rendering;
using Rectangle = Raylib_cs.Rectangle;

namespace Zubo.Engine.Raylib;

/// <summary>
/// Executes the engine's 2D draw list over the scene. The list counts pixels from the bottom
/// left; raylib from the top left, so every rectangle is flipped here.
/// </summary>
internal sealed class OverlayDrawer(GpuCache gpu)
{
    private int _height;

    public void Draw(DrawList list, int screenHeight)
    {
        _height = screenHeight;
        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.Rect:
                    Raylib_cs.Raylib.DrawRectangleRec(ToScreen(c.Rect), SceneDrawer.ToRl(c.Color));
                    break;
                case DrawCommandKind.RoundedRect:
                {
                    float shortSide = MathF.Max(1f, MathF.Min(c.Rect.Width, c.Rect.Height));
                    Raylib_cs.Raylib.DrawRectangleRounded(ToScreen(c.Rect), Math.Clamp(c.Radius * 2f / shortSide, 0f, 1f), 8, SceneDrawer.ToRl(c.Color));
                    break;
                }
                case DrawCommandKind.Gradient:
                {
                    var r = ToScreen(c.Rect);
                    if (c.Flag) Raylib_cs.Raylib.DrawRectangleGradientH((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, SceneDrawer.ToRl(c.Color), SceneDrawer.ToRl(c.Color2));
                    else Raylib_cs.Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, SceneDrawer.ToRl(c.Color2), SceneDrawer.ToRl(c.Color));
                    break;
                }
                case DrawCommandKind.Sprite when c.Sprite != null:
                {
                    var tex = gpu.Texture(c.Sprite.Texture);
                    Raylib_cs.Raylib.DrawTexturePro(tex, Source(c.Sprite, tex), ToScreen(c.Rect), Vector2.Zero, 0f, SceneDrawer.ToRl(c.Color));
                    break;
                }
                case DrawCommandKind.NineSlice when c.Sprite != null:
                    NineSlice(c.Sprite, ToScreen(c.Rect), c.Radius, SceneDrawer.ToRl(c.Color));
                    break;
                case DrawCommandKind.Texture when c.Texture != null:
                {
                    var tex = gpu.Texture(c.Texture);
                    // Render textures are stored bottom row first.
                    float h = c.Texture is Rendering.RenderTexture ? -tex.Height : tex.Height;
                    Raylib_cs.Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, h), ToScreen(c.Rect), Vector2.Zero, 0f, SceneDrawer.ToRl(c.Color));
                    break;
                }
                case DrawCommandKind.Text when c.Text != null:
                    Text(list, c);
                    break;
                case DrawCommandKind.PushClip:
                    Clip(c.Rect);
                    break;
                case DrawCommandKind.PopClip:
                    if (c.Flag) Raylib_cs.Raylib.EndScissorMode();
                    else Clip(c.Rect);
                    break;
            }
        }
        if (list.CurrentClip != null) Raylib_cs.Raylib.EndScissorMode();
    }

    private Rectangle ToScreen(Rect r) => new(r.X, _height - r.Y - r.Height, r.Width, r.Height);

    private void Clip(Rect r)
    {
        var s = ToScreen(r);
        Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y), (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height));
    }

    private void Text(DrawList list, in DrawCommand c)
    {
        var font = gpu.Font(c.Font);
        var color = SceneDrawer.ToRl(c.Color);
        var metrics = FontMetrics.Current;
        for (int li = c.FirstLine; li < c.FirstLine + c.LineCount; li++)
        {
            var line = list.Lines[li];
            var pen = new Vector2(line.X, _height - line.Top);
            int end = line.Start + line.Length;
            for (int i = line.Start; i < end;)
            {
                int cp = TextLayout.CodePointAt(c.Text!, i, out int chars);
                if (cp != ' ') Raylib_cs.Raylib.DrawTextCodepoint(font, cp, pen, c.FontSize, color);
                pen.X += metrics.Advance(c.Font, cp, c.FontSize);
                i += chars;
            }
        }
    }

    private static Rectangle Source(Sprite sprite, Texture2D tex)
    {
        var r = sprite.SourceRect;
        return r.Z > 0 && r.W > 0 ? new Rectangle(r.X, r.Y, r.Z, r.W) : new Rectangle(0, 0, tex.Width, tex.Height);
    }

    /// <summary>Nine pieces: corners at their size (times the scale), edges stretched one way, the middle both.</summary>
    private void NineSlice(Sprite sprite, Rectangle dest, float scale, Raylib_cs.Color tint)
    {
        var tex = gpu.Texture(sprite.Texture);
        var src = Source(sprite, tex);
        var b = sprite.Border; // left, bottom, right, top
        float l = b.X, bo = b.Y, r = b.Z, t = b.W;
        float dl = l * scale, db = bo * scale, dr = r * scale, dt = t * scale;
        // Shrink the borders when the panel is smaller than they are.
        float fx = dl + dr > dest.Width && dl + dr > 0 ? dest.Width / (dl + dr) : 1f;
        float fy = dt + db > dest.Height && dt + db > 0 ? dest.Height / (dt + db) : 1f;
        dl *= fx; dr *= fx; dt *= fy; db *= fy;
        Span<float> sx = [src.X, src.X + l, src.X + src.Width - r, src.X + src.Width];
        Span<float> sy = [src.Y, src.Y + t, src.Y + src.Height - bo, src.Y + src.Height];
        Span<float> dx = [dest.X, dest.X + dl, dest.X + dest.Width - dr, dest.X + dest.Width];
        Span<float> dy = [dest.Y, dest.Y + dt, dest.Y + dest.Height - db, dest.Y + dest.Height];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            var s = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
            var d = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
            if (s.Width <= 0 || s.Height <= 0 || d.Width <= 0 || d.Height <= 0) continue;
            Raylib_cs.Raylib.DrawTexturePro(tex, s, d, Vector2.Zero, 0f, tint);
        }
    }
}

/// <summary>Glyph advances from the fonts the window loaded, so layout matches the drawn text.</summary>
internal sealed class RaylibFontMetrics(GpuCache gpu) : IFontMetrics
{
    public unsafe float Advance(Rendering.Font? font, int codePoint, float size)
    {
        var f = gpu.Font(font);
        if (f.BaseSize <= 0) return size * 0.5f;
        int index = Raylib_cs.Raylib.GetGlyphIndex(f, codePoint);
        var glyph = f.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : f.Recs[index].Width;
        return advance * size / f.BaseSize;
    }

    public float LineHeight(Rendering.Font? font, float size) => size * 1.2f;
}
