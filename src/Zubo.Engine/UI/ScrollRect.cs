using System.Numerics;

namespace Zubo.Engine.UI;

/// <summary>
/// A view onto content larger than itself: dragging moves the content, which glides on after a
/// release (<c>_inertia</c>, slowing by <c>_decelerationRate</c> per second) and, past an edge,
/// is pulled back (<see cref="MovementType.Elastic"/>) or held (<see cref="MovementType.Clamped"/>).
/// The wheel scrolls it too. It runs on real time, so it moves while the game is paused.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    private RectTransform? _content;
    private RectTransform? _viewport;
    private bool _horizontal = true;
    private bool _vertical = true;
    private MovementType _movementType = MovementType.Elastic;

    /// <summary>Seconds an elastic pull-back takes, roughly.</summary>
    private float _elasticity = 0.1f;
    private bool _inertia = true;

    /// <summary>Fraction of the speed left after one second of gliding.</summary>
    private float _decelerationRate = 0.135f;

    /// <summary>Canvas units per wheel step.</summary>
    private float _scrollSensitivity = 20f;

    public UIEvent<Vector2> onValueChanged = new();

    [NotAuthored] private Vector2 _velocity;
    [NotAuthored] private bool _dragging;
    [NotAuthored] private Vector2 _pointerStart;
    [NotAuthored] private Vector2 _contentStart;
    [NotAuthored] private Vector2 _previousPosition;

    public RectTransform? Content { get => _content; set => _content = value; }
    public RectTransform? Viewport { get => _viewport; set => _viewport = value; }
    public bool Horizontal { get => _horizontal; set => _horizontal = value; }
    public bool Vertical { get => _vertical; set => _vertical = value; }
    public MovementType Movement { get => _movementType; set => _movementType = value; }
    public float Elasticity { get => _elasticity; set => _elasticity = value; }
    public bool Inertia { get => _inertia; set => _inertia = value; }
    public float DecelerationRate { get => _decelerationRate; set => _decelerationRate = value; }
    public float ScrollSensitivity { get => _scrollSensitivity; set => _scrollSensitivity = value; }

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    /// <summary>The visible area: the viewport, or the scroll view itself.</summary>
    public RectTransform ViewRect => _viewport ?? RectTransform;

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>0 with the content's left edge in view, 1 with its right edge.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 with the content's bottom in view, 1 with its top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition => new(GetNormalized(0), GetNormalized(1));

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (_content == null || !ViewRect.ScreenPointToLocal(eventData.Position, out _pointerStart)) return;
        _contentStart = _content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || _content == null || !ViewRect.ScreenPointToLocal(eventData.Position, out var local)) return;
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - _content.AnchoredPosition);
        position += offset;
        if (_movementType == MovementType.Elastic)
        {
            var view = ViewRect.Size;
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (_content == null) return;
        var delta = _vertical ? new Vector2(0f, -eventData.ScrollDelta) : new Vector2(eventData.ScrollDelta, 0f);
        var position = _content.AnchoredPosition + delta * _scrollSensitivity;
        if (_movementType == MovementType.Clamped) position += CalculateOffset(position - _content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected override void LateUpdate()
    {
        if (_content == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        // A hidden view at rest has nothing to move; it settles once shown.
        if (!_dragging && _velocity == Vector2.Zero && !IsOnShownCanvas) return;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = _content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float p = axis == 0 ? position.X : position.Y;
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                if (_movementType == MovementType.Elastic && o != 0f)
                {
                    p = SmoothDamp(p, p + o, ref v, _elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (_inertia)
                {
                    v *= MathF.Pow(_decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { position.X = p; _velocity.X = v; } else { position.Y = p; _velocity.Y = v; }
            }
            if (_movementType == MovementType.Clamped) position += CalculateOffset(position - _content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && _inertia)
        {
            var current = (_content.AnchoredPosition - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, current, MathF.Min(1f, dt * 10f));
        }
        if (_content.AnchoredPosition != _previousPosition)
        {
            _previousPosition = _content.AnchoredPosition;
            onValueChanged.Invoke(NormalizedPosition);
        }
    }

    private void SetContentPosition(Vector2 position)
    {
        if (!_horizontal) position.X = _content!.AnchoredPosition.X;
        if (!_vertical) position.Y = _content!.AnchoredPosition.Y;
        _content!.AnchoredPosition = position;
    }

    /// <summary>The content's rectangle in the view's space, grown to the view's size where it is smaller.</summary>
    private void ContentBounds(out Vector2 min, out Vector2 max)
    {
        var view = ViewRect;
        _content!.PlaceInParent();
        var r = _content.Rect;
        var a = view.Transform.InverseTransformPoint(_content.Transform.TransformPoint(new Vector3(r.X, r.Y, 0f)));
        var b = view.Transform.InverseTransformPoint(_content.Transform.TransformPoint(new Vector3(r.XMax, r.YMax, 0f)));
        min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        var excess = view.Size - (max - min);
        var pivot = _content.Pivot;
        if (excess.X > 0f) { min.X -= excess.X * pivot.X; max.X += excess.X * (1f - pivot.X); }
        if (excess.Y > 0f) { min.Y -= excess.Y * pivot.Y; max.Y += excess.Y * (1f - pivot.Y); }
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to fill the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (_movementType == MovementType.Unrestricted || _content == null) return Vector2.Zero;
        ContentBounds(out var min, out var max);
        var view = ViewRect.Rect;
        var offset = Vector2.Zero;
        if (_horizontal)
        {
            if (min.X + delta.X > view.X) offset.X = view.X - (min.X + delta.X);
            else if (max.X + delta.X < view.XMax) offset.X = view.XMax - (max.X + delta.X);
        }
        if (_vertical)
        {
            if (max.Y + delta.Y < view.YMax) offset.Y = view.YMax - (max.Y + delta.Y);
            else if (min.Y + delta.Y > view.Y) offset.Y = view.Y - (min.Y + delta.Y);
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (_content == null) return 0f;
        Extents(axis, out float contentMin, out float contentSize, out float viewMin, out float viewSize);
        if (contentSize <= viewSize) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (_content == null) return;
        Extents(axis, out float contentMin, out float contentSize, out float viewMin, out float viewSize);
        float shift = viewMin - value * (contentSize - viewSize) - contentMin;
        var position = _content.AnchoredPosition;
        if (axis == 0) position.X += shift; else position.Y += shift;
        _content.AnchoredPosition = position;
    }

    /// <summary>Where the content and the view start along an axis, and their sizes, in the view's space.</summary>
    private void Extents(int axis, out float contentMin, out float contentSize, out float viewMin, out float viewSize)
    {
        ContentBounds(out var min, out var max);
        var view = ViewRect.Rect;
        contentMin = axis == 0 ? min.X : min.Y;
        contentSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        viewMin = axis == 0 ? view.X : view.Y;
        viewSize = axis == 0 ? view.Width : view.Height;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards a target (the usual game-engine smooth damp).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}

/// <summary>
/// Makes a scroll view stop on its panels (the content's children): after a drag it glides to the
/// panel nearest the view's centre. <see cref="CurrentPanel"/> is that panel (or the one it is
/// heading for); <c>onPanelChanged</c> reports a new one.
/// </summary>
public sealed class ScrollSnap : UIBehaviour, IBeginDragHandler, IEndDragHandler
{
    private ScrollRect? _scrollRect;

    /// <summary>How quickly the content closes on the panel (fraction per second, exponential).</summary>
    private float _snapSpeed = 12f;

    public UIEvent<int> onPanelChanged = new();

    [NotAuthored] private int _target = -1;
    [NotAuthored] private bool _snapping;
    [NotAuthored] private int _reported = -1;

    public ScrollRect? ScrollRect => _scrollRect ??= GetComponent<ScrollRect>();

    /// <summary>Active panels under the content.</summary>
    public int PanelCount
    {
        get
        {
            int n = 0;
            var content = ScrollRect?.Content;
            if (content == null) return 0;
            for (int i = 0; i < content.Transform.ChildCount; i++)
                if (Panel(i) != null) n++;
            return n;
        }
    }

    /// <summary>The panel being snapped to, else the one nearest the centre of the view.</summary>
    public int CurrentPanel => _snapping && _target >= 0 ? _target : NearestPanel();

    public void OnBeginDrag(PointerEventData eventData) => _snapping = false;

    public void OnEndDrag(PointerEventData eventData)
    {
        var scroll = ScrollRect;
        if (scroll == null) return;
        // Aim where the glide would take the content in a fifth of a second.
        _target = NearestPanel(scroll.Velocity * 0.2f);
        scroll.StopMovement();
        _snapping = true;
    }

    /// <summary>Moves to a panel, gliding or at once (laying the interface out first so new panels have their places).</summary>
    public void GoToPanel(int index, bool instant)
    {
        int count = PanelCount;
        if (count == 0) return;
        _target = Math.Clamp(index, 0, count - 1);
        ScrollRect?.StopMovement();
        if (instant)
        {
            UISystem.Of(Host).LayoutNow();
            Move(1f);
            _snapping = false;
            Report();
            return;
        }
        _snapping = true;
    }

    /// <summary>Forgets the panel aimed at, after the panels were made anew.</summary>
    public void Rebuild()
    {
        _target = -1;
        _snapping = false;
        _reported = -1;
    }

    protected override void LateUpdate()
    {
        // Hidden panels only move by snapping: nearest panel is looked for again once shown.
        if (!_snapping && !IsOnShownCanvas) return;
        if (_snapping)
        {
            float dt = Time.UnscaledDeltaTime;
            if (Move(1f - MathF.Exp(-_snapSpeed * dt)) < 0.5f)
            {
                Move(1f);
                _snapping = false;
            }
        }
        Report();
    }

    private void Report()
    {
        int current = CurrentPanel;
        if (current == _reported) return;
        _reported = current;
        if (current >= 0) onPanelChanged.Invoke(current);
    }

    /// <summary>Moves the content a fraction of the way that centres the target panel; returns the distance left before the move.</summary>
    private float Move(float fraction)
    {
        var scroll = ScrollRect;
        var panel = _target >= 0 ? NthPanel(_target) : null;
        if (scroll?.Content == null || panel == null) return 0f;
        scroll.Content.PlaceInParent();
        var delta = ViewCentre(scroll) - CentreInView(scroll, panel);
        if (!scroll.Horizontal) delta.X = 0f;
        if (!scroll.Vertical) delta.Y = 0f;
        scroll.Content.AnchoredPosition += delta * fraction;
        return delta.Length();
    }

    private int NearestPanel(Vector2 ahead = default)
    {
        var scroll = ScrollRect;
        if (scroll?.Content == null) return -1;
        scroll.Content.PlaceInParent();
        var centre = ViewCentre(scroll) - ahead;
        int best = -1, index = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < scroll.Content.Transform.ChildCount; i++)
        {
            var panel = Panel(i);
            if (panel == null) continue;
            var d = CentreInView(scroll, panel) - centre;
            if (!scroll.Horizontal) d.X = 0f;
            if (!scroll.Vertical) d.Y = 0f;
            float distance = d.LengthSquared();
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = index;
            }
            index++;
        }
        return best;
    }

    private RectTransform? Panel(int child)
    {
        var go = ScrollRect!.Content!.Transform.GetChild(child).GameObject;
        return go.ActiveSelf ? go.GetComponent<RectTransform>() : null;
    }

    private RectTransform? NthPanel(int n)
    {
        var content = ScrollRect!.Content!;
        for (int i = 0, k = 0; i < content.Transform.ChildCount; i++)
        {
            var panel = Panel(i);
            if (panel == null) continue;
            if (k++ == n) return panel;
        }
        return null;
    }

    private static Vector2 ViewCentre(ScrollRect scroll) => scroll.ViewRect.Rect.Center;

    private static Vector2 CentreInView(ScrollRect scroll, RectTransform panel)
    {
        var p = scroll.ViewRect.Transform.InverseTransformPoint(panel.Transform.TransformPoint(new Vector3(panel.Rect.Center, 0f)));
        return new Vector2(p.X, p.Y);
    }
}
