namespace Zubo.Engine.Audio;

/// <summary>The shape of an oscillator's wave.</summary>
public enum Waveform { Sine, Square, Saw, Triangle, Noise }

public enum FilterType { None, LowPass, HighPass, BandPass }

/// <summary>
/// How loud a layer is over time: it rises from silence over <see cref="attack"/> seconds, stays
/// at full level for <see cref="hold"/>, falls to <see cref="sustain"/> (0..1) over
/// <see cref="decay"/>, stays there while the note is held and fades out over
/// <see cref="release"/> once it is let go.
/// </summary>
[AuthoredRecord]
public sealed class Envelope
{
    public float attack = 0.005f;
    public float hold;
    public float decay;
    public float sustain = 1f;
    public float release = 0.02f;

    /// <summary>Level (0..1) at <paramref name="time"/> seconds for a note let go at <paramref name="gate"/> seconds.</summary>
    public float Level(float time, float gate)
    {
        if (time < 0f) return 0f;
        if (time < gate) return HeldLevel(time);
        float r = time - gate;
        if (r >= release) return 0f;
        float u = 1f - r / release;
        return HeldLevel(gate) * u * u;
    }

    private float HeldLevel(float t)
    {
        if (t < attack) return t / attack;
        t -= attack;
        if (t < hold) return 1f;
        t -= hold;
        if (t < decay)
        {
            float u = 1f - t / decay;
            return sustain + (1f - sustain) * u * u;
        }
        return sustain;
    }
}

/// <summary>A filter on a layer, its cutoff sliding from <see cref="cutoff"/> to <see cref="cutoffEnd"/> (when set) over the layer.</summary>
[AuthoredRecord]
public sealed class SynthFilter
{
    public FilterType type;
    public float cutoff = 20000f;
    public float cutoffEnd;
    public float resonance = 0.707f;
}

/// <summary>One extra sine-like copy of a layer's wave at <see cref="ratio"/> times its frequency (bells, organs, fat leads).</summary>
[AuthoredRecord]
public sealed class Partial
{
    public float ratio = 1f;
    public float gain = 1f;
}

/// <summary>
/// One voice of a synthesised sound: an oscillator with a pitch glide and vibrato, its partials,
/// a filter, some drive and a volume envelope, starting <see cref="start"/> seconds into the sound.
/// In an instrument the note played sets the frequency.
/// </summary>
[AuthoredRecord]
public sealed class SynthLayer
{
    public Waveform wave = Waveform.Sine;

    /// <summary>Hertz; for <see cref="Waveform.Noise"/> the rate at which the noise changes (0: every sample — white noise, on notes too).</summary>
    public float frequency = 440f;

    public float transpose;

    /// <summary>Semitones the pitch has slid by after <see cref="pitchTime"/> seconds (0: the whole layer).</summary>
    public float pitchEnd;
    public float pitchTime;

    public float vibratoRate;
    public float vibratoDepth;

    /// <summary>Share of each square-wave cycle spent high.</summary>
    public float duty = 0.5f;

    public float gain = 1f;
    public float start;

    /// <summary>Seconds the layer is held before its release; 0: to the end of the sound, or for as long as the note.</summary>
    public float length;

    /// <summary>Saturation: 0 is clean, 1 and more grow grittier.</summary>
    public float drive;

    public Envelope envelope = new();
    public SynthFilter filter = new();

    /// <summary>Copies of the wave at other frequencies; none means the wave alone.</summary>
    public Partial[] partials = Array.Empty<Partial>();
}
