/*
 * Checks when component hooks run: on scene load, on activation changes, for objects made in
 * mid-frame, on destruction and after a failure. The tests share a fixture of one host and one
 * CallLog, into which probes write entries such as "a.Awake". A typical test builds objects, runs
 * a frame to get past waking and starting, marks the log, acts, and compares what was added since.
 * Exact sequences are compared, so a change to the frame order shows up here in many places.
 */
using System.Collections;
using Zubo.Engine;

namespace Zubo.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly CallLog _log = new();
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Registers the scene and loads it by running one whole frame, because a load is carried out
    /// only when a frame runs. That frame also goes on to Start and the update hooks, so the log
    /// holds them too when this returns.
    /// </summary>
    private Scene LoadScene(string path, Action<Scene> build)
    {
        // A source set by an earlier call is kept and added to; if the host has none of this type,
        // the cast gives null and a new one takes its place.
        var source = _host.Scenes.Source as TestSceneSource ?? new TestSceneSource();
        _host.Scenes.Source = source.Add(path, build);
        var op = _host.Scenes.LoadSceneAsync(path);
        _host.StepFrames(1);
        Assert.True(op.IsDone && !op.Failed);
        return op.Scene!;
    }

    [Fact]
    public void Every_object_of_a_loaded_scene_wakes_before_any_starts()
    {
        LoadScene("Level", scene =>
        {
            var a = scene.Add(new GameObject("a"));
            a.AddProbe(_log);
            a.AddChild("a1").AddProbe(_log);
            scene.Add(new GameObject("b")).AddProbe(_log);
        });

        // Awake and OnEnable run as a pair for one object before the next, parents ahead of
        // children, while Start waits until the whole scene is awake.
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "a1.Awake", "a1.OnEnable", "b.Awake", "b.OnEnable",
            "a.Start", "a1.Start", "b.Start",
            "a.FixedUpdate", "a1.FixedUpdate", "b.FixedUpdate",
            "a.AfterFixedUpdate", "a1.AfterFixedUpdate", "b.AfterFixedUpdate",
            "a.Update", "a1.Update", "b.Update", "a.LateUpdate", "a1.LateUpdate", "b.LateUpdate",
        }, _log.Calls);
    }

    private sealed class WakeClock : Component
    {
        /// <summary>
        /// -1 stands for "not run yet", which frame numbers cannot be mistaken for.
        /// </summary>
        public int FrameAtAwake = -1;
        public int ResumedInFrame = -1;

        protected override void Awake() => FrameAtAwake = Time.FrameCount;

        /// <summary>
        /// Starts the wait while the scene is still loading, ahead of that frame's own sequence
        /// phase. A yield of null must still last until the following frame.
        /// </summary>
        protected override void OnEnable() => StartSequence(ResumeNextFrame());

        private IEnumerator ResumeNextFrame()
        {
            yield return null;
            ResumedInFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void Hooks_run_by_a_scene_load_see_the_frame_that_loads_it()
    {
        // Two empty frames put the load in frame 3, so the sequence must go on in frame 4.
        _host.StepFrames(2);
        var scene = LoadScene("Level", s => s.Add(new GameObject("clock")).AddComponent<WakeClock>());
        var clock = scene.RootObjects[0].GetComponent<WakeClock>()!;

        Assert.Equal(3, clock.FrameAtAwake);
        Assert.Equal(-1, clock.ResumedInFrame);
        _host.StepFrames(1);
        Assert.Equal(4, clock.ResumedInFrame);
    }

    [Fact]
    public void Activation_changes_call_enable_and_disable_and_start_runs_once()
    {
        var scene = _host.Scenes.CreateScene("Main");
        var parent = scene.Add(new GameObject("p"));
        var probe = parent.AddChild("c").AddProbe(_log);
        _host.StepFrames(1);
        int mark = _log.Calls.Count;

        parent.SetActive(false);
        // The object is already inactive, so repeating the call adds no second OnDisable.
        parent.SetActive(false);
        probe.Enabled = false;
        probe.Enabled = true;          // object inactive: no hook
        parent.SetActive(true);
        probe.Enabled = false;
        probe.Enabled = true;
        _host.StepFrames(1);

        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.OnDisable", "c.OnEnable", "c.FixedUpdate", "c.AfterFixedUpdate", "c.Update", "c.LateUpdate" },
            _log.Since(mark));
        // Looks at the whole log, not just the part after the mark, so a second Start caused by
        // enabling again would be caught.
        Assert.Single(_log.Calls, "c.Start");
    }

    [Fact]
    public void A_disabled_component_wakes_with_its_object_but_is_not_enabled_or_started()
    {
        var scene = _host.Scenes.CreateScene("Main");
        var go = new GameObject("d");
        go.AddProbe(_log).Enabled = false;
        scene.Add(go);
        _host.StepFrames(2);

        Assert.Equal(new[] { "d.Awake" }, _log.Calls);
    }

    private sealed class Spawner : Component
    {
        [NotAuthored] public CallLog Log = null!;
        /// <summary>
        /// Update runs in both frames of the test; without this flag the second would spawn another
        /// object.
        /// </summary>
        private bool _spawned;

        protected override void Update()
        {
            if (_spawned) return;
            _spawned = true;
            // AddProbe wakes the new component inside this call, so its Awake and OnEnable are
            // logged before the line below adds its own entry.
            GameObject.Scene!.Add(new GameObject("spawned")).AddProbe(Log);
            Log.Add("spawned in Update");
        }
    }

    [Fact]
    public void An_object_made_during_update_starts_before_its_first_step_of_the_next_frame()
    {
        var scene = _host.Scenes.CreateScene("Main");
        // The log is set before the component is attached, so hooks cannot meet a null Log.
        var spawner = new Spawner { Log = _log };
        scene.Add(new GameObject("s")).AttachComponent(spawner);
        // Frame 1 spawns the object but gives it no Start, Update or LateUpdate; frame 2 starts it
        // ahead of its first physics step.
        _host.StepFrames(2);

        Assert.Equal(new[]
        {
            "spawned.Awake", "spawned.OnEnable", "spawned in Update",
            "spawned.Start", "spawned.FixedUpdate", "spawned.AfterFixedUpdate", "spawned.Update", "spawned.LateUpdate",
        }, _log.Calls);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_children_included()
    {
        var scene = _host.Scenes.CreateScene("Main");
        var parent = scene.Add(new GameObject("p"));
        parent.AddProbe(_log);
        var child = parent.AddChild("c");
        child.AddProbe(_log);
        _host.StepFrames(1);
        int mark = _log.Calls.Count;

        // Only asks for destruction: until the end of the next frame the object can be found and
        // runs its hooks. Then OnDisable goes from parent to child, but OnDestroy from child to
        // parent.
        GameObject.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        Assert.Same(parent, scene.Find("p"));
        _host.StepFrames(1);

        Assert.Equal(new[]
        {
            "p.FixedUpdate", "c.FixedUpdate", "p.AfterFixedUpdate", "c.AfterFixedUpdate", "p.Update", "c.Update",
            "p.LateUpdate", "c.LateUpdate", "p.OnDisable", "c.OnDisable", "c.OnDestroy", "p.OnDestroy",
        }, _log.Since(mark));
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Empty(scene.RootObjects);
        Assert.Null(parent.Scene);
    }

    [Fact]
    public void An_object_that_never_took_part_is_destroyed_without_hooks()
    {
        var scene = _host.Scenes.CreateScene("Main");
        var go = new GameObject("idle");
        // Inactive before it gets its probe or joins the scene, so it is never woken, and an
        // object that was never woken gets no OnDestroy.
        go.SetActive(false);
        go.AddProbe(_log);
        scene.Add(go);
        GameObject.Destroy(go);
        _host.StepFrames(1);

        Assert.True(go.IsDestroyed);
        Assert.Empty(_log.Calls);
    }

    [Fact]
    public void Destroying_one_component_runs_its_disable_and_destroy_hooks_at_once()
    {
        var scene = _host.Scenes.CreateScene("Main");
        var go = scene.Add(new GameObject("g"));
        var probe = go.AddProbe(_log);
        _host.StepFrames(1);
        int mark = _log.Calls.Count;

        // Unlike a whole object, a component does not live through another frame: no FixedUpdate
        // or Update of it follows the mark.
        GameObject.Destroy(probe);
        _host.StepFrames(1);

        Assert.Equal(new[] { "g.OnDisable", "g.OnDestroy" }, _log.Since(mark));
        Assert.Null(go.GetComponent<HookProbe>());
        Assert.False(go.IsDestroyed);
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_others_still_run()
    {
        using var capture = Log.Capture();
        var scene = _host.Scenes.CreateScene("Main");
        // Added first, so its Update throws before the good object's turn comes.
        scene.Add(new GameObject("bad")).AddComponent<Thrower>();
        scene.Add(new GameObject("good")).AddProbe(_log);
        _host.StepFrames(1);

        Assert.Contains("good.Update", _log.Calls);
        Assert.True(capture.ContainsText("boom"));
    }
}
