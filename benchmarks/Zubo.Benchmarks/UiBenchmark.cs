/*
 * Builds a canvas holding a scrolling list and an icon grid, then times two kinds of frame: one
 * with steady content and one with a held finger moving over the list. Run assembles the whole
 * object tree before adding it to the scene, counting elements on the way so that list and grid
 * together reach 300. Add creates each child with the same lower-left placement, and the caller
 * then overrides anchors or attaches layout components where needed.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;

namespace Zubo.Benchmarks;

/// <summary>
/// A steady frame of the interface: a screen canvas of 300 elements (rows in a vertical layout
/// group inside a masked scroll view, each row a horizontal group with an image, a rich-text label
/// and a button with its label, plus a grid of icons), laid out and drawn into the overlay every frame.
/// </summary>
public sealed class UiBenchmark : IBenchmark
{
    private const float FrameSeconds = 1f / 60f;

    public string Name => "ui";

    public void Run()
    {
        using var host = new GameHost();
        var scene = host.Scenes.CreateScene("Benchmark");
        var sprites = new TextSprites();
        var banana = new Sprite { Name = "Banana", SourceRect = new Vector4(0, 0, 32, 32) };
        // The name has to match the one in the sprite tags of the row labels below.
        sprites.Sprites.Add(new TextSprite { name = "Banana", sprite = banana });
        UISystem.Of(host).DefaultTextSprites = sprites;

        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var view = Add(canvasObject, "View", new Vector2(600, 500));
        view.GameObject.AddComponent<Image>().CornerRadius = 12;
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = Add(view.GameObject, "Content", new Vector2(600, 0));
        // Spans the full width of the view's top edge, with the pivot on that edge so that the
        // list grows downwards. SizeDelta is then zeroed because, with stretched anchors, it
        // counts as size beyond the parent's width.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4;
        column.ChildForceExpandWidth = true;
        // The content starts with no height of its own; the fitter derives it from the rows'
        // preferred heights.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;

        int elements = 3;   // canvas, view, content
        // Each pass adds five elements: row, icon, label, button and button label. Counting from
        // 3, the loop stops after 48 rows at 3 + 48 * 5 = 243.
        for (int i = 0; elements < 240; i++)
        {
            var row = Add(content.GameObject, "Row " + i, new Vector2(600, 60));
            row.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.8f);
            var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            layout.Spacing = 8;
            layout.Padding = new Padding(6);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 60;
            var icon = Add(row.GameObject, "Icon", new Vector2(48, 48));
            icon.GameObject.AddComponent<Image>().Sprite = banana;
            icon.GameObject.AddComponent<LayoutElement>().PreferredWidth = 48;
            var label = Add(row.GameObject, "Label", new Vector2(300, 48));
            var text = label.GameObject.AddComponent<Text>();
            text.Value = $"Item {i} costs <sprite name=\"Banana\">{i * 10} <size=80%>(new)</size>";
            text.FontSize = 22;
            // Only the label is flexible, so it takes the width that the icon and button leave
            // over.
            label.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
            var button = Add(row.GameObject, "Button", new Vector2(120, 48));
            button.GameObject.AddComponent<Image>().CornerRadius = 10;
            button.GameObject.AddComponent<Button>();
            button.GameObject.AddComponent<LayoutElement>().PreferredWidth = 120;
            var buttonLabel = Add(button.GameObject, "Label", Vector2.Zero);
            buttonLabel.Stretch();
            buttonLabel.GameObject.AddComponent<Text>().Value = "Buy";
            elements += 5;
        }
        var grid = Add(canvasObject, "Grid", new Vector2(400, 300));
        grid.AnchoredPosition = new Vector2(400, 0);
        var gridLayout = grid.GameObject.AddComponent<GridLayoutGroup>();
        gridLayout.CellSize = new Vector2(40, 40);
        gridLayout.Spacing = new Vector2(4, 4);
        elements++;
        // The grid itself made the count 244, so 56 cells bring it to exactly 300. They are
        // created without a size because the grid's CellSize provides it.
        while (elements < 300)
        {
            Add(grid.GameObject, "Cell " + elements, Vector2.Zero).GameObject.AddComponent<Image>().Sprite = banana;
            elements++;
        }
        scene.Add(canvasObject);

        // Five simulated seconds run before anything is read or timed, so start-up work stays out
        // of the draw command count and the figures.
        host.StepFrames(300, FrameSeconds);
        var overlay = RenderWorld.Of(host).Overlay;
        Console.WriteLine($"{elements} elements, {overlay.Count} draw commands per frame, {FrameSeconds * 1000:0.##} ms frames");

        Measure.Print("steady frame (layout and drawing)", 10, 2_000, () => host.Frame(FrameSeconds));

        // The finger held on the list and moved: layout and hit tests again for every move.
        var ui = UISystem.Of(host);
        host.Input.Press(new Vector2(300, 300));
        host.Frame(FrameSeconds);
        float y = 300;
        Measure.Print("frame with the finger dragging the list", 10, 500, () =>
        {
            // Changes the position on every frame: y climbs by 1 to 401, then drops back to 300.
            // An unchanged position would not exercise the move handling.
            y = y > 400 ? 300 : y + 1;
            host.Input.Move(new Vector2(300, y));
            host.Frame(FrameSeconds);
        });
        host.Input.Release();
        host.Frame(FrameSeconds);
        Console.WriteLine($"hit at the list: {ui.Raycast(new Vector2(300, 300))?.Name ?? "none"}");
    }

    private static RectTransform Add(GameObject parent, string name, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors on the parent's lower-left corner, SizeDelta is the element's full
        // size and positions are measured from that corner.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = size;
        return rt;
    }
}
