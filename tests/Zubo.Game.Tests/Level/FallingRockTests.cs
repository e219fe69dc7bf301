using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.Ape;
using Zubo.Game.Flow;
using Zubo.Game.Level;

namespace Zubo.Game.Tests.Levels;

/// <summary>The content's falling rock among real barrels: set off by the ape alone, deadly on the way down, hung up again by a retry.</summary>
public class FallingRockTests : IDisposable
{
    private readonly LevelTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>A rock hanging at <paramref name="hanging"/>, tripped by a 2-wide column at <paramref name="trip"/>, landing at <paramref name="landing"/>.</summary>
    private FallingObject Rock(Vector3 hanging, Vector3 trip, Vector3 landing)
    {
        var rock = _bed.Place<FallingObject>("Falling Rock", "Rock", hanging);
        var volume = rock.GetComponent<BoxCollider>()!;
        volume.Center = trip - hanging;
        volume.Size = new Vector3(2, 4, 4);
        rock.endPos!.Position = landing;
        return rock;
    }

    [Fact]
    public void A_rock_falls_only_for_the_ape_and_hangs_again_after_a_retry()
    {
        var first = _bed.Place<Barrel>("Barrel", "First", new Vector3(0, 5, 0), -90);
        _bed.Place<Barrel>("Barrel", "Second", new Vector3(12, 5, 0), -90);
        var rock = Rock(new Vector3(6, 14, 0), trip: new Vector3(3, 5, 0), landing: new Vector3(6, 1, 0));
        var hanging = rock.fallingObj!.Position;
        _bed.Start(first);

        // Anything else passing through the trip volume leaves the rock hanging.
        var crate = _bed.Scene.CreateObject("Crate");
        crate.AddComponent<Rigidbody>().IsKinematic = true;
        crate.AddComponent<SphereCollider>().Radius = 0.5f;
        crate.Transform.Position = new Vector3(3, 5, 0);
        _bed.Step(30);
        Assert.Equal(hanging, rock.fallingObj.Position);

        _bed.Tap();
        Assert.True(_bed.Host.StepUntil(() => rock.IsFalling, 30), "the ape's flight did not set the rock off");
        Assert.True(_bed.Host.StepUntil(() => Vector3.Distance(rock.fallingObj.Position, rock.endPos!.Position) < 1e-3f, 60), "the rock did not land");
        _bed.Step(2);
        Assert.True(rock.landParicles!.IsPlaying, "no dust on landing");

        _bed.Level.Reset(true);
        _bed.Step(30);
        Assert.Equal(hanging, rock.fallingObj.Position);
        Assert.False(rock.IsFalling);
    }

    /// <summary>Restarts from the last barrel inside a physics step, before the barrels' own steps, as the ape's game-over state does in a level.</summary>
    private sealed class RetryInStep : Component
    {
        public bool Armed;

        protected override void FixedUpdate()
        {
            if (!Armed) return;
            Armed = false;
            GameManager.Instance!.GameReset(true);
        }
    }

    [Fact]
    public void A_rock_landing_on_the_barrel_the_ape_waits_in_kills_it_and_a_retry_brings_both_back()
    {
        var retry = _bed.Scene.CreateObject("Retry").AddComponent<RetryInStep>();
        var first = _bed.Place<Barrel>("Barrel", "First", new Vector3(0, 5, 0), -90);
        var second = _bed.Place<Barrel>("Barrel", "Second", new Vector3(10, 5, 0));
        var rock = Rock(new Vector3(10, 15, 0), trip: new Vector3(6, 5, 0), landing: new Vector3(10, 5, 0));
        _bed.Start(first);

        _bed.Tap();
        Assert.True(_bed.Host.StepUntil(() => _bed.Ape.CurrentBarrel == second, 40));
        Assert.True(_bed.Host.StepUntil(() => _bed.Ape.IsDead, 80), "the rock did not reach the ape");
        Assert.Equal(HitReason.BarrelExploded, _bed.Ape.LastHitReason);
        Assert.True(second.IsBarrelDestroyed);

        // The barrel looks for hazards later in the same step: it must find the rock hung up again.
        retry.Armed = true;
        _bed.Step(3);
        Assert.False(_bed.Ape.IsDead);
        Assert.Same(second, _bed.Ape.CurrentBarrel);
        Assert.False(second.IsBarrelDestroyed);
        Assert.Equal(rock.startPos, rock.fallingObj!.Position);
    }
}
