using System.Numerics;

namespace Zubo.Engine.UI;


/// <summary>
/// The rectangle of an interface element, placed in its parent's rectangle by anchors (fractions
/// of the parent, from its lower left), a pivot (fraction of its own size), the pivot's offset from
/// the anchors (<see cref="AnchoredPosition"/>) and the size beyond the anchors' span
/// (<see cref="SizeDelta"/>). The interface system lays it out every frame and writes the pivot's
/// place into the object's <see cref="Transform.LocalPosition"/> (x, y; z is left alone), so the
/// transform's matrices, scale and rotation apply as for any object: move elements through this
/// component, scale and turn them through the transform.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Local rectangle (relative to the pivot) from the last layout.</summary>
    [NotAuthored] private Rect _rect;

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
        }
    }

    /// <summary>The rectangle in the element's own space (the pivot at the origin), as of the last layout.</summary>
    public Rect Rect => _rect;

    /// <summary>Width and height as of the last layout.</summary>
    public Vector2 Size => _rect.Size;

    /// <summary>The element's rectangle on the parent's, when the element is not laid out yet.</summary>
    public RectTransform? Parent => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Sets the size along one axis (0: x, 1: y), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = Parent?.Size ?? Vector2.Zero;
        var span = (parentSize * (_anchorMax - _anchorMin));
        var delta = _sizeDelta;
        if (axis == 0) delta.X = size - span.X; else delta.Y = size - span.Y;
        _sizeDelta = delta;
    }

    /// <summary>Anchors and offsets that make the element fill its parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
    }

    /// <summary>Lower-left, upper-left, upper-right and lower-right corners in world space (screen pixels for a screen canvas).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(_rect.X, _rect.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(_rect.X, _rect.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(_rect.XMax, _rect.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(_rect.XMax, _rect.Y, 0f), m);
    }

    /// <summary>
    /// A screen point in this element's own space (through its canvas: straight for a screen
    /// canvas, along the camera's ray onto the canvas plane for a world canvas); false when the
    /// ray misses the plane.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = Canvas.RootOf(this);
        Vector3 world;
        if (canvas == null) world = new Vector3(screen, 0f);
        else if (!canvas.ScreenToWorld(screen, out world)) return false;
        var p = Transform.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Moves the element (its anchored position) so that its pivot shows at a screen point.</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        var parent = Parent;
        if (parent == null || !parent.ScreenPointToLocal(screen, out var local)) return;
        var r = parent.Rect;
        var anchorMinPos = r.Min + r.Size * _anchorMin;
        var span = r.Size * (_anchorMax - _anchorMin);
        _anchoredPosition = local - (anchorMinPos + span * _pivot);
        PlaceInParent();
    }

    /// <summary>Whether a screen point falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) =>
        ScreenPointToLocal(screen, out var local) && _rect.Contains(local);

    /// <summary>
    /// Places the rectangle in a parent rectangle (both in the parent's own space) and writes the
    /// pivot's place into the transform.
    /// </summary>
    internal void Place(Rect parentRect)
    {
        var anchorMinPos = parentRect.Min + parentRect.Size * _anchorMin;
        var anchorMaxPos = parentRect.Min + parentRect.Size * _anchorMax;
        var span = anchorMaxPos - anchorMinPos;
        var size = span + _sizeDelta;
        var pivotPos = anchorMinPos + span * _pivot + _anchoredPosition;
        SetRect(new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y));
        var lp = Transform.LocalPosition;
        if (lp.X != pivotPos.X || lp.Y != pivotPos.Y) Transform.LocalPosition = new Vector3(pivotPos, lp.Z);
    }

    /// <summary>Places the element again in its parent's last rectangle, for code that moved it and reads its transform in the same frame.</summary>
    public void PlaceInParent()
    {
        if (Parent is { } parent) Place(parent.Rect);
    }

    /// <summary>Size along one axis from the parent's size along it, before placing.</summary>
    internal float SizeOnAxis(int axis, float parentSize) => axis == 0
        ? parentSize * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X
        : parentSize * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y;

    internal void SetRect(Rect rect) => _rect = rect;

    /// <summary>Used by layout groups: pins the element to its parent's left (axis 0) or top (axis 1) edge at a distance, with a size.</summary>
    internal void SetInsetAndSize(int axis, float inset, float size)
    {
        if (axis == 0)
        {
            _anchorMin.X = 0f; _anchorMax.X = 0f;
            _sizeDelta.X = size;
            _anchoredPosition.X = inset + size * _pivot.X;
        }
        else
        {
            _anchorMin.Y = 1f; _anchorMax.Y = 1f;
            _sizeDelta.Y = size;
            _anchoredPosition.Y = -inset - size * (1f - _pivot.Y);
        }
    }
}
