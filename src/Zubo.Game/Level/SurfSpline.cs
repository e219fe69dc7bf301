using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Splines;

namespace Zubo.Game.Level;

/// <summary>
/// A curve the ape surfs down. Its collision pieces lie along the curve on the surf layer; each
/// knows the first sample of its segment, so the physics entity projects onto samples i and i + 1
/// of <see cref="SplineTracer"/>'s path.
/// </summary>
public sealed class SurfSpline : Component
{
    public SplineFollower? SplineTracer;
    public Collider[] _colliders = Array.Empty<Collider>();
    public int[] _sampleIndices = Array.Empty<int>();

    /// <summary>Radius the pieces were built with (authoring).</summary>
    public float colliderRadius = 0.5f;

    /// <summary>Authoring display switch.</summary>
    public bool _collidersVisible;

    [NotAuthored] private readonly Dictionary<Collider, int> _colliderDict = new();

    /// <summary>The surf path: the tracer's path.</summary>
    public SplinePath? Path => SplineTracer?.Path;

    protected override void Awake() => IndexColliders();

    /// <summary>The first sample index of the segment of one of its own pieces; -1 for any other collider.</summary>
    public int GetSegmentIndex(Collider collider) => _colliderDict.TryGetValue(collider, out int index) ? index : -1;

    /// <summary>
    /// A new surf curve object (not yet in a scene) through world-space <paramref name="points"/>:
    /// its path, the tracer and the collision pieces on <paramref name="layer"/>.
    /// </summary>
    public static SurfSpline Create(string name, ReadOnlySpan<Vector3> points, SplinePath.CurveType curve, int samplesPerSegment,
        float colliderRadius, int layer)
    {
        var go = new GameObject(name);
        var path = go.AddComponent<SplinePath>();
        path.Type = curve;
        path.PointSpace = SplinePath.Space.World;
        path.SamplesPerSegment = samplesPerSegment;
        var controls = new SplinePoint[points.Length];
        for (int i = 0; i < points.Length; i++) controls[i] = new SplinePoint(points[i]);
        path.SetPoints(controls);
        var tracer = go.AddComponent<SplineFollower>();
        tracer.Path = path;
        tracer.AutoFollow = false;
        var surf = go.AddComponent<SurfSpline>();
        surf.SplineTracer = tracer;
        surf.colliderRadius = colliderRadius;
        surf.BuildColliders(layer);
        return surf;
    }

    /// <summary>
    /// Makes the collision pieces (an authoring step): one trigger capsule of
    /// <see cref="colliderRadius"/> over each segment of the path, on <paramref name="layer"/>,
    /// each indexed by the segment's first sample.
    /// </summary>
    public void BuildColliders(int layer)
    {
        var path = Path;
        int pieces = path == null ? 0 : Math.Max(0, path.SampleCount - 1);
        _colliders = new Collider[pieces];
        _sampleIndices = new int[pieces];
        for (int i = 0; i < pieces; i++)
        {
            var a = path!.GetSample(i).Position;
            var b = path.GetSample(i + 1).Position;
            var piece = new GameObject($"{Name} piece {i}") { Layer = layer };
            piece.Transform.SetParent(Transform, worldPositionStays: false);
            piece.Transform.Position = (a + b) * 0.5f;
            // The capsule's length runs along its y axis: turned onto the segment.
            piece.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitZ, b - a);
            var capsule = piece.AddComponent<CapsuleCollider>();
            capsule.Radius = colliderRadius;
            capsule.Height = Vector3.Distance(a, b) + 2f * colliderRadius;
            capsule.IsTrigger = true;
            _colliders[i] = capsule;
            _sampleIndices[i] = i;
        }
        IndexColliders();
    }

    private void IndexColliders()
    {
        _colliderDict.Clear();
        int n = Math.Min(_colliders.Length, _sampleIndices.Length);
        if (n != _colliders.Length || n != _sampleIndices.Length)
            Log.Warning($"SurfSpline '{Name}': {_colliders.Length} colliders but {_sampleIndices.Length} sample indices");
        for (int k = 0; k < n; k++)
            if (_colliders[k] != null) _colliderDict[_colliders[k]] = _sampleIndices[k];
    }
}
