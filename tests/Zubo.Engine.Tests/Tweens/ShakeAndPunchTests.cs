/*
 * Checks shakes and punches by the shape of the whole motion: how far it reaches, how it fades and
 * whether it comes back to rest. Two tests have Record step the host until the tween ends and
 * study the values collected on the way. Random shakes are judged by their limits or by replaying
 * them from one seed, not by fixed values.
 */
using System.Numerics;
using Zubo.Engine.Tweens;

namespace Zubo.Engine.Tests.Tweens;

public class ShakeAndPunchTests : TweenTestBase
{
    /// <summary>Runs frame by frame until the tween ends, recording the value it writes.</summary>
    private List<Vector3> Record(Tween tween, Func<Vector3> read)
    {
        var values = new List<Vector3>();
        // The loop ends only with the tween, so an endless one must not be passed in. Reading
        // after each frame makes the last entry the value the tween leaves behind.
        while (tween.IsActive)
        {
            Run(Frame);
            values.Add(read());
        }
        return values;
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_punch_reaches_the_punch_and_swings_past_rest_only_with_elasticity(float elasticity, bool swingsPast)
    {
        var t = NewObject();
        t.LocalPosition = new Vector3(1, 1, 0);
        var xs = Record(t.PunchPosition(new Vector3(2, 0, 0), 1f, vibrato: 10, elasticity: elasticity), () => t.LocalPosition)
            .Select(p => p.X - 1f).ToList();
        // Frames may fall on either side of the true peak, hence the margin of 0.05.
        Assert.Equal(2f, xs.Max(), 0.05f);
        Assert.Equal(swingsPast, xs.Min() < -0.5f);
        Assert.True(xs.Min() > -2.01f);
        Assert.Equal(new Vector3(1, 1, 0), t.LocalPosition);
    }

    [Fact]
    public void A_fading_shake_stays_within_its_strength_dies_away_and_ends_at_rest()
    {
        var t = NewObject();
        t.LocalScale = new Vector3(2f);
        var strength = new Vector3(0.5f, 0.25f, 0f);
        var offsets = Record(t.ShakeScale(1f, strength, vibrato: 10, randomness: 45f), () => t.LocalScale - new Vector3(2f));
        Assert.All(offsets, o =>
        {
            Assert.InRange(MathF.Abs(o.X), 0f, strength.X + 1e-4f);
            Assert.InRange(MathF.Abs(o.Y), 0f, strength.Y + 1e-4f);
            // An axis with zero strength must not move at all, so this check has no tolerance.
            Assert.Equal(0f, o.Z);
        });
        // Compares the largest offsets of the first and last quarters, because single frames of a
        // shake can be small by chance.
        float early = offsets.Take(offsets.Count / 4).Max(o => o.Length());
        float late = offsets.Skip(offsets.Count * 3 / 4).Max(o => o.Length());
        Assert.True(late < early * 0.6f, $"late {late} vs early {early}");
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void Shakes_repeat_exactly_from_the_same_seed()
    {
        var a = NewObject("A");
        var b = NewObject("B");
        Rng.Seed(42);
        var first = Record(a.ShakePosition(0.5f, 1f), () => a.LocalPosition);
        // Both shakes draw from the shared generator, so it is seeded again here. Record has run
        // the first shake to its end, so the two do not mix their draws.
        Rng.Seed(42);
        var second = Record(b.ShakePosition(0.5f, 1f), () => b.LocalPosition);
        Assert.Equal(first, second);
        // Two recordings without any movement would also be equal; this rules them out.
        Assert.Contains(first, p => p.Length() > 0.3f);
    }

    [Fact]
    public void A_rotation_punch_with_a_scale_shake_leaves_the_model_as_it_was()
    {
        var model = NewObject("Model");
        var rest = MathUtil.FromEuler(-90, 0, 0);
        model.LocalRotation = rest;
        var shake = model.ShakeScale(0.55f, new Vector3(0.6f), 10, 45f);
        var punch = model.PunchRotation(new Vector3(20, 20, 20), 0.65f, 10, 45f);
        float maxAngle = 0f;
        // The punch outlasts the shake by 0.1 s, so waiting for the punch covers both.
        while (punch.IsActive)
        {
            Run(Frame);
            maxAngle = MathF.Max(maxAngle, MathUtil.Angle(rest, model.LocalRotation));
        }
        Assert.False(shake.IsActive);
        Assert.True(maxAngle > 20f);
        Assert.True(MathUtil.Angle(rest, model.LocalRotation) < 0.01f);
        Assert.Equal(Vector3.One, model.LocalScale);
    }
}
