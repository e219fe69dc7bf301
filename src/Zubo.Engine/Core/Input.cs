using System.Numerics;

namespace Zubo.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen, in pixels from the bottom-left corner.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

/// <summary>
/// The touches, the back key and the pointer wheel as seen this frame. The backend (or a test)
/// reports raw presses and releases; each is applied at the next frame's input phase, one
/// change per finger per frame, so a press and its release are always seen in separate frames.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = new();
    private readonly Queue<(int finger, Vector2 pos, bool down)> _pending = new();
    private readonly HashSet<int> _changedThisFrame = new();
    private bool _backQueued;

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>True in the frame the back key (Escape) went down.</summary>
    public bool BackKeyDown { get; private set; }

    public float ScrollDelta { get; private set; }
    private float _scrollQueued;

    /// <summary>Where the pointer is when no finger is down (for hover).</summary>
    public Vector2 PointerPosition { get; private set; }

    public void Press(Vector2 position, int finger = 0) => _pending.Enqueue((finger, position, true));
    public void Release(int finger = 0) => _pending.Enqueue((finger, new Vector2(float.NaN), false));
    public void Release(Vector2 position, int finger = 0) => _pending.Enqueue((finger, position, false));

    /// <summary>Moves a finger that is down (applied at once to the next frame's state).</summary>
    public void Move(Vector2 position, int finger = 0)
    {
        PointerPosition = position;
        for (int i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].FingerId != finger || _touches[i].Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            var t = _touches[i];
            t.DeltaPosition += position - t.Position;
            t.Position = position;
            _touches[i] = t;
        }
    }

    public void PressBack() => _backQueued = true;
    public void Scroll(float delta) => _scrollQueued += delta;

    public bool IsFingerDown(int finger)
    {
        foreach (var t in _touches)
            if (t.FingerId == finger && t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true;
        return false;
    }

    /// <summary>Moves the touches one frame on and applies what was reported since.</summary>
    internal void BeginFrame()
    {
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) { _touches.RemoveAt(i); continue; }
            t.Phase = t.DeltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches[i] = t;
        }
        _changedThisFrame.Clear();
        int n = _pending.Count;
        for (int i = 0; i < n; i++)
        {
            var (finger, pos, down) = _pending.Peek();
            if (_changedThisFrame.Contains(finger)) break;
            _pending.Dequeue();
            _changedThisFrame.Add(finger);
            Apply(finger, pos, down);
        }
        BackKeyDown = _backQueued;
        _backQueued = false;
        ScrollDelta = _scrollQueued;
        _scrollQueued = 0f;
    }

    /// <summary>Clears the per-frame motion once the frame has read it.</summary>
    internal void EndFrame()
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            t.DeltaPosition = Vector2.Zero;
            _touches[i] = t;
        }
    }

    private void Apply(int finger, Vector2 pos, bool down)
    {
        // A loop rather than a search with a closure: every press and release comes through here.
        int index = -1;
        for (int i = 0; i < _touches.Count && index < 0; i++)
            if (_touches[i].FingerId == finger) index = i;
        if (down)
        {
            PointerPosition = pos;
            var t = new Touch { FingerId = finger, Position = pos, Phase = TouchPhase.Began };
            if (index >= 0) _touches[index] = t; else _touches.Add(t);
        }
        else if (index >= 0)
        {
            var t = _touches[index];
            if (!float.IsNaN(pos.X)) t.Position = pos;
            t.Phase = TouchPhase.Ended;
            _touches[index] = t;
        }
    }
}

/// <summary>How the game's window covers the desktop.</summary>
public enum WindowMode
{
    Windowed = 0,

    /// <summary>A window without a frame as large as the display.</summary>
    Borderless = 1,

    /// <summary>The display given over to the game.</summary>
    FullScreen = 2,
}

/// <summary>The window or device screen: pixels, density and full-screen mode.</summary>
public sealed class ScreenInfo
{
    public const float DefaultDpi = 96f;

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>Dots per inch; <see cref="DefaultDpi"/> where the device does not tell.</summary>
    public float Dpi { get; set; } = DefaultDpi;

    public bool FullScreen { get; set; }

    /// <summary>
    /// The window mode the game asks for; a desktop backend switches to it between frames (and
    /// writes its own shortcut's choice back here). Screens without windows ignore it.
    /// </summary>
    public WindowMode RequestedWindowMode { get; set; }
}
