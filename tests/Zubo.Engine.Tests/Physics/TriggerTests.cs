/*
 * Pins down how the physics world reports trigger contacts, as seen by colliders, bodies and the
 * objects that carry them. A test builds boxes and a moving sphere through a fixture, changes
 * something, runs a step and compares the event names gathered by a TriggerLog. Take hands over
 * what a log has gathered since the previous Take, so a log left undrained carries its events into
 * a later assertion. Contacts are worked out during Step, which is why a change made between steps
 * shows up in the next one. The last class checks that cloned colliders behave as colliders in
 * their own right.
 */
using System.Numerics;
using Zubo.Engine;

namespace Zubo.Engine.Tests.PhysicsTests;

public class TriggerTests
{
    [Fact]
    public void A_body_entering_staying_in_and_leaving_a_volume_is_reported_to_both_objects()
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Water", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        var volumeLog = volume.GameObject.AddComponent<TriggerLog>();
        var (body, _, log) = f.Mover("Ape", new Vector3(-3, 0, 0));

        f.Step();
        Assert.Empty(log.Take());

        // The box reaches to x = -1, so a sphere centred at -1.2 touches it without its centre
        // being inside.
        body.MovePosition(new Vector3(-1.2f, 0, 0));
        f.Step();
        Assert.Equal(new[] { "Enter:Water" }, log.Take());
        Assert.Equal(new[] { "Enter:Ape" }, volumeLog.Take());

        f.Step();
        Assert.Equal(new[] { "Stay:Water" }, log.Take());

        body.MovePosition(new Vector3(3, 0, 0));
        f.Step();
        Assert.Equal(new[] { "Exit:Water" }, log.Take());
        // The volume's log was not drained after the previous step, so its Stay from then is still
        // in front of the Exit.
        Assert.Equal(new[] { "Stay:Ape", "Exit:Ape" }, volumeLog.Take());
        f.Step();
        Assert.Empty(log.Take());
    }

    [Fact]
    public void A_volume_passed_through_within_one_step_reports_enter_then_exit()
    {
        using var f = new PhysicsFixture();
        // The coin spans x -0.1 to 0.1, and with a radius of 0.3 the sphere touches it while its
        // centre is within 0.4 of zero. Both end positions, -2 and 2, are clear of it, so
        // comparing overlaps at the ends would report nothing; the path between has to be tested.
        f.Box("Coin", Vector3.Zero, new Vector3(0.2f, 2, 2));
        var (body, _, log) = f.Mover("Ape", new Vector3(-2, 0, 0), radius: 0.3f);
        f.Step();
        body.MovePosition(new Vector3(2, 0, 0));
        f.Step();
        Assert.Equal(new[] { "Enter:Coin", "Exit:Coin" }, log.Take());
    }

    /// <summary>The ape flies up to one unit per step; volumes are half a unit thick.</summary>
    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.13f)]
    [InlineData(0.5f)]
    [InlineData(0.77f)]
    public void A_fast_body_never_misses_a_thin_volume(float phase)
    {
        using var f = new PhysicsFixture();
        var names = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            string name = "Slab" + i;
            // With its radius of 0.05 the body touches a slab over 0.6 units of travel, less than
            // a step. At phase 0.77 it goes from 1.77 to 2.77 and jumps the first slab's whole
            // range, 2.0 to 2.6. The last slab is centred at 21, so thirty steps carry the body
            // past them all.
            f.Box(name, new Vector3(2.3f + i * 1.7f, 0, 0), new Vector3(0.5f, 3, 3));
            names.Add(name);
        }
        var (body, _, log) = f.Mover("Ape", new Vector3(phase, 0, 0), radius: 0.05f);
        f.Step();
        for (int step = 1; step <= 30; step++)
        {
            body.MovePosition(new Vector3(phase + step, 0, 0));
            f.Step();
        }
        var events = log.Take();
        foreach (var name in names)
        {
            // Counting exactly one also catches a contact reported twice, as when a slab is met at
            // the end of one step and again at the start of the next.
            Assert.Equal(1, events.Count(e => e == "Enter:" + name));
            Assert.Equal(1, events.Count(e => e == "Exit:" + name));
        }
    }

    [Fact]
    public void A_fast_turning_body_sweeps_the_volumes_its_arm_passes()
    {
        using var f = new PhysicsFixture();
        f.Box("Post", new Vector3(0, 3, 0), new Vector3(0.4f, 0.4f, 1));
        var (body, collider, log) = f.Mover("Arm", Vector3.Zero, radius: 0.3f);
        // The collider sits three units from the pivot, so turning the body carries it along an
        // arc although the body's position never changes.
        collider.Center = new Vector3(3, 0, 0);
        f.Step();
        // At 90 degrees the sphere's centre is at (0, 3, 0), right on the post. It ends near
        // (-2.95, 0.52), and a straight line from start to end would cross x = 0 at about y =
        // 0.26, far below the post, so the sweep has to follow the rotation. Staying under 180
        // degrees keeps the way over the top the shorter one.
        body.MoveRotation(MathUtil.FromEuler(0, 0, 170)); // the arm swings over the top, past the post
        f.Step();
        Assert.Equal(new[] { "Enter:Post", "Exit:Post" }, log.Take());
    }

    /// <summary>
    /// The ways a contact can be cut off: by the collider alone, by its object, or by an ancestor
    /// of its object. The distinction matters because it decides which side still hears the exit.
    /// </summary>
    public enum SwitchOff { VolumeCollider, VolumeObject, BodyCollider, BodyObjectParent }

    [Theory]
    [InlineData(SwitchOff.VolumeCollider)]
    [InlineData(SwitchOff.VolumeObject)]
    [InlineData(SwitchOff.BodyCollider)]
    [InlineData(SwitchOff.BodyObjectParent)]
    public void Switching_a_collider_or_its_object_off_and_on_ends_and_restarts_the_contact(SwitchOff what)
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Flame", Vector3.Zero, new Vector3(2, 2, 2));
        var volumeLog = volume.GameObject.AddComponent<TriggerLog>();
        var parent = f.Object("Rig", Vector3.Zero);
        var (_, collider, log) = f.Mover("Ape", Vector3.Zero);
        // Puts the ape under the rig, so that deactivating the rig switches the ape off through
        // the hierarchy without touching the ape itself.
        collider.Transform.SetParent(parent.Transform);
        f.Step();
        Assert.Equal(new[] { "Enter:Flame" }, log.Take());
        // Drops the volume's own Enter, so that the next assertion on this log sees the exit
        // alone.
        volumeLog.Take();

        Action<bool> set = what switch
        {
            SwitchOff.VolumeCollider => on => volume.Enabled = on,
            SwitchOff.VolumeObject => on => volume.GameObject.SetActive(on),
            SwitchOff.BodyCollider => on => collider.Enabled = on,
            _ => on => parent.SetActive(on),
        };
        set(false);
        f.Step();
        // Each side hears the exit unless its own object was switched off.
        Assert.Equal(what == SwitchOff.BodyObjectParent ? Array.Empty<string>() : new[] { "Exit:Flame" }, log.Take());
        Assert.Equal(what == SwitchOff.VolumeObject ? Array.Empty<string>() : new[] { "Exit:Ape" }, volumeLog.Take());
        // A second step while switched off must stay silent: the exit is reported once, not
        // repeated for as long as the collider is off.
        f.Step();
        Assert.Empty(log.Take());
        Assert.Empty(volumeLog.Take());

        set(true);
        // Nothing has moved, yet the overlap counts as a new contact and starts with Enter rather
        // than Stay.
        f.Step();
        Assert.Equal(new[] { "Enter:Flame" }, log.Take());
        Assert.Equal(new[] { "Enter:Ape" }, volumeLog.Take());
    }

    [Fact]
    public void Switching_off_and_on_again_before_the_step_keeps_the_contact()
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Water", Vector3.Zero, new Vector3(2, 2, 2));
        var (_, _, log) = f.Mover("Ape", Vector3.Zero);
        f.Step();
        log.Take();
        // No step runs between the two calls, so the world finds the volume active at both steps
        // and the contact carries on without an Exit and Enter pair.
        volume.GameObject.SetActive(false);
        volume.GameObject.SetActive(true);
        f.Step();
        Assert.Equal(new[] { "Stay:Water" }, log.Take());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_a_volume_ends_its_contact(bool immediately)
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Pickup", Vector3.Zero, new Vector3(2, 2, 2));
        var (_, _, log) = f.Mover("Ape", Vector3.Zero);
        f.Step();
        log.Take();
        if (immediately) GameObject.DestroyImmediate(volume.GameObject);
        else GameObject.Destroy(volume.GameObject); // goes at the end of the frame
        f.Step();
        if (!immediately)
        {
            // The deferred destroy has not taken effect when this step looks for contacts, so the
            // volume still reports Stay and its Exit comes one step later.
            Assert.Equal(new[] { "Stay:Pickup" }, log.Take());
            f.Step();
        }
        Assert.Equal(new[] { "Exit:Pickup" }, log.Take());
        Assert.Equal(0, f.World.ContactCount);
    }

    [Fact]
    public void Contacts_of_a_child_collider_reach_the_body_object_too()
    {
        using var f = new PhysicsFixture();
        f.Box("Vine", Vector3.Zero, new Vector3(2, 2, 2));
        var ape = f.Object("Ape", Vector3.Zero);
        var body = ape.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var apeLog = ape.AddComponent<TriggerLog>();
        var hand = new GameObject("Hand");
        hand.Transform.SetParent(ape.Transform, worldPositionStays: false);
        // The hand has a collider but no body of its own, so it attaches to the body on its
        // parent. That is what brings the same event to both objects.
        hand.AddComponent<SphereCollider>().Radius = 0.3f;
        var handLog = hand.AddComponent<TriggerLog>();
        f.Step();
        Assert.Equal(new[] { "Enter:Vine" }, apeLog.Take());
        Assert.Equal(new[] { "Enter:Vine" }, handLog.Take());
        Assert.Same(body, hand.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Only_pairs_with_a_body_a_trigger_and_interacting_layers_make_contacts()
    {
        using var f = new PhysicsFixture();
        f.Box("StaticTrigger", new Vector3(0.5f, 0, 0), Vector3.One);
        var staticLog = f.Box("OtherStaticTrigger", Vector3.Zero, Vector3.One).GameObject.AddComponent<TriggerLog>();
        f.Box("Wall", new Vector3(10, 0, 0), Vector3.One, trigger: false);
        f.Box("Ghost", new Vector3(20, 0, 0), Vector3.One, layer: 9);
        f.World.IgnoreLayerCollision(0, 9);
        var (solid, _, solidLog) = f.Mover("Solid", new Vector3(10, 0, 0));
        var (ghostHunter, _, hunterLog) = f.Mover("Hunter", new Vector3(20, 0, 0));
        f.Step(2);
        Assert.Empty(staticLog.Events);  // two volumes without a body
        Assert.Empty(solidLog.Events);   // solid against solid: a collision, not a trigger contact
        Assert.Empty(hunterLog.Events);  // layers 0 and 9 ignore each other

        // The pair already overlaps, so lifting the ignore rule is enough to start the contact at
        // the next step.
        f.World.IgnoreLayerCollision(0, 9, ignore: false);
        f.Step();
        Assert.Equal(new[] { "Enter:Ghost" }, hunterLog.Take());
    }

    [Fact]
    public void Placing_a_body_does_not_touch_the_volumes_between_its_old_and_new_place()
    {
        using var f = new PhysicsFixture();
        f.Box("KillBox", new Vector3(5, 0, 0), Vector3.One);
        var (body, _, log) = f.Mover("Ape", Vector3.Zero);
        f.Step();
        // Assigning a position places the body, whereas MovePosition sweeps it. The box covers x
        // 4.5 to 5.5, between the two places 0 and 10; the trip out goes through the body and the
        // trip back through the transform, and neither may touch it.
        body.Position = new Vector3(10, 0, 0);
        f.Step();
        body.Transform.Position = new Vector3(0, 0, 0);
        f.Step();
        Assert.Empty(log.Events);
    }

    [Fact]
    public void Events_within_a_step_come_as_exits_then_enters_then_stays()
    {
        using var f = new PhysicsFixture();
        f.Box("Left", new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        // Wide spans x -1 to 3 and so is touched at both 0 and 2. Since it is made before Right,
        // its Stay coming after Right's Enter shows that events are grouped by kind and not by
        // creation order.
        f.Box("Wide", new Vector3(1, 0, 0), new Vector3(4, 1, 1));
        f.Box("Right", new Vector3(2, 0, 0), new Vector3(1, 1, 1));
        var (body, _, log) = f.Mover("Ape", Vector3.Zero, radius: 0.2f);
        f.Step();
        Assert.Equal(new[] { "Enter:Left", "Enter:Wide" }, log.Take());
        body.MovePosition(new Vector3(2, 0, 0));
        f.Step();
        Assert.Equal(new[] { "Exit:Left", "Enter:Right", "Stay:Wide" }, log.Take());
    }

    private sealed class Thrower : Component, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear()
    {
        using var f = new PhysicsFixture();
        f.Box("Spikes", Vector3.Zero, Vector3.One);
        var (body, _, log) = f.Mover("Ape", Vector3.Zero);
        body.GameObject.AddComponent<Thrower>();
        body.GameObject.AddComponent<TriggerLog>();
        // Capturing has to start before the step, because the handler throws inside it. The
        // exception must end up in the log: if it escaped from Step, the test would fail there.
        using var capture = Log.Capture();
        f.Step();
        Assert.True(capture.ContainsText("boom"));
        Assert.Equal(new[] { "Enter:Spikes" }, log.Take());
    }
}

/// <summary>
/// Checks that instantiating an object, and instantiating that copy again, carries over the
/// collider's settings while giving the copy its own identity in the physics world.
/// </summary>
public class ColliderCopyTests
{
    [Fact]
    public void A_copied_template_keeps_its_volume_and_takes_part_on_its_own()
    {
        using var f = new PhysicsFixture();
        var template = new GameObject("Banana");
        var sphere = template.AddComponent<SphereCollider>();
        sphere.Radius = 0.75f;
        sphere.IsTrigger = true;
        // The raised centre makes a lost setting visible. The first copy's sphere is centred at
        // (3, 1, 0), 0.5 from the ape and within the combined 0.95; without the offset the
        // distance would be 1.5 and no Enter would come.
        sphere.Center = new Vector3(0, 1, 0);
        var (_, _, log) = f.Mover("Ape", new Vector3(3, 1.5f, 0), radius: 0.2f);
        var first = GameObject.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity);
        var second = GameObject.Instantiate(first, new Vector3(-3, 0, 0), Quaternion.Identity);
        f.Step();
        Assert.Equal(new[] { "Enter:Banana" }, log.Take());
        var copy = second.GetComponent<SphereCollider>()!;
        Assert.Equal((0.75f, true, new Vector3(0, 1, 0)), (copy.Radius, copy.IsTrigger, copy.Center));
        Assert.NotEqual(first.GetComponent<SphereCollider>()!.Id, copy.Id);
        // The probe is 0.7 from the second copy's centre, within 0.85. The buffer has room for
        // two, so a collider registered twice would show up as a count of 2.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(-3, 1.7f, 0), 0.1f, new Collider[2]));
    }
}
