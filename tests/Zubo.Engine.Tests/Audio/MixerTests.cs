/*
 * Checks the way from voices through mixer groups and the limiter to stereo output, with no host
 * or device. GameMixer builds a small mixer for each test, Play starts a voice in one of its
 * groups, and the Render fixture pulls the output straight from the renderer. Tests move voices on
 * by rendering, and a timed snapshot by calling Advance. The last test builds a faulty mixer on
 * purpose and reads the log.
 */
using Zubo.Engine.Audio;
using static Zubo.Engine.Tests.Audio.AudioFixtures;

namespace Zubo.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>The game's mix in small: music and effects under a master, with faders and an underwater snapshot.</summary>
    private static AudioMixer GameMixer() => new()
    {
        Name = "Test",
        groups = new[]
        {
            new MixerGroupSettings { name = "Master" },
            new MixerGroupSettings { name = "Music" },
            new MixerGroupSettings { name = "SFX" },
        },
        exposedParameters = new[]
        {
            new ExposedParameter { name = "musicVol", group = "Music" },
            new ExposedParameter { name = "sfxVol", group = "SFX" },
        },
        snapshots = new[]
        {
            new SnapshotSettings { name = "Normal" },
            new SnapshotSettings
            {
                name = "Underwater",
                groups = new[] { new SnapshotGroupSettings { group = "SFX", volume = -6f, lowPass = 800f } },
            },
        },
    };

    private static Voice Play(AudioRenderer renderer, AudioClip clip, string group = "SFX", float gain = 1f, float pan = 0f, bool loop = false)
    {
        // The group is found by name through the renderer, which puts a voice with an unknown
        // group on the master instead of failing.
        var voice = renderer.Start(clip, renderer.GroupNamed(group), 0, loop);
        voice.SetGains(gain, pan);
        return voice;
    }

    [Fact]
    public void Voices_sum_through_their_groups_and_pan_between_the_sides()
    {
        var renderer = new AudioRenderer(GameMixer());
        Play(renderer, Constant(0.2f, 1f), "SFX");
        Play(renderer, Constant(0.3f, 1f), "Music");
        Play(renderer, Constant(0.1f, 1f), "SFX", pan: 1f);

        var output = Render(renderer, 0.1f);

        // Output is interleaved, so 1000 and 1001 are the two sides of frame 500. An unpanned
        // voice keeps its full level on both sides, and a pan of 1 removes the left side without
        // raising the right.
        Assert.Equal(0.5f, output[1000], 5);  // left: 0.2 + 0.3, the right-panned voice is not heard here
        Assert.Equal(0.6f, output[1001], 5);  // right: all three
    }

    [Fact]
    public void The_limiter_keeps_a_loud_sum_within_full_scale()
    {
        var renderer = new AudioRenderer(GameMixer());
        // The tones have different frequencies, so their peaks meet at changing moments instead of
        // forming one steady wave.
        for (int i = 0; i < 32; i++) Play(renderer, Sine(200f + 37f * i, 1f, amplitude: 0.9f));

        var output = Render(renderer, 0.5f);

        Assert.True(Peak(output) <= 1f);
        Assert.All(output, s => Assert.True(float.IsFinite(s)));
        // Thirty-two voices of 0.9 could add up to 28.8. The low gain shows that the limiter
        // turned the mix down, where a peak within 1 alone could also come from cutting samples
        // off.
        Assert.True(renderer.LimiterGain < 0.2f, $"limiter gain {renderer.LimiterGain}");
    }

    [Fact]
    public void A_quiet_mix_passes_the_limiter_untouched()
    {
        var renderer = new AudioRenderer(GameMixer());
        Play(renderer, Sine(440f, 1f, amplitude: 0.9f));

        var left = Left(Render(renderer, 0.5f));

        Assert.Equal(0.9f, Peak(left), 3);
        // Exactly 1: a single voice at 0.9 stays under full scale, so the limiter has nothing to
        // do.
        Assert.Equal(1f, renderer.LimiterGain);
    }

    /// <summary>
    /// Decibels become a factor of 10^(dB / 20): -6.0206 gives 0.5 and turns 0.25 into 0.125. At
    /// -80 the factor is at most 0.0001, which is zero at the four decimals compared.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f)]
    [InlineData(-6.0206f, 0.125f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Faders_scale_their_group_by_decibels(float decibels, float expected)
    {
        var mixer = GameMixer();
        var renderer = new AudioRenderer(mixer);
        Play(renderer, Constant(0.25f, 1f));

        Assert.True(mixer.SetFloat("sfxVol", decibels));
        var output = Render(renderer, 0.1f);

        Assert.Equal(expected, output[2000], 4);
        Assert.True(mixer.GetFloat("sfxVol", out float stored));
        // Values under -80 are stored as -80, so setting -200 reads back as -80.
        Assert.Equal(Math.Max(decibels, -80f), stored);
        // An unknown parameter is reported by the return value and does not throw.
        Assert.False(mixer.SetFloat("noSuchVol", 0f));
    }

    [Fact]
    public void A_snapshot_transition_moves_volume_and_cutoff_over_its_time()
    {
        var mixer = GameMixer();
        var sfx = mixer.FindGroup("SFX")!;

        mixer.FindSnapshot("Underwater")!.TransitionTo(0.1f);
        mixer.Advance(0.05f);

        Assert.True(mixer.IsTransitioning);
        // Volume moves evenly in decibels: half of the 0.1 s has passed, so it is half way to -6.
        Assert.Equal(-3f, sfx.SnapshotDecibels, 3);
        Assert.Equal(MathF.Sqrt(800f * AudioMixerGroup.OpenCutoff), sfx.LowPassCutoff, 0); // half way in octaves

        // The two steps add up to 0.11 s, past the end of the transition, and the values must stop
        // at the target and not run beyond it.
        mixer.Advance(0.06f);
        Assert.False(mixer.IsTransitioning);
        Assert.Equal(-6f, sfx.SnapshotDecibels, 3);
        Assert.Equal(800f, sfx.LowPassCutoff, 1);
        // The snapshot does not mention Music, so that group keeps its level.
        Assert.Equal(0f, mixer.FindGroup("Music")!.SnapshotDecibels);

        // With a time of zero the values change within the call, with no need for Advance.
        Assert.True(mixer.TransitionToSnapshot("Normal", 0f));
        Assert.Equal(0f, sfx.SnapshotDecibels);
        Assert.Equal(AudioMixerGroup.OpenCutoff, sfx.LowPassCutoff, 1);
    }

    [Theory]
    [InlineData(5000f, 0f, 0.05)]  // a high tone all but vanishes under water
    [InlineData(200f, 0.7, 1.1)]   // a low one stays (less the snapshot's 6 dB)
    public void The_underwater_snapshot_muffles_high_tones(float frequency, double minRatio, double maxRatio)
    {
        var mixer = GameMixer();
        var renderer = new AudioRenderer(mixer);
        Play(renderer, Sine(frequency, 2f), loop: true);
        // Half a second holds whole periods of both tones, so the energy does not depend on where
        // in the wave the measuring starts.
        double dry = Energy(Render(renderer, 0.5f));

        mixer.TransitionToSnapshot("Underwater", 0f);
        Render(renderer, 0.1f); // let the filter settle
        // Energy goes with the square of the level, so the snapshot's -6 dB is divided out twice.
        // What remains is the effect of the filter alone: near 1 for a tone that passes and near 0
        // for one it removes.
        double wet = Energy(Render(renderer, 0.5f)) / AudioFormat.DecibelsToGain(-6f) / AudioFormat.DecibelsToGain(-6f);

        Assert.InRange(wet / dry, minRatio, maxRatio);
    }

    [Fact]
    public void A_clip_ends_its_voice_unless_it_loops()
    {
        var renderer = new AudioRenderer(GameMixer());
        var once = Play(renderer, Constant(0.1f, 0.1f));
        var looping = Play(renderer, Constant(0.1f, 0.1f), loop: true);
        // A handle lets the test ask later whether its voice is still alive: Voice becomes null
        // once the voice has ended.
        var onceHandle = new VoiceHandle(once);
        var loopHandle = new VoiceHandle(looping);

        var output = Render(renderer, 0.3f);

        Assert.Null(onceHandle.Voice);
        Assert.NotNull(loopHandle.Voice);
        Assert.Equal(1, renderer.ActiveVoiceCount);
        // Reads the left side at 0.25 s, well after the first clip ended at 0.1 s. Only the loop
        // is left, so the level is 0.1 and not 0.2.
        Assert.Equal(0.1f, output[2 * (int)(0.25f * Rate)], 5);
    }

    [Fact]
    public void A_stopped_voice_fades_out_within_a_block_instead_of_clicking()
    {
        var renderer = new AudioRenderer(GameMixer());
        var voice = Play(renderer, Constant(0.5f, 1f));
        Render(renderer, 0.05f);

        renderer.Stop(voice);
        var left = Left(Render(renderer, 0.05f));

        // During the fade no sample may rise above the one before; the small allowance is for
        // float rounding.
        for (int i = 1; i < AudioRenderer.BlockFrames; i++) Assert.True(left[i] <= left[i - 1] + 1e-6f);
        // Still clearly heard half way through the block, so the voice fades and is not simply
        // cut. After the full block it must be silent and released.
        Assert.True(left[AudioRenderer.BlockFrames / 2] > 0.1f);
        Assert.Equal(0f, Peak(left.AsSpan(AudioRenderer.BlockFrames)));
        Assert.Equal(0, renderer.ActiveVoiceCount);
    }

    [Fact]
    public void Pitch_plays_a_clip_faster_and_higher()
    {
        var renderer = new AudioRenderer(GameMixer());
        var voice = Play(renderer, Sine(300f, 1f), loop: true);
        voice.Rate = 1.5f;

        var left = Left(Render(renderer, 0.5f));

        // The tone becomes 300 * 1.5 = 450 Hz. In half a second one crossing more or less shifts
        // the estimate by 2 Hz, which the range allows for.
        Assert.InRange(ZeroCrossingFrequency(left), 445f, 455f);
    }

    [Fact]
    public void Mixer_mistakes_are_reported_and_sound_still_reaches_the_master()
    {
        // Capturing begins before the mixer exists, so messages from setting it up are caught as
        // well.
        using var log = Log.Capture();
        var mixer = new AudioMixer
        {
            Name = "Odd",
            groups = new[]
            {
                new MixerGroupSettings { name = "Master" },
                new MixerGroupSettings { name = "A", parent = "Nowhere" },
                new MixerGroupSettings { name = "A" },
            },
            exposedParameters = new[] { new ExposedParameter { name = "x", group = "B" } },
            startSnapshot = "Missing",
        };
        var renderer = new AudioRenderer(mixer);
        Play(renderer, Constant(0.25f, 1f), "A");
        Play(renderer, Constant(0.25f, 1f), "Unknown");

        // Both voices arrive, 0.25 through group A and 0.25 straight on the master, because each
        // mistake falls back to the master instead of losing the sound.
        Assert.Equal(0.5f, Render(renderer, 0.1f)[1000], 5);
        Assert.Same(mixer.Master, mixer.FindGroup("A")!.Parent);
        Assert.True(log.ContainsText("two groups named 'A'"));
        Assert.True(log.ContainsText("group 'A' has no valid parent 'Nowhere'"));
        Assert.True(log.ContainsText("parameter 'x' names no group 'B'"));
        Assert.True(log.ContainsText("no start snapshot 'Missing'"));
        Assert.True(log.Contains(LogLevel.Warning, "Mixer 'Odd' has no group 'Unknown'; its sounds play on the master"));
    }
}
