using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zubo.Engine.Rendering;

/// <summary>One mesh to draw with one material and world matrix.</summary>
public struct DrawItem
{
    public MeshData Mesh;
    public Material? Material;
    public Matrix4x4 World;
    public int Layer;

    /// <summary>Distance along the view direction, for drawing see-through items back to front.</summary>
    public float ViewDepth;
}

/// <summary>What one camera draws this frame, filled by <see cref="RenderWorld.Collect"/>.</summary>
public sealed class RenderQueue
{
    // Room for a busy level from the start, so the lists do not grow (allocate) mid-level.
    private const int InitialCapacity = 1024;

    /// <summary>Solid items, roughly front to back and by material and mesh, so equal neighbours can be drawn together.</summary>
    public List<DrawItem> Opaque { get; } = new(InitialCapacity);

    /// <summary>See-through items, farthest first.</summary>
    public List<DrawItem> Transparent { get; } = new(InitialCapacity / 4);

    public void Clear()
    {
        Opaque.Clear();
        Transparent.Clear();
    }
}

/// <summary>
/// The drawable side of a host: its cameras, lights, renderers and particle systems (those
/// enabled in loaded scenes), the current <see cref="RenderSettings"/>, the quality levels and
/// the 2D overlay drawn over the scene each frame. A backend reads it to draw; nothing here
/// needs a window.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<Renderer> _dynamic = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly StaticBatches _statics = new();
    private readonly Plane[] _planes = new Plane[6];

    public RenderSettings Settings { get; } = new();
    public QualitySettings Quality { get; } = new();

    /// <summary>2D drawing over the scene, in window pixels from the bottom left; emptied at the start of every frame.</summary>
    public DrawList Overlay { get; } = new(capacity: 128);

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    /// <summary>Renderers drawn one by one (not merged as static geometry).</summary>
    public IReadOnlyList<Renderer> DynamicRenderers => _dynamic;

    /// <summary>The merged static geometry, brought up to date by <see cref="Collect"/>.</summary>
    public IReadOnlyList<StaticBatch> StaticBatches => _statics.Batches;

    /// <summary>The host's render world, made on first use.</summary>
    public static RenderWorld Of(GameHost host) => host.GetSystem<RenderWorld>() ?? host.AddSystem(new RenderWorld());

    /// <summary>The running host's render world.</summary>
    public static RenderWorld? Current => GameHost.Current is { } host ? Of(host) : null;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.GameObject.CompareTag(Camera.MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>The sun for a layer: the first enabled directional light that lights it.</summary>
    public Light? SunFor(int layer)
    {
        foreach (var l in _lights)
            if (l.Type == LightType.Directional && l.LightsLayer(layer)) return l;
        return null;
    }

    /// <summary>Cameras in drawing order (lowest depth first, ties in the order they were enabled).</summary>
    public void GetCamerasInDrawOrder(List<Camera> into)
    {
        into.Clear();
        foreach (var c in _cameras)
        {
            int i = into.Count;
            while (i > 0 && into[i - 1].Depth > c.Depth) i--;
            into.Insert(i, c);
        }
    }

    /// <summary>Meshes of merged static geometry that were replaced since the last call (a backend frees their GPU copies).</summary>
    public void TakeRetiredMeshes(List<MeshData> into)
    {
        into.AddRange(_statics.Retired);
        _statics.Retired.Clear();
    }

    /// <summary>
    /// Merges the static renderers of the areas where one came, went or changed since the last
    /// time (<see cref="Collect"/> does it first); a backend calls it when a scene has loaded, so
    /// the merging and the upload of what it makes never fall in a frame of play.
    /// </summary>
    public void MergeStatics() => _statics.Update();

    /// <summary>Fills <paramref name="queue"/> with what <paramref name="camera"/> sees.</summary>
    public void Collect(Camera camera, RenderQueue queue)
    {
        queue.Clear();
        _statics.Update();
        camera.GetFrustumPlanes(_planes);
        var view = camera.WorldToCameraMatrix;
        var batches = _statics.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (!camera.SeesLayer(batch.Layer) || !InFrustum(batch.Bounds)) continue;
            Add(queue, batch.Mesh, batch.Material, Matrix4x4.Identity, batch.Layer, batch.Bounds, view);
        }
        foreach (var r in _dynamic)
        {
            int layer = r.GameObject.Layer;
            if (!camera.SeesLayer(layer) || r is not MeshRenderer { Model: { } model } mr) continue;
            var geometry = model.Geometry;
            for (int i = 0; i < geometry.Segments.Count; i++)
            {
                var s = geometry.Segments[i];
                var world = mr.SegmentMatrix(s.Bone);
                var bounds = s.Mesh.Bounds.Transform(world);
                if (!InFrustum(bounds)) continue;
                Add(queue, s.Mesh, r.GetSharedMaterial(s.MaterialSlot), world, layer, bounds, view);
            }
        }
        queue.Opaque.Sort(OpaqueOrder);
        queue.Transparent.Sort(BackToFront);
    }

    private static void Add(RenderQueue queue, MeshData mesh, Material? material, in Matrix4x4 world, int layer, Bounds bounds, in Matrix4x4 view)
    {
        var item = new DrawItem { Mesh = mesh, Material = material, World = world, Layer = layer, ViewDepth = Vector3.Transform(bounds.Center, view).Z };
        if (material is { IsTransparent: true }) queue.Transparent.Add(item);
        else queue.Opaque.Add(item);
    }

    private bool InFrustum(Bounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        foreach (var p in _planes)
        {
            // Distance of the box's farthest corner along the plane's inward normal.
            float r = e.X * MathF.Abs(p.Normal.X) + e.Y * MathF.Abs(p.Normal.Y) + e.Z * MathF.Abs(p.Normal.Z);
            if (Vector3.Dot(p.Normal, c) + p.D + r < 0f) return false;
        }
        return true;
    }

    internal void Add(RenderComponent c)
    {
        switch (c)
        {
            case Camera camera: AddOnce(_cameras, camera); break;
            case Light light: AddOnce(_lights, light); break;
            case ParticleSystem ps: AddOnce(_particles, ps); break;
            case MeshRenderer { IsStatic: true } r: _statics.Add(r); break;
            case Renderer r: AddOnce(_dynamic, r); break;
        }
    }

    internal void Remove(RenderComponent c)
    {
        switch (c)
        {
            case Camera camera: _cameras.Remove(camera); break;
            case Light light: _lights.Remove(light); break;
            case ParticleSystem ps: _particles.Remove(ps); break;
            case Renderer r:
                _dynamic.Remove(r);
                if (r is MeshRenderer mr) _statics.Remove(mr);
                break;
        }
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    /// <summary>A registered renderer changed what it draws or became (non-)static.</summary>
    internal void RendererChanged(Renderer r)
    {
        Remove(r);
        Add(r);
    }

    void IEngineSystem.AfterInput() => Overlay.Clear();

    /// <summary>Depth of the bands solid items are sorted in, front to back.</summary>
    public const float DepthBand = 16f;

    /// <summary>
    /// Solid items front to back in bands of <see cref="DepthBand"/> units, so hidden pixels are
    /// skipped early, and by material and mesh within a band, so equal neighbours share a draw.
    /// </summary>
    private static readonly Comparison<DrawItem> OpaqueOrder = static (a, b) =>
    {
        int da = (int)MathF.Floor(a.ViewDepth / DepthBand), db = (int)MathF.Floor(b.ViewDepth / DepthBand);
        if (da != db) return da.CompareTo(db);
        int ma = a.Material == null ? 0 : RuntimeHelpers.GetHashCode(a.Material);
        int mb = b.Material == null ? 0 : RuntimeHelpers.GetHashCode(b.Material);
        if (ma != mb) return ma.CompareTo(mb);
        return RuntimeHelpers.GetHashCode(a.Mesh).CompareTo(RuntimeHelpers.GetHashCode(b.Mesh));
    };

    private static readonly Comparison<DrawItem> BackToFront = static (a, b) => b.ViewDepth.CompareTo(a.ViewDepth);
}
