/*
 * Writes small content trees of JSON, opens them as a library and compares what Check reports with
 * what happens when the same content is loaded and run. The helpers return pairs of path and text,
 * which a ContentFixture writes to its content before Open reads it. One table of broken contents
 * drives the test of messages and places; the other tests invoke events on loaded objects and read
 * the Calls list of a TestReceiver to see which operations really ran. Expected line numbers
 * depend on the layout of the JSON strings, so reformatting one can break a case.
 */
using Zubo.Engine.Content;
using Zubo.Engine.UI;

namespace Zubo.Engine.Tests.Content;

/// <summary>
/// The content check resolves what authored values name only for the game to look up when it
/// runs them: event calls, animator parameters, a controller's own states and parameters, the
/// parts it moves. Such a problem is reported with its place, and the scene still loads.
/// </summary>
public class BindingCheckTests
{
    /// <summary>
    /// Problems name the file by this full path, while SceneExists and LoadScene take the same
    /// scene as "Scenes/Level", without the ending.
    /// </summary>
    private const string Scene = "Scenes/Level.scene.json";
    /// <summary>
    /// Faults inside the controller are expected under this path, even though no scene in those
    /// cases uses the controller.
    /// </summary>
    private const string Controller = "Animations/Puppet.asset.json";

    /// <summary>Parameters Jump (trigger), Speed (float), Happy (bool); states Idle (moving the part Head) and Hop.</summary>
    private static (string, string) PuppetController(string transitions = """
        [ { "to": "Hop", "conditions": [ { "parameter": "Jump" } ] }, { "from": "Hop", "to": "Idle", "exitTime": 1 } ]
        """, string defaultState = "Idle") => (Controller, $$"""
        { "version": 1, "type": "AnimatorController", "name": "Puppet",
          "_parameters": [ { "name": "Jump", "type": "Trigger" }, { "name": "Speed", "type": "Float" }, { "name": "Happy", "type": "Bool" } ],
          "_defaultState": "{{defaultState}}",
          "_states": [ { "name": "Idle", "motions": [ { "part": "Head", "curve": { "keys": [[0, 0], [1, 5]] } } ] }, { "name": "Hop" } ],
          "_transitions": {{transitions}} }
        """);

    /// <summary>
    /// With no motions it needs no parts below its object, and with no parameters every name looked
    /// up in it fails, so swapping it in causes exactly the one problem wanted. It has to stand
    /// above Cases, as Menu does: static fields are initialised in textual order, and a case built
    /// earlier would receive a pair of nulls.
    /// </summary>
    private static readonly (string, string) PlainController =
        ("Animations/Plain.asset.json", """{ "version": 1, "type": "AnimatorController", "name": "Plain", "_states": [ { "name": "Still" } ] }""");

    /// <summary>A menu whose child Back calls Open on the menu's root.</summary>
    private static readonly (string, string) Menu = ("Templates/Menu.template.json", """
        { "version": 1, "root": { "name": "Menu", "components": [ { "type": "TestReceiver" } ], "children": [
          { "name": "Back", "components": [ { "type": "TestClicker",
            "onClick": { "_calls": [ { "target": { "ref": "." }, "component": "TestReceiver", "method": "Open" } ] } } ] } ] } }
        """);

    /// <summary>A scene with one object, Panel, holding a receiver and a clicker whose click makes <paramref name="call"/>.</summary>
    private static (string, string) PanelCalling(string call, string @event = "onClick") => (Scene, $$"""
        { "version": 1, "objects": [ { "name": "Panel", "components": [ { "type": "TestReceiver" }, { "type": "TestClicker",
          "{{@event}}": { "_calls": [
            {{call}} ] } } ] } ] }
        """);

    /// <summary>A scene with Panel (a receiver and a trigger whose calls are <paramref name="call"/>) and Level/Door (a receiver).</summary>
    private static (string, string) TriggerCalling(string call) => (Scene, $$"""
        { "version": 1, "objects": [ { "name": "Panel", "components": [ { "type": "TestReceiver" }, { "type": "TestTrigger", "onEnter": { "_calls": [
          {{call}} ] } } ] },
          { "name": "Level", "children": [ { "name": "Door", "components": [ { "type": "TestReceiver" } ] } ] } ] }
        """);

    private static readonly Dictionary<string, ProblemCase> Cases = new()
    {
        ["misspelt button operation"] = new("no public operation 'Opne' on TestReceiver", "Templates/Menu.template.json", 4, "Menu/Back", "Button", "onClick[0]",
            ("Templates/Menu.template.json", """
                { "version": 1, "root": { "name": "Menu", "components": [ { "type": "TestReceiver" } ], "children": [
                  { "name": "Back", "components": [ { "type": "Button", "onClick": { "_calls": [
                    { "target": { "ref": "." }, "component": "TestReceiver",
                      "method": "Opne" } ] } } ] } ] } }
                """)),
        ["missing target object"] = new("no target object to call 'Open' on", Scene, 3, "Panel", "TestClicker", "onClick[0]",
            PanelCalling("""{ "component": "TestReceiver", "method": "Open" }""")),
        ["missing component type"] = new("'Panel' has no component 'TestReciever' (no component type has that name)", Scene, 3, "Panel", "TestClicker", "onClick[0]",
            PanelCalling("""{ "target": { "ref": "Panel" }, "component": "TestReciever", "method": "Open" }""")),
        ["component the target does not have"] = new("'Panel' has no component 'TestSpinner'", Scene, 3, "Panel", "TestClicker", "onClick[0]",
            PanelCalling("""{ "target": { "ref": "Panel" }, "component": "TestSpinner", "method": "Open" }""")),
        ["component by its full name"] = new("name the type without its namespace: 'TestReceiver'", Scene, 3, "Panel", "TestClicker", "onClick[0]",
            PanelCalling("""{ "target": { "ref": "Panel" }, "component": "Zubo.Engine.Tests.Content.TestReceiver", "method": "Open" }""")),
        ["no component has the operation"] = new("no public operation 'Close' on any component of 'Panel'", Scene, 3, "Panel", "TestClicker", "onClick[0]",
            PanelCalling("""{ "target": { "ref": "Panel" }, "method": "Close" }""")),
        ["argument of the wrong type"] = new("TestReceiver.SetCount(int) cannot take the argument \"many\": it is not an int", Scene, 3, "Panel", "TestClicker", "onClick[0]",
            PanelCalling("""{ "target": { "ref": "Panel" }, "method": "SetCount", "argument": "many" }""")),
        ["argument naming no enum member"] = new("TestReceiver.SetWrap(TestWrap) cannot take the argument \"Loops\": it is not a TestWrap name", Scene, 3, "Panel", "TestClicker", "onClick[0]",
            PanelCalling("""{ "target": { "ref": "Panel" }, "method": "SetWrap", "argument": "Loops" }""")),
        ["argument to an operation without parameters"] = new("TestReceiver.Open() takes no argument: \"2\" would be ignored", Scene, 3, "Panel", "TestClicker", "onClick[0]",
            PanelCalling("""{ "target": { "ref": "Panel" }, "method": "Open", "argument": "2" }""")),
        ["parameter no argument can fill"] = new("TestReceiver.Aim(Vector2) cannot be called with the argument \"up\"", Scene, 3, "Panel", "TestClicker", "onClick[0]",
            PanelCalling("""{ "target": { "ref": "Panel" }, "method": "Aim", "argument": "up" }""")),
        ["event value of another type"] = new("TestReceiver.SetCount(int) cannot be called with no argument nor the event's bool value", Scene, 3, "Panel", "TestClicker", "onToggle[0]",
            PanelCalling("""{ "target": { "ref": "Panel" }, "method": "SetCount" }""", "onToggle")),
        ["call in a record's list of events"] = new("no public operation 'Opn' on TestReceiver", Scene, 3, "Panel", "TestClicker", "record.events[1][0]",
            (Scene, """
                { "version": 1, "objects": [ { "name": "Panel", "components": [ { "type": "TestReceiver" }, { "type": "TestClicker",
                  "record": { "events": [ { "_calls": [] }, { "_calls": [
                    { "target": { "ref": "Panel" }, "component": "TestReceiver", "method": "Opn" } ] } ] } } ] } ] }
                """)),
        ["override of a template's call"] = new("no public operation 'Shut' on TestReceiver", Scene, 2, "Menu 1/Back", "TestClicker", "onClick[0]",
            Menu,
            (Scene, """
                { "version": 1, "objects": [ { "template": "Menu", "name": "Menu 1", "overrides": {
                  "Back/TestClicker.onClick._calls.0.component": "TestReceiver",
                  "Back/TestClicker.onClick._calls.0.method": "Shut" } } ] }
                """)),
        ["override of a call's target"] = new("'Sign' has no component 'TestReceiver'", Scene, 2, "Menu 1/Back", "TestClicker", "onClick[0]",
            Menu,
            (Scene, """
                { "version": 1, "objects": [ { "name": "Sign" }, { "template": "Menu", "name": "Menu 1", "overrides": {
                  "Back/TestClicker.onClick._calls.0.target":
                    { "ref": "Sign" } } } ] }
                """)),
        ["scene's call to a template"] = new("'Menu' is not an object of this scene: these calls may only reach the scene's own objects", Scene, 3, "Panel", "TestTrigger", "onEnter[0]",
            Menu, TriggerCalling("""
                { "method": "Open",
                  "target": { "template": "Menu" } }
                """)),
        ["template's call to another template"] = new("'Menu' is not an object of this scene", "Templates/Switch.template.json", 3, "Switch", "TestTrigger", "onEnter[1]",
            Menu, ("Templates/Switch.template.json", """
                { "version": 1, "root": { "name": "Switch", "components": [ { "type": "TestReceiver" }, { "type": "TestTrigger", "onEnter": { "_calls": [
                  { "target": { "ref": "." }, "method": "Open" },
                  { "target": { "template": "Menu" }, "method": "Open" } ] } } ] } }
                """)),
        ["scene's call with a misspelt operation"] = new("no public operation 'Opn' on TestReceiver", Scene, 2, "Panel", "TestTrigger", "onEnter[0]",
            TriggerCalling("""{ "target": { "ref": "Panel" }, "component": "TestReceiver", "method": "Opn" }""")),
        ["scene's call with an argument of the wrong type"] = new("TestReceiver.Show(bool) cannot take the argument \"yes\": it is not a bool", Scene, 2, "Panel", "TestTrigger", "onEnter[0]",
            TriggerCalling("""{ "target": { "ref": "Level/Door" }, "method": "Show", "argument": "yes" }""")),
        ["wrong animator parameter"] = new("no parameter 'Jmup' in animator controller 'Puppet' (its parameters: Jump, Speed, Happy)", Scene, 4, "Puppet", "TestPuppet", "triggers[1]",
            PuppetController(),
            (Scene, """
                { "version": 1, "objects": [ { "name": "Puppet", "components": [ { "type": "Animator", "_controller": "Puppet" },
                  { "type": "TestPuppet", "animator": { "ref": "Puppet" }, "triggers": [
                    "Jump",
                    "Jmup" ] } ],
                  "children": [ { "name": "Head" } ] } ] }
                """)),
        ["animator parameter of another type"] = new("'Happy' is a Bool parameter of 'Puppet', not a Float", Scene, 3, "Puppet", "TestPuppet", "speed",
            PuppetController(),
            (Scene, """
                { "version": 1, "objects": [ { "name": "Puppet", "components": [ { "type": "Animator", "_controller": "Puppet" },
                  { "type": "TestPuppet", "animator": { "ref": "Puppet" },
                    "speed": "Happy" } ], "children": [ { "name": "Head" } ] } ] }
                """)),
        ["animator parameters without an animator"] = new("names animator parameters, but 'animator' is empty", Scene, 2, "Puppet", "TestPuppet", "triggers",
            (Scene, """
                { "version": 1, "objects": [ { "name": "Puppet", "components": [
                  { "type": "TestPuppet", "triggers": [ "Jump" ] } ] } ] }
                """)),
        ["override of the animator the names are looked up in"] = new("no parameter 'Jump' in animator controller 'Plain' (it has none)", Scene, 3, "Pet 1", "TestPuppet", "triggers[0]",
            PuppetController(), PlainController,
            ("Templates/Pet.template.json", """
                { "version": 1, "root": { "name": "Pet", "components": [ { "type": "TestPuppet", "animator": { "ref": "Model" }, "triggers": [ "Jump" ] } ],
                  "children": [ { "name": "Model", "components": [ { "type": "Animator", "_controller": "Puppet" } ], "children": [ { "name": "Head" } ] } ] } }
                """),
            (Scene, """
                { "version": 1, "objects": [
                  { "name": "Statue", "components": [ { "type": "Animator", "_controller": "Plain" } ] },
                  { "template": "Pet", "name": "Pet 1", "overrides": { "TestPuppet.animator": { "ref": "Statue" } } } ] }
                """)),
        ["transition on an undeclared parameter"] = new("no parameter 'Jumb' (its parameters: Jump, Speed, Happy)", Controller, 6, "Puppet", "AnimatorController", "_transitions[0].conditions[0]",
            PuppetController("""
                [ { "to": "Hop", "conditions": [
                  { "parameter": "Jumb" } ] } ]
                """)),
        ["condition that does not fit its parameter"] = new("'Jump' is a Trigger parameter: test it with If or IfNot, not Greater", Controller, 6, "Puppet", "AnimatorController", "_transitions[0].conditions[0]",
            PuppetController("""
                [ { "to": "Hop", "conditions": [
                  { "parameter": "Jump", "mode": "Greater", "threshold": 0.5 } ] } ]
                """)),
        ["comparison with a switch"] = new("'Speed' is a Float parameter: compare it with Greater, Less, Equals or NotEqual, not If", Controller, 6, "Puppet", "AnimatorController", "_transitions[0].conditions[0]",
            PuppetController("""
                [ { "to": "Hop", "conditions": [
                  { "parameter": "Speed", "mode": "If" } ] } ]
                """)),
        ["transition to a missing state"] = new("no state 'Hopp' to enter (its states: Idle, Hop)", Controller, 6, "Puppet", "AnimatorController", "_transitions[0]",
            PuppetController("""
                [ { "from": "Idle",
                    "to": "Hopp" } ]
                """)),
        ["missing default state"] = new("no state 'Sleep' (its states: Idle, Hop)", Controller, 3, "Puppet", "AnimatorController", "_defaultState",
            PuppetController(defaultState: "Sleep")),
        ["part the animated object does not have"] = new("controller 'Puppet' moves part 'Head' (state 'Idle'), which is neither an object below 'Puppet' nor a named part of a model drawn there", Scene, 2, "Puppet", "Animator", "_controller",
            PuppetController(),
            (Scene, """
                { "version": 1, "objects": [ { "name": "Puppet", "components": [ { "type": "Animator",
                  "_controller": "Puppet" } ],
                  "children": [ { "name": "Body" } ] } ] }
                """)),
    };

    /// <summary>
    /// Only the names travel as theory data; the test looks the full case up again. A new entry in
    /// Cases is therefore run without any change here.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Runs each case through the whole path from written files to the check's report, then loads
    /// the scene to show that a broken binding does not stop it.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Binding_problem_is_reported_once_at_its_place(string caseName)
    {
        var c = Cases[caseName];
        using var content = c.Write();
        var library = content.Open();

        // Single also fails when a fault is reported twice or sets off a second report, so the
        // case has to match the full list of problems and not just one of them.
        c.AssertIs(Assert.Single(library.Check().Problems));
        // Some cases write only a template or a controller and have no scene to load, hence the
        // guard.
        if (library.SceneExists("Scenes/Level")) Assert.True(library.LoadScene("Scenes/Level").IsValid);
    }

    /// <summary>
    /// The counterpart to the table of faults: it uses the accepted forms of a binding, so a check
    /// that became too strict would fail here. Invoking the events afterwards shows that what
    /// passed the check also reaches the right operation.
    /// </summary>
    [Fact]
    public void Bindings_that_resolve_pass_the_check_and_run_as_checked()
    {
        // The puppet has no child object called Head; the name resolves through the model its
        // MeshRenderer draws, where Head sits below Body. Panel carries a TestSpinner ahead of its
        // receiver, so the calls that name no component have to look past a component lacking the
        // operation. Arguments are written as text, so "3" has to become an int and "PingPong" an
        // enum member.
        using var content = new ContentFixture()
            .Write(Menu.Item1, Menu.Item2)
            .Write(PuppetController().Item1, PuppetController().Item2)
            .Write("Models/Puppet.asset.json", """{ "version": 1, "type": "Model", "name": "Puppet", "_parts": [ { "name": "Body", "children": [ { "name": "Head" } ] } ] }""")
            .Write(Scene, """
                { "version": 1, "objects": [
                  { "template": "Menu", "name": "Menu 1" },
                  { "name": "Panel", "components": [ { "type": "TestSpinner" }, { "type": "TestReceiver" }, { "type": "TestClicker",
                    "onClick": { "_calls": [
                      { "target": { "ref": "Panel" }, "component": "TestReceiver", "method": "SetCount", "argument": "3" },
                      { "target": { "ref": "Panel" }, "method": "SetWrap", "argument": "PingPong" },
                      { "target": { "ref": "Menu 1" }, "method": "Open" } ] },
                    "onToggle": { "_calls": [
                      { "target": { "ref": "Panel" }, "method": "Show" },
                      { "target": { "ref": "Panel" }, "method": "Show", "argument": "false" } ] } } ] },
                  { "name": "Puppet", "components": [ { "type": "Animator", "_controller": "Puppet" },
                    { "type": "TestPuppet", "animator": { "ref": "Puppet" }, "triggers": [ "Jump" ], "speed": "Speed" } ],
                    "children": [ { "name": "Model", "components": [ { "type": "MeshRenderer", "_model": "Puppet" } ] } ] } ] }
                """);
        var library = content.Open();

        // Checked before anything is invoked, so a failure here points to the check and not to
        // running the calls.
        Assert.Empty(library.Check().Problems);

        var roots = library.LoadScene("Scenes/Level").Roots;
        var panel = roots.Single(r => r.Name == "Panel");
        var clicker = panel.GetComponent<TestClicker>()!;
        clicker.onClick.Invoke();
        // The first Show has no argument and takes the event's value, true; the second has "false"
        // written in the content, which wins over the event's value.
        clicker.onToggle.Invoke(true);
        // The order matters: calls run as listed, the two from onClick before the two from
        // onToggle. Open is absent because that call went to the other object.
        Assert.Equal(["SetCount 3", "SetWrap PingPong", "Show True", "Show False"], panel.GetComponent<TestReceiver>()!.Calls);
        // The single Open comes from Panel's third call. The menu's own Back button is never
        // clicked, so a second entry would mean a call had run twice or gone astray.
        Assert.Equal(["Open"], roots.Single(r => r.Name == "Menu 1").GetComponent<TestReceiver>()!.Calls);
    }

    /// <summary>
    /// Each row is a call and the event that makes it. In order they fail on the operation, the
    /// component type, the argument's text, the event's value and the missing target. The fourth
    /// needs onToggle, because its fault is that a bool cannot fill an int parameter.
    /// </summary>
    public static TheoryData<string, string> RejectedCalls => new()
    {
        { """{ "target": { "ref": "Panel" }, "component": "TestReceiver", "method": "Opne" }""", "onClick" },
        { """{ "target": { "ref": "Panel" }, "component": "TestReciever", "method": "Open" }""", "onClick" },
        { """{ "target": { "ref": "Panel" }, "method": "SetCount", "argument": "many" }""", "onClick" },
        { """{ "target": { "ref": "Panel" }, "method": "SetCount" }""", "onToggle" },
        { """{ "method": "Open" }""", "onClick" },
    };

    /// <summary>
    /// Ties the check to the running game: a call that Check refuses must have no effect when
    /// invoked, and the player's log must give the reason the check gave.
    /// </summary>
    [Theory]
    [MemberData(nameof(RejectedCalls))]
    public void A_call_the_check_rejects_does_nothing_when_it_runs_and_logs_the_same_reason(string call, string @event)
    {
        using var content = new ContentFixture().Write(PanelCalling(call, @event).Item1, PanelCalling(call, @event).Item2);
        var library = content.Open();
        var problem = Assert.Single(library.Check().Problems);
        var panel = library.LoadScene("Scenes/Level").Roots[0];
        var clicker = panel.GetComponent<TestClicker>()!;
        // Capturing starts after the check and the load, so the entries examined below come from
        // invoking the events.
        using var log = Log.Capture();

        // Both events are invoked whichever one the row uses; the other has no calls and adds
        // nothing to the receiver or the log.
        clicker.onClick.Invoke();
        clicker.onToggle.Invoke(true);

        Assert.Empty(panel.GetComponent<TestReceiver>()!.Calls);
        // Only the end of the log message is compared, which leaves room for text in front that
        // says where the call was made. The reason itself has to match to the letter.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.EndsWith(problem.Message, StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers onEnter of TestTrigger, whose calls may reach only objects of their own scene. Unlike
    /// the clicker's calls, which log their fault when invoked, these are resolved during loading,
    /// and the refused ones are reported then.
    /// </summary>
    [Fact]
    public void Calls_kept_to_their_scene_are_bound_as_it_loads_and_run_only_within_it()
    {
        // Of the four calls the first and last are good, the second targets the template itself
        // instead of an instance, and the third is misspelt. Mixing them shows that a refused call
        // does not stop those listed after it.
        using var content = new ContentFixture()
            .Write(Menu.Item1, Menu.Item2)
            .Write(Scene, """
                { "version": 1, "objects": [
                  { "template": "Menu", "name": "Menu 1" },
                  { "name": "Panel", "components": [ { "type": "TestReceiver" }, { "type": "TestTrigger", "onEnter": { "_calls": [
                    { "target": { "ref": "Menu 1" }, "method": "Open" },
                    { "target": { "template": "Menu" }, "method": "Open" },
                    { "target": { "ref": "Panel" }, "method": "Opn" },
                    { "target": { "ref": "Panel" }, "method": "SetCount", "argument": "2" } ] } } ] } ] }
                """);
        var library = content.Open();
        Assert.Equal(2, library.Check().Problems.Count);
        using var host = new GameHost();
        // The library is installed before the scene is asked for by its path, and the log is
        // captured only afterwards, so the errors counted below start with the load.
        library.Install(host);
        using var log = Log.Capture();

        host.Scenes.LoadSceneAsync("Scenes/Level");
        // The load is requested without being awaited; stepping one frame carries it out, and only
        // then can the scene be fetched by path.
        host.StepFrames(1);
        // ToList takes the errors now, before any event is invoked. Left as a lazy query, it would
        // be evaluated again at the assertions and could no longer tell errors of loading from
        // errors of running.
        var bound = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        var scene = host.Scenes.GetSceneByPath("Scenes/Level")!;
        var trigger = scene.Find("Panel")!.GetComponent<TestTrigger>()!;
        trigger.onEnter.Invoke();
        // The second invocation shows that the good calls work repeatedly and that the refused
        // ones stay quiet each time.
        trigger.onEnter.Invoke();

        Assert.Equal(2, bound.Count);
        Assert.Contains(bound, m => m.Contains("'Menu' is not an object of this scene", StringComparison.Ordinal));
        Assert.Contains(bound, m => m.Contains("no public operation 'Opn'", StringComparison.Ordinal));
        // Still the two errors from loading: the two invocations added none. If refused calls were
        // reported as they ran, there would be more.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.Equal(["SetCount 2", "SetCount 2"], trigger.GetComponent<TestReceiver>()!.Calls);
        // Two invocations give two entries on the instance, all from the call that targets Menu 1.
        Assert.Equal(["Open", "Open"], scene.Find("Menu 1")!.GetComponent<TestReceiver>()!.Calls);
        // The template's own receiver must stay untouched; an entry here would mean that the call
        // aimed at the template had run on the object instances are made from.
        Assert.Empty(library.GetTemplate("Menu")!.GetComponent<TestReceiver>()!.Calls);
    }

    /// <summary>
    /// One fault in a template is shared by every instance, so the check has to place it at its
    /// source and not repeat it for each use.
    /// </summary>
    [Fact]
    public void A_template_with_a_broken_binding_is_reported_once_and_its_instances_still_load()
    {
        // The fault sits only in the template, and the scene places it twice without overrides.
        // Reporting per instance would therefore give two problems or more.
        using var content = new ContentFixture()
            .Write("Templates/Menu.template.json", """
                { "version": 1, "root": { "name": "Menu", "components": [ { "type": "TestReceiver" } ], "children": [
                  { "name": "Back", "components": [ { "type": "TestClicker",
                    "onClick": { "_calls": [ { "target": { "ref": "." }, "method": "Opne" } ] } } ] } ] } }
                """)
            .Write(Scene, """{ "version": 1, "objects": [ { "template": "Menu", "name": "Menu 1" }, { "template": "Menu", "name": "Menu 2" } ] }""");
        var library = content.Open();

        // Expects one problem for the template and its two instances together.
        var problem = Assert.Single(library.Check().Problems);

        // The place is the template's file, where the call is written, and not the scene that uses
        // it.
        Assert.Equal("Templates/Menu.template.json", problem.File);
        Assert.True(library.LoadScene("Scenes/Level").IsValid);
    }
}
