using System.Collections;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Game.Core;
using Zubo.Game.Services;

namespace Zubo.Game.Hub;

/// <summary>The hub's music: its default tune, and another one whenever the boom box is tapped.</summary>
public sealed class HubMusic : Component
{
    public const float ChangeSeconds = 1f;

    /// <summary>Looping tunes; the first is the default.</summary>
    public MusicTrack[] musicTracks = Array.Empty<MusicTrack>();

    /// <summary>Plays the little jingle of a change.</summary>
    public AudioSource? musicChange01;

    [NotAuthored] public int musicIndex;

    /// <summary>True for a second after a change, while another one is refused.</summary>
    public bool IsChangingMusic { get; private set; }

    public bool CanChangeMusic => !IsChangingMusic;

    // The jingle's pitch is decoration and leaves the gameplay random source alone.
    private static readonly Random Pitch = new(0xB00);

    public void StartDefaultMusic()
    {
        if (musicTracks.Length == 0) return;
        musicIndex = 0;
        AudioManager.Instance?.PlayMusic(musicTracks[0]);
    }

    /// <summary>Changes to another tune, with the jingle; ignored during a change.</summary>
    public void PlayRandomMusic()
    {
        if (IsChangingMusic || musicTracks.Length == 0) return;
        StartSequence(ChangeMusic());
    }

    private IEnumerator ChangeMusic()
    {
        IsChangingMusic = true;
        musicIndex = musicTracks.Length == 1 ? 0 : NVUtils.RandomRange(0, musicTracks.Length, musicIndex);
        var audio = AudioManager.Instance;
        audio?.PlayMusic(musicTracks[musicIndex]);
        if (musicChange01 != null)
        {
            musicChange01.Pitch = 0.9f + (float)Pitch.NextDouble() * 0.2f;
            musicChange01.Volume = 0.5f * (audio?.MusicVolumeOverrideHub ?? 1f);
            musicChange01.Play();
        }
        yield return new WaitSeconds(ChangeSeconds);
        IsChangingMusic = false;
    }

    protected override void OnDestroy()
    {
        if (AudioManager.Instance is not { } audio) return;
        // At night the hub's music is silent already; it must not come back in the next scene.
        if (audio.MusicVolumeOverrideHub < 0.01f) audio.StopMusic(0f);
        audio.MusicVolumeOverrideHub = 1f;
    }
}
