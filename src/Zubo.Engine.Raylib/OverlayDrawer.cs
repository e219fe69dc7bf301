using System.Numerics;
using Raylib_cs;
using Zubo.Engine.Rendering;
using Rectangle = Raylib_cs.Rectangle;
using RlFont = Raylib_cs.Font;

namespace Zubo.Engine.Raylib;

/// <summary>
/// Executes the engine's 2D draw list over the scene, through our overlay shader (for grey
/// scale). The list counts pixels and angles from the bottom left, counter-clockwise; raylib
/// from the top left, so every rectangle is flipped and every turn reversed here.
/// </summary>
internal sealed class OverlayDrawer(GpuCache gpu) : IDisposable
{
    private readonly OverlayShader _shader = new();
    private int _height;

    public void Draw(DrawList list, int screenHeight)
    {
        _height = screenHeight;
        Raylib_cs.Raylib.BeginShaderMode(_shader.Shader);
        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.PushClip:
                    Clip(c.Rect);
                    continue;
                case DrawCommandKind.PopClip:
                    if (c.Flag) Raylib_cs.Raylib.EndScissorMode();
                    else Clip(c.Rect);
                    continue;
            }
            _shader.SetGrayscale(c.Grayscale);
            bool turned = c.Rotation != 0f;
            if (turned) BeginTurn(c.Rect, c.Rotation);
            Picture(list, c);
            if (turned) Rlgl.PopMatrix();
        }
        if (list.CurrentClip != null) Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.EndShaderMode();
    }

    public void Dispose() => _shader.Dispose();

    /// <summary>One command that puts colour on the screen.</summary>
    private void Picture(DrawList list, in DrawCommand c)
    {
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
                Raylib_cs.Raylib.DrawTexturePro(tex, Source(c.Sprite.Texture, c.Sprite.SourceRect, c.Uv, tex), ToScreen(c.Rect), Vector2.Zero, 0f, SceneDrawer.ToRl(c.Color));
                break;
            }
            case DrawCommandKind.NineSlice when c.Sprite != null:
                NineSlice(c.Sprite, ToScreen(c.Rect), c.Radius, SceneDrawer.ToRl(c.Color));
                break;
            case DrawCommandKind.Texture when c.Texture != null:
            {
                var tex = gpu.Texture(c.Texture);
                Raylib_cs.Raylib.DrawTexturePro(tex, Source(c.Texture, Vector4.Zero, c.Uv, tex), ToScreen(c.Rect), Vector2.Zero, 0f, SceneDrawer.ToRl(c.Color));
                break;
            }
            case DrawCommandKind.Text when c.Text != null:
                Text(list, c);
                break;
        }
    }

    private Rectangle ToScreen(Rect r) => new(r.X, _height - r.Y - r.Height, r.Width, r.Height);

    /// <summary>Turns what is drawn until the matching <c>PopMatrix</c> about the rectangle's centre.</summary>
    private void BeginTurn(Rect r, float degrees)
    {
        float cx = r.X + r.Width * 0.5f, cy = _height - (r.Y + r.Height * 0.5f);
        Rlgl.PushMatrix();
        Rlgl.Translatef(cx, cy, 0f);
        Rlgl.Rotatef(-degrees, 0f, 0f, 1f); // raylib's y points down: its positive turn is clockwise on the screen
        Rlgl.Translatef(-cx, -cy, 0f);
    }

    private void Clip(Rect r)
    {
        var s = ToScreen(r);
        Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y), (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height));
    }

    /// <summary>raylib's source rectangle for the part <paramref name="uv"/> of a picture taking <paramref name="area"/> of a texture.</summary>
    private static Rectangle Source(Rendering.Texture? texture, Vector4 area, Rect uv, Texture2D tex)
    {
        var px = TextureRegion.Pixels(area, uv, tex.Width, tex.Height);
        // Render textures are stored bottom row first: the same rows counted from the bottom, drawn flipped.
        return texture is Rendering.RenderTexture
            ? new Rectangle(px.X, tex.Height - px.YMax, px.Width, -px.Height)
            : new Rectangle(px.X, px.Y, px.Width, px.Height);
    }

    /// <summary>The laid-out lines glyph by glyph, each line shaded from the top colour to the bottom one.</summary>
    private void Text(DrawList list, in DrawCommand c)
    {
        var font = gpu.Font(c.Font);
        if (font.BaseSize <= 0) return;
        var metrics = FontMetrics.Current;
        float lineHeight = metrics.LineHeight(c.Font, c.FontSize);
        Rlgl.SetTexture(font.Texture.Id);
        for (int li = c.FirstLine; li < c.FirstLine + c.LineCount; li++)
        {
            var line = list.Lines[li];
            var pen = new Vector2(line.X, _height - line.Top);
            int end = line.Start + line.Length;
            for (int i = line.Start; i < end;)
            {
                int cp = TextLayout.CodePointAt(c.Text!, i, out int chars);
                if (cp != ' ') Glyph(font, cp, pen, c.FontSize, lineHeight, c.Color, c.Color2);
                pen.X += metrics.Advance(c.Font, cp, c.FontSize);
                i += chars;
            }
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// One glyph's quad where raylib would place it for a line whose top is at the pen, coloured
    /// from the line's shading at the quad's top and bottom (the font texture must be set).
    /// </summary>
    private static unsafe void Glyph(RlFont font, int codePoint, Vector2 pen, float size, float lineHeight, Engine.Color top, Engine.Color bottom)
    {
        int index = Raylib_cs.Raylib.GetGlyphIndex(font, codePoint);
        var src = font.Recs[index];
        var glyph = font.Glyphs[index];
        float scale = size / font.BaseSize, pad = font.GlyphPadding;
        float x0 = pen.X + (glyph.OffsetX - pad) * scale, y0 = pen.Y + (glyph.OffsetY - pad) * scale;
        float x1 = x0 + (src.Width + 2f * pad) * scale, y1 = y0 + (src.Height + 2f * pad) * scale;
        float u0 = (src.X - pad) / font.Texture.Width, v0 = (src.Y - pad) / font.Texture.Height;
        float u1 = (src.X + src.Width + pad) / font.Texture.Width, v1 = (src.Y + src.Height + pad) / font.Texture.Height;
        var upper = SceneDrawer.ToRl(Shade(top, bottom, (y0 - pen.Y) / lineHeight));
        var lower = SceneDrawer.ToRl(Shade(top, bottom, (y1 - pen.Y) / lineHeight));
        // The corners in raylib's order, so the quad faces the same way as its own.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, lower.A);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
    }

    /// <summary>The colour <paramref name="t"/> of the way down a line shaded from <paramref name="top"/> to <paramref name="bottom"/>; a glyph's padding may reach a little past either end.</summary>
    private static Engine.Color Shade(Engine.Color top, Engine.Color bottom, float t) =>
        new(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t, top.A + (bottom.A - top.A) * t);

    /// <summary>Nine pieces: corners at their size (times the scale), edges stretched one way, the middle both.</summary>
    private void NineSlice(Sprite sprite, Rectangle dest, float scale, Raylib_cs.Color tint)
    {
        var tex = gpu.Texture(sprite.Texture);
        var src = TextureRegion.Pixels(sprite.SourceRect, DrawList.FullUv, tex.Width, tex.Height);
        var b = sprite.Border; // left, bottom, right, top
        float l = b.X, bo = b.Y, r = b.Z, t = b.W;
        float dl = l * scale, db = bo * scale, dr = r * scale, dt = t * scale;
        // Shrink the borders when the panel is smaller than they are.
        float fx = dl + dr > dest.Width && dl + dr > 0 ? dest.Width / (dl + dr) : 1f;
        float fy = dt + db > dest.Height && dt + db > 0 ? dest.Height / (dt + db) : 1f;
        dl *= fx; dr *= fx; dt *= fy; db *= fy;
        Span<float> sx = [src.X, src.X + l, src.XMax - r, src.XMax];
        Span<float> sy = [src.Y, src.Y + t, src.YMax - bo, src.YMax];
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
