using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.UI;

namespace Zubo.Game.UI;

/// <summary>Scroll-view helpers (bringing an element of the content to a place in the view) and layout helpers.</summary>
public static class UIExtensions
{
    /// <summary>Stops the view and moves the content so that <paramref name="target"/> sits at the view's origin (both taken in the view's space).</summary>
    public static void ScrollTo(this ScrollRect scrollRect, RectTransform target)
    {
        if (scrollRect.Content is not { } content) return;
        scrollRect.StopMovement();
        content.PlaceInParent();
        var view = scrollRect.Transform;
        var contentPosition = view.InverseTransformPoint(content.Transform.Position);
        var targetPosition = view.InverseTransformPoint(target.Transform.Position);
        content.AnchoredPosition = new Vector2(contentPosition.X - targetPosition.X, contentPosition.Y - targetPosition.Y);
    }

    /// <summary>
    /// The content position that shows <paramref name="target"/> at a place in the viewport:
    /// <paramref name="viewportOffset"/> in fractions of the viewport, <paramref name="elementOffset"/> in fractions of the target.
    /// </summary>
    public static Vector2 GetAnchoredPositionInside(this ScrollRect scrollRect, RectTransform target, Vector2 viewportOffset, Vector2 elementOffset)
    {
        var viewport = scrollRect.ViewRect.Size;
        var element = target.Size;
        var content = scrollRect.Content;
        var pContent = content == null ? Vector2.Zero : PivotOffset(content);
        var pTarget = PivotOffset(target);
        float x = viewportOffset.X * viewport.X + pContent.X - target.AnchoredPosition.X + pTarget.X + elementOffset.X * element.X;
        float y = pContent.Y - viewportOffset.Y * viewport.Y - target.AnchoredPosition.Y + pTarget.Y + elementOffset.Y * element.Y;
        return new Vector2(x, y);
    }

    /// <summary>Moves the content to <see cref="GetAnchoredPositionInside"/>.</summary>
    public static void SnapTo(this ScrollRect scrollRect, RectTransform target, Vector2 viewportOffset, Vector2 elementOffset)
    {
        if (scrollRect.Content is not { } content) return;
        content.AnchoredPosition = scrollRect.GetAnchoredPositionInside(target, viewportOffset, elementOffset);
    }

    /// <summary>(sizeDelta.x × pivot.x, −sizeDelta.y × (1 − pivot.y)).</summary>
    private static Vector2 PivotOffset(RectTransform rt) =>
        new(rt.SizeDelta.X * rt.Pivot.X, -rt.SizeDelta.Y * (1f - rt.Pivot.Y));

    /// <summary>
    /// Switches a layout group off, leaving each child where the group had put it: every child is
    /// pinned by a centred anchor at its place and size, so it can then be moved, scaled or brought
    /// to the front on its own. The group's canvas must be up (laid out).
    /// </summary>
    public static void FreezeLayout(LayoutGroup group)
    {
        UISystem.Of(group.Host).LayoutNow();
        var parent = group.GetComponent<RectTransform>();
        if (parent == null) return;
        var centre = parent.Rect.Center;
        for (int i = 0; i < group.Transform.ChildCount; i++)
        {
            var child = group.Transform.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
            if (child.GameObject.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            var place = child.LocalPosition;
            var size = rt.Size;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = size;
            rt.AnchoredPosition = new Vector2(place.X, place.Y) - centre;
        }
        group.Enabled = false;
    }
}
