using Xunit.Abstractions;
using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Game.Autoplay;
using Zubo.Game.Tests.Support;

namespace Zubo.Game.Tests.Levels;

/// <summary>
/// Every level in the build can be finished: its stored run replays to the finish, or, when it no
/// longer does (or none is stored), the autoplay finds taps that do, and says the run must be
/// recorded again.
/// </summary>
public class AutoplayTests(ITestOutputHelper output) : IDisposable
{
    private const string FirstFlight = "Scenes/World1 Jungle/1 First Flight";

    private static readonly Lazy<ContentLibrary> Content = new(() => ContentLibrary.Open(GameRun.ContentRoot));

    /// <summary>Runs stored by a test: never the repository's own.</summary>
    private readonly string _runsFolder = Path.Combine(Path.GetTempPath(), "zubo-runs-" + Guid.NewGuid().ToString("N"));

    public static IEnumerable<object[]> Levels() =>
        Content.Value.BuildList.Paths.Where(p => p.StartsWith("Scenes/World", StringComparison.Ordinal)).Select(p => new object[] { p });

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_stored_run_finishes_the_level(string scene)
    {
        var run = new StoredRuns(Content.Value).Get(scene);
        output.WriteLine(run.Note);
        output.WriteLine(run.Result.Describe());
        Assert.True(run.Result.Finished, $"no finishing run of {scene} found");
        Assert.NotEmpty(run.Result.Presses);
        Assert.True(run.Result.Seconds > 0f);
    }

    /// <summary>How a test changes the file of a run it has just recorded.</summary>
    public enum Change
    {
        None,

        /// <summary>The last presses dropped: the level gained barrels the plan knows nothing of.</summary>
        LastPressesDropped,

        /// <summary>The file holds another level's run.</summary>
        OtherLevel,

        /// <summary>The stored bananas one fewer: the level gained a banana on the way.</summary>
        BananasChanged,

        /// <summary>The file cut short.</summary>
        Damaged,

        Deleted,
    }

    [Theory]
    [InlineData(Change.None, RunSource.Replayed)]
    [InlineData(Change.LastPressesDropped, RunSource.SearchedOutOfDate)]
    [InlineData(Change.OtherLevel, RunSource.SearchedOutOfDate)]
    [InlineData(Change.BananasChanged, RunSource.ReplayedDiffering)]
    [InlineData(Change.Damaged, RunSource.SearchedOutOfDate)]
    [InlineData(Change.Deleted, RunSource.SearchedNotStored)]
    public void A_stored_run_is_replayed_and_the_search_takes_over_only_when_it_no_longer_finishes(Change change, RunSource expected)
    {
        const string scene = FirstFlight;
        var runs = new StoredRuns(Content.Value, _runsFolder);
        var recorded = runs.Record(scene);
        Assert.True(recorded.Result.Finished, recorded.Note);
        var stored = runs.Load(scene, out var unreadable);
        Assert.True(stored != null, unreadable);
        Assert.Equal(recorded.Result.Plan, stored.Plan);
        Alter(runs.PathOf(scene), stored, change);
        string? before = File.Exists(runs.PathOf(scene)) ? File.ReadAllText(runs.PathOf(scene)) : null;

        using var log = Log.Capture();
        var run = runs.Get(scene);
        output.WriteLine(run.Note);

        Assert.Equal(expected, run.Source);
        Assert.True(run.Result.Finished, run.Note);
        bool searched = expected is RunSource.SearchedOutOfDate or RunSource.SearchedNotStored;
        Assert.Equal(searched, run.Result.Simulations > 0);
        if (expected == RunSource.Replayed)
        {
            Assert.False(run.OutOfDate);
            Assert.Equal((stored.Seconds, stored.Bananas, stored.Coins), (MathF.Round(run.Result.Seconds, 3), run.Result.Bananas, run.Result.Coins));
            Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        }
        else
        {
            Assert.True(run.OutOfDate);
            Assert.Contains(change switch
            {
                Change.Deleted => "no stored run",
                Change.Damaged or Change.OtherLevel => "cannot be read",
                _ => "is out of date",
            }, run.Note);
            Assert.Contains((change == Change.Deleted ? "record one with: " : "re-record it with: ") + StoredRun.RecordCommand(scene), run.Note);
            Assert.True(log.Contains(LogLevel.Warning, run.Note), "the log does not say so");
        }
        // Only --record writes: a replay or search leaves the file as it was.
        Assert.Equal(before, File.Exists(runs.PathOf(scene)) ? File.ReadAllText(runs.PathOf(scene)) : null);
    }

    private static void Alter(string path, StoredRun stored, Change change)
    {
        switch (change)
        {
            case Change.LastPressesDropped:
                File.WriteAllText(path, (stored with { Plan = stored.Plan.Take(stored.Plan.Count - 5).ToArray() }).Format());
                break;
            case Change.OtherLevel:
                File.WriteAllText(path, (stored with { Scene = "Scenes/World1 Jungle/2 Spinning Barrels" }).Format());
                break;
            case Change.BananasChanged:
                File.WriteAllText(path, (stored with { Bananas = stored.Bananas - 1 }).Format());
                break;
            case Change.Damaged:
                string text = File.ReadAllText(path);
                File.WriteAllText(path, text[..(text.Length / 2)]);
                break;
            case Change.Deleted:
                File.Delete(path);
                break;
        }
    }

    [Fact]
    public void The_same_plan_plays_out_the_same_way_every_time()
    {
        const string scene = "Scenes/World1 Jungle/2 Spinning Barrels";
        var plan = new List<AutoplayAction>();
        (SimulationStop stop, float time, int bananas, System.Numerics.Vector3 ape) Play()
        {
            using var simulation = LevelSimulation.Start(Content.Value, scene);
            var stop = simulation.Play(plan);
            return (stop, simulation.Time, simulation.Bananas, simulation.Player!.Transform.Position);
        }
        for (int i = 0; i < 4; i++) plan.Add(AutoplayAction.Tap(i * 7));
        var first = Play();
        var second = Play();
        Assert.Equal(first, second);
    }

    public void Dispose()
    {
        try { Directory.Delete(_runsFolder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}

/// <summary>The search's parallel play (a class of its own, so it runs beside the replays).</summary>
public class AutoplaySearchTests(ITestOutputHelper output)
{
    private static readonly ContentLibrary Content = ContentLibrary.Open(GameRun.ContentRoot);

    [Fact]
    public void The_search_finds_the_same_run_one_simulation_at_a_time_and_eight_at_once()
    {
        // Turning barrels: a decision's candidates are played in batches, side by side.
        const string scene = "Scenes/World1 Jungle/2 Spinning Barrels";
        var alone = new LevelAutoplay(Content, scene) { Parallelism = 1 }.Run();
        var together = new LevelAutoplay(Content, scene) { Parallelism = 8 }.Run();
        output.WriteLine($"one at a time: {alone.SearchTime.TotalSeconds:0.0} s, eight at once: {together.SearchTime.TotalSeconds:0.0} s");

        Assert.True(alone.Finished);
        Assert.Equal(alone.Plan, together.Plan);
        Assert.Equal((alone.Seconds, alone.Bananas, alone.Coins, alone.Simulations), (together.Seconds, together.Bananas, together.Coins, together.Simulations));
    }
}
