/*
 * Renders small synth recipes to sample arrays and measures them, so the checks rest on length,
 * peak level and zero-crossing pitch, not on stored audio. Most tests build a SynthLayer, wrap it
 * with Recipe, adjust the clip and then read Samples. That read triggers the rendering, so recipe
 * changes have to come first. The envelope tests skip rendering and ask Level for single moments.
 */
using Zubo.Engine.Audio;
using static Zubo.Engine.Tests.Audio.AudioFixtures;

namespace Zubo.Engine.Tests.Audio;

public class SynthesisTests
{
    /// <summary>
    /// Attack and release take 10 ms each, short enough for the tests to measure a window clear of
    /// both ramps.
    /// </summary>
    private static SynthLayer Tone(Waveform wave, float frequency) => new()
    {
        wave = wave,
        frequency = frequency,
        envelope = new Envelope { attack = 0.01f, release = 0.01f },
    };

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Saw, 330f)]
    [InlineData(Waveform.Triangle, 523.25f)]
    public void Tones_last_their_duration_reach_their_peak_and_sound_at_their_pitch(Waveform wave, float frequency)
    {
        var clip = Recipe(0.5f, Tone(wave, frequency));
        clip.peak = 0.6f;

        // The peak is set before this first read of Samples, because the read renders the clip.
        var samples = clip.Samples.Span;

        Assert.Equal(Rate / 2, samples.Length);
        Assert.Equal(0.6f, Peak(samples), 3);
        // Only 0.1 s to 0.4 s of the 0.5 s clip is measured, away from the fades. The 3% margin
        // lets 440 Hz read as 426.8 to 453.2 Hz.
        Assert.InRange(ZeroCrossingFrequency(samples[(Rate / 10)..(Rate * 4 / 10)]), frequency * 0.97f, frequency * 1.03f);
    }

    [Fact]
    public void Rendering_is_repeatable_and_the_seed_changes_the_noise()
    {
        SynthLayer Noise() => new() { wave = Waveform.Noise, frequency = 0f, filter = new SynthFilter { type = FilterType.LowPass, cutoff = 2000f } };
        var first = Recipe(0.3f, Noise());
        var second = Recipe(0.3f, Noise());
        var otherSeed = Recipe(0.3f, Noise());
        // Set before Samples is read; the first two clips keep the default seed and so must match
        // sample for sample.
        otherSeed.seed = 2;

        Assert.Equal(first.Samples.ToArray(), second.Samples.ToArray());
        Assert.NotEqual(first.Samples.ToArray(), otherSeed.Samples.ToArray());
    }

    [Theory]
    [InlineData(-0.1f, 0f)]   // before the start
    [InlineData(0.05f, 0.5f)] // half way up the attack
    [InlineData(0.1f, 1f)]    // top of the attack, held
    [InlineData(0.25f, 1f)]   // end of the hold
    [InlineData(0.35f, 0.55f)] // half way down the decay: 0.4 + 0.6 * 0.5²
    [InlineData(0.6f, 0.4f)]  // sustain while held
    [InlineData(1.1f, 0.1f)]  // half way through the release: 0.4 * 0.5²
    [InlineData(1.2f, 0f)]    // released
    public void Envelope_rises_holds_decays_sustains_and_releases(float time, float expected)
    {
        // The stages end at 0.1, 0.25 and 0.45 s; sustain then lasts until the gate closes at 1 s,
        // and the release ends at 1.2 s.
        var envelope = new Envelope { attack = 0.1f, hold = 0.15f, decay = 0.2f, sustain = 0.4f, release = 0.2f };
        Assert.Equal(expected, envelope.Level(time, gate: 1f), 3);
    }

    [Fact]
    public void Envelope_let_go_during_the_attack_releases_from_where_it_stood()
    {
        var envelope = new Envelope { attack = 0.2f, release = 0.1f };
        // The gate closes a quarter of the way up the attack, at level 0.25. At 0.1 s half the
        // release is left, and 0.5² is the other 0.25, giving 0.0625.
        Assert.Equal(0.25f * 0.25f, envelope.Level(0.1f, gate: 0.05f), 4);
    }

    [Fact]
    public void A_layer_is_silent_before_its_start_and_after_its_release()
    {
        var layer = Tone(Waveform.Sine, 440f);
        layer.start = 0.2f;
        layer.length = 0.1f;
        layer.envelope.release = 0.05f;
        var samples = Recipe(0.6f, layer).Samples.Span;

        // The layer sounds from 0.2 to 0.3 s and fades until 0.35 s; the last window starts at
        // 0.36 s to leave a small margin.
        Assert.Equal(0f, Peak(samples[..(Rate / 5)]));
        Assert.True(Peak(samples[(Rate / 4)..(Rate * 3 / 10)]) > 0.5f);
        Assert.Equal(0f, Peak(samples[(int)(Rate * 0.36f)..]));
    }

    [Fact]
    public void A_pitch_glide_of_an_octave_doubles_the_frequency()
    {
        var layer = Tone(Waveform.Sine, 300f);
        layer.pitchEnd = 12f;
        layer.pitchTime = 0.1f;
        var samples = Recipe(0.6f, layer).Samples.Span;

        // The glide of 12 semitones is over at 0.1 s, so the window from 0.2 s hears only the
        // final 600 Hz.
        Assert.InRange(ZeroCrossingFrequency(samples[(Rate / 5)..(Rate / 2)]), 590f, 610f);
    }

    [Theory]
    [InlineData(FilterType.LowPass, 200f, true)]
    [InlineData(FilterType.LowPass, 8000f, false)]
    [InlineData(FilterType.HighPass, 8000f, true)]
    [InlineData(FilterType.HighPass, 200f, false)]
    [InlineData(FilterType.BandPass, 1000f, true)]
    [InlineData(FilterType.BandPass, 16000f, false)]
    public void Filters_pass_or_block_a_tone_by_its_frequency(FilterType type, float toneFrequency, bool passes)
    {
        var layer = Tone(Waveform.Sine, toneFrequency);
        layer.filter = new SynthFilter { type = type, cutoff = 1000f };
        var clip = Recipe(0.3f, layer);
        clip.peak = 0f; // keep the filtered level

        // The first 0.1 s is skipped so that the attack and the filter's settling do not count
        // towards the level.
        float level = Peak(clip.Samples.Span[(Rate / 10)..]);

        if (passes) Assert.True(level > 0.5f, $"level {level}");
        else Assert.True(level < 0.1f, $"level {level}");
    }

    [Fact]
    public void A_looping_sound_runs_from_its_end_into_its_start_without_a_jump()
    {
        var clip = Recipe(1f, new SynthLayer { wave = Waveform.Noise, frequency = 0f, filter = new SynthFilter { type = FilterType.LowPass, cutoff = 800f } });
        clip.loop = true;
        var samples = clip.Samples.Span;

        float largestStep = 0f;
        for (int i = 1; i < samples.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
        Assert.Equal(Rate, samples.Length);
        // Noise has no fixed step size, so the seam is judged against the largest step found
        // between neighbouring samples of the same clip.
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largestStep, "the seam jumps further than any step inside the loop");
    }

    [Fact]
    public void Bad_recipes_are_reported_and_still_give_a_clip()
    {
        // Capturing starts before either clip is rendered, since the reports come with the
        // rendering.
        using var log = Log.Capture();
        var broken = Recipe(-1f, Tone(Waveform.Sine, 440f));
        var silent = Recipe(0.2f);
        silent.Name = "Nothing";

        Assert.True(broken.FrameCount >= 1);
        Assert.Equal(broken.FrameCount, broken.Samples.Length); // reported when rendered
        Assert.Equal(0f, Peak(silent.Samples.Span));
        Assert.True(log.ContainsText("must be above 0"));
        Assert.True(log.Contains(LogLevel.Warning, "Sound 'Nothing' renders silent"));
    }
}
