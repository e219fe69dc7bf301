/*
 * Makes simple clips, renders and measures sound, and offers a recording device to the audio
 * tests. Output is interleaved stereo with the left side first, so buffers hold two floats a frame
 * and the left channel is found at the even places. AudioHostTest ties the parts together: it
 * installs the recording device on a new host, and stepping that host leads to Pump, which renders
 * the time that passed and appends it to Recorded.
 */
using Zubo.Engine.Audio;

namespace Zubo.Engine.Tests.Audio;

/// <summary>Clips, a recording device and measurements shared by the audio tests.</summary>
internal static class AudioFixtures
{
    public const int Rate = AudioFormat.SampleRate;

    /// <summary>
    /// With a flat clip the output level is simply the value times the gains on its way, so a test
    /// can read the gains from a single sample.
    /// </summary>
    public static AudioClip Constant(float value, float seconds, string name = "constant") =>
        AudioClip.FromSamples(name, Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray());

    /// <summary>
    /// Starts at phase zero, so a clip holding whole periods, such as 300 Hz for 1 s, loops without
    /// a jump.
    /// </summary>
    public static AudioClip Sine(float frequency, float seconds, float amplitude = 0.5f, string name = "sine") =>
        AudioClip.FromSamples(name, Enumerable.Range(0, (int)(seconds * Rate))
            .Select(i => amplitude * MathF.Sin(2f * MathF.PI * frequency * i / Rate)).ToArray());

    public static AudioClip Recipe(float duration, params SynthLayer[] layers) =>
        new() { Name = "recipe", duration = duration, layers = layers };

    /// <summary>Renders <paramref name="seconds"/> of the renderer's output.</summary>
    public static float[] Render(AudioRenderer renderer, float seconds)
    {
        // Cuts to whole frames before doubling, so the buffer cannot end in half a frame.
        var output = new float[(int)(seconds * Rate) * 2];
        renderer.Render(output);
        return output;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>
    /// Sums squares in double, as a float would lose small terms in a long sum. The sum is not
    /// divided by the length, so only stretches of equal length compare.
    /// </summary>
    public static double Energy(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += s * (double)s;
        return sum;
    }

    /// <summary>Frequency of a tone estimated from its rising zero crossings.</summary>
    public static float ZeroCrossingFrequency(ReadOnlySpan<float> mono)
    {
        // A period counts once, where the wave goes from below zero to zero or above. At 300 Hz,
        // half a second holds about 150 such places, and 150 * Rate / (Rate / 2) gives 300. A
        // period cut off at either end can be missed, so callers allow a range.
        int crossings = 0;
        for (int i = 1; i < mono.Length; i++)
            if (mono[i - 1] < 0f && mono[i] >= 0f) crossings++;
        return crossings * Rate / (float)mono.Length;
    }

    public static float[] Left(float[] stereo) => Enumerable.Range(0, stereo.Length / 2).Select(i => stereo[2 * i]).ToArray();
}

/// <summary>A device that keeps everything it is given, at the pace of real time, or refuses to open.</summary>
internal sealed class RecordingAudioDevice(bool opens = true) : IAudioDevice
{
    /// <summary>
    /// The part of a frame left over from the last pump. If 10.6 frames are owed, 10 are rendered
    /// and 0.6 waits for the next call; dropping it would let the recording fall behind the clock.
    /// </summary>
    private double _owed;

    public List<float> Recorded { get; } = new();
    public bool IsOpen { get; private set; }

    public bool Open(int sampleRate) => IsOpen = opens;

    public void Pump(AudioRenderer renderer, float realSeconds)
    {
        _owed += realSeconds * AudioFormat.SampleRate;
        int frames = (int)_owed;
        _owed -= frames;
        var buffer = new float[frames * 2];
        renderer.Render(buffer);
        Recorded.AddRange(buffer);
    }

    public void Close() => IsOpen = false;

    /// <summary>The last <paramref name="seconds"/> recorded, left channel.</summary>
    public float[] LastLeft(float seconds)
    {
        int frames = (int)(seconds * AudioFormat.SampleRate);
        // Gives less than asked for when the recording is still shorter than that.
        int start = Math.Max(0, Recorded.Count / 2 - frames);
        return Enumerable.Range(start, Recorded.Count / 2 - start).Select(i => Recorded[2 * i]).ToArray();
    }
}

/// <summary>A host whose sound goes to a <see cref="RecordingAudioDevice"/>.</summary>
public abstract class AudioHostTest : IDisposable
{
    private protected readonly GameHost Host = new();
    /// <summary>
    /// The device type is internal, so a public class can show it to derived classes only as
    /// private protected.
    /// </summary>
    private protected readonly RecordingAudioDevice Device = new();
    private protected readonly AudioSystem Audio;

    /// <summary>
    /// xUnit creates the test class anew for each test, so no host, device or recording passes from
    /// one test to the next.
    /// </summary>
    protected AudioHostTest() => Audio = AudioSystem.Install(Host, Device);

    public void Dispose() => Host.Dispose();
}
