/*
 * Loads small scene files written by the tests themselves and checks how JSON values become
 * component fields, object settings or reported problems. Each test owns a ContentFixture, writes
 * its text into it and asks for the scene by file name without ".scene.json"; the using
 * declaration disposes the fixture when the test ends. Good values go through LoadValid, which
 * hands back the root objects. Bad values go through Open and LoadScene instead, because that test
 * needs the scene's Problems list.
 */
using System.Numerics;

namespace Zubo.Engine.Tests.Content;

public class FieldValueTests
{
    [Fact]
    public void Every_kind_of_field_reads_from_its_json_form()
    {
        using var content = new ContentFixture().Write("Values.scene.json", """
            // Comments and trailing commas are welcome.
            {
              "version": 1,
              "objects": [
                {
                  "name": "Thing",
                  "components": [
                    {
                      "type": "TestEverything",
                      "count": -12, "speed": 2.5, "precise": 0.125, "small": 255, "big": 9007199254740991,
                      "flag": true, "label": "hello", "letter": "z",
                      "wrap": "PingPong", "flags": "Red, Blue",
                      "size": [1, 2], "offset": [1, 2, 3], "plane": [1, 2, 3, 4],
                      "turn": [0, 0, 90],
                      "tint": "#FF800080",
                      "curve": { "keys": [[1, 10, 0.5, 0.5], [0, 0]] },
                      "numbers": [3, 1, 2],
                      "words": ["a", "b"],
                      "points": [[0, 1, 0], [1, 0, 0]],
                      "record": { "_name": "inner", "range": { "min": -1, "max": 1 }, "inner": { "count": 9 }, "values": [4, 5] },
                      "records": [{ "count": 1 }, { "_name": "second" }],
                      "range": { "max": 3 },
                      "maybe": 5,
                      "_hidden": 4,
                    },
                  ],
                },
              ],
            }
            """);
        var e = content.LoadValid("Values")[0].GetComponent<TestEverything>()!;

        // Whole tuples are compared, so the casts and suffixes matter: they give the expected side
        // the same types as the fields. The value for big does not fit in an int, so it also shows
        // that the number is not narrowed on the way.
        Assert.Equal((-12, 2.5f, 0.125, (byte)255, 9007199254740991L), (e.count, e.speed, e.precise, e.small, e.big));
        Assert.Equal((true, "hello", 'z'), (e.flag, e.label, e.letter));
        // A flags enum takes several names joined by commas and combines their bits. A plain enum
        // takes one name, which is why "Once, Loop" is refused for wrap in the test of wrong
        // values.
        Assert.Equal((TestWrap.PingPong, TestFlags.Red | TestFlags.Blue), (e.wrap, e.flags));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (e.size, e.offset, e.plane));
        // The file holds Euler degrees and the field a rotation, so the two are compared by the
        // angle between them, with a small tolerance for float rounding.
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0, 0, 90), e.turn) < 0.01f);
        // The hex pairs run red, green, blue, alpha: FF gives 1, 80 gives 128/255, 00 gives 0, and
        // the last 80 gives the alpha of 128/255.
        Assert.Equal(new Color(1, 128 / 255f, 0, 128 / 255f), e.tint);
        // Keys are put in time order; a key of two numbers has flat tangents.
        Assert.Equal(new[] { new Keyframe(0, 0), new Keyframe(1, 10, 0.5f, 0.5f) }, e.curve.keys);
        // Plain arrays keep the order of the file, unlike curve keys, which are sorted by time.
        Assert.Equal(new[] { 3, 1, 2 }, e.numbers);
        Assert.Equal(new[] { "a", "b" }, e.words);
        Assert.Equal(new[] { Vector3.UnitY, Vector3.UnitX }, e.points);
        // Records are filled in place: fields not written keep their defaults (count was set to 3 by the component).
        Assert.Equal(("inner", 3, -1f, 1f, 9), (e.record._name, e.record.count, e.record.range.min, e.record.range.max, e.record.inner!.count));
        Assert.Equal(new[] { 4, 5 }, e.record.values);
        // Array elements are new records, so an unwritten count falls back to the 7 of TestRecord
        // itself and not to the 3 the component set on its single record. The first element writes
        // only count, the second only _name.
        Assert.Equal((1, "", 7, "second"), (e.records[0].count, e.records[0]._name, e.records[1].count, e.records[1]._name));
        // Only max is written, so min stays at 0.
        Assert.Equal((0f, 3f), (e.range.min, e.range.max));
        Assert.Equal(5, e.maybe);
        // The key must match the field name with its underscore; "hidden" without it is reported
        // as unknown in the test of wrong values. The stored value is read back through Hidden.
        Assert.Equal(4f, e.Hidden);
    }

    [Fact]
    public void Object_keys_set_name_flags_tag_layer_and_local_pose()
    {
        // The layer table in build.json is what turns the name "Player" into 8. The child gives
        // its layer as the number 3 and needs no entry there.
        using var content = new ContentFixture()
            .Write("build.json", """{ "version": 1, "scenes": [], "layers": { "Player": 8 } }""")
            .Write("Pose.scene.json", """
                { "version": 1, "objects": [
                  { "name": "Root", "active": false, "tag": "Respawn", "layer": "Player",
                    "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
                    "children": [ { "name": "Child", "layer": 3, "scale": [1, 2, 3],
                                    "components": [ { "type": "TestSpinner", "enabled": false } ] } ] }
                ] }
                """);
        var root = content.LoadValid("Pose")[0];
        var child = root.Transform.GetChild(0);

        Assert.Equal(("Root", false, "Respawn", 8), (root.Name, root.ActiveSelf, root.Tag, root.Layer));
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0, 90, 0), root.Transform.LocalRotation) < 0.01f);
        // A single number scales all three axes, so 2 becomes (2, 2, 2), while the child's array
        // sets each axis by itself.
        Assert.Equal(new Vector3(2), root.Transform.LocalScale);
        Assert.Equal(("Child", 3, new Vector3(1, 2, 3)), (child.GameObject.Name, child.GameObject.Layer, child.LocalScale));
        // The "enabled" key beside "type" sets the component's own switch; "active" on the object
        // sets ActiveSelf.
        Assert.False(child.GameObject.GetComponent<TestSpinner>()!.Enabled);
    }

    /// <summary>A wrong value is reported on its own line, names the field, and leaves the default.</summary>
    [Theory]
    [InlineData("count", "1.5", "expected a whole number, found a number")]
    [InlineData("count", "\"3\"", "expected a whole number, found a string")]
    [InlineData("small", "256", "256 is out of range for Byte (0 to 255)")]
    [InlineData("speed", "true", "expected a number, found a boolean")]
    [InlineData("speed", "1e39", "1E+39 is out of range for Single")]
    [InlineData("flag", "1", "expected true or false, found a number")]
    [InlineData("label", "[]", "expected a string, found an array")]
    [InlineData("letter", "\"ab\"", "expected a one-character string, found a string")]
    [InlineData("wrap", "\"Lop\"", "'Lop' is not a TestWrap (expected one of Once, Loop, PingPong)")]
    [InlineData("wrap", "\"Once, Loop\"", "'Once, Loop' is not a TestWrap")]
    [InlineData("flags", "\"Red, Purple\"", "'Red, Purple' is not a TestFlags (expected names from None, Red, Green, Blue)")]
    [InlineData("offset", "[1, 2]", "expected [x, y, z], found an array")]
    [InlineData("offset", "[1, \"2\", 3]", "expected numbers in [x, y, z], found a string")]
    [InlineData("turn", "[0, 0, 0, 1]", "expected Euler degrees [x, y, z], found an array")]
    [InlineData("tint", "\"red\"", "expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a], found a string")]
    [InlineData("curve", "{ \"keys\": [[0, 1, 2]] }", "expected a key [time, value] or [time, value, inTangent, outTangent], found an array")]
    [InlineData("curve", "{ \"points\": [] }", "unknown key \"points\" of a curve (expected keys)")]
    [InlineData("numbers", "{}", "expected an array, found an object")]
    [InlineData("record", "5", "expected an object of TestRecord fields, found a number")]
    [InlineData("range", "{ \"mid\": 1 }", "unknown field 'mid' of TestRange")]
    [InlineData("runtimeOnly", "1", "unknown field 'runtimeOnly' of TestEverything")]
    [InlineData("hidden", "1", "unknown field 'hidden' of TestEverything (did you mean '_hidden'?)")]
    public void Wrong_values_are_reported_with_the_field(string field, string json, string message)
    {
        // With two dollar signs only doubled braces are filled in, so the single braces stay JSON.
        // The tested field must stay on the third line of this text, because the expected problem
        // line below is 3.
        using var content = new ContentFixture().Write("Bad.scene.json", $$"""
            { "version": 1, "objects": [ { "name": "Thing", "components": [
                { "type": "TestEverything",
                  "{{field}}": {{json}} }
            ] } ] }
            """);
        var scene = content.Open().LoadScene("Bad");

        // Exactly one problem is allowed: a wrong value must not set off further reports about the
        // same component.
        var problem = Assert.Single(scene.Problems);
        Assert.Equal(("Bad.scene.json", 3, "Thing", "TestEverything"), (problem.File, problem.Line, problem.ObjectPath, problem.Component));
        // Only the start is compared, which leaves room for a longer path when the wrong value
        // sits inside an array or object.
        Assert.StartsWith(field, problem.Field);
        // A row may quote just the telling part of the message, as the "Once, Loop" row does by
        // leaving out the list of expected names.
        Assert.Contains(message, problem.Message);
    }
}
