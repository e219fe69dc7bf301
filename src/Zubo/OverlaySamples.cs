/*
 * Build lays the whole board out in literal canvas units on one canvas, group by group, each with
 * a heading, its pictures and a caption saying what should be seen. The drawing helpers all go
 * through Element, which makes a placed, sized and turned child object; they then add one
 * component and set its look. RenderTargetScene is the exception: it adds 3D objects and a camera
 * to the scene and returns the texture that the last group shows. PopupPreview calls Build once,
 * before running the host, and nothing is updated afterwards. Captions describe the pictures in
 * words, so a changed angle, fill or colour needs its caption changed too.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;

namespace Zubo;

/// <summary>
/// A board of interface pictures for checking the 2D drawing by eye (<c>popup-preview --samples</c>):
/// turned pictures, greyed controls beside normal ones, part-filled images, raw images of a
/// texture and of a camera's render texture, and shaded text. Each half-filled image lies over a
/// faint copy of the whole one, so a wrong part of the picture shows as a seam.
/// </summary>
internal static class OverlaySamples
{
    private static readonly Color Green = Color.FromHex("#6CC04AFF");
    private static readonly Color Ink = Color.FromHex("#5A3416FF");
    /// <summary>
    /// White at 30 % opacity, the tint of the whole picture that lies under each half-filled one.
    /// </summary>
    private static readonly Color Faint = new(1f, 1f, 1f, 0.3f);

    /// <summary>
    /// Adds the board to the scene; the template's UI made earlier by PopupPreview is left as it
    /// is. The library supplies the font, sprites and model by name, while the ramps and the
    /// checker are generated here.
    /// </summary>
    public static void Build(Scene scene, ContentLibrary library)
    {
        var font = library.Assets.Get<Font>("UI Font");
        var spinner = library.Assets.Get<Sprite>("UI Spinner");
        var banana = library.Assets.Get<Sprite>("UI Banana");
        var panel = library.Assets.Get<Sprite>("Panel");
        // Red on the left turning yellow to the right (or bottom to top): which way a picture was turned, and which part of it is drawn.
        var ramp = Ramp(0f);
        // Turned so the colour changes from bottom to top. A vertical fill of the unturned ramp
        // would show the same colours whichever half was drawn, so a swapped origin would be
        // harder to notice.
        var upRamp = Ramp(-90f);
        var checker = new ProceduralTexture { Pattern = TexturePattern.Checker, Width = 64, Height = 64, Frequency = 4f, ColorA = Color.FromHex("#2A9D8F"), ColorB = Color.FromHex("#E9F5DB") };

        var root = new GameObject("Overlay Samples");
        var canvas = root.AddComponent<Canvas>();
        // All positions and sizes below are in these units, with (0, 0) at the bottom left.
        // Headings at 650 are therefore near the top, and the captions at 20 near the bottom.
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.SortingOrder = 100;
        // Only the root is added to the scene by hand; the elements below join it as children,
        // through SetParent in Element.
        scene.Add(root);

        Label(canvas, font, "Turned", 40, 650);
        Picture(canvas, spinner, 100, 560, 110, 110, 30f);
        Picture(canvas, ramp, 240, 560, 120, 60, 90f);
        Caption(canvas, font, "spinner 30°, ramp 90°", 40, 470);
        Box(canvas, Green, 22f, 100, 400, 120, 60, 20f);
        Panel(canvas, panel, Color.FromHex("#FFF6E0"), 240, 400, 130, 70, -12f, 0f);
        Caption(canvas, font, "box 20°, panel -12°", 40, 320);

        Label(canvas, font, "Greyed", 360, 650);
        Button(canvas, font, "Play", 430, 570, 0f);
        Button(canvas, font, "Play", 570, 570, 1f);
        Picture(canvas, banana, 430, 460, 80, 80, 0f);
        // The same picture as its neighbour in size and sprite, so the grey amount is the only
        // difference between the two.
        Picture(canvas, banana, 570, 460, 80, 80, 0f).GrayscaleAmount = 1f;
        Panel(canvas, panel, Color.FromHex("#F0506E"), 430, 360, 110, 60, 0f, 0f);
        Panel(canvas, panel, Color.FromHex("#F0506E"), 570, 360, 110, 60, 0f, 0.5f);
        Caption(canvas, font, "normal · grey (panel half)", 360, 300);

        Label(canvas, font, "Filled", 680, 650);
        // Origin 0 fills from the left or the bottom, and 1 from the right or the top. This one is
        // centred at 760 and 120 wide, so it spans 700 to 820 and its solid half is 700 to 760,
        // the red side; its neighbour with origin 1 keeps the yellow side.
        Filled(canvas, ramp, 760, 580, FillMethod.Horizontal, origin: 0);
        Filled(canvas, ramp, 900, 580, FillMethod.Horizontal, origin: 1);
        Filled(canvas, upRamp, 760, 480, FillMethod.Vertical, origin: 0);
        Filled(canvas, upRamp, 900, 480, FillMethod.Vertical, origin: 1);
        Caption(canvas, font, "half from left, right, bottom, top", 680, 410);
        Raw(canvas, checker, new Vector4(0f, 0f, 1f, 1f), 760, 340, 100, 100, 0f);
        // The rectangle is left, bottom, width and height as fractions of the texture. Here it
        // takes 32 by 32 of the 64 by 64 pixels, drawn at the same size as the whole one, so the
        // squares look twice as large.
        Raw(canvas, checker, new Vector4(0.5f, 0.5f, 0.5f, 0.5f), 900, 340, 100, 100, 0f);
        Caption(canvas, font, "checker: whole, top-right quarter", 680, 270);

        Label(canvas, font, "Text", 1000, 650);
        var shaded = Text(canvas, font, "Bananas!\nTwo lines", 1130, 540, 260, 130, 48f, Color.White);
        shaded.UseGradient = true;
        shaded.Gradient = new ColorGradient(Color.FromHex("#FFE066"), Color.FromHex("#D62828"));
        Caption(canvas, font, "yellow at the top, red at the bottom", 1000, 450);

        var target = RenderTargetScene(scene, library);
        Label(canvas, font, "Render texture", 40, 230);
        Raw(canvas, target, new Vector4(0f, 0f, 1f, 1f), 140, 110, 192, 108, 0f);
        // Half the texture's height needs half the element's height: 384 by 108 pixels drawn at
        // 192 by 54. Keeping 108 here would stretch the ape.
        Raw(canvas, target, new Vector4(0f, 0.5f, 1f, 0.5f), 380, 110, 192, 54, 10f);
        Caption(canvas, font, "whole · top half turned 10°", 40, 20);
    }

    /// <summary>
    /// Angle 0 runs from red at the left to yellow at the right, and -90 from red at the bottom to
    /// yellow at the top.
    /// </summary>
    private static Sprite Ramp(float angle) => new()
    {
        Name = "Sample Ramp",
        Texture = new ProceduralTexture { Pattern = TexturePattern.Gradient, Width = 128, Height = 128, Angle = angle, ColorA = Color.FromHex("#D62828"), ColorB = Color.FromHex("#FCBF49") },
    };

    /// <summary>A camera drawing the ape into a texture, out of the main camera's sight (behind it).</summary>
    private static RenderTexture RenderTargetScene(Scene scene, ContentLibrary library)
    {
        // Has the 16:9 shape of the 192 by 108 element that shows it, at twice the size. The
        // texture has no picture yet when it is returned; the camera draws it once frames run.
        var target = new RenderTexture(384, 216);
        var ape = new GameObject("Sample Ape");
        ape.Transform.LocalPosition = new Vector3(0f, 0f, -50f);
        // Half a turn makes the ape face the camera, which stands 6 units away at z = -56 and
        // looks towards it.
        ape.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        ape.AddComponent<MeshRenderer>().Model = library.Assets.Get<Model>("Ape");
        scene.Add(ape);
        var sun = new GameObject("Sample Sun");
        sun.Transform.LocalEulerAngles = new Vector3(40f, 30f, 0f);
        sun.AddComponent<Light>();
        scene.Add(sun);
        var eye = new GameObject("Sample Camera");
        eye.Transform.LocalPosition = new Vector3(0f, 1.2f, -56f);
        var camera = eye.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.FromHex("#9CCBF2");
        camera.FieldOfView = 40f;
        camera.Depth = -1f;
        camera.TargetTexture = target;
        scene.Add(eye);
        return target;
    }

    /// <summary>An element centred at (x, y) canvas units from the bottom left, turned by <paramref name="degrees"/>.</summary>
    private static GameObject Element(Component parent, float x, float y, float width, float height, float degrees)
    {
        var go = new GameObject("Sample");
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        // Both anchors sit on the parent's bottom-left corner, so the position is measured from
        // there and SizeDelta is the plain size, whatever the parent's size. With anchors apart,
        // SizeDelta would be added to the stretch between them.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(width, height);
        go.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        return go;
    }

    /// <summary>
    /// Returns the image so that callers can go on to set its type, tint, fill or grey amount.
    /// </summary>
    private static Image Picture(Component parent, Sprite? sprite, float x, float y, float width, float height, float degrees)
    {
        var image = Element(parent, x, y, width, height, degrees).AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }

    /// <summary>
    /// Sets no sprite: the shape comes from the colour and the corner radius alone.
    /// </summary>
    private static void Box(Component parent, Color color, float radius, float x, float y, float width, float height, float degrees)
    {
        var image = Element(parent, x, y, width, height, degrees).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
    }

    private static void Panel(Component parent, Sprite? sprite, Color color, float x, float y, float width, float height, float degrees, float grey)
    {
        var image = Picture(parent, sprite, x, y, width, height, degrees);
        // Sliced drawing keeps the sprite's border at its own size and stretches the middle, so
        // the corners are not distorted at these different sizes.
        image.Type = ImageType.Sliced;
        image.Color = color;
        image.GrayscaleAmount = grey;
    }

    /// <summary>A rounded button with its label; greyed as a button that cannot be used is.</summary>
    private static void Button(Component parent, Font? font, string label, float x, float y, float grey)
    {
        var go = Element(parent, x, y, 120, 56, 0f);
        var image = go.AddComponent<Image>();
        image.Color = Green;
        image.CornerRadius = 20f;
        image.GrayscaleAmount = grey;
        // The label is a child of the button, so (60, 28) is the centre of the 120 by 56 box,
        // measured from the button's own corner. Greying is set on the image only; the label gets
        // a duller colour by itself.
        var text = Text(go.GetComponent<RectTransform>()!, font, label, 60, 28, 120, 56, 26f, grey > 0f ? Color.FromHex("#DDDDDD") : Color.White);
        text.Alignment = TextAlign.Center;
        text.VerticalAlignment = VerticalAlign.Middle;
    }

    /// <summary>Half of the ramp filled one way, over a faint whole ramp.</summary>
    private static void Filled(Component parent, Sprite sprite, float x, float y, FillMethod method, int origin)
    {
        // The faint copy must be made first: later siblings are drawn over earlier ones, and both
        // share one place and size so that their colours line up.
        Picture(parent, sprite, x, y, 120, 60, 0f).Color = Faint;
        var image = Picture(parent, sprite, x, y, 120, 60, 0f);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.5f;
    }

    private static void Raw(Component parent, Texture texture, Vector4 uv, float x, float y, float width, float height, float degrees)
    {
        var raw = Element(parent, x, y, width, height, degrees).AddComponent<RawImage>();
        raw.Texture = texture;
        raw.UvRect = uv;
    }

    private static Text Text(Component parent, Font? font, string value, float x, float y, float width, float height, float size, Color color)
    {
        var text = Element(parent, x, y, width, height, 0f).AddComponent<Text>();
        text.Value = value;
        text.Font = font;
        text.FontSize = size;
        text.Color = color;
        // Text takes no pointer hits, so a label does not cover the button under it.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Takes the left and bottom edges and turns them into the centre that Element wants by adding
    /// half of 260 by 40. Label at (40, 650) is centred at (170, 670) and covers 40 to 300 across.
    /// Change the size and the offsets together.
    /// </summary>
    private static void Label(Component parent, Font? font, string value, float left, float bottom) =>
        Text(parent, font, value, left + 130, bottom + 20, 260, 40, 30f, Ink);

    /// <summary>
    /// Works as Label does, with half of 280 by 28 as the offsets.
    /// </summary>
    private static void Caption(Component parent, Font? font, string value, float left, float bottom) =>
        Text(parent, font, value, left + 140, bottom + 14, 280, 28, 17f, Ink);
}
