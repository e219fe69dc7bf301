namespace Zubo.Engine;

/// <summary>
/// Runs the engine: scenes, clocks, component hooks, sequences and the engine systems, frame
/// by frame, in this order:
/// the clocks; scene operations and pending starts; the due physics steps (each: physics-step hooks,
/// simulation and triggers, after-step hooks and waits); input; starts of objects made since;
/// frame updates; frame-polled sequences and system updates (tweens); late updates; drawing;
/// end-of-frame waits; deferred destruction.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly List<IEngineSystem> _systems = new();

    public GameHost(IPlatformBackend? backend = null, EngineSettings? settings = null)
    {
        Settings = settings ?? new EngineSettings();
        Time = new EngineTime(Settings);
        Lifecycle = new Lifecycle();
        Sequences = new SequenceRunner(Time);
        Scenes = new SceneManager(this);
        Backend = backend ?? new NullBackend();
        Current = this;
        Scenes.SceneUnloaded += scene =>
        {
            foreach (var s in _systems) s.SceneUnloaded(scene);
        };
        Backend.Initialize(this);
    }

    /// <summary>The running host; static lookups (singletons, finds) read it.</summary>
    public static GameHost? Current { get; private set; }

    public EngineSettings Settings { get; }
    public EngineTime Time { get; }
    public SceneManager Scenes { get; }
    public SequenceRunner Sequences { get; }
    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();

    /// <summary>Whether the application has the focus and is running; the backend reports changes.</summary>
    public ApplicationFocus Focus { get; } = new();
    public IPlatformBackend Backend { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>Number of frame hooks currently registered (for diagnostics).</summary>
    public int UpdatingComponentCount => Lifecycle.RunningUpdateCount;

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> real seconds.</summary>
    public void Frame(float realDelta)
    {
        Current = this;
        // The clocks move first, so that hooks run by scene loads and pending starts already see
        // this frame's count and times (a sequence they start that yields null resumes next frame).
        int steps = Time.BeginFrame(realDelta);
        Scenes.ProcessOperations();
        Lifecycle.FlushStarts();

        for (int i = 0; i < steps; i++) PhysicsStep();

        Backend.PollInput(Input, Screen);
        Input.BeginFrame();
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterInput();

        Lifecycle.FlushStarts();
        Lifecycle.RunUpdate();
        Sequences.RunFrame();
        for (int i = 0; i < _systems.Count; i++) _systems[i].FrameUpdate();
        Lifecycle.RunLateUpdate();
        for (int i = 0; i < _systems.Count; i++) _systems[i].LateFrame();

        Backend.Render(this);
        Sequences.RunEndOfFrame();
        Lifecycle.ProcessDestroyQueue();
        Input.EndFrame();
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="frameSeconds"/> each (default: one physics step).</summary>
    public void StepFrames(int count, float? frameSeconds = null)
    {
        float dt = frameSeconds ?? Time.FixedDeltaTime;
        for (int i = 0; i < count; i++) Frame(dt);
    }

    /// <summary>Runs frames until the condition holds or <paramref name="maxFrames"/> pass; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, float? frameSeconds = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepFrames(1, frameSeconds);
        }
        return condition();
    }

    /// <summary>Drives frames from the backend's clock until the window closes or <see cref="Quit"/> is called.</summary>
    public void Run()
    {
        double last = Backend.Now;
        while (!QuitRequested && !Backend.ShouldClose)
        {
            double now = Backend.Now;
            Frame((float)(now - last));
            last = now;
        }
    }

    private void PhysicsStep()
    {
        Time.BeginPhysicsStep();
        Lifecycle.RunFixedUpdate();
        for (int i = 0; i < _systems.Count; i++) _systems[i].PhysicsStep(Time.FixedDeltaTime);
        Lifecycle.RunAfterFixedUpdate();
        Sequences.RunAfterPhysicsStep();
        Time.EndPhysicsStep();
    }

    /// <summary>
    /// Unloads the loaded scenes (their objects' destroy hooks run, so listeners they added to
    /// static channels go with them), shuts the backend down and disposes the systems that hold
    /// native or unmanaged resources.
    /// </summary>
    public void Dispose()
    {
        var previous = Current;
        Current = this;
        Scenes.UnloadAll();
        Current = previous;
        Backend.Shutdown();
        for (int i = _systems.Count - 1; i >= 0; i--)
            if (_systems[i] is IDisposable disposable) disposable.Dispose();
        _systems.Clear();
        if (Current == this) Current = null;
    }
}
