namespace Zubo.Engine;

/// <summary>A loaded set of root objects, named by its path ("Scenes/World1 Jungle/1 First Flight").</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(GameHost host, string path, int buildIndex)
    {
        Host = host;
        Path = path;
        Name = SceneNames.NameOf(path);
        BuildIndex = buildIndex;
        LoadedAtStep = host.Time.PhysicsStepCount;
    }

    public GameHost Host { get; }
    public string Path { get; }
    public string Name { get; }

    /// <summary>Position in the build list, or -1 for a scene made at run time.</summary>
    public int BuildIndex { get; }

    /// <summary>The host's physics step count when the scene was made (it loads in that frame).</summary>
    public int LoadedAtStep { get; }

    /// <summary>
    /// Physics seconds since the scene loaded, in whole steps: 0 at its load, and the same at the
    /// same step of the scene however long the host ran before it.
    /// </summary>
    public float PhysicsClock => Host.Time.SecondsSinceStep(LoadedAtStep);

    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>Adds an object tree as a new root; it comes alive at once when the scene is loaded.</summary>
    public GameObject Add(GameObject go)
    {
        if (go.IsDestroyed) throw new InvalidOperationException("Cannot add a destroyed object.");
        bool was = go.ActiveInHierarchy;
        if (go.Transform.Parent != null) go.Transform.SetParent(null);
        go.Scene?.RemoveRoot(go);
        go.SetSceneRecursive(this);
        _roots.Add(go);
        go.OnHierarchyActivityMaybeChanged(was);
        return go;
    }

    /// <summary>Creates an empty object at the root.</summary>
    public GameObject CreateObject(string name) => Add(new GameObject(name));

    public void GetRootGameObjects(List<GameObject> results) => results.AddRange(_roots);

    /// <summary>Appends every component of type T, in tree order (roots in order, depth first).</summary>
    public void GetComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(results, includeInactive);
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Finds an object by its "/"-separated path from a root.</summary>
    public GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            var found = root.Transform.Find(path[(slash + 1)..]);
            if (found != null) return found.GameObject;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        var results = new List<GameObject>();
        CollectWithTag(tag, results, firstOnly: true);
        return results.Count > 0 ? results[0] : null;
    }

    internal void CollectWithTag(string tag, List<GameObject> results, bool firstOnly = false)
    {
        foreach (var root in _roots)
            if (Collect(root, tag, results, firstOnly)) return;
    }

    private static bool Collect(GameObject go, string tag, List<GameObject> results, bool firstOnly)
    {
        if (!go.ActiveSelf) return false;
        if (go.Tag == tag)
        {
            results.Add(go);
            if (firstOnly) return true;
        }
        foreach (var child in go.Transform.Children)
            if (Collect(child.GameObject, tag, results, firstOnly)) return true;
        return false;
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);
    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public override string ToString() => Path;
}

/// <summary>Scene path rules: a scene's name is the last path segment without the file extension.</summary>
public static class SceneNames
{
    /// <summary>File extension of scene files on disk.</summary>
    public const string Extension = ".scene.json";

    public static string NameOf(string path)
    {
        int slash = path.LastIndexOf('/');
        string tail = slash < 0 ? path : path[(slash + 1)..];
        int ext = tail.LastIndexOf(Extension, StringComparison.Ordinal);
        return ext < 0 ? tail : tail[..ext];
    }
}
