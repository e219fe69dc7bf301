namespace Zubo.Engine.Audio;

/// <summary>
/// A two-pole state-variable filter (trapezoidal form): stays stable while its cutoff moves,
/// so synthesis sweeps and mixer snapshots can change it freely. One instance per channel.
/// </summary>
internal struct StateVariableFilter
{
    private float _a1, _a2, _a3, _k;
    private float _ic1, _ic2;

    public void SetCutoff(float cutoff, float resonance, int sampleRate)
    {
        cutoff = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * cutoff / sampleRate);
        _k = 1f / MathF.Max(resonance, 0.1f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    /// <summary>Starts the filter as if it had long been fed <paramref name="level"/>, so switching it in does not click.</summary>
    public void Settle(float level)
    {
        _ic1 = 0f;
        _ic2 = level;
    }

    public float Process(float x, FilterType type)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return type switch
        {
            FilterType.LowPass => v2,
            FilterType.HighPass => x - _k * v1 - v2,
            FilterType.BandPass => v1,
            _ => x,
        };
    }
}
