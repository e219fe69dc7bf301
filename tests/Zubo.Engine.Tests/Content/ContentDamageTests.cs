/*
 * Writes small content folders to disk and reads the damaged ones along two paths that must agree:
 * the library's check, which returns problems, and a scene load in a GameHost, which fails and
 * logs them. The table pairs a scene's bytes with the message fragment and line expected, and the
 * theory sends each entry down both paths. Two further tests cover a zero scale that is allowed
 * and a template chain deeper than the library follows. Files are written before a library is
 * opened on them.
 */
using System.Text;
using Zubo.Engine.Content;

namespace Zubo.Engine.Tests.Content;

/// <summary>
/// Files damaged at the byte level, or holding values the engine cannot use, are content
/// problems with their file and line, both in the content check and when the game loads the
/// scene; nothing throws.
/// </summary>
public class ContentDamageTests
{
    private const string ScenePath = "Scenes/Level";
    /// <summary>
    /// Built from ScenePath because both name one scene: files and problems carry the extension,
    /// while LoadSceneAsync takes the path without it.
    /// </summary>
    private const string SceneFile = ScenePath + ".scene.json";

    /// <summary>A scene file's bytes: <paramref name="before"/>, the raw bytes, then <paramref name="after"/>.</summary>
    private static byte[] Bytes(string before, byte[] raw, string after) =>
        [.. Encoding.UTF8.GetBytes(before), .. raw, .. Encoding.UTF8.GetBytes(after)];

    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    // name → the scene file's bytes, a fragment of the problem, its line
    private static readonly Dictionary<string, (byte[] Bytes, string Fragment, int Line)> Cases = new()
    {
        ["invalid UTF-8 in a name"] = (Bytes("{ \"version\": 1, \"objects\": [\n  { \"name\": \"Ba", [0xC3, 0x28], "nana\" } ] }"), "not UTF-8 text (byte 0xC3", 2),
        ["a lone continuation byte in a comment"] = (Bytes("{ \"version\": 1,\n\n  // caf", [0xA9], "\n  \"objects\": [] }"), "not UTF-8 text (byte 0xA9", 3),
        ["a sequence cut off at the end"] = (Bytes("{ \"version\": 1, \"objects\": [] }\n", [0xE2, 0x82], ""), "not UTF-8 text (byte 0xE2", 2),
        ["an overlong encoding"] = (Bytes("{ \"version\": 1, \"objects\": [ { \"name\": \"", [0xC0, 0xAF], "\" } ] }"), "not UTF-8 text (byte 0xC0", 1),
        ["an empty file"] = (Array.Empty<byte>(), "the file is empty", 0),
        ["only a byte order mark"] = ([0xEF, 0xBB, 0xBF], "the file is empty", 0),
        ["a float field beyond float range"] = (Text("""
            { "version": 1, "objects": [ { "name": "Wheel", "components": [
              { "type": "TestSpinner", "speed": 1e39 } ] } ] }
            """), "1E+39 is out of range for Single", 2),
        ["a vector beyond float range"] = (Text("""
            { "version": 1, "objects": [ { "name": "Wheel",
              "position": [0, -3.5e38, 0] } ] }
            """), "-3.5E+38 is out of range for Single", 2),
        ["a scale beyond float range"] = (Text("""
            { "version": 1, "objects": [ { "name": "Wheel",
              "scale": 4e38 } ] }
            """), "4E+38 is out of range for Single", 2),
        ["a number beyond double range"] = (Text("""
            { "version": 1, "objects": [ { "name": "Wheel", "components": [
              { "type": "TestSpinner", "speed": 1e400 } ] } ] }
            """), "a number too large to use", 2),
        ["a list item that is not a number"] = (Text("""
            { "version": 1, "objects": [ { "name": "Wheel", "components": [
              { "type": "TestSpinner", "steps": [1, 2,
                "three"] } ] } ] }
            """), "expected a number, found a string", 3),
        ["a zero scale on an object with children"] = (Text("""
            { "version": 1, "objects": [ { "name": "Level",
              "scale": 0, "children": [ { "name": "Barrel" } ] } ] }
            """), "a scale of 0 flattens the object", 2),
        ["a zero scale on one axis of an object with a component"] = (Text("""
            { "version": 1, "objects": [ { "name": "Wheel", "components": [ { "type": "TestSpinner" } ],
              "scale": [1, 0, 1] } ] }
            """), "a scale of 0 flattens the object", 2),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Damage_is_a_problem_with_its_file_and_line_in_the_check_and_when_the_game_loads_it(string caseName)
    {
        var (bytes, fragment, line) = Cases[caseName];
        using var content = new ContentFixture().Write(SceneFile, "");
        // Overwrites the empty file with raw bytes, since a string encoded as UTF-8 cannot yield a
        // broken sequence such as C3 28. The Write before it is still needed, as it creates the
        // Scenes folder.
        File.WriteAllBytes(Path.Combine(content.Root, SceneFile), bytes);

        var checkedProblems = content.Open().Check().Problems;
        var problem = checkedProblems.FirstOrDefault(p => p.Message.Contains(fragment, StringComparison.Ordinal));
        Assert.True(problem != null, $"no problem '{fragment}' among:\n{string.Join("\n", checkedProblems)}");
        Assert.Equal((SceneFile, line), (problem.File, problem.Line));

        var logged = LoadInTheGame(content);
        // Looks for the check's own printed problem among the errors, so a load that fails for
        // another reason, or at another line, does not pass.
        Assert.True(logged.Contains(LogLevel.Error, problem.ToString()), string.Join("\n", logged.Entries.Select(e => e.Message)));
    }

    /// <summary>Loads the scene as the game does: it fails, and the log tells why.</summary>
    private static LogCapture LoadInTheGame(ContentFixture content)
    {
        using var host = new GameHost();
        content.Open().Install(host);
        var log = Log.Capture();
        var load = host.Scenes.LoadSceneAsync(ScenePath);
        host.StepFrames(1);
        // Ended before the assertion, so a failed one leaves no capture running; callers still
        // read the entries afterwards.
        log.Dispose();
        Assert.True(load.Failed);
        return log;
    }

    /// <summary>
    /// The counterpart of the two zero-scale cases in the table: Marker has neither children nor
    /// components, so there is nothing for the scale to flatten.
    /// </summary>
    [Fact]
    public void An_empty_object_may_be_scaled_to_nothing()
    {
        using var content = new ContentFixture().Write(SceneFile, """{ "version": 1, "objects": [ { "name": "Marker", "scale": 0 } ] }""");
        Assert.Empty(content.Open().Check().Problems);
    }

    [Fact]
    public void A_chain_of_thousands_of_nested_templates_is_a_problem_not_a_crash()
    {
        // Must stay above ContentLibrary.MaxTemplateDepth, or the chain would no longer reach the
        // limit this test is about.
        const int chain = 5000;
        using var content = new ContentFixture();
        for (int i = 0; i < chain; i++)
        {
            // Links each template to the next: T0 gets a child made from T1, and so on up to
            // T4999, where 5000 < 5000 is false and the chain ends without a child.
            string child = i + 1 < chain ? $$""", "children": [ { "template": "T{{i + 1}}" } ]""" : "";
            content.Write($"Templates/T{i}.template.json", $$"""{ "version": 1, "root": { "name": "T{{i}}"{{child}} } }""");
        }
        content.Write(SceneFile, """{ "version": 1, "objects": [ { "template": "T0" } ] }""");

        var problems = content.Open().Check().Problems;

        int depth = ContentLibrary.MaxTemplateDepth;
        var deepest = problems.FirstOrDefault(p => p.Message.Contains($"templates nested more than {depth} deep", StringComparison.Ordinal));
        Assert.True(deepest != null, string.Join("\n", problems.Take(5)));
        // Each template is written as a single line, so the line is 1 whichever file the limit is
        // reported in; the test leaves open which template that is.
        Assert.Equal(1, deepest.Line);
        Assert.EndsWith(".template.json", deepest.File);
        // The failure must also travel back up the chain: the scene gets a problem of its own,
        // naming T0, the template it uses directly.
        Assert.Contains(problems, p => p.File == SceneFile && p.Message.Contains("template 'T0' has errors", StringComparison.Ordinal));

        Assert.True(LoadInTheGame(content).ContainsText($"templates nested more than {depth} deep"));
    }
}
