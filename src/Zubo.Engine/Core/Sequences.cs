using System.Collections;

namespace Zubo.Engine;

/// <summary>
/// Something a timed sequence can yield that it polls once per frame: the sequence waits while
/// <see cref="KeepWaiting"/> is true. The first check happens when it is yielded.
/// </summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}

/// <summary>Waits the given number of frames (1 = resume next frame).</summary>
public sealed class WaitFrames(int frames)
{
    public int Frames { get; set; } = frames;
}

/// <summary>Waits game (scaled) seconds. One instance may be yielded again and again.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits real (unscaled) seconds, so it runs while the game is paused.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Resumes after rendering, at the end of the current frame.</summary>
public sealed class WaitEndOfFrame;

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitPhysicsStep;

/// <summary>Waits until the condition holds; checked when yielded and then once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting => !condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting => condition();
}

/// <summary>Shared wait instances; yield <c>null</c> to resume next frame.</summary>
public static class Wait
{
    public static readonly WaitEndOfFrame EndOfFrame = new();
    public static readonly WaitPhysicsStep PhysicsStep = new();
}

/// <summary>Names one started sequence; stale handles (of finished sequences) are harmless.</summary>
public readonly struct SequenceHandle : IEquatable<SequenceHandle>
{
    internal readonly SequenceRunner.Sequence? Sequence;
    internal readonly int Generation;

    internal SequenceHandle(SequenceRunner.Sequence sequence)
    {
        Sequence = sequence;
        Generation = sequence.Generation;
    }

    public static SequenceHandle None => default;
    public bool IsValid => Sequence != null;

    /// <summary>True while the sequence has neither ended nor been stopped.</summary>
    public bool IsRunning => Sequence != null && Sequence.Generation == Generation && Sequence.Alive;

    public bool Equals(SequenceHandle other) => Sequence == other.Sequence && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is SequenceHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(Sequence, Generation);
    public static bool operator ==(SequenceHandle a, SequenceHandle b) => a.Equals(b);
    public static bool operator !=(SequenceHandle a, SequenceHandle b) => !a.Equals(b);
}

/// <summary>
/// Runs timed sequences (iterator routines) on their components. A sequence is resumed in one
/// of three places of the frame, according to what it last yielded: after a physics step, in
/// the frame's sequence phase, or at the end of the frame.
/// </summary>
public sealed class SequenceRunner
{
    internal enum WaitKind { Frame, Frames, Seconds, RealSeconds, EndOfFrame, PhysicsStep, Condition, Sequence }

    internal sealed class Sequence
    {
        public readonly List<IEnumerator> Stack = new(4);
        public Component Owner = null!;
        public int Generation;
        public bool Alive;
        public WaitKind Kind;
        public int ResumeFrame;
        public double ResumeTime;
        public IWaitCondition? Condition;
        public SequenceHandle Awaited;
    }

    /// <summary>Sequence records made with the runner: more than a level runs at once, so none is made in play.</summary>
    private const int PooledSequences = 64;

    private readonly EngineTime _time;
    private readonly List<Sequence> _running = new(PooledSequences);
    private readonly Stack<Sequence> _free = new(PooledSequences);
    private readonly Predicate<Sequence> _sweep;

    internal SequenceRunner(EngineTime time)
    {
        _time = time;
        _sweep = s =>
        {
            if (s.Alive) return false;
            s.Stack.Clear();
            s.Condition = null;
            s.Owner = null!;
            _free.Push(s);
            return true;
        };
        for (int i = 0; i < PooledSequences; i++) _free.Push(new Sequence());
    }

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var s in _running) if (s.Alive) n++;
            return n;
        }
    }

    internal SequenceHandle Start(Component owner, IEnumerator routine)
    {
        var s = _free.Count > 0 ? _free.Pop() : new Sequence();
        s.Generation++;
        s.Owner = owner;
        s.Alive = true;
        s.Stack.Add(routine);
        _running.Add(s);
        var handle = new SequenceHandle(s);
        Advance(s);
        return handle;
    }

    internal void Stop(SequenceHandle handle)
    {
        if (handle.IsRunning) handle.Sequence!.Alive = false;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].Alive = false;
    }

    internal void RunAfterPhysicsStep() => Resume(WaitKind.PhysicsStep);
    internal void RunFrame() => Resume(WaitKind.Frame);
    internal void RunEndOfFrame() => Resume(WaitKind.EndOfFrame);

    private void Resume(WaitKind phase)
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (s.Alive && IsDue(s, phase)) Advance(s);
        }
        _running.RemoveAll(_sweep);
    }

    private bool IsDue(Sequence s, WaitKind phase)
    {
        if (phase == WaitKind.PhysicsStep || phase == WaitKind.EndOfFrame) return s.Kind == phase;
        return s.Kind switch
        {
            WaitKind.Frame or WaitKind.Frames => _time.FrameCount >= s.ResumeFrame,
            WaitKind.Seconds => _time.FrameTimeAsDouble >= s.ResumeTime,
            WaitKind.RealSeconds => _time.UnscaledTimeAsDouble >= s.ResumeTime,
            WaitKind.Condition => !s.Condition!.KeepWaiting,
            WaitKind.Sequence => !s.Awaited.IsRunning,
            _ => false,
        };
    }

    /// <summary>Steps the routine on top of the stack until it waits, finishes or is stopped.</summary>
    private void Advance(Sequence s)
    {
        while (s.Alive)
        {
            var top = s.Stack[^1];
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Sequence on {s.Owner} failed: {e}");
                s.Alive = false;
                return;
            }
            if (!s.Alive) return;
            if (!more)
            {
                s.Stack.RemoveAt(s.Stack.Count - 1);
                if (s.Stack.Count == 0) { s.Alive = false; return; }
                continue;
            }
            if (SetWait(s, top.Current)) return;
        }
    }

    /// <summary>Records what the sequence waits for; false when it can go on at once.</summary>
    private bool SetWait(Sequence s, object? yielded)
    {
        switch (yielded)
        {
            case null:
                s.Kind = WaitKind.Frame;
                s.ResumeFrame = _time.FrameCount + 1;
                return true;
            case WaitFrames f:
                s.Kind = WaitKind.Frames;
                s.ResumeFrame = _time.FrameCount + Math.Max(1, f.Frames);
                return true;
            case WaitSeconds w:
                s.Kind = WaitKind.Seconds;
                s.ResumeTime = _time.FrameTimeAsDouble + w.Seconds;
                return true;
            case WaitRealSeconds r:
                s.Kind = WaitKind.RealSeconds;
                s.ResumeTime = _time.UnscaledTimeAsDouble + r.Seconds;
                return true;
            case WaitEndOfFrame:
                s.Kind = WaitKind.EndOfFrame;
                return true;
            case WaitPhysicsStep:
                s.Kind = WaitKind.PhysicsStep;
                return true;
            case IWaitCondition c:
                if (!c.KeepWaiting) return false;
                s.Kind = WaitKind.Condition;
                s.Condition = c;
                return true;
            case SequenceHandle h:
                if (!h.IsRunning) return false;
                s.Kind = WaitKind.Sequence;
                s.Awaited = h;
                return true;
            case IEnumerator nested:
                s.Stack.Add(nested);
                return false;
            default:
                // Anything else is treated as "next frame", as a plain yield would be.
                s.Kind = WaitKind.Frame;
                s.ResumeFrame = _time.FrameCount + 1;
                return true;
        }
    }
}
