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
        Services = HostServices.TakeDetached() ?? new HostServices();
        Settings = settings ?? new EngineSettings();
        Time = new EngineTime(Settings);
        Lifecycle = new Lifecycle();
        Sequences = new SequenceRunner(Time);
        Scenes = new SceneManager(this);
        Backend = backend ?? new NullBackend();
        MakeCurrent();
        Scenes.SceneUnloaded += scene =>
        {
            foreach (var s in _systems) s.SceneUnloaded(scene);
        };
        Backend.Initialize(this);
    }

    private static readonly AsyncLocal<GameHost?> Running = new();

    /// <summary>
    /// The host whose code runs now: the one made or framed last in this flow of execution (a
    /// thread, and the tasks it starts). Static lookups (singletons, finds, the facades over
    /// <see cref="Services"/>) read it, so hosts in other flows, and tests beside each other, never
    /// meet; two hosts stepped in turn in one flow each see themselves while they run.
    /// </summary>
    public static GameHost? Current => Running.Value;

    /// <summary>
    /// This game's own state behind the static facades (random source, wall clock, texts, the
    /// game's services); it starts with what the flow set up before the host was made.
    /// </summary>
    public HostServices Services { get; }

    /// <summary>Makes this the host static lookups read in this flow, until another is made or framed.</summary>
    public void MakeCurrent()
    {
        // Setting the flow's value copies its context, so only a change is written.
        if (Running.Value != this) Running.Value = this;
    }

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
        MakeCurrent();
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
        MakeCurrent();
        Scenes.UnloadAll();
        Running.Value = previous;
        Backend.Shutdown();
        for (int i = _systems.Count - 1; i >= 0; i--)
            if (_systems[i] is IDisposable disposable) disposable.Dispose();
        _systems.Clear();
        if (Current == this) Running.Value = null;
    }
}
