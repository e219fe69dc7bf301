using System.Numerics;

namespace Zubo.Engine;

/// <summary>
/// A physics volume on a scene object: solid, or a trigger that reports contacts without
/// blocking. Its world shape follows the object's transform (position, rotation, lossy scale).
/// It takes part while it runs (enabled, on an active object in a loaded scene of a host with a
/// <see cref="PhysicsWorld"/>); switching it off, or its object, ends its contacts at the next
/// physics step, and switching it on starts them. It belongs to the nearest running
/// <see cref="Rigidbody"/> on its object or an ancestor, or is static.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;

    [NotAuthored] internal WorldShape Shape;
    [NotAuthored] internal Aabb WorldBounds;
    /// <summary>Transform version the shape was computed for.</summary>
    [NotAuthored] internal int ShapeVersion = -1;
    /// <summary>Last query that looked at this collider, so a query sees it once.</summary>
    [NotAuthored] internal int QueryStamp;
    [NotAuthored] internal CellRange Cells;
    [NotAuthored] internal int RegistryIndex = -1;

    /// <summary>Centre of the volume in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; OnShapeEdited(); }
    }

    /// <summary>A trigger reports contacts and never blocks bodies.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.OnColliderEdited(this, solidityChanged: true);
        }
    }

    /// <summary>Stable number given when it first joins a world; orders query results and contacts.</summary>
    public int Id { get; internal set; }

    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>The world it is registered with while it runs.</summary>
    internal PhysicsWorld? World { get; set; }

    internal bool IsRegistered => RegistryIndex >= 0;

    public int Layer => GameObject.Layer;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>World-space bounds of the volume as it stands now.</summary>
    public Aabb Bounds
    {
        get
        {
            EnsureCurrent();
            return WorldBounds;
        }
    }

    /// <summary>Whether the ray hits this collider (also when it is not in a world).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        EnsureCurrent();
        hit = default;
        if (!Geometry.Raycast(Shape, ray.Origin, ray.Direction, maxDistance, out float distance, out var normal)) return false;
        hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
        return true;
    }

    protected override void OnEnable() => PhysicsWorld.Of(Host)?.Register(this);

    protected override void OnDisable() => World?.Unregister(this);

    /// <summary>The volume in world space for the object's current transform.</summary>
    internal abstract WorldShape BuildShape(Transform transform, Vector3 center);

    internal void RefreshShape()
    {
        var t = Transform;
        Shape = BuildShape(t, _center);
        WorldBounds = Shape.Bounds();
        ShapeVersion = t.Version;
    }

    /// <summary>Brings the shape up to the transform; a registered collider also moves in the broad phase.</summary>
    private void EnsureCurrent()
    {
        if (World != null) World.SyncCollider(this);
        else RefreshShapeIfMoved();
    }

    /// <summary>Recomputes the shape when the transform moved; true when it did.</summary>
    internal bool RefreshShapeIfMoved()
    {
        if (ShapeVersion == Transform.Version) return false;
        RefreshShape();
        return true;
    }

    /// <summary>Subclasses call this when a size field changes.</summary>
    protected void OnShapeEdited()
    {
        if (World != null) World.OnColliderEdited(this, solidityChanged: false);
        else ShapeVersion = -1;
    }

    /// <summary>Largest absolute component of a scale.</summary>
    protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; OnShapeEdited(); }
    }

    internal override WorldShape BuildShape(Transform transform, Vector3 center) =>
        WorldShape.Sphere(transform.TransformPoint(center), _radius * MaxAbs(transform.LossyScale));
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents in the object's own space.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; OnShapeEdited(); }
    }

    internal override WorldShape BuildShape(Transform transform, Vector3 center) =>
        WorldShape.Box(transform.TransformPoint(center), transform.Rotation, _size * 0.5f * Vector3.Abs(transform.LossyScale));
}

/// <summary>The axis a capsule's length runs along, in its object's own space.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set { _radius = value; OnShapeEdited(); }
    }

    /// <summary>Full length including both caps; never shorter than the diameter.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; OnShapeEdited(); }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set { _direction = value; OnShapeEdited(); }
    }

    internal override WorldShape BuildShape(Transform transform, Vector3 center)
    {
        var scale = Vector3.Abs(transform.LossyScale);
        int axis = (int)_direction;
        var local = Vector3.Zero;
        local[axis] = 1f;
        float along = scale[axis];
        float across = MathF.Max(scale[(axis + 1) % 3], scale[(axis + 2) % 3]);
        float radius = _radius * across;
        float half = MathF.Max(_height * along * 0.5f - radius, 0f);
        var c = transform.TransformPoint(center);
        var dir = Vector3.Transform(local, transform.Rotation);
        return WorldShape.Capsule(c - dir * half, c + dir * half, radius);
    }
}
