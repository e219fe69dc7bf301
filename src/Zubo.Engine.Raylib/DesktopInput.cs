using System.Numerics;
using Raylib_cs;

namespace Zubo.Engine.Raylib;

/// <summary>
/// Turns the desktop's devices into the game's one finger and back key. The left mouse button
/// is finger 0 (touch screens reach X as the same pointer); Space (finger 1) and gamepad A
/// (finger 2) press at the centre of the play area; Escape and gamepad B or Back are the back
/// key. Positions are pixels from the bottom-left corner, as InputState expects.
/// </summary>
internal sealed class DesktopInput
{
    public const int MouseFinger = 0, KeyFinger = 1, GamepadFinger = 2;
    private const int Gamepad = 0;

    private Vector2 _lastMouse = new(float.NaN);

    public void Poll(InputState input, ScreenInfo screen)
    {
        int h = screen.Height;
        var raw = Raylib_cs.Raylib.GetMousePosition();
        var mouse = new Vector2(raw.X, h - raw.Y);
        if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left)) input.Press(mouse, MouseFinger);
        else if (mouse != _lastMouse) input.Move(mouse, MouseFinger);
        if (Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left)) input.Release(mouse, MouseFinger);
        _lastMouse = mouse;

        float wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.Scroll(wheel);

        var centre = new Vector2(screen.Width * 0.5f, h * 0.5f);
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Space)) input.Press(centre, KeyFinger);
        if (Raylib_cs.Raylib.IsKeyReleased(KeyboardKey.Space)) input.Release(centre, KeyFinger);
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Escape)) input.PressBack();

        if (Raylib_cs.Raylib.IsGamepadAvailable(Gamepad))
        {
            if (Raylib_cs.Raylib.IsGamepadButtonPressed(Gamepad, GamepadButton.RightFaceDown)) input.Press(centre, GamepadFinger);
            if (Raylib_cs.Raylib.IsGamepadButtonReleased(Gamepad, GamepadButton.RightFaceDown)) input.Release(centre, GamepadFinger);
            if (Raylib_cs.Raylib.IsGamepadButtonPressed(Gamepad, GamepadButton.RightFaceRight)
                || Raylib_cs.Raylib.IsGamepadButtonPressed(Gamepad, GamepadButton.MiddleLeft)) input.PressBack();
        }
    }

    /// <summary>F11 or Alt+Enter switch between the window and full screen.</summary>
    public static bool FullScreenToggleRequested() =>
        Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11)
        || (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter)
            && (Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt)));
}
