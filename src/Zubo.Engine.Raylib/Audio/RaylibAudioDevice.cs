using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zubo.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Zubo.Engine.Raylib.Audio;

/// <summary>
/// Sound output through Raylib: one stereo float stream. Raylib's audio thread pulls it through a
/// callback that only copies from a ring buffer; the main thread mixes into that buffer once a
/// frame, keeping <see cref="LatencySeconds"/> of sound queued — enough to ride out a slow frame,
/// short enough that effects feel immediate. Whatever period the sound card uses, the stream is
/// never starved by a buffer size that does not match it.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    public const float DefaultLatencySeconds = 0.05f;

    /// <summary>The device Raylib's audio thread reads from (Raylib has one audio device per process).</summary>
    private static volatile RaylibAudioDevice? _playing;

    private readonly AudioRingBuffer _queue;
    private AudioStream _stream;
    private int _queuedFrames;
    private bool _open;

    public RaylibAudioDevice(float latencySeconds = DefaultLatencySeconds)
    {
        LatencySeconds = Math.Clamp(latencySeconds, 0.01f, 0.5f);
        // Room for a whole second, so a long frame can be caught up without overwriting.
        _queue = new AudioRingBuffer(AudioFormat.SampleRate);
    }

    public float LatencySeconds { get; }

    /// <summary>Frames the sound card asked for that were not mixed in time (heard as silence).</summary>
    public long MissedFrames => _queue.MissedFrames;

    /// <summary>Plays the host's audio through Raylib; call once when the window backend starts. Without a sound device the game runs silently.</summary>
    public static AudioSystem Install(GameHost host, float latencySeconds = DefaultLatencySeconds) =>
        AudioSystem.Install(host, new RaylibAudioDevice(latencySeconds));

    public bool Open(int sampleRate)
    {
        if (_open) return true;
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady()) return false;
        _stream = RL.LoadAudioStream((uint)sampleRate, 32, AudioFormat.OutputChannels);
        if (!RL.IsAudioStreamValid(_stream))
        {
            RL.CloseAudioDevice();
            return false;
        }
        _queuedFrames = (int)(LatencySeconds * sampleRate);
        _playing = this;
        RL.SetAudioStreamCallback(_stream, &PullFromQueue);
        RL.PlayAudioStream(_stream);
        _open = true;
        return true;
    }

    public void Pump(AudioRenderer renderer, float realSeconds)
    {
        if (_open) _queue.Fill(renderer, _queuedFrames);
    }

    public void Close()
    {
        if (!_open) return;
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        _playing = null;
        RL.CloseAudioDevice();
        _open = false;
    }

    /// <summary>Runs on Raylib's audio thread: copies queued sound, never touches the game.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void PullFromQueue(void* buffer, uint frames)
    {
        var destination = new Span<float>(buffer, (int)frames * AudioFormat.OutputChannels);
        if (_playing is { } device) device._queue.Read(destination);
        else destination.Clear();
    }
}
