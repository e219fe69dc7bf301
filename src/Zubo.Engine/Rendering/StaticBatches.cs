using System.Numerics;

namespace Zubo.Engine.Rendering;

/// <summary>Static geometry of one material, layer and area merged into one mesh in world space.</summary>
public sealed class StaticBatch
{
    internal StaticBatch(Material? material, int layer, MeshData mesh)
    {
        Material = material;
        Layer = layer;
        Mesh = mesh;
        Bounds = mesh.Bounds;
    }

    public Material? Material { get; }
    public int Layer { get; }
    public MeshData Mesh { get; }
    public Bounds Bounds { get; }
}

/// <summary>
/// Merges static renderers per material, layer and square area of the level, so a level of
/// thousands of pieces draws in a few calls. An area is merged again only when one of its
/// renderers comes, goes or changes, so switching far-away scenery on and off stays cheap.
/// </summary>
internal sealed class StaticBatches
{
    /// <summary>Side of the square areas, in world units.</summary>
    public const float CellSize = 24f;

    private readonly record struct CellKey(Material? Material, int Layer, int X, int Y);

    private sealed class Cell
    {
        public readonly List<(MeshRenderer renderer, int slot)> Members = new();
        public readonly List<StaticBatch> Batches = new();
        public bool Dirty;
    }

    private readonly Dictionary<CellKey, Cell> _cells = new();
    private readonly Dictionary<MeshRenderer, List<CellKey>> _membership = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticBatch> _batches = new();
    private readonly MeshBuilder _builder = new();

    /// <summary>Key lists of renderers that left, for the next ones (scenery comes and goes with culling).</summary>
    private readonly Stack<List<CellKey>> _spareKeyLists = new();
    private bool _dirty;

    public List<StaticBatch> Batches => _batches;

    /// <summary>Meshes of batches that were replaced or dropped, for the backend to free.</summary>
    public List<MeshData> Retired { get; } = new();

    public void Add(MeshRenderer r)
    {
        if (_membership.ContainsKey(r) || r.Model == null) return;
        var keys = _spareKeyLists.Count > 0 ? _spareKeyLists.Pop() : new List<CellKey>();
        var centre = r.Bounds.Center;
        int cx = (int)MathF.Floor(centre.X / CellSize), cy = (int)MathF.Floor(centre.Y / CellSize);
        for (int slot = 0; slot < r.MaterialSlotCount; slot++)
        {
            var key = new CellKey(r.GetSharedMaterial(slot), r.GameObject.Layer, cx, cy);
            if (!_cells.TryGetValue(key, out var cell)) _cells[key] = cell = new Cell();
            cell.Members.Add((r, slot));
            cell.Dirty = true;
            keys.Add(key);
        }
        _membership[r] = keys;
        _dirty = true;
    }

    public void Remove(MeshRenderer r)
    {
        if (!_membership.Remove(r, out var keys)) return;
        foreach (var key in keys)
        {
            var cell = _cells[key];
            var members = cell.Members;
            for (int i = members.Count - 1; i >= 0; i--)
                if (members[i].renderer == r) members.RemoveAt(i);
            cell.Dirty = true;
        }
        keys.Clear();
        _spareKeyLists.Push(keys);
        _dirty = true;
    }

    /// <summary>Merges the areas that changed since the last call.</summary>
    public void Update()
    {
        if (!_dirty) return;
        _dirty = false;
        List<CellKey>? empty = null;
        foreach (var (key, cell) in _cells)
        {
            if (!cell.Dirty) continue;
            cell.Dirty = false;
            foreach (var b in cell.Batches) Retired.Add(b.Mesh);
            cell.Batches.Clear();
            if (cell.Members.Count == 0)
            {
                (empty ??= new()).Add(key);
                continue;
            }
            Merge(key, cell);
        }
        if (empty != null) foreach (var key in empty) _cells.Remove(key);
        _batches.Clear();
        foreach (var cell in _cells.Values) _batches.AddRange(cell.Batches);
    }

    private void Merge(CellKey key, Cell cell)
    {
        _builder.Clear();
        foreach (var (r, slot) in cell.Members)
        {
            var geometry = r.Model!.Geometry;
            foreach (var s in geometry.Segments)
            {
                if (s.MaterialSlot != slot) continue;
                if (_builder.VertexCount + s.Mesh.VertexCount > MeshData.MaxVertices) Flush();
                _builder.Append(s.Mesh, r.SegmentMatrix(s.Bone));
            }
        }
        Flush();

        void Flush()
        {
            if (_builder.IsEmpty) return;
            cell.Batches.Add(new StaticBatch(key.Material, key.Layer, _builder.ToMesh()));
            _builder.Clear();
        }
    }
}
