using System.Numerics;
using Zubo.Engine.Rendering;

namespace Zubo.Engine.UI;


/// <summary>
/// Something an element draws: a colour, and whether the pointer can hit it. Subclasses draw
/// into the frame's draw list and say how large they would like to be (for layout groups and
/// size fitters).
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private Color _color = Color.White;
    private bool _raycastTarget = true;

    /// <summary>A tint over <see cref="Color"/> set by controls (pressed, disabled…), not authored.</summary>
    [NotAuthored] private Color _tint = Color.White;

    public Color Color { get => _color; set => _color = value; }
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }
    public Color Tint { get => _tint; set => _tint = value; }

    /// <summary>Colour times tint times the groups' alpha: what is drawn.</summary>
    protected Color DrawColor(UIDrawContext context) => (_color * _tint) with { A = _color.A * _tint.A * context.Alpha };

    /// <summary>Adds the graphic's drawing commands for its element's rectangle.</summary>
    public abstract void Draw(UIDrawContext context);

    /// <summary>Minimum and preferred size along an axis (0: width, 1: height); for the height, <paramref name="width"/> is the width just laid out.</summary>
    public virtual void GetLayoutSize(int axis, float width, out float min, out float preferred)
    {
        min = 0f;
        preferred = 0f;
    }
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A sprite (or, without one, a plain or rounded box of its colour) over the element: stretched,
/// as a nine-slice panel, or filled part way along one axis; it can be greyed out.
/// </summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type = ImageType.Simple;
    private FillMethod _fillMethod = FillMethod.Horizontal;

    /// <summary>0: fill from the left (bottom), 1: from the right (top).</summary>
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private bool _preserveAspect;
    private float _grayscaleAmount;

    /// <summary>Corner radius of the box drawn without a sprite, in canvas units.</summary>
    private float _cornerRadius;

    /// <summary>Nine-slice borders are drawn at this many canvas units per sprite pixel.</summary>
    private float _borderScale = 1f;

    public Sprite? Sprite { get => _sprite; set => _sprite = value; }
    public ImageType Type { get => _type; set => _type = value; }
    public FillMethod FillMethod { get => _fillMethod; set => _fillMethod = value; }
    public int FillOrigin { get => _fillOrigin; set => _fillOrigin = value; }
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    public bool PreserveAspect { get => _preserveAspect; set => _preserveAspect = value; }

    /// <summary>How far the picture is drained of colour: 0 as it is, 1 fully grey.</summary>
    public float GrayscaleAmount { get => _grayscaleAmount; set => _grayscaleAmount = Math.Clamp(value, 0f, 1f); }
    public float CornerRadius { get => _cornerRadius; set => _cornerRadius = value; }
    public float BorderScale { get => _borderScale; set => _borderScale = value; }

    /// <summary>The sprite's size in pixels, or zero when it cannot be told without loading it.</summary>
    public static Vector2 NativeSize(Sprite? sprite)
    {
        if (sprite == null) return Vector2.Zero;
        var r = sprite.SourceRect;
        if (r.Z > 0 && r.W > 0) return new Vector2(r.Z, r.W);
        return sprite.Texture switch
        {
            GeneratedTexture g => new Vector2(g.PixelWidth, g.PixelHeight),
            RenderTexture rt => new Vector2(rt.Width, rt.Height),
            _ => Vector2.Zero,
        };
    }

    public override void GetLayoutSize(int axis, float width, out float min, out float preferred)
    {
        min = 0f;
        var size = NativeSize(_sprite);
        preferred = axis == 0 ? size.X : size.Y;
    }

    public override void Draw(UIDrawContext context)
    {
        var color = DrawColor(context);
        if (color.A <= 0f) return;
        var local = RectTransform.Rect;
        if (_sprite == null)
        {
            var box = context.ToScreen(local, out float rotation);
            if (_cornerRadius > 0f) context.List.FillRoundedRect(box, _cornerRadius * context.PixelScale, color, rotation, _grayscaleAmount);
            else context.List.FillRect(box, color, rotation, _grayscaleAmount);
            return;
        }
        switch (_type)
        {
            case ImageType.Sliced when _sprite.HasBorder:
            {
                var box = context.ToScreen(local, out float rotation);
                context.List.DrawNineSlice(_sprite, box, color, _borderScale * context.PixelScale, rotation, _grayscaleAmount);
                break;
            }
            case ImageType.Filled:
            {
                if (_fillAmount <= 0f) return;
                var uv = DrawList.FullUv;
                if (_fillMethod == FillMethod.Horizontal)
                {
                    float w = local.Width * _fillAmount;
                    float x = _fillOrigin == 0 ? local.X : local.XMax - w;
                    local = new Rect(x, local.Y, w, local.Height);
                    uv = new Rect(_fillOrigin == 0 ? 0f : 1f - _fillAmount, 0f, _fillAmount, 1f);
                }
                else
                {
                    float h = local.Height * _fillAmount;
                    float y = _fillOrigin == 0 ? local.Y : local.YMax - h;
                    local = new Rect(local.X, y, local.Width, h);
                    uv = new Rect(0f, _fillOrigin == 0 ? 0f : 1f - _fillAmount, 1f, _fillAmount);
                }
                var box = context.ToScreen(local, out float rotation);
                context.List.DrawSprite(_sprite, box, color, uv, rotation, _grayscaleAmount);
                break;
            }
            default:
            {
                if (_preserveAspect) local = FitAspect(local, NativeSize(_sprite));
                var box = context.ToScreen(local, out float rotation);
                context.List.DrawSprite(_sprite, box, color, null, rotation, _grayscaleAmount);
                break;
            }
        }
    }

    /// <summary>The largest rectangle of the picture's proportions centred in <paramref name="r"/>.</summary>
    private static Rect FitAspect(Rect r, Vector2 native)
    {
        if (native.X <= 0f || native.Y <= 0f || r.Width <= 0f || r.Height <= 0f) return r;
        float aspect = native.X / native.Y;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }
}

/// <summary>A texture over the element, a render texture too (a camera's picture shown in the interface).</summary>
public sealed class RawImage : Graphic
{
    private Texture? _texture;

    /// <summary>The part of the texture shown: x, y, width, height in 0..1 from its lower left.</summary>
    private Vector4 _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture { get => _texture; set => _texture = value; }
    public Vector4 UvRect { get => _uvRect; set => _uvRect = value; }

    public override void Draw(UIDrawContext context)
    {
        if (_texture == null) return;
        var color = DrawColor(context);
        if (color.A <= 0f) return;
        var box = context.ToScreen(RectTransform.Rect, out float rotation);
        context.List.DrawTexture(_texture, box, color, new Rect(_uvRect.X, _uvRect.Y, _uvRect.Z, _uvRect.W), rotation);
    }
}

/// <summary>
/// What a graphic needs while it draws: the draw list, the element's placement on the screen and
/// the alpha of the groups above it. One instance is reused for every element.
/// </summary>
public sealed class UIDrawContext
{
    private Matrix4x4 _matrix;
    private Canvas _canvas = null!;

    internal UIDrawContext(DrawList list) => List = list;

    public DrawList List { get; }

    /// <summary>The alpha of the canvas groups above the element.</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>Screen pixels per unit of the element's own space (vertically).</summary>
    public float PixelScale { get; private set; } = 1f;

    internal void Begin(Canvas canvas, RectTransform element, float alpha)
    {
        _canvas = canvas;
        _matrix = element.Transform.LocalToWorldMatrix;
        Alpha = alpha;
        var r = element.Rect;
        float height = MathF.Max(r.Height, 1f);
        var bottom = ToScreenPoint(new Vector2(r.X, r.Y));
        var top = ToScreenPoint(new Vector2(r.X, r.Y + height));
        PixelScale = Vector2.Distance(bottom, top) / height;
    }

    /// <summary>A point of the element's own space on the screen.</summary>
    public Vector2 ToScreenPoint(Vector2 local) =>
        _canvas.WorldToScreen(Vector3.Transform(new Vector3(local, 0f), _matrix));

    /// <summary>
    /// A rectangle of the element's own space on the screen: the returned rectangle is upright,
    /// and <paramref name="rotation"/> (degrees, counter-clockwise about its centre) turns it into place.
    /// </summary>
    public Rect ToScreen(Rect local, out float rotation)
    {
        var bl = ToScreenPoint(new Vector2(local.X, local.Y));
        var br = ToScreenPoint(new Vector2(local.XMax, local.Y));
        var tl = ToScreenPoint(new Vector2(local.X, local.YMax));
        var across = br - bl;
        float width = across.Length();
        float height = Vector2.Distance(tl, bl);
        rotation = width > 1e-5f ? MathF.Atan2(across.Y, across.X) * MathUtil.Rad2Deg : 0f;
        if (MathF.Abs(rotation) < 0.01f) rotation = 0f;
        var centre = (br + tl) * 0.5f;
        return new Rect(centre.X - width * 0.5f, centre.Y - height * 0.5f, width, height);
    }
}
