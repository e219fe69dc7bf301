namespace Zubo.Engine;

/// <summary>
/// The clocks of the game: scaled game time, unscaled real time and the physics clock.
/// Inside a physics step <see cref="DeltaTime"/> reads the step length, as frame code expects.
/// </summary>
public sealed class EngineTime
{
    private float _timeScale = 1f;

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
    public float Time => InPhysicsStep ? FixedTime : FrameTime;

    /// <summary>Scaled seconds of this frame, or the step length inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameTime { get; private set; }
    public float FrameDeltaTime { get; private set; }
    public float UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedTime { get; private set; }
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
    public float InterpolationFactor => FixedDeltaTime <= 0f ? 1f : Math.Clamp((FrameTime - FixedTime) / FixedDeltaTime + 1f, 0f, 1f);

    /// <summary>Advances the frame clocks and returns how many physics steps are due.</summary>
    internal int BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        FrameDeltaTime = Math.Min(realDelta, MaximumDeltaTime) * _timeScale;
        FrameTime += FrameDeltaTime;

        // Steps are due while the physics clock is a whole step or more behind the frame clock.
        // The small tolerance keeps 0.02 s frames from drifting into skipped steps.
        int due = 0;
        float t = FixedTime;
        while (t + FixedDeltaTime <= FrameTime + FixedDeltaTime * 1e-3f)
        {
            t += FixedDeltaTime;
            due++;
        }
        return due;
    }

    internal void BeginPhysicsStep()
    {
        FixedTime += FixedDeltaTime;
        PhysicsStepCount++;
        InPhysicsStep = true;
    }

    internal void EndPhysicsStep() => InPhysicsStep = false;
}
