using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Core;

namespace Zubo.Game.Ape;

/// <summary>
/// The one-finger input of a level: turns presses and releases into two levels (a finger is down
/// or up) and two pulses (pressed, released) that gameplay reads in the physics step. A pulse
/// lives from its pointer event until the end of the next physics step, so exactly one step sees
/// it however many steps a frame runs. Presses near the screen's edges are ignored.
/// On a canvas that takes the pointer it is an invisible element covering the play area: the
/// interface hands it the finger's presses (finger 0) that nothing drawn above it took. The other
/// fingers (the desktop's Space key and gamepad button, pressed at the window's centre) point at
/// nothing and are read here directly, as is every finger when it is on no such canvas.
/// </summary>
public sealed class PlayerInput : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The finger the interface routes.</summary>
    private const int InterfaceFinger = 0;

    [Flags]
    public enum Flag
    {
        None = 0,
        Up = 1,
        Down = 2,
        Pressed = 4,
        Released = 8,
    }

    /// <summary>The smallest ignored border, in pixels.</summary>
    public const int TouchIgnoreBorder = 10;

    private static readonly Func<Rect> DetectArea = () => TouchDetectArea;

    [NotAuthored] private Flag _flags;
    [NotAuthored] private SequenceHandle _pulseClearing;
    [NotAuthored] private int _areaWidth = -1, _areaHeight = -1;
    [NotAuthored] private float _areaDpi = -1f;

    private sealed class Area
    {
        public Rect Rect;
    }

    /// <summary>Where presses count, in screen pixels; shared by every instance of the running host and by its tap wait.</summary>
    public static Rect TouchDetectArea
    {
        get => HostServices.Current.Get<Area>().Rect;
        private set => HostServices.Current.Get<Area>().Rect = value;
    }

    /// <summary>A finger is held (set by a press inside the area, cleared by any release).</summary>
    public bool Down { get => Has(Flag.Down); set => Set(Flag.Down, value); }

    /// <summary>No finger is held since the last release.</summary>
    public bool Up { get => Has(Flag.Up); set => Set(Flag.Up, value); }

    /// <summary>A press happened since the last physics step ended.</summary>
    public bool Pressed { get => Has(Flag.Pressed); set => Set(Flag.Pressed, value); }

    /// <summary>A release happened since the last physics step ended.</summary>
    public bool Released { get => Has(Flag.Released); set => Set(Flag.Released, value); }

    public Flag Flags => _flags;

    /// <summary>The border in pixels for a screen of this density: 10 up to 160 dpi, growing above.</summary>
    public static int BorderFor(float dpi) => Math.Max(TouchIgnoreBorder, (int)(dpi * 10f / 160f));

    protected override void Awake()
    {
        UpdateTouchArea();
        YieldExt.TouchDetectArea = DetectArea;
    }

    protected override void OnEnable()
    {
        if (!_pulseClearing.IsRunning) _pulseClearing = StartSequence(ClearPulsesAfterEachStep());
    }

    protected override void OnDestroy()
    {
        if (YieldExt.TouchDetectArea == DetectArea) YieldExt.TouchDetectArea = null;
    }

    /// <summary>Reads this frame's presses and releases of the fingers the interface does not hand over.</summary>
    protected override void Update()
    {
        UpdateTouchArea();
        bool routed = Canvas.RootOf(this)?.GetComponent<GraphicRaycaster>() is { Enabled: true };
        var input = Host.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (routed && touch.FingerId == InterfaceFinger) continue;
            if (touch.Phase == TouchPhase.Began) OnPointerDown(touch.Position);
            else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) OnPointerUp();
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => OnPointerDown(eventData.Position);

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => OnPointerUp();

    /// <summary>A finger went down; ignored entirely outside the touch area.</summary>
    public void OnPointerDown(Vector2 screenPosition)
    {
        if (!TouchDetectArea.Contains(screenPosition)) return;
        _flags = (_flags & ~Flag.Up) | Flag.Down | Flag.Pressed;
    }

    /// <summary>A finger went up, anywhere.</summary>
    public void OnPointerUp() => _flags = (_flags & ~Flag.Down) | Flag.Up | Flag.Released;

    /// <summary>Computed again whenever the screen's size or density changes.</summary>
    private void UpdateTouchArea()
    {
        var screen = Host.Screen;
        if (screen.Width == _areaWidth && screen.Height == _areaHeight && screen.Dpi == _areaDpi) return;
        _areaWidth = screen.Width;
        _areaHeight = screen.Height;
        _areaDpi = screen.Dpi;
        int border = BorderFor(screen.Dpi);
        TouchDetectArea = new Rect(border, border, screen.Width - 2 * border, screen.Height - 2 * border);
    }

    private System.Collections.IEnumerator ClearPulsesAfterEachStep()
    {
        while (true)
        {
            yield return Wait.PhysicsStep;
            _flags &= ~(Flag.Pressed | Flag.Released);
        }
    }

    private bool Has(Flag flag) => (_flags & flag) != 0;

    private void Set(Flag flag, bool on) => _flags = on ? _flags | flag : _flags & ~flag;
}
