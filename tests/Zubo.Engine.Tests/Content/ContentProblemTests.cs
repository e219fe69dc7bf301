/*
 * Pins down where the content library places its problems and how it words them. Each table entry
 * is a ProblemCase that carries its own small files and the one problem to find in them; the
 * theory writes the files, opens a library, runs the check, picks the problem by its message
 * fragment and compares its whole place. Where the case has a level scene, the same library must
 * then refuse to load it. The remaining tests cover full type names, the printed form of a
 * problem, and the number of problems one file can give.
 */
using Zubo.Engine.Content;

namespace Zubo.Engine.Tests.Content;

/// <summary>Each kind of broken file is reported with its file, line, object, component and field, and the scene does not load.</summary>
public class ContentProblemTests
{
    /// <summary>
    /// The same scene is called "Scenes/Level" where it is loaded, without the extension. The two
    /// must change together: the theory asks SceneExists for that name, and a mismatch would make
    /// it skip the load assertion without failing.
    /// </summary>
    private const string Scene = "Scenes/Level.scene.json";

    private static readonly Dictionary<string, ProblemCase> Cases = new()
    {
        ["invalid JSON"] = new("invalid JSON", Scene, 3, "", "", "",
            (Scene, """
                { "version": 1, "objects": [
                  { "name": "A" }
                  { "name": "B" }
                ] }
                """)),
        ["empty file"] = new("the file is empty", Scene, 0, "", "", "", (Scene, "  \n")),
        ["bad version"] = new("unsupported version 2 (this build reads version 1)", Scene, 2, "", "", "",
            (Scene, """
                {
                  "version": 2,
                  "objects": []
                }
                """)),
        ["missing version"] = new("missing \"version\": 1", "Templates/Empty.template.json", 1, "", "", "",
            ("Templates/Empty.template.json", """{ "root": { "name": "Empty" } }""")),
        ["unknown type"] = new("unknown component type 'TestSpiner'", Scene, 4, "Level/Wheel", "TestSpiner", "",
            (Scene, """
                { "version": 1, "objects": [
                  { "name": "Level", "children": [
                    { "name": "Wheel", "components": [
                      { "type": "TestSpiner" } ] } ] } ] }
                """)),
        ["ambiguous type"] = new("ambiguous component type 'TestTwin': Zubo.Engine.Tests.Content.TwinA.TestTwin, Zubo.Engine.Tests.Content.TwinB.TestTwin (write the full name)", Scene, 2, "Twin", "TestTwin", "",
            (Scene, """
                { "version": 1, "objects": [
                  { "name": "Twin", "components": [ { "type": "TestTwin" } ] } ] }
                """)),
        ["unknown field"] = new("unknown field 'sped' of TestSpinner", Scene, 3, "Wheel", "TestSpinner", "sped",
            (Scene, """
                { "version": 1, "objects": [
                  { "name": "Wheel", "components": [ { "type": "TestSpinner",
                      "sped": 3 } ] } ] }
                """)),
        ["unknown key"] = new("unknown key \"postion\"", Scene, 2, "Wheel", "", "",
            (Scene, """
                { "version": 1, "objects": [ { "name": "Wheel",
                  "postion": [0, 0, 0] } ] }
                """)),
        ["wrong value type"] = new("expected a number, found a string", Scene, 4, "Wheel", "TestSpinner", "config.range.max",
            (Scene, """
                { "version": 1, "objects": [
                  { "name": "Wheel", "components": [ { "type": "TestSpinner",
                      "config": {
                        "range": { "max": "far" } } } ] } ] }
                """)),
        ["dangling reference"] = new("no object at 'Level/Barrel 9': 'Level' has no child 'Barrel 9'", Scene, 4, "Level/Barrel 1", "TestLinks", "chain[1]",
            (Scene, """
                { "version": 1, "objects": [ { "name": "Level", "children": [
                  { "name": "Barrel 1", "components": [ { "type": "TestLinks", "chain": [
                      { "ref": "Level/Barrel 1" },
                      { "ref": "Level/Barrel 9" } ] } ] } ] } ] }
                """)),
        ["ambiguous reference"] = new("'Level/Banana' is ambiguous: 2 objects named 'Banana' side by side", Scene, 3, "Level/Monkey", "TestLinks", "target",
            (Scene, """
                { "version": 1, "objects": [ { "name": "Level", "children": [
                  { "name": "Banana" }, { "name": "Banana" },
                  { "name": "Monkey", "components": [ { "type": "TestLinks", "target": { "ref": "Level/Banana" } } ] } ] } ] }
                """)),
        ["missing component on reference"] = new("'Level' has no TestSpinner component", Scene, 3, "Monkey", "TestLinks", "spinner",
            (Scene, """
                { "version": 1, "objects": [ { "name": "Level" },
                  { "name": "Monkey", "components": [ { "type": "TestLinks",
                    "spinner": { "ref": "Level" } } ] } ] }
                """)),
        ["missing asset"] = new("no asset 'Boom'", Scene, 2, "Monkey", "TestLinks", "sound",
            (Scene, """
                { "version": 1, "objects": [ { "name": "Monkey", "components": [ { "type": "TestLinks",
                    "sound": "Boom" } ] } ] }
                """)),
        ["asset of another type"] = new("asset 'Boom' is a TestSound, not a TestSoundBank", Scene, 2, "Monkey", "TestLinks", "bank",
            (Scene, """
                { "version": 1, "objects": [ { "name": "Monkey", "components": [ { "type": "TestLinks",
                    "bank": "Boom" } ] } ] }
                """),
            ("Sounds/Boom.asset.json", """{ "version": 1, "type": "TestSound" }""")),
        ["broken asset"] = new("asset 'Boom' (TestSound) has errors", Scene, 2, "Monkey", "TestLinks", "sound",
            (Scene, """
                { "version": 1, "objects": [ { "name": "Monkey", "components": [ { "type": "TestLinks",
                    "sound": "Boom" } ] } ] }
                """),
            ("Sounds/Boom.asset.json", """
                { "version": 1, "type": "TestSound",
                  "volume": "loud" }
                """)),
        ["asset field"] = new("expected a number, found a string", "Sounds/Boom.asset.json", 2, "Big Boom", "TestSound", "volume",
            ("Sounds/Boom.asset.json", """
                { "version": 1, "type": "TestSound", "name": "Big Boom",
                  "volume": "loud" }
                """)),
        ["unknown asset type"] = new("unknown asset type 'TestNoise'", "Sounds/Boom.asset.json", 2, "Boom", "TestNoise", "",
            ("Sounds/Boom.asset.json", """
                { "version": 1,
                  "type": "TestNoise" }
                """)),
        ["asset using a broken asset"] = new("asset 'Boom' (TestSound) has errors", "Sounds/Bank.asset.json", 2, "Bank", "TestSoundBank", "sounds[0]",
            ("Sounds/Bank.asset.json", """
                { "version": 1, "type": "TestSoundBank", "sounds": [
                  "Boom" ] }
                """),
            ("Sounds/Boom.asset.json", """{ "version": 1, "type": "TestSound", "wrap": "Twice" }""")),
        ["scene reference in an asset"] = new("an asset cannot refer to scene objects", "Sounds/Bank.asset.json", 2, "Bank", "TestSoundBank", "_effect",
            ("Sounds/Bank.asset.json", """
                { "version": 1, "type": "TestSoundBank",
                  "_effect": { "ref": "Level" } }
                """)),
        ["missing template"] = new("no template 'Baarel'", Scene, 3, "Level/Barrel 1", "", "",
            (Scene, """
                { "version": 1, "objects": [ { "name": "Level", "children": [
                  { "name": "Barrel 1",
                    "template": "Baarel" } ] } ] }
                """)),
        ["missing template in a field"] = new("no template 'Splash'", Scene, 2, "Pool", "TestLinks", "_template",
            (Scene, """
                { "version": 1, "objects": [ { "name": "Pool", "components": [ { "type": "TestLinks",
                  "_template": { "template": "Splash" } } ] } ] }
                """)),
        ["template cycle"] = new("template cycle: Outer -> Inner -> Outer", "Templates/Inner.template.json", 3, "Inner/Back", "", "",
            (Scene, """{ "version": 1, "objects": [ { "template": "Outer" } ] }"""),
            ("Templates/Outer.template.json", """{ "version": 1, "root": { "name": "Outer", "children": [ { "template": "Inner" } ] } }"""),
            ("Templates/Inner.template.json", """
                { "version": 1, "root": { "name": "Inner", "children": [
                  { "name": "Back",
                    "template": "Outer" } ] } }
                """)),
        ["template cycle through a field"] = new("template cycle: Spawner -> Spawner", "Templates/Spawner.template.json", 2, "Spawner", "TestLinks", "_template",
            ("Templates/Spawner.template.json", """
                { "version": 1, "root": { "name": "Spawner", "components": [ { "type": "TestLinks",
                  "_template": { "template": "Spawner" } } ] } }
                """)),
        ["broken template"] = new("template 'Crate' has errors", Scene, 2, "Crate 1", "", "",
            (Scene, """
                { "version": 1, "objects": [
                  { "template": "Crate", "name": "Crate 1" } ] }
                """),
            ("Templates/Crate.template.json", """{ "version": 1, "root": { "name": "Crate", "components": [ { "type": "Nope" } ] } }""")),
        ["override of a missing child"] = new("override \"Lid/Bolt/TestSpinner.speed\": no object at 'Lid/Bolt': 'Lid' has no child 'Bolt'", Scene, 2, "Crate 1", "", "",
            (Scene, """
                { "version": 1, "objects": [ { "template": "Crate", "name": "Crate 1", "overrides": {
                  "Lid/Bolt/TestSpinner.speed": 2 } } ] }
                """),
            ("Templates/Crate.template.json", """{ "version": 1, "root": { "name": "Crate", "children": [ { "name": "Lid" } ] } }""")),
        ["override of a missing component"] = new("the object has no TestSpinner component", Scene, 2, "Crate 1/Lid", "TestSpinner", "speed",
            (Scene, """
                { "version": 1, "objects": [ { "template": "Crate", "name": "Crate 1", "overrides": {
                  "Lid/TestSpinner.speed": 2 } } ] }
                """),
            ("Templates/Crate.template.json", """{ "version": 1, "root": { "name": "Crate", "children": [ { "name": "Lid" } ] } }""")),
        ["override of an unknown field"] = new("unknown field 'spin' of TestRecord", Scene, 2, "Crate 1", "TestSpinner", "config.spin",
            (Scene, """
                { "version": 1, "objects": [ { "template": "Crate", "name": "Crate 1", "overrides": {
                  "TestSpinner.config.spin": 2 } } ] }
                """),
            ("Templates/Crate.template.json", """{ "version": 1, "root": { "name": "Crate", "components": [ { "type": "TestSpinner" } ] } }""")),
        ["build list naming a missing scene"] = new("no scene file 'Scenes/Nowhere.scene.json'", "build.json", 3, "", "", "scenes",
            ("build.json", """
                { "version": 1, "scenes": [
                  "Scenes/Level",
                  "Scenes/Nowhere" ] }
                """),
            (Scene, """{ "version": 1, "objects": [] }""")),
    };

    /// <summary>
    /// The theory receives the key and looks the case up itself, so the test's name shows a short
    /// phrase in place of whole fixture files.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Compares the full place and not just the message, so a problem that is found but blamed on
    /// the wrong object or line fails. Cases without a scene, such as "asset field" or "template
    /// cycle through a field", also show that the check reads assets and templates that no scene
    /// uses.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Problem_names_file_line_object_component_and_field(string caseName)
    {
        var c = Cases[caseName];
        // The fixture first writes a build.json with an empty scene list, then the case's files on
        // top; the build list case relies on this to replace build.json with its own.
        using var content = c.Write();
        // Opened after the files are written, because a library may read templates and assets as
        // it opens.
        var library = content.Open();

        var problems = library.Check().Problems;

        // A case can give more than one problem: in "broken asset" the asset has its own error
        // about the volume, and the scene has one for using that asset. The fragment must be
        // specific enough to pick the intended one, since the first match is taken.
        var problem = problems.FirstOrDefault(p => p.Message.Contains(c.Fragment, StringComparison.Ordinal));
        // AssertIs would also reject a null, but its message would show nothing found; this one
        // lists what the check did report.
        Assert.True(problem != null, $"no problem '{c.Fragment}' among:\n{string.Join("\n", problems)}");
        c.AssertIs(problem);
        // Loads the scene with the library that has just run the check. Cases without a level
        // scene have nothing to load, and a problem in build.json is left out because it does not
        // make the scene itself invalid: that case's level is an empty, valid scene. A problem in
        // a template still counts, as in "template cycle", where the scene uses Outer and so must
        // not load.
        if (library.SceneExists("Scenes/Level") && problem.File != "build.json")
            Assert.False(library.LoadScene("Scenes/Level").IsValid);
    }

    /// <summary>
    /// The other half of the "ambiguous type" case: there the simple name TestTwin matches a class
    /// in TwinA and one in TwinB and is refused, while here the namespace settles it.
    /// </summary>
    [Fact]
    public void A_shared_class_name_is_told_apart_by_the_full_name()
    {
        using var content = new ContentFixture().Write(Scene, """
            { "version": 1, "objects": [ { "name": "Twin", "components": [
              { "type": "Zubo.Engine.Tests.Content.TwinB.TestTwin" } ] } ] }
            """);

        // LoadValid has already asserted that the scene has no problems; index 0 is Twin, the one
        // root, and Single requires that its components hold just the authored one.
        var twin = Assert.Single(content.LoadValid("Scenes/Level")[0].Components);

        // IsType demands the exact class, so TwinA's class of the same simple name would fail
        // here.
        Assert.IsType<TwinB.TestTwin>(twin);
    }

    /// <summary>
    /// The parts are joined by a colon and a space, with the line attached to the file and the
    /// field to the component by a dot. The three assertions take parts away step by step to show
    /// that an empty one leaves no stray separator behind.
    /// </summary>
    [Fact]
    public void A_problem_prints_as_file_line_object_component_field_message()
    {
        Assert.Equal("Scenes/A.scene.json:12: Level/Barrel 2: Barrel._speed: expected a number, found a string",
            new ContentProblem("Scenes/A.scene.json", 12, "Level/Barrel 2", "Barrel", "_speed", "expected a number, found a string").ToString());
        // With no component, the field stands alone: "position", without a leading dot.
        Assert.Equal("Scenes/A.scene.json:3: Level: position: expected [x, y, z], found a string",
            new ContentProblem("Scenes/A.scene.json", 3, "Level", "", "position", "expected [x, y, z], found a string").ToString());
        Assert.Equal("build.json: missing", new ContentProblem("build.json", 0, "", "", "", "missing").ToString());
    }

    /// <summary>
    /// Reading must go on after an error at each level: from an unknown component to the next one,
    /// from a bad field to the next field, and from a bad position into the object's children.
    /// </summary>
    [Fact]
    public void Every_problem_of_a_file_is_reported_not_only_the_first()
    {
        using var content = new ContentFixture().Write(Scene, """
            { "version": 1, "objects": [
              { "name": "A", "components": [ { "type": "Nope" }, { "type": "TestSpinner", "speed": "x", "sped": 1 } ] },
              { "name": "B", "position": "up", "children": [ { "template": "Gone" } ] }
            ] }
            """);

        // Loads the scene directly instead of checking the folder, so the count below is of this
        // load's problems.
        var problems = content.Open().LoadScene("Scenes/Level").Problems;

        // Three come from A: the unknown type Nope, the string given for speed and the unknown
        // field sped. Two come from B: the string given for position and the missing template
        // Gone. An exact count also catches a problem reported twice.
        Assert.Equal(5, problems.Count);
        Assert.Equal(new[] { 2, 2, 2, 3, 3 }, problems.Select(p => p.Line).Order());
    }
}
