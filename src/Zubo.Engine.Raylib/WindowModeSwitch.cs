using Raylib_cs;

namespace Zubo.Engine.Raylib;

/// <summary>
/// Puts the window into the mode the game asks for, once per change of the request (a window
/// manager that refuses a mode is not asked again every frame). The window opens windowed.
/// </summary>
internal sealed class WindowModeSwitch
{
    private WindowMode _applied = WindowMode.Windowed;

    public void Apply(WindowMode wanted)
    {
        if (wanted == _applied) return;
        _applied = wanted;
        // Leave the present mode first: raylib toggles each mode on and off.
        if (Raylib_cs.Raylib.IsWindowFullscreen()) Raylib_cs.Raylib.ToggleFullscreen();
        if (Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        if (wanted == WindowMode.FullScreen) Raylib_cs.Raylib.ToggleFullscreen();
        else if (wanted == WindowMode.Borderless) Raylib_cs.Raylib.ToggleBorderlessWindowed();
    }
}
