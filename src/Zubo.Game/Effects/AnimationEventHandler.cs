using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;
using Zubo.Game.Flow;

namespace Zubo.Game.Effects;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>What an animation asks for at its moments: a sound, its particles, a shake of the level camera, authored calls.</summary>
public sealed class AnimationEventHandler : Component
{
    public const float ShakeMultiplier = 2f;

    private AudioSource? _audioSource;
    public ParticleSystem[] _particles = Array.Empty<ParticleSystem>();
    public UIEvent _callback = new();

    public AudioSource? AudioSource
    {
        get => _audioSource;
        set => _audioSource = value;
    }

    /// <summary>Plays the clip on the source at a pitch between 0.9 and 1.1.</summary>
    public void PlaySound(AudioClip? clip)
    {
        if (_audioSource == null || clip == null) return;
        _audioSource.Pitch = EffectRandom.Range(0.9f, 1.1f);
        _audioSource.PlayOneShot(clip);
    }

    public void PlayParticle()
    {
        foreach (var particles in _particles)
            particles?.Play();
    }

    /// <summary>Shakes the level camera; outside a level (the hub, a screen) nothing happens.</summary>
    public void ScreenShake() => GameManager.LevelManager?.Camera?.Shake(ShakeMultiplier);

    public void Callback() => _callback.Invoke();
}
