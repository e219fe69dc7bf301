/*
 * Sets up a game host with a scene and a canvas for UI tests, plus components that record pointer
 * events. A test places elements with Element or Target, then drives the pointer with Press,
 * MoveTo, Release or Tap, which feed the host's input and run a frame so that the UI has reacted
 * by the time they return. Recorders made by Target write to one shared Log, which keeps the order
 * of events across elements. The fixture owns the host and must be disposed.
 */
using System.Numerics;
using Zubo.Engine.Tests.Core;
using Zubo.Engine.UI;

namespace Zubo.Engine.Tests.UI;

/// <summary>A host with one loaded scene and a screen canvas of 1280×720 units at scale 1.</summary>
internal sealed class UIFixture : IDisposable
{
    public readonly GameHost Host = new();
    public readonly Scene Scene;
    public readonly Canvas Canvas;
    public readonly CallLog Log = new();

    public UIFixture()
    {
        Scene = Host.Scenes.CreateScene("UI");
        Canvas = AddCanvas("Canvas", 0);
    }

    public UISystem UI => UISystem.Of(Host);

    /// <summary>
    /// The canvas is configured before its object joins the scene. Pass raycaster as false for a
    /// canvas without a GraphicRaycaster.
    /// </summary>
    public Canvas AddCanvas(string name, int sortingOrder, bool raycaster = true)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.SortingOrder = sortingOrder;
        if (raycaster) go.AddComponent<GraphicRaycaster>();
        Scene.Add(go);
        return canvas;
    }

    /// <summary>An element under <paramref name="parent"/> with its lower-left corner at <paramref name="min"/> (units from the parent's lower left) and a size.</summary>
    public static RectTransform Element(Component parent, string name, Vector2 min, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors and the pivot at zero, AnchoredPosition is the distance between the
        // two lower-left corners and SizeDelta is the plain size. Other anchors would make both
        // depend on the parent's size.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = min;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>An element with an image the pointer can hit and a recorder of its pointer events.</summary>
    public PointerRecorder Target(Component parent, string name, Vector2 min, Vector2 size, bool draggable = false)
    {
        var rt = Element(parent, name, min, size);
        rt.GameObject.AddComponent<Image>();
        // DragRecorder derives from PointerRecorder, so one variable serves both. An element that
        // is not draggable gets no drag handlers at all.
        var recorder = draggable ? rt.GameObject.AddComponent<DragRecorder>() : rt.GameObject.AddComponent<PointerRecorder>();
        recorder.Log = Log;
        return recorder;
    }

    public void Frame() => Host.Frame(1f / 60f);

    /// <summary>
    /// The input is given first, so the frame that follows is the one that handles it.
    /// </summary>
    public void Press(Vector2 at)
    {
        Host.Input.Press(at);
        Frame();
    }

    public void MoveTo(Vector2 at)
    {
        Host.Input.Move(at);
        Frame();
    }

    public void Release(Vector2 at)
    {
        Host.Input.Release(at);
        Frame();
    }

    /// <summary>
    /// Press and release fall in two successive frames, so a tap advances the host by 2/60 s.
    /// </summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every pointer event it gets as "Name.Event".</summary>
internal class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Null until the creator sets it, as Target does straight after adding the component; an event
    /// before that would throw.
    /// </summary>
    [NotAuthored] public CallLog Log = null!;

    public void OnPointerDown(PointerEventData e) => Log.Add(Name + ".Down");
    public void OnPointerUp(PointerEventData e) => Log.Add(Name + ".Up");
    public void OnPointerClick(PointerEventData e) => Log.Add(Name + ".Click");
    public void OnPointerEnter(PointerEventData e) => Log.Add(Name + ".Enter");
    public void OnPointerExit(PointerEventData e) => Log.Add(Name + ".Exit");
}

/// <summary>Also writes drags.</summary>
internal sealed class DragRecorder : PointerRecorder, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Drags go to the inherited Log, so they interleave with the down, up and click entries of the
    /// same element.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) => Log.Add(Name + ".BeginDrag");
    public void OnDrag(PointerEventData e) => Log.Add(Name + ".Drag");
    public void OnEndDrag(PointerEventData e) => Log.Add(Name + ".EndDrag");
}

/// <summary>Writes only clicks.</summary>
internal sealed class ClickRecorder : Component, IPointerClickHandler
{
    /// <summary>
    /// Target does not create this recorder, so the test that adds it must set Log before the first
    /// click.
    /// </summary>
    [NotAuthored] public CallLog Log = null!;

    public void OnPointerClick(PointerEventData e) => Log.Add(Name + ".Click");
}
