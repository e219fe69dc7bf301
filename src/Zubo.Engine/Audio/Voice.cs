namespace Zubo.Engine.Audio;

/// <summary>
/// One clip being played by the renderer: where it is, how fast it moves (pitch), where it goes
/// and how loud it is on each side. Voices are pooled: a voice is reused once its sound has
/// ended, and its <see cref="Generation"/> grows so that old handles stop matching it.
/// </summary>
internal sealed class Voice
{
    public AudioClip Clip = null!;

    /// <summary>The clip's samples, taken when the voice is first mixed (a voice nobody hears never renders its clip).</summary>
    public float[]? Samples;
    public int Channels = 1;
    public int Frames;
    public AudioMixerGroup Group = null!;
    public double Position;
    public float Rate = 1f;
    public bool Loop;
    public bool Paused;

    /// <summary>The source that plays it (null for music); the audio system sets its gains from the source every frame.</summary>
    public AudioSource? Source;
    public bool IsOneShot;
    public float VolumeScale = 1f;

    public float TargetLeft, TargetRight;
    public float GainLeft, GainRight;

    /// <summary>Not rendered yet: it starts at its target gain instead of ramping up to it.</summary>
    public bool Fresh;

    /// <summary>Asked to stop: fades out over one block, then returns to the pool.</summary>
    public bool Stopping;

    /// <summary>Reached the end of its clip (or was stopped); returns to the pool after this block.</summary>
    public bool Done;

    public int Generation;

    public void SetGains(float gain, float pan)
    {
        pan = Math.Clamp(pan, -1f, 1f);
        TargetLeft = gain * MathF.Min(1f, 1f - pan);
        TargetRight = gain * MathF.Min(1f, 1f + pan);
    }
}

/// <summary>A reference to a voice that is harmless once the voice has moved on to another sound.</summary>
internal readonly struct VoiceHandle
{
    private readonly Voice? _voice;
    private readonly int _generation;

    public VoiceHandle(Voice voice)
    {
        _voice = voice;
        _generation = voice.Generation;
    }

    /// <summary>The voice while it still plays this sound, else null.</summary>
    public Voice? Voice => _voice != null && _voice.Generation == _generation ? _voice : null;
}
