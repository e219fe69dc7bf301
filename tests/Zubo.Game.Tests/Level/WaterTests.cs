/*
 * Tests water with the level test bed: what entering and leaving it does to the ape's tuning, the
 * audio mix and the splash effects, and how the water controller colours it. The first two tests
 * fire the ape from a barrel into a block placed by Sea and step the host until its state changes.
 * The Snapshot and Playing helpers read the shared AudioManager instance, which must exist before
 * they are used. The last test needs no ape and compares materials before and after one step.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Game.Ape;
using Zubo.Game.Level;
using Zubo.Game.Services;

namespace Zubo.Game.Tests.Levels;

public class WaterTests : IDisposable
{
    private readonly LevelTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static string? Snapshot => AudioManager.Instance!.audioMixer!.CurrentSnapshot?.Name;

    /// <summary>
    /// A source counts only while it is still playing, so ask soon after the sound should have
    /// started.
    /// </summary>
    private static bool Playing(string sound)
    {
        foreach (var source in AudioManager.Instance!.sfxSources)
            if (source.IsPlaying && source.Clip?.Name == sound) return true;
        return false;
    }

    /// <summary>A start barrel firing right into a block of sea three units wide.</summary>
    private GameObject Sea(Vector3 centre, Vector3 size)
    {
        var water = _bed.Place("Water", "Sea", centre);
        // The size is applied as the template's scale: 3 wide for a block the shot crosses, 20
        // wide for one it stays in.
        water.Transform.LocalScale = size;
        return water;
    }

    [Fact]
    public void Diving_in_takes_the_underwater_tuning_and_mix_with_a_splash_and_coming_out_gives_them_back()
    {
        var start = _bed.Place<Barrel>("Barrel", "Start", new Vector3(0, 5, 0), -90);
        Sea(new Vector3(5, 5, 0), new Vector3(3, 3, 2));
        _bed.Start(start);
        // Taken before the shot, so the later change of mix is known to come from the water.
        Assert.Equal(AudioManager.NormalSnapshot, Snapshot);
        _bed.Tap();

        Assert.True(_bed.Host.StepUntil(() => _bed.Ape.IsUnderWater, 30), "the shot should reach the water");
        Assert.Same(_bed.Ape.configUnderwater, _bed.Ape.config);
        Assert.Equal(AudioManager.UnderwaterSnapshot, Snapshot);
        Assert.True(_bed.Ape.Animator!.GetBool("IsUnderwater"));
        // The effect and the sound are looked for one step after the state changes.
        _bed.Step();
        Assert.Equal(1, LevelTestBed.ActiveInPool(PlayerVisuals.SplashEffect));
        Assert.True(Playing("WaterSplash"));

        Assert.True(_bed.Host.StepUntil(() => !_bed.Ape.IsUnderWater, 200), "the ape should come out of the water");
        Assert.Same(_bed.Ape.configDefault, _bed.Ape.config);
        Assert.Equal(AudioManager.NormalSnapshot, Snapshot);
        _bed.Step();
        // Counts effects active now, so 2 means the entry splash is still showing beside the one
        // for coming out.
        Assert.Equal(2, LevelTestBed.ActiveInPool(PlayerVisuals.SplashEffect));
    }

    [Fact]
    public void A_death_under_water_bursts_the_mine_and_the_retry_on_dry_land_gives_back_the_normal_tuning_and_mix()
    {
        var start = _bed.Place<Barrel>("Barrel", "Start", new Vector3(0, 5, 0), -90);
        // Centred on x = 13 and 20 wide, it spans 3 to 23, which puts the mine at x = 6 inside the
        // water.
        Sea(new Vector3(13, 5, 0), new Vector3(20, 16, 2));
        var mine = _bed.Place<Mine>("Mine", "Mine", new Vector3(6, 5, 0));
        _bed.Start(start);
        _bed.Tap();

        Assert.True(_bed.Host.StepUntil(() => _bed.Ape.IsDead, 200), "the mine should kill the ape");
        Assert.True(mine.IsHit);
        Assert.True(_bed.Ape.IsUnderWater);
        Assert.Equal(AudioManager.UnderwaterSnapshot, Snapshot);
        _bed.Step(60);

        // The ape died without coming out of the water, so the reset itself has to give back the
        // tuning and the mix, and restore the mine.
        _bed.Level.Reset(true);
        _bed.Step();
        Assert.False(_bed.Ape.IsUnderWater);
        Assert.Same(_bed.Ape.configDefault, _bed.Ape.config);
        Assert.Equal(AudioManager.NormalSnapshot, Snapshot);
        Assert.False(mine.IsHit);
    }

    [Fact]
    public void The_water_controller_gives_each_water_renderer_its_own_fog_and_leaves_the_shared_material_alone()
    {
        var sea = Sea(new Vector3(5, 5, 0), new Vector3(3, 3, 2));
        var body = sea.Transform.Find("Body")!.GameObject.GetComponent<Engine.Rendering.Renderer>()!;
        // Material and colour are kept before the controller exists, because afterwards the
        // renderer's SharedMaterial returns its own copy.
        var shared = body.SharedMaterial!;
        var before = shared.GetColor(WaterController.DeepColorName);
        var controller = _bed.Scene.CreateObject("Water Controller").AddComponent<WaterController>();
        controller.fogColorDeep = new Color(0.1f, 0.3f, 0.5f, 1f);
        controller.gradientScaleDeep = 0.8f;
        _bed.Step();

        Assert.Contains(body, controller.renderers);
        Assert.NotSame(shared, body.SharedMaterial);
        Assert.Equal(controller.fogColorDeep, body.SharedMaterial!.GetColor(WaterController.DeepColorName));
        Assert.Equal(0.8f, body.SharedMaterial.GetFloat(WaterController.GradientScaleDeepName));
        // The colour was set on the renderer's own material only; a write to the shared one would
        // show here.
        Assert.Equal(before, shared.GetColor(WaterController.DeepColorName));
        var ground = _bed.Place("Ground", "Ground", Vector3.Zero).GetComponentInChildren<Engine.Rendering.Renderer>()!;
        Assert.DoesNotContain(ground, controller.renderers);
    }
}
