namespace Zubo.Engine.Tweens;

/// <summary>Robert Penner's easing equations, by their standard names.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a tween repeats: from the start again, back and forth, or going on from where the last pass ended.</summary>
public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>
/// How a rotation tween given in Euler degrees turns: the shortest way to the target, through
/// the angles literally (a full turn for 0 → 360), or by adding a rotation about the object's
/// own axes or about the world axes.
/// </summary>
public enum RotateMode { Fast, FastBeyond360, LocalAxisAdd, WorldAxisAdd }

/// <summary>
/// The easing equations as functions of elapsed time and duration (the period of the elastic
/// eases is in seconds, as in the original equations). <c>overshootOrAmplitude</c> is the
/// overshoot of the Back eases and the amplitude of the Elastic ones; NaN chooses the standard
/// defaults (1.70158, and an amplitude of 1). A period of 0 chooses 0.3 × duration
/// (0.45 × duration for InOutElastic).
/// </summary>
public static class EaseFunctions
{
    public const float DefaultOvershoot = 1.70158f;
    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>The eased fraction at 0..1 of a one-second tween.</summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, 1f);

    public static float Evaluate(Ease ease, float time, float duration, float overshootOrAmplitude = float.NaN, float period = 0f)
    {
        if (duration <= 0f) return 1f;
        float t = Math.Clamp(time / duration, 0f, 1f);
        float s = float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t;
                t -= 1f;
                return -0.5f * (t * (t - 2f) - 1f);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: t -= 1f; return t * t * t + 1f;
            case Ease.InOutCubic:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t * t;
                t -= 2f;
                return 0.5f * (t * t * t + 2f);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: t -= 1f; return -(t * t * t * t - 1f);
            case Ease.InOutQuart:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t * t * t;
                t -= 2f;
                return -0.5f * (t * t * t * t - 2f);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: t -= 1f; return t * t * t * t * t + 1f;
            case Ease.InOutQuint:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t * t * t * t;
                t -= 2f;
                return 0.5f * (t * t * t * t * t + 2f);
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t == 0f) return 0f;
                if (t == 1f) return 1f;
                t *= 2f;
                if (t < 1f) return 0.5f * MathF.Pow(2f, 10f * (t - 1f));
                return 0.5f * (2f - MathF.Pow(2f, -10f * (t - 1f)));
            case Ease.InCirc: return -(MathF.Sqrt(1f - t * t) - 1f);
            case Ease.OutCirc: t -= 1f; return MathF.Sqrt(1f - t * t);
            case Ease.InOutCirc:
                t *= 2f;
                if (t < 1f) return -0.5f * (MathF.Sqrt(1f - t * t) - 1f);
                t -= 2f;
                return 0.5f * (MathF.Sqrt(1f - t * t) + 1f);
            case Ease.InBack: return t * t * ((s + 1f) * t - s);
            case Ease.OutBack: t -= 1f; return t * t * ((s + 1f) * t + s) + 1f;
            case Ease.InOutBack:
                s *= 1.525f;
                t *= 2f;
                if (t < 1f) return 0.5f * (t * t * ((s + 1f) * t - s));
                t -= 2f;
                return 0.5f * (t * t * ((s + 1f) * t + s) + 2f);
            case Ease.InElastic:
            {
                if (t <= 0f || t >= 1f) return t <= 0f ? 0f : 1f;
                float p = period > 0f ? period : duration * 0.3f;
                ElasticShape(overshootOrAmplitude, p, out float a, out float phase);
                t -= 1f;
                return -(a * MathF.Pow(2f, 10f * t) * MathF.Sin((t * duration - phase) * TwoPi / p));
            }
            case Ease.OutElastic:
            {
                if (t <= 0f || t >= 1f) return t <= 0f ? 0f : 1f;
                float p = period > 0f ? period : duration * 0.3f;
                ElasticShape(overshootOrAmplitude, p, out float a, out float phase);
                return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t * duration - phase) * TwoPi / p) + 1f;
            }
            case Ease.InOutElastic:
            {
                if (t <= 0f || t >= 1f) return t <= 0f ? 0f : 1f;
                float p = period > 0f ? period : duration * 0.45f;
                ElasticShape(overshootOrAmplitude, p, out float a, out float phase);
                t = 2f * t - 1f;
                float wave = MathF.Sin((t * duration - phase) * TwoPi / p);
                return t < 0f
                    ? -0.5f * a * MathF.Pow(2f, 10f * t) * wave
                    : 0.5f * a * MathF.Pow(2f, -10f * t) * wave + 1f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            default: return t;
        }
    }

    /// <summary>The eased fraction through an authored curve, its keys spanning the tween.</summary>
    public static float Evaluate(AnimationCurve curve, float t)
    {
        var keys = curve.keys;
        if (keys.Length == 0) return Math.Clamp(t, 0f, 1f);
        float start = keys[0].Time, end = keys[^1].Time;
        return curve.Evaluate(start + (end - start) * Math.Clamp(t, 0f, 1f));
    }

    /// <summary>
    /// Amplitude and phase of the elastic eases: an amplitude below 1 counts as 1 (the curve must
    /// still reach its end), with a quarter-period phase; larger ones shift the phase to match.
    /// </summary>
    private static void ElasticShape(float amplitude, float period, out float a, out float phase)
    {
        if (float.IsNaN(amplitude) || amplitude < 1f)
        {
            a = 1f;
            phase = period / 4f;
        }
        else
        {
            a = amplitude;
            phase = period / TwoPi * MathF.Asin(1f / a);
        }
    }

    private static float OutBounce(float t)
    {
        const float k = 7.5625f;
        if (t < 1f / 2.75f) return k * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return k * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return k * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return k * t * t + 0.984375f;
    }
}
