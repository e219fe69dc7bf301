/*
 * Checks how rigid bodies move: falling and resting, forces, explosions and torques, kinematic
 * moves, resets, interpolation for drawing, and repeatability. Each test builds its own
 * PhysicsFixture, places bodies, and advances time through Step, where one step is 0.02 s. Forces
 * and kinematic moves are requests that take effect in the next step, so a test steps before it
 * reads their result. Gravity is switched off where a test needs to see the effect of a single
 * push.
 */
using System.Numerics;
using Zubo.Engine;

namespace Zubo.Engine.Tests.PhysicsTests;

public class BodyTests
{
    [Fact]
    public void A_dynamic_box_falls_and_settles_on_the_ground()
    {
        using var f = new PhysicsFixture();
        // The ground is solid and its top face lies at y = 0, so a unit crate at rest has its
        // centre at 0.5.
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), trigger: false);
        var crate = f.DynamicBox("Crate", new Vector3(0, 3, 0), Vector3.One);
        // 25 steps are half a second: long enough to fall clearly, too short to land from this
        // height.
        f.Step(25);
        Assert.True(crate.Position.Y < 2.5f, "it falls");
        f.Step(200);
        Assert.Equal(0.5f, crate.Position.Y, 1);
        Assert.True(crate.Velocity.Length() < 0.05f);
        Assert.True(MathUtil.Angle(crate.Rotation, Quaternion.Identity) < 1f);
    }

    [Fact]
    public void Bodies_without_gravity_or_kinematic_ones_stay_where_they_are()
    {
        using var f = new PhysicsFixture();
        var floating = f.DynamicBox("Balloon", new Vector3(0, 5, 0), Vector3.One);
        floating.UseGravity = false;
        var (kinematic, _, _) = f.Mover("Cart", new Vector3(5, 5, 0));
        kinematic.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse); // ignored by kinematic bodies
        f.Step(20);
        Assert.Equal(new Vector3(0, 5, 0), floating.Position);
        Assert.Equal(new Vector3(5, 5, 0), kinematic.Position);
    }

    /// <summary>
    /// Impulse and Force divide by the mass, while Force and Acceleration act over the step time:
    /// 10 / 2 = 5, 10 × 0.02 / 2 = 0.1 and 10 × 0.02 = 0.2. VelocityChange uses neither and adds
    /// the full 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    [InlineData(ForceMode.Force, 2f, 0.1f)]          // 10 N for one 0.02 s step on 2 kg
    [InlineData(ForceMode.Acceleration, 2f, 0.2f)]
    public void Force_modes_change_the_velocity_as_named(ForceMode mode, float mass, float expectedSpeed)
    {
        using var f = new PhysicsFixture();
        var body = f.DynamicBox("Puck", Vector3.Zero, Vector3.One);
        body.UseGravity = false;
        body.Mass = mass;
        f.Step();
        // The body is still at rest after the first step, so the speed read below comes from this
        // one push.
        body.AddForce(new Vector3(10, 0, 0), mode);
        f.Step();
        Assert.Equal(expectedSpeed, body.Velocity.X, 3);
    }

    /// <summary>A blast of 20 with radius 10 at the origin, bodies without gravity along +x.</summary>
    [Theory]
    [InlineData(2.5f, 15f)]
    [InlineData(5f, 10f)]
    [InlineData(7.5f, 5f)]
    [InlineData(10f, 0f)]
    [InlineData(12f, 0f)]
    public void Explosion_impulses_fall_off_linearly_to_nothing_at_the_radius(float distance, float expectedSpeed)
    {
        using var f = new PhysicsFixture();
        var piece = f.DynamicBox("Piece", new Vector3(distance, 0, 0), new Vector3(0.2f));
        piece.UseGravity = false;
        f.Step();
        // The strength is 20 × (1 − distance / 10), measured to the centre of the body: at 2.5
        // that gives 15, while measuring to the near face at 2.4 would give 15.2. Beyond the
        // radius it stays at 0 and doesn't turn into a pull.
        piece.AddExplosionForce(20f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        f.Step();
        Assert.Equal(expectedSpeed, piece.Velocity.Length(), 3);
        // A zero velocity has no direction and would normalise to NaN, so the direction is checked
        // just for the rows that move.
        if (expectedSpeed > 0) Assert.True(Vector3.Dot(Vector3.Normalize(piece.Velocity), Vector3.UnitX) > 0.9999f);
    }

    [Fact]
    public void The_upward_modifier_throws_pieces_upwards()
    {
        using var f = new PhysicsFixture();
        var piece = f.DynamicBox("Piece", new Vector3(3, 0, 0), new Vector3(0.2f));
        piece.UseGravity = false;
        f.Step();
        piece.AddExplosionForce(20f, Vector3.Zero, 10f, upwardsModifier: 3f, ForceMode.Impulse);
        f.Step();
        // Direction as from (0, -3, 0): 45° up; strength from the true distance 3: 20 × 0.7 = 14.
        Assert.Equal(14f, piece.Velocity.Length(), 3);
        // At 45° the speed of 14 splits evenly, about 9.9 along each axis.
        Assert.Equal(piece.Velocity.X, piece.Velocity.Y, 3);
    }

    [Fact]
    public void Torque_impulses_spin_a_body_up_to_its_spin_cap()
    {
        using var f = new PhysicsFixture();
        var piece = f.DynamicBox("Piece", Vector3.Zero, Vector3.One);
        piece.UseGravity = false;
        // Drag would slow the spin during the step and spoil the exact value expected below.
        piece.AngularDrag = 0f;
        f.Step();
        // The spin gained is the torque impulse over the inertia: 0.5 / (1/6) = 3 rad/s.
        piece.AddTorque(new Vector3(0, 0, 0.5f), ForceMode.Impulse); // unit cube of 1 kg: inertia 1/6
        f.Step();
        Assert.Equal(3f, piece.AngularVelocity.Z, 2);
        // Uncapped, this would add 360 × 6 = 2160 rad/s, so the result has to be the cap itself.
        piece.AddTorque(new Vector3(0, 0, 360f), ForceMode.Impulse);
        f.Step();
        Assert.Equal(piece.MaxAngularVelocity, piece.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void Reset_to_a_pose_places_the_body_at_rest_without_interpolation()
    {
        using var f = new PhysicsFixture();
        var crate = f.DynamicBox("Crate", new Vector3(0, 10, 0), Vector3.One);
        f.Step();
        crate.AddForce(new Vector3(5, 5, 0), ForceMode.VelocityChange);
        crate.AddTorque(new Vector3(1, 2, 3), ForceMode.VelocityChange);
        f.Step(10);
        var pose = MathUtil.FromEuler(0, 0, 30);
        crate.ResetPose(new Vector3(1, 2, 3), pose);
        Assert.Equal(Vector3.Zero, crate.Velocity);
        Assert.Equal(Vector3.Zero, crate.AngularVelocity);
        // A factor of 0 asks for the start of the interpolation, so this fails if the reset moves
        // the current pose but leaves the previous one behind.
        crate.GetInterpolatedPose(0f, out var drawnAt, out _);
        Assert.Equal(new Vector3(1, 2, 3), drawnAt);

        // With gravity off, movement in the next steps could come only from velocity or spin that
        // survived the reset.
        crate.UseGravity = false;
        f.Step(5);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), crate.Position) < 1e-4f);
        Assert.True(MathUtil.Angle(pose, crate.Rotation) < 0.01f);
    }

    [Fact]
    public void A_crate_made_kinematic_put_back_and_made_dynamic_again_starts_at_rest()
    {
        using var f = new PhysicsFixture();
        var crate = f.DynamicBox("Crate", new Vector3(0, 10, 0), Vector3.One);
        // Falling for 0.4 s builds up speed that must be gone after the switch to kinematic and
        // back.
        f.Step(20);
        crate.IsKinematic = true;
        crate.Transform.Position = new Vector3(0, 10, 0);
        crate.Transform.Rotation = Quaternion.Identity;
        crate.IsKinematic = false;
        Assert.Equal(Vector3.Zero, crate.Velocity);
        f.Step();
        // One step from rest drops about 0.004 under earthlike gravity; with the speed of the
        // earlier fall kept, it would be about 0.08 and fail the limit.
        Assert.True(crate.Position.Y > 9.99f, "it starts falling again from rest at the start pose");
    }

    [Fact]
    public void A_kinematic_move_exposes_the_start_and_end_poses_for_drawing()
    {
        using var f = new PhysicsFixture();
        var (body, _, _) = f.Mover("Ape", Vector3.Zero);
        f.Step();
        body.MovePosition(new Vector3(1, 0, 0));
        body.MoveRotation(MathUtil.FromEuler(0, 0, 90));
        Assert.Equal(Vector3.Zero, body.Position); // the move happens in the step
        f.Step();
        Assert.Equal(Vector3.Zero, body.PreviousPosition);
        Assert.Equal(new Vector3(1, 0, 0), body.Position);
        // Halfway between the two poses of the step: half of the distance and 45 of the 90
        // degrees.
        body.GetInterpolatedPose(0.5f, out var position, out var rotation);
        Assert.Equal(new Vector3(0.5f, 0, 0), position);
        Assert.Equal(45f, MathUtil.Angle(Quaternion.Identity, rotation), 2);

        body.Transform.Position = new Vector3(7, 0, 0); // placed by hand: drawn there at once
        // Had the previous pose stayed at the origin, the factor of 0.5 would draw the body on the
        // way, at 3.5 or so.
        body.GetInterpolatedPose(0.5f, out position, out _);
        Assert.Equal(new Vector3(7, 0, 0), position);
    }

    [Fact]
    public void A_moving_kinematic_body_pushes_dynamic_ones()
    {
        using var f = new PhysicsFixture();
        var ball = f.DynamicBox("Ball", new Vector3(2, 0, 0), Vector3.One);
        ball.UseGravity = false;
        var (pusher, _, _) = f.Mover("Pusher", Vector3.Zero, radius: 0.5f);
        f.Step();
        for (int i = 1; i <= 30; i++)
        {
            // The target advances 0.1 per step, so the pusher sweeps through the gap instead of
            // jumping past the box.
            pusher.MovePosition(new Vector3(i * 0.1f, 0, 0));
            f.Step();
        }
        // The pusher ends at x = 3 with its surface at 3.5, which puts a box of half width 0.5
        // near 4; the limit of 3.4 leaves room for some overlap.
        Assert.True(ball.Position.X > 3.4f, $"pushed along, at {ball.Position.X}");
    }

    [Fact]
    public void The_same_burst_gives_the_same_result_every_time()
    {
        static Vector3[] Burst()
        {
            using var f = new PhysicsFixture();
            f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), trigger: false);
            var pieces = new List<Rigidbody>();
            // Stacks a wall of four columns and three rows. The integer division i / 4 gives the
            // row, so brick 6 is in column 2, row 1, at (1, 0.75, 0).
            for (int i = 0; i < 12; i++) pieces.Add(f.DynamicBox("Brick" + i, new Vector3(i % 4 * 0.5f, 0.25f + i / 4 * 0.5f, 0), new Vector3(0.5f)));
            f.Step();
            for (int i = 0; i < pieces.Count; i++)
            {
                pieces[i].AddExplosionForce(25f, new Vector3(0.7f, 0.2f, -1f), 8f, 3f, ForceMode.Impulse);
                pieces[i].AddTorque(new Vector3(i, -i, 2 * i), ForceMode.Impulse);
            }
            f.Step(120);
            return pieces.Select(p => p.Position).ToArray();
        }
        // Compares the positions without a tolerance, since two runs from the same start must
        // agree to the last bit. Each run has its own fixture, so nothing carries over from the
        // first.
        Assert.Equal(Burst(), Burst());
    }
}
