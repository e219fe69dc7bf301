using System.Numerics;

namespace Zubo.Engine.Tweens;

/// <summary>
/// Runs the tweens of one host in the frame's sequence phase (after the frame updates, before the
/// late updates), on game time or, for tweens that ask for it, on real time. Tween objects are
/// pooled and reused, so a steady frame allocates nothing. The first tween made on a host adds
/// this system to it.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    internal enum Control { Kill, Complete, Pause, Play, Rewind, Restart }

    /// <summary>Tweens made with the system: more than a level and its screens run at once, so none is made in play.</summary>
    private const int PooledTweens = 64;

    private readonly GameHost _host;
    private readonly List<TweenCore> _running = new(PooledTweens);
    private readonly Stack<TweenCore> _free = new(PooledTweens);
    private readonly Predicate<TweenCore> _sweep;
    private bool _callbacksSuppressed;

    public TweenSystem(GameHost host)
    {
        _host = host;
        // Killed tweens go back to the pool; tweens placed in a sequence are run by it from now on.
        _sweep = core =>
        {
            if (core.Parent != null) return true;
            if (!core.Killed) return false;
            Recycle(core);
            return true;
        };
        for (int i = 0; i < PooledTweens; i++) _free.Push(new TweenCore(this));
    }

    /// <summary>The tween system of <paramref name="host"/>, added to it on first use.</summary>
    public static TweenSystem Of(GameHost host) => host.GetSystem<TweenSystem>() ?? host.AddSystem(new TweenSystem(host));

    internal static TweenSystem Current =>
        Of(GameHost.Current ?? throw new InvalidOperationException("Tweens need a running game host."));

    internal static TweenSystem For(Transform transform) =>
        transform.GameObject.Scene?.Host is { } host ? Of(host) : Current;

    /// <summary>Tweens and sequences that run (or wait, paused or delayed) at the top level.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var core in _running)
                if (!core.Killed && core.Parent == null) n++;
            return n;
        }
    }

    public void FrameUpdate()
    {
        float scaled = _host.Time.FrameDeltaTime;
        float unscaled = _host.Time.UnscaledDeltaTime;
        // Tweens made by callbacks during this pass start in the next frame.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var core = _running[i];
            if (core.Parent != null || core.Killed) continue;
            try { core.Advance(core.Unscaled ? unscaled : scaled); }
            catch (Exception e) { StopFailed(core, e); }
        }
        _running.RemoveAll(_sweep);
    }

    /// <summary>Stops the tweens whose objects went with the scene.</summary>
    public void SceneUnloaded(Scene scene)
    {
        foreach (var core in _running)
            if (core.Parent == null && core.TargetIsGone) core.Killed = true;
    }

    internal TweenCore Rent(TweenKind kind, float duration)
    {
        var core = _free.Count > 0 ? _free.Pop() : new TweenCore(this);
        core.Reset(kind);
        core.Duration = float.IsNaN(duration) ? 0f : Math.Max(0f, duration);
        _running.Add(core);
        return core;
    }

    internal TweenCore RentTransform(TweenKind kind, Transform transform, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var core = Rent(kind, duration);
        core.Transform = transform;
        core.SetTarget(transform);
        return core;
    }

    internal TweenCore RentValue(TweenKind kind, Delegate? getter, Delegate setter, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var core = Rent(kind, duration);
        core.Getter = getter;
        core.Setter = setter;
        core.To = to;
        return core;
    }

    /// <summary>Runs a tween callback; a failing callback is logged and the tween goes on.</summary>
    internal void Invoke(Action? callback)
    {
        if (callback == null || _callbacksSuppressed) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"Tween callback failed: {e}"); }
    }

    internal void Apply(TweenCore core, Control control, bool flag)
    {
        try { Run(core, control, flag); }
        catch (Exception e) { StopFailed(core, e); }
    }

    /// <summary>A tween whose setter throws is stopped, so one broken tween cannot break the frame.</summary>
    private static void StopFailed(TweenCore core, Exception e)
    {
        Log.Error($"Tween on {core.Target ?? "(no target)"} failed and was stopped: {e}");
        core.Killed = true;
    }

    private void Run(TweenCore core, Control control, bool flag)
    {
        switch (control)
        {
            case Control.Kill:
                if (flag) core.Finish();
                core.Killed = true;
                break;
            case Control.Complete:
                bool suppressed = _callbacksSuppressed;
                _callbacksSuppressed = suppressed || !flag;
                try { core.Finish(); }
                finally { _callbacksSuppressed = suppressed; }
                if (core.AutoKill) core.Killed = true;
                break;
            case Control.Pause: core.Playing = false; break;
            case Control.Play: core.Playing = true; break;
            case Control.Rewind: core.Rewind(); break;
            case Control.Restart:
                core.Rewind();
                core.Playing = true;
                break;
        }
    }

    /// <summary>Applies a control to every top-level tween with that id or target (all of them for null); returns how many.</summary>
    internal int ApplyToMatching(object? targetOrId, Control control, bool flag)
    {
        int n = 0;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var core = _running[i];
            if (core.Killed || core.Parent != null) continue;
            if (targetOrId != null && !Matches(core, targetOrId)) continue;
            Apply(core, control, flag);
            n++;
        }
        return n;
    }

    internal bool AnyMatching(object targetOrId)
    {
        foreach (var core in _running)
            if (!core.Killed && core.Parent == null && Matches(core, targetOrId)) return true;
        return false;
    }

    /// <summary>
    /// Same id, same target, or a sequence animating that target: stopping an object's tweens
    /// also stops the sequences that would go on writing to it.
    /// </summary>
    private static bool Matches(TweenCore core, object targetOrId) =>
        Equals(core.Id, targetOrId) || ReferenceEquals(core.Target, targetOrId) || AnimatesTarget(core, targetOrId);

    private static bool AnimatesTarget(TweenCore sequence, object target)
    {
        foreach (var child in sequence.Children)
            if (ReferenceEquals(child.Target, target) || AnimatesTarget(child, target)) return true;
        return false;
    }

    /// <summary>Places <paramref name="child"/> in <paramref name="sequence"/> at <paramref name="time"/> (its own delay added); false, with a warning, when it cannot go there.</summary>
    internal bool Adopt(TweenCore sequence, TweenCore child, float time, bool prepend)
    {
        if (sequence.Kind != TweenKind.Sequence) { Log.Warning("Only a sequence can hold tweens"); return false; }
        if (sequence.Started) { Log.Warning("A sequence cannot change once it has started"); return false; }
        if (child == sequence || child.Parent != null || child.Started || child.System != this)
        {
            Log.Warning("A tween can join one sequence only, before it has started");
            return false;
        }
        if (child.IsInfinite)
        {
            Log.Warning("A tween in a sequence cannot loop forever; it plays once");
            child.Loops = 1;
        }
        child.Parent = sequence;
        child.DelayDone = true;
        child.Playing = true;
        var children = sequence.Children;
        if (prepend)
        {
            float shift = child.Delay + (float)child.FullDuration;
            foreach (var other in children) other.StartInParent += shift;
            sequence.Duration += shift;
            sequence.LastAddedStart = 0f;
            child.StartInParent = child.Delay;
            children.Insert(0, child);
        }
        else
        {
            child.StartInParent = Math.Max(0f, time) + child.Delay;
            int index = children.Count;
            while (index > 0 && children[index - 1].StartInParent > child.StartInParent) index--;
            children.Insert(index, child);
            sequence.LastAddedStart = Math.Max(0f, time);
            sequence.Duration = Math.Max(sequence.Duration, child.StartInParent + (float)child.FullDuration);
        }
        child.Delay = 0f;
        return true;
    }

    /// <summary>Back to the pool with its children; handles to it turn stale.</summary>
    private void Recycle(TweenCore core)
    {
        foreach (var child in core.Children) Recycle(child);
        core.Generation++;
        core.Killed = true;
        // Drop references at once so the pool keeps no scene objects or closures alive.
        core.Getter = core.Setter = null;
        core.OnStart = core.OnUpdate = core.OnComplete = null;
        core.Transform = null;
        core.SetTarget(null);
        core.Id = null;
        core.EaseCurve = null;
        _free.Push(core);
    }
}
