using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Zubo.Engine.Audio;

namespace Zubo.Engine.Raylib.Audio;

/// <summary>
/// Sound output through Raylib: one stereo float stream fed from the main thread. Raylib keeps
/// two buffers of <see cref="BufferFrames"/> frames; each frame the free ones are rendered and
/// queued, so the delay from a sound starting to its being heard stays within two buffers.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>About 23 ms at 44.1 kHz: short enough for snappy effects, long enough to ride out a slow frame.</summary>
    public const int DefaultBufferFrames = 1024;

    private readonly float[] _buffer;
    private AudioStream _stream;
    private bool _open;
    private bool _started;

    public RaylibAudioDevice(int bufferFrames = DefaultBufferFrames)
    {
        BufferFrames = Math.Clamp(bufferFrames, AudioRenderer.BlockFrames, 16384);
        _buffer = new float[BufferFrames * AudioFormat.OutputChannels];
    }

    public int BufferFrames { get; }

    /// <summary>Plays the host's audio through Raylib; call once the window backend starts. Without a sound device the game runs silently.</summary>
    public static AudioSystem Install(GameHost host, int bufferFrames = DefaultBufferFrames) =>
        AudioSystem.Install(host, new RaylibAudioDevice(bufferFrames));

    public bool Open(int sampleRate)
    {
        if (_open) return true;
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady()) return false;
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = RL.LoadAudioStream((uint)sampleRate, 32, AudioFormat.OutputChannels);
        if (!RL.IsAudioStreamValid(_stream))
        {
            RL.CloseAudioDevice();
            return false;
        }
        _open = true;
        return true;
    }

    public void Pump(AudioRenderer renderer, float realSeconds)
    {
        if (!_open) return;
        while (RL.IsAudioStreamProcessed(_stream))
        {
            renderer.Render(_buffer);
            fixed (float* samples = _buffer) RL.UpdateAudioStream(_stream, samples, BufferFrames);
        }
        // Started once both buffers hold sound, so playback never begins on an empty queue.
        if (!_started)
        {
            RL.PlayAudioStream(_stream);
            _started = true;
        }
    }

    public void Close()
    {
        if (!_open) return;
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
        _open = _started = false;
    }
}
