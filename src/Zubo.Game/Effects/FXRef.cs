using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.Services;

namespace Zubo.Game.Effects;

/// <summary>
/// An effect bundle: particle systems and one sound (in the world, at the effect, or in the
/// interface), at a random pitch within a range, played and stopped together.
/// </summary>
public sealed class FXRef : Component
{
    public ParticleSystem[] _particleSystems = Array.Empty<ParticleSystem>();
    public AudioManager.SoundClip? _sound;

    /// <summary>An interface sound is heard the same wherever the effect is.</summary>
    public bool _interfaceSound;

    /// <summary>Lowest and highest pitch of the sound.</summary>
    public Vector2 _pitchRange = Vector2.One;

    // Sound pitch must not draw from the gameplay random source, so replays stay the same.
    private static readonly Random Pitch = new(0x5EED);

    public void Play()
    {
        foreach (var system in _particleSystems)
            system?.Play();
        if (_sound?.audioclip == null || AudioManager.Instance is not { } audio) return;
        float pitch = _pitchRange.X + (float)Pitch.NextDouble() * (_pitchRange.Y - _pitchRange.X);
        if (_interfaceSound) audio.PlayUISFX(_sound, pitch);
        else audio.PlaySFX(_sound, Transform.Position, pitch, 1f);
    }

    /// <summary>Stops emitting; <paramref name="clear"/> also removes the particles already out.</summary>
    public void Stop(bool clear = false)
    {
        var behavior = clear ? ParticleStopBehavior.StopEmittingAndClear : ParticleStopBehavior.StopEmitting;
        foreach (var system in _particleSystems)
            system?.Stop(true, behavior);
    }
}
