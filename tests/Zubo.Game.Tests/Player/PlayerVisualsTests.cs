/*
 * Drives an ape built from the shipped content and checks what the player would see and hear:
 * model, animator, particles, sounds and hat. Most tests create an ApeFixture with fromContent
 * set, trigger an event such as a reset, a kill or a barrel, then read the result from
 * PlayerVisuals, the animator or the list of playing sounds. The hat test also fills the static
 * GameCatalogues, which outlives the fixture and so has to be cleared again. The last test uses no
 * fixture instance: it boots a host on the content folder and follows the ape through a scene
 * frame by frame.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.Ape;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Save;

namespace Zubo.Game.Tests.Ape;

/// <summary>The ape as the content's template builds it: model, animator, effects, sounds and hat.</summary>
public class PlayerVisualsTests
{
    [Fact]
    public void The_template_builds_a_ready_ape_that_flies_between_barrels()
    {
        using var f = new ApeFixture(fromContent: true);
        var ape = f.Ape;
        Assert.Equal("Ape Default", ape.config.Name);
        Assert.NotNull(ape.configUnderwater);
        Assert.NotNull(ape.configSurf);
        Assert.NotNull(ape.PlayerVisuals);
        Assert.NotNull(ape.Animator);
        Assert.False(ape._colliderSwing!.Enabled);
        Assert.NotNull(ape.PlayerVisuals!.GetComponentInChildren<MeshRenderer>()!.FindPart("HatSocket"));

        // Turned -90 degrees, the first barrel shoots along +x, and the second stands five units
        // that way at the same height, so the ape must fly straight into it.
        var first = f.Barrel("First", new Vector3(0, 50, 0), zDegrees: -90f);
        var second = f.Barrel("Second", new Vector3(5, 50, 0));
        f.ShootFrom(first);
        Assert.True(f.Host.StepUntil(() => ape.IsInsideBarrel, 30));
        Assert.Same(second, ape.CurrentBarrel);
    }

    [Fact]
    public void A_reset_inside_water_starts_the_ape_with_the_underwater_tuning_look_and_mix()
    {
        using var f = new ApeFixture(fromContent: true);
        // The water has to exist before Reset, because the reset itself must notice it: no frame
        // is stepped between the reset and the checks on config, animator and mix.
        f.Volume("Pond", Level.WorldCollider.TriggerType.Water, f.Ape.Transform.Position, new Vector3(6, 6, 6));
        f.Ape.Reset();
        Assert.True(f.Ape.IsUnderWater);
        Assert.Same(f.Ape.configUnderwater, f.Ape.config);
        Assert.True(f.Ape.Animator!.GetBool("IsUnderwater"));
        Assert.True(f.UnderwaterMix);
    }

    [Fact]
    public void A_mirrored_model_spins_the_other_way()
    {
        using var f = new ApeFixture(fromContent: true);
        var visuals = f.Ape.PlayerVisuals!;
        var v = new Vector3(0.5f, 0, 0);

        visuals.SetFlipX(true);
        // Resetting before the spin removes any earlier roll, so the angle read afterwards comes
        // from one Spin call alone. Without it the second measurement would start from the first
        // one's result.
        visuals.ResetVisualsTransform();
        visuals.Spin(v);
        // In a turn about z, Z is the sine and W the cosine of half the angle. A turn of -30
        // degrees gives an atan2 of -15, which doubles back to -30 with its sign kept.
        float right = SignedRoll(visuals.Transform.LocalRotation);
        Assert.True(visuals.Transform.LocalScale.X > 0f);

        visuals.SetFlipX(false);
        visuals.ResetVisualsTransform();
        visuals.Spin(v);
        float left = SignedRoll(visuals.Transform.LocalRotation);
        Assert.True(visuals.Transform.LocalScale.X < 0f);

        // The roll in degrees is the x speed times rotationSpeed: a rotationSpeed of 100 would
        // give 50, read as -50 on the model facing right and +50 on the mirrored one.
        float expected = 0.5f * f.Ape.config.rotationSpeed;
        Assert.Equal(-expected, right, 2); // about the back axis: clockwise as seen by the camera
        Assert.Equal(expected, left, 2);
    }

    /// <summary>Degrees about +z of a rotation about the z axis.</summary>
    private static float SignedRoll(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * MathUtil.Rad2Deg;

    [Fact]
    public void A_steam_death_sounds_and_steams_while_the_ape_dies_the_fire_death()
    {
        using var f = new ApeFixture(fromContent: true);
        f.Ape.Reset();

        f.Ape.Kill(HitReason.Steam);

        Assert.Equal(new[] { "DeathLava" }, f.PlayingSounds());
        Assert.True(f.Ape.PlayerVisuals!._particles._pSteam!.IsPlaying);
        Assert.False(f.Ape.PlayerVisuals._particles._pSmokeFire!.IsPlaying);
        // Steam shares the fire death's animation, so the animator is told Fire. The difference
        // survives in the particles, where steam plays and smoke does not.
        Assert.Equal((int)HitReason.Fire, f.Ape.Animator!.GetInteger("HitReason"));
        // The animator's State reads Dead while the ape's own CurrentState is DeadAnim, so the two
        // numbers can't be used in place of each other here.
        Assert.Equal((int)PlayerStateId.Dead, f.Ape.Animator.GetInteger("State"));
        Assert.Equal(PlayerStateId.DeadAnim, f.Ape.CurrentState);
    }

    /// <summary>
    /// The sounds are compared as a whole list, in order. The tornado and explosion rows pass none,
    /// which makes the expected list empty: those deaths must stay silent.
    /// </summary>
    [Theory]
    [InlineData(HitReason.CollidedWithWorld, "DeathCollide", "PlayerHit")] // the hit effect has its own sound
    [InlineData(HitReason.KillBox, "DeathKillBox")]
    [InlineData(HitReason.Enemy, "DeathEnemy")]
    [InlineData(HitReason.Fire, "DeathLava")]
    [InlineData(HitReason.Tornado)]
    [InlineData(HitReason.Explosion)]
    public void Each_death_plays_its_own_sound(HitReason reason, params string[] sounds)
    {
        using var f = new ApeFixture(fromContent: true);
        f.Ape.Reset();
        f.Ape.Kill(reason);
        Assert.Equal(sounds, f.PlayingSounds());
    }

    [Fact]
    public void In_a_barrel_the_model_faces_the_side_the_barrel_points_to()
    {
        using var f = new ApeFixture(fromContent: true);
        var visuals = f.Ape.PlayerVisuals!;
        // Negative angles lean a barrel to the right and positive ones to the left, so -60 must
        // give a FlipXDirection of 1 and 60 must give -1.
        f.Ape.ResetToBarrel(f.Barrel("Right", new Vector3(0, 50, 0), zDegrees: -60f));
        Assert.Equal(1f, visuals.FlipXDirection);
        f.Ape.ResetToBarrel(f.Barrel("Left", new Vector3(0, 70, 0), zDegrees: 60f));
        Assert.Equal(-1f, visuals.FlipXDirection);
        Assert.Contains("PlayerBarrelIn", f.PlayingSounds());
    }

    [Fact]
    public void Choosing_three_hats_while_the_first_loads_wears_only_the_last()
    {
        var hats = new PlayerCustomizationData
        {
            dataArray = new[]
            {
                new PlayerCustomizationDataData { id = 0, modelname = "Banana" },
                new PlayerCustomizationDataData { id = 1, modelname = "Coin" },
                new PlayerCustomizationDataData { id = 2, modelname = "Rock" },
            },
        };
        // Set before the fixture builds the ape, and cleared in the finally block because the
        // catalogue is static and would leak into other tests.
        GameCatalogues.PlayerCustomizationData = hats;
        try
        {
            using var f = new ApeFixture(fromContent: true);
            var hat = f.Ape.PlayerVisuals!.GetComponent<PlayerCustomization>()!;
            var socket = hat.AttachmentParent!;
            var signal = Signals.Get<Signal_PlayerHeadGearChanged>();

            signal.Dispatch(0);
            Assert.True(hat.IsLoading);
            // These two choices arrive before any frame is stepped, while the first hat is still
            // loading. A load that ends late must not attach its model, or the socket would hold
            // more than one child.
            signal.Dispatch(1);
            signal.Dispatch(2);
            f.Step(3);

            Assert.False(hat.IsLoading);
            Assert.Equal(2, hat.LoadedCustomizationId);
            Assert.Equal(1, socket.ChildCount);
            Assert.Equal("Rock", socket.GetChild(0).GameObject.Name);
            Assert.Equal(socket.GameObject.Layer, socket.GetChild(0).GameObject.Layer);

            // An id of -1 means no hat: the socket is emptied and the loaded id goes back to -1.
            signal.Dispatch(-1);
            f.Step(2);
            Assert.Equal(0, socket.ChildCount);
            Assert.Equal(-1, hat.LoadedCustomizationId);
        }
        finally
        {
            GameCatalogues.Clear();
        }
    }

    [Fact]
    public void On_the_test_course_the_ape_is_launched_onto_the_curve_surfs_it_and_flies_off_its_end()
    {
        using var host = GameBoot.CreateHost(ApeFixture.Content.Value.Root);
        host.Scenes.LoadSceneAsync("Scenes/Fixtures/Ape Course");
        var states = new List<PlayerStateId>();
        Player? ape = null;

        // The pattern also holds while ape is still null, so the loop runs until the ape is dead
        // or 400 frames have passed.
        for (int i = 0; i < 400 && ape is not { IsDead: true }; i++)
        {
            host.StepFrames(1);
            ape ??= GameObject.FindObjectOfType<Player>();
            var state = ape!.CurrentState;
            // A state of -1 is left out, and a state that lasts many frames is recorded once, so
            // the list holds the changes of state in order.
            if ((int)state != -1 && (states.Count == 0 || states[^1] != state)) states.Add(state);
        }

        Assert.Equal(new[] { PlayerStateId.Shoot, PlayerStateId.Surf, PlayerStateId.Jump, PlayerStateId.Dead }, states);
        Assert.Equal(HitReason.KillBox, ape!.LastHitReason);
    }
}
