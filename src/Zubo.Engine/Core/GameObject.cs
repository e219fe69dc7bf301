/*
 * Ties components to a place in the transform tree and to a scene, and turns changes of activity
 * into lifecycle hooks. Activity is not stored but worked out from the destroyed flag, the scene
 * and the active flags up the parent chain, so code that changes one of these reads the old value
 * first and compares afterwards. Attaching, activating and destroying go through the host's
 * Lifecycle, which gets the component or the whole subtree. Instances are cloned, then placed
 * under a parent or in the active scene. Lookups walk components, children, parents or the loaded
 * scenes.
 */
namespace Zubo.Engine;

/// <summary>
/// A scene object: a name, tag, layer, an active flag, a transform and components.
/// An object takes part in the game (its components run) only while it belongs to a loaded
/// scene and it and all its ancestors are active. Objects outside any scene are templates.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Render and physics layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        // Out-of-range layers are clamped silently: 40 is stored as 31 and -1 as 0.
        set => _layer = Math.Clamp(value, 0, 31);
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active, and in a loaded scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            // A template has no scene, so it is inactive here even when its own flag is true. A
            // destroyed object is inactive too, whatever its flags say.
            if (IsDestroyed || Scene is not { IsLoaded: true }) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        // Must be read before the flag changes, as the hooks run only on a difference. Under an
        // inactive parent the value is false before and after, so only the flag is stored and no
        // hooks run.
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActivityMaybeChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        // Abstract types are rejected here because they cannot be constructed. CreateInstance
        // below also needs a public parameterless constructor and throws without one.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds an already constructed component; used by loaders that fill fields before it wakes.</summary>
    public Component AttachComponent(Component component)
    {
        // The owner is set once and not cleared on removal, so a component taken off one object
        // cannot be attached to another.
        if (component.GameObject != null) throw new InvalidOperationException("Component already attached.");
        component.Attach(this);
        _components.Add(component);
        // Comes after the component has its owner and is in the list, so hooks run by the
        // activation can use GameObject and find the component by lookup. On a template or
        // inactive object nothing is activated yet.
        if (ActiveInHierarchy) Scene!.Host?.Lifecycle.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Matches by type test, so T may be an interface or base class, and the earliest attached
        // match wins. Disabled components count. Destroyed ones are skipped because a component is
        // still listed while its destroy hook runs.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing, which lets the recursive child search and the scene-wide finds
        // gather into one list.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // The scene test keeps templates searchable: they are never active in a hierarchy, yet
        // their components can be looked up without includeInactive. Among their children, those
        // switched off are still skipped below.
        if (!includeInactive && !ActiveInHierarchy && Scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Indexed, not foreach: the children are an IReadOnlyList, whose enumerator would be boxed at every level.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!includeInactive && !child._activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends this object's and its descendants' components of type T, depth first, in tree order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Looks at this object's own flag only, not at its ancestors or scene. Called on a
        // switched-on child of an inactive parent, it still collects, where GetComponentInChildren
        // returns null.
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this object itself and ignores active flags on the way up.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Sets the layer of this object and, optionally, of every descendant (inactive ones included).</summary>
    public void SetLayerRecursive(int layer)
    {
        Layer = layer;
        foreach (var child in Transform.Children) child.GameObject.SetLayerRecursive(layer);
    }

    public override string ToString() => Name;

    /// <summary>"Root/Child/Grandchild" within its scene.</summary>
    public string Path => Transform.Parent == null ? Name : Transform.Parent.GameObject.Path + "/" + Name;

    // ---- static helpers -------------------------------------------------------------------

    /// <summary>Copies a template (or a live object) with all its components and children.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        var copy = ObjectCloner.Clone(original);
        Place(copy, parent, worldPositionStays);
        return copy;
    }

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(original);
        // The pose is written before placing, and Place is told to keep the world pose, so
        // position and rotation are meant in world space even when a parent is given.
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        Place(copy, parent, worldPositionStays: true);
        return copy;
    }

    private static void Place(GameObject copy, Transform? parent, bool worldPositionStays)
    {
        // With a parent, no active scene is needed. Without one, a missing host or active scene
        // throws, after the clone has already been made.
        if (parent != null)
        {
            copy.Transform.SetParent(parent, worldPositionStays);
            return;
        }
        var scene = GameHost.Current?.Scenes.ActiveScene
            ?? throw new InvalidOperationException("No active scene to instantiate into.");
        scene.Add(copy);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        var host = obj.Scene?.Host;
        // Without a host there is no end-of-frame queue to wait for, so templates are destroyed on
        // the spot.
        if (host == null) DestroyImmediate(obj);
        else host.Lifecycle.QueueDestroy(obj);
    }

    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        // Activity has to be read before marking, since a destroyed object always reports
        // inactive. Deactivating first makes the disable hooks precede the destroy hooks.
        bool wasActive = obj.ActiveInHierarchy;
        var host = obj.Scene?.Host;
        if (wasActive && host != null) host.Lifecycle.DeactivateTree(obj);
        obj.MarkDestroyedRecursive(host);
        if (obj.Transform.Parent != null) obj.Transform.DetachFromParentForDestroy();
        else obj.Scene?.RemoveRoot(obj);
        // Cleared last: the root removal above needs the scene, and destroy hooks can still reach
        // the host through it.
        obj.SetSceneRecursive(null);
    }

    /// <summary>Removes one component at once, running its disable and destroy hooks.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || component.GameObject == null) return;
        var go = component.GameObject;
        if (go.ActiveInHierarchy && go.Scene?.Host is { } host) host.Lifecycle.Deactivate(component);
        component.MarkDestroyed(go.Scene?.Host);
        // Removed after the hooks, so the destroy hook still runs with its object set and its
        // siblings available.
        go._components.Remove(component);
    }

    /// <summary>Every component of type T in loaded scenes, in scene then tree order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var host = GameHost.Current;
        if (host == null) return null;
        foreach (var scene in host.Scenes.LoadedScenes)
        {
            // Scenes are asked in LoadedScenes order and the search ends at the first match.
            var found = scene.FindComponent<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        var host = GameHost.Current;
        if (host == null) return results;
        foreach (var scene in host.Scenes.LoadedScenes) scene.GetComponents(results, includeInactive);
        return results;
    }

    public static GameObject? FindWithTag(string tag)
    {
        var host = GameHost.Current;
        if (host == null) return null;
        foreach (var scene in host.Scenes.LoadedScenes)
        {
            var found = scene.FindWithTag(tag);
            if (found != null) return found;
        }
        return null;
    }

    public static List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var results = new List<GameObject>();
        var host = GameHost.Current;
        if (host == null) return results;
        foreach (var scene in host.Scenes.LoadedScenes) scene.CollectWithTag(tag, results);
        return results;
    }

    // ---- internals ------------------------------------------------------------------------

    internal void SetSceneRecursive(Scene? scene)
    {
        // Only stores the scene down the subtree and runs no hooks; a caller that changes activity
        // this way must handle them itself.
        Scene = scene;
        foreach (var child in Transform.Children) child.GameObject.SetSceneRecursive(scene);
    }

    internal void SetSceneRoot(Scene? scene) => SetSceneRecursive(scene);

    /// <summary>Runs the activation or deactivation hooks when the hierarchy's activity flipped.</summary>
    internal void OnHierarchyActivityMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        // An object that has just left its scene has no host of its own, so the current one runs
        // its deactivation. With neither, no hooks run.
        var host = Scene?.Host ?? GameHost.Current;
        if (host == null) return;
        if (now) host.Lifecycle.ActivateTree(this);
        else host.Lifecycle.DeactivateTree(this);
    }

    private void MarkDestroyedRecursive(GameHost? host)
    {
        // Descendants go first, so a parent's destroy hooks find its children already marked
        // destroyed. This object's own flag is set only after its components' hooks have run.
        foreach (var child in Transform.Children) child.GameObject.MarkDestroyedRecursive(host);
        foreach (var c in _components) c.MarkDestroyed(host);
        IsDestroyed = true;
    }
}
