using Zubo.Engine;
using Zubo.Engine.Audio;

namespace Zubo.Game.UI;

/// <summary>Plays interface sounds (not placed in the world, heard while paused). The audio manager provides the game's one.</summary>
public interface IUISoundPlayer
{
    void PlayUISound(AudioClip clip, float pitch);
}

/// <summary>Interface sounds through an audio source of the interface, until the audio manager takes over.</summary>
public sealed class AudioSourceUISoundPlayer(AudioSource source) : IUISoundPlayer
{
    public void PlayUISound(AudioClip clip, float pitch)
    {
        if (source.IsDestroyed) return;
        source.Pitch = pitch;
        source.PlayOneShot(clip);
    }
}
