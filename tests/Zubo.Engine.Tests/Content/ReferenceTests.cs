/*
 * Checks how names and paths in content files turn into live object references, and how assets are
 * looked up. The first test writes a template, some assets and a scene that point at one another,
 * loads the scene, then compares each field by identity with the object found through the
 * hierarchy or the library. The second test opens a library with assets only and queries it by
 * type and name, including a name clash. Both work on the library returned by Open, so templates
 * and assets fetched from it can be compared with those held by loaded fields.
 */
namespace Zubo.Engine.Tests.Content;

public class ReferenceTests
{
    [Fact]
    public void Objects_transforms_components_templates_and_assets_resolve_even_forward()
    {
        // The order of the content is part of the test: Hub comes before the Wheel and Axle it
        // points to, so its references can't be settled while the objects are being read in file
        // order.
        using var content = new ContentFixture()
            .Write("Templates/Splash.template.json", """{ "version": 1, "root": { "name": "Splash", "components": [ { "type": "TestSpinner" } ] } }""")
            .Write("Sounds/Bank.asset.json", """
                { "version": 1, "type": "TestSoundBank", "main": "Boom", "sounds": ["Boom", "Pop"], "_effect": { "template": "Splash" } }
                """)
            .Write("Sounds/Boom.asset.json", """{ "version": 1, "type": "TestSound", "volume": 0.5, "wrap": "Loop" }""")
            .Write("Sounds/Other.asset.json", """{ "version": 1, "type": "TestSound", "name": "Pop" }""")
            .Write("Level.scene.json", """
                { "version": 1, "objects": [ { "name": "Level", "children": [
                  { "name": "Hub", "components": [ { "type": "TestLinks",
                      "target": { "ref": "Level/Wheel" },
                      "anchor": { "ref": "Level/Wheel/Axle" },
                      "spinner": { "ref": "Level/Wheel" },
                      "chain": [ { "ref": "Level" }, null, { "ref": "Level/Hub" } ],
                      "spinners": [ { "ref": "Level/Wheel" }, { "ref": "Level/Wheel/Axle" } ],
                      "_template": { "template": "Splash" },
                      "templateSpinner": { "template": "Splash" },
                      "sound": "Boom",
                      "bank": "Bank",
                      "anyAsset": "Pop",
                      "record": { "target": { "ref": "Level/Wheel/Axle" } } } ] },
                  { "name": "Wheel", "components": [ { "type": "TestSpinner" } ], "children": [
                    { "name": "Axle", "components": [ { "type": "TestSpinner" } ] } ] }
                ] } ] }
                """);
        var library = content.Open();
        var scene = library.LoadScene("Level");
        Assert.True(scene.IsValid, string.Join("\n", scene.Problems));
        var level = scene.Roots[0];
        var wheel = level.Transform.Find("Wheel")!.GameObject;
        var axle = level.Transform.Find("Wheel/Axle")!.GameObject;
        var links = level.Transform.Find("Hub")!.GameObject.GetComponent<TestLinks>()!;

        // The type of the field decides what a path yields. "Level/Wheel" gives the object itself
        // here, but the TestSpinner on that object for the spinner field; anchor receives a
        // Transform in the same way.
        Assert.Same(wheel, links.target);
        Assert.Same(axle.Transform, links.anchor);
        Assert.Same(wheel.GetComponent<TestSpinner>(), links.spinner);
        // A null entry stays in its place instead of being dropped, and an object may refer to
        // itself, as Hub does in the last entry.
        Assert.Equal(new[] { level, null, links.GameObject }, links.chain);
        Assert.Equal(new[] { wheel.GetComponent<TestSpinner>(), axle.GetComponent<TestSpinner>() }, links.spinners);
        // References inside a nested record use the same paths from the scene root as those
        // directly on the component.
        Assert.Same(axle, links.record.target);

        // A template reference is the built, detached template itself (what a pool copies from).
        var splash = library.GetTemplate("Splash")!;
        Assert.Same(splash, links._template);
        // A component field that names a template receives the component found on the template's
        // root object.
        Assert.Same(splash.GetComponent<TestSpinner>(), links.templateSpinner);

        var boom = library.Assets.Get<TestSound>("Boom")!;
        Assert.Equal((0.5f, TestWrap.Loop), (boom.volume, boom.wrap));
        Assert.Same(boom, links.sound);
        // "Pop" is the "name" written inside Other.asset.json; a written name takes the place of
        // the file name.
        Assert.Same(library.Assets.Get<TestSound>("Pop"), links.anyAsset);
        var bank = library.Assets.Get<TestSoundBank>("Bank")!;
        Assert.Same(bank, links.bank);
        Assert.Same(boom, bank.main);
        Assert.Equal(new[] { boom, library.Assets.Get<TestSound>("Pop") }, bank.sounds);
        // The asset and the scene component hold the same built template, not one copy each.
        Assert.Same(splash, bank._effect);
    }

    [Fact]
    public void Assets_load_any_asset_class_by_type_and_are_found_by_name_and_type()
    {
        // "Boar" is used three times: by a tuning, by a sound with that file name, and by
        // Twice.asset.json, which writes it as its name. Only the two sounds clash, since names
        // have to be unique within one type.
        using var content = new ContentFixture()
            .Write("Tuning/Ape.asset.json", """{ "version": 1, "type": "TestTuning", "name": "Ape Default", "gravity": [0, -1, 0] }""")
            .Write("Tuning/Boar.asset.json", """{ "version": 1, "type": "TestTuning" }""")
            .Write("Sounds/Boar.asset.json", """{ "version": 1, "type": "TestSound" }""")
            .Write("Sounds/Twice.asset.json", """{ "version": 1, "type": "TestSound", "name": "Boar" }""");
        var library = content.Open();

        var ape = library.Assets.Get<TestTuning>("Ape Default")!;
        Assert.Equal(("Ape Default", "Ape Default", -1f), (ape.Name, ape.name, ape.gravity.Y));
        // Without "name" the file name names the asset; names are unique per type.
        Assert.Equal("Boar", library.Assets.Get<TestTuning>("Boar")!.name);
        Assert.NotSame(library.Assets.Get<TestTuning>("Boar"), library.Assets.Get<TestSound>("Boar"));
        // Both a tuning and a sound are called "Boar", and asking for plain Asset returns null
        // instead of picking one of them.
        Assert.Null(library.Assets.Get<Asset>("Boar"));
        // The name exists, but under TestTuning, so a lookup for another type finds nothing.
        Assert.Null(library.Assets.Get<TestSoundBank>("Ape Default"));
        var tunings = new List<TestTuning>();
        library.Assets.GetAll(tunings);
        Assert.Equal(2, tunings.Count);

        // Opening still succeeds with a clash; it is recorded as a problem of Twice.asset.json,
        // and the message points to the file that already holds the name.
        var duplicate = Assert.Single(library.Problems);
        Assert.Equal(("Sounds/Twice.asset.json", 1, "Boar", "TestSound"), (duplicate.File, duplicate.Line, duplicate.ObjectPath, duplicate.Component));
        Assert.Contains("another TestSound is named 'Boar' (in Sounds/Boar.asset.json)", duplicate.Message);
    }
}
