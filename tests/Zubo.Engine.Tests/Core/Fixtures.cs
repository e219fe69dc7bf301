using Zubo.Engine;

namespace Zubo.Engine.Tests.Core;

/// <summary>One ordered record of hook calls, shared by the probes, systems and backend of a test.</summary>
internal sealed class CallLog
{
    public readonly List<string> Calls = new();

    public void Add(string call) => Calls.Add(call);

    public List<string> Since(int index) => Calls.GetRange(index, Calls.Count - index);
}

/// <summary>Writes every hook it receives as "Id.Hook".</summary>
internal sealed class HookProbe : Component
{
    [NotAuthored] public CallLog Log = null!;
    public string Id = "";

    protected override void Awake() => Log.Add(Id + ".Awake");
    protected override void OnEnable() => Log.Add(Id + ".OnEnable");
    protected override void Start() => Log.Add(Id + ".Start");
    protected override void FixedUpdate() => Log.Add(Id + ".FixedUpdate");
    protected override void AfterFixedUpdate() => Log.Add(Id + ".AfterFixedUpdate");
    protected override void Update() => Log.Add(Id + ".Update");
    protected override void LateUpdate() => Log.Add(Id + ".LateUpdate");
    protected override void OnDisable() => Log.Add(Id + ".OnDisable");
    protected override void OnDestroy() => Log.Add(Id + ".OnDestroy");
}

/// <summary>A component with no hooks, to run sequences on.</summary>
internal sealed class Runner : Component;

/// <summary>Scenes built by code, registered by path.</summary>
internal sealed class TestSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = new();

    public TestSceneSource Add(string path, Action<Scene> build)
    {
        _builders[path] = build;
        return this;
    }

    public bool Exists(string path) => _builders.ContainsKey(path);

    public bool Build(string path, Scene scene)
    {
        _builders[path](scene);
        return true;
    }
}

/// <summary>Records the host's calls to the platform and the engine-system hooks.</summary>
internal sealed class RecordingPlatform(CallLog log) : IPlatformBackend, IEngineSystem
{
    public void Initialize(GameHost host) { }
    public void PollInput(InputState input, ScreenInfo screen) => log.Add("PollInput");
    public void Render(GameHost host) => log.Add("Render");
    public double Now => 0;
    public bool ShouldClose => false;
    public void Shutdown() { }

    public void PhysicsStep(float dt) => log.Add("System.PhysicsStep");
    public void AfterInput() => log.Add("System.AfterInput");
    public void FrameUpdate() => log.Add("System.FrameUpdate");
    public void LateFrame() => log.Add("System.LateFrame");
    public void SceneUnloaded(Scene scene) => log.Add("System.SceneUnloaded " + scene.Name);
}

internal static class TestObjects
{
    public static HookProbe AddProbe(this GameObject go, CallLog log, string? id = null)
    {
        var probe = new HookProbe { Log = log, Id = id ?? go.Name };
        go.AttachComponent(probe);
        return probe;
    }

    /// <summary>Adds a child object under <paramref name="parent"/>, keeping its local pose.</summary>
    public static GameObject AddChild(this GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}
