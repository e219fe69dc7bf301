using System.Diagnostics;
using Zubo.Engine;

namespace Nordvane.Ads;

/// <summary>
/// Brings calls from other threads (the ad SDK's callbacks) to the main thread: they are queued
/// under a lock and run, in order, in the dispatcher's next frame update. The queue is shared by
/// the whole run; one dispatcher lives in the persistent scene.
/// </summary>
public sealed class MainThreadDispatcher : Component
{
    private static readonly List<Action> s_executionQueue = new();
    private static readonly object s_lock = new();
    private static volatile bool s_executionQueueEmpty = true;
    private static volatile int s_mainThreadId = -1;

    /// <summary>The calls taken from the queue this frame; kept so that a frame allocates nothing.</summary>
    [NotAuthored] private readonly List<Action> _running = new();

    /// <summary>Queues <paramref name="action"/> for the next frame; safe on any thread.</summary>
    public static void InvokeOnMainThread(Action action)
    {
        lock (s_lock)
        {
            s_executionQueue.Add(action);
            s_executionQueueEmpty = false;
        }
    }

    /// <summary>Reports a call made off the main thread (development builds only).</summary>
    [Conditional("DEBUG")]
    public static void AssertMainThread()
    {
        int main = s_mainThreadId;
        if (main != -1 && Environment.CurrentManagedThreadId != main)
            Log.Error($"Expected the main thread, but running on thread {Environment.CurrentManagedThreadId}");
    }

    /// <summary>Drops every queued call (a new run or test starts clean).</summary>
    internal static void Clear()
    {
        lock (s_lock)
        {
            s_executionQueue.Clear();
            s_executionQueueEmpty = true;
        }
    }

    protected override void Awake() => s_mainThreadId = Environment.CurrentManagedThreadId;

    protected override void Update()
    {
        if (s_executionQueueEmpty) return;
        lock (s_lock)
        {
            _running.AddRange(s_executionQueue);
            s_executionQueue.Clear();
            s_executionQueueEmpty = true;
        }
        // Outside the lock: a call may queue further calls (they run next frame).
        for (int i = 0; i < _running.Count; i++)
        {
            try { _running[i](); }
            catch (Exception e) { Log.Error($"Main-thread call failed: {e}"); }
        }
        _running.Clear();
    }
}
