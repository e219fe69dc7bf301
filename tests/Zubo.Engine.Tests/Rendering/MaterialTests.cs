/*
 * Checks how a material stores values under shader property names and how renderers share or own
 * materials. Some names lead to the material's typed properties, while others are kept as entries
 * of that material. Copies must be independent, and Version must grow so that a change can be
 * noticed. Reading a renderer's Material gives it a private copy, whereas SharedMaterial returns
 * whatever is assigned.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Built_in_names_read_and_write_the_material_itself()
    {
        var m = new Material();
        m.SetColor("_EmissionColor", new Color(2f, 0f, 0f));
        m.SetColor("_Color", Color.Red);
        // The last two components are the offset, so 0.25 and 0.5 must arrive in
        // MainTextureOffset.
        m.SetVector("_MainTex_ST", new Vector4(1, 1, 0.25f, 0.5f));
        m.SetVector("_DetailAlbedoMap_ST", new Vector4(2, 2, 0.1f, 0f));
        m.SetFloat("_GrayscaleAmount", 0.75f);

        Assert.Equal(new Color(2f, 0f, 0f), m.EmissionColor);
        Assert.Equal(Color.Red, m.Color);
        Assert.Equal(new Vector2(0.25f, 0.5f), m.MainTextureOffset);
        Assert.Equal(new Vector4(2, 2, 0.1f, 0f), m.DetailTextureST);
        Assert.Equal(0.75f, m.GrayscaleAmount);
        Assert.Equal(Color.Red, m.GetColor("_Color"));
        Assert.Equal(new Vector4(1, 1, 0.25f, 0.5f), m.GetVector("_MainTex_ST"));
        Assert.True(m.HasProperty("_EmissionColor"));
    }

    [Fact]
    public void Other_names_are_kept_per_material_and_known_only_once_set_or_authored()
    {
        var water = new Material();
        // Fills the private list through reflection to imitate authored data. The field is looked
        // up by its text name, so renaming it makes GetField return null and this line throw.
        typeof(Material).GetField("_colors", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(water, new List<ColorProperty> { new() { name = "_FogColorDown", value = Color.Blue } });
        var plain = new Material();

        Assert.True(water.HasProperty("_FogColorDown"));
        Assert.Equal(Color.Blue, water.GetColor("_FogColorDown"));
        Assert.False(plain.HasProperty("_FogColorDown"));
        // Reading a float that was never set gives zero instead of failing.
        Assert.Equal(0f, plain.GetFloat("_BumpAmt"));

        plain.SetFloat("_BumpAmt", 30f);
        plain.SetColor("_Tint", Color.Green);
        Assert.True(plain.HasProperty("_BumpAmt"));
        Assert.Equal(30f, plain.GetFloat("_BumpAmt"));
        Assert.Equal(Color.Green, plain.GetColor("_Tint"));
    }

    [Fact]
    public void A_copy_changes_alone_and_every_change_moves_the_version()
    {
        var shared = new Material { Name = "Gold", Color = Color.Yellow };
        shared.SetFloat("_Shine", 1f);
        var copy = new Material(shared);
        // Read after the copy is made, so the later comparison covers the two changes below and
        // not the copying itself.
        int version = copy.Version;

        copy.SetColor("_Color", Color.Red);
        copy.SetFloat("_Shine", 2f);

        Assert.Equal(Color.Yellow, shared.Color);
        Assert.Equal(1f, shared.GetFloat("_Shine"));
        Assert.Equal(2f, copy.GetFloat("_Shine"));
        Assert.True(copy.Version > version);
    }

    [Fact]
    public void A_renderer_own_material_is_made_once_and_leaves_the_shared_one_alone()
    {
        using var host = new GameHost();
        var scene = host.Scenes.CreateScene("Test");
        var gold = new Material { Name = "Gold", Color = Color.Yellow };
        var model = new Model { Name = "Coin" };
        model.Parts.Add(new ModelPart { shape = PartShape.Cylinder, material = gold });
        var a = scene.CreateObject("A").AddComponent<MeshRenderer>();
        var b = scene.CreateObject("B").AddComponent<MeshRenderer>();
        a.Model = b.Model = model;

        // This read has a side effect: it replaces gold on renderer a with a copy. From then on
        // a's SharedMaterial is that copy too, while b, drawn from the same model, keeps gold.
        var own = a.Material;
        own.SetColor("_EmissionColor", Color.Red);

        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("Gold (Instance)", own.Name);
        Assert.Same(gold, b.SharedMaterial);
        Assert.Equal(Color.Black, gold.EmissionColor);

        var ghost = new Material { Name = "Ghost" };
        // Assigning a shared material discards the earlier private copy, so the next read of
        // Material has to make a new one.
        a.SharedMaterial = ghost;
        Assert.Same(ghost, a.SharedMaterial);
        Assert.NotSame(ghost, a.Material); // reading Material again gives this renderer a copy of the new look
    }
}
