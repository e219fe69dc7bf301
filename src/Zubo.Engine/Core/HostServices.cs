namespace Zubo.Engine;

/// <summary>
/// The state one game keeps beside its scenes: what the facades called from everywhere stand for
/// (the random source, the wall clock, the texts, the game's signal bus, stores and services).
/// Each <see cref="GameHost"/> has its own, so two games in one process never see each other's.
/// A facade reaches the services of the host running the calling code, <see cref="Current"/>.
/// Entries are kept by type, one per type, in a slot array (a lookup is an index, not a search).
/// Reads take no lock; making and replacing entries do, since work a host started on another
/// thread (an SDK's callback) may look its host's entries up too.
/// </summary>
public sealed class HostServices
{
    private static int s_slotCount;

    // Code that runs outside any host (content tools, tests of one facade, a program setting up
    // its stores before its host exists) gets services of its own flow of execution, which the
    // next host made in that flow takes over: tests running side by side do not share them.
    private static readonly AsyncLocal<HostServices?> Detached = new();

    private readonly object _gate = new();
    private object?[] _slots = new object?[64];

    /// <summary>The services of the running host (<see cref="GameHost.Current"/>), else this flow's own.</summary>
    public static HostServices Current => GameHost.Current?.Services ?? (Detached.Value ??= new HostServices());

    /// <summary>What this flow set up before it had a host, handed to the host being made (then forgotten here).</summary>
    internal static HostServices? TakeDetached()
    {
        var detached = Detached.Value;
        if (detached != null) Detached.Value = null;
        return detached;
    }

    /// <summary>The entry of type T, made with its parameterless constructor on first use.</summary>
    public T Get<T>() where T : class, new() => Find<T>() ?? GetOrAdd(static () => new T());

    /// <summary>The entry of type T, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (Find<T>() is { } found) return found;
        lock (_gate)
        {
            if (Find<T>() is { } raced) return raced;
            var made = create();
            Store(Slot<T>.Index, made);
            return made;
        }
    }

    /// <summary>The entry of type T, or null when there is none.</summary>
    public T? Find<T>() where T : class
    {
        var slots = _slots;
        int i = Slot<T>.Index;
        return i < slots.Length ? slots[i] as T : null;
    }

    /// <summary>Replaces the entry of type T (null removes it).</summary>
    public void Set<T>(T? value) where T : class
    {
        lock (_gate) Store(Slot<T>.Index, value);
    }

    private void Store(int index, object? value)
    {
        if (index >= _slots.Length)
        {
            var grown = new object?[Math.Max(index + 1, _slots.Length * 2)];
            Array.Copy(_slots, grown, _slots.Length);
            grown[index] = value;
            _slots = grown;
            return;
        }
        _slots[index] = value;
    }

    // One index per type for the whole process: the same type takes the same slot in every host.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_slotCount) - 1;
    }
}
