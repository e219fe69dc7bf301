/*
 * Checks a swipe button, the iris transition and a scroll view's position arithmetic against a
 * live host. Each test makes its own UITestBed, and disposing it also resets the static language
 * and string table. Tests without the manager build their own objects, so UITestBed.Manager stays
 * null there. Nothing advances until a frame is stepped, so input and fades are followed by Frame
 * or Frames before the result is read.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.UI;

namespace Zubo.Game.Tests.UI;

public class WidgetTests
{
    [Theory]
    [InlineData(0.5f, 0f, true)]       // a release 0.5 pixels from the press is a tap
    [InlineData(0f, -100f, true)]      // a downward swipe
    [InlineData(100f, 0f, false)]      // a sideways swipe
    [InlineData(0f, 100f, false)]      // the wrong way
    [InlineData(70f, -71f, true)]      // just inside 45°
    [InlineData(71f, -70f, false)]     // just outside
    public void A_swipe_button_fires_on_a_tap_or_a_swipe_its_way(float dx, float dy, bool fires)
    {
        using var bed = new UITestBed(withManager: false);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280, 720);
        canvas.AddComponent<GraphicRaycaster>();
        var go = new GameObject("Swipe");
        go.Transform.SetParent(canvas.Transform, false);
        // At 1000×700, a drag of 100 units from the middle still ends over the button.
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(1000, 700);
        go.AddComponent<Image>();
        var swipe = go.AddComponent<ButtonSwipe>();
        int clicks = 0;
        swipe.onClick.AddListener(() => clicks++);
        bed.Scene.Add(canvas);
        bed.Frame();
        var start = new Vector2(640, 360);

        // Press, move and release each get a frame of their own, so the host handles them as
        // separate steps.
        bed.Host.Input.Press(start);
        bed.Frame();
        bed.Host.Input.Move(start + new Vector2(dx, dy));
        bed.Frame();
        bed.Host.Input.Release(start + new Vector2(dx, dy));
        bed.Frame();

        // Counting clicks, not setting a flag, makes a gesture that fires twice fail too.
        Assert.Equal(fires ? 1 : 0, clicks);
    }

    [Fact]
    public void A_swipe_button_that_is_not_interactable_ignores_the_press()
    {
        var swipe = new ButtonSwipe { Interactable = false };
        using var bed = new UITestBed(withManager: false);
        var go = new GameObject("Swipe");
        go.AttachComponent(swipe);
        int clicks = 0;
        swipe.onClick.AddListener(() => clicks++);
        bed.Scene.Add(go);
        // The handlers are called directly, with no canvas or raycaster, so only the button's own
        // check can stop the click. Both events hold the same default position, which is the
        // zero-travel case of a tap.
        swipe.OnPointerDown(new PointerEventData());
        swipe.OnPointerUp(new PointerEventData());

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_iris_closes_on_the_centre_of_the_screen_without_a_target()
    {
        using var bed = new UITestBed();
        var mask = UIManager.UITransition!;
        var hole = mask.maskTransform!;
        Assert.Equal(1f, mask.value);

        var close = mask.FadeInSequence(null);
        mask.StartSequence(close);
        bed.Frame();
        Assert.True(mask.IsFading);
        // With the frame above this makes 61 steps of 1/60 s, so the fade must end within about a
        // second, taking value from 1 (open) to 0 (closed).
        bed.Frames(60);

        Assert.False(mask.IsFading);
        Assert.Equal(0f, mask.value);
        var centre = UITestBed.ScreenCentre(hole);
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
    }

    [Fact]
    public void The_anchored_position_inside_a_view_follows_the_offsets()
    {
        using var bed = new UITestBed(withManager: false);
        var view = new GameObject("View");
        var viewRt = view.AddComponent<RectTransform>();
        viewRt.SizeDelta = new Vector2(400, 300);
        var scroll = view.AddComponent<ScrollRect>();
        var content = new GameObject("Content");
        content.Transform.SetParent(view.Transform, false);
        var contentRt = content.AddComponent<RectTransform>();
        contentRt.SizeDelta = new Vector2(400, 1000);
        // A top-left pivot makes the item's y of -300 mean 300 below the content's top edge.
        contentRt.Pivot = new Vector2(0, 1);
        scroll.Content = contentRt;
        var item = new GameObject("Item");
        item.Transform.SetParent(content.Transform, false);
        var itemRt = item.AddComponent<RectTransform>();
        itemRt.SizeDelta = new Vector2(100, 50);
        itemRt.AnchoredPosition = new Vector2(20, -300);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        view.Transform.SetParent(canvas.Transform, false);
        bed.Scene.Add(canvas);
        bed.Frame();

        // The first vector is a fraction of the 400×300 view, the second a fraction of the 100×50
        // item: 200 − 20 + 50 = 230 and −30 + 300 − 25 + 25 = 270.
        var p = scroll.GetAnchoredPositionInside(itemRt, new Vector2(0.5f, 0.1f), new Vector2(0f, 0.5f));

        // x = 0.5×400 + 400×0 − 20 + 100×0.5 + 0×100; y = −1000×0 − 0.1×300 + 300 − 50×0.5 + 0.5×50
        Assert.Equal(new Vector2(230, 270), p);
    }
}
