using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Rendering;

namespace Zubo.Game.Effects;

/// <summary>
/// An effect bundle: particle systems and one sound (in the world or in the interface, at a
/// random pitch within a range) played and stopped together.
/// </summary>
public sealed class FXRef : Component
{
    public ParticleSystem[] _particleSystems = Array.Empty<ParticleSystem>();
    public AudioClip? _sound;

    /// <summary>An interface sound is heard the same wherever the effect is.</summary>
    public bool _interfaceSound;

    /// <summary>Lowest and highest pitch of the sound.</summary>
    public Vector2 _pitchRange = Vector2.One;

    [NotAuthored] private AudioSource? _source;

    // Sound pitch must not draw from the gameplay random source, so replays stay the same.
    private static readonly Random Pitch = new(0x5EED);

    public void Play()
    {
        foreach (var system in _particleSystems)
            system?.Play();
        if (_sound == null) return;
        _source ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _source.SpatialBlend = _interfaceSound ? 0f : 1f;
        _source.Pitch = _pitchRange.X + (float)Pitch.NextDouble() * (_pitchRange.Y - _pitchRange.X);
        _source.PlayOneShot(_sound);
    }

    /// <summary>Stops emitting; <paramref name="clear"/> also removes the particles already out.</summary>
    public void Stop(bool clear = false)
    {
        var behavior = clear ? ParticleStopBehavior.StopEmittingAndClear : ParticleStopBehavior.StopEmitting;
        foreach (var system in _particleSystems)
            system?.Stop(true, behavior);
    }
}
