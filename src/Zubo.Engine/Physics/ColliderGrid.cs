using System.Numerics;

namespace Zubo.Engine;

/// <summary>The grid cells a collider's bounds cover, or its place in the list of oversized ones.</summary>
internal struct CellRange
{
    public int MinX, MinY, MaxX, MaxY;
    public bool Oversized;
    public bool Placed;

    /// <summary>
    /// Two oversized ranges match whatever their coordinates, since both mean the same list.
    /// </summary>
    public readonly bool SameCells(in CellRange other) =>
        Oversized == other.Oversized && (Oversized || (MinX == other.MinX && MinY == other.MinY && MaxX == other.MaxX && MaxY == other.MaxY));
}

/// <summary>
/// Broad phase: a sparse uniform grid over the x-y plane (the plane the game is played in),
/// each cell listing the colliders whose bounds touch it. Colliders spanning very many cells
/// (a kill floor under a whole level) sit in a short list every query checks instead.
/// </summary>
internal sealed class ColliderGrid
{
    /// <summary>
    /// A span of 8 by 8 cells is still filed in the grid; 9 by 8, or 72, goes to the oversized
    /// list.
    /// </summary>
    private const int MaxCellsPerCollider = 64;

    /// <summary>Most empty cells made ahead at once (a level's area is a few thousand).</summary>
    private const int MaxReservedCells = 1 << 16;

    private readonly float _inverseCellSize;
    private readonly Dictionary<long, Cell> _cells = new();
    private readonly List<Collider> _oversized = new();

    /// <summary>The cells any collider was ever filed in: the area the game happens in.</summary>
    private int _minX = int.MaxValue, _minY = int.MaxValue, _maxX = int.MinValue, _maxY = int.MinValue;

    public ColliderGrid(float cellSize)
    {
        // The negated comparison also rejects NaN.
        if (!(cellSize > 0f) || float.IsInfinity(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cell size must be positive.");
        CellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
    }

    public float CellSize { get; }

    public void Insert(Collider c) => Place(c, RangeOf(c.WorldBounds));

    public void Remove(Collider c)
    {
        if (!c.Cells.Placed) return;
        // Uses the recorded span, because WorldBounds may already have moved on from the cells
        // that list the collider.
        var range = c.Cells;
        if (range.Oversized) _oversized.Remove(c);
        else
        {
            for (int x = range.MinX; x <= range.MaxX; x++)
                for (int y = range.MinY; y <= range.MaxY; y++)
                    if (_cells.TryGetValue(Key(x, y), out var cell)) cell.Remove(c);
        }
        c.Cells = default;
    }

    /// <summary>
    /// Makes the cells, empty ones too, over the area colliders were filed in and
    /// <paramref name="margin"/> cells around it, each with room for <paramref name="movers"/> more
    /// colliders, so that bodies moving through them later take no new memory (called when a
    /// scene has loaded).
    /// </summary>
    public void Reserve(int margin, int movers)
    {
        if (_minX > _maxX) return;
        long x0 = (long)_minX - margin, x1 = (long)_maxX + margin, y0 = (long)_minY - margin, y1 = (long)_maxY + margin;
        if ((x1 - x0 + 1) * (y1 - y0 + 1) > MaxReservedCells) return;
        _cells.EnsureCapacity((int)((x1 - x0 + 1) * (y1 - y0 + 1)));
        for (long x = x0; x <= x1; x++)
            for (long y = y0; y <= y1; y++)
            {
                long key = Key((int)x, (int)y);
                if (!_cells.TryGetValue(key, out var cell)) _cells[key] = cell = new Cell();
                cell.MakeRoom(movers);
            }
    }

    /// <summary>Re-files a collider whose bounds changed.</summary>
    public void Update(Collider c)
    {
        var range = RangeOf(c.WorldBounds);
        // Cells hold references and queries read WorldBounds live, so a move within the same cells
        // needs no refiling. Placed must be checked too: an unplaced collider's default range
        // looks like cell (0, 0).
        if (c.Cells.Placed && c.Cells.SameCells(range)) return;
        Remove(c);
        Place(c, range);
    }

    /// <summary>Appends every collider whose bounds overlap <paramref name="box"/>, each once (marked with <paramref name="stamp"/>).</summary>
    public void Query(in Aabb box, int stamp, List<Collider> results)
    {
        var range = RangeOf(box);
        // Walks whichever is fewer: a box over 25 cells with 10 stored scans those 10. Far
        // colliders this brings in are dropped by the overlap test.
        if (range.Oversized || (long)(range.MaxX - range.MinX + 1) * (range.MaxY - range.MinY + 1) > _cells.Count)
        {
            foreach (var cell in _cells.Values) Collect(cell, box, stamp, results);
        }
        else
        {
            for (int x = range.MinX; x <= range.MaxX; x++)
                for (int y = range.MinY; y <= range.MaxY; y++)
                    if (_cells.TryGetValue(Key(x, y), out var cell)) Collect(cell, box, stamp, results);
        }
        for (int i = 0; i < _oversized.Count; i++) Consider(_oversized[i], box, stamp, results);
    }

    private static void Collect(Cell cell, in Aabb box, int stamp, List<Collider> results)
    {
        var items = cell.Items;
        for (int i = 0; i < cell.Count; i++) Consider(items[i], box, stamp, results);
    }

    private static void Consider(Collider c, in Aabb box, int stamp, List<Collider> results)
    {
        // Each query needs a stamp the colliders do not already hold, or they are skipped; a new
        // collider holds 0.
        if (c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        if (c.WorldBounds.Overlaps(box)) results.Add(c);
    }

    private void Place(Collider c, CellRange range)
    {
        range.Placed = true;
        c.Cells = range;
        if (range.Oversized)
        {
            _oversized.Add(c);
            return;
        }
        (_minX, _minY) = (Math.Min(_minX, range.MinX), Math.Min(_minY, range.MinY));
        (_maxX, _maxY) = (Math.Max(_maxX, range.MaxX), Math.Max(_maxY, range.MaxY));
        for (int x = range.MinX; x <= range.MaxX; x++)
            for (int y = range.MinY; y <= range.MaxY; y++)
            {
                long key = Key(x, y);
                if (!_cells.TryGetValue(key, out var cell)) _cells[key] = cell = new Cell();
                cell.Add(c);
            }
    }

    private CellRange RangeOf(in Aabb box)
    {
        var min = box.Min * _inverseCellSize;
        var max = box.Max * _inverseCellSize;
        // The limit keeps the casts to int, and the widths computed from them, within int range.
        if (!IsFinite(min) || !IsFinite(max) || MathF.Abs(min.X) > 1e9f || MathF.Abs(min.Y) > 1e9f || MathF.Abs(max.X) > 1e9f || MathF.Abs(max.Y) > 1e9f)
            return new CellRange { Oversized = true };
        // Floor, unlike a plain cast, rounds negatives down: with cell size 2, x from -1 to 3
        // covers columns -1 to 1, both ends included.
        var range = new CellRange
        {
            MinX = (int)MathF.Floor(min.X), MinY = (int)MathF.Floor(min.Y),
            MaxX = (int)MathF.Floor(max.X), MaxY = (int)MathF.Floor(max.Y),
        };
        range.Oversized = (long)(range.MaxX - range.MinX + 1) * (range.MaxY - range.MinY + 1) > MaxCellsPerCollider;
        return range;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// The uint cast stops a negative y from filling the upper half with ones and wiping out x.
    /// </summary>
    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private sealed class Cell
    {
        public Collider[] Items = new Collider[4];
        public int Count;

        /// <summary>Grows the cell, now, to take <paramref name="more"/> colliders beside those it holds.</summary>
        public void MakeRoom(int more)
        {
            if (Items.Length < Count + more) Array.Resize(ref Items, Count + more);
        }

        public void Add(Collider c)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            Items[Count++] = c;
        }

        public void Remove(Collider c)
        {
            for (int i = 0; i < Count; i++)
            {
                if (Items[i] != c) continue;
                // The last item fills the gap, so order within a cell is not kept: removing A from
                // A, B, C leaves C, B.
                Items[i] = Items[--Count];
                Items[Count] = null!;
                return;
            }
        }
    }
}
