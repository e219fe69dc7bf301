namespace Zubo.Engine.Audio;

/// <summary>
/// A short sound, described by a synthesis recipe (layers over a duration) and rendered to
/// samples once, the first time it is heard or when <see cref="Prepare"/> is called (at load, or
/// in the background). Its length is known without rendering it, so a sound nobody hears (no
/// sound device) is never rendered. Music tracks hand their loop over as a stereo clip rendered
/// the same way.
/// </summary>
public sealed class AudioClip : Asset
{
    private const float MaxDuration = 120f;

    public float duration = 0.5f;

    /// <summary>The loudest sample after rendering (0..1); 0 keeps the layers' own level.</summary>
    public float peak = 0.8f;

    /// <summary>Rendered so that its end runs on into its start, for sounds played on a loop.</summary>
    public bool loop;

    /// <summary>Seconds over which a loop's tail is blended into its head.</summary>
    public float loopCrossfade = 0.1f;

    public int seed = 1;
    public SynthLayer[] layers = Array.Empty<SynthLayer>();

    [NotAuthored] private float[]? _samples;
    [NotAuthored] private int _channels = 1;
    [NotAuthored] private readonly object _renderLock = new();

    /// <summary>For a clip rendered by another asset (a music loop): what makes the samples, and how many frames they hold.</summary>
    [NotAuthored] private Func<float[]>? _render;
    [NotAuthored] private int _renderedFrames;

    public AudioClip() { }

    private AudioClip(string name, float[] samples, int channels)
    {
        Name = name;
        _samples = samples;
        _channels = channels;
        duration = samples.Length / (float)channels / SampleRate;
        peak = 0f;
    }

    /// <summary>A clip of already rendered samples (interleaved when stereo).</summary>
    public static AudioClip FromSamples(string name, float[] samples, int channels = 1)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        return new AudioClip(name, samples, channels);
    }

    /// <summary>A clip of <paramref name="frames"/> frames whose samples <paramref name="render"/> makes when first needed (interleaved when stereo).</summary>
    internal static AudioClip Deferred(string name, int frames, int channels, Func<float[]> render) =>
        new() { Name = name, _channels = channels, _render = render, _renderedFrames = frames, duration = frames / (float)AudioFormat.SampleRate, peak = 0f };

    public int SampleRate => AudioFormat.SampleRate;
    public int Channels => _channels;

    /// <summary>Whether the samples are made (rendering them waits for nothing once this is true).</summary>
    public bool IsRendered => _samples != null;

    /// <summary>Sample frames (one sample per channel each), known without rendering.</summary>
    public int FrameCount => _samples != null ? _samples.Length / _channels : _render != null ? _renderedFrames : RecipeFrames(out _);

    /// <summary>Seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The rendered samples, interleaved when stereo.</summary>
    public ReadOnlyMemory<float> Samples { get { Prepare(); return _samples; } }

    internal float[] SampleArray { get { Prepare(); return _samples!; } }

    /// <summary>Renders the recipe if that has not happened yet; safe to call from a loading thread.</summary>
    public void Prepare()
    {
        if (_samples != null) return;
        lock (_renderLock) _samples ??= _render != null ? _render() : Render();
    }

    /// <summary>Frames the recipe renders to, with its duration brought within bounds (<paramref name="length"/>, seconds).</summary>
    private int RecipeFrames(out float length)
    {
        length = duration;
        if (!(length > 0f) || length > MaxDuration) length = Math.Clamp(float.IsNaN(length) ? 0f : length, 1f / SampleRate, MaxDuration);
        return Math.Max(1, (int)MathF.Round(length * SampleRate));
    }

    private float[] Render()
    {
        const int rate = AudioFormat.SampleRate;
        if (!(duration > 0f) || duration > MaxDuration)
            Log.Error($"Sound '{Name}' has a duration of {duration} seconds; it must be above 0 and at most {MaxDuration}");
        int frames = RecipeFrames(out float length);
        int fadeFrames = loop ? (int)MathF.Round(Math.Clamp(loopCrossfade, 0f, length / 2f) * rate) : 0;
        var buffer = new float[frames + fadeFrames];
        float soundEnd = buffer.Length / (float)rate;

        for (int i = 0; i < layers.Length; i++)
        {
            var layer = layers[i];
            if (layer == null) continue;
            int start = (int)MathF.Round(MathF.Max(0f, layer.start) * rate);
            if (start >= buffer.Length) continue;
            float gate = layer.length > 0f ? layer.length : MathF.Max(0f, soundEnd - layer.start - MathF.Max(0f, layer.envelope.release));
            Synthesizer.AddLayer(layer, buffer.AsSpan(start), 0f, gate, (uint)(seed + i * 7919));
        }

        if (fadeFrames > 0) FoldTailIntoHead(buffer, frames, fadeFrames);
        var samples = fadeFrames > 0 ? buffer.AsSpan(0, frames).ToArray() : buffer;
        Normalize(samples, peak, Name);
        return samples;
    }

    /// <summary>
    /// Blends the part rendered past the loop's end into its beginning: the last sample then
    /// leads straight into the first, and the seam is inaudible.
    /// </summary>
    private static void FoldTailIntoHead(float[] buffer, int frames, int fadeFrames)
    {
        for (int i = 0; i < fadeFrames; i++)
        {
            float u = (i + 0.5f) / fadeFrames * MathF.PI / 2f;
            buffer[i] = buffer[i] * MathF.Sin(u) + buffer[frames + i] * MathF.Cos(u);
        }
    }

    /// <summary>Scales the samples so that the loudest reaches <paramref name="peak"/>; warns when there is nothing to hear.</summary>
    internal static void Normalize(float[] samples, float peak, string name)
    {
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (!(max > 1e-6f) || !float.IsFinite(max))
        {
            Log.Warning($"Sound '{name}' renders silent");
            Array.Clear(samples);
            return;
        }
        if (peak <= 0f) return;
        float scale = MathF.Min(peak, 1f) / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
    }
}
