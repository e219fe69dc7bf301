/*
 * Exercises the audio manager and two sound components inside a running game host, without
 * listening to any output. Each test builds its own Fixture, which puts a manager with a small
 * mixer and two sources into a scene and runs one frame. The test then calls the manager or sets
 * its fields, steps the host, and reads the mixer's faders, the sources or the music player.
 * Frames are the clock: 25 of them make half a second, so one frame is 0.02 seconds and all the
 * frame counts follow from that. Volumes appear both as linear or percent values and as decibels,
 * and the tests pin the conversions between them.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Tweens;
using Zubo.Game.Save;
using Zubo.Game.Services;

namespace Zubo.Game.Tests.Services;

public class AudioManagerTests
{
    /// <summary>An audio manager with one effect source and one interface source, and the game's mixer layout.</summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The order matters. Saved data exists and is altered by the callback before the manager
        /// enters the scene, so the manager starts from the altered values. Its mixer and sources
        /// are likewise assigned before Scene.Add, and the single frame at the end lets start-up
        /// finish before a test acts.
        /// </summary>
        public Fixture(Action<GameData>? stored = null)
        {
            Bed = new ServiceTestBed();
            var data = Bed.StartGameData();
            stored?.Invoke(data);
            Mixer = GameMixer();

            var root = new GameObject("AudioManager");
            Effects = Child(root, "SFX01", spatial: 1f, "SFX");
            Interface = Child(root, "UISFX", spatial: 0f, "UI");
            Manager = root.AddComponent<AudioManager>();
            Manager.audioMixer = Mixer;
            Manager.sfxSources.Add(Effects);
            Manager.uiSfxSource = [Interface];
            Bed.Scene.Add(root);
            Bed.Host.StepFrames(1);
        }

        public ServiceTestBed Bed { get; }
        public AudioMixer Mixer { get; }
        public AudioManager Manager { get; }
        public AudioSource Effects { get; }
        public AudioSource Interface { get; }
        public GameHost Host => Bed.Host;

        /// <summary>
        /// Reads an exposed mixer parameter in decibels and fails the test at once if the name
        /// isn't exposed, so a misspelt name can't pass as 0 dB.
        /// </summary>
        public float Fader(string name)
        {
            Assert.True(Mixer.GetFloat(name, out float decibels));
            return decibels;
        }

        public void Dispose() => Bed.Dispose();

        /// <summary>
        /// Sources hang under the manager's object, which lets the pool test compare parents.
        /// PlayOnAwake is off so that IsPlaying only turns true through an explicit play.
        /// </summary>
        private static AudioSource Child(GameObject root, string name, float spatial, string group)
        {
            var child = new GameObject(name);
            child.Transform.SetParent(root.Transform);
            var source = child.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.SpatialBlend = spatial;
            source.OutputGroup = group;
            return source;
        }
    }

    /// <summary>
    /// Each exposed parameter drives one group's fader. Underwater changes only the SFX group, and
    /// Normal lists no groups, so returning to Normal has to bring SFX back to its defaults.
    /// </summary>
    private static AudioMixer GameMixer() => new()
    {
        Name = "Mixer",
        groups = [new() { name = "Master" }, new() { name = "Music" }, new() { name = "SFX" }, new() { name = "UI" }],
        exposedParameters = [new() { name = "musicVol", group = "Music" }, new() { name = "sfxVol", group = "SFX" }, new() { name = "uiVol", group = "UI" }],
        snapshots = [new() { name = "Normal" }, new() { name = "Underwater", groups = [new() { group = "SFX", volume = -2, lowPass = 900 }] }],
        startSnapshot = "Normal",
    };

    /// <summary>
    /// Builds a silent clip of the given length. Volume is a percentage, so 50 means half.
    /// </summary>
    private static AudioManager.SoundClip Sound(float seconds, float volume = 100f) =>
        new() { audioclip = AudioClip.FromSamples("tick", new float[(int)(seconds * AudioFormat.SampleRate)]), volume = volume };

    /// <summary>
    /// The part finds its instrument by name, so both must say "drone".
    /// </summary>
    private static MusicTrack Track(string name) => new()
    {
        Name = name,
        bars = 1,
        instruments = [new MusicInstrument { name = "drone", layers = [new SynthLayer()] }],
        parts = [new MusicPart { instrument = "drone", notes = "A4 - - -" }],
    };

    [Fact]
    public void Eleven_overlapping_effects_grow_the_pool_to_SFX11_and_a_finished_source_is_used_again()
    {
        using var f = new Fixture();
        var sound = Sound(1f);
        // All eleven start in the same frame, so none can finish and free its source. The pool
        // begins with one source and must add ten.
        for (int i = 0; i < 11; i++) f.Manager.PlaySFX(sound, new Vector3(i, 0, 0), 1f, 1f);

        // Numbers are padded to two digits, continuing from the existing SFX01: SFX02 up to SFX11.
        Assert.Equal(Enumerable.Range(1, 11).Select(n => $"SFX{n:00}"), f.Manager.sfxSources.Select(s => s.Name));
        Assert.All(f.Manager.sfxSources, s => Assert.Same(f.Effects.Transform.Parent, s.Transform.Parent));
        Assert.All(f.Manager.sfxSources, s => Assert.True(s.IsPlaying));
        Assert.Equal(new Vector3(10, 0, 0), f.Manager.sfxSources[10].Transform.Position);

        // Sixty frames are 1.2 seconds, longer than the one-second clips.
        f.Host.StepFrames(60); // the sounds end
        f.Manager.PlaySFX(Sound(1f, volume: 50f), new Vector3(0, 7, 0), 1.2f, 0.5f);
        Assert.Equal(11, f.Manager.sfxSources.Count);
        Assert.True(f.Effects.IsPlaying);
        // The clip's 50 percent times the call's 0.5 gives 0.25. The first source is the one taken
        // again, with its pitch and position overwritten.
        Assert.Equal((0.25f, 1.2f, new Vector3(0, 7, 0)), (f.Effects.Volume, f.Effects.Pitch, f.Effects.Transform.Position));
    }

    /// <summary>
    /// A SoundClip with no audio clip must lead to a warning, not an exception, and must leave the
    /// source idle.
    /// </summary>
    [Fact]
    public void An_effect_without_a_sound_is_reported_and_plays_nothing()
    {
        using var f = new Fixture();
        using var log = Log.Capture();
        f.Manager.PlaySFX(new AudioManager.SoundClip(), Vector3.Zero, 1f, 1f);
        Assert.True(log.Contains(LogLevel.Warning, "Missing <b>AudioClip</b>!"));
        Assert.False(f.Effects.IsPlaying);
    }

    /// <summary>
    /// The stored number acts as an on/off switch: 0.5 is on and 0.49 is off. A stored 0.5
    /// therefore starts at 0 dB, not at the -6 dB that half volume would give.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1f, true, false)]
    [InlineData(0.5f, 0.49f, false, true)]
    [InlineData(0f, 0.5f, true, false)]
    [InlineData(1f, 0f, false, true)]
    public void Stored_volumes_below_one_half_start_muted(float music, float effects, bool musicMuted, bool effectsMuted)
    {
        using var f = new Fixture(data =>
        {
            data.AudioVolumeMusic = music;
            data.AudioVolumeSoundEffects = effects;
        });
        Assert.Equal((musicMuted, effectsMuted), (f.Manager.muteMusic, f.Manager.muteSFX));
        Assert.Equal(musicMuted ? -80f : 0f, f.Fader("musicVol"));
        Assert.Equal(effectsMuted ? -80f : 0f, f.Fader("sfxVol"));
    }

    [Fact]
    public void The_mixer_follows_volumes_and_overrides_and_muting_effects_silences_the_interface_too()
    {
        using var f = new Fixture();
        // Overrides scale the fader linearly before conversion: 20 × log10(0.5) is -6.02 dB and 20
        // × log10(0.1) is -20 dB. The interface fader stays at 0 because the result override
        // touches effects only.
        f.Manager.MusicVolumeOverridePause = 0.5f;
        f.Manager.SoundVolumeOverrideResult = 0.1f;
        f.Host.StepFrames(1);
        Assert.Equal(-6.0206f, f.Fader("musicVol"), 3);
        Assert.Equal(-20f, f.Fader("sfxVol"), 3);
        Assert.Equal(0f, f.Fader("uiVol"), 3);

        // One switch silences both effects and interface, and it is saved as 0.
        f.Manager.MuteSFX(true);
        f.Host.StepFrames(1);
        Assert.Equal((-80f, -80f), (f.Fader("sfxVol"), f.Fader("uiVol")));
        Assert.Equal(0f, f.Manager.GetSFXVolume());
        Assert.Equal(0f, GameData.Instance!.AudioVolumeSoundEffects);

        f.Manager.MuteSFX(false);
        // The volume field is in percent, so 40 reads back as 0.4. The result override of 0.1 is
        // not cleared here, which shows that GetSFXVolume leaves overrides out. The saved value is
        // 1 because only the mute state is stored.
        f.Manager.sfxVolume = 40f;
        f.Manager.MuteMusic(true);
        f.Host.StepFrames(1);
        Assert.Equal(0.4f, f.Manager.GetSFXVolume(), 5);
        Assert.Equal(-80f, f.Fader("musicVol"));
        Assert.Equal((0f, 1f), (GameData.Instance.AudioVolumeMusic, GameData.Instance.AudioVolumeSoundEffects));
    }

    /// <summary>
    /// The result is clamped at both ends: 0.00001 would be -100 dB and becomes -80, while 2 would
    /// be about +6 dB and becomes 0. NaN counts as silence, so a bad value can't reach the mixer.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(0.00001f, -80f)]
    [InlineData(2f, 0f)]
    [InlineData(float.NaN, -80f)]
    public void Linear_volumes_map_to_minus_80_to_0_decibels(float linear, float decibels) =>
        Assert.Equal(decibels, AudioManager.LinearToDecibel(linear), 3);

    [Fact]
    public void The_loop_already_playing_is_not_restarted_and_a_stopped_loop_can_be_played_again()
    {
        using var f = new Fixture();
        var music = AudioSystem.Of(f.Host).Music;
        var hub = Track("Hub");
        var level = Track("Level");

        f.Manager.PlayMusic(hub, 0.15f, restart: true);
        f.Host.StepFrames(60);
        Assert.Equal(1f, music.FadeLevelOf(hub), 3);

        // Asking for the current track again leaves it current at full level, even with restart
        // set.
        f.Manager.PlayMusic(hub, 0f, restart: true);
        f.Host.StepFrames(1);
        Assert.Same(hub, music.Current);
        Assert.Equal(1f, music.FadeLevelOf(hub), 3);

        f.Manager.PlayMusic(level);
        f.Host.StepFrames(25); // half of the one-second cross-fade
        // At the halfway point a linear fade would stand at 0.5 and an equal-power fade near 0.71;
        // the range accepts either.
        Assert.InRange(music.FadeLevelOf(hub), 0.5f, 0.9f);
        Assert.Same(level, f.Manager.currentMusicLoop);

        f.Manager.StopMusic(0f);
        f.Host.StepFrames(1);
        Assert.Null(music.Current);
        // Stopping must also forget the loop, or this call would be ignored as already playing. No
        // frame is stepped before the check, so the track has to become current within the call.
        f.Manager.PlayMusic(level);
        Assert.Same(level, music.Current);
    }

    [Fact]
    public void Underwater_moves_the_mix_to_its_snapshot_in_a_tenth_of_a_second()
    {
        using var f = new Fixture();
        f.Manager.ChangeAudioMixer(true);
        // The current snapshot changes at once, while the filter glides. Six frames are 0.12
        // seconds, just past the tenth of a second it takes.
        Assert.Equal("Underwater", f.Mixer.CurrentSnapshot!.Name);
        f.Host.StepFrames(6);
        Assert.Equal(900f, f.Mixer.FindGroup("SFX")!.LowPassCutoff, 0);
        f.Manager.ChangeAudioMixer(false);
        f.Host.StepFrames(6);
        Assert.Equal("Normal", f.Mixer.CurrentSnapshot!.Name);
        Assert.Equal(AudioMixerGroup.OpenCutoff, f.Mixer.FindGroup("SFX")!.LowPassCutoff, 0);
    }

    /// <summary>
    /// There is a single interface source, so the second sound replaces the first, which is still
    /// running as no frame has passed. Its 30 percent volume gives 0.3, and only one voice may
    /// remain.
    /// </summary>
    [Fact]
    public void An_interface_sound_cuts_off_the_one_before_at_its_own_volume()
    {
        using var f = new Fixture();
        f.Manager.PlayUISFX(Sound(1f), 1f);
        var second = Sound(1f, volume: 30f);
        f.Manager.PlayUISFX(second, 0.9f);
        Assert.Same(second.audioclip, f.Interface.Clip);
        Assert.Equal((0.3f, 0.9f), (f.Interface.Volume, f.Interface.Pitch));
        Assert.Equal(1, AudioSystem.Of(f.Host).PlayingVoiceCount);
    }

    [Fact]
    public void A_turning_target_makes_its_sound_louder_and_it_stops_when_the_target_stands_still()
    {
        using var f = new Fixture();
        var wheel = new GameObject("Wheel");
        var source = wheel.AddComponent<AudioSource>();
        source.Clip = AudioClip.FromSamples("creak", new float[AudioFormat.SampleRate * 10]);
        // Looping means the sound can't end by itself, so a stop must come from the component.
        source.Loop = true;
        source.PlayOnAwake = false;
        var movement = wheel.AddComponent<PlaySoundOnMovement>();
        movement.target = wheel.Transform;
        movement.audioSource = source;
        movement.boostVolume = 0.05f; // raised to the minimum of 0.1 when it wakes
        movement.minimalVolume = 0.2f;
        movement.stopWhenNoRotation = true;
        f.Bed.Scene.Add(wheel);
        // A frame at rest comes first, so that the turn below is measured from a known rotation.
        f.Host.StepFrames(1);

        wheel.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 36f); // 5 degrees
        f.Host.StepFrames(1);
        Assert.Equal(5f, movement.Angle, 2);
        Assert.True(source.IsPlaying);
        // Five degrees times the raised boost of 0.1 gives 0.5; the unraised 0.05 would give only
        // 0.25.
        Assert.Equal(0.5f, source.Volume, 3);

        f.Host.StepFrames(1);
        // Angle is the change since the last frame, not the total rotation: the wheel is still
        // turned by 5 degrees, yet the value drops to 0. The volume settles at the minimum of 0.2
        // although the source has stopped.
        Assert.Equal(0f, movement.Angle);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.2f, source.Volume, 3);
    }

    [Fact]
    public void A_played_effect_waits_its_delay_fades_in_and_stops_after_its_time()
    {
        using var f = new Fixture();
        TweenSystem.Of(f.Host);
        var go = new GameObject("Steam");
        var source = go.AddComponent<AudioSource>();
        source.Clip = AudioClip.FromSamples("hiss", new float[AudioFormat.SampleRate * 10]);
        source.PlayOnAwake = false;
        var sfx = go.AddComponent<PlaySFX>();
        sfx.sfxVolume = 0.8f;
        sfx.startDelay = 0.2f;
        sfx.fadeInSpeed = 0.4f;
        sfx.stopAfterTime = 1f;
        f.Bed.Scene.Add(go);

        // Checks fall at 0.1, 0.3, 0.7 and 1.1 seconds: within the 0.2 delay, during the 0.4 fade,
        // after the fade ends at 0.6, and past the stop.
        f.Host.StepFrames(5);
        Assert.False(source.IsPlaying);
        f.Host.StepFrames(10);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Volume, 0.01f, 0.79f);
        f.Host.StepFrames(20);
        Assert.Equal(0.8f, source.Volume, 3);
        // The stop time includes the delay. Counted from the first sound it would fall at 1.2
        // seconds, and the source would still be playing here at 1.1.
        f.Host.StepFrames(20);
        Assert.False(source.IsPlaying);
    }
}
