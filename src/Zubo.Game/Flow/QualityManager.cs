using Zubo.Engine;
using Zubo.Game.Core;

namespace Zubo.Game.Flow;

/// <summary>
/// Scales the 3D render resolution from measured frame times: down at once when frames get
/// slower than the 60 fps budget, back up slowly (half a percent of each new measurement).
/// </summary>
public sealed class QualityManager : MonoSingleton<QualityManager>
{
    public const int NUM_FRAMES = 6;
    public const double targetFrameTime = 16.666668;

    private readonly double[] _frameTimes = new double[NUM_FRAMES];
    private int _frameTimeCount;
    [NotAuthored] private double frameTime = targetFrameTime;
    [NotAuthored] private double lastFrameTime = targetFrameTime;

    /// <summary>The render scale in use, 0.5 … 1 in tenths.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Called with each new scale; the renderer resizes its scalable buffers.</summary>
    public Action<float>? ResizeBuffers { get; set; }

    protected override void Update()
    {
        // The frame's own duration stands in for the GPU time, which the desktop does not report.
        Capture(Time.UnscaledDeltaTime * 1000.0);
        if (_frameTimeCount == 0) return;
        double sum = 0;
        for (int i = 0; i < _frameTimeCount; i++) sum += _frameTimes[i];
        Scale = NextScale(sum / _frameTimeCount);
        ResizeBuffers?.Invoke(Scale);
    }

    /// <summary>Feeds one mean frame time (ms) through the smoothing and returns the scale for it.</summary>
    public float NextScale(double avgFrameTime)
    {
        frameTime = frameTime < avgFrameTime ? avgFrameTime : avgFrameTime * 0.005 + lastFrameTime * 0.995;
        lastFrameTime = frameTime;
        double scale = Math.Clamp(targetFrameTime / frameTime, 0.5, 1.0);
        return (float)(Math.Floor(scale * 10.0) / 10.0);
    }

    private void Capture(double milliseconds)
    {
        if (milliseconds <= 0) return;
        Array.Copy(_frameTimes, 0, _frameTimes, 1, NUM_FRAMES - 1);
        _frameTimes[0] = milliseconds;
        if (_frameTimeCount < NUM_FRAMES) _frameTimeCount++;
    }
}
