namespace Zubo.Engine.Audio;

/// <summary>
/// Mixed sound waiting for a device that pulls it from its own thread: the main thread renders
/// into it a little ahead (<see cref="Fill"/>), the device's thread takes from it
/// (<see cref="Read"/>) and gets silence if it ever runs dry. One writer and one reader, no locks.
/// </summary>
public sealed class AudioRingBuffer
{
    private readonly float[] _samples;
    private readonly int _capacity;
    private long _written, _read; // frames, only ever growing
    private long _missed;

    public AudioRingBuffer(int capacityFrames)
    {
        _capacity = Math.Max(1, capacityFrames);
        _samples = new float[_capacity * AudioFormat.OutputChannels];
    }

    /// <summary>Frames rendered and not yet read.</summary>
    public int FilledFrames => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Frames the reader asked for that were not there (heard as silence).</summary>
    public long MissedFrames => Interlocked.Read(ref _missed);

    /// <summary>Main thread: renders until <paramref name="targetFrames"/> frames wait (no more than the capacity).</summary>
    public void Fill(AudioRenderer renderer, int targetFrames)
    {
        long written = _written;
        int want = Math.Min(targetFrames, _capacity) - (int)(written - Volatile.Read(ref _read));
        while (want > 0)
        {
            int at = (int)(written % _capacity);
            int n = Math.Min(want, _capacity - at);
            renderer.Render(_samples.AsSpan(at * AudioFormat.OutputChannels, n * AudioFormat.OutputChannels));
            written += n;
            want -= n;
            Volatile.Write(ref _written, written);
        }
    }

    /// <summary>Device thread: fills <paramref name="destination"/> (interleaved stereo) with what waits, silence after; returns the frames that were there.</summary>
    public int Read(Span<float> destination)
    {
        int frames = destination.Length / AudioFormat.OutputChannels;
        long read = _read;
        int available = (int)Math.Min(frames, Volatile.Read(ref _written) - read);
        int copied = 0;
        while (copied < available)
        {
            int at = (int)(read % _capacity);
            int n = Math.Min(available - copied, _capacity - at);
            _samples.AsSpan(at * AudioFormat.OutputChannels, n * AudioFormat.OutputChannels)
                .CopyTo(destination.Slice(copied * AudioFormat.OutputChannels));
            copied += n;
            read += n;
        }
        destination.Slice(copied * AudioFormat.OutputChannels).Clear();
        if (copied < frames) Interlocked.Add(ref _missed, frames - copied);
        Volatile.Write(ref _read, read);
        return copied;
    }
}
