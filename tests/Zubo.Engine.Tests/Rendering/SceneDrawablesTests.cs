using Zubo.Engine.Audio;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;

namespace Zubo.Engine.Tests.Rendering;

/// <summary>What a loaded scene may draw is gathered whether it shows yet or not, so a backend can make it during the load.</summary>
public class SceneDrawablesTests
{
    [AuthoredRecord]
    public sealed class Slot
    {
        public Sprite? icon;
    }

    /// <summary>A component that names a template (as a pool or an effect bundle does), records, and an asset nothing draws.</summary>
    public sealed class Spawner : Component
    {
        public GameObject? template;
        public Slot[] slots = [];
        public AudioClip? sound;
    }

    private static Texture Picture(string name) => new ProceduralTexture { Name = name };

    /// <summary>
    /// A scene whose drawing things all hide: a model with a textured part on an inactive object,
    /// an image and a text without a font under an inactive parent, and a spawner naming a template
    /// (outside the scene) with a particle effect, and a record holding an icon.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly GameHost Host = new();
        public readonly Scene Scene;
        public readonly Model Barrel = new() { Name = "Barrel" };
        public readonly Texture Wood = Picture("Wood"), Banana = Picture("Banana"), Spark = Picture("Spark"), Coin = Picture("Coin");
        public readonly Material Smoke;
        public readonly Font Label = new() { Name = "Label" };

        public Fixture()
        {
            Scene = Host.Scenes.CreateScene("Level");
            Barrel.Parts.Add(new ModelPart { name = "Body", shape = PartShape.Cylinder, material = new Material { Name = "Wood", MainTexture = Wood } });
            Smoke = new Material { Name = "Smoke", MainTexture = Spark };

            var hidden = new GameObject("Hidden");
            hidden.AddComponent<MeshRenderer>().Model = Barrel;
            hidden.SetActive(false);
            Scene.Add(hidden);

            var screen = new GameObject("Screen");
            screen.AddComponent<RectTransform>();
            var icon = new GameObject("Icon");
            icon.AddComponent<RectTransform>();
            icon.AddComponent<Image>().Sprite = new Sprite { Name = "Banana", Texture = Banana };
            icon.Transform.SetParent(screen.Transform);
            var caption = new GameObject("Caption");
            caption.AddComponent<RectTransform>();
            caption.AddComponent<Text>().Value = "Go!";
            caption.Transform.SetParent(screen.Transform);
            var named = new GameObject("Named");
            named.AddComponent<RectTransform>();
            named.AddComponent<Text>().Font = Label;
            named.Transform.SetParent(screen.Transform);
            screen.SetActive(false);
            Scene.Add(screen);

            var effect = new GameObject("Puff");
            effect.AddComponent<ParticleSystem>().Material = Smoke;
            var spawner = new GameObject("Spawner").AddComponent<Spawner>();
            spawner.template = effect;
            spawner.slots = [new Slot { icon = new Sprite { Name = "Coin", Texture = Coin } }, new Slot()];
            spawner.sound = new AudioClip { Name = "Pop" };
            Scene.Add(spawner.GameObject);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Hidden_objects_templates_they_name_and_records_are_gathered_each_thing_once()
    {
        using var f = new Fixture();
        var drawables = new SceneDrawables();
        drawables.Add(f.Scene);
        drawables.Add(f.Scene);

        Assert.Equal([f.Barrel], drawables.Models);
        Assert.Equal(new HashSet<Texture> { f.Wood, f.Banana, f.Spark, f.Coin }, drawables.Textures.ToHashSet());
        Assert.Equal(drawables.Textures.Count, drawables.Textures.Distinct().Count());
        Assert.Contains(f.Smoke, drawables.Materials);
        Assert.Equal([f.Label], drawables.Fonts);
        Assert.True(drawables.UsesDefaultFont);
    }

    [Fact]
    public void Cleared_it_gathers_afresh()
    {
        using var f = new Fixture();
        var drawables = new SceneDrawables();
        drawables.Add(f.Scene);
        drawables.Clear();
        Assert.True(drawables.IsEmpty);

        drawables.Add(f.Scene);
        Assert.Equal([f.Barrel], drawables.Models);
    }
}
