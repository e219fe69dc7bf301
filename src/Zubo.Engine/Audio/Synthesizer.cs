namespace Zubo.Engine.Audio;

/// <summary>Renders <see cref="SynthLayer"/>s into mono sample buffers (at load, never in a frame).</summary>
internal static class Synthesizer
{
    private const int MaxPartials = 32;

    /// <summary>Seconds between re-tuning a moving filter: often enough to sound smooth, rare enough to be cheap.</summary>
    private const int FilterUpdateFrames = 32;

    /// <summary>Seconds a layer sounds when held for <paramref name="gate"/> seconds: the gate and the release after it.</summary>
    public static float SoundingSeconds(SynthLayer layer, float gate) => gate + MathF.Max(0f, layer.envelope.release);

    /// <summary>
    /// Adds <paramref name="layer"/> to <paramref name="dest"/>, which begins where the layer begins.
    /// <paramref name="noteFrequency"/> (when above 0) replaces the layer's own frequency; the layer is
    /// held for <paramref name="gate"/> seconds and then released. <paramref name="seed"/> makes noise repeatable.
    /// </summary>
    public static void AddLayer(SynthLayer layer, Span<float> dest, float noteFrequency, float gate, uint seed)
    {
        const int rate = AudioFormat.SampleRate;
        var envelope = layer.envelope;
        float total = SoundingSeconds(layer, gate);
        int frames = Math.Min(dest.Length, (int)MathF.Ceiling(total * rate));
        if (frames <= 0) return;

        float baseFrequency = AudioFormat.Transpose(noteFrequency > 0f ? noteFrequency : layer.frequency, layer.transpose);
        float glideTime = layer.pitchTime > 0f ? layer.pitchTime : total;
        bool bends = layer.pitchEnd != 0f || (layer.vibratoDepth != 0f && layer.vibratoRate > 0f);

        int partialCount = Math.Clamp(layer.partials.Length, 1, MaxPartials);
        Span<double> phases = stackalloc double[partialCount];
        phases.Clear();

        uint noise = seed * 2654435761u | 1u;
        float heldNoise = NextNoise(ref noise);
        // Noise with no rate of its own stays white even on a note (breath, hiss, drum heads).
        bool whiteNoise = layer.wave == Waveform.Noise && layer.frequency <= 0f;

        var filter = new StateVariableFilter();
        var f = layer.filter;
        bool filtered = f.type != FilterType.None;
        bool sweeps = filtered && f.cutoffEnd > 0f && f.cutoffEnd != f.cutoff;
        if (filtered) filter.SetCutoff(f.cutoff, f.resonance, rate);

        float drive = layer.drive > 0f ? 1f + layer.drive * 4f : 0f;
        float driveNorm = drive > 0f ? 1f / MathF.Tanh(drive) : 1f;

        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)rate;
            float frequency = baseFrequency;
            if (bends)
            {
                float semitones = layer.pitchEnd * MathF.Min(t / glideTime, 1f)
                    + layer.vibratoDepth * MathF.Sin(2f * MathF.PI * layer.vibratoRate * t);
                frequency = AudioFormat.Transpose(baseFrequency, semitones);
            }

            float sample;
            if (layer.wave == Waveform.Noise)
            {
                if (whiteNoise) sample = NextNoise(ref noise);
                else
                {
                    phases[0] += frequency / rate;
                    if (phases[0] >= 1.0)
                    {
                        phases[0] -= Math.Floor(phases[0]);
                        heldNoise = NextNoise(ref noise);
                    }
                    sample = heldNoise;
                }
            }
            else
            {
                sample = 0f;
                for (int p = 0; p < partialCount; p++)
                {
                    float ratio = 1f, gain = 1f;
                    if (layer.partials.Length > 0)
                    {
                        ratio = layer.partials[p].ratio;
                        gain = layer.partials[p].gain;
                    }
                    float step = frequency * ratio / rate;
                    if (step >= 0.5f) continue; // above the highest frequency the output can carry
                    sample += gain * Wave(layer.wave, (float)phases[p], step, layer.duty);
                    phases[p] += step;
                    if (phases[p] >= 1.0) phases[p] -= 1.0;
                }
            }

            if (filtered)
            {
                if (sweeps && i % FilterUpdateFrames == 0)
                    filter.SetCutoff(f.cutoff * MathF.Pow(f.cutoffEnd / f.cutoff, t / total), f.resonance, rate);
                sample = filter.Process(sample, f.type);
            }
            if (drive > 0f) sample = MathF.Tanh(sample * drive) * driveNorm;
            dest[i] += sample * layer.gain * envelope.Level(t, gate);
        }
    }

    /// <summary>One cycle of the wave at phase 0..1; square and saw are smoothed at their jumps to keep high notes clean.</summary>
    private static float Wave(Waveform wave, float phase, float step, float duty)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(2f * MathF.PI * phase);
            case Waveform.Triangle:
                return 1f - 4f * MathF.Abs(phase - 0.5f);
            case Waveform.Saw:
                return 2f * phase - 1f - Blep(phase, step);
            case Waveform.Square:
                duty = Math.Clamp(duty, 0.05f, 0.95f);
                float fall = phase - duty;
                if (fall < 0f) fall += 1f;
                return (phase < duty ? 1f : -1f) + Blep(phase, step) - Blep(fall, step);
            default:
                return 0f;
        }
    }

    /// <summary>Polynomial correction around a jump of a wave, removing most of its aliasing.</summary>
    private static float Blep(float phase, float step)
    {
        if (phase < step)
        {
            float x = phase / step;
            return x + x - x * x - 1f;
        }
        if (phase > 1f - step)
        {
            float x = (phase - 1f) / step;
            return x * x + x + x + 1f;
        }
        return 0f;
    }

    /// <summary>Uniform noise in -1..1 from a xorshift state: the same seed gives the same sound.</summary>
    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}
