using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Game.Effects;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>Plays its particles while something is inside its volume (leaves shaken by whoever passes), and stops them when it leaves.</summary>
public sealed class PlayParticlesAtCollision : Component, ITriggerHandler
{
    public ParticleSystem[] particles = Array.Empty<ParticleSystem>();

    public void OnTriggerEnter(Collider other)
    {
        foreach (var system in particles)
            system?.Play();
    }

    public void OnTriggerExit(Collider other)
    {
        foreach (var system in particles)
            system?.Stop();
    }
}

/// <summary>
/// Plays its particles once per cycle of <see cref="length"/> seconds of the physics clock,
/// <see cref="interval"/> seconds into the cycle: a puff of pollen, a few leaves falling.
/// </summary>
public sealed class PlayParticlesOverTime : Component
{
    public float length = 1f;
    public float interval = 1f;
    public ParticleSystem[] particles = Array.Empty<ParticleSystem>();

    [NotAuthored] private float timer;
    [NotAuthored] private bool played;

    protected override void Update()
    {
        if (length <= 0f) return;
        float t = Time.FixedTime;
        timer = t - MathF.Floor(t / length) * length;
        if (timer <= interval)
        {
            played = false;
            return;
        }
        if (played) return;
        played = true;
        foreach (var system in particles)
            system?.Play();
    }
}

/// <summary>
/// Draws particles to a target as they age (by <see cref="_easing"/> of their age over their
/// life): each frame a particle moves that share of the way; one that arrives within a unit has
/// at most a tenth of a second left.
/// </summary>
public sealed class ParticleAttractor : Component
{
    public const float ArrivedDistance = 1f;
    public const float LifeLeftOnArrival = 0.1f;

    public ParticleSystem[] _particleSystems = Array.Empty<ParticleSystem>();
    public Transform? _target;
    public AnimationCurve _easing = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    [NotAuthored] private Particle[][] _particles = Array.Empty<Particle[]>();

    protected override void Awake()
    {
        _particles = new Particle[_particleSystems.Length][];
        for (int i = 0; i < _particleSystems.Length; i++)
            _particles[i] = new Particle[_particleSystems[i]?.MaxParticles ?? 0];
    }

    protected override void LateUpdate()
    {
        if (_target == null) return;
        for (int i = 0; i < _particleSystems.Length; i++)
        {
            var system = _particleSystems[i];
            if (system == null || system.ParticleCount == 0) continue;
            if (_particles[i].Length < system.MaxParticles) _particles[i] = new Particle[system.MaxParticles];
            Attract(system, _particles[i]);
        }
    }

    private void Attract(ParticleSystem system, Particle[] buffer)
    {
        var target = system.SimulationSpace == ParticleSimulationSpace.World
            ? _target!.Position
            : system.Transform.InverseTransformPoint(_target!.Position);
        int n = system.GetParticles(buffer);
        for (int j = 0; j < n; j++)
        {
            ref var p = ref buffer[j];
            float a = _easing.Evaluate(p.Lifetime > 0f ? p.Age / p.Lifetime : 1f);
            if (a > 0f) p.Position = Vector3.Lerp(p.Position, target, Math.Clamp(a, 0f, 1f));
            if (Vector3.Distance(p.Position, target) < ArrivedDistance && p.Lifetime - p.Age > LifeLeftOnArrival)
                p.Lifetime = p.Age + LifeLeftOnArrival;
        }
        system.SetParticles(buffer, n);
    }
}
