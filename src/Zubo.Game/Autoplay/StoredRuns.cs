using System.Globalization;
using Zubo.Engine;
using Zubo.Engine.Content;

namespace Zubo.Game.Autoplay;

/// <summary>How a level's run came about.</summary>
public enum RunSource
{
    /// <summary>The stored run replayed to the finish with the time, bananas and coins it was stored with.</summary>
    Replayed,

    /// <summary>The stored run still finishes, but with another time, bananas or coins: the level changed under it.</summary>
    ReplayedDiffering,

    /// <summary>The stored run no longer finishes the level, or its file cannot be read: searched again.</summary>
    SearchedOutOfDate,

    /// <summary>No run is stored for the level: searched.</summary>
    SearchedNotStored,

    /// <summary>Searched on purpose, and stored when a run was found.</summary>
    Recorded,
}

/// <summary>A level's run, how it came about, and what to tell about that (the re-recording command when the stored run is out of date).</summary>
public sealed record LevelRun(AutoplayResult Result, RunSource Source, string Note)
{
    /// <summary>The stored run does not replay as stored: it should be recorded again.</summary>
    public bool OutOfDate => Source is RunSource.ReplayedDiffering or RunSource.SearchedOutOfDate or RunSource.SearchedNotStored;
}

/// <summary>
/// The levels' found runs kept as files (<see cref="StoredRun"/>), under the content folder's
/// Runs folder unless another folder is given: a stored run is replayed, exactly and in well under
/// a second, and the level searched only when there is none or it no longer finishes.
/// </summary>
public sealed class StoredRuns(ContentLibrary content, string? folder = null)
{
    public string Folder { get; } = folder ?? Path.Combine(content.Root, StoredRun.Folder);

    public string PathOf(string scene) => Path.Combine(Folder, StoredRun.NameOf(scene));

    /// <summary>The levels of the content's build (its scenes under "Scenes/World…"), in build order: the ones that keep a run.</summary>
    public static IReadOnlyList<string> LevelsInBuild(ContentLibrary content) =>
        content.BuildList.Paths.Where(p => p.StartsWith("Scenes/World", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// The level's stored run replayed; when it no longer finishes the level, or there is none,
    /// a run searched for instead, with a warning in the log saying how to record it again.
    /// </summary>
    public LevelRun Get(string scene)
    {
        var autoplay = new LevelAutoplay(content, scene);
        var stored = Load(scene, out string? unreadable);
        string reason;
        if (stored != null)
        {
            var replay = autoplay.Play(stored.Plan, out var stop);
            if (replay.Finished && stored.Matches(replay))
                return new LevelRun(replay, RunSource.Replayed, $"{scene}: replayed the stored run ({Shown(scene)}): it still finishes as stored");
            if (replay.Finished)
                return Warn(new LevelRun(replay, RunSource.ReplayedDiffering,
                    $"{scene}: the stored run ({Shown(scene)}) is out of date: it still finishes, but with {Achieved(replay.Seconds, replay.Bananas, replay.Coins)} "
                    + $"instead of {Achieved(stored.Seconds, stored.Bananas, stored.Coins)}; re-record it with: {StoredRun.RecordCommand(scene)}"));
            reason = $"is out of date: it no longer finishes the level ({WhyNot(stored, replay, stop)})";
        }
        else if (unreadable != null) reason = $"cannot be read ({unreadable})";
        else
        {
            var searched = autoplay.Run();
            return Warn(new LevelRun(searched, RunSource.SearchedNotStored,
                $"{scene}: no stored run ({Shown(scene)}); searched: {Found(searched)}; record one with: {StoredRun.RecordCommand(scene)}"));
        }
        var found = autoplay.Run();
        return Warn(new LevelRun(found, RunSource.SearchedOutOfDate,
            $"{scene}: the stored run ({Shown(scene)}) {reason}; searched again: {Found(found)}; re-record it with: {StoredRun.RecordCommand(scene)}"));
    }

    /// <summary>Searches the level and stores the run found (a run stored before is kept when none is found).</summary>
    public LevelRun Record(string scene)
    {
        var found = new LevelAutoplay(content, scene).Run();
        if (!found.Finished) return new LevelRun(found, RunSource.Recorded, $"{scene}: no run found; nothing was stored");
        Save(StoredRun.Of(found));
        return new LevelRun(found, RunSource.Recorded, $"{scene}: searched and stored the run in {Shown(scene)}");
    }

    /// <summary>The level's stored run; null when there is none or when its file cannot be used (then with the reasons in <paramref name="unreadable"/>).</summary>
    public StoredRun? Load(string scene, out string? unreadable)
    {
        unreadable = null;
        string path = PathOf(scene);
        if (!File.Exists(path)) return null;
        var problems = new List<ContentProblem>();
        StoredRun? run = null;
        try
        {
            run = StoredRun.Parse(File.ReadAllText(path), Shown(scene), problems);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new ContentProblem(Shown(scene), 0, "", "", "", "cannot be read: " + e.Message));
        }
        if (run != null && run.Scene != scene)
            problems.Add(new ContentProblem(Shown(scene), 0, "", "", "scene", $"holds the run of '{run.Scene}', not of '{scene}'"));
        if (problems.Count == 0) return run;
        unreadable = string.Join("; ", problems.Select(p => (p.Line > 0 ? $"line {p.Line}: " : "") + (p.Field.Length > 0 ? $"{p.Field}: " : "") + p.Message));
        return null;
    }

    /// <summary>Writes the run's file whole or not at all: a temporary file first, then renamed over the old one.</summary>
    public void Save(StoredRun run)
    {
        string path = PathOf(run.Scene);
        string temporary = path + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            File.WriteAllText(temporary, run.Format());
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    /// <summary>The run's file as the user can open it: relative to the working folder when it lies below it.</summary>
    private string Shown(string scene)
    {
        string path = PathOf(scene), relative = Path.GetRelativePath(Directory.GetCurrentDirectory(), path);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? path : relative;
    }

    private static LevelRun Warn(LevelRun run)
    {
        Log.Warning(run.Note);
        return run;
    }

    private static string Found(AutoplayResult result) => result.Finished
        ? string.Format(CultureInfo.InvariantCulture, "found a run of {0} in {1:0.0} s", Achieved(result.Seconds, result.Bananas, result.Coins), result.SearchTime.TotalSeconds)
        : "found no run that finishes the level";

    private static string Achieved(float seconds, int bananas, int coins) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.000} s, {1} bananas, {2} coins", seconds, bananas, coins);

    /// <summary>How a replay that did not finish ended, by the presses it used.</summary>
    private static string WhyNot(StoredRun stored, AutoplayResult replay, SimulationStop stop)
    {
        string after = replay.Presses.Count == 0 ? "before the first press" : $"after press {replay.Presses.Count} of {stored.Plan.Count} (in {replay.Presses[^1].Place})";
        return stop switch
        {
            SimulationStop.Died => "the ape died " + after,
            SimulationStop.TimedOut => "the ape got stuck " + after,
            SimulationStop.Decision => $"the ape waits for a press after all {stored.Plan.Count} of the plan, the last in {replay.Presses[^1].Place}",
            _ => "the level did not end after the finish barrel",
        };
    }
}
