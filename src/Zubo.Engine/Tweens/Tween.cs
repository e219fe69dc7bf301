using System.Numerics;

namespace Zubo.Engine.Tweens;

/// <summary>
/// Names one running tween or sequence. Made by the factories here and by the transform
/// extensions (<see cref="TransformTweens"/>), set up fluently
/// (<c>t.TweenPosition(p, 0.5f).SetEase(Ease.OutBack).SetDelay(0.2f).OnComplete(done)</c>) and
/// played from the next frame on. Once a tween is killed (or completes, unless
/// <see cref="SetAutoKill"/> is off) its handle goes stale and every call on it does nothing, so
/// keeping old handles in fields is safe. A timed sequence may <c>yield return</c> a tween to wait
/// until it completes or is killed.
/// </summary>
public readonly struct Tween : IWaitCondition, IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Generation;

    internal Tween(TweenCore core)
    {
        Core = core;
        Generation = core.Generation;
    }

    public static Tween None => default;

    private TweenCore? Live => Core != null && Core.Generation == Generation && !Core.Killed ? Core : null;

    /// <summary>Neither killed nor (with auto-kill) completed.</summary>
    public bool IsActive => Live != null;

    public bool IsPlaying => Live is { } c && c.Playing && !c.Completed;

    /// <summary>True for a completed tween kept alive with <c>SetAutoKill(false)</c>.</summary>
    public bool IsComplete => Live is { Completed: true };

    /// <summary>Seconds of one pass (a sequence: of its whole timeline).</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Seconds of all passes, without the delay; infinite for endless loops.</summary>
    public float FullDuration => Live is { } c ? (float)c.FullDuration : 0f;

    /// <summary>Seconds played since the delay ended.</summary>
    public float Elapsed => Live is { } c ? (float)c.Elapsed : 0f;

    public object? Id => Live?.Id;
    public object? Target => Live?.Target;

    /// <summary>Waits while the tween is alive and not complete.</summary>
    public bool KeepWaiting => Live is { Completed: false };

    // ---- settings ---------------------------------------------------------------------------

    public Tween SetEase(Ease ease) => SetEase(ease, float.NaN, 0f);

    /// <summary>An ease with its overshoot (Back eases) or amplitude (Elastic eases).</summary>
    public Tween SetEase(Ease ease, float overshootOrAmplitude) => SetEase(ease, overshootOrAmplitude, 0f);

    /// <summary>An elastic ease with its amplitude and its period in seconds (0: 0.3 × duration).</summary>
    public Tween SetEase(Ease ease, float amplitude, float period)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.EaseCurve = null;
            c.EaseParameter = amplitude;
            c.EasePeriod = Math.Max(0f, period);
        }
        return this;
    }

    /// <summary>An authored curve as the ease: its keys are stretched over the tween.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        if (Live is { } c) c.EaseCurve = curve;
        return this;
    }

    /// <summary>Seconds before it starts (set before adding it to a sequence).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c) c.Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Number of passes (−1: forever) and how each pass follows the last.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = loopType;
        }
        return this;
    }

    public Tween SetId(object? id)
    {
        if (Live is { } c) c.Id = id;
        return this;
    }

    /// <summary>What the tween animates: it is found by <see cref="KillTweensOf"/> and stops when this object is destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.SetTarget(target);
        return this;
    }

    /// <summary>Run on real time, so the tween goes on while the game is paused (time scale 0).</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        if (Live is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { } c) c.Relative = relative;
        return this;
    }

    /// <summary>With auto-kill off, a completed tween stays (rewindable, restartable) until killed.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Live is { } c) c.AutoKill = autoKill;
        return this;
    }

    /// <summary>Called when it first plays after its delay (again after a rewind or restart).</summary>
    public Tween OnStart(Action? callback)
    {
        if (Live is { } c) c.OnStart = callback;
        return this;
    }

    /// <summary>Called after every update of its value.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Live is { } c) c.OnUpdate = callback;
        return this;
    }

    /// <summary>Called when its last pass ends.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } c) c.OnComplete = callback;
        return this;
    }

    // ---- sequences --------------------------------------------------------------------------

    /// <summary>Adds a tween after everything in this sequence.</summary>
    public Tween Append(Tween tween) => Place(tween, Live?.Duration ?? 0f, prepend: false);

    /// <summary>Adds a tween before everything in this sequence, which moves later by its length.</summary>
    public Tween Prepend(Tween tween) => Place(tween, 0f, prepend: true);

    /// <summary>Adds a tween that starts with the one added last.</summary>
    public Tween Join(Tween tween) => Place(tween, Live?.LastAddedStart ?? 0f, prepend: false);

    /// <summary>Adds a tween that starts <paramref name="time"/> seconds into this sequence.</summary>
    public Tween Insert(float time, Tween tween) => Place(tween, time, prepend: false);

    public Tween AppendInterval(float seconds)
    {
        if (Live is { Kind: TweenKind.Sequence, Started: false } c) c.Duration += Math.Max(0f, seconds);
        return this;
    }

    public Tween PrependInterval(float seconds)
    {
        if (Live is not { Kind: TweenKind.Sequence, Started: false } c) return this;
        seconds = Math.Max(0f, seconds);
        foreach (var child in c.Children) child.StartInParent += seconds;
        c.Duration += seconds;
        return this;
    }

    public Tween AppendCallback(Action callback) => PlaceCallback(Live?.Duration ?? 0f, callback, prepend: false);

    /// <summary>A callback at the very start, before anything else there.</summary>
    public Tween PrependCallback(Action callback) => PlaceCallback(0f, callback, prepend: true);

    public Tween InsertCallback(float time, Action callback) => PlaceCallback(time, callback, prepend: false);

    private Tween Place(Tween tween, float time, bool prepend)
    {
        if (Live is { } c && tween.Live is { } child) c.System.Adopt(c, child, time, prepend);
        return this;
    }

    /// <summary>A callback is a zero-length tween of the sequence whose completion is the call.</summary>
    private Tween PlaceCallback(float time, Action callback, bool prepend)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Live is not { } c) return this;
        var core = c.System.Rent(TweenKind.Callback, 0f);
        core.OnComplete = callback;
        if (!c.System.Adopt(c, core, time, prepend)) core.Killed = true;
        return this;
    }

    // ---- control ----------------------------------------------------------------------------

    /// <summary>Stops it where it is, or first jumps to its end (firing its callbacks) with <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false) => Control(TweenSystem.Control.Kill, complete);

    /// <summary>Jumps to its end (of the current pass for endless loops); with auto-kill it is then gone.</summary>
    public void Complete(bool withCallbacks = true) => Control(TweenSystem.Control.Complete, withCallbacks);

    public void Pause() => Control(TweenSystem.Control.Pause, false);
    public void Play() => Control(TweenSystem.Control.Play, false);

    /// <summary>Back to its start values and paused; its delay applies again.</summary>
    public void Rewind() => Control(TweenSystem.Control.Rewind, false);

    /// <summary>Rewinds and plays from the start.</summary>
    public void Restart() => Control(TweenSystem.Control.Restart, false);

    private void Control(TweenSystem.Control control, bool flag)
    {
        if (Live is not { } c) return;
        if (c.Parent != null)
        {
            Log.Warning("A tween inside a sequence is controlled through its sequence");
            return;
        }
        c.System.Apply(c, control, flag);
    }

    // ---- factories and global control --------------------------------------------------------

    /// <summary>An empty sequence of the running host; fill it before the next frame.</summary>
    public static Tween Sequence() => new(TweenSystem.Current.Rent(TweenKind.Sequence, 0f));

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(TweenSystem.Current.RentValue(TweenKind.Float, NotNull(getter), setter, new Vector4(end, 0, 0, 0), duration));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new(TweenSystem.Current.RentValue(TweenKind.Vector2, NotNull(getter), setter, new Vector4(end, 0, 0), duration));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(TweenSystem.Current.RentValue(TweenKind.Vector3, NotNull(getter), setter, new Vector4(end, 0), duration));

    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        new(TweenSystem.Current.RentValue(TweenKind.Vector4, NotNull(getter), setter, end, duration));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new(TweenSystem.Current.RentValue(TweenKind.Color, NotNull(getter), setter, end.ToVector4(), duration));

    /// <summary>A rotation the shortest way.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
    {
        var core = TweenSystem.Current.RentValue(TweenKind.Quaternion, NotNull(getter), setter, Vector4.Zero, duration);
        core.ToRotation = end;
        return new Tween(core);
    }

    /// <summary>Only the alpha of a colour; the other channels are left as they are at each update.</summary>
    public static Tween ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        var core = TweenSystem.Current.RentValue(TweenKind.Color, NotNull(getter), setter, new Vector4(0, 0, 0, endAlpha), duration);
        core.AxisMask = 8;
        return new Tween(core);
    }

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> at every update.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        var core = TweenSystem.Current.RentValue(TweenKind.Float, null, onValue, new Vector4(to, 0, 0, 0), duration);
        core.From = new Vector4(from, 0, 0, 0);
        return new Tween(core);
    }

    /// <summary>Kills every tween of the running host (completing them first with <paramref name="complete"/>); returns how many.</summary>
    public static int KillAll(bool complete = false) => TweenSystem.Current.ApplyToMatching(null, TweenSystem.Control.Kill, complete);

    /// <summary>Kills the tweens with this id or target, and the sequences animating that target; returns how many.</summary>
    public static int KillTweensOf(object targetOrId, bool complete = false) => Matching(targetOrId, TweenSystem.Control.Kill, complete);

    public static int CompleteTweensOf(object targetOrId, bool withCallbacks = true) => Matching(targetOrId, TweenSystem.Control.Complete, withCallbacks);
    public static int PauseTweensOf(object targetOrId) => Matching(targetOrId, TweenSystem.Control.Pause, false);
    public static int PlayTweensOf(object targetOrId) => Matching(targetOrId, TweenSystem.Control.Play, false);
    public static int RewindTweensOf(object targetOrId) => Matching(targetOrId, TweenSystem.Control.Rewind, false);
    public static int RestartTweensOf(object targetOrId) => Matching(targetOrId, TweenSystem.Control.Restart, false);

    public static bool IsTweening(object targetOrId) => TweenSystem.Current.AnyMatching(NotNull(targetOrId));

    /// <summary>Top-level tweens and sequences alive on the running host.</summary>
    public static int ActiveCount => TweenSystem.Current.ActiveCount;

    private static int Matching(object targetOrId, TweenSystem.Control control, bool flag) =>
        TweenSystem.Current.ApplyToMatching(NotNull(targetOrId), control, flag);

    private static T NotNull<T>(T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        return value;
    }

    public bool Equals(Tween other) => Core == other.Core && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
