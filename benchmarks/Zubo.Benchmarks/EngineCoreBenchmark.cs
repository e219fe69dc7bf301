/*
 * Builds one scene in a headless host, steps it until start-up work is over, then reports average
 * time and allocation over a block of frames and the spread of single frames. Spinner supplies the
 * hook calls and Sequencer the waiting sequences; the first 500 objects carry both.
 */
using System.Collections;
using System.Diagnostics;
using Zubo.Engine;

namespace Zubo.Benchmarks;

/// <summary>
/// A steady frame of the engine core: 2,000 objects with a frame hook and a physics-step hook,
/// and 500 sequences waiting in every way that needs no allocation per yield.
/// </summary>
public sealed class EngineCoreBenchmark : IBenchmark
{
    private const int Objects = 2_000;
    private const int Sequences = 500;
    private const float FrameSeconds = 1f / 60f;

    public string Name => "core";

    /// <summary>
    /// Each hook does one addition or subtraction, so the figures mostly reflect what it costs to
    /// call the hooks.
    /// </summary>
    private sealed class Spinner : Component
    {
        public float Angle;
        protected override void Update() => Angle += Time.DeltaTime;
        protected override void FixedUpdate() => Angle -= Time.DeltaTime;
    }

    private sealed class Sequencer : Component
    {
        /// <summary>
        /// The wait objects are created with the component, so a yield hands over an existing
        /// object instead of allocating one.
        /// </summary>
        private readonly WaitFrames _frames = new(3);
        private readonly WaitSeconds _seconds = new(0.1f);
        private readonly WaitRealSeconds _realSeconds = new(0.05f);
        private readonly WaitUntil _until;
        private int _ticks;

        /// <summary>
        /// Assigned in the constructor because the condition reads an instance field, which a field
        /// initializer may not do.
        /// </summary>
        public Sequencer() => _until = new WaitUntil(() => (_ticks & 1) == 0);

        public IEnumerator Run(int kind)
        {
            while (true)
            {
                _ticks++;
                // The kind is the object's index, so its remainder spreads the 500 sequences over
                // the six cases: 84 each for 0 and 1, 83 for each other case.
                yield return (kind % 6) switch
                {
                    0 => null,
                    1 => _frames,
                    2 => _seconds,
                    3 => _realSeconds,
                    4 => Wait.EndOfFrame,
                    _ => Wait.PhysicsStep,
                };
                yield return _until;
            }
        }
    }

    public void Run()
    {
        using var host = new GameHost();
        var scene = host.Scenes.CreateScene("Benchmark");
        for (int i = 0; i < Objects; i++)
        {
            var go = scene.Add(new GameObject("Spinner " + i));
            go.AddComponent<Spinner>();
            if (i < Sequences)
            {
                var sequencer = go.AddComponent<Sequencer>();
                sequencer.StartSequence(sequencer.Run(i));
            }
        }
        // Runs before the counters are read, so first-time compilation and growing collections
        // weigh less on the steady figures.
        host.StepFrames(1_000, FrameSeconds);
        Console.WriteLine($"{Objects} objects with frame hooks, {host.Sequences.RunningCount} running sequences, {FrameSeconds * 1000:0.##} ms frames");

        const int frames = 2_000;
        // This counter sees only the current thread. It is read again before anything is printed,
        // so the text of the report is not counted.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.StepFrames(frames, FrameSeconds);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        Console.WriteLine($"time per frame: {ms / frames:0.000} ms ({frames} frames)");
        Console.WriteLine($"bytes allocated per steady frame: {bytes / (double)frames:0.##}");
        Measure.Print("single frame", 10, 500, () => host.Frame(FrameSeconds));
    }
}
