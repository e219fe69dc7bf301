/*
 * Drives the ape through simulated physics steps and checks what its controller decides: which
 * barrels it enters or homes to, where it respawns and what kills it. A test builds its own
 * ApeFixture, places barrels, volumes or a jumper, then sets the ape going with calls such as
 * ShootFrom, Reset or ResetToBarrel. Contacts need the simulation to advance, so Step or StepUntil
 * must run before a collision can be asserted, whereas Kill and the respawn calls take effect at
 * once. EventKinds lists events oldest first, which lets a test check their order as well as their
 * presence.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Game.Ape;
using Zubo.Game.Level;

namespace Zubo.Game.Tests.Ape;

public class PlayerControllerTests
{
    /// <summary>A banana lying in the level.</summary>
    private sealed class TestPickup : Component, IPickup
    {
        public bool IsTypeCoin => false;
        public int CoinId => 0;
        public int Amount { get; set; } = 1;
        /// <summary>
        /// Counts calls instead of setting a flag, so a pickup taken twice would show as 2.
        /// </summary>
        public int Collected { get; private set; }
        public void Collect() => Collected++;
    }

    [Fact]
    public void A_shot_flies_from_barrel_to_barrel_and_enters_the_next_one()
    {
        using var f = new ApeFixture();
        // A turn of -90 degrees about Z carries the up axis (0, 1, 0) to (1, 0, 0), so the shot
        // leaves along +X and meets the second barrel 4 units away at the same height.
        var first = f.Barrel("First", new Vector3(0, 50, 0), zDegrees: -90f);
        var second = f.Barrel("Second", new Vector3(4, 50, 0));
        f.ShootFrom(first);

        Assert.True(f.Host.StepUntil(() => f.Ape.IsInsideBarrel, 30));

        Assert.Same(second, f.Ape.CurrentBarrel);
        Assert.Same(second, f.Ape.LastBarrel);
        Assert.Equal(1, second.Entered);
        // Entering snaps the ape to the barrel's own position and stops it, so exact equality
        // holds; a contact alone would leave it short of the centre.
        Assert.Equal(second.Transform.Position, f.Ape.Transform.Position);
        Assert.Equal(Vector3.Zero, f.Ape.Velocity);
        Assert.Contains(PlayerEvent.BarrelEnter, f.EventKinds());
    }

    [Fact]
    public void The_ape_never_homes_before_any_barrel_nor_back_onto_the_barrel_it_came_from()
    {
        using var f = new ApeFixture();
        var first = f.Barrel("First", new Vector3(0, 50, 0), zDegrees: -90f);
        var elsewhere = f.Scene.CreateObject("Elsewhere");
        elsewhere.Transform.Position = new Vector3(10, 60, 0);
        f.Ape.Reset();
        f.Ape.SetHomingTarget(elsewhere.Transform);
        f.Step();
        Assert.NotEqual(PhysicsType.Homing, f.Ape.CurrentPhysicsType);

        f.ShootFrom(first);
        f.Ape.SetHomingTarget(first.Transform);
        f.Step();
        Assert.Equal(PhysicsType.Shoot, f.Ape.CurrentPhysicsType);

        // The target that was ignored before the shot now works, which shows that the first
        // refusal came from having no last barrel and not from the target.
        f.Ape.SetHomingTarget(elsewhere.Transform);
        f.Step();
        Assert.Equal(PhysicsType.Homing, f.Ape.CurrentPhysicsType);
    }

    [Fact]
    public void Checkpoints_take_each_safe_barrel_once_and_a_respawn_pops_the_latest()
    {
        using var f = new ApeFixture();
        var start = f.Barrel("Start", new Vector3(0, 50, 0), zDegrees: -90f);
        var unsafeBarrel = f.Barrel("Unsafe", new Vector3(0, 70, 0), safe: false);
        var middle = f.Barrel("Middle", new Vector3(4, 50, 0), zDegrees: -90f);

        f.ShootFrom(start);
        Assert.True(f.Host.StepUntil(() => f.Ape.IsInsideBarrel, 30));
        // The latest checkpoint comes first, so index 0 is the one that the next respawn takes.
        Assert.Equal(new IBarrel[] { middle, start }, f.Ape.Checkpoints);

        // Entering the same barrel again (a respawn into it, then a shot from it) adds nothing.
        f.ShootFrom(middle);
        Assert.Equal(new IBarrel[] { middle, start }, f.Ape.Checkpoints);

        // The ape enters this barrel and is shot out of it, yet the list stays as it was, because
        // the barrel was made with safe: false.
        f.Ape.ResetToBarrel(unsafeBarrel);
        f.Press();
        f.Step();
        Assert.Equal(new IBarrel[] { middle, start }, f.Ape.Checkpoints);

        f.Ape.ResetToLastBarrel();
        Assert.Same(middle, f.Ape.CurrentBarrel);
        Assert.Equal(new IBarrel[] { start }, f.Ape.Checkpoints);
        // The respawn popped middle, so another death now would go back to start. The tap and the
        // step record middle again, which keeps repeated deaths from walking back through the
        // level.
        f.Press();
        f.Step();
        Assert.Equal(new IBarrel[] { middle, start }, f.Ape.Checkpoints);

        // A checkpoint set by a trigger needs no safety, only to differ from the top.
        f.Ape.SetCheckpoint(unsafeBarrel);
        f.Ape.SetCheckpoint(unsafeBarrel);
        Assert.Equal(new IBarrel[] { unsafeBarrel, middle, start }, f.Ape.Checkpoints);
    }

    [Fact]
    public void With_no_checkpoint_the_ape_respawns_in_the_start_barrel()
    {
        using var f = new ApeFixture();
        var start = f.Barrel("Start", new Vector3(0, 50, 0));
        f.Level.StartBarrel = start;
        f.Ape.ResetToLastBarrel();
        Assert.Same(start, f.Ape.CurrentBarrel);
        // The respawn raises Retry within the call itself; no step has run.
        Assert.Equal(PlayerEvent.Retry, f.EventKinds()[^1]);
    }

    [Fact]
    public void A_destroyed_barrel_is_not_entered_but_a_pickup_on_it_is_taken()
    {
        using var f = new ApeFixture();
        var first = f.Barrel("First", new Vector3(0, 50, 0), zDegrees: -90f);
        var broken = f.Barrel("Broken", new Vector3(4, 50, 0));
        broken.Broken = true;
        var banana = broken.GameObject.AddComponent<TestPickup>();
        f.ShootFrom(first);

        f.Step(20);

        Assert.False(f.Ape.IsInsideBarrel);
        Assert.Equal(0, broken.Entered);
        // The pickup sits on the same object as the barrel, so taking it proves that the ape did
        // touch it. Entered stays 0 because of Broken, not because the shot missed.
        Assert.Equal(1, banana.Collected);
        Assert.Equal(2, f.Level.NumBananasCollectedInLevel);
    }

    [Fact]
    public void With_the_bounce_power_up_a_wall_bounces_the_ape_back_once_a_second()
    {
        using var f = new ApeFixture();
        // 60 steps of 0.02 s move the clock to 1.2 s, past the one-second spacing between bounces,
        // before the first bounce is asked for.
        f.Step(60);
        var first = f.Barrel("First", new Vector3(0, 50, 0), zDegrees: -90f);
        f.Volume("Wall", WorldCollider.TriggerType.Collision, new Vector3(4, 50, 0), new Vector3(0.5f, 4, 4));
        f.Ape.SetActivePowerup(PowerupId.Bounce);
        f.ShootFrom(first);

        Assert.True(f.Host.StepUntil(() => f.EventKinds().Contains(PlayerEvent.Bounce), 20));
        Assert.True(f.Ape.Velocity.X < 0f);
        Assert.False(f.Ape.IsDead);

        // Out of the wall, then back into it within the second: no bounce, the ape hits it and dies.
        f.Step(3);
        // The bounce left the ape flying along -X, so it has to be turned round. The 3 steps above
        // and the 20 allowed below make 0.46 s at most, well within the second.
        f.Ape.SetVelocity(new Vector3(1f, 0, 0));
        Assert.True(f.Host.StepUntil(() => f.Ape.IsDead, 20));
        var kinds = f.EventKinds();
        Assert.Single(kinds.FindAll(k => k == PlayerEvent.Bounce));
        Assert.True(kinds.IndexOf(PlayerEvent.Collide) < kinds.IndexOf(PlayerEvent.Kill));
        Assert.Equal(HitReason.CollidedWithWorld, f.Ape.LastHitReason);
        Assert.Equal(new[] { 1f }, f.Camera.Shakes);
    }

    /// <summary>
    /// ImmunityAll is narrower than its name: enemies and steam still kill. ImmunityFire in turn
    /// covers lava too. The None row shows that the fire volume is deadly by itself, so the
    /// surviving rows owe it to the power-up.
    /// </summary>
    [Theory]
    [InlineData(PowerupId.ImmunityAll, WorldCollider.TriggerType.Fire, false)]
    [InlineData(PowerupId.ImmunityAll, WorldCollider.TriggerType.Lava, false)]
    [InlineData(PowerupId.ImmunityFire, WorldCollider.TriggerType.Lava, false)]
    [InlineData(PowerupId.ImmunityAll, WorldCollider.TriggerType.Enemy, true)]
    [InlineData(PowerupId.ImmunityAll, WorldCollider.TriggerType.Steam, true)]
    [InlineData(PowerupId.None, WorldCollider.TriggerType.Fire, true)]
    public void Immunities_protect_against_fire_and_lava_only(PowerupId powerup, WorldCollider.TriggerType hazard, bool dies)
    {
        using var f = new ApeFixture();
        f.Ape.SetActivePowerup(powerup);
        f.Ape.Reset();
        f.Volume("Hazard", hazard, f.Ape.Transform.Position, new Vector3(3, 3, 3));
        f.Step(2);
        Assert.Equal(dies, f.Ape.IsDead);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Kill_is_ignored_while_invulnerable_or_while_the_level_starts(bool invulnerable, bool levelStarting)
    {
        using var f = new ApeFixture();
        f.Ape.Reset();
        f.Ape.IsInvulnerable = invulnerable;
        f.Level.LevelStarting = levelStarting;
        // Each row turns on one guard and leaves the other off, so either must block the kill
        // alone. A refused kill leaves no trace, not even in LastHitReason.
        f.Ape.Kill(HitReason.Enemy);
        Assert.Equal(PlayerStateId.Fall, f.Ape.CurrentState);
        Assert.Equal(HitReason.None, f.Ape.LastHitReason);
    }

    [Fact]
    public void A_steam_death_animates_as_a_fire_death_but_is_reported_as_steam()
    {
        using var f = new ApeFixture();
        f.Ape.Reset();
        f.Ape.Kill(HitReason.Steam);

        Assert.Equal(PlayerStateId.DeadAnim, f.Ape.CurrentState);
        Assert.Equal(PlayerStateId.Dead, f.Ape.PreviousState);
        // Two reasons are kept apart: the Dead state holds the one that picks the animation, while
        // LastHitReason and the event data keep the real cause.
        Assert.Equal(HitReason.Fire, f.Ape.GetState<PlayerStateDead>(PlayerStateId.Dead).HitReason);
        Assert.Equal(HitReason.Steam, f.Ape.LastHitReason);
        var kill = Assert.IsType<PlayerKillEventData>(f.Events[^1].Data);
        Assert.Equal(HitReason.Steam, kill.HitReason);
    }

    [Fact]
    public void Asking_for_a_state_as_another_class_fails()
    {
        using var f = new ApeFixture();
        Assert.Throws<InvalidCastException>(() => f.Ape.GetState<PlayerStateSurf>(PlayerStateId.Fall));
    }

    [Fact]
    public void A_jumper_fires_the_ape_along_its_up_axis_with_its_own_multipliers()
    {
        using var f = new ApeFixture();
        var go = new GameObject("Jumper");
        go.Transform.Position = f.Ape.Transform.Position + new Vector3(0, -2, 0);
        var volume = go.AddComponent<CapsuleCollider>();
        volume.IsTrigger = true;
        var jumper = go.AddComponent<PlayerJumper>();
        jumper._collider = volume;
        jumper._playerConfigModifier.shootSpeedMultiplier = 2f;
        f.Scene.Add(go);
        f.Ape.Reset();

        Assert.True(f.Host.StepUntil(() => f.Ape.CurrentState == PlayerStateId.Shoot, 60));

        // The jumper is not rotated, so its up axis is +Y and the whole speed, doubled by its
        // multiplier, goes into Y.
        Assert.Equal(new Vector3(0, 2 * f.Ape.config.shootSpeed, 0), f.Ape.Velocity);
        Assert.Equal(2f, f.Ape.configModifier.shootSpeedMultiplier);
    }
}
