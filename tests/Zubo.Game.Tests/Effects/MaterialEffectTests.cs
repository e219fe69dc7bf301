/*
 * Steps a bare host to check three effects that animate a material: a scrolling main texture, a
 * sliding detail layer and a fading coin ripple. Each test hands the shared material to a renderer
 * or particle system, adds the effect and steps frames. It then reads the values back from the
 * component's own material, and checks that the shared one has kept its values. The constructor
 * makes the scene active before any test adds objects to it.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.Effects;

namespace Zubo.Game.Tests.Effects;

/// <summary>A bare host stepping one 0.02 s frame (one physics step) at a time, with one box to draw.</summary>
public class MaterialEffectTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly Scene _scene;
    private readonly Material _shared = new() { Name = "Shared" };

    public MaterialEffectTests()
    {
        _scene = _host.Scenes.CreateScene("Effects");
        _host.Scenes.SetActiveScene(_scene);
    }

    public void Dispose() => _host.Dispose();

    private MeshRenderer Box(string name)
    {
        var model = new Model();
        model.Parts.Add(new ModelPart { shape = PartShape.Box, material = _shared });
        var renderer = _scene.CreateObject(name).AddComponent<MeshRenderer>();
        renderer.Model = model;
        return renderer;
    }

    [Fact]
    public void A_scrolling_texture_moves_by_its_offset_per_second_and_goes_back_when_switched_off()
    {
        _shared.MainTextureOffset = new Vector2(0.25f, 0f);
        var renderer = Box("Surface");
        var scroll = renderer.GameObject.AddComponent<AnimateMaterial>();
        scroll._offset = new Vector2(0.5f, -1f);
        _host.StepFrames(50);

        var offset = renderer.SharedMaterial!.MainTextureOffset;
        // 50 frames of 0.02 s make one second, so X goes from 0.25 to about 0.75 and Y from 0 to
        // about -1. The 2% margin allows for a frame more or less, and Y is not wrapped.
        Assert.InRange(offset.X, 0.25f + 0.5f * 0.98f, 0.25f + 0.5f * 1.02f);
        Assert.InRange(offset.Y, -1.02f, -0.98f);
        Assert.Equal(new Vector2(0.25f, 0f), _shared.MainTextureOffset);
        scroll.Enabled = false;
        Assert.Equal(new Vector2(0.25f, 0f), renderer.SharedMaterial.MainTextureOffset);
    }

    [Fact]
    public void The_detail_layer_slides_on_the_physics_clock_wrapping_at_one_and_each_renderer_has_its_own()
    {
        var a = Box("A");
        var b = Box("B");
        var slide = _scene.CreateObject("Caustics").AddComponent<AnimateUV2>();
        slide.renderers = [a, b];
        slide.offset = 0.5f;
        slide.uvPerSecond = new Vector2(0.4f, 0.1f);
        _host.StepFrames(100); // 2 s: 0.8 + 0.5 wraps to 0.3

        var st = a.SharedMaterial!.DetailTextureST;
        // Z and W hold the offset, X and Y the scale. W gets 0.1 * 2 + 0.5 = 0.7, which needs no
        // wrapping.
        Assert.Equal(0.3f, st.Z, 2);
        Assert.Equal(0.7f, st.W, 2);
        Assert.NotSame(a.SharedMaterial, b.SharedMaterial);
        Assert.Equal(new Vector4(1, 1, 0, 0), _shared.DetailTextureST);
        slide.Enabled = false;
        Assert.Equal(new Vector4(1, 1, 0, 0), a.SharedMaterial.DetailTextureST);
    }

    [Fact]
    public void A_coin_ripple_fades_from_its_start_to_nothing_over_one_over_speed_seconds_each_time_it_is_shown()
    {
        var go = _scene.CreateObject("Ripple");
        var particles = go.AddComponent<ParticleSystem>();
        particles.Material = _shared;
        var ripple = go.AddComponent<CoinDistortion>();
        ripple.speed = 2f;
        _host.StepFrames(1);
        var own = particles.Material!;
        Assert.NotSame(_shared, own);
        Assert.InRange(own.GetFloat(CoinDistortion.BumpAmountName), 28f, 30f);
        _host.StepFrames(12); // about a quarter of a second
        // At speed 2 the fade from 30 takes half a second. After 13 frames (0.26 s) a straight
        // fade leaves 30 * (1 - 0.52) = 14.4.
        Assert.InRange(own.GetFloat(CoinDistortion.BumpAmountName), 13f, 17f);
        _host.StepFrames(20);
        Assert.Equal(0f, own.GetFloat(CoinDistortion.BumpAmountName));
        go.SetActive(false);
        go.SetActive(true);
        // No frame is stepped after the object is shown again, so showing it must itself restart
        // the ripple at full strength.
        Assert.Equal(30f, own.GetFloat(CoinDistortion.BumpAmountName));
        Assert.Equal(0f, _shared.GetFloat(CoinDistortion.BumpAmountName));
    }
}
