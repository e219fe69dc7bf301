namespace Zubo.Engine;

/// <summary>
/// The clocks of the game: scaled game time, unscaled real time and the physics clock.
/// Inside a physics step <see cref="DeltaTime"/> reads the step length, as frame code expects.
/// The clocks are kept in doubles, and the physics clock as a count of whole steps, so they stay
/// exact however long a run lasts (a float clock stops moving by 0.02 s after about six days).
/// The float readings are for frame code; absolute times over long runs read the "AsDouble" ones.
/// </summary>
public sealed class EngineTime
{
    private float _timeScale = 1f;
    private double _frameTime;
    private double _unscaledTime;
    private long _steps;

    internal EngineTime(EngineSettings settings)
    {
        FixedDeltaTime = settings.FixedStep;
        MaximumDeltaTime = settings.MaxFrameStep;
    }

    /// <summary>Scale applied to game time; 0 stops game time and physics steps.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Game time of the current frame (or of the current physics step inside one).</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble => InPhysicsStep ? FixedTimeAsDouble : _frameTime;

    /// <summary>Scaled seconds of this frame, or the step length inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameTime => (float)_frameTime;
    public double FrameTimeAsDouble => _frameTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledTime => (float)_unscaledTime;
    public double UnscaledTimeAsDouble => _unscaledTime;
    public float UnscaledDeltaTime { get; private set; }
    public float FixedTime => (float)FixedTimeAsDouble;

    /// <summary>Whole steps times the step length: never drifts, never stops.</summary>
    public double FixedTimeAsDouble => _steps * (double)FixedDeltaTime;
    public float FixedDeltaTime { get; }
    public float MaximumDeltaTime { get; }
    public int FrameCount { get; private set; }
    public int PhysicsStepCount { get; private set; }
    public bool InPhysicsStep { get; private set; }

    /// <summary>
    /// Physics seconds from step number <paramref name="step"/> (a past <see cref="PhysicsStepCount"/>)
    /// to now, counted in whole steps: exact, where a difference of two <see cref="FixedTime"/>
    /// readings, a running float sum, rounds differently the later in the run it is taken.
    /// </summary>
    public float SecondsSinceStep(int step) => (PhysicsStepCount - step) * FixedDeltaTime;

    /// <summary>How far the frame clock stands between the last physics step and the next (0..1), for smooth drawing.</summary>
    public float InterpolationFactor => FixedDeltaTime <= 0f ? 1f : (float)Math.Clamp((_frameTime - FixedTimeAsDouble) / FixedDeltaTime + 1.0, 0.0, 1.0);

    /// <summary>Advances the frame clocks and returns how many physics steps are due.</summary>
    internal int BeginFrame(float realDelta)
    {
        if (realDelta < 0f || !float.IsFinite(realDelta)) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        _unscaledTime += realDelta;
        FrameDeltaTime = Math.Min(realDelta, MaximumDeltaTime) * _timeScale;
        _frameTime += FrameDeltaTime;
        if (FixedDeltaTime <= 0f) return 0;

        // Steps are due while the physics clock is a whole step or more behind the frame clock.
        // The small tolerance keeps 0.02 s frames from drifting into skipped steps.
        double behind = (_frameTime - FixedTimeAsDouble) / FixedDeltaTime + 1e-3;
        return behind < 1.0 ? 0 : (int)Math.Floor(behind);
    }

    internal void BeginPhysicsStep()
    {
        _steps++;
        PhysicsStepCount++;
        InPhysicsStep = true;
    }

    internal void EndPhysicsStep() => InPhysicsStep = false;

    /// <summary>Moves every clock on by about <paramref name="seconds"/> (whole physics steps) without running frames (long-run tests).</summary>
    internal void Skip(double seconds)
    {
        long steps = (long)Math.Round(seconds / FixedDeltaTime);
        _steps += steps;
        _frameTime += steps * (double)FixedDeltaTime;
        _unscaledTime += steps * (double)FixedDeltaTime;
    }
}
