using System.Collections;
using System.Globalization;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Save;
using Zubo.Game.UI;

namespace Zubo.Game.Services;

/// <summary>
/// The game's sound: one-shot effects from a pool of positioned sources that grows when every
/// source is busy, interface sounds, looping music through the music player, and the mixer's
/// volumes (the player's mute switches and the screens' temporary overrides) and snapshots
/// (normal, underwater). Lives in the persistent scene, and plays the interface manager's sounds.
/// </summary>
public sealed class AudioManager : MonoSingleton<AudioManager>, IUISoundPlayer
{
    public const string MusicVolumeParameter = "musicVol";
    public const string SfxVolumeParameter = "sfxVol";
    public const string UiVolumeParameter = "uiVol";
    public const string NormalSnapshot = "Normal";
    public const string UnderwaterSnapshot = "Underwater";
    public const float SilentDecibels = -80f;
    private const float MusicCrossFadeSeconds = 1f;
    private const float SnapshotSeconds = 0.1f;

    /// <summary>A sound and the volume (0…100) it plays at.</summary>
    [AuthoredRecord]
    public sealed class SoundClip
    {
        public AudioClip? audioclip;
        public float volume = 100f;
    }

    /// <summary>0…100.</summary>
    public float musicVolume = 100f;
    public float sfxVolume = 100f;

    /// <summary>World-effect sources; the first, set up in the scene, is the template of the ones added.</summary>
    public List<AudioSource> sfxSources = new();

    /// <summary>Interface sources; the first plays.</summary>
    public AudioSource[] uiSfxSource = Array.Empty<AudioSource>();

    public AudioMixer? audioMixer;
    public MusicTrack? LevelCompletedMusic;

    [NotAuthored] public MusicTrack? currentMusicLoop;
    [NotAuthored] public bool muteMusic;
    [NotAuthored] public bool muteSFX;

    // Multipliers that other screens set and put back to 1.
    [NotAuthored] public float MusicVolumeOverrideHub = 1f;
    [NotAuthored] public float MusicVolumeOverridePause = 1f;
    [NotAuthored] public float SoundVolumeOverridePause = 1f;
    [NotAuthored] public float SoundVolumeOverrideResult = 1f;

    private AudioSystem Audio => AudioSystem.Of(Host);

    /// <summary>20 × log10 of <paramref name="linear"/> clamped to 0.0001…1: −80 dB to 0 dB.</summary>
    public static float LinearToDecibel(float linear) => 20f * MathF.Log10(Math.Clamp(float.IsNaN(linear) ? 0f : linear, 0.0001f, 1f));

    protected override void Awake()
    {
        if (audioMixer != null) Audio.Mixer = audioMixer = Audio.OwnMixer(audioMixer);
        else audioMixer = Audio.Mixer;
    }

    protected override void Start()
    {
        if (UIManager.Instance is { } ui) ui.SoundPlayer = this;
        StartSequence(ReadStoredVolumes());
    }

    private IEnumerator ReadStoredVolumes()
    {
        while (GameData.Instance is not { Initialized: true }) yield return null;
        var data = GameData.Instance;
        muteMusic = data.AudioVolumeMusic < 0.5f;
        muteSFX = data.AudioVolumeSoundEffects < 0.5f;
    }

    protected override void LateUpdate()
    {
        var mixer = audioMixer!;
        mixer.SetFloat(MusicVolumeParameter, muteMusic ? SilentDecibels : LinearToDecibel(musicVolume / 100f * MusicVolumeOverrideHub * MusicVolumeOverridePause));
        mixer.SetFloat(SfxVolumeParameter, muteSFX ? SilentDecibels : LinearToDecibel(sfxVolume / 100f * SoundVolumeOverrideResult * SoundVolumeOverridePause));
        mixer.SetFloat(UiVolumeParameter, muteSFX ? SilentDecibels : LinearToDecibel(sfxVolume / 100f));
    }

    /// <summary>Plays a world effect at <paramref name="position"/> on the first free source, adding one when all are busy.</summary>
    public void PlaySFX(SoundClip? soundClip, Vector3 position, float pitch, float volume)
    {
        if (soundClip?.audioclip == null)
        {
            Log.Warning("Missing <b>AudioClip</b>!");
            return;
        }
        var source = FreeSource();
        if (source == null) return;
        source.Transform.Position = position;
        source.Clip = soundClip.audioclip;
        source.Pitch = pitch;
        source.Volume = soundClip.volume / 100f * volume;
        source.Play();
    }

    /// <summary>Plays an interface sound, cutting off the one before.</summary>
    public void PlayUISFX(SoundClip? soundClip, float pitch)
    {
        if (soundClip?.audioclip is { } clip) PlayOnInterfaceSource(clip, soundClip.volume / 100f, pitch);
    }

    /// <summary>The interface manager's button and dialog sounds, at full volume.</summary>
    public void PlayUISound(AudioClip clip, float pitch) => PlayOnInterfaceSource(clip, 1f, pitch);

    /// <summary>
    /// Cross-fades to <paramref name="music"/> over a second; the loop already current goes on as it
    /// is. (<paramref name="fade"/> and <paramref name="restart"/> do not change that.)
    /// </summary>
    public void PlayMusic(MusicTrack? music, float fade = 0f, bool restart = false)
    {
        if (music == currentMusicLoop) return;
        currentMusicLoop = music;
        Audio.Music.Play(music, MusicCrossFadeSeconds);
    }

    /// <summary>Fades the music out; asking for any loop afterwards plays it again.</summary>
    public void StopMusic(float fade)
    {
        currentMusicLoop = null;
        Audio.Music.Stop(fade);
    }

    public void ChangeAudioMixer(bool underwater) =>
        audioMixer!.TransitionToSnapshot(underwater ? UnderwaterSnapshot : NormalSnapshot, SnapshotSeconds);

    /// <summary>Mutes or unmutes the music and stores the choice in the game data (the caller saves).</summary>
    public void MuteMusic(bool mute)
    {
        muteMusic = mute;
        if (GameData.Instance is { } data) data.AudioVolumeMusic = mute ? 0f : 1f;
    }

    /// <summary>Mutes or unmutes world and interface effects and stores the choice in the game data (the caller saves).</summary>
    public void MuteSFX(bool mute)
    {
        muteSFX = mute;
        if (GameData.Instance is { } data) data.AudioVolumeSoundEffects = mute ? 0f : 1f;
    }

    /// <summary>The effects volume (0…1) for level objects that drive their own sources; 0 when muted or paused.</summary>
    public float GetSFXVolume() => muteSFX || GameManager.IsGamePaused ? 0f : sfxVolume * 0.01f;

    private void PlayOnInterfaceSource(AudioClip clip, float volume, float pitch)
    {
        if (uiSfxSource.Length == 0) return;
        var source = uiSfxSource[0];
        source.Clip = clip;
        source.Pitch = pitch;
        source.Volume = volume;
        source.Play();
    }

    /// <summary>The first source not playing, in creation order; else a copy of the first, named "SFX" and the new count ("SFX03").</summary>
    private AudioSource? FreeSource()
    {
        for (int i = 0; i < sfxSources.Count; i++)
            if (!sfxSources[i].IsPlaying) return sfxSources[i];
        if (sfxSources.Count == 0)
        {
            Log.Error("AudioManager has no effect source to copy");
            return null;
        }
        var template = sfxSources[0];
        var copy = GameObject.Instantiate(template.GameObject, template.Transform.Parent ?? Transform);
        copy.Name = "SFX" + (sfxSources.Count + 1).ToString("00", CultureInfo.InvariantCulture);
        var source = copy.GetComponent<AudioSource>()!;
        sfxSources.Add(source);
        return source;
    }
}
