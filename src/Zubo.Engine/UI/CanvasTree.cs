/*
 * Flattens one canvas's hierarchy into an array of nodes and runs layout, drawing and pointer hits
 * as loops over it. Gather comes first: it stores parents before children and records where a
 * subtree ends, so branches can be walked or skipped by index. Layout then measures from the last
 * node to the first, hands sizes down in the opposite direction, and leaves the rectangles and
 * clips that Raycast tests. Layout groups call back into the tree to list children and store
 * measurements. Draw walks forwards so later nodes cover earlier ones, and Raycast walks backwards
 * to match.
 */
using System.Numerics;
using Zubo.Engine.Rendering;

namespace Zubo.Engine.UI;


/// <summary>One element of a canvas as seen by the frame's layout, drawing and hit tests.</summary>
internal struct UINode
{
    public RectTransform Rect;
    /// <summary>
    /// Index of the parent in the node array, or -1 for the canvas itself; it is smaller than the
    /// node's own index.
    /// </summary>
    public int Parent;

    /// <summary>One past the last node of this element's subtree (nodes are in tree order).</summary>
    public int End;

    /// <summary>
    /// These five hold the first enabled component of their kind found when the node was gathered,
    /// or null.
    /// </summary>
    public Graphic? Graphic;
    public Mask? Mask;
    public LayoutGroup? Group;
    public LayoutElement? Element;
    public ContentSizeFitter? Fitter;

    /// <summary>Product of the canvas groups' alpha above and on the element.</summary>
    public float Alpha;
    /// <summary>
    /// False as soon as one canvas group in the chain blocks no raycasts, unless a group further
    /// down ignores its parents.
    /// </summary>
    public bool BlocksRaycasts;

    /// <summary>The screen rectangle the element is clipped to by masks above it.</summary>
    public bool HasClip;
    public Rect Clip;

    /// <summary>
    /// X holds the width and Y the height. The first three are what the element asks for, and _size
    /// is what it was given.
    /// </summary>
    private Vector2 _min, _preferred, _flexible, _size;

    public readonly float Min(int axis) => axis == 0 ? _min.X : _min.Y;
    public readonly float Preferred(int axis) => axis == 0 ? _preferred.X : _preferred.Y;
    public readonly float Flexible(int axis) => axis == 0 ? _flexible.X : _flexible.Y;
    public readonly float Size(int axis) => axis == 0 ? _size.X : _size.Y;

    public void SetInput(int axis, float min, float preferred, float flexible)
    {
        if (axis == 0) { _min.X = min; _preferred.X = preferred; _flexible.X = flexible; }
        else { _min.Y = min; _preferred.Y = preferred; _flexible.Y = flexible; }
    }

    public void SetSize(int axis, float size)
    {
        if (axis == 0) _size.X = size; else _size.Y = size;
    }
}

/// <summary>
/// The elements of one root canvas in tree order, gathered afresh each frame (active objects with
/// a rectangle; an object without one ends its branch, and so does a disabled inner canvas), laid
/// out, drawn and hit-tested. Its buffers are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class CanvasTree
{
    /// <summary>
    /// Grows by doubling in Add, which replaces the array; a reference taken before that still
    /// points into the old one.
    /// </summary>
    private UINode[] _nodes = new UINode[64];
    /// <summary>
    /// Stack of the subtree ends of masks whose clip is open during Draw, innermost last.
    /// </summary>
    private readonly List<int> _clipEnds = new();

    internal CanvasTree(Canvas canvas) => Canvas = canvas;

    public Canvas Canvas { get; }
    public int Count { get; private set; }

    internal ref UINode this[int index] => ref _nodes[index];

    /// <summary>The element at a position of the tree order (0 is the canvas).</summary>
    public RectTransform ElementAt(int index) => _nodes[index].Rect;

    /// <summary>
    /// A first child directly follows its parent. For a leaf, End is node + 1, so the search range
    /// is empty and the result is -1.
    /// </summary>
    internal int FirstLayoutChild(int node) => SkipIgnored(node + 1, node);

    /// <summary>
    /// Starting at the child's End steps over its descendants to its next sibling.
    /// </summary>
    internal int NextLayoutChild(int child, int node) => SkipIgnored(_nodes[child].End, node);

    internal int LayoutChildCount(int node)
    {
        int n = 0;
        for (int c = FirstLayoutChild(node); c >= 0; c = NextLayoutChild(c, node)) n++;
        return n;
    }

    private int SkipIgnored(int index, int node)
    {
        int end = _nodes[node].End;
        while (index < end)
        {
            // An ignored child is passed over with its whole subtree. The flag counts only while
            // the component is active and enabled, which is checked again here because it may have
            // changed since gathering.
            if (_nodes[index].Element is not { IgnoreLayout: true } element || !element.IsActiveAndEnabled) return index;
            index = _nodes[index].End;
        }
        return -1;
    }

    // ---- gathering ---------------------------------------------------------------------------

    internal void Gather()
    {
        Count = 0;
        // The canvas takes index 0 with full alpha and raycasts on, so its own canvas groups start
        // from neutral values.
        Add(Canvas.RectTransform, -1, 1f, true);
        Visit(Canvas.Transform, 0);
        _nodes[0].End = Count;
    }

    private void Visit(Transform parent, int parentIndex)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            // The object's own flag is enough, because an inactive parent has already ended the
            // branch above.
            if (!go.ActiveSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null) continue;
            var inner = go.GetComponent<Canvas>();
            if (inner != null && !inner.Enabled) continue;
            // The parent's values are read through this reference before Add runs. Add may replace
            // the array, so the reference must not be used after the call.
            ref var p = ref _nodes[parentIndex];
            int index = Add(rt, parentIndex, p.Alpha, p.BlocksRaycasts);
            Visit(children[i], index);
            // The end is known only once the descendants are in. A node at index 3 with two leaf
            // children at 4 and 5 gets End 6.
            _nodes[index].End = Count;
        }
    }

    private int Add(RectTransform rt, int parent, float alpha, bool blocks)
    {
        if (Count == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        ref var n = ref _nodes[Count];
        // Clears what an earlier frame left in the slot, so the ??= below start from null and the
        // sizes from zero.
        n = default;
        n.Rect = rt;
        n.Parent = parent;
        var components = rt.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            switch (c)
            {
                case Graphic g: n.Graphic ??= g; break;
                case Mask m: n.Mask ??= m; break;
                case LayoutGroup lg: n.Group ??= lg; break;
                case LayoutElement le: n.Element ??= le; break;
                case ContentSizeFitter f: n.Fitter ??= f; break;
                case CanvasGroup group:
                    // Half-transparent groups nested in each other give 0.5 * 0.5 = 0.25, while an
                    // inner one that ignores its parents gives 0.5. Several groups on one object
                    // combine in component order.
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                    break;
            }
        }
        n.Alpha = alpha;
        n.BlocksRaycasts = blocks;
        return Count++;
    }

    // ---- layout ------------------------------------------------------------------------------

    /// <summary>Sizes wanted from the leaves up, then sizes and places from the root down, width first; then the rectangles.</summary>
    internal void Layout(ScreenInfo screen)
    {
        Canvas.FitToScreen(screen);
        var rootRect = Canvas.RectTransform.Rect;
        _nodes[0].SetSize(0, rootRect.Width);
        _nodes[0].SetSize(1, rootRect.Height);
        // Width is finished for the whole tree before height begins, since a graphic's height or a
        // grid's row count can depend on the width given to it.
        for (int axis = 0; axis < 2; axis++)
        {
            // Children have higher indices than their parents, so counting down measures them
            // first and counting up sizes parents first.
            for (int i = Count - 1; i >= 0; i--) CalculateInput(i, axis);
            for (int i = 0; i < Count; i++) SetSizes(i, axis);
        }
        _nodes[0].HasClip = false;
        for (int i = 1; i < Count; i++)
        {
            ref var n = ref _nodes[i];
            ref var parent = ref _nodes[n.Parent];
            // The parent was placed earlier in this loop, so its rectangle is already final.
            n.Rect.Place(parent.Rect.Rect);
            n.HasClip = parent.HasClip;
            n.Clip = parent.Clip;
            // The mask on the parent is tested, not the node's own, so a mask leaves its own
            // element unclipped. Nested masks narrow the clip to their overlap.
            if (parent.Mask != null)
            {
                var box = ScreenBounds(parent.Rect);
                n.Clip = parent.HasClip ? parent.Clip.Intersect(box) : box;
                n.HasClip = true;
            }
        }
    }

    private void CalculateInput(int i, int axis)
    {
        ref var n = ref _nodes[i];
        float min = 0f, preferred = 0f, flexible = 0f;
        if (n.Group != null)
        {
            // The group writes its result into this node through SetInput, and it is read back so
            // the layout element can override it. With a group present, the graphic's size is not
            // consulted.
            n.Group.CalculateLayout(this, i, axis);
            min = n.Min(axis);
            preferred = n.Preferred(axis);
            flexible = n.Flexible(axis);
        }
        else
        {
            n.Graphic?.GetLayoutSize(axis, n.Size(0), out min, out preferred);
        }
        n.Element?.Apply(axis, ref min, ref preferred, ref flexible);
        // Keeps preferred from falling below minimum: an override of minimum 50 and preferred 20
        // is stored as 50 and 50.
        n.SetInput(axis, min, MathF.Max(min, preferred), flexible);
    }

    private void SetSizes(int i, int axis)
    {
        ref var n = ref _nodes[i];
        if (i > 0)
        {
            float parentSize = _nodes[n.Parent].Size(axis);
            var rt = n.Rect;
            if (n.Fitter != null && n.Fitter.On(axis) != ContentSizeFitter.FitMode.Unconstrained)
            {
                float wanted = n.Fitter.On(axis) == ContentSizeFitter.FitMode.MinSize ? n.Min(axis) : n.Preferred(axis);
                // The part of the size that comes from the anchors; the size delta supplies the
                // rest. With a parent of 400, anchors at 0.25 and 0.75 and 120 wanted, the span is
                // 200 and the delta -80.
                float span = parentSize * (axis == 0 ? rt.AnchorMax.X - rt.AnchorMin.X : rt.AnchorMax.Y - rt.AnchorMin.Y);
                var delta = rt.SizeDelta;
                if (axis == 0) delta.X = wanted - span; else delta.Y = wanted - span;
                rt.SizeDelta = delta;
            }
            n.SetSize(axis, rt.SizeOnAxis(axis, parentSize));
        }
        // Runs after the node's own size is stored, which the group divides up, and before the
        // loop reaches the children, whose sizes are then read from their rectangles.
        n.Group?.SetLayout(this, i, axis);
    }

    /// <summary>The upright screen rectangle around an element.</summary>
    private Rect ScreenBounds(RectTransform rt)
    {
        var m = rt.Transform.LocalToWorldMatrix;
        var r = rt.Rect;
        // Four corners are needed because the element may be rotated: a square of 100 turned by 45
        // degrees needs an upright box about 141 wide.
        var a = Canvas.WorldToScreen(Vector3.Transform(new Vector3(r.X, r.Y, 0f), m));
        var b = Canvas.WorldToScreen(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m));
        var c = Canvas.WorldToScreen(Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m));
        var d = Canvas.WorldToScreen(Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    // ---- drawing and hits ----------------------------------------------------------------------

    internal void Draw(UIDrawContext context)
    {
        var list = context.List;
        _clipEnds.Clear();
        for (int i = 0; i < Count; i++)
        {
            // Closes masks whose subtree ended before this node. Inner masks end no later than
            // outer ones, so looking at the last entry is enough, and a skipped branch may close
            // several at once.
            while (_clipEnds.Count > 0 && _clipEnds[^1] <= i)
            {
                list.PopClip();
                _clipEnds.RemoveAt(_clipEnds.Count - 1);
            }
            ref var n = ref _nodes[i];
            if (n.Alpha <= 0f)
            {
                // Moves to the last node of the invisible subtree, so the loop's increment lands
                // on the node after it.
                i = n.End - 1;
                continue;
            }
            if (n.Graphic != null && n.Graphic.IsActiveAndEnabled && (n.Mask == null || n.Mask.ShowMaskGraphic))
            {
                // Begin loads this element's matrix, alpha and pixel scale into the shared
                // context, so it must come before the graphic's Draw.
                context.Begin(Canvas, n.Rect, n.Alpha);
                n.Graphic.Draw(context);
            }
            // Pushed after the element's own graphic, which therefore stays outside its own clip.
            // A mask without gathered descendants opens none.
            if (n.Mask != null && n.End > i + 1)
            {
                list.PushClip(ScreenBounds(n.Rect));
                _clipEnds.Add(n.End);
            }
        }
        // Masks whose subtree reaches the end of the list are not closed in the loop, so the
        // pushes are balanced here.
        for (int k = 0; k < _clipEnds.Count; k++) list.PopClip();
        _clipEnds.Clear();
    }

    /// <summary>The topmost element whose graphic the pointer can hit at a screen point, or null.</summary>
    internal GameObject? Raycast(Vector2 screen)
    {
        if (!Canvas.ScreenToWorld(screen, out var world)) return null;
        for (int i = Count - 1; i >= 0; i--)
        {
            ref var n = ref _nodes[i];
            if (!n.BlocksRaycasts || n.Graphic is not { RaycastTarget: true } g || !g.IsActiveAndEnabled) continue;
            if (n.HasClip && !n.Clip.Contains(screen)) continue;
            // Testing in the element's own space keeps the hit exact for a rotated element, where
            // the upright screen box would be too large.
            var local = n.Rect.Transform.InverseTransformPoint(world);
            if (n.Rect.Rect.Contains(new Vector2(local.X, local.Y))) return n.Rect.GameObject;
        }
        return null;
    }
}
