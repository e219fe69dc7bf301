/*
 * Checks how scene loads and unloads are carried out: a request returns an operation at once, the
 * work is done at the start of the next frame, and the operation then reports success or failure.
 * The constructor builds a host whose scenes come from code, with one log shared by the probes and
 * the platform so that their order can be compared. Tests make a request, run frames, then inspect
 * the operation and the loaded scenes. xUnit creates and disposes an instance of the class for
 * each test, so the host and log start fresh.
 */
using System.Collections;
using Zubo.Engine;

namespace Zubo.Engine.Tests.Core;

public class SceneLoadingTests : IDisposable
{
    private readonly CallLog _log = new();
    private readonly GameHost _host;

    public SceneLoadingTests()
    {
        var platform = new RecordingPlatform(_log);
        _host = new GameHost(platform);
        // The same object serves as backend and as engine system; without this call the log would
        // lack the "System." entries, such as the one for an unloaded scene.
        _host.AddSystem(platform);
        // The position in this list is the build index: Game is 1, _StartHub 2 and the level 3.
        // Scratch has a builder below but no place here, so it loads by name and reports index -1.
        _host.Scenes.BuildList = new BuildList(new[] { "Init", "Game", "_StartHub", "Scenes/World1 Jungle/1 First Flight" });
        _host.Scenes.Source = new TestSceneSource()
            .Add("Game", s => s.Add(new GameObject("GameManager")).AddProbe(_log, "manager"))
            .Add("_StartHub", s => s.Add(new GameObject("Hub")).AddProbe(_log, "hub"))
            .Add("Scenes/World1 Jungle/1 First Flight", s => s.Add(new GameObject("Level")).AddProbe(_log, "level"))
            .Add("Scratch", s => s.Add(new GameObject("Scratch")));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_load_is_carried_out_at_the_start_of_the_next_frame()
    {
        var op = _host.Scenes.LoadSceneAsync("Game");
        Assert.False(op.IsDone);
        Assert.Equal(0, _host.Scenes.SceneCount);

        _host.Frame(0.02f);

        Assert.True(op.IsDone);
        Assert.False(op.Failed);
        var scene = op.Scene!;
        Assert.True(scene.IsLoaded);
        Assert.Equal(("Game", "Game", 1), (scene.Name, scene.Path, scene.BuildIndex));
        Assert.Same(scene, _host.Scenes.ActiveScene);
        Assert.Same(scene, _host.Scenes.GetSceneByBuildIndex(1));
        // Loading comes before the frame's physics step, so the new object gets from Awake to its
        // first FixedUpdate within this one frame. The filter drops the platform's entries.
        Assert.Equal(new[] { "manager.Awake", "manager.OnEnable", "manager.Start", "manager.FixedUpdate" },
            _log.Calls.Where(c => c.StartsWith("manager")).Take(4));
    }

    [Fact]
    public void Scenes_load_beside_each_other_with_their_names_build_indices_and_a_chosen_active_scene()
    {
        var game = _host.Scenes.LoadSceneAsync("Game");
        // Index 3 resolves to the level's path, and the last segment of that path becomes the
        // scene's name.
        var level = _host.Scenes.LoadSceneAsync(3);
        var scratch = _host.Scenes.LoadSceneAsync("Scratch");
        _host.Frame(0.02f);

        Assert.Equal(new[] { "Game", "1 First Flight", "Scratch" }, _host.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(3, level.Scene!.BuildIndex);
        Assert.Equal(-1, scratch.Scene!.BuildIndex);
        Assert.Same(level.Scene, _host.Scenes.GetSceneByName("1 First Flight"));
        // The first scene loaded stays active while others load beside it. Instantiate puts its
        // copy in the active scene, which is why the choice below decides where the pickup lands.
        Assert.Same(game.Scene, _host.Scenes.ActiveScene);

        Assert.True(_host.Scenes.SetActiveScene(level.Scene));
        var spawned = GameObject.Instantiate(new GameObject("Pickup"));
        Assert.Same(level.Scene, spawned.Scene);
    }

    [Fact]
    public void A_scenes_physics_clock_counts_whole_steps_from_its_load_however_late_in_the_run_it_loads()
    {
        var early = _host.Scenes.LoadSceneAsync("Scratch");
        // The load is done at the start of the first of these frames, so all 25 steps count: 25 ×
        // 0.02 = 0.5. The clock is read before the long run moves it on.
        _host.StepFrames(25, 0.02f);
        float earlyClock = early.Scene!.PhysicsClock;

        // Long after, near a minute into the run: there FixedTime, a running float sum, has
        // drifted off whole multiples of the step.
        _host.StepFrames(2500, 0.02f);
        var late = _host.Scenes.LoadSceneAsync(3);
        _host.StepFrames(25, 0.02f);

        Assert.Equal(0.5f, earlyClock);
        // Compared without a tolerance: a clock worked out by subtracting drifting run times could
        // miss by a tiny amount and fail here.
        Assert.Equal(earlyClock, late.Scene!.PhysicsClock);
    }

    [Fact]
    public void Unloading_destroys_the_scenes_objects_and_the_active_scene_falls_back()
    {
        var game = _host.Scenes.LoadSceneAsync("Game");
        var hub = _host.Scenes.LoadSceneAsync("_StartHub");
        _host.Frame(0.02f);
        _host.Scenes.SetActiveScene(hub.Scene!);
        // Taken before the unload, so the object's destroyed state can be checked afterwards.
        var hubRoot = hub.Scene!.RootObjects[0];
        int mark = _log.Calls.Count;

        var unload = _host.Scenes.UnloadSceneAsync(2);
        Assert.False(unload.IsDone);
        _host.Frame(0.02f);

        Assert.True(unload.IsDone && !unload.Failed);
        // The unload runs ahead of the frame's other phases, so its entries come first after the
        // mark. Systems hear of it only once the scene's objects are destroyed.
        Assert.Equal(new[] { "hub.OnDisable", "hub.OnDestroy", "System.SceneUnloaded _StartHub" }, _log.Since(mark).Take(3));
        Assert.False(hub.Scene.IsLoaded);
        Assert.True(hubRoot.IsDestroyed);
        Assert.Same(game.Scene, _host.Scenes.ActiveScene);
        Assert.Null(_host.Scenes.GetSceneByBuildIndex(2));
    }

    [Fact]
    public void A_single_load_replaces_every_loaded_scene()
    {
        _host.Scenes.LoadSceneAsync("Game");
        // Game needs this frame to be loaded before the single load is requested; its probe can
        // then log the destruction that proves it was replaced.
        _host.Frame(0.02f);
        var level = _host.Scenes.LoadSceneAsync("Scenes/World1 Jungle/1 First Flight", LoadSceneMode.Single);
        _host.Frame(0.02f);

        Assert.Equal(new[] { level.Scene! }, _host.Scenes.LoadedScenes);
        Assert.Same(level.Scene, _host.Scenes.ActiveScene);
        Assert.Contains("manager.OnDestroy", _log.Calls);
    }

    /// <summary>
    /// "Missing" is in neither the build list nor the source, while "Game" is known but not loaded
    /// in this test. Both failures are reported through the operation and the log, not thrown.
    /// </summary>
    [Theory]
    [InlineData(true, "Missing", "Scene 'Missing' couldn't be loaded because it is not in the build list or does not exist")]
    [InlineData(false, "Game", "Cannot unload scene 'Game': it is not loaded")]
    public void A_failed_operation_is_done_failed_and_logged(bool isLoad, string path, string message)
    {
        // Opened before the request, so the message is caught whether it is logged by the request
        // or during the frame.
        using var capture = Log.Capture();
        var op = isLoad ? _host.Scenes.LoadSceneAsync(path) : _host.Scenes.UnloadSceneAsync(path);
        _host.Frame(0.02f);

        Assert.True(op.IsDone && op.Failed);
        Assert.Null(op.Scene);
        Assert.Equal(0, _host.Scenes.SceneCount);
        Assert.True(capture.ContainsText(message));
    }

    private sealed class Loader : Component
    {
        public readonly List<string> Steps = new();

        public IEnumerator LoadThenUnload()
        {
            var load = Host.Scenes.LoadSceneAsync("_StartHub");
            // The sequence resumes in the same frame that completes the operation, by which time
            // the loaded scene can be read from it.
            yield return load;
            Steps.Add($"loaded {load.Scene!.Name} in frame {Time.FrameCount}");
            yield return Host.Scenes.UnloadSceneAsync(load.Scene);
            Steps.Add($"unloaded in frame {Time.FrameCount}");
        }
    }

    [Fact]
    public void A_sequence_can_wait_for_scene_operations()
    {
        var persistent = _host.Scenes.CreateScene("Persistent");
        // The loader lives in a scene of its own, so unloading the hub doesn't destroy the object
        // that runs the sequence.
        var loader = persistent.Add(new GameObject("loader")).AddComponent<Loader>();
        _host.Frame(0.02f);
        // The sequence runs to its first yield at once, so the load is queued before frame 2 and
        // done at its start. The unload, requested during frame 2, is done in frame 3; the last of
        // the three frames is spare.
        loader.StartSequence(loader.LoadThenUnload());
        _host.StepFrames(3);

        Assert.Equal(new[] { "loaded _StartHub in frame 2", "unloaded in frame 3" }, loader.Steps);
        Assert.Equal(new[] { persistent }, _host.Scenes.LoadedScenes);
    }
}
