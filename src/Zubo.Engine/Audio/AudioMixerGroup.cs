namespace Zubo.Engine.Audio;

/// <summary>
/// A bus of an <see cref="AudioMixer"/>: the voices routed to it and its child groups are summed,
/// low-pass filtered and scaled by its volume (snapshot volume plus fader), then added into its
/// parent. The master feeds the output.
/// </summary>
public sealed class AudioMixerGroup
{
    /// <summary>A low-pass cutoff at or above this lets everything through (and costs nothing).</summary>
    public const float OpenCutoff = 20000f;

    private float _fromVolume, _toVolume;
    private float _fromCutoff = OpenCutoff, _toCutoff = OpenCutoff;

    internal AudioMixerGroup(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; internal set; }
    internal int Depth
    {
        get
        {
            int depth = 0;
            for (var g = Parent; g != null; g = g.Parent) depth++;
            return depth;
        }
    }

    /// <summary>The exposed fader's level, decibels.</summary>
    public float FaderDecibels { get; internal set; }

    /// <summary>The current snapshot's volume (moving during a transition), decibels.</summary>
    public float SnapshotDecibels { get; private set; }

    /// <summary>The current low-pass cutoff, hertz; <see cref="OpenCutoff"/> and above: unfiltered.</summary>
    public float LowPassCutoff { get; private set; } = OpenCutoff;

    /// <summary>The linear gain the group applies now.</summary>
    public float Gain => AudioFormat.DecibelsToGain(SnapshotDecibels + FaderDecibels);

    internal void BeginTransition(SnapshotGroupSettings? target)
    {
        _fromVolume = SnapshotDecibels;
        _fromCutoff = LowPassCutoff;
        _toVolume = target?.volume ?? 0f;
        _toCutoff = Math.Clamp(target?.lowPass ?? OpenCutoff, 10f, OpenCutoff);
    }

    /// <summary>Volume moves evenly in decibels, the cutoff evenly in octaves, as the ear hears them.</summary>
    internal void SetTransitionProgress(float progress)
    {
        if (progress >= 1f)
        {
            SnapshotDecibels = _toVolume;
            LowPassCutoff = _toCutoff;
            return;
        }
        SnapshotDecibels = _fromVolume + (_toVolume - _fromVolume) * progress;
        LowPassCutoff = MathF.Exp(MathF.Log(_fromCutoff) + (MathF.Log(_toCutoff) - MathF.Log(_fromCutoff)) * progress);
    }

    // ---- rendering state, used by the audio renderer only ---------------------------------

    internal readonly float[] Buffer = new float[AudioRenderer.BlockFrames * AudioFormat.OutputChannels];
    internal StateVariableFilter FilterLeft, FilterRight;
    internal bool Filtering;
    internal float AppliedGain = -1f;
    internal float LastLeft, LastRight;

    public override string ToString() => Name;
}
