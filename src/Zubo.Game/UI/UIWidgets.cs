using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>Keeps an element over a scene object: its pivot where the main camera shows the object, plus an offset in 800×600 units.</summary>
public sealed class UIFollowObject : UIBehaviour
{
    public Transform? targetHubElement;
    public Vector2 positionOffset;

    protected override void LateUpdate()
    {
        if (targetHubElement == null || Camera.Main is not { } camera) return;
        var s = camera.WorldToScreenPoint(targetHubElement.Position);
        var screen = Host.Screen;
        RectTransform.SetScreenPosition(new Vector2(s.X + screen.Width / 800f * positionOffset.X, s.Y + screen.Height / 600f * positionOffset.Y));
    }
}

/// <summary>Makes its element cover the whole screen, whatever the canvas scale, when first active and on <see cref="Refresh"/>.</summary>
public sealed class StretchRectTransformToFullscreen : UIBehaviour
{
    private Camera? _camera;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var rt = RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = rt.OffsetMax = Vector2.Zero;
        rt.PlaceInParent();
        // The screen's lower-left corner in the element's own space: the offsets that reach it.
        Vector2 p;
        if (_camera != null)
        {
            var world = _camera.ScreenToWorldPoint(new Vector3(0f, 0f, _camera.NearClipPlane));
            var local = rt.Transform.InverseTransformPoint(world);
            p = new Vector2(local.X, local.Y);
        }
        else if (!rt.ScreenPointToLocal(Vector2.Zero, out p)) return;
        rt.OffsetMin = p;
        rt.OffsetMax = -p;
    }
}

/// <summary>Shows one sprite while its toggle is on and another while it is off.</summary>
public sealed class ToggleGraphicSwap : Component
{
    private Image? _image;
    private Sprite? _spriteOn;
    private Sprite? _spriteOff;
    private Toggle? _toggle;

    [NotAuthored] private Action<bool>? _onChanged;

    protected override void OnEnable()
    {
        _onChanged ??= Apply;
        _toggle?.onValueChanged.AddListener(_onChanged);
        Apply(_toggle?.IsOn ?? false);
    }

    protected override void OnDisable()
    {
        if (_onChanged != null) _toggle?.onValueChanged.RemoveListener(_onChanged);
    }

    private void Apply(bool on)
    {
        if (_image != null) _image.Sprite = on ? _spriteOn : _spriteOff;
    }
}

/// <summary>
/// Fires its event when its object's collider is clicked, and a second one as well when the hub's
/// camera is zoomed in on an item (<see cref="IsZoomedInOnItem"/>, told by the hub).
/// </summary>
public sealed class ColliderPointerClickEvent : Component, IPointerClickHandler
{
    private UIEvent _onPointerClickEvent = new();
    private UIEvent _onPointerClickEventZoomedInOnItem = new();

    private sealed class ZoomQuestion
    {
        public Func<bool>? IsZoomedInOnItem;
    }

    /// <summary>Whether a hub exists whose camera has finished zooming in on an item; set by the running host's hub.</summary>
    public static Func<bool>? IsZoomedInOnItem
    {
        get => HostServices.Current.Find<ZoomQuestion>()?.IsZoomedInOnItem;
        set => HostServices.Current.Get<ZoomQuestion>().IsZoomedInOnItem = value;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        _onPointerClickEvent.Invoke();
        if (IsZoomedInOnItem?.Invoke() == true) _onPointerClickEventZoomedInOnItem.Invoke();
    }
}
