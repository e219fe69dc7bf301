/*
 * Flies one hand-built projectile in a headless host and checks its path, steering and impact. The
 * constructor builds the shot with its kinematic body, trigger sphere and impact effect, sets up a
 * cannon at (0, 10, 0) facing +x, and steps one frame before the test begins. Each test then calls
 * Shoot with the cannon, a config and a target, steps the host and reads the shot's state.
 * Straight flight keeps height 10, and steering targets lie far below, so a turn shows up as a
 * negative heading.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.Effects;
using Zubo.Game.Level;

namespace Zubo.Game.Tests.Levels;

public class ProjectileTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly Scene _scene;
    private readonly Projectile _shot;
    private readonly Transform _origin;
    private readonly ParticleSystem _impact;

    public ProjectileTests()
    {
        PhysicsWorld.Install(_host);
        _scene = _host.Scenes.CreateScene("Projectiles");
        var go = _scene.CreateObject("Shot");
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        go.AddComponent<SphereCollider>().IsTrigger = true;
        var impact = _scene.CreateObject("Impact");
        _impact = impact.AddComponent<ParticleSystem>();
        // Off, so that an impact seen playing later can only have been started by a hit.
        _impact.PlayOnAwake = false;
        var fx = impact.AddComponent<FXRef>();
        fx._particleSystems = new[] { _impact };
        _shot = go.AddComponent<Projectile>();
        _shot._rigidbody = body;
        _shot._fxImpact = fx;
        _origin = _scene.CreateObject("Cannon").Transform;
        _origin.Position = new Vector3(0, 10, 0);
        // The shot takes its flight direction from this rotation, so heading 0 in the tests below
        // means +x.
        _origin.Rotation = MathUtil.LookRotation(Vector3.UnitX);
        _host.StepFrames(1);
    }

    public void Dispose() => _host.Dispose();

    private Transform Target(Vector3 at)
    {
        var target = _scene.CreateObject("Target").Transform;
        target.Position = at;
        return target;
    }

    [Fact]
    public void A_shot_waits_hidden_at_the_origin_until_fired_and_moves_its_speed_each_step()
    {
        Assert.False(_shot.IsMoving);
        // Before it is fired the shot sits at the world's origin, not at the cannon, which is at
        // height 10.
        Assert.Equal(Vector3.Zero, _shot.Transform.Position);
        _shot.Shoot(_origin, new Projectile.ProjectileConfig { MoveSpeed = 0.2f }, Target(new Vector3(0, -50, 0)));
        _host.StepFrames(10, 0.01f);   // twenty frames of half a step: five steps of flight
        Assert.True(_shot.IsMoving);
        // Ten frames of 0.01 s make 0.1 s, or five physics steps of 0.02 s; at 0.2 units a step
        // the shot covers 1 unit along x.
        Assert.Equal(new Vector3(1f, 10, 0), _shot.Transform.Position, new Vector3Comparer(1e-4f));
    }

    /// <summary>
    /// A negative start time means the shot never steers. A start at 0.5 s falls 25 steps of 0.02 s
    /// into the flight, so the first 24 headings must be straight; the negative end time then sets
    /// no limit to the homing.
    /// </summary>
    [Theory]
    [InlineData(-1f, -1f, 0)]
    [InlineData(0.5f, -1f, 24)]
    public void A_shot_steers_only_once_its_homing_has_started(float start, float end, int straightSteps)
    {
        var config = new Projectile.ProjectileConfig { MoveSpeed = 0.2f, MaxTurnRate = 3f, HomingStartTime = start, HomingEndTime = end };
        _shot.Shoot(_origin, config, Target(new Vector3(0, -40, 0)));
        var headings = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            _host.StepFrames(1);
            // Heading in degrees in the xy plane: 0 along +x, -90 straight down.
            headings.Add(MathF.Atan2(_shot.Transform.Forward.Y, _shot.Transform.Forward.X) * MathUtil.Rad2Deg);
        }
        if (start < 0)
        {
            Assert.All(headings, h => Assert.Equal(0f, h, 3));
            return;
        }
        Assert.All(headings.Take(straightSteps), h => Assert.Equal(0f, h, 3));
        // Each step may only turn downwards, by at most the 3 degrees of MaxTurnRate; the extra
        // 0.001 absorbs rounding.
        for (int i = straightSteps + 1; i < headings.Count; i++)
            Assert.InRange(headings[i - 1] - headings[i], 0f, 3.001f);
        // By the time it steers the shot has flown about 5 units along +x while the target is at x
        // = 0, so it has to turn past straight down. Some 35 steps at 3 degrees leave room for
        // that.
        Assert.True(headings[^1] < -90f, "it turned towards the target below");
    }

    [Fact]
    public void A_shot_that_runs_out_marks_its_barrel_no_more_and_hits_once()
    {
        var barrelObject = _scene.CreateObject("Barrel");
        var marker = _scene.CreateObject("Marker");
        var barrel = barrelObject.AddComponent<Barrel>();
        barrel._particlesTarget = marker;
        // Far above the flight path, so the shot ends by its lifetime and not by reaching the
        // barrel.
        barrelObject.Transform.Position = new Vector3(0, 100, 0);
        _host.StepFrames(1);

        // A lifetime of 0.1 s is five steps, so the ten frames below run well past it.
        _shot.Shoot(_origin, new Projectile.ProjectileConfig { Lifetime = 0.1f }, barrelObject.Transform);
        Assert.Same(barrel, _shot.TargetedBarrel);
        Assert.True(marker.ActiveSelf);
        _host.StepFrames(10);

        Assert.False(_shot.IsMoving);
        Assert.False(marker.ActiveSelf);
        Assert.True(_impact.IsPlaying);
        Assert.Equal(Vector3.Zero, _shot.Transform.Position);

        // Clears the first impact, so that a second one would show as a change in IsEmitting when
        // Hit is called on a shot that has already ended.
        _impact.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        _impact.Clear();
        var played = _impact.IsEmitting;
        _shot.Hit();
        Assert.Equal(played, _impact.IsEmitting);
    }

    /// <summary>
    /// Treats vectors as equal when they lie within the tolerance of each other. The hash is
    /// constant because equal items must share a hash, and two nearly equal vectors would otherwise
    /// get different ones.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
