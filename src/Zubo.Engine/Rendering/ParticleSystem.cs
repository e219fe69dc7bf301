using System.Numerics;

namespace Zubo.Engine.Rendering;

public enum ParticleShape { Point, Sphere, Hemisphere, Cone, Box, Circle }

public enum ParticleSimulationSpace { Local, World }

public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle.</summary>
[AuthoredRecord]
public sealed class ParticleBurst
{
    public float time;
    public int count = 10;
}

/// <summary>A value drawn between two bounds for each new particle.</summary>
public struct FloatRange
{
    public float min;
    public float max;

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly float Lerp(float t) => min + (max - min) * t;
}

/// <summary>One live particle.</summary>
public struct Particle
{
    /// <summary>In world space, or in the system's frame when it simulates locally.</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    public float Rotation;
    public float AngularVelocity;

    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Emits, moves and ages particles on the engine side (so effects behave the same without a
/// window); a backend only draws them as camera-facing quads. Emission runs in cycles of
/// <see cref="Duration"/> seconds: a steady rate plus bursts, looping or once.
/// </summary>
public sealed class ParticleSystem : RenderComponent
{
    private bool _playOnAwake = true;
    private bool _looping = true;
    private float _duration = 5f;
    private bool _useUnscaledTime;
    private int _maxParticles = 200;
    private float _emissionRate = 10f;
    private List<ParticleBurst> _bursts = new();
    private FloatRange _startLifetime = new(1f, 1.5f);
    private FloatRange _startSpeed = new(2f, 3f);
    private FloatRange _startSize = new(0.3f, 0.5f);
    private FloatRange _startRotation = new(0f, 360f);
    private FloatRange _angularVelocity = new(0f, 0f);
    private Color _startColor = Color.White;

    /// <summary>Second colour: each particle's start colour is drawn between the two.</summary>
    private Color _startColorB = Color.White;

    /// <summary>Multiplier of gravity (9.81 downwards); negative rises.</summary>
    private float _gravityModifier;

    /// <summary>Share of speed lost per second.</summary>
    private float _drag;
    private ParticleShape _shape = ParticleShape.Cone;
    private float _shapeRadius = 0.5f;

    /// <summary>Cone: half-angle in degrees of the directions around +z.</summary>
    private float _shapeAngle = 25f;
    private Vector3 _shapeSize = Vector3.One;
    private ParticleSimulationSpace _simulationSpace = ParticleSimulationSpace.World;

    /// <summary>Size multiplier over a particle's life (0..1); none keeps the start size.</summary>
    private AnimationCurve? _sizeOverLifetime;

    /// <summary>Colour multiplier at birth and at death, blended over the life.</summary>
    private Color _colorOverLifetimeStart = Color.White;
    private Color _colorOverLifetimeEnd = Color.White.WithAlpha(0f);
    private Material? _material;
    private int _seed;

    [NotAuthored] private Particle[] _items = Array.Empty<Particle>();
    [NotAuthored] private int _count;
    [NotAuthored] private float _cycleTime;
    [NotAuthored] private float _emitDebt;
    [NotAuthored] private int _nextBurst;
    [NotAuthored] private bool _playing;
    [NotAuthored] private bool _emitting;
    [NotAuthored] private uint _random;
    [ThreadStatic] private static List<ParticleSystem>? t_scratch;

    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public bool IsAlive => _emitting || _count > 0;
    public int ParticleCount => _count;

    /// <summary>The live particles; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _items.AsSpan(0, _count);

    /// <summary>Copies the live particles into <paramref name="into"/>, as many as fit, and says how many.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(_count, into.Length);
        _items.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>
    /// Makes the first <paramref name="count"/> of <paramref name="from"/> the live particles (at
    /// most <see cref="MaxParticles"/>): game code moves particles or shortens their lives this way.
    /// </summary>
    public void SetParticles(ReadOnlySpan<Particle> from, int count)
    {
        int n = Math.Clamp(Math.Min(count, from.Length), 0, _maxParticles);
        if (_items.Length < n)
        {
            ParticleBuffers.Return(_items);
            _items = ParticleBuffers.Rent(_maxParticles);
        }
        from[..n].CopyTo(_items);
        _count = n;
    }

    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }
    public bool Looping { get => _looping; set => _looping = value; }
    public bool UseUnscaledTime { get => _useUnscaledTime; set => _useUnscaledTime = value; }

    /// <summary>Fixes the effect's random sequence (0: a different one per system).</summary>
    public int Seed { get => _seed; set { _seed = value; _random = value != 0 ? (uint)value : _random; } }
    public float Duration { get => _duration; set => _duration = MathF.Max(0.01f, value); }
    public int MaxParticles { get => _maxParticles; set => _maxParticles = Math.Max(0, value); }
    public float EmissionRate { get => _emissionRate; set => _emissionRate = MathF.Max(0f, value); }
    public List<ParticleBurst> Bursts => _bursts;
    public FloatRange StartLifetime { get => _startLifetime; set => _startLifetime = value; }
    public FloatRange StartSpeed { get => _startSpeed; set => _startSpeed = value; }
    public FloatRange StartSize { get => _startSize; set => _startSize = value; }
    public Color StartColor { get => _startColor; set { _startColor = value; _startColorB = value; } }
    public float GravityModifier { get => _gravityModifier; set => _gravityModifier = value; }
    public float Drag { get => _drag; set => _drag = value; }
    public ParticleShape Shape { get => _shape; set => _shape = value; }
    public float ShapeRadius { get => _shapeRadius; set => _shapeRadius = value; }
    public float ShapeAngle { get => _shapeAngle; set => _shapeAngle = value; }
    public ParticleSimulationSpace SimulationSpace { get => _simulationSpace; set => _simulationSpace = value; }
    public AnimationCurve? SizeOverLifetime { get => _sizeOverLifetime; set => _sizeOverLifetime = value; }
    public Color ColorOverLifetimeStart { get => _colorOverLifetimeStart; set => _colorOverLifetimeStart = value; }
    public Color ColorOverLifetimeEnd { get => _colorOverLifetimeEnd; set => _colorOverLifetimeEnd = value; }

    /// <summary>Look of the quads: colour, texture (a soft dot when none) and blending.</summary>
    public Material? Material { get => _material; set => _material = value; }

    /// <summary>Current size of a particle (start size times the size curve at its age).</summary>
    public float SizeOf(in Particle p) => p.StartSize * (_sizeOverLifetime is { Length: > 0 } c ? c.Evaluate(p.NormalizedAge) : 1f);

    /// <summary>Current colour of a particle.</summary>
    public Color ColorOf(in Particle p) => p.StartColor * Color.Lerp(_colorOverLifetimeStart, _colorOverLifetimeEnd, p.NormalizedAge);

    /// <summary>Position of a particle in world space.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        _simulationSpace == ParticleSimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static ps =>
        {
            if (!ps._playing) { ps._cycleTime = 0f; ps._emitDebt = 0f; ps._nextBurst = 0; }
            ps._playing = true;
            ps._emitting = true;
        });
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) ForEach(withChildren, static ps => { ps.StopEmitting(); ps._count = 0; });
        else ForEach(withChildren, static ps => ps.StopEmitting());
    }

    public void Clear(bool withChildren = true) => ForEach(withChildren, static ps => ps._count = 0);

    /// <summary>Emits <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>Moves the system on by <paramref name="dt"/> seconds: emission, motion, ageing.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (_emitting) EmitFor(dt);
    }

    private void EmitFor(float dt)
    {
        float start = _cycleTime;
        float end = start + dt;
        _emitDebt += _emissionRate * dt;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        for (int i = 0; i < n; i++) Spawn();
        // Bursts due in (start, end], over as many cycles as the step covers.
        while (true)
        {
            float cycleEnd = MathF.Min(end, _duration);
            for (; _nextBurst < _bursts.Count; _nextBurst++)
            {
                var b = _bursts[_nextBurst];
                if (b.time > cycleEnd) break;
                for (int i = 0; i < b.count; i++) Spawn();
            }
            if (end < _duration) { _cycleTime = end; return; }
            if (!_looping)
            {
                StopEmitting();
                return;
            }
            end -= _duration;
            _nextBurst = 0;
            if (end <= 0f) { _cycleTime = 0f; return; }
        }
    }

    private void StopEmitting()
    {
        _emitting = false;
        _playing = false;
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0, -9.81f * _gravityModifier, 0);
        float keep = MathF.Max(0f, 1f - _drag * dt);
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _items[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            _items[w++] = p;
        }
        _count = w;
    }

    private void Spawn()
    {
        if (_count >= _maxParticles) return;
        if (_items.Length < _maxParticles)
        {
            var larger = ParticleBuffers.Rent(_maxParticles);
            _items.AsSpan(0, _count).CopyTo(larger);
            ParticleBuffers.Return(_items);
            _items = larger;
        }
        var (pos, dir) = SampleShape();
        if (_simulationSpace == ParticleSimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            dir = Transform.TransformDirection(dir);
        }
        _items[_count++] = new Particle
        {
            Position = pos,
            Velocity = dir * _startSpeed.Lerp(Next()),
            Age = 0f,
            Lifetime = MathF.Max(0.01f, _startLifetime.Lerp(Next())),
            StartSize = _startSize.Lerp(Next()),
            StartColor = Color.Lerp(_startColor, _startColorB, Next()),
            Rotation = _startRotation.Lerp(Next()),
            AngularVelocity = _angularVelocity.Lerp(Next()),
        };
    }

    /// <summary>A start point and direction in the system's frame.</summary>
    private (Vector3 pos, Vector3 dir) SampleShape()
    {
        switch (_shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                var d = RandomDirection();
                if (_shape == ParticleShape.Hemisphere && d.Z < 0) d.Z = -d.Z;
                return (d * _shapeRadius * MathF.Cbrt(Next()), d);
            }
            case ParticleShape.Cone:
            {
                float a = Next() * MathF.Tau;
                float r = MathF.Sqrt(Next());
                var onDisc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                float spread = MathF.Tan(Math.Clamp(_shapeAngle, 0f, 89f) * MathUtil.Deg2Rad);
                return (onDisc * _shapeRadius, Vector3.Normalize(new Vector3(onDisc.X * spread, onDisc.Y * spread, 1f)));
            }
            case ParticleShape.Box:
                return (new Vector3(Next() - 0.5f, Next() - 0.5f, Next() - 0.5f) * _shapeSize, Vector3.UnitZ);
            case ParticleShape.Circle:
            {
                float a = Next() * MathF.Tau;
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                return (d * _shapeRadius * MathF.Sqrt(Next()), d);
            }
            default:
                return (Vector3.Zero, Vector3.UnitZ);
        }
    }

    private Vector3 RandomDirection()
    {
        float z = Next() * 2f - 1f;
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    /// <summary>Effects draw their own random numbers, so they never disturb the gameplay sequence of <see cref="Rng"/>.</summary>
    private float Next()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x & 0xFFFFFF) / 16777216f;
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren || GameObject == null)
        {
            action(this);
            return;
        }
        var scratch = t_scratch ??= new();
        int start = scratch.Count;
        GameObject.GetComponentsInChildren(scratch, includeInactive: true);
        for (int i = start; i < scratch.Count; i++) action(scratch[i]);
        scratch.RemoveRange(start, scratch.Count - start);
    }

    protected override void Awake()
    {
        _random = _seed != 0 ? (uint)_seed : Host.Services.Get<ParticleSeeds>().Next();
        _bursts.Sort(static (a, b) => a.time.CompareTo(b.time));
        // The buffer is taken on waking (from those of systems gone before), not at the first emission in play.
        _items = ParticleBuffers.Rent(_maxParticles);
        if (_playOnAwake) Play(withChildren: false);
    }


    protected override void OnDestroy()
    {
        ParticleBuffers.Return(_items);
        _items = Array.Empty<Particle>();
        _count = 0;
        base.OnDestroy();
    }

    protected override void Update() => Simulate(_useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
}

/// <summary>The seeds of a host's particle systems without one of their own, so its effects play the same whatever runs beside it.</summary>
internal sealed class ParticleSeeds
{
    private uint _counter = 0x9E3779B9u;

    public uint Next() => (_counter += 0x6D2B79F5u) | 1u;
}

/// <summary>
/// Particle buffers of destroyed systems, kept for the systems of the next scene: loading a level
/// again, or waking its effects, then takes buffers instead of making them. Like a shared array
/// pool it serves every host (a buffer holds nothing once returned), under a lock.
/// </summary>
internal static class ParticleBuffers
{
    /// <summary>Buffers kept at most, whatever their sizes (a level has a few dozen systems).</summary>
    private const int MaxKept = 256;

    private static readonly Dictionary<int, Stack<Particle[]>> Kept = new();
    private static int s_keptCount;

    public static Particle[] Rent(int length)
    {
        if (length <= 0) return Array.Empty<Particle>();
        lock (Kept)
        {
            if (Kept.TryGetValue(length, out var stack) && stack.Count > 0)
            {
                s_keptCount--;
                return stack.Pop();
            }
        }
        return new Particle[length];
    }

    public static void Return(Particle[] buffer)
    {
        if (buffer.Length == 0) return;
        lock (Kept)
        {
            if (s_keptCount >= MaxKept) return;
            if (!Kept.TryGetValue(buffer.Length, out var stack)) Kept[buffer.Length] = stack = new Stack<Particle[]>();
            stack.Push(buffer);
            s_keptCount++;
        }
    }
}
