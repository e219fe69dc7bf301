/*
 * Steps particle systems through simulated time and checks how many particles live, how they
 * change and where they are. Most tests build their system with Make, which applies the settings
 * before the object joins the scene, then advance the host and compare counts worked out from
 * rate, burst times and lifetime. One frame is 0.02 s, so frame counts convert directly to
 * seconds. Ranges with equal ends remove randomness where a test needs exact numbers.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>A host with one particle system, stepped in frames of one physics step (0.02 s).</summary>
    private static (GameHost host, ParticleSystem ps) Make(Action<ParticleSystem> setup)
    {
        var host = new GameHost();
        var scene = host.Scenes.CreateScene("Test");
        var go = new GameObject("Effect");
        var ps = go.AddComponent<ParticleSystem>();
        // A fixed seed makes the random draws the same on each run.
        ps.Seed = 42;
        // The settings must be in place before the object is added, because the system starts
        // playing by itself once it is in the scene.
        setup(ps);
        scene.Add(go);
        return (host, ps);
    }

    [Fact]
    public void A_steady_rate_emits_that_many_per_second_and_each_particle_dies_at_its_lifetime()
    {
        var (host, ps) = Make(p =>
        {
            p.EmissionRate = 20f;
            p.StartLifetime = new FloatRange(0.5f, 0.5f);
        });
        using (host)
        {
            host.StepFrames(20); // 0.4 s: nothing has died yet
            // 20 per second over 0.4 s gives 8; 7 is allowed because the last one falls right on
            // the frame's edge.
            Assert.InRange(ps.ParticleCount, 7, 8);
            host.StepFrames(30); // 1.0 s: only the last half second's particles live
            // 20 per second times a life of 0.5 s gives 10 alive, or 9 when one is just reaching
            // its lifetime.
            Assert.InRange(ps.ParticleCount, 9, 10);
            Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Age < p.Lifetime));
        }
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_one_shot_system_stops_after_its_duration()
    {
        var (host, ps) = Make(p =>
        {
            // Without a steady rate the bursts are the sole source, so the counts are exact. The 5
            // s lifetime outlasts the test, so no death can hide a missing or extra burst.
            p.EmissionRate = 0f;
            p.Looping = false;
            p.Duration = 1f;
            p.StartLifetime = new FloatRange(5f, 5f);
            p.Bursts.Add(new ParticleBurst { time = 0f, count = 5 });
            p.Bursts.Add(new ParticleBurst { time = 0.5f, count = 3 });
        });
        using (host)
        {
            host.StepFrames(1);
            Assert.Equal(5, ps.ParticleCount);
            // 31 frames are 0.62 s, past the second burst at 0.5 s: 5 + 3 = 8.
            host.StepFrames(30);
            Assert.Equal(8, ps.ParticleCount);
            // Now at 1.62 s, beyond the duration of 1 s. A looping system would have fired both
            // bursts again and hold 16.
            host.StepFrames(50);
            Assert.Equal(8, ps.ParticleCount);
            Assert.False(ps.IsEmitting);
            // Alive is not the same as emitting: the system counts as alive while particles
            // remain.
            Assert.True(ps.IsAlive);
        }
    }

    [Fact]
    public void A_looping_system_bursts_again_every_cycle()
    {
        var (host, ps) = Make(p =>
        {
            p.EmissionRate = 0f;
            p.Duration = 0.5f;
            p.StartLifetime = new FloatRange(10f, 10f);
            p.Bursts.Add(new ParticleBurst { time = 0.1f, count = 2 });
        });
        using (host)
        {
            host.StepFrames(100); // 2 s: four cycles
            // Bursts fall at 0.1, 0.6, 1.1 and 1.6 s, and 4 × 2 = 8. Looping is left at its
            // default here.
            Assert.Equal(8, ps.ParticleCount);
        }
    }

    [Fact]
    public void Stopping_lets_particles_live_out_unless_asked_to_clear_and_play_starts_again()
    {
        var (host, ps) = Make(p =>
        {
            p.EmissionRate = 50f;
            p.StartLifetime = new FloatRange(1f, 1f);
        });
        using (host)
        {
            host.StepFrames(10);
            int live = ps.ParticleCount;
            ps.Stop();
            // The oldest particle is now about 0.4 s old, well short of its 1 s life, so an
            // unchanged count means that emission stopped and nothing was cleared.
            host.StepFrames(10);
            Assert.Equal(live, ps.ParticleCount);
            // 60 frames since the stop are 1.2 s, longer than even the youngest particle can live.
            host.StepFrames(50);
            Assert.Equal(0, ps.ParticleCount);
            Assert.False(ps.IsAlive);

            ps.Play();
            host.StepFrames(10);
            Assert.True(ps.ParticleCount > 0);
            // The count is read with no frame in between, so clearing must take effect within the
            // call.
            ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
            Assert.Equal(0, ps.ParticleCount);
        }
    }

    [Fact]
    public void The_cap_holds_and_gravity_and_size_and_colour_follow_the_settings()
    {
        var (host, ps) = Make(p =>
        {
            // 1000 per second is 20 per frame, so the cap of 30 is reached in the second frame.
            // With a 2 s life nothing dies during the test, and the particles stay almost equally
            // old.
            p.EmissionRate = 1000f;
            p.MaxParticles = 30;
            p.StartSpeed = new FloatRange(0f, 0f);
            p.GravityModifier = 1f;
            p.StartLifetime = new FloatRange(2f, 2f);
            p.StartSize = new FloatRange(1f, 1f);
            p.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            p.ColorOverLifetimeStart = Color.White;
            p.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
        });
        using (host)
        {
            host.StepFrames(50); // 1 s
            Assert.Equal(30, ps.ParticleCount);
            var oldest = ps.Particles[0];
            // With a start speed of zero, the whole velocity comes from gravity.
            Assert.True(oldest.Velocity.Y < -9f); // fell for about a second
            // After 1 s of a 2 s life the particle is halfway: size runs from 1 to 0 and alpha
            // from 1 to 0, so both are about 0.5. One decimal leaves room for the frame of birth.
            Assert.Equal(0.5f, ps.SizeOf(oldest), 1);
            Assert.Equal(0.5f, ps.ColorOf(oldest).A, 1);
        }
    }

    [Fact]
    public void Play_and_stop_reach_child_systems()
    {
        using var host = new GameHost();
        var scene = host.Scenes.CreateScene("Test");
        var root = new GameObject("Fx");
        var parent = root.AddComponent<ParticleSystem>();
        // Both systems must not start by themselves, or IsPlaying would say nothing about the
        // calls below.
        parent.PlayOnAwake = false;
        var child = new GameObject("Sparks");
        child.Transform.SetParent(root.Transform);
        var sparks = child.AddComponent<ParticleSystem>();
        sparks.PlayOnAwake = false;
        scene.Add(root);

        parent.Play();
        Assert.True(sparks.IsPlaying);
        parent.Stop(withChildren: false);
        Assert.True(sparks.IsPlaying);
        // Children are included by default, so this stops the child that the call above left
        // playing.
        parent.Stop();
        Assert.False(sparks.IsPlaying);
    }

    [Fact]
    public void World_space_particles_stay_where_they_were_born_when_the_emitter_moves()
    {
        var (host, ps) = Make(p =>
        {
            p.EmissionRate = 0f;
            p.StartSpeed = new FloatRange(0f, 0f);
            p.StartLifetime = new FloatRange(5f, 5f);
            // A point shape and no speed put the particle exactly at the emitter, which is still
            // at the origin when Emit runs.
            p.Shape = ParticleShape.Point;
        });
        using (host)
        {
            ps.Emit(1);
            ps.Transform.Position = new Vector3(10f, 0f, 0f);
            host.StepFrames(1);
            Assert.Equal(Vector3.Zero, ps.WorldPosition(ps.Particles[0]));
            // The particle itself does not change: its position of zero is now read relative to
            // the emitter, which stands at x 10.
            ps.SimulationSpace = ParticleSimulationSpace.Local;
            Assert.Equal(new Vector3(10f, 0f, 0f), ps.WorldPosition(ps.Particles[0]));
        }
    }
}
