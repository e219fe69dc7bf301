using System.Diagnostics;
using Zubo.Engine;
using Zubo.Engine.Raylib;

namespace Zubo;

/// <summary>What one frame cost: real milliseconds, bytes the main thread allocated, and what the scene sent to the GPU.</summary>
internal readonly record struct FrameRecord(double Milliseconds, long Bytes, int DrawCalls, int Vertices);

/// <summary>
/// The window backend with a record of every frame: a frame runs from the end of the last one's
/// drawing (the first from the window's opening) to the end of its own, buffer swap included,
/// so whatever the host does in between, scene loads too, counts in the frame that did it.
/// </summary>
internal sealed class FrameRecorder(RaylibBackend window) : IPlatformBackend
{
    private readonly List<FrameRecord> _frames = new(4096);
    private long _frameStart;
    private long _bytesAtStart;

    public IReadOnlyList<FrameRecord> Frames => _frames;

    /// <summary>Runs once the host has made its systems, before the first frame: the quality level the run draws at, for instance.</summary>
    public Action<GameHost>? Initialized { get; init; }

    public double Now => window.Now;
    public bool ShouldClose => window.ShouldClose;

    public void Initialize(GameHost host)
    {
        window.Initialize(host);
        Initialized?.Invoke(host);
        Mark();
    }

    public void PollInput(InputState input, ScreenInfo screen) => window.PollInput(input, screen);

    public void Render(GameHost host)
    {
        window.Render(host);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart;
        _frames.Add(new FrameRecord(Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds, bytes, window.DrawCalls, window.Vertices));
        Mark();
    }

    public void Shutdown() => window.Shutdown();

    private void Mark()
    {
        // Taken after the list grew, so a record's own room never counts as the next frame's.
        _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
    }
}
