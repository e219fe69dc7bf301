namespace Zubo.Engine.Audio;

/// <summary>
/// The one sample format of the game's audio: sounds are rendered, mixed and sent to the device
/// at this rate, as 32-bit floats, stereo interleaved at the output (left, right, left, …).
/// </summary>
public static class AudioFormat
{
    public const int SampleRate = 44100;
    public const int OutputChannels = 2;

    /// <summary>Level below which a volume counts as silence.</summary>
    public const float SilentDecibels = -80f;

    /// <summary>Linear gain of a level in decibels; <see cref="SilentDecibels"/> and below are 0.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>Frequency in hertz of a semitone offset from a frequency.</summary>
    public static float Transpose(float frequency, float semitones) => frequency * MathF.Pow(2f, semitones / 12f);
}
