using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.UI;

namespace Zubo.Game.UI;

/// <summary>
/// A control that fires <see cref="onClick"/> on a tap, or on a swipe in its direction: when the
/// press ends (release, or the finger leaving it), a movement shorter than <c>_minDistance</c> is
/// a tap; a longer one fires only if it is at least <c>_minDistanceSwipe</c> long and within
/// <c>_maxAngleSwipe</c> degrees of <c>_directionSwipe</c>. Distances are screen pixels.
/// </summary>
public sealed class ButtonSwipe : Selectable
{
    private const float ZeroLength = 0.00001f;

    public UIEvent onClick = new();
    private float _minDistance = 1f;
    private Vector2 _directionSwipe = new(0f, -1f);
    private float _maxAngleSwipe = 45f;
    private float _minDistanceSwipe = 1f;

    [NotAuthored] private Vector2 _posStart;
    [NotAuthored] private Vector2 _posEnd;
    [NotAuthored] private bool _down;

    public float MinDistance { get => _minDistance; set => _minDistance = value; }
    public Vector2 DirectionSwipe { get => _directionSwipe; set => _directionSwipe = value; }
    public float MaxAngleSwipe { get => _maxAngleSwipe; set => _maxAngleSwipe = value; }
    public float MinDistanceSwipe { get => _minDistanceSwipe; set => _minDistanceSwipe = value; }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        _posStart = eventData.Position;
        _down = true;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        EndPress(eventData.Position);
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        EndPress(eventData.Position);
    }

    private void EndPress(Vector2 position)
    {
        if (!_down) return;
        _down = false;
        _posEnd = position;
        if (Fires(_posEnd - _posStart)) onClick.Invoke();
    }

    /// <summary>Whether a press that moved by <paramref name="d"/> counts as a tap or a swipe the right way.</summary>
    public bool Fires(Vector2 d)
    {
        float length = d.Length();
        if (length < _minDistance) return true;
        if (length < _minDistanceSwipe) return false;
        var unit = length < ZeroLength ? Vector2.Zero : d / length;
        return Vector2.Dot(_directionSwipe, unit) >= MathF.Cos(_maxAngleSwipe * MathUtil.Deg2Rad);
    }
}
