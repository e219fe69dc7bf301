using System.Numerics;
using Zubo.Engine.Rendering;

namespace Zubo.Engine.UI;

/// <summary>
/// The interface of a host: every frame, after input, it routes the finger (touch 0) to the
/// topmost element under it (<see cref="PointerRouter"/>), and after the late updates it lays out
/// all enabled root canvases and draws them, lowest <see cref="Canvas.SortingOrder"/> first, into
/// the render world's overlay. Elements are laid out again before a pointer event is routed, so
/// hits see this frame's places. Nothing here allocates in a steady frame.
/// </summary>
public sealed class UISystem : IEngineSystem
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<CanvasTree> _ordered = new();
    private readonly Dictionary<Canvas, CanvasTree> _trees = new();
    private readonly PointerRouter _router;
    private UIDrawContext? _context;

    public UISystem(GameHost host)
    {
        _host = host;
        _router = new PointerRouter(this);
        WorldRaycaster = new PhysicsPointerRaycaster(host);
    }

    /// <summary>The host's interface, made on first use.</summary>
    public static UISystem Of(GameHost host) => host.GetSystem<UISystem>() ?? host.AddSystem(new UISystem(host));

    /// <summary>Finds scene objects under the finger when no element is hit; colliders through the main camera unless replaced.</summary>
    public IPointerWorldRaycaster? WorldRaycaster { get; set; }

    /// <summary>Inline sprites for texts without a sprite sheet of their own.</summary>
    public TextSprites? DefaultTextSprites { get; set; }

    /// <summary>How far (screen pixels) the finger must move from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The finger's state, as the handlers last saw it.</summary>
    public PointerEventData Pointer => _router.Data;

    /// <summary>The enabled root canvases in drawing order, as of the last layout.</summary>
    public IReadOnlyList<CanvasTree> Trees => _ordered;

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _trees.Remove(canvas);
    }

    /// <summary>Gathers and lays out every enabled root canvas now.</summary>
    public void LayoutNow()
    {
        _ordered.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            if (!_trees.TryGetValue(canvas, out var tree))
            {
                tree = new CanvasTree(canvas);
                _trees[canvas] = tree;
            }
            // Stable by sorting order: later canvases of equal order draw on top.
            int at = _ordered.Count;
            while (at > 0 && _ordered[at - 1].Canvas.SortingOrder > canvas.SortingOrder) at--;
            _ordered.Insert(at, tree);
        }
        for (int i = 0; i < _ordered.Count; i++)
        {
            _ordered[i].Gather();
            _ordered[i].Layout(_host.Screen);
        }
    }

    /// <summary>
    /// The topmost object the pointer hits at a screen point: an element of the highest canvas that
    /// takes the pointer (it has an enabled <see cref="GraphicRaycaster"/>), else a scene object
    /// through <see cref="WorldRaycaster"/>. Uses the places of the last layout.
    /// </summary>
    public GameObject? Raycast(Vector2 screen)
    {
        for (int i = _ordered.Count - 1; i >= 0; i--)
        {
            var tree = _ordered[i];
            if (tree.Canvas.GetComponent<GraphicRaycaster>() is not { Enabled: true }) continue;
            var hit = tree.Raycast(screen);
            if (hit != null) return hit;
        }
        return WorldRaycaster?.Raycast(screen);
    }

    void IEngineSystem.AfterInput() => _router.Route(_host.Input);

    void IEngineSystem.LateFrame()
    {
        LayoutNow();
        var overlay = RenderWorld.Of(_host).Overlay;
        if (_context == null || _context.List != overlay) _context = new UIDrawContext(overlay);
        for (int i = 0; i < _ordered.Count; i++) _ordered[i].Draw(_context);
    }

    void IEngineSystem.SceneUnloaded(Scene scene) => _router.Forget(scene);
}
