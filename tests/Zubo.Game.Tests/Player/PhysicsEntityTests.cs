/*
 * Checks how a physics entity moves step by step through straight shots, fading gravity, surf
 * curves, homing and water. Each test makes its own ApeFixture, in which one frame is one physics
 * step. Tests of the ape let the host's steps move it, while tests of a bare entity step the host
 * first and then call PhysicsUpdate themselves. Speeds are in units per step but tuning times are
 * in seconds, so expected values convert between the two.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Game.Ape;

namespace Zubo.Game.Tests.Ape;

public class PhysicsEntityTests
{
    /// <summary>
    /// Seconds per physics step. It has to match the host's frame length, or the expected gravity
    /// fade drifts away from the simulated one.
    /// </summary>
    private const float Step = 0.02f;

    [Fact]
    public void The_straight_shot_flies_its_full_distance_in_a_straight_line_then_gravity_fades_in()
    {
        using var f = new ApeFixture();
        var barrel = f.Barrel("Barrel", new Vector3(0, 50, 0), zDegrees: -90f); // fires along +x
        f.ShootFrom(barrel);

        // Default tuning: 5 units at 0.45 a step is 11.1 steps, so 11 whole steps of straight flight.
        var config = f.Ape.config;
        // Seconds the straight shot lasts: 0.02 * 5 / 0.45 is about 0.222.
        float shotEnd = Step * config.shootDistance / config.shootSpeed;
        int straight = 0;
        var start = f.Ape.Transform.Position;
        var endOfShot = start;
        // Leaves the loop only after the first step of free flight has run, so that step is not in
        // the count and endOfShot keeps the last position of the straight part.
        while (true)
        {
            f.Step();
            if (f.Ape.CurrentPhysicsType != PhysicsType.Shoot) break;
            straight++;
            endOfShot = f.Ape.Transform.Position;
            Assert.Equal(start.Y, endOfShot.Y);
        }
        Assert.Equal(11, straight);
        // Eleven steps of 0.45 make 4.95 units, just short of the 5 units of shot distance, since
        // a twelfth step would overshoot.
        Assert.Equal(11 * config.shootSpeed, endOfShot.X - start.X, 4);

        // The first free-flight step already applies a share of gravity, growing linearly over the fade-in.
        float t = Step * (straight + 1);
        var v = new Vector3(config.shootSpeed, 0, 0);
        // Gravity is added before drag, so drag also shrinks the gravity of the same step. Here t
        // is 12 steps or 0.24 s, about 0.018 s past the end of the shot, so only that fraction of
        // the fade-in time counts.
        v = (v + config.gravity * Math.Clamp((t - shotEnd) / config.physicsFadeInTime, 0f, 1f)) * config.drag;
        Assert.Equal(v.Y, f.Ape.Velocity.Y, 5);
        for (int i = 0; i < 15; i++)
        {
            f.Step();
            t += Step;
            float fade = Math.Clamp((t - shotEnd) / config.physicsFadeInTime, 0f, 1f);
            // The same recurrence as for the first step, carried on from the previous v; changing
            // the order of gravity and drag would make the values part.
            v = (v + config.gravity * fade) * config.drag;
            Assert.Equal(PhysicsType.Normal, f.Ape.CurrentPhysicsType);
            Assert.Equal(v.Y, f.Ape.Velocity.Y, 5);
        }
    }

    /// <summary>
    /// With a fade-in time of 0 the share of gravity stays at 0 instead of jumping to full. Forty
    /// steps go far beyond the 11 of the straight shot, so the ape is in free flight, where only
    /// drag changes its speed.
    /// </summary>
    [Fact]
    public void Without_a_fade_in_time_a_body_never_feels_gravity()
    {
        using var f = new ApeFixture();
        f.Ape.configDefault!.physicsFadeInTime = 0f;
        var barrel = f.Barrel("Barrel", new Vector3(0, 50, 0), zDegrees: -90f);
        f.ShootFrom(barrel);
        f.Step(40);
        Assert.Equal(PhysicsType.Normal, f.Ape.CurrentPhysicsType);
        Assert.Equal(0f, f.Ape.Velocity.Y);
        Assert.True(f.Ape.Velocity.X < f.Ape.config.shootSpeed, "drag still acts");
    }

    /// <summary>
    /// The limit of 0.35 is inclusive, and 0.3501 is already too high. There is no matching limit
    /// just below the curve: a body 0.6 beneath it still counts as touching.
    /// </summary>
    [Theory]
    [InlineData(0.35f, true)]
    [InlineData(0.3501f, false)]
    [InlineData(0.0f, true)]
    [InlineData(-0.6f, true)]
    [InlineData(2f, false)]
    public void A_body_touches_a_surf_curve_up_to_0_35_above_it(float height, bool colliding)
    {
        using var f = new ApeFixture();
        f.SurfCurve("Slope", new Vector3(-10, 0, 0), new Vector3(10, 0, 0));
        var body = f.Entity(new Vector3(0.5f, height, 0));
        f.Step();

        body.PhysicsUpdate();

        // Connected in all five cases, even 2 units up: the search reaches further than the touch,
        // so being connected alone doesn't mean colliding.
        Assert.True(body.ConnectedToSurfSpline);
        Assert.Equal(colliding, body.CollidingWithSpline);
        Assert.Equal(colliding, body.CollidingWithSplinePredicted);
    }

    [Fact]
    public void A_surf_search_that_finds_nothing_is_neither_connected_nor_colliding()
    {
        using var f = new ApeFixture();
        f.SurfCurve("Slope", new Vector3(-10, 0, 0), new Vector3(10, 0, 0));
        // Thirty units up is beyond the reach of the search, unlike the 2 units that still
        // connect.
        var body = f.Entity(new Vector3(0, 30, 0));
        f.Step();

        body.PhysicsUpdate();

        Assert.False(body.ConnectedToSurfSpline);
        Assert.False(body.CollidingWithSpline);
    }

    /// <summary>Two curves 0.5 below and above the body: the one whose collider joined the world first wins.</summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void Of_two_surf_segments_at_the_same_height_the_first_found_is_chosen(bool lowerFirst, float chosenHeight)
    {
        using var f = new ApeFixture();
        // Just one of the two "Lower" calls runs, before or after "Upper", so the cases differ
        // only in the order the colliders join the world. The body is 0.5 from both curves, which
        // leaves that order to decide.
        if (lowerFirst) f.SurfCurve("Lower", new Vector3(-10, 0, 0), new Vector3(10, 0, 0));
        f.SurfCurve("Upper", new Vector3(-10, 1, 0), new Vector3(10, 1, 0));
        if (!lowerFirst) f.SurfCurve("Lower", new Vector3(-10, 0, 0), new Vector3(10, 0, 0));
        var body = f.Entity(new Vector3(0, 0.5f, 0));
        f.Step();

        body.PhysicsUpdate();

        Assert.Equal(chosenHeight, body.SurfSample.Position.Y, 4);
    }

    [Fact]
    public void A_surfing_body_moving_backwards_is_turned_to_slide_forwards_in_the_same_step()
    {
        using var f = new ApeFixture();
        f.SurfCurve("Slope", new Vector3(-10, 0, 0), new Vector3(10, 0, 0));
        var body = f.Entity(new Vector3(0, 0.2f, 0));
        f.Step(25); // past the straight shot and the jump gate of a fresh body
        // This first update puts the body on the curve; the backward velocity is set after it, so
        // the next update alone has to turn it round.
        body.PhysicsUpdate();
        body.SetVelocity(new Vector3(-0.5f, 0, 0));

        body.PhysicsUpdate();

        Assert.Equal(PhysicsType.Surf, body.CurrentPhysicsType);
        // The curve runs from x = -10 to x = 10, so forwards is +x: a velocity of -0.5 becomes
        // 0.5, with the speed kept.
        Assert.Equal(0.5f, body.Velocity.X, 4);
    }

    [Fact]
    public void Right_after_a_jump_a_body_on_the_curve_flies_freely_with_gravity_into_the_curve_and_no_speed_cap()
    {
        using var f = new ApeFixture();
        f.SurfCurve("Slope", new Vector3(-10, 0, 0), new Vector3(10, 0, 0));
        var body = f.Entity(new Vector3(0, 0.2f, 0));
        f.Step(25);
        body.PhysicsUpdate();
        body.Jump();
        // Set after the jump, so it replaces whatever velocity the jump gave. Its 3 units a step
        // lie above maxSpeed, and its zero y means that a downward speed afterwards comes from the
        // update.
        body.SetVelocity(new Vector3(3f, 0, 0));

        body.PhysicsUpdate();

        Assert.Equal(PhysicsType.Normal, body.CurrentPhysicsType);
        Assert.True(body.Velocity.Length() > body.config.maxSpeed);
        Assert.True(body.Velocity.Y < 0f);
    }

    /// <summary>
    /// A velocity of zero has no direction, and normalizing it would give NaN, which would fail the
    /// comparison with zero. Thirty steps outlast the 22.2 that a straight shot needs for the 10
    /// units, so the whole turn is covered.
    /// </summary>
    [Fact]
    public void A_homing_target_set_at_rest_gives_no_direction_and_the_body_stays_at_rest()
    {
        using var f = new ApeFixture();
        var body = f.Entity(new Vector3(0, 30, 0));
        var target = f.Scene.CreateObject("Target");
        target.Transform.Position = new Vector3(10, 30, 0);
        f.Step(20);

        body.SetHomingTarget(target.Transform);
        for (int i = 0; i < 30; i++)
        {
            body.PhysicsUpdate();
            f.Step();
        }

        Assert.Equal(PhysicsType.Homing, body.CurrentPhysicsType);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void A_homing_flight_turns_fully_onto_its_target_once_a_straight_shot_would_have_arrived()
    {
        using var f = new ApeFixture();
        var body = f.Entity(new Vector3(0, 30, 0));
        var target = f.Scene.CreateObject("Target");
        target.Transform.Position = new Vector3(0, 40, 0);
        f.Step(20);
        // Starts at 45 degrees to the target, which is straight up, so there is a real turn to
        // complete.
        body.SetVelocity(new Vector3(0.3f, 0.3f, 0));
        body.SetHomingTarget(target.Transform);

        // 10 units at 0.45 a step: the turn takes 22.2 steps.
        for (int i = 0; i < 24; i++)
        {
            body.PhysicsUpdate();
            f.Step();
        }

        // Measured from where the body is now, since it has drifted sideways while turning. The
        // dot product of two unit vectors is 1 only when they point the same way.
        var towards = Vector3.Normalize(target.Transform.Position - body.Transform.Position);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(body.Velocity), towards), 3);
        // The starting speed is the length of (0.3, 0.3, 0), about 0.424.
        Assert.True(body.Velocity.Length() < 0.3f * MathF.Sqrt(2f), "turning never raises the speed");
    }

    [Fact]
    public void Entering_and_leaving_water_in_successive_steps_leaves_0_675_of_the_speed()
    {
        using var f = new ApeFixture();
        f.Ape.ChangeState(PlayerStateId.Idle);
        f.Ape.SetVelocity(new Vector3(0.4f, 0, 0));
        // Centred on the ape and 4 units wide, so the next step finds it inside the water without
        // having to fly there.
        var water = f.Volume("Water", Level.WorldCollider.TriggerType.Water, f.Ape.Transform.Position, new Vector3(4, 4, 4));
        f.Step();
        Assert.True(f.Ape.IsUnderWater);
        Assert.Same(f.Ape.configUnderwater, f.Ape.config);

        // Switching the volume off ends the contact without moving the ape, so leaving falls in
        // the very next step.
        water.GameObject.SetActive(false);
        f.Step();

        Assert.False(f.Ape.IsUnderWater);
        Assert.Same(f.Ape.configDefault, f.Ape.config);
        // The factor covers entering and leaving together: 0.4 becomes 0.27.
        Assert.Equal(0.4f * 0.675f, f.Ape.Velocity.X, 5);
        // Other events are filtered out first. What remains is a single WaterEnter: leaving this
        // soon after entering sends no WaterExit, though the config is already back to the
        // default.
        Assert.Equal(new[] { PlayerEvent.WaterEnter }, f.EventKinds().FindAll(e => e is PlayerEvent.WaterEnter or PlayerEvent.WaterExit));
    }
}
