using System.Diagnostics;
using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Game.Autoplay;

namespace Zubo.Benchmarks;

/// <summary>
/// The jungle levels of the build played headless: how much faster than real time a whole run
/// (the autoplay's stored run, from the opening shot to the finish) is simulated, and how long loading
/// the level scene takes (the frame in which it is built, woken and started, "Game" already up).
/// Goals: at least 500 times real time, under 200 ms to load, no allocation in a steady frame. Sound
/// is moved on but not mixed (nobody hears a headless run).
/// </summary>
public sealed class LevelBenchmark : IBenchmark
{
    public string Name => "level";

    public void Run()
    {
        string root = ContentRoot.FindAbove(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No content folder");
        var content = ContentLibrary.Open(root);
        var plans = new List<(string scene, IReadOnlyList<AutoplayAction> plan)>();
        var runs = new StoredRuns(content);
        foreach (var scene in StoredRuns.LevelsInBuild(content))
        {
            var run = runs.Get(scene);
            if (run.OutOfDate) Console.WriteLine(run.Note);
            if (run.Result.Finished) plans.Add((scene, run.Result.Plan));
            else Console.WriteLine($"{scene}: no finishing run found");
        }
        // Untimed runs of every level first, two seconds each: the code compiled for the later
        // levels is then settled too, and the first level measured is not timed while it settles.
        foreach (var (scene, plan) in plans) Warm(content, scene, plan);
        foreach (var (scene, plan) in plans)
        {
            MeasureRun(content, scene, plan);
            MeasureFrames(content, scene, plan);
            MeasureLoad(content, scene);
        }
    }

    private static void Warm(ContentLibrary content, string scene, IReadOnlyList<AutoplayAction> plan)
    {
        var warming = Stopwatch.StartNew();
        while (warming.Elapsed.TotalSeconds < 2)
        {
            using var warmup = LevelSimulation.Start(content, scene);
            warmup.Play(plan);
        }
    }

    private static void MeasureRun(ContentLibrary content, string scene, IReadOnlyList<AutoplayAction> plan)
    {
        const int runs = 5;
        var samples = new double[runs];
        Warm(content, scene, plan);
        float gameSeconds = 0f;
        long bytes = 0;
        int steps = 0;
        for (int i = 0; i < runs; i++)
        {
            using var simulation = LevelSimulation.Start(content, scene);
            int stepsBefore = simulation.Host.Time.PhysicsStepCount;
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            simulation.Play(plan);
            simulation.PlayToLevelEnd();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            steps = simulation.Host.Time.PhysicsStepCount - stepsBefore;
            gameSeconds = steps * simulation.Host.Time.FixedDeltaTime;
        }
        Array.Sort(samples);
        double median = samples[runs / 2];
        Console.WriteLine($"{scene}: {gameSeconds:0.0} game seconds ({steps} steps) simulated in {median * 1000:0.0} ms (median of {runs}): "
            + $"{gameSeconds / median:0} times real time, {median * 1e6 / steps:0.0} µs per step, {bytes / (double)steps:0} bytes allocated per step (goal: 500 times)");
    }

    /// <summary>
    /// The bytes of the same run frame by frame (untimed): how many frames allocated at all, and
    /// the largest, so that what remains can be told apart from one-off events (the finish, the
    /// result screen) and found.
    /// </summary>
    private static void MeasureFrames(ContentLibrary content, string scene, IReadOnlyList<AutoplayAction> plan)
    {
        using var simulation = LevelSimulation.Start(content, scene);
        var counter = simulation.Host.AddSystem(new FrameAllocations());
        simulation.Play(plan);
        simulation.PlayToLevelEnd();
        var frames = counter.Frames;
        int allocating = frames.Count(f => f.bytes > 0);
        long total = frames.Sum(f => f.bytes);
        var largest = frames.OrderByDescending(f => f.bytes).Take(3).Where(f => f.bytes > 0)
            .Select(f => $"{f.bytes} B at {f.seconds:0.00} s");
        Console.WriteLine($"{scene}: {frames.Count - allocating} of {frames.Count} frames allocated nothing; {allocating} allocated {total} bytes in all"
            + (allocating > 0 ? $" (largest: {string.Join(", ", largest)})" : ""));
    }

    /// <summary>Bytes allocated on the main thread from one frame's late updates to the next's, with the level's clock.</summary>
    private sealed class FrameAllocations : IEngineSystem
    {
        private readonly List<(long bytes, float seconds)> _frames = new(8192);
        private long _last = -1;

        public List<(long bytes, float seconds)> Frames => _frames;

        void IEngineSystem.LateFrame()
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (_last >= 0) _frames.Add((now - _last, GameHost.Current!.Time.FixedTime));
            // The list's own growth would count in the next frame: it is made large enough up front.
            _last = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    private static void MeasureLoad(ContentLibrary content, string scene)
    {
        const int runs = 7;
        var samples = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            using var simulation = LevelSimulation.Start(content, scene);
            var host = simulation.Host;
            var level = host.Scenes.GetSceneByPath(scene)!;
            host.Scenes.UnloadSceneAsync(level);
            host.Frame(host.Time.FixedDeltaTime);
            var load = host.Scenes.LoadSceneAsync(scene);
            long t0 = Stopwatch.GetTimestamp();
            host.Frame(host.Time.FixedDeltaTime);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (load.Failed) throw new InvalidOperationException($"{scene} did not load");
        }
        Array.Sort(samples);
        Console.WriteLine($"{scene}: loads in {samples[runs / 2]:0.0} ms (median of {runs}, min {samples[0]:0.0}, max {samples[^1]:0.0}; goal: under 200 ms)");
    }
}
