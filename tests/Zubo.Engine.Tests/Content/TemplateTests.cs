/*
 * Checks that template instances get their own overrides, additions and references while the
 * template stays as written. Fixture supplies a Crate template, a Cannon template that contains a
 * Crate, and a level that places both. Tests read the loaded roots by index, so the order of
 * objects in the level matters: two crates, the cannon, the finder and an unnamed crate. The
 * Spinner helper picks one of several spinners on a child object. The last test uses content of
 * its own to check failed lookups.
 */
using System.Numerics;

namespace Zubo.Engine.Tests.Content;

public class TemplateTests
{
    /// <summary>
    /// Override keys are paths from the instance root: child names separated by slashes, then an
    /// object key or a component type followed by its field. Dots go deeper into records and
    /// arrays, and a number in brackets picks among components of one type.
    /// </summary>
    private static ContentFixture Fixture() => new ContentFixture()
        .Write("Templates/Crate.template.json", """
            { "version": 1, "root": {
              "name": "Crate",
              "components": [ { "type": "TestSpinner", "speed": 1, "config": { "_name": "crate", "count": 2 } } ],
              "children": [
                { "name": "Lid", "components": [ { "type": "TestSpinner", "speed": 5 } ], "children": [
                  { "name": "Bolt", "components": [
                    { "type": "TestSpinner", "speed": 9, "steps": [1, 2, 3] },
                    { "type": "TestSpinner", "speed": 10 } ] } ] },
                { "name": "Label", "components": [ { "type": "TestLinks",
                  "target": { "ref": "Lid" }, "spinner": { "ref": "." }, "anchor": { "ref": "Lid/Bolt" },
                  "aim": { "target": { "ref": "Lid/Bolt" }, "weight": 0.5 } } ] }
              ] } }
            """)
        .Write("Templates/Weapons/Cannon.template.json", """
            { "version": 1, "root": {
              "name": "Cannon",
              "components": [ { "type": "TestLinks", "target": { "ref": "Ammo/Lid" } } ],
              "children": [
                { "template": "Crate", "name": "Ammo", "overrides": { "Lid/TestSpinner.speed": 50 } }
              ] } }
            """)
        .Write("Level.scene.json", """
            { "version": 1, "objects": [
              { "template": "Crate", "name": "Crate 1", "position": [4, 0, 0],
                "overrides": {
                  "TestSpinner.speed": 2,
                  "TestSpinner.config.count": 4,
                  "Lid/Bolt/TestSpinner.steps.1": 20,
                  "Lid/Bolt/TestSpinner[1].speed": 11,
                  "Lid/Bolt/position": [0, 1, 0],
                  "Lid/active": false,
                  "Label/name": "Tag"
                },
                "components": [ { "type": "TestLinks" } ],
                "children": [ { "name": "Extra" } ] },
              { "template": "Crate", "name": "Crate 2" },
              { "template": "Cannon", "name": "Cannon 1",
                "overrides": { "Ammo/Lid/Bolt/TestSpinner.speed": 90 } },
              { "name": "Finder", "components": [ { "type": "TestLinks",
                "target": { "ref": "Crate 1/Tag" }, "anchor": { "ref": "Crate/Lid" } } ] },
              { "template": "Crate" }
            ] }
            """);

    /// <summary>
    /// The path must lead to an existing child. nth counts from zero in component order, so 1 means
    /// the second spinner; a number past the end throws.
    /// </summary>
    private static TestSpinner Spinner(GameObject root, string path, int nth = 0)
    {
        var spinners = new List<TestSpinner>();
        root.Transform.Find(path)!.GameObject.GetComponents(spinners);
        return spinners[nth];
    }

    [Fact]
    public void Overrides_reach_fields_children_and_nested_templates()
    {
        using var content = Fixture();
        var roots = content.LoadValid("Level");
        var (crate1, crate2, cannon) = (roots[0], roots[1], roots[2]);

        Assert.Equal(new Vector3(4, 0, 0), crate1.Transform.LocalPosition);
        var spinner = crate1.GetComponent<TestSpinner>()!;
        // An override changes only the field it names: config.count goes from 2 to 4, while
        // config._name keeps the template's "crate".
        Assert.Equal((2f, 4, "crate"), (spinner.speed, spinner.config.count, spinner.config._name));
        // Array positions count from zero, so "steps.1" replaces the middle value and turns 1, 2,
        // 3 into 1, 20, 3.
        Assert.Equal(new[] { 1f, 20f, 3f }, Spinner(crate1, "Lid/Bolt").steps);
        // Bolt has two spinners. "TestSpinner[1]" changes the second from 10 to 11, and the key
        // without an index, used for steps, reached the first, whose speed stays 9.
        Assert.Equal((9f, 11f), (Spinner(crate1, "Lid/Bolt").speed, Spinner(crate1, "Lid/Bolt", 1).speed));
        Assert.Equal(Vector3.UnitY, crate1.Transform.Find("Lid/Bolt")!.LocalPosition);
        Assert.False(crate1.Transform.Find("Lid")!.GameObject.ActiveSelf);
        // "Label/name" renames the child, so it is now found as "Tag".
        Assert.NotNull(crate1.Transform.Find("Tag"));

        // Added components and children come after the template's own.
        Assert.Equal(new[] { typeof(TestSpinner), typeof(TestLinks) }, crate1.Components.Select(c => c.GetType()));
        Assert.Equal(new[] { "Lid", "Tag", "Extra" }, Enumerable.Range(0, crate1.Transform.ChildCount).Select(i => crate1.Transform.GetChild(i).GameObject.Name));

        // A second instance is untouched by the first one's overrides.
        Assert.Equal((1f, 2), (crate2.GetComponent<TestSpinner>()!.speed, crate2.GetComponent<TestSpinner>()!.config.count));
        // Arrays and nested records are checked as well as plain numbers, because an array or
        // record shared between instances would show the first crate's changes here.
        Assert.Equal(new[] { 1f, 2f, 3f }, Spinner(crate2, "Lid/Bolt").steps);
        Assert.True(crate2.Transform.Find("Lid")!.GameObject.ActiveSelf);

        // A template inside a template: the outer template's override and the scene's override both hold.
        Assert.Equal((50f, 90f, 5f), (Spinner(cannon, "Ammo/Lid").speed, Spinner(cannon, "Ammo/Lid/Bolt").speed, Spinner(crate2, "Lid").speed));
    }

    [Fact]
    public void Paths_inside_a_template_point_into_each_instance()
    {
        using var content = Fixture();
        var roots = content.LoadValid("Level");
        var (crate1, crate2, cannon) = (roots[0], roots[1], roots[2]);

        // Paths written in a template start at the template's root, so "Lid" needs no crate name
        // and "." is the root itself. They still resolve here although this instance renamed Label
        // to Tag.
        var links = crate1.Transform.Find("Tag")!.GameObject.GetComponent<TestLinks>()!;
        Assert.Same(crate1.Transform.Find("Lid")!.GameObject, links.target);
        Assert.Same(crate1.GetComponent<TestSpinner>(), links.spinner);
        Assert.Same(crate1.Transform.Find("Lid/Bolt"), links.anchor);
        Assert.Same(crate1.Transform.Find("Lid/Bolt"), links.aim.target);
        Assert.Equal(0.5f, links.aim.weight);
        Assert.Same(crate2.Transform.Find("Lid")!.GameObject, crate2.Transform.Find("Label")!.GameObject.GetComponent<TestLinks>()!.target);
        // Cannon's own path goes through its nested template by the name given there, Ammo.
        Assert.Same(cannon.Transform.Find("Ammo/Lid")!.GameObject, cannon.GetComponent<TestLinks>()!.target);

        // The scene's paths see overridden names, and an unnamed instance takes its template root's name.
        var finder = roots[3].GetComponent<TestLinks>()!;
        // Paths written in a scene start with a root's name, and here that is the instance's name,
        // "Crate 1", not the template's.
        Assert.Same(crate1.Transform.Find("Tag")!.GameObject, finder.target);
        Assert.Equal("Crate", roots[4].Name);
        // "Crate/Lid" finds the unnamed crate, which comes after the finder in the file.
        Assert.Same(roots[4].Transform.Find("Lid"), finder.anchor);
    }

    [Fact]
    public void The_built_template_is_built_once_and_never_changed_by_instances()
    {
        using var content = Fixture();
        var library = content.Open();
        // The level is loaded twice so that the template has served several sets of instances
        // before it is inspected.
        Assert.True(library.LoadScene("Level").IsValid);
        Assert.True(library.LoadScene("Level").IsValid);

        var crate = library.GetTemplate("Crate")!;
        Assert.Same(crate, library.GetTemplate("Crate"));
        // The built template belongs to no scene, unlike the instances made from it.
        Assert.Null(crate.Scene);
        Assert.Equal((1f, 2), (crate.GetComponent<TestSpinner>()!.speed, crate.GetComponent<TestSpinner>()!.config.count));
        Assert.Equal(new[] { 1f, 2f, 3f }, Spinner(crate, "Lid/Bolt").steps);
        Assert.True(crate.Transform.Find("Lid")!.GameObject.ActiveSelf);
        // The scene set this speed to 90 on its own cannon; the Cannon template still has the 9
        // that comes from Crate.
        Assert.Equal(9f, Spinner(library.GetTemplate("Cannon")!, "Ammo/Lid/Bolt").speed);
    }

    [Fact]
    public void A_missing_or_broken_template_asked_for_by_code_is_logged_and_null()
    {
        using var content = new ContentFixture().Write("Templates/Bad.template.json", """{ "version": 1, "root": { "name": "Bad", "scale": "big" } }""");
        var library = content.Open();
        // Capture starts after Open, so the messages checked below must come from the GetTemplate
        // calls.
        using var log = Log.Capture();

        Assert.Null(library.GetTemplate("Gone"));
        // One wrong value, the scale, is enough for the whole template to be refused.
        Assert.Null(library.GetTemplate("Bad"));

        Assert.True(log.Contains(LogLevel.Error, "Template 'Gone': no template 'Gone'"));
        Assert.True(log.Contains(LogLevel.Error, "Templates/Bad.template.json:1: Bad: scale: expected [x, y, z], found a string"));
    }
}
