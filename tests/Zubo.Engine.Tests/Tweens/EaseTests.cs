/*
 * Checks EaseFunctions.Evaluate against a separate double-precision version of the easing
 * equations. The theories pass the same ease and time to both sides, with begin 0 and change 1,
 * because Evaluate returns plain progress. EveryEaseAtSomePoints reads the enum itself, so a new
 * ease joins the test without an edit here and fails until Reference has a case for it. The last
 * test covers the overload that takes an authored curve in place of an Ease.
 */
using Zubo.Engine.Tweens;

namespace Zubo.Engine.Tests.Tweens;

public class EaseTests
{
    private const double D = 2.0; // a two-second tween, so the elastic period (in seconds) is exercised

    /// <summary>
    /// Robert Penner's equations in their original form f(t, b, c, d) (time, begin, change,
    /// duration), written out here independently of the engine, in double precision.
    /// </summary>
    private static double Reference(Ease ease, double t, double b, double c, double d, double s = 1.70158, double a = 0, double p = 0)
    {
        // Many cases assign to t, s, a or p in the middle of an expression and use the new value
        // further right. They rely on C# evaluating operands from left to right, so the factors
        // must not be reordered.
        switch (ease)
        {
            case Ease.Linear: return c * t / d + b;
            case Ease.InSine: return -c * Math.Cos(t / d * (Math.PI / 2)) + c + b;
            case Ease.OutSine: return c * Math.Sin(t / d * (Math.PI / 2)) + b;
            case Ease.InOutSine: return -c / 2 * (Math.Cos(Math.PI * t / d) - 1) + b;
            case Ease.InQuad: return c * (t /= d) * t + b;
            case Ease.OutQuad: return -c * (t /= d) * (t - 2) + b;
            // Dividing by d / 2 makes t run from 0 to 2, so t < 1 selects the first half. With d =
            // 2 and t = 1.44, t drops to 0.44 and the result is -0.5 * (0.44 * -1.56 - 1) =
            // 0.8432.
            case Ease.InOutQuad: return (t /= d / 2) < 1 ? c / 2 * t * t + b : -c / 2 * ((--t) * (t - 2) - 1) + b;
            case Ease.InCubic: return c * (t /= d) * t * t + b;
            case Ease.OutCubic: return c * ((t = t / d - 1) * t * t + 1) + b;
            case Ease.InOutCubic: return (t /= d / 2) < 1 ? c / 2 * t * t * t + b : c / 2 * ((t -= 2) * t * t + 2) + b;
            case Ease.InQuart: return c * (t /= d) * t * t * t + b;
            case Ease.OutQuart: return -c * ((t = t / d - 1) * t * t * t - 1) + b;
            case Ease.InOutQuart: return (t /= d / 2) < 1 ? c / 2 * t * t * t * t + b : -c / 2 * ((t -= 2) * t * t * t - 2) + b;
            case Ease.InQuint: return c * (t /= d) * t * t * t * t + b;
            case Ease.OutQuint: return c * ((t = t / d - 1) * t * t * t * t + 1) + b;
            case Ease.InOutQuint: return (t /= d / 2) < 1 ? c / 2 * t * t * t * t * t + b : c / 2 * ((t -= 2) * t * t * t * t + 2) + b;
            // The power is 2^-10 at t = 0, not 0, so the start is returned directly. The other
            // exponential eases treat their ends the same way.
            case Ease.InExpo: return t == 0 ? b : c * Math.Pow(2, 10 * (t / d - 1)) + b;
            case Ease.OutExpo: return t == d ? b + c : c * (-Math.Pow(2, -10 * t / d) + 1) + b;
            case Ease.InOutExpo:
                if (t == 0) return b;
                if (t == d) return b + c;
                if ((t /= d / 2) < 1) return c / 2 * Math.Pow(2, 10 * (t - 1)) + b;
                return c / 2 * (-Math.Pow(2, -10 * --t) + 2) + b;
            case Ease.InCirc: return -c * (Math.Sqrt(1 - (t /= d) * t) - 1) + b;
            case Ease.OutCirc: return c * Math.Sqrt(1 - (t = t / d - 1) * t) + b;
            case Ease.InOutCirc:
                if ((t /= d / 2) < 1) return -c / 2 * (Math.Sqrt(1 - t * t) - 1) + b;
                return c / 2 * (Math.Sqrt(1 - (t -= 2) * t) + 1) + b;
            // The bracket is negative for small t, which pulls the value below the start: at a
            // fraction of 0.3 the default s gives about -0.08.
            case Ease.InBack: return c * (t /= d) * t * ((s + 1) * t - s) + b;
            case Ease.OutBack: return c * ((t = t / d - 1) * t * ((s + 1) * t + s) + 1) + b;
            case Ease.InOutBack:
                // The scaling of s happens before its second use, so both uses see the larger
                // value. Only one of the two returns runs, so s is scaled once.
                if ((t /= d / 2) < 1) return c / 2 * (t * t * (((s *= 1.525) + 1) * t - s)) + b;
                return c / 2 * ((t -= 2) * t * (((s *= 1.525) + 1) * t + s) + 2) + b;
            case Ease.InElastic:
            {
                if (t == 0) return b;
                if ((t /= d) == 1) return b + c;
                double sh = ElasticPhase(ref a, ref p, c, d * .3);
                // The power lowers t by 1 first, and the sine then uses the lowered t. Multiplying
                // by d turns the fraction back into seconds, the unit of p.
                return -(a * Math.Pow(2, 10 * (t -= 1)) * Math.Sin((t * d - sh) * (2 * Math.PI) / p)) + b;
            }
            case Ease.OutElastic:
            {
                if (t == 0) return b;
                if ((t /= d) == 1) return b + c;
                double sh = ElasticPhase(ref a, ref p, c, d * .3);
                return a * Math.Pow(2, -10 * t) * Math.Sin((t * d - sh) * (2 * Math.PI) / p) + c + b;
            }
            case Ease.InOutElastic:
            {
                if (t == 0) return b;
                // Here t counts half durations, so the end is 2 rather than 1.
                if ((t /= d / 2) == 2) return b + c;
                double sh = ElasticPhase(ref a, ref p, c, d * (.3 * 1.5));
                if (t < 1) return -.5 * (a * Math.Pow(2, 10 * (t -= 1)) * Math.Sin((t * d - sh) * (2 * Math.PI) / p)) + b;
                return a * Math.Pow(2, -10 * (t -= 1)) * Math.Sin((t * d - sh) * (2 * Math.PI) / p) * .5 + c + b;
            }
            // The out-bounce mirrored in both time and value. The inner call begins at 0 so that b
            // is added only once.
            case Ease.InBounce: return c - Reference(Ease.OutBounce, d - t, 0, c, d) + b;
            case Ease.OutBounce:
                // 7.5625 is 2.75 squared, so this first arc reaches exactly c at t = 1 / 2.75.
                // Each later arc is centred on its own stretch and raised so that it meets its
                // neighbour at full height; the second gives 0.25 + 0.75 = 1 at its borders.
                if ((t /= d) < 1 / 2.75) return c * (7.5625 * t * t) + b;
                if (t < 2 / 2.75) return c * (7.5625 * (t -= 1.5 / 2.75) * t + .75) + b;
                if (t < 2.5 / 2.75) return c * (7.5625 * (t -= 2.25 / 2.75) * t + .9375) + b;
                return c * (7.5625 * (t -= 2.625 / 2.75) * t + .984375) + b;
            case Ease.InOutBounce:
                // Each half plays a whole bounce at double time and half height; the second is
                // raised by c / 2 to join the first.
                if (t < d / 2) return Reference(Ease.InBounce, t * 2, 0, c, d) * .5 + b;
                return Reference(Ease.OutBounce, t * 2 - d, 0, c, d) * .5 + c * .5 + b;
            default: throw new ArgumentOutOfRangeException(nameof(ease));
        }
    }

    /// <summary>The elastic set-up shared by the three equations: default period, amplitude floor, phase.</summary>
    private static double ElasticPhase(ref double a, ref double p, double c, double defaultPeriod)
    {
        // A period of 0 means none was given. The parameters are passed by ref because the
        // caller's formula needs the adjusted period and amplitude.
        if (p == 0) p = defaultPeriod;
        // An amplitude below the change would put the arcsine's argument above 1 and give NaN, so
        // it is raised to c and the phase is a quarter period. With the defaults and d = 2, p is
        // 0.6 and the phase 0.15; an amplitude of 1.15 gives about 0.101.
        if (a < Math.Abs(c)) { a = c; return p / 4; }
        return p / (2 * Math.PI) * Math.Asin(c / a);
    }

    /// <summary>
    /// The fractions include both ends, where several equations return early, and 0.5, where the
    /// in-out eases change halves.
    /// </summary>
    public static TheoryData<Ease, double> EveryEaseAtSomePoints()
    {
        var data = new TheoryData<Ease, double>();
        foreach (var ease in Enum.GetValues<Ease>())
            foreach (var fraction in new[] { 0.0, 0.1, 0.3, 0.5, 0.72, 0.9, 1.0 })
                data.Add(ease, fraction);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryEaseAtSomePoints))]
    public void Every_ease_matches_the_standard_equations(Ease ease, double fraction)
    {
        double expected = Reference(ease, fraction * D, 0, 1, D);
        float actual = EaseFunctions.Evaluate(ease, (float)(fraction * D), (float)D);
        Assert.Equal(expected, actual, 1e-4);
    }

    /// <summary>
    /// A period of 0 selects the default. The amplitude 0.35 is below the change of 1 and so
    /// exercises the floor, and the two in-out rows at 0.3 and 0.7 cover one half each.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutBack, 3.0, 0.0, 0.4)]
    [InlineData(Ease.InOutBack, 1.2, 0.0, 0.35)]
    [InlineData(Ease.InBack, 0.5, 0.0, 0.6)]
    [InlineData(Ease.OutElastic, 1.15, 0.0, 0.3)]
    [InlineData(Ease.OutElastic, 0.35, 0.65, 0.45)]
    [InlineData(Ease.InElastic, 2.0, 0.5, 0.8)]
    [InlineData(Ease.InOutElastic, 1.5, 0.4, 0.3)]
    [InlineData(Ease.InOutElastic, 1.5, 0.4, 0.7)]
    public void Overshoot_amplitude_and_period_shape_the_back_and_elastic_eases(Ease ease, double parameter, double period, double fraction)
    {
        // Evaluate takes overshoot and amplitude through the same argument, while Reference has
        // separate ones, so the kind of ease decides which to fill.
        bool elastic = ease is Ease.InElastic or Ease.OutElastic or Ease.InOutElastic;
        double expected = elastic
            ? Reference(ease, fraction * D, 0, 1, D, a: parameter, p: period)
            : Reference(ease, fraction * D, 0, 1, D, s: parameter);
        float actual = EaseFunctions.Evaluate(ease, (float)(fraction * D), (float)D, (float)parameter, (float)period);
        Assert.Equal(expected, actual, 1e-4);
    }

    [Fact]
    public void An_authored_curve_eases_over_the_span_of_its_keys()
    {
        // The input is a fraction stretched over the keys, so 0.5 reads the curve at time 1. Taken
        // as a time it would give 0.25.
        Assert.Equal(0.5f, EaseFunctions.Evaluate(AnimationCurve.Linear(0, 0, 2, 1), 0.5f), 5);
        // Flat tangents: the Hermite blend 3t² − 2t³ at t = 0.25.
        Assert.Equal(0.15625f, EaseFunctions.Evaluate(AnimationCurve.EaseInOut(0, 0, 1, 1), 0.25f), 5);
    }
}
