/*
 * Follows the ape through its states, from falling, surfing, vines and tubes to deaths, the finish
 * and the boss attack, and checks when each state ends and which one comes next. Tests enter a
 * state by ChangeState, by a connecting call or by flying into something, then count physics
 * steps. A step lasts 0.02 s, so 50 steps are a second, and the limits are usually bracketed by a
 * check just before and one just after. ClearEvents drops what the set-up raised, so that later
 * event checks see only the part under test. Small components implement the vine, boss and tube
 * interfaces.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Splines;
using Zubo.Game.Ape;
using Zubo.Game.Level;

namespace Zubo.Game.Tests.Ape;

public class PlayerStateTests
{
    private sealed class TestVine : Component, IVine
    {
        public float CurrentVineTime { get; set; }
    }

    private sealed class TestBoss : Component, IAttackableBoss
    {
        public Transform? TargetsParent { get; set; }
        public List<int> HitAtStep { get; } = new();
        /// <summary>
        /// Stores the physics step of the hit instead of a count alone, so a test can tell exactly
        /// when the blow fell.
        /// </summary>
        public void Hit() => HitAtStep.Add(Host.Time.PhysicsStepCount);
    }

    private sealed class TestTubeEnd : LevelEntity, ITubeEnd
    {
        public SplineFollower? SplineTracer { get; set; }
        public bool IsConnected { get; set; }
        public int Exits { get; private set; }
        LevelEntity ITubeEnd.Entity => this;

        public void ShootOnExit(Player player)
        {
            // The tube calls this on the end where the ape comes out. Shoot takes this entity as
            // its source, so the end's rotation sets the direction of flight.
            Exits++;
            player.Shoot(this);
        }

        public void AnimationIn() { }
        public void AnimationNext(float delay) { }
    }

    public enum EndlessMove { Fall, Shoot, SurfInTheAir }

    [Theory]
    [InlineData(EndlessMove.Fall)]
    [InlineData(EndlessMove.Shoot)]
    [InlineData(EndlessMove.SurfInTheAir)]
    public void A_move_that_never_ends_kills_the_ape_after_five_seconds_without_a_kill(EndlessMove move)
    {
        using var f = new ApeFixture();
        switch (move)
        {
            case EndlessMove.Fall:
                f.Ape.Reset();
                break;
            case EndlessMove.Shoot:
                f.ShootFrom(f.Barrel("Barrel", new Vector3(0, 500, 0), zDegrees: -90f));
                break;
            case EndlessMove.SurfInTheAir:
                f.Ape.Reset();
                // No curve lies under the ape, so this surf has no end to slide off and only the
                // time limit can stop it.
                f.Ape.ChangeState(PlayerStateId.Surf);
                break;
        }
        f.ClearEvents();

        // 245 steps are 4.9 s and 255 are 5.1 s, so the two checks enclose the limit of five
        // seconds.
        f.Step(245);
        Assert.False(f.Ape.IsDead);
        f.Step(10);

        Assert.True(f.Ape.IsDead);
        // This death does not go through Kill: no Kill event is raised and no hit reason is
        // stored. Code that listens for Kill alone does not hear of it.
        Assert.DoesNotContain(PlayerEvent.Kill, f.EventKinds());
        Assert.Equal(HitReason.None, f.Ape.LastHitReason);
        Assert.Equal(PlayerStateId.DeadAnim, f.Ape.CurrentState);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1.75f)]
    public void A_kill_box_death_falls_on_then_reports_the_collision_and_ends_the_life(bool stillInView, float seconds)
    {
        using var f = new ApeFixture();
        f.Camera.InView = stillInView;
        f.Ape.Reset();
        f.Volume("Kill Box", WorldCollider.TriggerType.Kill, f.Ape.Transform.Position, new Vector3(3, 3, 3));
        Assert.True(f.Host.StepUntil(() => f.Ape.IsDead, 5));
        // The ape waits in Dead and keeps falling; other deaths, such as steam, have already moved
        // on to DeadAnim by the time Kill returns.
        Assert.Equal(PlayerStateId.Dead, f.Ape.CurrentState);
        f.ClearEvents();
        float y = f.Ape.Transform.Position.Y;

        // 0.5 s gives 25 steps, and 1.75 s gives 87.5, cut to 87. The state must still hold two
        // steps before that and be over one step after it, at 26 or 88.
        int steps = (int)(seconds * 50f);
        f.Step(steps - 2);
        Assert.Equal(PlayerStateId.Dead, f.Ape.CurrentState);
        Assert.True(f.Ape.Transform.Position.Y < y, "the ape keeps falling");
        Assert.DoesNotContain(PlayerEvent.Collide, f.EventKinds());
        f.Step(3);

        Assert.Equal(PlayerStateId.GameOver, f.Ape.CurrentState);
        // Collide is the only event left because the kill itself came before ClearEvents. Here it
        // marks the end of the fall, not the contact.
        Assert.Equal(new[] { PlayerEvent.Collide }, f.EventKinds());
    }

    [Fact]
    public void After_a_lost_life_the_camera_pans_to_the_checkpoint_and_the_level_restarts_from_it()
    {
        using var f = new ApeFixture();
        var checkpoint = f.Barrel("Checkpoint", new Vector3(0, 50, 0), zDegrees: -90f);
        f.ShootFrom(checkpoint);
        f.Ape.Kill(HitReason.Enemy);
        Assert.True(f.Host.StepUntil(() => f.Ape.CurrentState == PlayerStateId.GameOver, 200));
        Assert.Equal(new[] { 1f }, f.Camera.Shakes);

        // 0.6 s into GameOver the camera already aims at the checkpoint, while the level has not
        // been reset yet.
        f.Step(30);
        Assert.Same(checkpoint.Transform, f.Camera.Target);
        Assert.False(f.Camera.ShouldCameraLookAhead);

        Assert.True(f.Host.StepUntil(() => f.Level.Resets.Count > 0, 60));
        // StepUntil stops in the step of the first reset, so the checks below show that the ape is
        // back in its barrel and the camera back on the ape by the end of that same step.
        Assert.Equal(new[] { true }, f.Level.Resets);
        Assert.Same(checkpoint, f.Ape.CurrentBarrel);
        Assert.Same(f.Ape.Transform, f.Camera.Target);
    }

    [Fact]
    public void On_a_vine_the_ape_rides_to_98_percent_reporting_the_end_from_95_percent_until_it_jumps_off()
    {
        using var f = new ApeFixture();
        var vine = f.Scene.CreateObject("Vine");
        vine.AddComponent<TestVine>().CurrentVineTime = 0.5f;
        var rope = new GameObject("Rope");
        var path = rope.AddComponent<SplinePath>();
        path.PointSpace = SplinePath.Space.World;
        path.SetPoints(new[] { new SplinePoint(new Vector3(0, 30, 0)), new SplinePoint(new Vector3(3, 24, 0)) });
        var tracer = rope.AddComponent<SplineFollower>();
        tracer.Path = path;
        // The tracer must not run by itself: the ape's vine state sets the pace of the ride.
        tracer.AutoFollow = false;
        rope.Transform.SetParent(vine.Transform);
        f.Ape.Reset();
        f.Ape.Transform.Position = new Vector3(0, 30, 0);

        f.Ape.ConnectToVine(tracer);
        Assert.True(f.Ape.IsVineSwinging);
        f.ClearEvents();
        f.Step(100);

        // Projects the ape's position back onto the path to learn how far along it is, as the
        // ride's own progress is not read here.
        double u = path.Project(f.Ape.Transform.Position).Percent;
        Assert.Equal(0.98, u, 3);
        var kinds = f.EventKinds();
        int ends = kinds.FindAll(k => k == PlayerEvent.VineSwingEnd).Count;
        // The 95 percent mark falls about 70 to 74 steps into the ride, so 26 to 30 of the 100
        // steps raise the event.
        Assert.InRange(ends, 100 - 74, 100 - 70); // from 95 % on, in every step
        Assert.Equal(PlayerEvent.VineSwingEnd, kinds[^1]);

        f.Press();
        f.Step();
        Assert.True(f.Ape.IsJumping);
        // The ride advances by one more step before the jump: from u = 0.98, t is about 0.983,
        // which gives a velocity of about 0.39 in X and 0.49 in Y.
        float t = (float)u + 0.02f / 7f;
        Assert.Equal(0.5f * t * 0.8f, f.Ape.Velocity.X, 2);
        Assert.Equal(0.5f * t, f.Ape.Velocity.Y, 2);

        f.Ape.ConnectToVine(tracer);
        Assert.True(f.Ape.IsJumping, "the vine just left is not grabbed again");
    }

    /// <summary>
    /// Being in the Surf state is not enough for a jump; the ape must also have a curve under it,
    /// as in the tap test further down.
    /// </summary>
    [Fact]
    public void A_tap_while_surfing_in_the_air_does_not_jump()
    {
        using var f = new ApeFixture();
        f.Ape.Reset();
        f.Ape.ChangeState(PlayerStateId.Surf);
        f.Press();
        f.Step();
        Assert.True(f.Ape.IsSurfing);
    }

    [Fact]
    public void The_ape_lands_on_a_surf_curve_slides_down_it_and_flies_off_its_end()
    {
        using var f = new ApeFixture();
        f.SurfCurve("Slope", new Vector3(-6, 16, 0), new Vector3(0, 12, 0), new Vector3(6, 10, 0));
        f.Ape.Reset();
        f.Ape.Transform.Position = new Vector3(-5, 18, 0);

        Assert.True(f.Host.StepUntil(() => f.Ape.IsSurfing, 100));
        Assert.Same(f.Ape.configSurf, f.Ape.config);
        // The Surf state can start before the Surf physics does, so the two are awaited one after
        // the other. Only the physics moves the ape along the curve.
        Assert.True(f.Host.StepUntil(() => f.Ape.CurrentPhysicsType == PhysicsType.Surf, 40));
        Assert.True(f.Ape.Velocity.X > 0f && f.Ape.Velocity.Y < 0f, "sliding down the slope");
        Assert.True(f.Host.StepUntil(() => f.Ape.IsJumping, 200));

        var kinds = f.EventKinds();
        Assert.True(kinds.IndexOf(PlayerEvent.SurfLand) < kinds.IndexOf(PlayerEvent.SurfEnd));
        // LastIndexOf picks the latest jump, the one that leaves the curve.
        Assert.True(kinds.IndexOf(PlayerEvent.SurfEnd) < kinds.LastIndexOf(PlayerEvent.Jump));
        Assert.True(f.Ape.Transform.Position.X > 5f);
    }

    [Fact]
    public void A_tap_on_a_surf_curve_jumps_off_it()
    {
        using var f = new ApeFixture();
        f.SurfCurve("Slope", new Vector3(-20, 20, 0), new Vector3(20, 0, 0));
        f.Ape.Reset();
        // The straight curve is at y = 17.5 for x = -15, so the ape starts half a unit above it.
        f.Ape.Transform.Position = new Vector3(-15, 18, 0);
        Assert.True(f.Host.StepUntil(() => f.Ape.CurrentPhysicsType == PhysicsType.Surf, 150));

        f.Press();
        f.Step();

        Assert.True(f.Ape.IsJumping);
        Assert.Equal(1, f.Ape.JumpCount);
        // Sliding runs along the curve and has almost no part along its up axis, so a value above
        // 0.5 can only come from the jump.
        Assert.True(Vector3.Dot(f.Ape.Velocity, f.Ape.SurfSample.Up) > 0.5f, "thrown off along the curve's up axis");
    }

    [Fact]
    public void A_tube_carries_the_ape_to_its_far_end_and_fires_it_out()
    {
        using var f = new ApeFixture();
        var tube = new GameObject("Tube");
        var path = tube.AddComponent<SplinePath>();
        path.PointSpace = SplinePath.Space.World;
        path.Type = SplinePath.CurveType.Linear;
        path.SetPoints(new[] { new SplinePoint(new Vector3(0, 30, 0)), new SplinePoint(new Vector3(10, 30, 0)) });
        var tracer = tube.AddComponent<SplineFollower>();
        tracer.Path = path;
        tracer.AutoFollow = false;
        var mouth = new GameObject("Mouth");
        mouth.Transform.SetParent(tube.Transform);
        mouth.Transform.Position = new Vector3(0, 30, 0);
        var exitEnd = new GameObject("Exit");
        exitEnd.Transform.SetParent(tube.Transform);
        exitEnd.Transform.Position = new Vector3(10, 30, 0);
        exitEnd.Transform.Rotation = MathUtil.FromEuler(0, 0, -90f);
        // Both ends share one tracer. ConnectToTube is told the end of entry, and the ape leaves
        // by the other.
        mouth.AddComponent<TestTubeEnd>().SplineTracer = tracer;
        var far = exitEnd.AddComponent<TestTubeEnd>();
        far.SplineTracer = tracer;
        f.Scene.Add(tube);
        f.Ape.Reset();
        f.Ape.Transform.Position = new Vector3(0.5f, 30, 0);

        f.Ape.ConnectToTube(tracer, mouth.GetComponent<TestTubeEnd>()!);
        Assert.Equal(PlayerStateId.Tube, f.Ape.CurrentState);
        Assert.True(f.Host.StepUntil(() => far.Exits > 0, 60), "10 units at 20 a second");

        Assert.Equal(PlayerStateId.Shoot, f.Ape.CurrentState);
        Assert.Null(f.Ape.TubeSpline);
        // With its path gone the follower can no longer hold the ape on the tube, which leaves the
        // flight to the shot.
        Assert.Null(f.Ape._splineFollower!.Path);
        Assert.Equal(f.Ape.config.shootSpeed, f.Ape.Velocity.X, 5);
        Assert.Equal(0f, f.Ape.Velocity.Y, 5);
        Assert.Contains(PlayerEvent.Tube, f.EventKinds());
    }

    [Fact]
    public void Firing_from_the_finish_barrel_flies_on_for_a_second_and_then_finishes_the_level_once()
    {
        using var f = new ApeFixture();
        var finish = f.Barrel("Finish", new Vector3(0, 50, 0));
        finish.Kind = BarrelKind.Finish;
        f.Ape.ResetToBarrel(finish);
        Assert.True(f.Ape.IsInsideFinishBarrel);
        f.Press();
        f.Step();
        Assert.Equal(PlayerStateId.Finish, f.Ape.CurrentState);
        Assert.True(f.Ape.IsInvulnerable);
        Assert.Equal(new[] { 2f }, f.Camera.Shakes);

        // 46 steps since the tap are 0.92 s, still short of the second. After 60 more the count is
        // 1, so staying in Finish does not finish the level again.
        f.Step(45);
        Assert.Equal(0, f.Level.Finished);
        f.Step(60);
        Assert.Equal(1, f.Level.Finished);
        // The ape stays invulnerable after the finish, so a late hit cannot turn a won level into
        // a death.
        f.Ape.Kill(HitReason.Enemy);
        Assert.False(f.Ape.IsDead);
    }

    [Fact]
    public void A_death_on_a_mount_plays_the_boar_death_path_and_finishes_the_run()
    {
        using var f = new ApeFixture();
        var boar = new GameObject("Boar");
        boar.Transform.Position = new Vector3(0, 30, 0);
        // Kinematic, so the boar does not fall and the seat stays at exactly 30 + 1 = 31.
        boar.AddComponent<Rigidbody>().IsKinematic = true;
        var mount = boar.AddComponent<Mount>();
        var seat = new GameObject("Seat");
        seat.Transform.SetParent(boar.Transform, worldPositionStays: false);
        seat.Transform.LocalPosition = new Vector3(0, 1, 0);
        mount.PlayerAttachmentParent = seat.Transform;
        f.Scene.Add(boar);
        f.Ape.Reset();
        // The mount must be handed to the state before ChangeState enters it, as the change itself
        // carries no mount.
        f.Ape.GetState<PlayerStateMount>(PlayerStateId.Mount).CurrentMount = mount;
        f.Ape.ChangeState(PlayerStateId.Mount);
        f.Step(2);
        Assert.Equal(new Vector3(0, 31, 0), f.Ape.Transform.Position);

        f.Ape.Kill(HitReason.Enemy);
        Assert.Equal(PlayerStateId.DeadBoar, f.Ape.CurrentState);
        // The death path still plays after 76 steps, 1.52 s, and is over by 79. It leads to Finish
        // and not to GameOver, so the run ends without a respawn.
        f.Step(76);
        Assert.Equal(PlayerStateId.DeadBoar, f.Ape.CurrentState);
        f.Step(3);
        Assert.Equal(PlayerStateId.Finish, f.Ape.CurrentState);
        f.Step(52);
        Assert.Equal(1, f.Level.Finished);
    }

    [Fact]
    public void The_boss_attack_dashes_hits_in_the_step_the_dash_ends_bounces_and_homes_back()
    {
        using var f = new ApeFixture();
        var boss = f.Scene.CreateObject("Boss").AddComponent<TestBoss>();
        var markers = new GameObject("Targets");
        // The attack reads its points from the children of TargetsParent, which are told apart by
        // these names. The dash ends at the first, (10, 50, 0).
        foreach (var (name, at) in new[] { ("ZuboAttackTarget", new Vector3(10, 50, 0)), ("ZuboAttackApex", new Vector3(8, 56, 0)), ("ZuboAttackFinish", new Vector3(2, 52, 0)) })
        {
            var marker = new GameObject(name);
            marker.Transform.SetParent(markers.Transform);
            marker.Transform.Position = at;
        }
        f.Scene.Add(markers);
        boss.TargetsParent = markers.Transform;
        var from = f.Barrel("From", new Vector3(0, 50, 0), zDegrees: -90f);
        // The homing target has to be another barrel than the one the ape was shot from, since it
        // does not home back onto its last barrel.
        var back = f.Barrel("Back", new Vector3(0, 60, 0));
        f.ShootFrom(from);

        int startStep = f.Host.Time.PhysicsStepCount;
        f.Ape.AttackBoss(boss, back.Transform, shoot: true);
        Assert.True(f.Ape.IsInvulnerable);
        Assert.True(f.Host.StepUntil(() => boss.HitAtStep.Count > 0, 40));

        Assert.Equal(startStep + 18, boss.HitAtStep[0]); // 18 × 0.02 s is the first τ ≥ 0.35
        Assert.True(Vector3.Distance(new Vector3(10, 50, 0), f.Ape.Transform.Position) < 1e-4f);
        Assert.Contains(PlayerEvent.HitBoss, f.EventKinds());
        // Counted from the step of the hit: after 49 steps the bounce still protects the ape, the
        // 50th ends it, and homing starts in the step after.
        f.Step(49);
        Assert.True(f.Ape.IsInvulnerable);
        f.Step();
        Assert.False(f.Ape.IsInvulnerable, "the bounce lasts 50 steps");
        Assert.Equal(1f, f.Ape.Velocity.Length(), 4);
        f.Step();
        Assert.Equal(PhysicsType.Homing, f.Ape.CurrentPhysicsType);
    }
}
