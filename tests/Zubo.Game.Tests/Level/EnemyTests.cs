/*
 * Checks the enemies' movement, their reaction to the ape and their return after a retry, in a
 * level that xUnit sets up anew for a test case and disposes afterwards. A test places an enemy
 * from its template, adjusts its fields, then steps the physics and reads positions, flags and
 * animator parameters. The crab tests share Walk, which records a run step by step, and HopStarts,
 * which finds the hops in that record. Times come from counting steps of 0.02 s, so 50 steps are
 * one second.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.Splines;
using Zubo.Engine.Tweens;
using Zubo.Game.Level;

namespace Zubo.Game.Tests.Levels;

public class EnemyTests : IDisposable
{
    private readonly LevelTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData("Bird")]
    [InlineData("Mine")]
    [InlineData("Crab")]
    public void A_touched_enemy_bursts_as_the_ape_dies_and_pops_back_in_after_the_retry(string template)
    {
        var start = _bed.Place<Barrel>("Barrel", "Start", new Vector3(0, 5, 0), -90);
        // The touched enemy stands in the line of the shot, which goes right at height 5. The
        // other is 7 units above it and shows that a hit and its reset concern only the enemy that
        // was touched.
        var touched = _bed.Place<BaseEnemy>(template, "Touched", new Vector3(3.5f, 5, 0));
        var untouched = _bed.Place<BaseEnemy>(template, "Untouched", new Vector3(3.5f, 12, 0));
        if (touched is Crab crab) crab.range = 0f; // stands where the shot passes
        if (untouched is Crab other) other.range = 0f;
        var body = touched.graphics!.Transform;
        // Read before anything happens, so that the swelling in after the retry can be checked to
        // end at the authored size.
        var scale = body.LocalScale;
        _bed.Start(start);
        _bed.Tap();
        _bed.Step(10);

        Assert.True(_bed.Ape.IsDead, "the enemy's marker should have killed the ape");
        Assert.True(touched.IsHit);
        Assert.False(touched.graphics!.ActiveSelf);
        Assert.False(touched.Volume!.Enabled);
        Assert.True(touched.hitParticles!.ActiveSelf);
        // One active effect for two enemies: the untouched one must not have started its own.
        Assert.Equal(1, LevelTestBed.ActiveInPool(BaseEnemy.HitEffect));
        Assert.False(untouched.IsHit);

        _bed.Level.Reset(true);
        Assert.False(touched.IsHit);
        Assert.True(touched.graphics.ActiveSelf);
        Assert.True(touched.Volume.Enabled);
        Assert.False(touched.hitParticles.ActiveSelf);
        Assert.Equal(1, LevelTestBed.ActiveInPool(BaseEnemy.RespawnEffect));
        // 7 steps are 0.14 s, about halfway through the 0.3 s swelling; with the 9 below it is
        // 0.32 s, just past its end.
        _bed.Step(7);
        Assert.True(Tween.IsTweening(body), "the body should still be swelling in");
        Assert.NotEqual(scale, body.LocalScale);
        _bed.Step(9); // 0.3 s after the retry
        Assert.False(Tween.IsTweening(body));
        Assert.Equal(scale, body.LocalScale);

        Assert.True(untouched.graphics!.ActiveSelf);
        Assert.False(Tween.IsTweening(untouched.graphics.Transform));
        Assert.Equal(scale, untouched.graphics.Transform.LocalScale);
    }

    /// <summary>One physics step of a crab: where it is, whether it hops and its animator's "Jump".</summary>
    private readonly record struct CrabStep(float X, float Y, bool Jumping, bool JumpFlag);

    /// <summary>
    /// Steps first and reads afterwards, so entry 0 is the state after one step. Positions are
    /// offsets from the crab's start, which makes X = 0 the crossing and Y the height of the hop.
    /// </summary>
    private List<CrabStep> Walk(Crab crab, int steps)
    {
        var animator = crab.GetComponentInChildren<Animator>()!;
        var log = new List<CrabStep>();
        for (int i = 0; i < steps; i++)
        {
            _bed.Step();
            var p = crab.Transform.Position - crab.StartPosition;
            log.Add(new CrabStep(p.X, p.Y, crab.IsJumping, animator.GetBool(Crab.JumpParameter)));
        }
        return log;
    }

    /// <summary>
    /// A hop starts where Jumping turns true after a step without it; a crab already hopping in the
    /// first entry counts as starting at 0.
    /// </summary>
    private static List<int> HopStarts(List<CrabStep> log)
    {
        var starts = new List<int>();
        for (int i = 0; i < log.Count; i++)
            if (log[i].Jumping && (i == 0 || !log[i - 1].Jumping)) starts.Add(i);
        return starts;
    }

    [Fact]
    public void A_crab_starts_at_the_right_end_walks_left_and_hops_each_time_it_crosses_its_start()
    {
        var crab = _bed.Place<Crab>("Crab", "Crab", new Vector3(0, 0, 0));
        crab.range = 2f;
        crab.moveSpeed = 1f;
        // 8.4 s hold two crossings. A third would come near step 393 plus the length of two hops.
        var log = Walk(crab, 420);

        // One step in, the crab has hardly left the right end: 2 * cos(0.02) = 1.9996.
        Assert.Equal(2f, log[0].X, 2);
        Assert.True(log[10].X < log[0].X, "the first steps go left");
        var hops = HopStarts(log);
        Assert.Equal(2, hops.Count);
        // The walk crosses the start at phase π and 2π: a quarter and then a half of a turn at one radian a second.
        int hopSteps = (int)MathF.Round(2f / crab.jumpSpeed / 0.02f);
        // The walk starts a quarter turn before the crossing: π/2 s is 78.5 steps. The next
        // crossing is π s or 157 steps of walking later, plus the hop, because the walk stands
        // still while the crab is in the air.
        Assert.InRange(hops[0], 77, 80);
        Assert.InRange(hops[1] - hops[0], 157 + hopSteps - 2, 157 + hopSteps + 2);
        // Near its start the crab covers about 2 * 0.02 = 0.04 units a step, so the first step
        // past the crossing is still within 0.05.
        foreach (int h in hops) Assert.InRange(log[h].X, -0.05f, 0.05f);
        Assert.True(log[hops[0] - 1].X > 0f && log[hops[0] + hopSteps + 5].X < 0f, "the first hop is on the way left");
        Assert.True(log[hops[1] + hopSteps + 5].X > 0f, "the second hop is on the way back");
        Assert.True(log[hops[0] + hopSteps / 2].Y > 0.5f * crab.jumpHeight, "it leaves the ground");
    }

    /// <summary>
    /// At 2.5 the hop lasts 0.8 s (40 steps) and the flag drops after 0.68 s (34 steps); at 1 it is
    /// 2 s and 1.7 s. Two speeds show that both times scale with the speed.
    /// </summary>
    [Theory]
    [InlineData(2.5f)]
    [InlineData(1f)]
    public void A_crab_hop_lasts_two_over_its_jump_speed_and_folds_its_legs_at_1_7(float jumpSpeed)
    {
        var crab = _bed.Place<Crab>("Crab", "Crab", new Vector3(0, 0, 0));
        crab.jumpSpeed = jumpSpeed;
        // 90 steps to reach the start, the length of the hop, and 20 more so that the landing is
        // inside the record.
        var log = Walk(crab, 90 + (int)(2f / jumpSpeed / 0.02f) + 20);
        int start = HopStarts(log)[0];
        int end = log.FindIndex(start, s => !s.Jumping);
        // The search begins at the hop's first step, so the flag must already be up there;
        // otherwise the measured time would be zero and fail the range below.
        int flagOff = log.FindIndex(start, s => !s.JumpFlag);

        Assert.InRange((end - start) * 0.02f, 2f / jumpSpeed - 0.03f, 2f / jumpSpeed + 0.03f);
        Assert.InRange((flagOff - start) * 0.02f, 1.7f / jumpSpeed - 0.03f, 1.7f / jumpSpeed + 0.03f);
        Assert.Equal(0f, log[end].Y, 3);
        // X must hold still during the whole hop, which is what lets the crossing test add the hop
        // to the walking time.
        Assert.All(log.GetRange(start, end - start), s => Assert.InRange(s.X, -0.05f, 0.05f));
    }

    /// <summary>Something tagged as the ape, with a body so that it meets volumes.</summary>
    private GameObject ApeStandIn(Vector3 position)
    {
        var go = new GameObject("Ape Stand-in") { Tag = BaseEnemy.PlayerTag };
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity, it stays exactly where a test puts it.
        body.IsKinematic = true;
        body.UseGravity = false;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        _bed.Scene.Add(go);
        return go;
    }

    [Fact]
    public void A_waiting_porcupine_sets_off_when_the_ape_comes_near_and_waits_again_after_a_retry()
    {
        var path = _bed.Scene.CreateObject("Ridge").AddComponent<SplinePath>();
        path.Type = SplinePath.CurveType.Linear;
        path.SetPoints(new SplinePoint[] { new(new Vector3(0, 0, 0)), new(new Vector3(6, 0, 0)) });
        var porcupine = _bed.Place<Porcupine>("Porcupine", "Porcupine", Vector3.Zero);
        var follower = porcupine.follower!;
        follower.Path = path;
        var ape = ApeStandIn(new Vector3(-20, 0, 0));

        // A full second with the ape 20 units away shows that the porcupine does not set off by
        // itself.
        _bed.Step(50);
        Assert.Equal(Vector3.Zero, porcupine.Transform.Position);

        ape.Transform.Position = new Vector3(-3, 0, 0);
        _bed.Step(50);
        Assert.True(follower.AutoFollow);
        // A second after the ape came near, it has covered about 2 units of the 6-unit ridge, so
        // it is still on its way out.
        Assert.InRange(porcupine.Transform.Position.X, 1.5f, 2.1f);

        // Reaching the end it turns round at once; the body follows over 0.4 s.
        var visuals = porcupine.Visuals!;
        var facing = visuals.LocalRotation;
        Assert.True(_bed.Host.StepUntil(() => follower.Direction == SplineDirection.Backward, 200));
        Assert.True(porcupine.IsTurning);
        // 21 steps are 0.42 s, one step more than the turn of the body takes.
        _bed.Step(21);
        Assert.False(porcupine.IsTurning);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(facing, visuals.LocalRotation)) > 0.9999f, "the body ends as it was before the follower turned it round");

        // The ape has to be out of reach before the retry, or the porcupine would set off again
        // and the last check could not tell a reset from a new start.
        ape.Transform.Position = new Vector3(-20, 0, 0);
        _bed.Step();
        porcupine.OnRetry();
        Assert.False(follower.AutoFollow);
        Assert.Equal(SplineDirection.Forward, follower.Direction);
        _bed.Step(50);
        Assert.Equal(0f, porcupine.Transform.Position.X, 4);
    }

    /// <summary>
    /// In the first case a target at least 1 away can be found, so none may be nearer. In the
    /// second the area is 0.4 across at most, so all 500 draws must settle for a nearer point, and
    /// the test ending at all shows that they give up.
    /// </summary>
    [Theory]
    [InlineData(3f, 1.5f, 0.5f, 1f)]
    [InlineData(0.2f, 0.2f, 0.2f, 5f)] // no point of the area is 5 from another: the draws are bounded
    public void A_fish_draws_its_targets_inside_the_ellipsoid_of_its_area(float x, float y, float z, float minimal)
    {
        var fish = _bed.Place<Fish>("Fish", "Fish", new Vector3(2, 3, 0));
        fish.areaSize = new Vector3(x, y, z);
        fish.minimalDistanceNextTarget = minimal;
        bool roomy = minimal < MathF.Min(x, y);
        int near = 0;
        for (int i = 0; i < 500; i++)
        {
            var previous = fish.TargetPosition;
            fish.SetTargetPos();
            // Dividing by the area's half-axes turns the ellipsoid into a unit ball, so a length
            // of at most 1 means inside; the extra 0.0001 allows for rounding.
            var r = (fish.TargetPosition - fish.StartPosition) / fish.areaSize;
            Assert.True(r.Length() <= 1.0001f, $"target {fish.TargetPosition} outside the area");
            if (Vector3.Distance(previous, fish.TargetPosition) < minimal) near++;
        }
        if (roomy) Assert.Equal(0, near);
        else Assert.Equal(500, near);
    }

    [Fact]
    public void A_fish_swims_about_its_start()
    {
        var fish = _bed.Place<Fish>("Fish", "Fish", new Vector3(2, 3, 0));
        var body = fish.Visuals!;
        float farthest = 0f, outside = 0f;
        for (int i = 0; i < 1000; i++)
        {
            _bed.Step();
            var offset = Vector3.Abs(body.Position - fish.StartPosition);
            farthest = MathF.Max(farthest, offset.X);
            // Clamped at zero axis by axis, this is how far the fish is beyond the area's bounding
            // box, a looser measure than the ellipsoid used for its targets.
            var beyond = Vector3.Max(offset - fish.areaSize, Vector3.Zero);
            outside = MathF.Max(outside, MathF.Max(beyond.X, MathF.Max(beyond.Y, beyond.Z)));
        }
        Assert.True(farthest > 0.5f * fish.areaSize.X, "it should swim about");
        // It turns towards each target at a finite rate, so it may swing a little wide.
        Assert.True(outside < 1.5f, $"it strayed {outside} units out of its area");
    }

    [Fact]
    public void A_jellyfish_pulses_and_bubbles_only_while_it_rises()
    {
        var jelly = _bed.Place<Jellyfish>("Jellyfish", "Jellyfish", new Vector3(0, 0, 0));
        var animator = jelly.GetComponentInChildren<Animator>()!;
        int rising = 0, sinking = 0;
        float y = jelly.Transform.Position.Y;
        for (int i = 0; i < 400; i++)
        {
            _bed.Step();
            float now = jelly.Transform.Position.Y;
            // The direction is taken from the heights before and after the step, and a step
            // without movement counts as sinking, so neither pulse nor bubbles may run then.
            if (now > y) rising++;
            else sinking++;
            Assert.Equal(now > y, animator.GetBool(Jellyfish.MovingParameter));
            Assert.Equal(now > y, jelly.pBubbles!.IsPlaying);
            y = now;
        }
        // At least a second of each direction, or the checks in the loop could pass having seen
        // only one of them.
        Assert.True(rising > 50 && sinking > 50);
    }

    [Fact]
    public void Mines_pulse_red_each_on_its_own_material()
    {
        var a = _bed.Place<Mine>("Mine", "A", new Vector3(0, 0, 0));
        var b = _bed.Place<Mine>("Mine", "B", new Vector3(4, 0, 0));
        var ra = a.graphics!.GetComponent<Renderer>()!;
        var rb = b.graphics!.GetComponent<Renderer>()!;
        // Were the material shared, one mine's pulse would colour the other as well.
        Assert.NotSame(ra.SharedMaterial, rb.SharedMaterial);
        // Both start outside the expected glow, so the first reading replaces them.
        float low = 9f, high = -1f;
        for (int i = 0; i < 40; i++)
        {
            _bed.Step();
            var glow = ra.SharedMaterial!.EmissionColor;
            Assert.Equal(0f, glow.G);
            low = MathF.Min(low, glow.R);
            high = MathF.Max(high, glow.R);
        }
        // Within 0.8 s the red must come close to 0 and rise above 1.8, so a constant or weak glow
        // fails.
        Assert.True(low < 0.2f && high > 1.8f, $"glow from {low} to {high}");
    }
}
