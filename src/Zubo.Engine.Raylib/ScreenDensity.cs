using System.Numerics;

namespace Zubo.Engine.Raylib;

/// <summary>What the window system says about where the window is: cheap questions, and the dear one.</summary>
internal interface IWindowPlacement
{
    /// <summary>The window's top-left corner on the desktop (one round trip to the window system).</summary>
    Vector2 Position { get; }

    /// <summary>Monitors connected (kept by the window system's library, free to ask).</summary>
    int MonitorCount { get; }

    /// <summary>Pixels per inch of the monitor the window is on: finding that monitor and its size costs about half a millisecond.</summary>
    float MonitorDpi();
}

/// <summary>
/// The screen density, asked of the window system only when it may have changed: when the
/// window changes size or leaves or enters full screen, when a monitor comes or goes, and when
/// the window moved (its position is looked at every <see cref="PositionInterval"/> frames).
/// </summary>
internal sealed class ScreenDensity(IWindowPlacement window)
{
    /// <summary>Frames between two looks at the window's position: a move to another monitor is seen within half a second.</summary>
    public const int PositionInterval = 30;

    private bool _known;
    private int _width, _height, _monitors;
    private bool _fullScreen;
    private Vector2 _position;
    private int _framesToPositionCheck;

    public float Dpi { get; private set; } = ScreenInfo.DefaultDpi;

    /// <summary>Called once a frame with the window's size and mode; returns the density.</summary>
    public float Update(int width, int height, bool fullScreen)
    {
        int monitors = window.MonitorCount;
        bool changed = !_known || width != _width || height != _height || fullScreen != _fullScreen || monitors != _monitors;
        if (!changed && --_framesToPositionCheck <= 0)
        {
            _framesToPositionCheck = PositionInterval;
            changed = window.Position != _position;
        }
        if (!changed) return Dpi;
        (_known, _width, _height, _fullScreen, _monitors) = (true, width, height, fullScreen, monitors);
        _position = window.Position;
        _framesToPositionCheck = PositionInterval;
        Dpi = window.MonitorDpi();
        return Dpi;
    }
}

/// <summary>The desktop window's placement, asked of raylib.</summary>
internal sealed class RaylibWindowPlacement : IWindowPlacement
{
    public Vector2 Position => Raylib_cs.Raylib.GetWindowPosition();
    public int MonitorCount => Raylib_cs.Raylib.GetMonitorCount();

    /// <summary>96 when the monitor does not report a believable size (as under Xvfb).</summary>
    public float MonitorDpi()
    {
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        int mm = Raylib_cs.Raylib.GetMonitorPhysicalWidth(monitor);
        int px = Raylib_cs.Raylib.GetMonitorWidth(monitor);
        if (mm <= 0 || px <= 0) return ScreenInfo.DefaultDpi;
        float dpi = px / (mm / 25.4f);
        return dpi is >= 72f and <= 600f ? dpi : ScreenInfo.DefaultDpi;
    }
}
