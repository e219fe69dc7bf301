using System.Numerics;

namespace Zubo.Engine.Tweens;

/// <summary>What a tween animates, and so how it reads its start and writes its value.</summary>
internal enum TweenKind : byte
{
    Sequence,
    Callback,
    Float, Vector2, Vector3, Vector4, Color, Quaternion,
    Position, LocalPosition, LocalScale,
    Rotation, LocalRotation, EulerAngles, LocalEulerAngles, RotateAroundLocal, RotateAroundWorld,
    VibratePosition, VibrateRotation, VibrateScale,
}

/// <summary>
/// The pooled state of one tween or sequence. Handles (<see cref="Tween"/>) name a core and its
/// generation, which grows when the core is recycled, so stale handles do nothing.
///
/// Time: after the delay, <see cref="Elapsed"/> runs over all passes; each render maps it to a
/// pass and a position in that pass (mirrored on the backward passes of a yoyo). Start values
/// are read at the first render, so a tween appended to a sequence starts from where the one
/// before it left off; a rewind keeps them, so a restart replays the same motion.
/// </summary>
internal sealed class TweenCore
{
    // Identity and life.
    public readonly TweenSystem System;
    public int Generation;
    public TweenKind Kind;
    public bool Killed;
    public bool Playing;
    public bool Started;
    public bool StartFired;
    public bool Completed;
    public bool DelayDone;
    public TweenCore? Parent;
    public bool AutoKill;

    // Timing.
    public float Delay;
    public float DelayElapsed;
    public float Duration;
    public int Loops;
    public LoopType LoopType;
    public double Elapsed;
    public bool Unscaled;

    // Easing.
    public Ease Ease;
    public float EaseParameter;
    public float EasePeriod;
    public AnimationCurve? EaseCurve;

    // Ownership.
    public object? Id;
    public object? Target;
    public GameObject? LiveObject;
    public Component? LiveComponent;

    public Action? OnStart;
    public Action? OnUpdate;
    public Action? OnComplete;

    // Values.
    public Delegate? Getter;
    public Delegate? Setter;
    public Transform? Transform;
    public Vector4 From;
    public Vector4 To;
    public Quaternion FromRotation;
    public Quaternion ToRotation;
    public byte AxisMask;
    public bool Relative;
    public Vector3[] Waypoints = Array.Empty<Vector3>();
    public int WaypointCount;

    // Sequences: children sorted by start time (ties in the order added).
    public readonly List<TweenCore> Children = new();
    public float StartInParent;
    public float LastAddedStart;
    public int RenderedLoop;
    public double RenderedPosition;

    public TweenCore(TweenSystem system) => System = system;

    public bool IsInfinite => Loops < 0;

    /// <summary>Length of all passes (infinite for endless loops).</summary>
    public double FullDuration => IsInfinite ? double.PositiveInfinity : (double)Duration * Loops;

    public void Reset(TweenKind kind)
    {
        Kind = kind;
        Killed = Started = StartFired = Completed = DelayDone = false;
        Playing = true;
        Parent = null;
        AutoKill = true;
        Delay = DelayElapsed = Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Elapsed = 0;
        Unscaled = false;
        Ease = kind is TweenKind.VibratePosition or TweenKind.VibrateRotation or TweenKind.VibrateScale ? Ease.Linear : Ease.OutQuad;
        EaseParameter = float.NaN;
        EasePeriod = 0f;
        EaseCurve = null;
        Id = Target = null;
        LiveObject = null;
        LiveComponent = null;
        OnStart = OnUpdate = OnComplete = null;
        Getter = Setter = null;
        Transform = null;
        From = To = Vector4.Zero;
        FromRotation = ToRotation = Quaternion.Identity;
        AxisMask = 0;
        Relative = false;
        WaypointCount = 0;
        Children.Clear();
        StartInParent = LastAddedStart = 0f;
        RenderedLoop = 0;
        RenderedPosition = 0;
    }

    public void SetTarget(object? target)
    {
        Target = target;
        LiveComponent = target as Component;
        LiveObject = target switch
        {
            GameObject go => go,
            Transform t => t.GameObject,
            Component c => c.GameObject,
            _ => null,
        };
    }

    /// <summary>The object it animates has been destroyed: writing to it would be a fault.</summary>
    public bool TargetIsGone => (LiveObject != null && LiveObject.IsDestroyed) || (LiveComponent != null && LiveComponent.IsDestroyed);

    // ---- playback ---------------------------------------------------------------------------

    /// <summary>Advances a top-level tween by one frame's time.</summary>
    public void Advance(float dt)
    {
        if (Killed || !Playing || Completed) return;
        if (TargetIsGone)
        {
            Killed = true;
            return;
        }
        if (!DelayDone)
        {
            DelayElapsed += dt;
            if (DelayElapsed < Delay) return;
            dt = DelayElapsed - Delay;
            DelayDone = true;
        }
        Render(Elapsed + dt, forceEnd: false);
        if (Completed && AutoKill) Killed = true;
    }

    /// <summary>Goes to the end (of the current pass, for endless loops), firing what it passes.</summary>
    public void Finish()
    {
        if (Killed || Completed) return;
        DelayDone = true;
        Render(IsInfinite ? Elapsed : FullDuration, forceEnd: true);
    }

    /// <summary>Back to the start, paused, as if never played (start values are kept).</summary>
    public void Rewind()
    {
        if (Started)
        {
            if (Kind == TweenKind.Sequence) SeekChildren(RenderedPosition, 0, rewinding: true);
            else if (!TargetIsGone) Apply(0f, 0);
        }
        Elapsed = 0;
        DelayElapsed = 0f;
        DelayDone = false;
        Completed = false;
        StartFired = false;
        RenderedLoop = 0;
        RenderedPosition = 0;
        Playing = false;
    }

    /// <summary>Shows the tween at <paramref name="elapsed"/> seconds after its delay.</summary>
    private void Render(double elapsed, bool forceEnd)
    {
        if (!Started)
        {
            Started = true;
            CaptureStart();
        }
        if (!StartFired)
        {
            StartFired = true;
            System.Invoke(OnStart);
            if (Killed) return;
        }

        Elapsed = elapsed;
        int loop;
        double position;
        bool finished;
        if (Duration <= 0f)
        {
            loop = IsInfinite ? 0 : Loops - 1;
            position = 0;
            finished = true;
        }
        else if (forceEnd || (!IsInfinite && elapsed >= FullDuration))
        {
            loop = forceEnd && IsInfinite ? (int)Math.Floor(elapsed / Duration) : Loops - 1;
            position = Duration;
            finished = true;
        }
        else
        {
            loop = (int)Math.Floor(elapsed / Duration);
            position = elapsed - (double)loop * Duration;
            finished = false;
        }
        bool backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        double passPosition = backward ? Duration - position : position;

        if (Kind == TweenKind.Sequence) RenderSequence(loop, passPosition);
        else if (Kind != TweenKind.Callback && !TargetIsGone)
        {
            float t = Duration <= 0f ? 1f : (float)(passPosition / Duration);
            Apply(t, LoopType == LoopType.Incremental ? loop : 0);
        }
        if (Killed) return;

        System.Invoke(OnUpdate);
        if (finished && !Killed && !Completed)
        {
            Completed = true;
            System.Invoke(OnComplete);
        }
    }

    // ---- sequences --------------------------------------------------------------------------

    private void RenderSequence(int loop, double position)
    {
        if (loop != RenderedLoop)
        {
            // Close the pass that was playing, then begin the new one where its direction starts.
            bool wasBackward = LoopType == LoopType.Yoyo && (RenderedLoop & 1) == 1;
            double passEnd = wasBackward ? 0 : Duration;
            SeekChildren(RenderedPosition, passEnd, rewinding: false);
            if (LoopType != LoopType.Yoyo)
            {
                SeekChildren(passEnd, 0, rewinding: true);
                passEnd = 0;
            }
            RenderedPosition = passEnd;
            RenderedLoop = loop;
        }
        SeekChildren(RenderedPosition, position, rewinding: false);
        RenderedPosition = position;
    }

    /// <summary>
    /// Moves the play head from <paramref name="from"/> to <paramref name="to"/>: forwards the
    /// children are shown in start order, backwards in reverse order, so the last writer wins.
    /// A rewind (always to 0) resets the children silently, arming their callbacks again.
    /// </summary>
    private void SeekChildren(double from, double to, bool rewinding)
    {
        var children = Children;
        if (to >= from && !rewinding)
        {
            for (int i = 0; i < children.Count && !Killed; i++)
            {
                var child = children[i];
                if (child.StartInParent > to) break;
                double local = Math.Min(to - child.StartInParent, child.FullDuration);
                if (child.Completed && local >= child.FullDuration) continue;
                child.Render(local, forceEnd: false);
            }
            return;
        }
        for (int i = children.Count - 1; i >= 0 && !Killed; i--)
        {
            var child = children[i];
            if (!child.Started) continue;
            if (rewinding)
            {
                child.RewindInSequence();
                continue;
            }
            if (child.Kind == TweenKind.Callback)
            {
                // Played backwards (a yoyo), a callback runs again as the play head passes it.
                if (!child.Completed || to >= child.StartInParent) continue;
                child.Completed = false;
                System.Invoke(child.OnComplete);
                continue;
            }
            double local = Math.Max(0, to - child.StartInParent);
            if (child.Elapsed <= local && (!child.Completed || local >= child.FullDuration)) continue;
            child.Completed = false;
            child.Render(local, forceEnd: false);
        }
    }

    private void RewindInSequence()
    {
        if (Kind == TweenKind.Sequence) SeekChildren(RenderedPosition, 0, rewinding: true);
        else if (Kind != TweenKind.Callback && !TargetIsGone) Apply(0f, 0);
        Elapsed = 0;
        RenderedLoop = 0;
        RenderedPosition = 0;
        Completed = false;
        StartFired = false;
    }

    // ---- values -----------------------------------------------------------------------------

    private void CaptureStart()
    {
        switch (Kind)
        {
            case TweenKind.Float:
                if (Getter != null) From = new Vector4(((Func<float>)Getter)(), 0, 0, 0);
                break;
            case TweenKind.Vector2:
                var v2 = ((Func<Vector2>)Getter!)();
                From = new Vector4(v2, 0, 0);
                break;
            case TweenKind.Vector3: From = new Vector4(((Func<Vector3>)Getter!)(), 0); break;
            case TweenKind.Vector4: From = ((Func<Vector4>)Getter!)(); break;
            case TweenKind.Color: From = ((Func<Color>)Getter!)().ToVector4(); break;
            case TweenKind.Quaternion: FromRotation = ((Func<Quaternion>)Getter!)(); break;
            case TweenKind.Position: From = new Vector4(Transform!.Position, 0); break;
            case TweenKind.LocalPosition:
            case TweenKind.VibratePosition: From = new Vector4(Transform!.LocalPosition, 0); break;
            case TweenKind.LocalScale:
            case TweenKind.VibrateScale: From = new Vector4(Transform!.LocalScale, 0); break;
            case TweenKind.Rotation:
            case TweenKind.RotateAroundWorld: FromRotation = Transform!.Rotation; break;
            case TweenKind.LocalRotation:
            case TweenKind.RotateAroundLocal:
            case TweenKind.VibrateRotation: FromRotation = Transform!.LocalRotation; break;
            case TweenKind.EulerAngles: From = new Vector4(Transform!.EulerAngles, 0); break;
            case TweenKind.LocalEulerAngles: From = new Vector4(Transform!.LocalEulerAngles, 0); break;
        }
        if (!Relative) return;
        if (Kind is TweenKind.Quaternion or TweenKind.Rotation or TweenKind.LocalRotation) ToRotation = FromRotation * ToRotation;
        else if (Kind is not (TweenKind.RotateAroundLocal or TweenKind.RotateAroundWorld)) To += From;
    }

    /// <summary>Writes the value at pass fraction <paramref name="t"/>; <paramref name="passes"/> whole changes are added (incremental loops).</summary>
    private void Apply(float t, int passes)
    {
        float e = Duration <= 0f ? (t >= 1f ? 1f : 0f)
            : EaseCurve != null ? EaseFunctions.Evaluate(EaseCurve, t)
            : EaseFunctions.Evaluate(Ease, t * Duration, Duration, EaseParameter, EasePeriod);
        float k = passes + e;
        switch (Kind)
        {
            case TweenKind.Float: ((Action<float>)Setter!)(From.X + (To.X - From.X) * k); break;
            case TweenKind.Vector2:
                var v = Vector4.Lerp(From, To, k);
                ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y));
                break;
            case TweenKind.Vector3: ((Action<Vector3>)Setter!)(Lerp3(k)); break;
            case TweenKind.Vector4: ((Action<Vector4>)Setter!)(Vector4.Lerp(From, To, k)); break;
            case TweenKind.Color:
                var c = AxisMask == 0 ? Vector4.Lerp(From, To, k) : ((Func<Color>)Getter!)().ToVector4() with { W = From.W + (To.W - From.W) * k };
                ((Action<Color>)Setter!)(new Color(c.X, c.Y, c.Z, c.W));
                break;
            case TweenKind.Quaternion: ((Action<Quaternion>)Setter!)(Quaternion.Slerp(FromRotation, ToRotation, e)); break;
            case TweenKind.Position: Transform!.Position = AxisMask == 0 ? Lerp3(k) : Masked(Transform.Position, k); break;
            case TweenKind.LocalPosition: Transform!.LocalPosition = AxisMask == 0 ? Lerp3(k) : Masked(Transform.LocalPosition, k); break;
            case TweenKind.LocalScale: Transform!.LocalScale = AxisMask == 0 ? Lerp3(k) : Masked(Transform.LocalScale, k); break;
            case TweenKind.Rotation: Transform!.Rotation = Quaternion.Slerp(FromRotation, ToRotation, e); break;
            case TweenKind.LocalRotation: Transform!.LocalRotation = Quaternion.Slerp(FromRotation, ToRotation, e); break;
            case TweenKind.EulerAngles: Transform!.EulerAngles = Lerp3(k); break;
            case TweenKind.LocalEulerAngles: Transform!.LocalEulerAngles = Lerp3(k); break;
            case TweenKind.RotateAroundLocal:
                Transform!.LocalRotation = FromRotation * AxisRotation(k);
                break;
            case TweenKind.RotateAroundWorld:
                Transform!.Rotation = AxisRotation(k) * FromRotation;
                break;
            case TweenKind.VibratePosition: Transform!.LocalPosition = From.AsVector3() + Vibration.Offset(Waypoints, WaypointCount, e); break;
            case TweenKind.VibrateScale: Transform!.LocalScale = From.AsVector3() + Vibration.Offset(Waypoints, WaypointCount, e); break;
            case TweenKind.VibrateRotation:
                Transform!.LocalRotation = FromRotation * MathUtil.FromEuler(Vibration.Offset(Waypoints, WaypointCount, e));
                break;
        }
    }

    private Vector3 Lerp3(float k) => (From + (To - From) * k).AsVector3();

    /// <summary>The rotation about the axis in <see cref="To"/> (xyz) by its angle in degrees (w), scaled by k.</summary>
    private Quaternion AxisRotation(float k) => Quaternion.CreateFromAxisAngle(To.AsVector3(), To.W * k * MathUtil.Deg2Rad);

    /// <summary>The chosen axes of the interpolated vector written into <paramref name="current"/>.</summary>
    private Vector3 Masked(Vector3 current, float k)
    {
        var v = Lerp3(k);
        if ((AxisMask & 1) != 0) current.X = v.X;
        if ((AxisMask & 2) != 0) current.Y = v.Y;
        if ((AxisMask & 4) != 0) current.Z = v.Z;
        return current;
    }
}
