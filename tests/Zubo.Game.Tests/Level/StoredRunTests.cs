/*
 * Checks the stored run format from both ends: Format writes a run as text, and Parse gives it
 * back, or returns null with a problem naming the file, line and field. The parsing tests work on
 * text in memory. The content check test builds a small content tree in a temporary folder through
 * Write, opens it as a library and compares what Check returns. xUnit makes a new instance for
 * each case, so each has its own folder name, and Dispose deletes the folder if one was made.
 */
using Zubo.Engine.Content;
using Zubo.Game.Autoplay;

namespace Zubo.Game.Tests.Levels;

/// <summary>A level's stored run file: written and read back unchanged, a faulty one reported clearly, and every one read by the content check.</summary>
public class StoredRunTests : IDisposable
{
    /// <summary>
    /// Mirrors the scene path: "Scenes/W/L" belongs in "Runs/W/L.run.json", a pairing the content
    /// check enforces. Inside this class the name hides System.IO.File.
    /// </summary>
    private const string File = "Runs/W/L.run.json";

    /// <summary>
    /// The plan mixes a press without a wait, one after a wait of 36, a long hold of 50 and a ride,
    /// so the round trip covers each of these.
    /// </summary>
    private static readonly StoredRun Run = new("Scenes/W/L", [new(0, 1), new(36, 1), new(0, 50), AutoplayAction.Ride], 40.06f, 408, 3);

    /// <summary>
    /// Only a name at this point; the first Write creates the folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zubo-run-content-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_run_reads_back_as_it_was_written_one_press_a_line()
    {
        string text = Run.Format();
        var problems = new List<ContentProblem>();

        var read = StoredRun.Parse(text, File, problems);

        Assert.Empty(problems);
        Assert.Equal((Run.Scene, Run.Seconds, Run.Bananas, Run.Coins), (read!.Scene, read.Seconds, read.Bananas, read.Coins));
        Assert.Equal(Run.Plan, read.Plan);
        // Pins the layout as well as the values, since Parse also accepts a plan written on a
        // single line and would not notice a change here.
        Assert.Contains("\n    { \"wait\": 36, \"hold\": 1 },\n", text);
        Assert.Contains("\"version\": 2,", text);
        Assert.Contains(StoredRun.RecordCommand(Run.Scene), text);
    }

    [Theory]
    [InlineData("""{ "version": 1, "scene": "Scenes/W/L", """, 1, "", "invalid JSON")]
    [InlineData("""[ 1, 2 ]""", 0, "", "expected an object at the top of the file")]
    [InlineData("""{ "scene": "Scenes/W/L", "seconds": 1, "bananas": 0, "coins": 0, "plan": [ { "wait": 0, "hold": 1 } ] }""", 0, "", "missing \"version\": 2")]
    [InlineData("""{ "version": 3, "scene": "Scenes/W/L", "seconds": 1, "bananas": 0, "coins": 0, "plan": [ { "wait": 0, "hold": 1 } ] }""", 0, "version", "unsupported version 3 (this build reads versions 1 to 2)")]
    [InlineData("""{ "version": 1, "seconds": 1, "bananas": 0, "coins": 0, "plan": [ { "wait": 0, "hold": 1 } ] }""", 0, "scene", "expected \"scene\": \"scene path\"")]
    [InlineData("""{ "version": 1, "scene": "Scenes/W/L", "seconds": -1, "bananas": 0, "coins": 0, "plan": [ { "wait": 0, "hold": 1 } ] }""", 0, "seconds", "the run's time in seconds, 0 or more")]
    [InlineData("""{ "version": 1, "scene": "Scenes/W/L", "seconds": 1, "bananas": 2.5, "coins": 0, "plan": [ { "wait": 0, "hold": 1 } ] }""", 0, "bananas", "expected a whole number, 0 or more, found 2.5")]
    [InlineData("""{ "version": 1, "scene": "Scenes/W/L", "seconds": 1, "bananas": 0, "coins": 0, "plan": [] }""", 0, "plan", "with at least one press")]
    [InlineData("""{ "version": 1, "scene": "Scenes/W/L", "seconds": 1, "bananas": 0, "coins": 0, "plan": [ { "wait": 0, "hold": 1 }, { "wait": 3, "hold": 0 } ] }""", 0, "plan[1].hold", "expected a whole number, 1 or more, found 0")]
    [InlineData("""{ "version": 1, "scene": "Scenes/W/L", "seconds": 1, "bananas": 0, "coins": 0, "plan": [ { "wait": -2, "hold": 1 } ] }""", 0, "plan[0].wait", "expected a whole number, 0 or more, found -2")]
    [InlineData("""{ "version": 1, "scene": "Scenes/W/L", "seconds": 1, "bananas": 0, "coins": 0, "plan": [ { "hold": 1 } ] }""", 0, "plan[0].wait", "found nothing")]
    [InlineData("""{ "version": 1, "scene": "Scenes/W/L", "seconds": 1, "bananas": 0, "coins": 0, "plan": [ { "wait": 0, "hold": 1, "tap": true } ] }""", 0, "plan[0].tap", "unknown key \"tap\" (expected wait, hold)")]
    [InlineData("""{ "version": 1, "scene": "Scenes/W/L", "seconds": 1, "bananas": 0, "coins": 0, "time": 3, "plan": [ { "wait": 0, "hold": 1 } ] }""", 0, "time", "unknown key \"time\"")]
    public void A_faulty_run_file_is_not_used_and_says_what_is_wrong_where(string text, int line, string field, string message)
    {
        var problems = new List<ContentProblem>();

        var read = StoredRun.Parse(text, File, problems);

        Assert.Null(read);
        // One fault must give exactly one problem, with no follow-on complaints about the same
        // text.
        var problem = Assert.Single(problems);
        Assert.Equal((File, line, field), (problem.File, problem.Line, problem.Field));
        Assert.Contains(message, problem.Message);
    }

    [Theory]
    [InlineData(1, false)]  // barrels only: every decision is a press
    [InlineData(2, true)]   // a curve may be ridden on without a press
    public void A_hold_of_0_is_a_ride_from_version_2_on_and_a_version_1_file_still_reads(int version, bool ridesAllowed)
    {
        // With two dollar signs, single braces are plain JSON and double braces insert a value.
        // Only the second press takes the hold under test.
        string Text(int hold) => $$"""{ "version": {{version}}, "scene": "Scenes/W/L", "seconds": 1, "bananas": 0, "coins": 0, "plan": [ { "wait": 4, "hold": 1 }, { "wait": 0, "hold": {{hold}} } ] }""";
        var problems = new List<ContentProblem>();

        var taps = StoredRun.Parse(Text(1), File, problems);
        var ride = StoredRun.Parse(Text(0), File, problems);

        Assert.Equal([new AutoplayAction(4, 1), AutoplayAction.Tap()], taps!.Plan);
        Assert.Equal(ridesAllowed, ride != null);
        // Both parses add to the same list. The hold of 1 is valid in either version, so the one
        // problem in version 1 comes from the hold of 0.
        Assert.Equal(ridesAllowed ? 0 : 1, problems.Count);
        if (ride != null) Assert.Equal(AutoplayAction.Ride, ride.Plan[1]);
    }

    [Fact]
    public void The_content_check_reads_every_run_file_and_reports_runs_of_missing_levels_and_misplaced_ones()
    {
        Write("build.json", """{ "version": 1, "scenes": [ "Scenes/W/L" ] }""");
        Write("Scenes/W/L.scene.json", """{ "version": 1, "objects": [] }""");
        Write(File, Run.Format());
        // Stored where its scene path says it should be, so the missing scene is its only fault.
        Write("Runs/W/Gone.run.json", (Run with { Scene = "Scenes/W/Gone" }).Format());
        // The scene exists, but the folder does not match its path.
        Write("Runs/Elsewhere/L.run.json", Run.Format());
        Write("Runs/W/Broken.run.json", """{ "version": 1 """);

        var result = ContentLibrary.Open(_root).Check();

        // The count is of files read, so the three faulty ones are included with the good one.
        Assert.Equal([new ContentFileCount("stored run", 4)], result.Files);
        // Problems come in path order, not in the order written: Elsewhere, then W/Broken, then
        // W/Gone.
        Assert.Collection(result.Problems,
            p => Assert.Equal("Runs/Elsewhere/L.run.json: scene: the run of 'Scenes/W/L' belongs in Runs/W/L.run.json", p.ToString()),
            p => Assert.StartsWith("Runs/W/Broken.run.json:1: invalid JSON", p.ToString()),
            p => Assert.StartsWith("Runs/W/Gone.run.json: scene: no scene 'Scenes/W/Gone'", p.ToString()));
    }

    private void Write(string path, string text)
    {
        string full = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Written in full because the File constant hides the class of that name.
        System.IO.File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        // Tests that never call Write have no folder to delete, so its absence is expected here.
        try { Directory.Delete(_root, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
