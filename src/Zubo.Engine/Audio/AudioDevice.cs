namespace Zubo.Engine.Audio;

/// <summary>
/// Where the mixed sound goes: the platform's sound output. The audio system calls
/// <see cref="Pump"/> on the main thread once a frame, and the device pulls from the renderer as
/// many frames as it can take now — so mixing never races the game's own state.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts output at <paramref name="sampleRate"/> (stereo floats); false when there is no device to play on.</summary>
    bool Open(int sampleRate);

    /// <summary>Feeds the device from <paramref name="renderer"/>; <paramref name="realSeconds"/> of real time passed since the last call.</summary>
    void Pump(AudioRenderer renderer, float realSeconds);

    void Close();
}

/// <summary>
/// A device that plays nothing but consumes audio at the pace of real time, so voices advance
/// and end as they would aloud: the device of tests and of machines without sound. Nobody hears
/// it, so the voices are moved on without being mixed.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    /// <summary>Longest stretch consumed in one call, as a device that plays would (it drops what a stalled frame owes).</summary>
    private const float MaxSecondsPerPump = 1f;

    private int _sampleRate = AudioFormat.SampleRate;
    private double _owedFrames;

    /// <summary>Frames consumed since opening.</summary>
    public long FramesRendered { get; private set; }

    public bool Open(int sampleRate)
    {
        _sampleRate = sampleRate;
        return true;
    }

    public void Pump(AudioRenderer renderer, float realSeconds)
    {
        _owedFrames += Math.Clamp(realSeconds, 0f, MaxSecondsPerPump) * _sampleRate;
        int frames = (int)_owedFrames;
        _owedFrames -= frames;
        if (frames == 0) return;
        renderer.Skip(frames);
        FramesRendered += frames;
    }

    public void Close() { }
}
