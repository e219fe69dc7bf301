/*
 * Checks how barrels aim, charge, fire, break and re-form by playing them in a small level built
 * for the test. xUnit makes a new instance of the class for a test case and disposes it
 * afterwards, so nothing placed in _bed carries over to the next case. A test places barrels from
 * named templates, sets their fields, puts the ape in one with Start, then drives input and time
 * through Press, Release, Tap, Hold and Step. The numbers rest on a step of 0.02 s, and on 0
 * degrees firing up and -90 firing right.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Game.Ape;
using Zubo.Game.Level;

namespace Zubo.Game.Tests.Levels;

public class BarrelFiringTests : IDisposable
{
    private readonly LevelTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>A barrel that turns so slowly that it keeps its authored angle.</summary>
    private BarrelRotating StillTurner(string name, Vector3 position, float zDegrees)
    {
        // A real BarrelRotating is used so that the turning barrel's own aiming code runs. The
        // longest test here steps it 100 times, 2 s out of a duration of ten million, so the angle
        // passed in still holds when the assertions run.
        var barrel = _bed.Place<BarrelRotating>("Barrel Rotating", name, position, zDegrees);
        barrel.duration = 1e7f;
        return barrel;
    }

    /// <summary>
    /// 20 is nearer to 0 than to 45, while 30 is 15 away from 45 and goes there. 160 is 20 away
    /// from 180 but 25 away from 135, so it covers the half turn.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20f, 0f)]
    [InlineData(30f, 45f)]
    [InlineData(-100f, -90f)]
    [InlineData(160f, 180f)]
    public void A_turning_barrel_fires_along_its_nearest_45_degree_step(float angle, float step)
    {
        var barrel = StillTurner("Turner", Vector3.Zero, angle);
        _bed.Step();
        // Comparing direction vectors instead of angles makes 180 and -180 the same answer, and
        // the small tolerance absorbs float rounding in the rotation.
        var expected = Vector3.Transform(Vector3.UnitY, MathUtil.FromEuler(0, 0, step));
        Assert.True(Vector3.Distance(expected, barrel.GetDirectionFacing()) < 1e-4f, $"fires along {barrel.GetDirectionFacing()}");
    }

    /// <summary>
    /// Both angles snap to -90. The axis at -70 is 20 degrees off that direction and the barrel
    /// hardly turns, so it must keep waiting; at -85 it is 5 degrees off, which counts as lined up.
    /// </summary>
    [Theory]
    [InlineData(-70f, false)]
    [InlineData(-85f, true)]
    public void An_auto_barrel_waits_until_its_axis_lines_up_with_its_firing_direction(float angle, bool fires)
    {
        var auto = StillTurner("Auto Turner", new Vector3(0, 5, 0), angle);
        auto._autoShootDelay = 0.2f;
        _bed.Start(auto);
        // This is 2 s, ten times the delay, so an ape still inside is held by the angle and not by
        // the delay.
        _bed.Step(100);
        Assert.Equal(fires, !_bed.Ape.IsInsideBarrel);
    }

    [Fact]
    public void Taps_do_nothing_in_an_auto_barrel()
    {
        var auto = _bed.Place<Barrel>("Barrel Auto", "Auto", new Vector3(0, 5, 0), -90);
        auto._autoShootDelay = 1f;
        _bed.Start(auto);
        // The tap comes far inside the one-second delay, so an ape gone within the next five steps
        // could only have been fired by the tap.
        _bed.Tap();
        _bed.Step(5);
        Assert.True(_bed.Ape.IsInsideBarrel);
        Assert.True(_bed.Host.StepUntil(() => !_bed.Ape.IsInsideBarrel, 60));
        // Fired 50 steps in: a second, give or take an ulp of the two float clock readings.
        Assert.InRange(auto.TimeSinceEnterBarrel, 1f - 1e-5f, 1.05f);
    }

    /// <summary>
    /// Full charge is 1.6 and 2.0. A hold of 0.6 s is 0.4 of the 1.5 s at which the barrel bursts,
    /// giving 0.4 * 1.6 = 0.64 and 0.4 * 2.0 = 0.8. A single step would give almost nothing in
    /// proportion, yet both values are 0.5.
    /// </summary>
    [Theory]
    [InlineData(60, 1.6f, 2.0f)]   // 1.2 s: in the warning phase a release gives the full charge
    [InlineData(1, 0.5f, 0.5f)]    // a tap
    [InlineData(30, 0.64f, 0.8f)]  // 0.6 s: in proportion
    public void A_power_barrel_fires_with_the_charge_of_the_hold(int steps, float speed, float distance)
    {
        var power = _bed.Place<BarrelPower>("Barrel Power", "Power", new Vector3(0, 5, 0), -90);
        _bed.Start(power);
        _bed.Hold(steps);
        Assert.Equal(PlayerStateId.Shoot, _bed.Ape.CurrentState);
        Assert.Equal(speed, _bed.Ape.configModifier.shootSpeedMultiplier, 3);
        Assert.Equal(distance, _bed.Ape.configModifier.shootDistanceMultiplier, 3);
    }

    [Fact]
    public void A_power_barrel_held_too_long_bursts_with_the_ape_and_is_back_after_the_retry()
    {
        var power = _bed.Place<BarrelPower>("Barrel Power", "Power", new Vector3(0, 5, 0), -90);
        _bed.Start(power);
        var model = power.Transform.GetChild(0).GameObject;
        _bed.Press();
        // The button stays down while time runs; 100 steps are 2 s, enough to pass the burst at
        // 1.5 s.
        Assert.True(_bed.Host.StepUntil(() => _bed.Ape.IsDead, 100));
        Assert.Equal(HitReason.Explosion, _bed.Ape.LastHitReason);
        Assert.InRange(power.ChargeTime, 1.5f, 1.53f);
        Assert.False(model.ActiveSelf);
        // Letting go before the reset starts the retry with no button held, so the charge read
        // below is not fed by the old press.
        _bed.Release();

        _bed.Level.Reset(true);
        Assert.True(model.ActiveSelf);
        Assert.Same(power, _bed.Ape.CurrentBarrel);
        Assert.Equal(0f, power.ChargeTime);
    }

    [Fact]
    public void A_power_barrel_never_fires_while_held_or_by_itself()
    {
        var power = _bed.Place<BarrelPower>("Barrel Power", "Power", new Vector3(0, 5, 0), -90);
        _bed.Start(power);
        // Two seconds without input rule out firing by itself. The 0.6 s hold that follows stays
        // short of the 1.5 s burst, so only the release can end the stay.
        _bed.Step(100);
        _bed.Press();
        _bed.Step(30);
        Assert.True(_bed.Ape.IsInsideBarrel);
        _bed.Release();
        _bed.Step(2);
        Assert.False(_bed.Ape.IsInsideBarrel);
    }

    [Theory]
    [InlineData(6, 5, true)]    // five taps 0.12 s apart: charged before the delay
    [InlineData(2, 5, false)]   // taps 0.04 s apart count once
    [InlineData(6, 4, false)]
    public void Taps_charge_a_finish_barrel_with_a_delay(int stepsApart, int taps, bool fired)
    {
        var finish = _bed.Place<BarrelFinish>("Barrel Finish", "Finish", new Vector3(0, 5, 0), -90);
        // Ten seconds are 500 steps, far more than the test runs, so a shot can only come from the
        // taps.
        finish._autoShootDelay = 10f;
        _bed.Start(finish);
        _bed.Step(10);
        for (int i = 0; i < taps; i++)
        {
            _bed.Press();
            _bed.Step();
            _bed.Release();
            // One step passes with the button down, so stepsApart - 1 more make the presses
            // exactly stepsApart steps apart.
            _bed.Step(stepsApart - 1);
        }
        _bed.Step(2);
        Assert.Equal(fired, _bed.Ape.IsFinished);
        // Five presses 0.04 s apart span 0.16 s and only two of them count, which is too few to
        // fire. At 0.12 s apart every press counts, so four give 4 and five give the 5 that fires.
        Assert.Equal(fired ? 5 : stepsApart == 2 ? 2 : taps, finish.TapCount);
    }

    [Fact]
    public void A_finish_barrel_without_a_delay_fires_in_its_first_update()
    {
        var start = _bed.Place<Barrel>("Barrel", "Start", new Vector3(0, 5, 0));
        var finish = _bed.Place<BarrelFinish>("Barrel Finish", "Finish", new Vector3(0, 11, 0), -90);
        start._homingTarget = finish.Transform;
        _bed.Start(start);
        _bed.Tap();
        Assert.True(_bed.Host.StepUntil(() => _bed.Ape.IsFinished, 100));
        // Rounded to one decimal, so the shot must come within about 0.05 s of entry.
        Assert.Equal(0.0f, finish.TimeSinceEnterBarrel, 1);
    }

    [Fact]
    public void A_barrel_turned_by_holding_fires_on_release_along_the_step_it_reached()
    {
        var held = _bed.Place<BarrelRotateInput>("Barrel Rotate Input", "Held", new Vector3(0, 5, 0), 0);
        held.duration = 2f;
        var target = _bed.Place<Barrel>("Barrel", "Target", new Vector3(7, 5, 0), -90);
        _bed.Start(held);
        _bed.Hold(25);   // half a second: a quarter turn clockwise, from up to right
        Assert.True(_bed.Host.StepUntil(() => _bed.Ape.CurrentBarrel == target, 60), "the shot did not go right");
        // The shot leaves on release, but the barrel may still be easing into place, so its own
        // rotation is waited for separately after the ape has landed.
        Assert.True(_bed.Host.StepUntil(() => MathUtil.Angle(held.Transform.LocalRotation, MathUtil.FromEuler(0, 0, -90)) < 0.5f, 200),
            "the barrel did not settle on its nearest step");
    }
}

public class BonusBarrelTests : IDisposable
{
    private readonly LevelTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_bonus_barrel_shows_its_price_and_has_one_chance_to_fire_a_second_after_entry()
    {
        var bonus = _bed.Place<BarrelBonus>("Barrel Bonus", "Bonus", new Vector3(0, 5, 0), -90);
        Assert.Equal("100", bonus._textMesh!.Value);
        _bed.Start(bonus);
        // The barrel starts in Deny on entry, with the price in pure red; the later change to
        // Idle, with more green in the text, marks the moment its one chance is over.
        Assert.Equal(BarrelBonus.BonusState.Deny, bonus.CurrentState);
        Assert.Equal(1f, bonus._textMesh.Color.R);
        Assert.Equal(0f, bonus._textMesh.Color.G);

        _bed.Tap();   // too early: the barrel does not listen yet
        Assert.True(_bed.Ape.IsInsideBarrel);
        Assert.True(_bed.Host.StepUntil(() => bonus.CurrentState == BarrelBonus.BonusState.Idle, 80));
        Assert.Equal(0.92156863f, bonus._textMesh.Color.G, 4);

        _bed.Tap();   // too late: its one chance has passed
        _bed.Step(10);
        Assert.True(_bed.Ape.IsInsideBarrel);
    }
}

public class BarrelDestructionTests : IDisposable
{
    private readonly LevelTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The angle picks the story. At 0 the shot goes up into the Pit with no barrel reached, so the
    /// ape respawns in the crumbly one. At -90 it goes right into Next, which becomes the respawn
    /// point, and a second tap sends it on into the Wall.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_barrel_fallen_apart_after_a_shot_reforms_on_a_retry_only_when_the_ape_respawns_in_it(bool respawnInIt)
    {
        // Shot from the crumbly barrel the ape either dies at once (the crumbly barrel is its
        // checkpoint) or first reaches the next barrel and dies from there.
        var crumbly = _bed.Place<Barrel>("Barrel", "Crumbly", new Vector3(0, 5, 0), respawnInIt ? 0 : -90);
        crumbly._destroyAfterShoot = true;
        var next = _bed.Place<Barrel>("Barrel", "Next", new Vector3(7, 5, 0), -90);
        _bed.Place("Kill Volume", "Pit", new Vector3(0, 13, 0)).Transform.LocalScale = new Vector3(4, 2, 4);
        _bed.Place("Kill Volume", "Wall", new Vector3(15, 5, 0)).Transform.LocalScale = new Vector3(2, 20, 4);
        _bed.Start(crumbly);
        _bed.Tap();
        // Checked straight after the tap, as the barrel falls apart with the shot itself.
        Assert.True(crumbly.IsBarrelDestroyed);
        Assert.Equal(Barrel.DamageType.Player, crumbly.LastDamageType);
        if (!respawnInIt)
        {
            Assert.True(_bed.Host.StepUntil(() => _bed.Ape.CurrentBarrel == next, 60));
            _bed.Tap();
        }
        Assert.True(_bed.Host.StepUntil(() => _bed.Ape.IsDead, 200));
        Assert.True(crumbly.IsBarrelDestroyed, "a barrel fallen apart never re-forms by itself");

        // No reset is called here: the level brings the ape back in its own time, for which 400
        // steps (8 s) are allowed.
        Assert.True(_bed.Host.StepUntil(() => _bed.Ape.IsInsideBarrel, 400), "no respawn");
        Assert.Same(respawnInIt ? crumbly : next, _bed.Ape.CurrentBarrel);
        Assert.Equal(!respawnInIt, crumbly.IsBarrelDestroyed);
    }

    [Fact]
    public void A_barrel_destroyed_by_a_hazard_reforms_only_once_clear_and_after_its_reform_time()
    {
        var barrel = _bed.Place<Barrel>("Barrel", "Barrel", new Vector3(0, 5, 0));
        var start = _bed.Place<Barrel>("Barrel", "Start", new Vector3(-8, 5, 0));
        // The ape waits 8 units away, so neither the hazard nor the broken barrel touches it and
        // no death or retry disturbs the timing.
        _bed.Start(start);
        var rock = _bed.Place("Thorns", "Rock", new Vector3(0.5f, 5, 0));
        _bed.Step();
        Assert.True(barrel.IsBarrelDestroyed);
        Assert.Equal(Barrel.DamageType.None, barrel.LastDamageType);
        _bed.Step(100);
        Assert.True(barrel.IsBarrelDestroyed, "re-formed with the hazard still there");

        // The re-form time runs from the destruction, not from the moment the hazard leaves. More
        // than 2 s have gone by, so one clear step is enough.
        rock.SetActive(false);
        _bed.Step();
        Assert.False(barrel.IsBarrelDestroyed, "the destruction was long enough ago: it re-forms at once");

        rock.SetActive(true);
        _bed.Step();
        Assert.True(barrel.IsBarrelDestroyed);
        rock.SetActive(false);
        // Now the hazard leaves at once, so the time itself is what holds the barrel back: still
        // broken after 0.4 s, whole again by 0.6 s.
        _bed.Step(20);
        Assert.True(barrel.IsBarrelDestroyed, "re-formed before its re-form time");
        _bed.Step(10);
        Assert.False(barrel.IsBarrelDestroyed);
    }

    /// <summary>
    /// The kind of hazard decides the reason: a tornado passes on its own, while the other two are
    /// reported as the barrel exploding.
    /// </summary>
    [Theory]
    [InlineData(WorldCollider.TriggerType.Tornado, HitReason.Tornado)]
    [InlineData(WorldCollider.TriggerType.Collision, HitReason.BarrelExploded)]
    [InlineData(WorldCollider.TriggerType.Enemy, HitReason.BarrelExploded)]
    public void A_hazard_destroying_the_occupied_barrel_kills_the_ape(WorldCollider.TriggerType kind, HitReason reason)
    {
        var barrel = _bed.Place<Barrel>("Barrel", "Barrel", new Vector3(0, 5, 0), -90);
        _bed.Start(barrel);
        var hazard = _bed.Scene.CreateObject("Hazard");
        hazard.Transform.Position = new Vector3(0, 5.5f, 0);
        hazard.AddComponent<SphereCollider>().IsTrigger = true;
        hazard.AddComponent<WorldCollider>().Type = kind;
        _bed.Step();
        Assert.True(barrel.IsBarrelDestroyed);
        Assert.True(_bed.Ape.IsDead);
        Assert.Equal(reason, _bed.Ape.LastHitReason);
    }

    /// <summary>
    /// The destroyable case is the control: it proves that the rock does reach the barrel, so the
    /// sturdy barrel's survival is not just a matter of distance.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hazard_leaves_a_barrel_that_cannot_be_destroyed_and_its_ape_alone(bool canBeDestroyed)
    {
        var sturdy = _bed.Place<Barrel>("Barrel", "Sturdy", new Vector3(0, 5, 0), -90);
        sturdy._canBeDestroyed = canBeDestroyed;
        _bed.Start(sturdy);
        // Within reach of the barrel's hazard check, not touching the ape.
        var rock = _bed.Scene.CreateObject("Rock");
        // With a radius of 0.3 the rock's near edge is 0.7 from the barrel's centre.
        rock.Transform.Position = new Vector3(1f, 5, 0);
        rock.AddComponent<SphereCollider>().Radius = 0.3f;
        rock.GetComponent<SphereCollider>()!.IsTrigger = true;
        rock.AddComponent<WorldCollider>().Type = WorldCollider.TriggerType.Collision;
        _bed.Step(3);
        Assert.Equal(canBeDestroyed, sturdy.IsBarrelDestroyed);
        Assert.Equal(canBeDestroyed, _bed.Ape.IsDead);
    }
}
