/*
 * Checks which object receives each pointer event when elements overlap, nest, sit on several
 * canvases or give way to scene objects. Targets made by the fixture write entries such as
 * "Button.Down" to one shared log, and the tests compare its content, often in exact order. Each
 * test places its elements, runs a frame and only then presses, moves and releases. FixedWorldHit
 * stands in for a raycast into the scene.
 */
using System.Numerics;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;

namespace Zubo.Engine.Tests.UI;

public class PointerDispatchTests
{
    private static readonly Vector2 Inside = new(150, 150);

    [Fact]
    public void A_press_on_a_button_never_reaches_the_panel_below_it()
    {
        using var f = new UIFixture();
        f.Target(f.Canvas, "Panel", new Vector2(0, 0), new Vector2(400, 400));
        var buttonRt = UIFixture.Element(f.Canvas, "Button", new Vector2(100, 100), new Vector2(100, 100));
        buttonRt.GameObject.AddComponent<Image>();
        var button = buttonRt.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        f.Frame();

        f.Tap(Inside);

        Assert.Equal(1, clicks);
        // The Button comes after the Panel on the same canvas and so lies on top. Only press
        // events are ruled out here; the check leaves the Panel's Enter and Exit open.
        Assert.DoesNotContain(f.Log.Calls, c => c.StartsWith("Panel.Down") || c.StartsWith("Panel.Up") || c.StartsWith("Panel.Click"));
    }

    [Fact]
    public void A_press_on_a_label_goes_to_the_nearest_handler_above_it()
    {
        using var f = new UIFixture();
        var button = f.Target(f.Canvas, "Button", new Vector2(100, 100), new Vector2(100, 100));
        // The label covers the whole button and records nothing itself, so a press that lands on
        // it must climb to its parent to be logged.
        var label = UIFixture.Element(button, "Label", new Vector2(0, 0), new Vector2(100, 100));
        label.GameObject.AddComponent<Text>().Value = "OK";
        f.Frame();

        f.Tap(Inside);

        Assert.Equal(["Button.Enter", "Button.Down", "Button.Up", "Button.Click", "Button.Exit"], f.Log.Calls);
    }

    [Theory]
    [InlineData(0, 1, "Top")]   // the later sibling is drawn over the earlier
    [InlineData(1, 0, "Top")]   // a higher sorting order wins over sibling order
    public void The_topmost_element_takes_the_press(int lowerOrder, int upperOrder, string expected)
    {
        using var f = new UIFixture();
        var lower = f.AddCanvas("Lower", lowerOrder);
        var upper = f.AddCanvas("Upper", upperOrder);
        // The name Top goes to the canvas with the higher sorting order: Upper for (0, 1), and
        // Lower for (1, 0) although it was added first.
        f.Target(lower, lowerOrder > upperOrder ? "Top" : "Bottom", Vector2.Zero, new Vector2(300, 300));
        f.Target(upper, lowerOrder > upperOrder ? "Bottom" : "Top", Vector2.Zero, new Vector2(300, 300));
        f.Frame();

        f.Press(Inside);

        Assert.Contains(expected + ".Down", f.Log.Calls);
        Assert.DoesNotContain(f.Log.Calls, c => c.EndsWith(".Down") && !c.StartsWith(expected));
    }

    [Fact]
    public void A_canvas_without_a_raycaster_is_passed_through()
    {
        using var f = new UIFixture();
        var overlay = f.AddCanvas("Overlay", 5, raycaster: false);
        f.Target(f.Canvas, "Below", Vector2.Zero, new Vector2(300, 300));
        // Picture covers the same square as Below, on a canvas of order 5, so only the missing
        // raycaster keeps it out of the log.
        f.Target(overlay, "Picture", Vector2.Zero, new Vector2(300, 300));
        f.Frame();

        f.Tap(Inside);

        Assert.Contains("Below.Click", f.Log.Calls);
        Assert.DoesNotContain(f.Log.Calls, c => c.StartsWith("Picture"));
    }

    [Fact]
    public void Releasing_elsewhere_is_no_click_but_the_pressed_object_hears_the_release()
    {
        using var f = new UIFixture();
        f.Target(f.Canvas, "A", Vector2.Zero, new Vector2(300, 300));
        f.Target(f.Canvas, "B", new Vector2(400, 0), new Vector2(300, 300));
        f.Frame();

        f.Press(Inside);
        f.MoveTo(new Vector2(500, 150));
        f.Release(new Vector2(500, 150));

        // Up goes to A, where the press began, although the finger is over B by then. Hover
        // follows the finger: A is left before B is entered, and B is left once the finger lifts.
        Assert.Equal(["A.Enter", "A.Down", "A.Exit", "B.Enter", "A.Up", "B.Exit"], f.Log.Calls);
    }

    [Fact]
    public void A_drag_of_the_view_behind_a_button_releases_the_button_without_a_click()
    {
        using var f = new UIFixture();
        var view = f.Target(f.Canvas, "View", Vector2.Zero, new Vector2(600, 600), draggable: true);
        f.Target(view, "Button", new Vector2(100, 100), new Vector2(100, 100));
        f.Frame();

        f.Press(Inside);
        f.MoveTo(Inside + new Vector2(0, 5));    // under the drag threshold
        f.MoveTo(Inside + new Vector2(0, 40));
        f.Release(Inside + new Vector2(0, 40));

        // The 5 unit move logs nothing. When the drag starts, the button gets its Up before the
        // view's first Drag. View.Down entries are filtered out, so the test does not settle
        // whether any occur.
        Assert.Equal(["View.Enter", "Button.Enter", "Button.Down", "View.BeginDrag", "Button.Up", "View.Drag", "View.EndDrag", "Button.Exit", "View.Exit"],
            f.Log.Calls.FindAll(c => !c.StartsWith("View.Down")));
        // The release at (150, 190) is still inside the button, so it is the drag, not the
        // position, that prevents the click.
        Assert.DoesNotContain("Button.Click", f.Log.Calls);
    }

    [Fact]
    public void With_no_element_hit_a_click_goes_to_the_scene_object_under_the_finger()
    {
        using var f = new UIFixture();
        var prop = f.Scene.CreateObject("Prop");
        prop.AttachComponent(new ClickRecorder { Log = f.Log });
        // The area spans x 1000 to 1200, clear of the button, so the first tap meets no element
        // and the second meets no scene object.
        f.UI.WorldRaycaster = new FixedWorldHit(prop, new Rect(1000, 0, 200, 200));
        f.Target(f.Canvas, "Button", Vector2.Zero, new Vector2(300, 300));
        f.Frame();

        f.Tap(new Vector2(1100, 100));
        f.Tap(Inside);

        Assert.Equal(["Prop.Click", "Button.Enter", "Button.Down", "Button.Up", "Button.Click", "Button.Exit"], f.Log.Calls);
    }

    [Fact]
    public void Elements_are_hit_where_the_canvas_scale_puts_them()
    {
        using var f = new UIFixture();
        f.Canvas.ReferenceResolution = new Vector2(640, 360);    // twice as small as the window: scale 2
        f.Target(f.Canvas, "Button", new Vector2(100, 100), new Vector2(50, 50));
        f.Frame();

        f.Tap(new Vector2(140, 140));    // inside units 100..150 only when unscaled
        // Divided by the scale of 2 this is 130, inside the button's 100 to 150, so only this tap
        // reaches the log.
        f.Tap(new Vector2(260, 260));

        Assert.Equal(2f, f.Canvas.ScaleFactor, 3);
        Assert.Equal(["Button.Enter", "Button.Down", "Button.Up", "Button.Click", "Button.Exit"], f.Log.Calls);
    }

    [Fact]
    public void A_world_canvas_is_hit_and_drawn_where_its_camera_shows_it()
    {
        using var f = new UIFixture();
        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>();
        f.Scene.Add(cameraObject);
        var world = f.AddCanvas("Sign", 0);
        world.RenderMode = CanvasRenderMode.WorldSpace;
        // A world canvas is measured in scene units, so this is a 4×2 board, which the camera 10
        // units away shows in the middle of the window.
        world.RectTransform.SizeDelta = new Vector2(4, 2);
        var board = f.Target(world, "Board", Vector2.Zero, new Vector2(4, 2));
        board.GetComponent<RectTransform>()!.Stretch();
        f.Frame();

        f.Tap(new Vector2(640, 360));
        f.Tap(new Vector2(100, 100));

        // The tap at the window's centre hits the board; the one at (100, 100) passes beside it
        // and logs nothing.
        Assert.Equal(["Board.Enter", "Board.Down", "Board.Up", "Board.Click", "Board.Exit"], f.Log.Calls);
        var drawn = RenderWorld.Of(f.Host).Overlay.Commands.Single().Rect;
        // The drawn size depends on the camera's view, so only the centre and the 4 / 2 = 2
        // proportion are compared.
        Assert.Equal(640f, drawn.Center.X, 1);
        Assert.Equal(360f, drawn.Center.Y, 1);
        Assert.Equal(2f, drawn.Width / drawn.Height, 2);
    }

    /// <summary>
    /// Answers with the same object for any point in the area and with null, meaning no hit,
    /// elsewhere; no scene geometry is consulted, which keeps the test independent of cameras and
    /// colliders.
    /// </summary>
    private sealed class FixedWorldHit(GameObject target, Rect area) : IPointerWorldRaycaster
    {
        public GameObject? Raycast(Vector2 screenPoint) => area.Contains(screenPoint) ? target : null;
    }
}
