using System.Numerics;
using Zubo.Engine.Rendering;

namespace Zubo.Engine.UI;


public enum CanvasRenderMode
{
    /// <summary>Over the whole window, scaled from a reference resolution.</summary>
    ScreenSpace,

    /// <summary>A rectangle in the world (units of the canvas's transform), seen through a camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of an interface: its elements (objects with a <see cref="RectTransform"/> below it)
/// are laid out, drawn and hit by the pointer every frame while it is enabled. A screen canvas
/// covers the window and scales its elements by <see cref="ScaleFactor"/>, so that a layout made
/// for <see cref="ReferenceResolution"/> fits any window: the factor follows the width, the
/// height or a blend of both (<see cref="MatchWidthOrHeight"/>, 0 = width, 1 = height, blended
/// in log space). Canvases draw in order of <see cref="SortingOrder"/>; a canvas below another
/// canvas is part of it and only hides its own part when disabled.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpace;
    private int _sortingOrder;
    private Vector2 _referenceResolution = new(800f, 600f);
    private float _matchWidthOrHeight = 0.5f;

    /// <summary>The camera a world canvas is seen through; the main camera when empty.</summary>
    private Camera? _worldCamera;

    [NotAuthored] private UISystem? _system;
    [NotAuthored] private float _scaleFactor = 1f;

    public CanvasRenderMode RenderMode { get => _renderMode; set => _renderMode = value; }
    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }
    public Vector2 ReferenceResolution { get => _referenceResolution; set => _referenceResolution = value; }
    public float MatchWidthOrHeight { get => _matchWidthOrHeight; set => _matchWidthOrHeight = Math.Clamp(value, 0f, 1f); }
    public Camera? WorldCamera { get => _worldCamera; set => _worldCamera = value; }

    /// <summary>Screen pixels per canvas unit, as of the last layout (1 for a world canvas).</summary>
    public float ScaleFactor => _scaleFactor;

    /// <summary>The camera that shows a world canvas (its own, else the main camera); none for a screen canvas.</summary>
    public Camera? ViewCamera => _renderMode == CanvasRenderMode.WorldSpace ? _worldCamera ?? Camera.Main : null;

    /// <summary>The canvas at the top of the element's canvases (the one that lays it out), if any.</summary>
    public static Canvas? RootOf(Component element)
    {
        Canvas? root = null;
        for (var t = element.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
        return root;
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Where a screen point falls in the world: the point itself for a screen canvas, the canvas plane along the camera's ray for a world one.</summary>
    public bool ScreenToWorld(Vector2 screen, out Vector3 world)
    {
        if (_renderMode == CanvasRenderMode.ScreenSpace)
        {
            world = new Vector3(screen, 0f);
            return true;
        }
        world = default;
        var camera = ViewCamera;
        if (camera == null) return false;
        var (origin, direction) = camera.ScreenPointToRay(screen);
        var normal = Transform.Forward;
        float denom = Vector3.Dot(normal, direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float distance = Vector3.Dot(Transform.Position - origin, normal) / denom;
        if (distance < 0f) return false;
        world = origin + direction * distance;
        return true;
    }

    /// <summary>Where a world point shows on the screen: the point itself for a screen canvas, through the camera for a world one.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        if (_renderMode == CanvasRenderMode.ScreenSpace) return new Vector2(world.X, world.Y);
        var camera = ViewCamera;
        if (camera == null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The reference-resolution scale for a window of this size.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        float logWidth = MathF.Log2(screen.X / reference.X);
        float logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>Sizes and places a screen canvas over the window (a world canvas keeps its own place and size).</summary>
    internal void FitToScreen(ScreenInfo screen)
    {
        var rt = RectTransform;
        if (_renderMode == CanvasRenderMode.WorldSpace)
        {
            _scaleFactor = 1f;
            var size = rt.SizeDelta;
            rt.SetRect(new Rect(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y));
            return;
        }
        var pixels = new Vector2(screen.Width, screen.Height);
        _scaleFactor = ScaleFor(pixels, _referenceResolution, _matchWidthOrHeight);
        var units = pixels / _scaleFactor;
        rt.SetRect(new Rect(-rt.Pivot.X * units.X, -rt.Pivot.Y * units.Y, units.X, units.Y));
        var t = Transform;
        var position = new Vector3(pixels * rt.Pivot, 0f);
        if (t.Position != position) t.Position = position;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(_scaleFactor / NonZero(parentScale.X), _scaleFactor / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (t.LocalScale != scale) t.LocalScale = scale;
    }

    private static float NonZero(float v) => v == 0f ? 1f : v;

    protected override void OnEnable()
    {
        _system = UISystem.Of(Host);
        _system.Add(this);
    }

    protected override void OnDisable()
    {
        _system?.Remove(this);
        _system = null;
    }
}

/// <summary>
/// Fades and switches a part of the interface: its <see cref="Alpha"/> multiplies the alpha of
/// everything below it, <see cref="Interactable"/> off makes the controls below it ignore the
/// pointer, and <see cref="BlocksRaycasts"/> off lets the pointer pass through to what lies
/// beneath. Groups above count too unless <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get => _interactable; set => _interactable = value; }
    public bool BlocksRaycasts { get => _blocksRaycasts; set => _blocksRaycasts = value; }
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set => _ignoreParentGroups = value; }

    /// <summary>Whether the groups on and above <paramref name="go"/> let its controls be used.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group == null || !group.IsActiveAndEnabled) continue;
            if (!group._interactable) return false;
            if (group._ignoreParentGroups) return true;
        }
        return true;
    }
}

/// <summary>On a root canvas: lets the pointer hit the canvas's elements. A canvas without one (or with it disabled) is only drawn.</summary>
public sealed class GraphicRaycaster : Component;

/// <summary>Base of the interface components: reaches the element's <see cref="UI.RectTransform"/>, adding one when the object has none.</summary>
public abstract class UIBehaviour : Component
{
    [NotAuthored] private RectTransform? _rectTransform;

    public RectTransform RectTransform
    {
        get
        {
            if (_rectTransform == null || _rectTransform.IsDestroyed || _rectTransform.GameObject != GameObject)
                _rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rectTransform;
        }
    }

    /// <summary>
    /// Whether the canvases above the element show it (none of them is disabled): a screen kept
    /// hidden this way lets its elements skip the work that only shows.
    /// </summary>
    public bool IsOnShownCanvas
    {
        get
        {
            bool inCanvas = false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is not { } canvas) continue;
                if (!canvas.Enabled) return false;
                inCanvas = true;
            }
            return inCanvas;
        }
    }
}
