using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zubo.Engine.Rendering;

/// <summary>The outlines a <see cref="ShapeLayer"/> can have.</summary>
public enum LayerShape
{
    /// <summary>A circle, or an ellipse when the size is not square.</summary>
    Circle,

    /// <summary>A box of <c>size</c> with corners of <c>cornerRadius</c>.</summary>
    RoundedRect,

    /// <summary>The outline through <c>points</c>, concave allowed.</summary>
    Polygon,

    /// <summary><c>tips</c> tips on a circle of diameter <c>size.x</c>, the inner corners at <c>inner</c> of that radius; one tip points up.</summary>
    Star,

    /// <summary>A thick arc of <c>width</c> along a circle of diameter <c>size.x</c> from <c>startAngle</c> to <c>endAngle</c>, round ends thinned by <c>taper</c>.</summary>
    Arc,

    /// <summary>A heart filling <c>size</c>, its tip at the bottom.</summary>
    Heart,

    /// <summary>A stroke of <c>width</c> through <c>points</c> with round ends and joins.</summary>
    Line,
}

/// <summary>How a layer combines with the layers below it.</summary>
public enum LayerBlend
{
    /// <summary>Painted over what is below.</summary>
    Over,

    /// <summary>Painted over what is below, but only where something already is (shading, highlights).</summary>
    Atop,

    /// <summary>Cuts its shape out of what is below (holes).</summary>
    Erase,
}

/// <summary>
/// One shape of a <see cref="ShapeTexture"/>, in canvas units: the middle of the picture is
/// (0, 0), y points up, angles are degrees anticlockwise from +x. <c>points</c> are relative to
/// <c>position</c> and turn with <c>rotation</c>.
/// </summary>
[AuthoredRecord]
public sealed class ShapeLayer
{
    public LayerShape shape = LayerShape.Circle;
    public LayerBlend blend = LayerBlend.Over;
    public Vector2 position;

    /// <summary>Full width and height (a star and an arc use x only: the diameter).</summary>
    public Vector2 size = new(50f, 50f);

    /// <summary>Degrees anticlockwise about <c>position</c>.</summary>
    public float rotation;

    public Color fill = Color.White;

    /// <summary>When set, the fill fades from <c>fill</c> at the shape's top to this colour at its bottom (in the shape's own frame).</summary>
    public Color? fillBottom;

    public Color outline = Color.Black;

    /// <summary>Width of the outline drawn around the outside of the shape; 0 for none.</summary>
    public float outlineWidth;

    /// <summary>Moves the edge outwards by this much, rounding the shape's outer corners (star tips, polygon corners).</summary>
    public float grow;

    /// <summary>Rounded rectangle: radius of the corners.</summary>
    public float cornerRadius;

    /// <summary>Polygon and line: the points, in order.</summary>
    public List<Vector2> points = new();

    /// <summary>Line and arc: thickness.</summary>
    public float width = 8f;

    /// <summary>Star: number of tips.</summary>
    public int tips = 5;

    /// <summary>Star: radius of the inner corners relative to the tips.</summary>
    public float inner = 0.5f;

    public float startAngle;
    public float endAngle = 180f;

    /// <summary>Arc: thickness at the ends relative to the middle (1 for even).</summary>
    public float taper = 1f;
}

/// <summary>
/// A picture drawn from layers of 2D shapes (circles, rounded boxes, polygons, stars, arcs,
/// hearts, strokes) at load, for icons: each layer with a fill, an optional gradient and
/// outline, antialiased edges from the distance to the shape, combined in premultiplied alpha.
/// The same layers give the same pixels; only the pixel array is allocated.
/// </summary>
public sealed class ShapeTexture : GeneratedTexture
{
    private int _width = 128;
    private int _height = 128;

    /// <summary>Canvas units across the width; layers are authored in these units whatever the pixel size.</summary>
    private float _canvas = 100f;
    private List<ShapeLayer> _layers = new();

    [NotAuthored] private byte[]? _pixels;

    public ShapeTexture()
    {
        // An icon stops at its border instead of wrapping round to the other side.
        _repeat = false;
    }

    public int Width { get => _width; set { _width = value; _pixels = null; } }
    public int Height { get => _height; set { _height = value; _pixels = null; } }
    public float Canvas { get => _canvas; set { _canvas = value; _pixels = null; } }
    public List<ShapeLayer> Layers => _layers;

    public override int PixelWidth => Math.Clamp(_width, 1, MaxSize);
    public override int PixelHeight => Math.Clamp(_height, 1, MaxSize);
    public override byte[] Pixels => _pixels ??= ShapeRasterizer.Draw(this);

    /// <summary>Call after editing the layers so the pixels are drawn again.</summary>
    public void Changed() => _pixels = null;
}

/// <summary>
/// Draws the layers of a <see cref="ShapeTexture"/> into RGBA pixels. Pictures are made while a
/// scene loads, before tiered compilation has optimised anything: the per-pixel methods are
/// compiled optimised from their first call (the first, quick code is many times slower).
/// </summary>
public static class ShapeRasterizer
{
    /// <summary>Layers whose placement is kept on the stack; more are placed on the heap.</summary>
    private const int StackLayers = 128;

    /// <summary>
    /// Pixels are drawn in square tiles of this size: a layer whose edge is far from a tile covers
    /// all of it or none of it, and its distance is not needed pixel by pixel there.
    /// </summary>
    private const int Tile = 4;

    private enum Reach : byte { Outside, Inside, Edge }

    /// <summary>A layer's placement worked out once per drawing: its frame, pixel box and vertical extent.</summary>
    private struct Placement
    {
        public float Cos, Sin;
        public float MinX, MinY, MaxX, MaxY; // canvas units, including outline and a pixel of edge
        public float Top, Bottom;            // the shape's own vertical extent, for the gradient
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] Draw(ShapeTexture texture)
    {
        int w = texture.PixelWidth, h = texture.PixelHeight;
        var pixels = new byte[w * h * 4];
        var layers = texture.Layers;
        int count = layers.Count;
        float unit = MathF.Max(texture.Canvas, 1e-3f) / w; // canvas units per pixel
        bool onStack = count <= StackLayers;
        Span<Placement> placements = onStack ? stackalloc Placement[count] : new Placement[count];
        Span<Reach> reach = onStack ? stackalloc Reach[count] : new Reach[count];
        Span<float> away = onStack ? stackalloc float[count] : new float[count];
        for (int i = 0; i < count; i++) placements[i] = Place(layers[i], unit);

        const float tileRadius = Tile * 0.7072f; // pixels from a tile's centre to its corners
        for (int ty = 0; ty < h; ty += Tile)
        for (int tx = 0; tx < w; tx += Tile)
        {
            float cx = (tx + Tile * 0.5f - w * 0.5f) * unit, cy = (h * 0.5f - (ty + Tile * 0.5f)) * unit;
            // An opaque layer covering the whole tile hides every layer under it there.
            int first = 0;
            for (int i = 0; i < count; i++)
            {
                Classify(layers[i], placements[i], cx, cy, unit, tileRadius, out reach[i], out away[i]);
                if (reach[i] == Reach.Inside && IsOpaque(layers[i])) first = i;
            }
            int yEnd = Math.Min(ty + Tile, h), xEnd = Math.Min(tx + Tile, w);
            for (int y = ty; y < yEnd; y++)
            for (int x = tx; x < xEnd; x++)
                Shade(layers, first, placements, reach, away, (x + 0.5f - w * 0.5f) * unit, (h * 0.5f - (y + 0.5f)) * unit, unit, pixels.AsSpan((y * w + x) * 4, 4));
        }
        return pixels;
    }

    /// <summary>Whether a layer's edge passes through a tile, or the tile lies wholly inside or outside it (then no pixel needs its distance).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Classify(ShapeLayer layer, in Placement place, float cx, float cy, float unit, float tileRadius, out Reach reach, out float away)
    {
        away = 0f;
        float box = BoxDistance(cx, cy, place) / unit;
        if (box > tileRadius)
        {
            reach = Reach.Outside;
            away = box - tileRadius;
            return;
        }
        float d = (Distance(layer, Local(layer, place, cx, cy)) - layer.grow) / unit;
        float outline = MathF.Max(layer.outlineWidth, 0f) / unit;
        // Some distances (ellipses, tapered arcs) are close estimates, so leave room beyond the tile's corners.
        float margin = tileRadius * 1.5f + 1f;
        if (d - outline > margin)
        {
            reach = Reach.Outside;
            away = d - tileRadius;
        }
        else reach = d < -margin ? Reach.Inside : Reach.Edge;
    }

    /// <summary>Composites every layer at one pixel (canvas point px, py) and writes its straight-alpha RGBA.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Shade(List<ShapeLayer> layers, int first, ReadOnlySpan<Placement> placements, ReadOnlySpan<Reach> reach, ReadOnlySpan<float> away,
        float px, float py, float unit, Span<byte> rgba)
    {
        // Premultiplied colour of everything so far, and the colour of the nearest shape for clear pixels.
        float r = 0f, g = 0f, b = 0f, a = 0f;
        float nearest = float.MaxValue; // pixels
        Color bleed = Color.Clear;
        for (int i = first; i < layers.Count; i++)
        {
            var layer = layers[i];
            ref readonly var place = ref placements[i];
            if (reach[i] == Reach.Outside)
            {
                if (layer.blend == LayerBlend.Over && away[i] < nearest) { nearest = away[i]; bleed = Outer(layer, layer.fill); }
                continue;
            }
            var q = Local(layer, place, px, py);
            float fillCover = 1f, allCover = 1f;
            if (reach[i] == Reach.Edge)
            {
                float d = (Distance(layer, q) - layer.grow) / unit; // in pixels, negative inside
                fillCover = Cover(d);
                allCover = layer.outlineWidth > 0f ? Cover(d - layer.outlineWidth / unit) : fillCover;
                if (layer.blend == LayerBlend.Over && d < nearest) { nearest = MathF.Max(d, 0f); bleed = Outer(layer, FillAt(layer, place, q.Y)); }
                if (allCover <= 0f) continue;
            }
            else if (layer.blend == LayerBlend.Over) nearest = 0f;
            var fill = FillAt(layer, place, q.Y);

            // The fill and the outline band are side by side: each adds its own share of the pixel.
            float ringCover = allCover - fillCover;
            var ring = layer.outlineWidth > 0f ? layer.outline : Color.Clear;
            float sa = fill.A * fillCover + ring.A * ringCover;
            float sr = fill.R * fill.A * fillCover + ring.R * ring.A * ringCover;
            float sg = fill.G * fill.A * fillCover + ring.G * ring.A * ringCover;
            float sb = fill.B * fill.A * fillCover + ring.B * ring.A * ringCover;
            switch (layer.blend)
            {
                case LayerBlend.Over:
                    r = sr + r * (1f - sa); g = sg + g * (1f - sa); b = sb + b * (1f - sa); a = sa + a * (1f - sa);
                    break;
                case LayerBlend.Atop:
                    r = sr * a + r * (1f - sa); g = sg * a + g * (1f - sa); b = sb * a + b * (1f - sa);
                    break;
                case LayerBlend.Erase:
                    r *= 1f - sa; g *= 1f - sa; b *= 1f - sa; a *= 1f - sa;
                    break;
            }
        }
        if (a * 255f >= 0.5f)
        {
            float inv = 1f / a;
            rgba[0] = ToByte(r * inv);
            rgba[1] = ToByte(g * inv);
            rgba[2] = ToByte(b * inv);
            rgba[3] = ToByte(a);
        }
        else
        {
            // Clear pixels carry the nearest shape's colour, so filtering and mipmaps never bleed black into edges.
            rgba[0] = ToByte(bleed.R);
            rgba[1] = ToByte(bleed.G);
            rgba[2] = ToByte(bleed.B);
        }
    }

    private static bool IsOpaque(ShapeLayer layer) =>
        layer.blend == LayerBlend.Over && layer.fill.A >= 1f && (layer.fillBottom?.A ?? 1f) >= 1f;

    /// <summary>A canvas point in the layer's own frame (its position at the origin, its rotation undone).</summary>
    private static Vector2 Local(ShapeLayer layer, in Placement place, float x, float y)
    {
        float dx = x - layer.position.X, dy = y - layer.position.Y;
        return new Vector2(dx * place.Cos + dy * place.Sin, -dx * place.Sin + dy * place.Cos);
    }

    /// <summary>Share of a pixel inside an edge <paramref name="d"/> pixels away (negative inside), over one pixel.</summary>
    private static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    private static Color FillAt(ShapeLayer layer, in Placement place, float localY)
    {
        if (layer.fillBottom is not { } bottom) return layer.fill;
        float span = place.Top - place.Bottom;
        float t = span > 1e-6f ? (place.Top - localY) / span : 0f;
        return Color.Lerp(layer.fill, bottom, t);
    }

    /// <summary>The colour at the shape's outer edge.</summary>
    private static Color Outer(ShapeLayer layer, Color fill) =>
        layer.outlineWidth > 0f && layer.outline.A > 0f ? layer.outline : fill;

    /// <summary>Distance from a point to the layer's box (0 inside it).</summary>
    private static float BoxDistance(float x, float y, in Placement p)
    {
        float dx = MathF.Max(MathF.Max(p.MinX - x, x - p.MaxX), 0f);
        float dy = MathF.Max(MathF.Max(p.MinY - y, y - p.MaxY), 0f);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static Placement Place(ShapeLayer layer, float unit)
    {
        float angle = layer.rotation * MathUtil.Deg2Rad;
        var p = new Placement { Cos = MathF.Cos(angle), Sin = MathF.Sin(angle) };
        LocalBounds(layer, out var min, out var max);
        p.Top = max.Y;
        p.Bottom = min.Y;
        float margin = MathF.Max(layer.grow, 0f) + MathF.Max(layer.outlineWidth, 0f) + unit;
        min -= new Vector2(margin);
        max += new Vector2(margin);
        p.MinX = p.MinY = float.MaxValue;
        p.MaxX = p.MaxY = float.MinValue;
        for (int c = 0; c < 4; c++)
        {
            var corner = new Vector2((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y);
            var world = layer.position + new Vector2(corner.X * p.Cos - corner.Y * p.Sin, corner.X * p.Sin + corner.Y * p.Cos);
            p.MinX = MathF.Min(p.MinX, world.X); p.MaxX = MathF.Max(p.MaxX, world.X);
            p.MinY = MathF.Min(p.MinY, world.Y); p.MaxY = MathF.Max(p.MaxY, world.Y);
        }
        return p;
    }

    /// <summary>The shape's box in its own frame, without outline.</summary>
    private static void LocalBounds(ShapeLayer layer, out Vector2 min, out Vector2 max)
    {
        var half = Vector2.Abs(layer.size) * 0.5f;
        switch (layer.shape)
        {
            case LayerShape.Star:
                min = new Vector2(-half.X); max = new Vector2(half.X);
                return;
            case LayerShape.Arc:
            {
                float r = half.X + MathF.Abs(layer.width) * 0.5f;
                min = new Vector2(-r); max = new Vector2(r);
                return;
            }
            case LayerShape.Polygon:
            case LayerShape.Line:
            {
                min = new Vector2(float.MaxValue); max = new Vector2(float.MinValue);
                foreach (var pt in layer.points) { min = Vector2.Min(min, pt); max = Vector2.Max(max, pt); }
                if (layer.points.Count == 0) { min = max = Vector2.Zero; }
                if (layer.shape == LayerShape.Line)
                {
                    var pad = new Vector2(MathF.Abs(layer.width) * 0.5f);
                    min -= pad; max += pad;
                }
                return;
            }
            default:
                min = -half; max = half;
                return;
        }
    }

    /// <summary>Signed distance from <paramref name="q"/> (in the shape's frame) to the shape's edge, negative inside, in canvas units.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Distance(ShapeLayer layer, Vector2 q) => layer.shape switch
    {
        LayerShape.Circle => Ellipse(q, Vector2.Abs(layer.size) * 0.5f),
        LayerShape.RoundedRect => RoundedRect(q, Vector2.Abs(layer.size) * 0.5f, layer.cornerRadius),
        LayerShape.Polygon => Polygon(q, layer.points),
        LayerShape.Star => Star(q, MathF.Abs(layer.size.X) * 0.5f, Math.Max(layer.tips, 2), Math.Clamp(layer.inner, 0.01f, 1f)),
        LayerShape.Arc => Arc(q, MathF.Abs(layer.size.X) * 0.5f, MathF.Abs(layer.width), layer.startAngle, layer.endAngle, Math.Clamp(layer.taper, 0f, 1f)),
        LayerShape.Heart => Heart(q, Vector2.Abs(layer.size)),
        LayerShape.Line => Polyline(q, layer.points) - MathF.Abs(layer.width) * 0.5f,
        _ => float.MaxValue,
    };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Ellipse(Vector2 q, Vector2 r)
    {
        if (r.X < 1e-6f || r.Y < 1e-6f) return float.MaxValue;
        if (MathF.Abs(r.X - r.Y) < 1e-6f) return q.Length() - r.X;
        // Close to the true distance near the edge, which is all the antialiasing needs.
        float k0 = (q / r).Length();
        float k1 = (q / (r * r)).Length();
        return k1 < 1e-9f ? -MathF.Min(r.X, r.Y) : k0 * (k0 - 1f) / k1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float RoundedRect(Vector2 q, Vector2 half, float radius)
    {
        float rad = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        var e = Vector2.Abs(q) - half + new Vector2(rad);
        return Vector2.Max(e, Vector2.Zero).Length() + MathF.Min(MathF.Max(e.X, e.Y), 0f) - rad;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Polygon(Vector2 q, List<Vector2> pts)
    {
        int n = pts.Count;
        if (n < 3) return float.MaxValue;
        float best = Vector2.DistanceSquared(q, pts[0]);
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            var a = pts[i];
            var e = pts[j] - a;
            var v = q - a;
            float len2 = Vector2.Dot(e, e);
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(v, e) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, (v - e * t).LengthSquared());
            // Crossings of a ray towards +x tell inside from outside, whatever the winding.
            if ((a.Y > q.Y) != (pts[j].Y > q.Y) && q.X < a.X + (q.Y - a.Y) * e.X / e.Y) inside = !inside;
        }
        float d = MathF.Sqrt(best);
        return inside ? -d : d;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Star(Vector2 q, float radius, int tips, float inner)
    {
        // Fold the point into half of one tip's sector: the tip along +x, the inner corner at angle pi/tips.
        float sector = MathF.PI / tips;
        float angle = MathF.Atan2(q.X, q.Y); // from +y, so a tip points up
        float folded = angle - 2f * sector * MathF.Floor((angle + sector) / (2f * sector));
        float len = q.Length();
        var p = new Vector2(MathF.Cos(folded) * len, MathF.Abs(MathF.Sin(folded)) * len);
        var tip = new Vector2(radius, 0f);
        var corner = new Vector2(MathF.Cos(sector), MathF.Sin(sector)) * radius * inner;
        var e = corner - tip;
        var v = p - tip;
        float t = Math.Clamp(Vector2.Dot(v, e) / Vector2.Dot(e, e), 0f, 1f);
        float d = (v - e * t).Length();
        return e.X * v.Y - e.Y * v.X > 0f ? -d : d;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Arc(Vector2 q, float radius, float width, float startDegrees, float endDegrees, float taper)
    {
        float span = (endDegrees - startDegrees) * MathUtil.Deg2Rad;
        float ring = MathF.Abs(q.Length() - radius);
        if (MathF.Abs(span) >= MathF.Tau) return ring - width * 0.5f;
        float start = startDegrees * MathUtil.Deg2Rad;
        if (span < 0f) { start += span; span = -span; }
        float along = MathF.Atan2(q.Y, q.X) - start;
        along -= MathF.Tau * MathF.Floor(along / MathF.Tau);
        if (along <= span)
        {
            float thick = width * MathUtil.Lerp(taper, 1f, MathF.Sin(MathF.PI * along / span));
            return ring - thick * 0.5f;
        }
        var a = new Vector2(MathF.Cos(start), MathF.Sin(start)) * radius;
        var b = new Vector2(MathF.Cos(start + span), MathF.Sin(start + span)) * radius;
        return MathF.Sqrt(MathF.Min(Vector2.DistanceSquared(q, a), Vector2.DistanceSquared(q, b))) - width * taper * 0.5f;
    }

    // The unit heart: two round lobes of radius sqrt(2)/4 centred at (±0.25, 0.75) above sides meeting at the tip (0, 0).
    private const float HeartWidth = 1.2071068f, HeartHeight = 1.1035534f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Heart(Vector2 q, Vector2 size)
    {
        if (size.X < 1e-6f || size.Y < 1e-6f) return float.MaxValue;
        var scale = new Vector2(size.X / HeartWidth, size.Y / HeartHeight);
        var p = new Vector2(MathF.Abs(q.X) / scale.X, (q.Y + size.Y * 0.5f) / scale.Y);
        float d;
        if (p.X + p.Y > 1f) d = Vector2.Distance(p, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f;
        else
        {
            float toTop = Vector2.DistanceSquared(p, new Vector2(0f, 1f));
            float toSide = Vector2.DistanceSquared(p, new Vector2(0.5f * MathF.Max(p.X + p.Y, 0f)));
            d = MathF.Sqrt(MathF.Min(toTop, toSide)) * MathF.Sign(p.X - p.Y);
        }
        return d * MathF.Min(scale.X, scale.Y);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Polyline(Vector2 q, List<Vector2> pts)
    {
        if (pts.Count == 0) return float.MaxValue;
        float best = Vector2.DistanceSquared(q, pts[0]);
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var a = pts[i];
            var e = pts[i + 1] - a;
            var v = q - a;
            float len2 = Vector2.Dot(e, e);
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(v, e) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, (v - e * t).LengthSquared());
        }
        return MathF.Sqrt(best);
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
