using System.Numerics;

namespace Zubo.Engine.UI;

/// <summary>
/// The finger as the interface sees it: where it is, where it went down, and which objects it
/// pressed, drags and is over. One instance is reused for every event.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    /// <summary>Screen pixels from the bottom left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object whose handler took the press (and will get the release), if any.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object hit when the finger went down.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object dragged (its drag handler), if any.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The topmost object under the finger.</summary>
    public GameObject? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once the press turned into a drag: its release is no click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Wheel movement (positive: away from the user).</summary>
    public float ScrollDelta { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>The release of a press, sent to the object that took the press.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>A press released over the object that took it, without a drag.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>A press on a draggable object, before it is known whether it will be dragged.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

public interface IDragHandler { void OnDrag(PointerEventData eventData); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

public interface IScrollHandler { void OnScroll(PointerEventData eventData); }

/// <summary>
/// Finds the 3D object under a screen point (through a camera, against colliders), for clicks on
/// scene objects when no interface element is hit. The physics facility provides it.
/// </summary>
public interface IPointerWorldRaycaster
{
    /// <summary>The object hit by the ray through <paramref name="screenPoint"/>, or null.</summary>
    GameObject? Raycast(Vector2 screenPoint);
}
