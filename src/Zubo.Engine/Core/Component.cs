using System.Collections;

namespace Zubo.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks a subclass overrides:
/// <see cref="Awake"/> once when the object first takes part in the game (for a loaded scene,
/// every object's Awake runs before any Start), <see cref="OnEnable"/>/<see cref="OnDisable"/>
/// whenever the component starts or stops running, <see cref="Start"/> once before its first
/// update, then <see cref="FixedUpdate"/> and <see cref="AfterFixedUpdate"/> around every physics
/// simulation step, <see cref="Update"/> and <see cref="LateUpdate"/> every frame, and
/// <see cref="OnDestroy"/> when it goes away.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    /// <summary>The host this component runs in (the one current when it was created, for templates).</summary>
    public GameHost Host => GameObject?.Scene?.Host ?? GameHost.Current ?? throw new InvalidOperationException("No game host.");

    /// <summary>Shorthand for the host's clocks.</summary>
    protected EngineTime Time => Host.Time;

    public bool IsDestroyed { get; private set; }
    internal bool IsAwake { get; set; }
    internal bool IsStarted { get; set; }
    internal bool IsRunning { get; set; }
    internal bool StartQueued { get; set; }
    internal int HookListMembership { get; set; }

    /// <summary>A disabled component keeps its object but gets no frame or step hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject != null && GameObject.ActiveInHierarchy && GameObject.Scene?.Host is { } host)
            {
                if (value) host.Lifecycle.Activate(this);
                else host.Lifecycle.Deactivate(this);
            }
        }
    }

    /// <summary>Running: enabled, on an object active in a loaded scene.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject != null && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void AfterFixedUpdate() { }
    protected virtual void OnDestroy() { }

    // The engine calls the hooks through these, keeping the hooks themselves protected.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunOnDisable() => OnDisable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunAfterFixedUpdate() => AfterFixedUpdate();
    internal void RunOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// Starts a timed sequence on this component. It runs at once up to its first wait and then
    /// resumes as its waits end; it stops when the object is deactivated or destroyed.
    /// </summary>
    public SequenceHandle StartSequence(IEnumerator routine)
    {
        if (!GameObject.ActiveInHierarchy || IsDestroyed)
        {
            Log.Warning($"Sequence not started: '{GameObject.Name}' is inactive");
            return SequenceHandle.None;
        }
        return Host.Sequences.Start(this, routine);
    }

    public void StopSequence(SequenceHandle handle)
    {
        if (handle.IsValid && GameObject?.Scene?.Host is { } host) host.Sequences.Stop(handle);
    }

    public void StopAllSequences()
    {
        if (GameObject?.Scene?.Host is { } host) host.Sequences.StopAll(this);
    }

    public override string ToString() => $"{GameObject?.Name ?? "(detached)"} ({GetType().Name})";

    internal void Attach(GameObject owner) => GameObject = owner;

    internal void MarkDestroyed(GameHost? host)
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (IsAwake)
        {
            host?.Sequences.StopAll(this);
            RunOnDestroy();
        }
    }
}
