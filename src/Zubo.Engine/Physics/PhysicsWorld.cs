using System.Numerics;

namespace Zubo.Engine;

/// <summary>
/// The physics of one host: its colliders in a broad-phase grid, its bodies, trigger contacts,
/// overlap queries and ray casts (all ours), and the dynamic bodies' simulation
/// (<see cref="DynamicsSimulation"/>, made on the first dynamic body). Install it once per host
/// with <see cref="Install"/>; game code reaches it through <see cref="Physics"/>.
///
/// A physics step: colliders catch up with transforms moved since the last look; bodies note
/// the pose they start from; the dynamic bodies are simulated; kinematic bodies move to where
/// game code asked; each body's colliders are swept from the start pose to the end pose against
/// the grid; then the trigger contacts are sent (<see cref="TriggerContacts"/>).
///
/// Queries see colliders as they stood at the first query of the current frame or step phase
/// (changes to a collider or a body made through their own properties are seen at once); call
/// <see cref="SyncTransforms"/> after moving transforms by hand to see them earlier.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem, IDisposable
{
    public const float DefaultCellSize = 8f;

    /// <summary>Cells made ahead around a loaded level's colliders, for what flies above and beside it.</summary>
    private const int ReservedMarginCells = 4;

    /// <summary>Moving colliders each cell makes room for ahead (the ape's, a mount's, a projectile's).</summary>
    private const int ReservedMovers = 4;

    /// <summary>A swept collider is tested at poses no farther apart than its inner radius, and at most this many.</summary>
    private const int MaxSweepSamples = 64;
    private const float MinSweepSpacing = 0.02f;

    private readonly GameHost _host;
    private readonly List<Collider> _colliders = new();
    // Beside _colliders: each one's transform and the transform version its shape was last checked
    // against, so catching up with moved transforms walks two arrays instead of three objects each.
    private Transform[] _colliderTransforms = new Transform[64];
    private int[] _checkedVersions = new int[64];
    private readonly List<Rigidbody> _bodies = new();
    private readonly ColliderGrid _grid;
    private readonly TriggerContacts _contacts = new();
    private readonly uint[] _layerCollisions = new uint[Layers.Count];
    private readonly List<Collider> _candidates = new();
    private readonly List<Collider> _adopted = new();
    private WorldShape[] _samples = new WorldShape[8];
    private RaycastHit[] _rayHits = new RaycastHit[16];
    private DynamicsSimulation? _dynamics;
    private int _nextColliderId = 1;
    private int _stamp;
    private int _syncedFrame = -1, _syncedStep = -1;
    private bool _syncedInStep;

    private PhysicsWorld(GameHost host, float cellSize)
    {
        _host = host;
        _grid = new ColliderGrid(cellSize);
        Array.Fill(_layerCollisions, uint.MaxValue);
    }

    /// <summary>Adds the physics to a host (once; a second call returns the first world) and takes in the colliders and bodies already running.</summary>
    public static PhysicsWorld Install(GameHost host, float cellSize = DefaultCellSize)
    {
        var existing = Of(host);
        if (existing != null) return existing;
        var world = host.AddSystem(new PhysicsWorld(host, cellSize));
        host.Scenes.SceneLoaded += _ => world._grid.Reserve(ReservedMarginCells, ReservedMovers);
        var bodies = new List<Rigidbody>();
        var colliders = new List<Collider>();
        foreach (var scene in host.Scenes.LoadedScenes)
        {
            scene.GetComponents(bodies);
            scene.GetComponents(colliders);
        }
        foreach (var b in bodies) if (b.IsActiveAndEnabled) world.Register(b);
        foreach (var c in colliders) if (c.IsActiveAndEnabled) world.Register(c);
        return world;
    }

    public static PhysicsWorld? Of(GameHost host) => host.GetSystem<PhysicsWorld>();

    /// <summary>World units per second squared; (0, -9.81, 0) unless changed.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public float StepLength => _host.Time.FixedDeltaTime;
    public float CellSize => _grid.CellSize;
    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;
    /// <summary>Trigger contacts going on after the latest step.</summary>
    public int ContactCount => _contacts.Count;

    // ---- layers -----------------------------------------------------------------------------

    /// <summary>Whether colliders on the two layers touch at all (trigger contacts and collisions).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _layerCollisions[layerA] &= ~(1u << layerB);
            _layerCollisions[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollisions[layerA] |= 1u << layerB;
            _layerCollisions[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return !LayersInteract(layerA, layerB);
    }

    internal bool LayersInteract(int a, int b) => (_layerCollisions[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if (layer < 0 || layer >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
    }

    // ---- queries ----------------------------------------------------------------------------

    /// <summary>Colliders touching the sphere, in the order they joined the world, at most <paramref name="results"/>.Length; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.Everything, bool includeTriggers = true) =>
        Overlap(WorldShape.Sphere(center, radius), results, layerMask, includeTriggers);

    /// <summary>Colliders touching the capsule swept by a sphere of <paramref name="radius"/> from <paramref name="point0"/> to <paramref name="point1"/>.</summary>
    public int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = LayerMask.Everything, bool includeTriggers = true) =>
        Overlap(WorldShape.Capsule(point0, point1, radius), results, layerMask, includeTriggers);

    /// <summary>Colliders touching the box of <paramref name="halfExtents"/> turned by <paramref name="orientation"/>.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = LayerMask.Everything, bool includeTriggers = true) =>
        Overlap(WorldShape.Box(center, orientation, halfExtents), results, layerMask, includeTriggers);

    /// <summary>The nearest collider the ray hits within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, bool includeTriggers = true)
    {
        int n = CastRay(ray, maxDistance, layerMask, includeTriggers);
        hit = n > 0 ? _rayHits[0] : default;
        return n > 0;
    }

    /// <summary>Every collider the ray hits, nearest first, at most <paramref name="results"/>.Length; returns how many were written.</summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, bool includeTriggers = true)
    {
        int n = Math.Min(CastRay(ray, maxDistance, layerMask, includeTriggers), results.Length);
        Array.Copy(_rayHits, results, n);
        return n;
    }

    /// <summary>Every collider the ray hits, nearest first, in a new array.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, bool includeTriggers = true)
    {
        int n = CastRay(ray, maxDistance, layerMask, includeTriggers);
        return _rayHits[..n];
    }

    /// <summary>Brings every collider up to its transform now.</summary>
    public void SyncTransforms()
    {
        var transforms = _colliderTransforms;
        var versions = _checkedVersions;
        for (int i = 0; i < _colliders.Count; i++)
        {
            int version = transforms[i].Version;
            if (version == versions[i]) continue;
            SyncCollider(_colliders[i]);
            versions[i] = version;
        }
        var time = _host.Time;
        _syncedFrame = time.FrameCount;
        _syncedStep = time.PhysicsStepCount;
        _syncedInStep = time.InPhysicsStep;
    }

    private int Overlap(in WorldShape query, Collider[] results, int layerMask, bool includeTriggers)
    {
        EnsureSynced();
        _candidates.Clear();
        _grid.Query(query.Bounds(), ++_stamp, _candidates);
        int hits = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if ((layerMask & (1 << c.Layer)) == 0 || (!includeTriggers && c.IsTrigger) || !Geometry.Overlaps(query, c.Shape)) continue;
            _candidates[hits++] = c;
        }
        SortById(_candidates, hits);
        int n = Math.Min(hits, results.Length);
        for (int i = 0; i < n; i++) results[i] = _candidates[i];
        return n;
    }

    /// <summary>Fills <see cref="_rayHits"/> nearest first; returns the count.</summary>
    private int CastRay(Ray ray, float maxDistance, int layerMask, bool includeTriggers)
    {
        EnsureSynced();
        _candidates.Clear();
        if (float.IsFinite(maxDistance))
        {
            var end = ray.GetPoint(maxDistance);
            _grid.Query(new Aabb(Vector3.Min(ray.Origin, end), Vector3.Max(ray.Origin, end)), ++_stamp, _candidates);
        }
        else _candidates.AddRange(_colliders);

        int n = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if ((layerMask & (1 << c.Layer)) == 0 || (!includeTriggers && c.IsTrigger)) continue;
            if (!Geometry.Raycast(c.Shape, ray.Origin, ray.Direction, maxDistance, out float distance, out var normal)) continue;
            if (n == _rayHits.Length) Array.Resize(ref _rayHits, n * 2);
            var hit = new RaycastHit(c, ray.GetPoint(distance), normal, distance);
            int j = n++;
            for (; j > 0 && IsNearer(hit, _rayHits[j - 1]); j--) _rayHits[j] = _rayHits[j - 1];
            _rayHits[j] = hit;
        }
        return n;
    }

    private static bool IsNearer(in RaycastHit a, in RaycastHit b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.Id < b.Collider.Id);

    private void EnsureSynced()
    {
        var time = _host.Time;
        if (time.FrameCount != _syncedFrame || time.PhysicsStepCount != _syncedStep || time.InPhysicsStep != _syncedInStep)
            SyncTransforms();
    }

    private static void SortById(List<Collider> list, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var c = list[i];
            int j = i;
            for (; j > 0 && list[j - 1].Id > c.Id; j--) list[j] = list[j - 1];
            list[j] = c;
        }
    }

    // ---- the step ---------------------------------------------------------------------------

    void IEngineSystem.PhysicsStep(float dt)
    {
        SyncTransforms();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].BeginStep();
        _dynamics?.Step(dt, _bodies, Gravity);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic && (b.StepEndPosition != b.PreviousPosition || b.StepEndRotation != b.PreviousRotation))
                b.WritePose(b.StepEndPosition, b.StepEndRotation);
            SyncColliders(b);
        }
        _dynamics?.AfterKinematicMoves(_bodies);
        for (int i = 0; i < _bodies.Count; i++) FindContacts(_bodies[i]);
        _contacts.Dispatch();
    }

    /// <summary>Reports every volume the body's colliders touched on the way from the step's start pose to its end pose.</summary>
    private void FindContacts(Rigidbody body)
    {
        var transform = body.Transform;
        var endPosition = transform.Position;
        var endRotation = transform.Rotation;
        var startPosition = body.PreviousPosition;
        var startRotation = body.PreviousRotation;
        bool moved = endPosition != startPosition || endRotation != startRotation;
        var toStart = startRotation * Quaternion.Inverse(endRotation);
        float turn = moved ? MathUtil.Angle(startRotation, endRotation) * MathUtil.Deg2Rad : 0f;
        float shift = Vector3.Distance(startPosition, endPosition);

        var colliders = body.Colliders;
        for (int k = 0; k < colliders.Count; k++)
        {
            var c = colliders[k];
            var end = c.Shape;
            int samples = 0;
            var swept = c.WorldBounds;
            if (moved)
            {
                float travel = shift + turn * (Vector3.Distance(end.Center, endPosition) + end.OuterRadius);
                samples = Math.Clamp((int)MathF.Ceiling(travel / MathF.Max(end.InnerRadius, MinSweepSpacing)), 1, MaxSweepSamples);
                if (_samples.Length < samples) _samples = new WorldShape[Math.Max(samples, _samples.Length * 2)];
                for (int s = 0; s < samples; s++)
                {
                    float t = s / (float)samples;
                    var pose = Vector3.Lerp(startPosition, endPosition, t);
                    var turnTo = Quaternion.Slerp(toStart, Quaternion.Identity, t);
                    _samples[s] = end.Carried(endPosition, turnTo, pose);
                    swept = swept.Union(_samples[s].Bounds());
                }
            }

            _candidates.Clear();
            _grid.Query(swept, ++_stamp, _candidates);
            SortById(_candidates, _candidates.Count);
            for (int i = 0; i < _candidates.Count; i++)
            {
                var v = _candidates[i];
                if (v == c || v.AttachedRigidbody == body || (!c.IsTrigger && !v.IsTrigger) || !LayersInteract(c.Layer, v.Layer)) continue;
                bool atEnd = Geometry.Overlaps(end, v.Shape);
                bool touched = atEnd;
                for (int s = 0; !touched && s < samples; s++) touched = Geometry.Overlaps(_samples[s], v.Shape);
                if (touched) _contacts.Report(c, v, atEnd);
            }
        }
    }

    public void Dispose()
    {
        _dynamics?.Dispose();
        _dynamics = null;
    }

    // ---- membership (colliders and bodies call these as they start and stop running) -------

    internal void Register(Collider c)
    {
        if (c.IsRegistered) return;
        c.World = this;
        if (c.Id == 0) c.Id = _nextColliderId++;
        c.RegistryIndex = _colliders.Count;
        _colliders.Add(c);
        if (_colliderTransforms.Length < _colliders.Count)
        {
            Array.Resize(ref _colliderTransforms, _colliders.Count * 2);
            Array.Resize(ref _checkedVersions, _colliders.Count * 2);
        }
        _colliderTransforms[c.RegistryIndex] = c.Transform;
        _checkedVersions[c.RegistryIndex] = -1;
        c.RefreshShape();
        _grid.Insert(c);
        Attach(c, FindBody(c));
    }

    internal void Unregister(Collider c)
    {
        if (!c.IsRegistered || c.World != this) return;
        _grid.Remove(c);
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.RegistryIndex] = moved;
        _colliderTransforms[c.RegistryIndex] = _colliderTransforms[last];
        _checkedVersions[c.RegistryIndex] = _checkedVersions[last];
        moved.RegistryIndex = c.RegistryIndex;
        _colliders.RemoveAt(last);
        _colliderTransforms[last] = null!;
        c.RegistryIndex = -1;
        if (c.AttachedRigidbody is { } body)
        {
            body.Colliders.Remove(c);
            body.SimulatedShapesStale = true;
        }
        // AttachedRigidbody stays: the exits of its contacts still go to the body's object.
        _dynamics?.RemoveStatic(c);
        c.World = null;
    }

    internal void Register(Rigidbody b)
    {
        if (b.IsRegistered) return;
        b.World = this;
        b.RegistryIndex = _bodies.Count;
        _bodies.Add(b);
        b.Placed();
        _adopted.Clear();
        b.GameObject.GetComponentsInChildren(_adopted);
        foreach (var c in _adopted)
            if (c.IsRegistered && c.World == this) Attach(c, FindBody(c));
        _adopted.Clear();
        if (_dynamics != null) _dynamics.AddBody(b);
        else if (!b.IsKinematic) EnsureDynamics();
    }

    internal void Unregister(Rigidbody b)
    {
        if (!b.IsRegistered || b.World != this) return;
        _bodies.RemoveAt(b.RegistryIndex);
        for (int i = b.RegistryIndex; i < _bodies.Count; i++) _bodies[i].RegistryIndex = i;
        b.RegistryIndex = -1;
        _dynamics?.RemoveBody(b);
        _adopted.Clear();
        _adopted.AddRange(b.Colliders);
        b.Colliders.Clear();
        foreach (var c in _adopted)
        {
            c.AttachedRigidbody = null;
            Attach(c, FindBody(c));
        }
        _adopted.Clear();
        b.World = null;
    }

    internal void OnColliderEdited(Collider c, bool solidityChanged)
    {
        c.RefreshShape();
        if (!c.IsRegistered) return;
        _grid.Update(c);
        if (c.AttachedRigidbody is { } body) body.SimulatedShapesStale = true;
        else _dynamics?.UpdateStatic(c, rebuild: true);
    }

    internal void OnBodyModeChanged(Rigidbody b)
    {
        b.SimulatedShapesStale = true;
        if (!b.IsKinematic) EnsureDynamics();
    }

    internal void OnBodyPlaced(Rigidbody b) => SyncColliders(b);

    internal void SyncCollider(Collider c)
    {
        if (!c.RefreshShapeIfMoved()) return;
        _grid.Update(c);
        if (c.AttachedRigidbody == null) _dynamics?.UpdateStatic(c, rebuild: false);
    }

    private void SyncColliders(Rigidbody b)
    {
        var colliders = b.Colliders;
        for (int i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
    }

    /// <summary>The nearest running body on the collider's object or an ancestor.</summary>
    private Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody { IsRegistered: true } b && b.World == this) return b;
        }
        return null;
    }

    private void Attach(Collider c, Rigidbody? body)
    {
        var old = c.AttachedRigidbody;
        if (old != null && old != body && old.Colliders.Remove(c)) old.SimulatedShapesStale = true;
        c.AttachedRigidbody = body;
        if (body == null)
        {
            _dynamics?.UpdateStatic(c, rebuild: true);
            return;
        }
        _dynamics?.RemoveStatic(c);
        if (body.Colliders.Contains(c)) return;
        int at = body.Colliders.Count;
        while (at > 0 && body.Colliders[at - 1].Id > c.Id) at--;
        body.Colliders.Insert(at, c);
        body.SimulatedShapesStale = true;
    }

    private void EnsureDynamics()
    {
        if (_dynamics != null) return;
        _dynamics = new DynamicsSimulation(this);
        foreach (var c in _colliders)
            if (c.AttachedRigidbody == null) _dynamics.UpdateStatic(c, rebuild: true);
        foreach (var b in _bodies) _dynamics.AddBody(b);
    }
}
