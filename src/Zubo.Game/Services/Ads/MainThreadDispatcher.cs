using System.Diagnostics;
using Zubo.Engine;

namespace Nordvane.Ads;

/// <summary>
/// Brings calls from other threads (the ad SDK's callbacks) to the main thread: they are queued
/// under a lock and run, in order, in the dispatcher's next frame update. Each host has its own
/// queue, reached from the threads its work started (they carry their host along); one dispatcher
/// lives in the persistent scene.
/// </summary>
public sealed class MainThreadDispatcher : Component
{
    private sealed class Queue
    {
        public readonly List<Action> Calls = new();
        public readonly object Gate = new();
        public volatile bool IsEmpty = true;
        public volatile int MainThreadId = -1;
    }

    /// <summary>The calls taken from the queue this frame; kept so that a frame allocates nothing.</summary>
    [NotAuthored] private readonly List<Action> _running = new();
    [NotAuthored] private Queue? _queue;

    private static Queue Current => HostServices.Current.Get<Queue>();

    /// <summary>Queues <paramref name="action"/> for the running host's next frame; safe on any thread.</summary>
    public static void InvokeOnMainThread(Action action)
    {
        var queue = Current;
        lock (queue.Gate)
        {
            queue.Calls.Add(action);
            queue.IsEmpty = false;
        }
    }

    /// <summary>Reports a call made off the main thread (development builds only).</summary>
    [Conditional("DEBUG")]
    public static void AssertMainThread()
    {
        int main = Current.MainThreadId;
        if (main != -1 && Environment.CurrentManagedThreadId != main)
            Log.Error($"Expected the main thread, but running on thread {Environment.CurrentManagedThreadId}");
    }

    /// <summary>Drops every queued call (a new run or test starts clean).</summary>
    internal static void Clear()
    {
        var queue = Current;
        lock (queue.Gate)
        {
            queue.Calls.Clear();
            queue.IsEmpty = true;
        }
    }

    protected override void Awake()
    {
        _queue = Host.Services.Get<Queue>();
        _queue.MainThreadId = Environment.CurrentManagedThreadId;
    }

    protected override void Update()
    {
        var queue = _queue!;
        if (queue.IsEmpty) return;
        lock (queue.Gate)
        {
            _running.AddRange(queue.Calls);
            queue.Calls.Clear();
            queue.IsEmpty = true;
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
