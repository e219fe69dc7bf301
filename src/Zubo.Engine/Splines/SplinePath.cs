using System.Numerics;

namespace Zubo.Engine.Splines;

/// <summary>
/// A path through authored control points: Catmull-Rom, Bézier or straight segments, open or
/// closed. The curve is baked into samples (<c>_samplesPerSegment</c> per segment, evenly in the
/// curve parameter); fractions measure length along those samples, so fraction 0.5 is half way
/// by distance and travelling by distance is exact. Points in local space follow the object:
/// when it moves, the samples are rebuilt on the next query. Projection skips runs of samples
/// whose bounding sphere lies farther than the best point found so far. Queries never
/// allocate; a rebuild allocates only when the number of samples grows.
/// </summary>
public sealed class SplinePath : Component
{
    public enum CurveType { CatmullRom = 0, Bezier = 1, Linear = 2 }

    /// <summary>Segments per bounding sphere of the projection search.</summary>
    private const int ChunkSegments = 16;

    /// <summary>Where the control points live: in world coordinates or relative to this object.</summary>
    public enum Space { World = 0, Local = 1 }

    private CurveType _type = CurveType.CatmullRom;
    private bool _closed;
    private Space _space = Space.Local;
    private SplinePoint[] _points = Array.Empty<SplinePoint>();
    private int _samplesPerSegment = 10;

    [NotAuthored] private SplineSample[] _samples = Array.Empty<SplineSample>();
    [NotAuthored] private Vector3[] _positions = Array.Empty<Vector3>();
    [NotAuthored] private double[] _percents = Array.Empty<double>();
    [NotAuthored] private Vector3[] _chunkCentres = Array.Empty<Vector3>();
    [NotAuthored] private float[] _chunkRadii = Array.Empty<float>();
    [NotAuthored] private float[] _chunkBounds = Array.Empty<float>();
    [NotAuthored] private int _chunkCount;
    [NotAuthored] private int _sampleCount;
    [NotAuthored] private float _length;
    [NotAuthored] private bool _dirty = true;
    [NotAuthored] private int _builtVersion;

    public CurveType Type
    {
        get => _type;
        set { _type = value; _dirty = true; }
    }

    public bool IsClosed
    {
        get => _closed;
        set { _closed = value; _dirty = true; }
    }

    /// <summary>How the stored points are read; changing it reinterprets them.</summary>
    public Space PointSpace
    {
        get => _space;
        set { _space = value; _dirty = true; }
    }

    public int SamplesPerSegment
    {
        get => _samplesPerSegment;
        set { _samplesPerSegment = Math.Max(1, value); _dirty = true; }
    }

    public int PointCount => _points.Length;

    /// <summary>Length of the path in world units.</summary>
    public float Length
    {
        get { EnsureBuilt(); return _length; }
    }

    /// <summary>Number of baked samples; a closed path repeats its first sample at the end.</summary>
    public int SampleCount
    {
        get { EnsureBuilt(); return _sampleCount; }
    }

    /// <summary>The baked sample at <paramref name="index"/>, in world space.</summary>
    public SplineSample GetSample(int index)
    {
        EnsureBuilt();
        if ((uint)index >= (uint)_sampleCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The path has {_sampleCount} samples.");
        return _samples[index];
    }

    /// <summary>The control point as stored, in the path's own space.</summary>
    public SplinePoint GetPoint(int index) => _points[index];

    public void SetPoint(int index, SplinePoint point)
    {
        _points[index] = point;
        _dirty = true;
    }

    /// <summary>Replaces all control points (given in the path's own space).</summary>
    public void SetPoints(ReadOnlySpan<SplinePoint> points)
    {
        if (_points.Length != points.Length) _points = new SplinePoint[points.Length];
        points.CopyTo(_points);
        _dirty = true;
    }

    public Vector3 GetPointPosition(int index, Space space = Space.World)
    {
        var p = _points[index].Position;
        if (space == _space) return p;
        return space == Space.World ? Transform.TransformPoint(p) : Transform.InverseTransformPoint(p);
    }

    /// <summary>Moves one control point; the samples follow on the next query (or at once with <see cref="Rebuild"/>).</summary>
    public void SetPointPosition(int index, Vector3 position, Space space = Space.World)
    {
        if (space != _space)
            position = space == Space.World ? Transform.InverseTransformPoint(position) : Transform.TransformPoint(position);
        _points[index].Position = position;
        _dirty = true;
    }

    /// <summary>The point at a fraction (clamped to 0..1) of the path's length.</summary>
    public SplineSample Evaluate(double percent)
    {
        EnsureBuilt();
        if (_sampleCount == 0) return default;
        percent = Math.Clamp(percent, 0.0, 1.0);
        if (_sampleCount == 1) return _samples[0] with { Percent = percent };
        int i = SegmentAt(percent);
        double span = _percents[i + 1] - _percents[i];
        double t = span > 0 ? (percent - _percents[i]) / span : 0;
        return SplineSample.Lerp(_samples[i], _samples[i + 1], t) with { Percent = percent };
    }

    public Vector3 EvaluatePosition(double percent) => Evaluate(percent).Position;

    /// <summary>The point of the whole path closest to <paramref name="point"/>; its <see cref="SplineSample.Percent"/> is the fraction there.</summary>
    public SplineSample Project(Vector3 point)
    {
        EnsureBuilt();
        if (_sampleCount == 0) return default;
        if (_sampleCount == 1) return _samples[0];
        // Search the chunk nearest to the point first, then only chunks that could hold a closer point.
        int nearest = 0;
        for (int c = 0; c < _chunkCount; c++)
        {
            float bound = MathF.Max(0f, Vector3.Distance(point, _chunkCentres[c]) - _chunkRadii[c]);
            _chunkBounds[c] = bound * bound;
            if (_chunkBounds[c] < _chunkBounds[nearest]) nearest = c;
        }
        float best = float.PositiveInfinity;
        int bestSegment = 0;
        float bestT = 0f;
        ScanChunk(nearest, point, ref best, ref bestSegment, ref bestT);
        for (int c = 0; c < _chunkCount; c++)
            if (c != nearest && _chunkBounds[c] <= best) ScanChunk(c, point, ref best, ref bestSegment, ref bestT);
        return SplineSample.Lerp(_samples[bestSegment], _samples[bestSegment + 1], bestT);
    }

    /// <summary>Closest point over the segments of one chunk; on equal distances the earlier segment wins.</summary>
    private void ScanChunk(int chunk, Vector3 point, ref float best, ref int bestSegment, ref float bestT)
    {
        var positions = _positions;
        int first = chunk * ChunkSegments;
        int last = Math.Min(first + ChunkSegments, _sampleCount - 1);
        for (int i = first; i < last; i++)
        {
            var a = positions[i];
            var ab = positions[i + 1] - a;
            float lengthSquared = ab.LengthSquared();
            float t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
            float d = Vector3.DistanceSquared(a + ab * t, point);
            if (d < best || (d == best && i < bestSegment))
            {
                best = d;
                bestSegment = i;
                bestT = t;
            }
        }
    }

    /// <summary>
    /// The fraction reached by going <paramref name="distance"/> units from <paramref name="from"/>;
    /// an open path stops at its ends, a closed one wraps around.
    /// </summary>
    public double Travel(double from, float distance, SplineDirection direction = SplineDirection.Forward)
    {
        float length = Length;
        if (length <= 0f) return Math.Clamp(from, 0.0, 1.0);
        double p = from + (direction == SplineDirection.Forward ? distance : -distance) / (double)length;
        if (!_closed) return Math.Clamp(p, 0.0, 1.0);
        return p - Math.Floor(p);
    }

    /// <summary>Length of the path between two fractions.</summary>
    public float CalculateLength(double from = 0.0, double to = 1.0) =>
        (float)(Math.Abs(Math.Clamp(to, 0.0, 1.0) - Math.Clamp(from, 0.0, 1.0)) * Length);

    /// <summary>Bakes the samples now (after points changed, when the next query must not pay for it).</summary>
    public void Rebuild()
    {
        _dirty = false;
        _builtVersion = Transform.Version;
        int n = _points.Length;
        int segments = n < 2 ? 0 : _closed ? n : n - 1;
        int perSegment = Math.Max(1, _samplesPerSegment);
        int count = segments == 0 ? n : segments * perSegment + 1;
        EnsureCapacity(count);
        _sampleCount = count;
        _length = 0f;
        _chunkCount = 0;
        if (count == 0) return;

        var toWorld = _space == Space.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        // First pass: world positions, raw derivatives and up hints; the frames are fixed below.
        for (int i = 0; i < count; i++)
        {
            int segment = segments == 0 ? 0 : Math.Min(i / perSegment, segments - 1);
            float t = segments == 0 ? 0f : (i - segment * perSegment) / (float)perSegment;
            EvaluateSegment(segment, t, out var position, out var derivative);
            _positions[i] = Vector3.Transform(position, toWorld);
            _samples[i] = new SplineSample(_positions[i], Vector3.TransformNormal(UpHint(segment, t), toWorld),
                Vector3.TransformNormal(derivative, toWorld), 0);
        }

        double distance = 0;
        _percents[0] = 0;
        for (int i = 1; i < count; i++)
        {
            distance += Vector3.Distance(_positions[i - 1], _positions[i]);
            _percents[i] = distance;
        }
        _length = (float)distance;
        for (int i = 0; i < count; i++)
            _percents[i] = distance > 0 ? _percents[i] / distance : count > 1 ? i / (double)(count - 1) : 0;

        var previousRight = Vector3.Zero;
        var previousDirection = Vector3.UnitX;
        for (int i = 0; i < count; i++)
        {
            var direction = SampleDirection(i, count, previousDirection);
            var right = FrameRight(_samples[i].Up, direction, previousRight);
            var up = Vector3.Normalize(Vector3.Cross(direction, right));
            _samples[i] = new SplineSample(_positions[i], up, direction, _percents[i]);
            previousRight = right;
            previousDirection = direction;
        }
        BuildChunks();
    }

    /// <summary>A bounding sphere around each run of <see cref="ChunkSegments"/> segments (their end samples included).</summary>
    private void BuildChunks()
    {
        _chunkCount = _sampleCount < 2 ? 0 : (_sampleCount - 2) / ChunkSegments + 1;
        if (_chunkCentres.Length < _chunkCount)
        {
            _chunkCentres = new Vector3[_chunkCount];
            _chunkRadii = new float[_chunkCount];
            _chunkBounds = new float[_chunkCount];
        }
        for (int c = 0; c < _chunkCount; c++)
        {
            int first = c * ChunkSegments;
            int last = Math.Min(first + ChunkSegments, _sampleCount - 1);
            Vector3 min = _positions[first], max = min;
            for (int i = first + 1; i <= last; i++)
            {
                min = Vector3.Min(min, _positions[i]);
                max = Vector3.Max(max, _positions[i]);
            }
            var centre = (min + max) * 0.5f;
            float radius = 0f;
            for (int i = first; i <= last; i++) radius = MathF.Max(radius, Vector3.Distance(centre, _positions[i]));
            _chunkCentres[c] = centre;
            _chunkRadii[c] = radius;
        }
    }

    private void EnsureBuilt()
    {
        if (_dirty || (_space == Space.Local && Transform.Version != _builtVersion)) Rebuild();
    }

    private void EnsureCapacity(int count)
    {
        if (_samples.Length >= count) return;
        _samples = new SplineSample[count];
        _positions = new Vector3[count];
        _percents = new double[count];
    }

    /// <summary>Index of the segment (sample i to i + 1) that holds the fraction.</summary>
    private int SegmentAt(double percent)
    {
        int i = Array.BinarySearch(_percents, 0, _sampleCount, percent);
        if (i < 0) i = ~i - 1;
        return Math.Clamp(i, 0, _sampleCount - 2);
    }

    private void EvaluateSegment(int segment, float t, out Vector3 position, out Vector3 derivative)
    {
        if (_points.Length < 2)
        {
            position = _points[0].Position;
            derivative = Vector3.Zero;
            return;
        }
        var a = _points[segment];
        var b = _points[(segment + 1) % _points.Length];
        switch (_type)
        {
            case CurveType.Bezier:
                SplineCurves.Bezier(a.Position, a.Position + a.TangentOut, b.Position + b.TangentIn, b.Position, t, out position, out derivative);
                break;
            case CurveType.Linear:
                position = Vector3.Lerp(a.Position, b.Position, t);
                derivative = b.Position - a.Position;
                break;
            default:
                SplineCurves.CatmullRom(ControlPosition(segment - 1), a.Position, b.Position, ControlPosition(segment + 2), t, out position, out derivative);
                break;
        }
    }

    /// <summary>Control point by index; an open path mirrors its end points to shape the end segments.</summary>
    private Vector3 ControlPosition(int index)
    {
        int n = _points.Length;
        if (_closed) return _points[((index % n) + n) % n].Position;
        if (index < 0) return 2f * _points[0].Position - _points[1].Position;
        if (index >= n) return 2f * _points[n - 1].Position - _points[n - 2].Position;
        return _points[index].Position;
    }

    private Vector3 UpHint(int segment, float t)
    {
        if (_points.Length < 2) return PointNormal(0);
        return Vector3.Lerp(PointNormal(segment), PointNormal((segment + 1) % _points.Length), t);
    }

    private Vector3 PointNormal(int index)
    {
        var normal = _points[index].Normal;
        return normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
    }

    /// <summary>The curve's tangent; where it vanishes (zero Bézier handles, repeated points), the chord between the neighbouring samples.</summary>
    private Vector3 SampleDirection(int i, int count, Vector3 previous)
    {
        var d = _samples[i].Direction;
        if (d.LengthSquared() > 1e-10f) return Vector3.Normalize(d);
        var chord = _positions[Math.Min(i + 1, count - 1)] - _positions[Math.Max(i - 1, 0)];
        return chord.LengthSquared() > 1e-10f ? Vector3.Normalize(chord) : previous;
    }

    /// <summary>Right axis from the up hint; where the hint runs along the path, the previous sample's right (or the side-view default, towards the camera).</summary>
    private static Vector3 FrameRight(Vector3 upHint, Vector3 direction, Vector3 previousRight)
    {
        var right = Vector3.Cross(upHint, direction);
        if (right.LengthSquared() > 1e-8f) return Vector3.Normalize(right);
        foreach (var candidate in stackalloc[] { previousRight, -Vector3.UnitZ, Vector3.UnitX })
        {
            var r = candidate - direction * Vector3.Dot(candidate, direction);
            if (r.LengthSquared() > 1e-8f) return Vector3.Normalize(r);
        }
        return Vector3.UnitX;
    }
}
