/*
 * Pins down how the host advances a run: the order of phases within a frame, how many physics
 * steps a frame yields, what the clocks read inside and outside a step, and what disposal tears
 * down. The tests build a host and scenes in code, attach small components that record their
 * hooks, and drive time by hand through StepFrames or Frame. Some run one frame first, so that
 * start-up hooks are over before the measured part begins. Time comes only from the seconds passed
 * in, so results don't depend on how fast the test runs.
 */
using System.Collections;
using Zubo.Engine;

namespace Zubo.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class PhaseSequences : Component
    {
        [NotAuthored] public CallLog Log = null!;

        protected override void Start()
        {
            StartSequence(Loop("Sequence.AfterPhysicsStep", Wait.PhysicsStep));
            StartSequence(Loop("Sequence.Frame", null));
            StartSequence(Loop("Sequence.EndOfFrame", Wait.EndOfFrame));
        }

        /// <summary>
        /// Yields before it logs, so an entry stands for a resumption by the host in the phase of
        /// that wait, and the call from Start adds nothing. A null wait resumes once a frame, after
        /// Update.
        /// </summary>
        private IEnumerator Loop(string name, object? wait)
        {
            while (true)
            {
                yield return wait;
                Log.Add(name);
            }
        }
    }

    [Fact]
    public void A_frame_runs_steps_then_input_update_sequences_late_update_drawing_end_of_frame_and_destruction()
    {
        var log = new CallLog();
        var platform = new RecordingPlatform(log);
        using var host = new GameHost(platform);
        host.AddSystem(platform);
        var scene = host.Scenes.CreateScene("Main");
        var go = scene.Add(new GameObject("c"));
        go.AddProbe(log);
        go.AttachComponent(new PhaseSequences { Log = log });
        // This frame gets Start and the sequences' first yields over with; the mark then keeps
        // them out of the comparison.
        host.StepFrames(1);
        int mark = log.Calls.Count;

        // Destruction is asked for before the frame, yet the object still receives that frame's
        // hooks and goes only after the end-of-frame sequences. The 0.04 s frame holds two 0.02 s
        // steps, so the physics block appears twice.
        GameObject.Destroy(go);
        host.Frame(0.04f);

        Assert.Equal(new[]
        {
            "c.FixedUpdate", "System.PhysicsStep", "c.AfterFixedUpdate", "Sequence.AfterPhysicsStep",
            "c.FixedUpdate", "System.PhysicsStep", "c.AfterFixedUpdate", "Sequence.AfterPhysicsStep",
            "PollInput", "System.AfterInput",
            "c.Update", "Sequence.Frame", "System.FrameUpdate",
            "c.LateUpdate", "System.LateFrame",
            "Render", "Sequence.EndOfFrame",
            "c.OnDisable", "c.OnDestroy",
        }, log.Since(mark));
    }

    /// <summary>
    /// Time left over from a frame carries into the next: two 0.05 s frames give 2 steps, then 3
    /// out of 0.06 s. The cap on a long frame comes before scaling: 1 s at half speed becomes
    /// 0.1667 s and 8 steps, where capping afterwards would give 16.
    /// </summary>
    public static TheoryData<float, float, int, int> StepCases => new()
    {
        // time scale, frame seconds, frames, expected physics steps (one step = 0.02 game s)
        { 1f, 0.02f, 10, 10 },
        { 0.5f, 0.02f, 10, 5 },
        { 0f, 0.02f, 10, 0 },
        { 1f, 1f / 60f, 60, 50 },
        { 1f, 0.05f, 2, 5 },
        { 1f, 1f, 1, 16 },      // a long frame counts as 1/3 s
        { 0.5f, 1f, 1, 8 },
    };

    [Theory]
    [MemberData(nameof(StepCases))]
    public void Physics_steps_follow_the_scaled_frame_clock(float timeScale, float frameSeconds, int frames, int expectedSteps)
    {
        using var host = new GameHost();
        host.Time.TimeScale = timeScale;
        host.StepFrames(frames, frameSeconds);

        Assert.Equal(expectedSteps, host.Time.PhysicsStepCount);
        Assert.Equal(frames, host.Time.FrameCount);
    }

    [Fact]
    public void A_long_frame_advances_game_time_by_a_third_of_a_second_and_real_time_fully()
    {
        using var host = new GameHost();
        host.Frame(2f);

        Assert.Equal(1f / 3f, host.Time.FrameTime, 5);
        Assert.Equal(1f / 3f, host.Time.FrameDeltaTime, 5);
        Assert.Equal(2f, host.Time.UnscaledTime, 5);
        Assert.Equal(2f, host.Time.UnscaledDeltaTime, 5);
    }

    private sealed class StepClock : Component
    {
        public readonly List<(float delta, float time)> Steps = new();
        protected override void FixedUpdate() => Steps.Add((Time.DeltaTime, Time.Time));
    }

    [Fact]
    public void Inside_a_step_the_clock_reads_the_step_and_outside_it_the_frame()
    {
        using var host = new GameHost();
        var clock = host.Scenes.CreateScene("Main").Add(new GameObject("c")).AddComponent<StepClock>();
        host.StepFrames(1);
        // The first frame made one step; this one makes two, at 0.04 and 0.06, and leaves 0.01 s
        // over. The frame clock therefore ends at 0.07 although the last step read 0.06.
        host.Frame(0.05f);

        Assert.Equal(new[] { 0.02f, 0.02f, 0.02f }, clock.Steps.Select(s => s.delta));
        Assert.Equal(new[] { 0.02f, 0.04f, 0.06f }, clock.Steps.Select(s => s.time).Select(t => MathF.Round(t, 4)));
        Assert.Equal(0.05f, host.Time.DeltaTime, 5);
        Assert.Equal(0.07f, host.Time.Time, 5);
    }
}

/// <summary>The clocks of a run left going for days, weeks or a year: reached by moving the clocks on, not by running every frame.</summary>
public class LongRunClockTests
{
    private sealed class StepRecorder : Component
    {
        public readonly List<double> Steps = new();
        public int WaitsDone;
        protected override void FixedUpdate() => Steps.Add(Time.TimeAsDouble);
        /// <summary>
        /// Waits on the game clock and then on the real clock, so a count of 2 shows that both
        /// waits ran out. Together they take 1 s, within the 1.2 s that 60 frames cover.
        /// </summary>
        public IEnumerator WaitHalfASecond()
        {
            yield return new WaitSeconds(0.5f);
            WaitsDone++;
            yield return new WaitRealSeconds(0.5f);
            WaitsDone++;
        }
    }

    /// <summary>
    /// 6.1 days is 527040 s, just past 2^19, where neighbouring floats lie 0.0625 s apart; adding
    /// 0.02 is less than half that gap and rounds back to the same value.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6.1)] // where a float clock stopped moving by a 0.02 s step
    [InlineData(30)]
    [InlineData(365)]
    public void After_days_of_game_clock_frames_advance_and_steps_stay_a_step_apart(double days)
    {
        using var host = new GameHost();
        var recorder = host.Scenes.CreateScene("Main").Add(new GameObject("r")).AddComponent<StepRecorder>();
        host.StepFrames(1);
        // The skip must leave no backlog of physics steps, or the 60 frames below would make more
        // than 60. The baselines are read after it, so only those frames are measured.
        host.Time.Skip(days * 86400);
        double frameBefore = host.Time.FrameTimeAsDouble, realBefore = host.Time.UnscaledTimeAsDouble;
        recorder.Steps.Clear();
        recorder.StartSequence(recorder.WaitHalfASecond());

        host.StepFrames(60);

        Assert.Equal(60, recorder.Steps.Count);
        for (int i = 1; i < recorder.Steps.Count; i++) Assert.Equal(0.02, recorder.Steps[i] - recorder.Steps[i - 1], 9);
        Assert.Equal(60 * 0.02, host.Time.FrameTimeAsDouble - frameBefore, 6);
        Assert.Equal(60 * 0.02, host.Time.UnscaledTimeAsDouble - realBefore, 6);
        Assert.Equal(2, recorder.WaitsDone);
        Assert.InRange(host.Time.InterpolationFactor, 0.99f, 1f);
    }
}

public class HostDisposalTests
{
    private sealed class DisposableSystem : IEngineSystem, IDisposable
    {
        public int Disposed;
        public void Dispose() => Disposed++;
    }

    [Fact]
    public void Disposing_the_host_disposes_its_systems_once()
    {
        var system = new DisposableSystem();
        var host = new GameHost();
        host.AddSystem(system);
        host.Dispose();
        // A second disposal must do nothing; disposing the systems again would raise the counter
        // to 2.
        host.Dispose();
        Assert.Equal(1, system.Disposed);
        Assert.Null(host.GetSystem<DisposableSystem>());
    }

    private sealed class StaticListener : Component
    {
        /// <summary>
        /// Static, so the count outlives the host and returns to 0 only when each Awake has been
        /// matched by an OnDestroy. The test relies on it starting at 0.
        /// </summary>
        public static int Listening;
        protected override void Awake() => Listening++;
        protected override void OnDestroy() => Listening--;
    }

    [Fact]
    public void Disposing_the_host_destroys_the_objects_of_its_loaded_scenes()
    {
        // Objects that listen on static channels drop their listeners in their destroy hooks; a
        // host thrown away with its scenes still loaded must not leave them listening.
        var host = new GameHost();
        // No frame is run here, so the count reaches 2 only because Awake fires as the component
        // is added. Using two scenes shows that disposal reaches past the active one.
        host.Scenes.CreateScene("Level").Add(new GameObject("listener")).AddComponent<StaticListener>();
        host.Scenes.CreateScene("Game").Add(new GameObject("listener")).AddComponent<StaticListener>();
        Assert.Equal(2, StaticListener.Listening);
        host.Dispose();
        Assert.Equal(0, StaticListener.Listening);
        Assert.Empty(host.Scenes.LoadedScenes);
    }
}
