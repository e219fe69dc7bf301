namespace Zubo.Engine;

public enum LoadSceneMode { Additive, Single }

/// <summary>Builds the objects of a scene from wherever scenes are authored.</summary>
public interface ISceneSource
{
    bool Exists(string path);

    /// <summary>Adds the scene's root objects to <paramref name="scene"/>; false (with the problems logged) when it cannot.</summary>
    bool Build(string path, Scene scene);
}

/// <summary>The ordered scene paths that ship; a scene's position is its build index.</summary>
public sealed class BuildList
{
    private readonly List<string> _paths;

    public BuildList(IEnumerable<string> paths) => _paths = paths.ToList();

    public static BuildList Empty { get; } = new(Array.Empty<string>());

    public IReadOnlyList<string> Paths => _paths;
    public int Count => _paths.Count;
    public int IndexOf(string path) => _paths.IndexOf(path);
    public bool Contains(string path) => _paths.Contains(path);
}

/// <summary>A scene load or unload that finishes in a later frame; sequences can yield it.</summary>
public sealed class SceneOperation : IWaitCondition
{
    internal SceneOperation(string path, bool isLoad, LoadSceneMode mode)
    {
        Path = path;
        IsLoad = isLoad;
        Mode = mode;
    }

    public string Path { get; }
    public bool IsLoad { get; }
    public LoadSceneMode Mode { get; }
    public bool IsDone { get; private set; }
    public bool Failed { get; private set; }
    public Scene? Scene { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    public bool KeepWaiting => !IsDone;

    public event Action<SceneOperation>? Completed;

    internal void Finish(bool failed)
    {
        IsDone = true;
        Failed = failed;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// Keeps the loaded scenes. Loads and unloads are asynchronous: requested during a frame, they
/// are carried out at the start of the next one, in the order asked.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly List<Scene> _loaded = new();
    private readonly Queue<SceneOperation> _pending = new();
    private Scene? _active;

    internal SceneManager(GameHost host) => _host = host;

    public ISceneSource? Source { get; set; }
    public BuildList BuildList { get; set; } = BuildList.Empty;
    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public int SceneCount => _loaded.Count;

    /// <summary>The scene new objects go to. The first loaded scene until another is chosen.</summary>
    public Scene? ActiveScene => _active != null && _active.IsLoaded ? _active : _loaded.Count > 0 ? _loaded[0] : null;

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) return false;
        _active = scene;
        return true;
    }

    /// <summary>Makes an empty loaded scene at once (for objects created at run time, and tests).</summary>
    public Scene CreateScene(string path)
    {
        var scene = new Scene(_host, path, BuildList.IndexOf(path)) { IsLoaded = true };
        _loaded.Add(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    public SceneOperation LoadSceneAsync(string path, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var op = new SceneOperation(path, true, mode);
        _pending.Enqueue(op);
        return op;
    }

    public SceneOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Additive) =>
        LoadSceneAsync(buildIndex >= 0 && buildIndex < BuildList.Count ? BuildList.Paths[buildIndex] : $"#{buildIndex}", mode);

    public SceneOperation UnloadSceneAsync(Scene scene) => UnloadSceneAsync(scene.Path);

    public SceneOperation UnloadSceneAsync(string pathOrName)
    {
        var op = new SceneOperation(pathOrName, false, LoadSceneMode.Additive);
        _pending.Enqueue(op);
        return op;
    }

    public SceneOperation UnloadSceneAsync(int buildIndex)
    {
        var scene = GetSceneByBuildIndex(buildIndex);
        return UnloadSceneAsync(scene?.Path ?? $"#{buildIndex}");
    }

    public Scene? GetSceneByName(string name) => _loaded.Find(s => s.Name == name);
    public Scene? GetSceneByPath(string path) => _loaded.Find(s => s.Path == path);
    public Scene? GetSceneByBuildIndex(int index) => index < 0 ? null : _loaded.Find(s => s.BuildIndex == index);

    /// <summary>Whether a scene path is in the build list and can be loaded.</summary>
    public bool IsInBuild(string path) => BuildList.Contains(path) && (Source?.Exists(path) ?? false);

    internal bool HasPendingOperations => _pending.Count > 0;

    internal void ProcessOperations()
    {
        int n = _pending.Count;
        for (int i = 0; i < n; i++)
        {
            var op = _pending.Dequeue();
            if (op.IsLoad) RunLoad(op);
            else RunUnload(op);
        }
    }

    private void RunLoad(SceneOperation op)
    {
        var scene = new Scene(_host, op.Path, BuildList.IndexOf(op.Path));
        if (Source == null || !Source.Exists(op.Path))
        {
            Log.Error($"Scene '{op.Path}' couldn't be loaded because it is not in the build list or does not exist");
            op.Finish(failed: true);
            return;
        }
        if (!Source.Build(op.Path, scene))
        {
            Log.Error($"Scene '{op.Path}' has errors and was not loaded");
            op.Finish(failed: true);
            return;
        }
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (var old in _loaded.ToArray()) Unload(old);
        }
        scene.IsLoaded = true;
        _loaded.Add(scene);
        if (op.Mode == LoadSceneMode.Single) _active = scene;
        // Every object of the scene wakes before any of them starts: starts are queued.
        foreach (var root in scene.RootObjects.ToArray())
            if (root.ActiveSelf && !root.IsDestroyed) _host.Lifecycle.ActivateTree(root);
        op.Scene = scene;
        SceneLoaded?.Invoke(scene);
        op.Finish(failed: false);
    }

    private void RunUnload(SceneOperation op)
    {
        var scene = GetSceneByPath(op.Path) ?? GetSceneByName(op.Path);
        if (scene == null)
        {
            Log.Warning($"Cannot unload scene '{op.Path}': it is not loaded");
            op.Finish(failed: true);
            return;
        }
        op.Scene = scene;
        Unload(scene);
        op.Finish(failed: false);
    }

    /// <summary>Unloads every loaded scene at once (the host's disposal).</summary>
    internal void UnloadAll()
    {
        _pending.Clear();
        for (int i = _loaded.Count - 1; i >= 0; i--) Unload(_loaded[i]);
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray()) GameObject.DestroyImmediate(root);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (_active == scene) _active = null;
        SceneUnloaded?.Invoke(scene);
    }
}
