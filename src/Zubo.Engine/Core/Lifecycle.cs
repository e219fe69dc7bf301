/*
 * Takes components from wake to shutdown. ActivateTree walks a tree parent first and hands its
 * components to Activate, which wakes and enables them, files them in the hook lists and queues
 * their first Start for FlushStarts. The Run methods then call a hook only on components that are
 * both running and started, so a newly active component gets no update until starts have been
 * flushed. Deactivate only clears the running flag; the list entry stays until the sweep that ends
 * a pass. Objects queued for destruction live on until ProcessDestroyQueue.
 */
using System.Reflection;

namespace Zubo.Engine;

/// <summary>
/// Drives the component hooks: wakes and enables components as their objects become active,
/// queues their first start, keeps the per-hook lists of running components and destroys
/// objects at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// The values are separate bits because they are also stored in a component's
    /// HookListMembership: one filed under Update and FixedUpdate holds 1 + 4 = 5.
    /// </summary>
    [Flags]
    private enum Hooks { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4, AfterFixedUpdate = 8 }

    private static readonly Dictionary<Type, Hooks> HooksByType = new();

    /// <summary>
    /// Each list is given its own bit, by which it recognises components it already holds.
    /// </summary>
    private readonly HookList _update = new((int)Hooks.Update);
    private readonly HookList _lateUpdate = new((int)Hooks.LateUpdate);
    private readonly HookList _fixedUpdate = new((int)Hooks.FixedUpdate);
    private readonly HookList _afterFixedUpdate = new((int)Hooks.AfterFixedUpdate);
    private List<Component> _pendingStart = new();
    private List<Component> _startingNow = new();
    private readonly List<GameObject> _pendingDestroy = new();
    /// <summary>
    /// Used as a stack by nested tree walks: each appends its snapshot at the end and removes it
    /// down to its own start. If an outer walk holds entries 0 to 2, a walk begun inside a hook
    /// uses 3 onwards.
    /// </summary>
    private readonly List<Component> _scratch = new();

    public int RunningUpdateCount => _update.Count;

    public void ActivateTree(GameObject go)
    {
        // Components may add components while waking: walk a snapshot.
        int start = _scratch.Count;
        _scratch.AddRange(go.Components);
        for (int i = start; i < _scratch.Count; i++)
        {
            Activate(_scratch[i]);
            // A hook may have switched the object off, in which case the remaining components must
            // not wake.
            if (!go.ActiveInHierarchy) break;
        }
        _scratch.RemoveRange(start, _scratch.Count - start);
        if (!go.ActiveInHierarchy) return;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf) ActivateTree(child);
        }
    }

    public void DeactivateTree(GameObject go)
    {
        var host = go.Scene?.Host;
        int start = _scratch.Count;
        _scratch.AddRange(go.Components);
        for (int i = start; i < _scratch.Count; i++)
        {
            // Sequences are stopped even for components that are not running, which Deactivate
            // would return early on.
            host?.Sequences.StopAll(_scratch[i]);
            Deactivate(_scratch[i]);
        }
        _scratch.RemoveRange(start, _scratch.Count - start);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf) DeactivateTree(child);
        }
    }

    public void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.IsAwake)
        {
            // Set before the hook runs, so a nested activation cannot wake the component twice and
            // a throwing Awake is not retried.
            c.IsAwake = true;
            Invoke(c, static x => x.RunAwake());
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        // A disabled component has still been woken by now; enabling is all that waits.
        if (!c.Enabled || c.IsRunning) return;
        c.IsRunning = true;
        Invoke(c, static x => x.RunOnEnable());
        // OnEnable may have switched the component off again; it is then neither filed nor queued.
        if (!c.IsRunning) return;
        Register(c);
        // StartQueued keeps a component that is toggled off and on before the flush from being
        // queued twice.
        if (!c.IsStarted && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    public void Deactivate(Component c)
    {
        if (!c.IsRunning) return;
        c.IsRunning = false;
        Invoke(c, static x => x.RunOnDisable());
    }

    /// <summary>Calls Start on every component that became active since the last flush.</summary>
    public void FlushStarts()
    {
        // Swapping the lists lets a Start hook activate further components while this batch is
        // walked. They land in the other list, and the loop repeats until no starts are left, so
        // they start within the same flush.
        while (_pendingStart.Count > 0)
        {
            (_pendingStart, _startingNow) = (_startingNow, _pendingStart);
            for (int i = 0; i < _startingNow.Count; i++)
            {
                var c = _startingNow[i];
                c.StartQueued = false;
                // A component stopped while waiting is dropped unstarted; with StartQueued
                // cleared, its next activation queues it again.
                if (!c.IsRunning || c.IsStarted) continue;
                c.IsStarted = true;
                Invoke(c, static x => x.RunStart());
            }
            _startingNow.Clear();
        }
    }

    public void RunFixedUpdate() => Run(_fixedUpdate, static c => c.RunFixedUpdate());
    public void RunAfterFixedUpdate() => Run(_afterFixedUpdate, static c => c.RunAfterFixedUpdate());
    public void RunUpdate() => Run(_update, static c => c.RunUpdate());
    public void RunLateUpdate() => Run(_lateUpdate, static c => c.RunLateUpdate());

    public void QueueDestroy(GameObject go)
    {
        if (!_pendingDestroy.Contains(go)) _pendingDestroy.Add(go);
    }

    public void ProcessDestroyQueue()
    {
        // Count is read again on each turn, so objects queued during a destruction go in this same
        // call.
        for (int i = 0; i < _pendingDestroy.Count; i++) GameObject.DestroyImmediate(_pendingDestroy[i]);
        _pendingDestroy.Clear();
    }

    private void Register(Component c)
    {
        var hooks = HooksOf(c.GetType());
        if ((hooks & Hooks.Update) != 0) _update.Add(c);
        if ((hooks & Hooks.LateUpdate) != 0) _lateUpdate.Add(c);
        if ((hooks & Hooks.FixedUpdate) != 0) _fixedUpdate.Add(c);
        if ((hooks & Hooks.AfterFixedUpdate) != 0) _afterFixedUpdate.Add(c);
    }

    private static void Run(HookList list, Action<Component> hook)
    {
        var items = list.Items;
        // The count is fixed up front, so components filed during the pass wait for the next one.
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c.IsRunning && c.IsStarted) Invoke(c, hook);
        }
        list.Compact();
    }

    /// <summary>A failing hook is logged and does not stop the others.</summary>
    private static void Invoke(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { Log.Error($"{c}: {e}"); }
    }

    private static Hooks HooksOf(Type type)
    {
        lock (HooksByType)
        {
            if (HooksByType.TryGetValue(type, out var hooks)) return hooks;
            hooks = Hooks.None;
            if (Overrides(type, "Update")) hooks |= Hooks.Update;
            if (Overrides(type, "LateUpdate")) hooks |= Hooks.LateUpdate;
            if (Overrides(type, "FixedUpdate")) hooks |= Hooks.FixedUpdate;
            if (Overrides(type, "AfterFixedUpdate")) hooks |= Hooks.AfterFixedUpdate;
            HooksByType[type] = hooks;
            return hooks;
        }
    }

    /// <summary>
    /// True when the parameterless method found on the type is declared somewhere other than
    /// Component, which leaves types that merely inherit the base hook out of that list.
    /// </summary>
    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)
            ?.DeclaringType != typeof(Component);

    /// <summary>The running components with one hook; entries that stopped are swept after each pass.</summary>
    private sealed class HookList
    {
        private readonly int _bit;
        private readonly Predicate<Component> _sweep;

        public HookList(int bit)
        {
            _bit = bit;
            _sweep = c =>
            {
                if (c.IsRunning) return false;
                // Clearing the bit on removal allows a later Add. A component stopped and
                // restarted between sweeps keeps its bit and its place, so it is not listed twice.
                c.HookListMembership &= ~_bit;
                return true;
            };
        }

        public List<Component> Items { get; } = new();
        public int Count => Items.Count;

        public void Add(Component c)
        {
            if ((c.HookListMembership & _bit) != 0) return;
            c.HookListMembership |= _bit;
            Items.Add(c);
        }

        public void Compact() => Items.RemoveAll(_sweep);
    }
}
