using Zubo.Engine;

namespace Zubo.Game.Save;

/// <summary>What keeps the game from saving as it should.</summary>
public enum SaveProblemKind
{
    /// <summary>The saved game cannot be read (damaged where no copy helps, or written with other scrambling settings).</summary>
    Unreadable,

    /// <summary>The saved game was written by a newer version of the game.</summary>
    NewerVersion,

    /// <summary>Another game is running on the same data folder.</summary>
    InUse,

    /// <summary>The data folder cannot be written.</summary>
    Unwritable,
}

/// <summary>
/// A save problem for the player: what happened, the file concerned, and the detail for the log.
/// A save that cannot be read offers to start afresh (its files are kept aside first).
/// </summary>
public sealed record SaveProblem(SaveProblemKind Kind, string File, string Detail)
{
    /// <summary>Starts a new game over a save that cannot be read; null for the other kinds.</summary>
    public Action? StartAfresh { get; init; }

    /// <summary>The game writes nothing, to the folder or the cloud, because of it (a folder that cannot be written still lets the cloud have the progress).</summary>
    public bool StopsSaving => Kind != SaveProblemKind.Unwritable;
}

/// <summary>
/// The running host's save problems waiting to be shown to the player. Each kind is logged as an
/// error and told once a run, however often it happens; the interface takes them one by one.
/// </summary>
public static class SaveNotices
{
    private sealed class Pending
    {
        public readonly List<SaveProblem> Waiting = new();
        public readonly List<SaveProblem> Told = new();
    }

    private static Pending Current => HostServices.Current.Get<Pending>();

    /// <summary>Every problem reported in this run, once per kind, in order.</summary>
    public static IReadOnlyList<SaveProblem> Reported => Current.Told;

    public static void Report(SaveProblem problem)
    {
        var pending = Current;
        if (pending.Told.Exists(p => p.Kind == problem.Kind)) return;
        Log.Error($"Save problem ({problem.Kind}) with {problem.File}: {problem.Detail}");
        pending.Told.Add(problem);
        pending.Waiting.Add(problem);
    }

    /// <summary>The next problem not yet shown, or null.</summary>
    public static SaveProblem? TakeNext()
    {
        var waiting = Current.Waiting;
        if (waiting.Count == 0) return null;
        var next = waiting[0];
        waiting.RemoveAt(0);
        return next;
    }
}
