/*
 * Divides space among the children of an element and lets elements state or override the sizes
 * they want. For an axis, CanvasTree calls CalculateLayout on children before parents, and a group
 * stores its totals in its node; it then calls SetLayout on parents before children, and the group
 * writes insets and sizes to the child rectangles. SetLayout relies on the node's final size and
 * on the totals of the same axis, and the grid's height also needs the finished width. The small
 * components at the end hold settings that the tree reads during these passes.
 */
using System.Numerics;

namespace Zubo.Engine.UI;


/// <summary>Where children sit in a layout group's free space.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public struct Padding
{
    public float left;
    public float right;
    public float top;
    public float bottom;

    public Padding(float all) => left = right = top = bottom = all;

    /// <summary>Left + right (axis 0) or top + bottom (axis 1).</summary>
    public readonly float Along(int axis) => axis == 0 ? left + right : top + bottom;

    /// <summary>Left (axis 0) or top (axis 1): where children start.</summary>
    public readonly float Start(int axis) => axis == 0 ? left : top;
}

/// <summary>
/// Arranges its element's children (those with a rectangle, active, not ignoring layout) and
/// reports the size it needs from theirs. Layout runs every frame: first the sizes wanted are
/// gathered from the leaves up, then sizes and places are handed down, width before height.
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    protected Padding _padding;
    protected TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public Padding Padding { get => _padding; set => _padding = value; }
    public TextAnchor ChildAlignment { get => _childAlignment; set => _childAlignment = value; }

    /// <summary>How far along the free space children are placed: 0 left (top), 0.5 centre, 1 right (bottom).</summary>
    protected float AlignmentOn(int axis) => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where a block of <paramref name="required"/> size starts in the node's inner space.</summary>
    private protected float StartOffset(CanvasTree tree, int node, int axis, float required)
    {
        // With size 200, padding 10 on both sides, 100 required and centre alignment, the start is
        // 10 + (180 - 100) * 0.5 = 50. If the block is larger than the inner space the free part
        // is negative, and a centred block sticks out equally on both sides.
        float inner = tree[node].Size(axis) - _padding.Along(axis);
        return _padding.Start(axis) + (inner - required) * AlignmentOn(axis);
    }

    /// <summary>Sets the node's minimum, preferred and flexible size along the axis from its children.</summary>
    internal abstract void CalculateLayout(CanvasTree tree, int node, int axis);

    /// <summary>Sizes and places the node's children along the axis.</summary>
    internal abstract void SetLayout(CanvasTree tree, int node, int axis);
}

/// <summary>Children in a row (horizontal) or a column (vertical), with spacing, optionally sized by the group.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    protected float _spacing;
    /// <summary>
    /// When control is off for an axis, a child keeps the size delta it has and is merely
    /// positioned.
    /// </summary>
    protected bool _childControlWidth = true;
    protected bool _childControlHeight = true;
    /// <summary>
    /// Expanding gives a child a flexible weight of at least 1, so it takes a share of surplus
    /// space even if it asked for none.
    /// </summary>
    protected bool _childForceExpandWidth;
    protected bool _childForceExpandHeight;

    public float Spacing { get => _spacing; set => _spacing = value; }
    public bool ChildControlWidth { get => _childControlWidth; set => _childControlWidth = value; }
    public bool ChildControlHeight { get => _childControlHeight; set => _childControlHeight = value; }
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set => _childForceExpandWidth = value; }
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set => _childForceExpandHeight = value; }

    /// <summary>
    /// The axis along which children follow one another: 0 for a row, 1 for a column. On the other
    /// axis they are placed independently.
    /// </summary>
    protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? _childControlWidth : _childControlHeight;
    private bool Expands(int axis) => axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;

    /// <summary>
    /// The three sizes the group reckons with for one child. Both passes use this method, so the
    /// totals measured and the space handed out rest on the same figures.
    /// </summary>
    private void ChildSizes(CanvasTree tree, int child, int axis, out float min, out float preferred, out float flexible)
    {
        ref var c = ref tree[child];
        if (Controls(axis))
        {
            min = c.Min(axis);
            preferred = c.Preferred(axis);
            flexible = c.Flexible(axis);
        }
        else
        {
            // An uncontrolled child counts with its size delta as both minimum and preferred, so
            // the group neither squeezes nor stretches it, and its own measurements are not read.
            min = preferred = axis == 0 ? c.Rect.SizeDelta.X : c.Rect.SizeDelta.Y;
            flexible = 0f;
        }
        if (Expands(axis)) flexible = MathF.Max(flexible, 1f);
    }

    internal override void CalculateLayout(CanvasTree tree, int node, int axis)
    {
        float pad = _padding.Along(axis);
        bool along = axis == MainAxis;
        // The totals begin with the padding, so a group without children still asks for its
        // margins.
        float totalMin = pad, totalPreferred = pad, totalFlexible = 0f;
        int count = 0;
        for (int c = tree.FirstLayoutChild(node); c >= 0; c = tree.NextLayoutChild(c, node))
        {
            ChildSizes(tree, c, axis, out float min, out float preferred, out float flexible);
            if (along)
            {
                // Along the main axis sizes add up, with one spacing per child; the surplus one is
                // taken off after the loop. Three children of 50 with spacing 10 and total padding
                // 10 give 10 + 180 - 10 = 180.
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
            else
            {
                // Across the main axis the largest child decides, with the padding added to it.
                totalMin = MathF.Max(totalMin, min + pad);
                totalPreferred = MathF.Max(totalPreferred, preferred + pad);
                totalFlexible = MathF.Max(totalFlexible, flexible);
            }
            count++;
        }
        // Without children no spacing was added, so none may be removed.
        if (along && count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        tree[node].SetInput(axis, totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible);
    }

    internal override void SetLayout(CanvasTree tree, int node, int axis)
    {
        ref var n = ref tree[node];
        float size = n.Size(axis);
        bool control = Controls(axis);
        float alignment = AlignmentOn(axis);
        // Across the main axis the children do not share the space, so each is sized and aligned
        // on its own.
        if (axis != MainAxis)
        {
            float inner = size - _padding.Along(axis);
            for (int c = tree.FirstLayoutChild(node); c >= 0; c = tree.NextLayoutChild(c, node))
            {
                ChildSizes(tree, c, axis, out float min, out float preferred, out float flexible);
                float required = control ? Math.Clamp(inner, min, flexible > 0f ? size : preferred) : preferred;
                // For an uncontrolled child, required is its own size; the alignment is settled
                // here and Place adds no further shift.
                float start = StartOffset(tree, node, axis, required);
                Place(tree, c, axis, start, required, control, alignment);
            }
            return;
        }

        float pos = _padding.Start(axis);
        float flexibleMultiplier = 0f;
        // Space beyond the preferred total. With size 300, preferred 180 and a flexible total of
        // 2, the multiplier is 60, so a child of weight 1 grows by 60.
        float surplus = size - n.Preferred(axis);
        if (surplus > 0f)
        {
            // Nobody takes the surplus, so the children are aligned as one block. The stored
            // preferred size includes the padding, which StartOffset accounts for itself, so it is
            // removed here.
            if (n.Flexible(axis) == 0f) pos = StartOffset(tree, node, axis, n.Preferred(axis) - _padding.Along(axis));
            else flexibleMultiplier = surplus / n.Flexible(axis);
        }
        // How far the children can grow from minimum to preferred: minimum 100, preferred 200 and
        // size 150 give 0.5. Below the minimum it stays 0, so children keep their minimum and may
        // overflow. Equal totals are handled apart to avoid dividing by zero.
        float minMaxLerp = n.Min(axis) != n.Preferred(axis)
            ? Math.Clamp((size - n.Min(axis)) / (n.Preferred(axis) - n.Min(axis)), 0f, 1f)
            : 0f;
        for (int c = tree.FirstLayoutChild(node); c >= 0; c = tree.NextLayoutChild(c, node))
        {
            ChildSizes(tree, c, axis, out float min, out float preferred, out float flexible);
            // A child with minimum 20 and preferred 60 gets 40 at a factor of 0.5. The flexible
            // part is zero unless there is a surplus, in which case the factor has normally
            // reached 1.
            float childSize = min + (preferred - min) * minMaxLerp + flexible * flexibleMultiplier;
            Place(tree, c, axis, pos, childSize, control, alignment);
            // Advances by the slot rather than by the child's own size, so an uncontrolled child
            // in a wide slot does not pull the next one closer.
            pos += childSize + _spacing;
        }
    }

    /// <summary>
    /// Puts a child into its slot. A controlled child fills it; another keeps its size and is
    /// aligned inside, so a child of 40 in a slot of 100 starts 30 in when centred.
    /// </summary>
    private static void Place(CanvasTree tree, int child, int axis, float pos, float space, bool control, float alignment)
    {
        var rt = tree[child].Rect;
        if (control)
        {
            rt.SetInsetAndSize(axis, pos, space);
            return;
        }
        float own = axis == 0 ? rt.SizeDelta.X : rt.SizeDelta.Y;
        rt.SetInsetAndSize(axis, pos + (space - own) * alignment, own);
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>Children one below the other, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}

/// <summary>Children in cells of one size, filling rows from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Flexible derives the column count from the width the grid is given; the fixed modes use the
    /// constraint count for columns or rows.
    /// </summary>
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private Constraint _constraint = Constraint.Flexible;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set => _cellSize = value; }
    public Vector2 Spacing { get => _spacing; set => _spacing = value; }
    public Constraint ConstraintMode { get => _constraint; set => _constraint = value; }
    /// <summary>
    /// Kept at 1 or more because the count is used as a divisor.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set => _constraintCount = Math.Max(1, value); }

    private float Cell(int axis) => axis == 0 ? _cellSize.X : _cellSize.Y;
    private float Gap(int axis) => axis == 0 ? _spacing.X : _spacing.Y;

    /// <summary>Cells that fit across an inner size.</summary>
    private int Fitting(float size, int axis) =>
        Math.Max(1, (int)MathF.Floor((size - _padding.Along(axis) + Gap(axis) + 0.001f) / (Cell(axis) + Gap(axis))));

    /// <summary>
    /// Integer division rounded up: 7 children in rows of 3 need (7 + 2) / 3 = 3 rows. The divisor
    /// must not be zero.
    /// </summary>
    private static int CeilDiv(int a, int b) => (a + b - 1) / b;

    /// <summary>
    /// The flexible case reads the node's laid-out width, so it may be asked only after that width
    /// is set. A width of 320 without padding, with cells of 100 and gaps of 10, fits 330 / 110 = 3
    /// columns; the result is at least 1 even if no cell fits.
    /// </summary>
    private int Columns(CanvasTree tree, int node, int count) => _constraint switch
    {
        Constraint.FixedColumnCount => _constraintCount,
        Constraint.FixedRowCount => CeilDiv(count, _constraintCount),
        _ => Fitting(tree[node].Size(0), 0),
    };

    /// <summary>
    /// Gaps lie only between cells, so three cells of 100 with gaps of 10 span 320. Zero cells are
    /// handled apart, or the result would be minus one gap.
    /// </summary>
    private float Span(int cells, int axis) => cells <= 0 ? 0f : cells * Cell(axis) + (cells - 1) * Gap(axis);

    internal override void CalculateLayout(CanvasTree tree, int node, int axis)
    {
        int count = tree.LayoutChildCount(node);
        float pad = _padding.Along(axis);
        if (axis == 0)
        {
            int min, preferred;
            switch (_constraint)
            {
                case Constraint.FixedColumnCount: min = preferred = _constraintCount; break;
                case Constraint.FixedRowCount: min = preferred = CeilDiv(count, _constraintCount); break;
                // Without a constraint the grid can shrink to one column and prefers a roughly
                // square block: 10 children ask for 4 columns.
                default: min = 1; preferred = (int)MathF.Ceiling(MathF.Sqrt(count)); break;
            }
            tree[node].SetInput(0, pad + Span(min, 0), pad + Span(preferred, 0), 0f);
            return;
        }
        // A fixed row count reserves its rows even when there are too few children to fill them.
        // Otherwise the rows follow from the columns, whose count is at least 1 in the remaining
        // modes, so the division holds.
        int rows = _constraint == Constraint.FixedRowCount ? _constraintCount : CeilDiv(count, Columns(tree, node, count));
        // Minimum and preferred height are equal, because the cells are not squeezed.
        float height = pad + Span(rows, 1);
        tree[node].SetInput(1, height, height, 0f);
    }

    internal override void SetLayout(CanvasTree tree, int node, int axis)
    {
        int count = tree.LayoutChildCount(node);
        // Without children there is nothing to place, and the clamp below would throw for an upper
        // bound of 0.
        if (count == 0) return;
        // Limiting the columns to the children makes the aligned block as wide as what is shown:
        // two children in a grid of four columns are centred as a block of two.
        int columns = Math.Clamp(Columns(tree, node, count), 1, count);
        // Counted again from the actual columns, so it can be less than a fixed row count: 4
        // children with 3 fixed rows give 2 columns and 2 rows.
        int rows = CeilDiv(count, columns);
        float start = StartOffset(tree, node, axis, Span(axis == 0 ? columns : rows, axis));
        int i = 0;
        for (int c = tree.FirstLayoutChild(node); c >= 0; c = tree.NextLayoutChild(c, node), i++)
        {
            // Children fill a row before starting the next: with 3 columns, child 5 (counting from
            // 0) goes to column 2 of row 1.
            int cell = axis == 0 ? i % columns : i / columns;
            // The cell size applies whatever the child asks for, so its minimum, preferred and
            // flexible sizes have no effect here.
            tree[c].Rect.SetInsetAndSize(axis, start + cell * (Cell(axis) + Gap(axis)), Cell(axis));
        }
    }
}

/// <summary>Overrides the sizes an element reports to its layout group (−1: keep its own), or takes it out of the layout.</summary>
public sealed class LayoutElement : Component
{
    private bool _ignoreLayout;
    private float _minWidth = -1f;
    private float _minHeight = -1f;
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private float _flexibleWidth = -1f;
    private float _flexibleHeight = -1f;

    public bool IgnoreLayout { get => _ignoreLayout; set => _ignoreLayout = value; }
    public float MinWidth { get => _minWidth; set => _minWidth = value; }
    public float MinHeight { get => _minHeight; set => _minHeight = value; }
    public float PreferredWidth { get => _preferredWidth; set => _preferredWidth = value; }
    public float PreferredHeight { get => _preferredHeight; set => _preferredHeight = value; }
    public float FlexibleWidth { get => _flexibleWidth; set => _flexibleWidth = value; }
    public float FlexibleHeight { get => _flexibleHeight; set => _flexibleHeight = value; }

    /// <summary>
    /// Called by the tree after the group or graphic has been measured, so these values win. Zero
    /// is a real override, and a negative value leaves the measured one. Preferred may end up below
    /// minimum here; the tree raises it before storing.
    /// </summary>
    internal void Apply(int axis, ref float min, ref float preferred, ref float flexible)
    {
        float m = axis == 0 ? _minWidth : _minHeight;
        float p = axis == 0 ? _preferredWidth : _preferredHeight;
        float f = axis == 0 ? _flexibleWidth : _flexibleHeight;
        if (m >= 0f) min = m;
        if (p >= 0f) preferred = p;
        if (f >= 0f) flexible = f;
    }
}

/// <summary>Sizes its element to the minimum or preferred size of its content (text, a layout group).</summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    /// <summary>
    /// Both axes start as Unconstrained, the enum's zero value, which leaves the element's size
    /// delta alone.
    /// </summary>
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode HorizontalFit { get => _horizontalFit; set => _horizontalFit = value; }
    public FitMode VerticalFit { get => _verticalFit; set => _verticalFit = value; }

    internal FitMode On(int axis) => axis == 0 ? _horizontalFit : _verticalFit;
}

/// <summary>Clips the element's children to its rectangle (upright on the screen); its own graphic is drawn unless hidden.</summary>
public sealed class Mask : Component
{
    /// <summary>
    /// Affects just the drawing of the mask's own graphic; the children are clipped either way.
    /// </summary>
    private bool _showMaskGraphic = true;

    public bool ShowMaskGraphic { get => _showMaskGraphic; set => _showMaskGraphic = value; }
}
