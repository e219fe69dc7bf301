using System.Numerics;

namespace Zubo.Engine.UI;

/// <summary>
/// Turns the finger (touch 0) into pointer events. Each event goes to the topmost object under
/// the finger, or to the nearest object above it that handles that event; nothing below the
/// topmost object hears it. A press goes to its down handler (or, without one, its click
/// handler), which also gets the release; a release over the same handler is a click, unless
/// the press became a drag of another object. Enter and exit follow the finger while it is down
/// and every object still entered is exited on release.
/// </summary>
internal sealed class PointerRouter(UISystem ui)
{
    private const int Finger = 0;

    private List<GameObject> _hovered = new();
    private List<GameObject> _nextHovered = new();
    private bool _down;

    public PointerEventData Data { get; } = new() { PointerId = Finger };

    public void Route(InputState input)
    {
        if (input.ScrollDelta != 0f) Scroll(input.PointerPosition, input.ScrollDelta);
        Touch touch = default;
        bool found = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId != Finger) continue;
            touch = t;
            found = true;
            break;
        }
        if (!found)
        {
            if (_down) Release(Data.Position);
            return;
        }
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (_down) Release(Data.Position);
                Press(touch.Position);
                break;
            case TouchPhase.Moved:
                if (_down) Move(touch.Position);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (_down) Release(touch.Position);
                break;
        }
    }

    /// <summary>Drops references to objects of an unloaded scene.</summary>
    public void Forget(Scene scene)
    {
        if (Data.PointerPress?.Scene == null) Data.PointerPress = null;
        if (Data.PointerDrag?.Scene == null) Data.PointerDrag = null;
        if (Data.RawPointerPress?.Scene == null) Data.RawPointerPress = null;
        if (Data.PointerEnter?.Scene == null) Data.PointerEnter = null;
        _hovered.RemoveAll(static g => g.Scene == null);
    }

    private void Press(Vector2 position)
    {
        _down = true;
        ui.LayoutNow();
        Data.Position = position;
        Data.PressPosition = position;
        Data.Delta = Vector2.Zero;
        Data.Dragging = false;
        Data.EligibleForClick = true;
        var hit = ui.Raycast(position);
        Hover(hit);
        var pressed = Execute<IPointerDownHandler>(hit, static (h, d) => h.OnPointerDown(d));
        Data.PointerPress = pressed ?? FindHandler<IPointerClickHandler>(hit);
        Data.RawPointerPress = hit;
        Data.PointerDrag = FindHandler<IDragHandler>(hit);
        if (Data.PointerDrag != null) Send<IInitializePotentialDragHandler>(Data.PointerDrag, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Move(Vector2 position)
    {
        if (position == Data.Position) return;
        ui.LayoutNow();
        Data.Delta = position - Data.Position;
        Data.Position = position;
        Hover(ui.Raycast(position));
        if (Data.PointerDrag != null && !Data.Dragging && Vector2.Distance(position, Data.PressPosition) >= ui.DragThreshold)
        {
            Send<IBeginDragHandler>(Data.PointerDrag, static (h, d) => h.OnBeginDrag(d));
            Data.Dragging = true;
            if (Data.PointerPress != null && Data.PointerPress != Data.PointerDrag)
            {
                // The drag takes over: the pressed control is released without a click.
                Send<IPointerUpHandler>(Data.PointerPress, static (h, d) => h.OnPointerUp(d));
                Data.EligibleForClick = false;
                Data.PointerPress = null;
                Data.RawPointerPress = null;
            }
        }
        if (Data.Dragging && Data.PointerDrag != null) Send<IDragHandler>(Data.PointerDrag, static (h, d) => h.OnDrag(d));
    }

    private void Release(Vector2 position)
    {
        Move(position);
        _down = false;
        var pressed = Data.PointerPress;
        if (pressed != null)
        {
            Send<IPointerUpHandler>(pressed, static (h, d) => h.OnPointerUp(d));
            if (Data.EligibleForClick && FindHandler<IPointerClickHandler>(Data.PointerEnter) == pressed)
                Send<IPointerClickHandler>(pressed, static (h, d) => h.OnPointerClick(d));
        }
        if (Data.Dragging && Data.PointerDrag != null) Send<IEndDragHandler>(Data.PointerDrag, static (h, d) => h.OnEndDrag(d));
        Data.PointerPress = null;
        Data.RawPointerPress = null;
        Data.PointerDrag = null;
        Data.Dragging = false;
        Data.Delta = Vector2.Zero;
        Hover(null);
    }

    private void Scroll(Vector2 position, float delta)
    {
        ui.LayoutNow();
        Data.ScrollDelta = delta;
        Execute<IScrollHandler>(ui.Raycast(position), static (h, d) => h.OnScroll(d));
        Data.ScrollDelta = 0f;
    }

    /// <summary>Exits the objects the finger left and enters the new ones, outermost first.</summary>
    private void Hover(GameObject? hit)
    {
        if (hit == Data.PointerEnter && (hit != null || _hovered.Count == 0)) return;
        _nextHovered.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) _nextHovered.Add(t.GameObject);
        Data.PointerEnter = hit;
        for (int i = 0; i < _hovered.Count; i++)
            if (!_nextHovered.Contains(_hovered[i]))
                Send<IPointerExitHandler>(_hovered[i], static (h, d) => h.OnPointerExit(d));
        for (int i = _nextHovered.Count - 1; i >= 0; i--)
            if (!_hovered.Contains(_nextHovered[i]))
                Send<IPointerEnterHandler>(_nextHovered[i], static (h, d) => h.OnPointerEnter(d));
        (_hovered, _nextHovered) = (_nextHovered, _hovered);
    }

    /// <summary>The object itself or its nearest ancestor with a running handler of type T.</summary>
    internal static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Sends the event to the nearest handler at or above <paramref name="go"/>; returns its object.</summary>
    private GameObject? Execute<T>(GameObject? go, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(go);
        if (target != null) Send(target, call);
        return target;
    }

    /// <summary>Calls every running handler of type T on the object; a failing one is logged.</summary>
    private void Send<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled) continue;
            try { call(handler, Data); }
            catch (Exception e) { Log.Error($"{components[i]}: {e}"); }
        }
    }
}
