using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.UI;

namespace Zubo.Game.Tests.UI;

public class TransitionMaskTests
{
    /// <summary>Iris sizes (share of the widest) and whether the cover shows at 1280×720: open, nearly open, half shut, shut.</summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0.1f, true)]
    [InlineData(0f, true)]
    public void The_cover_is_drawn_only_while_the_iris_hides_part_of_the_screen(float size, bool covers)
    {
        using var bed = new UITestBed();
        var mask = UIManager.UITransition!;
        mask.value = size;
        bed.Frame();

        var cover = mask.color;
        var drawn = RenderWorld.Of(bed.Host).Overlay.Commands
            .Where(c => c.Sprite?.Name == "UI Iris Hole" || (c.Kind == DrawCommandKind.Rect && c.Color == cover)).ToList();
        Assert.Equal(covers, drawn.Count > 0);
        // Shut, the cover is whole: nothing of the hole's picture is left to draw.
        if (size == 0f) Assert.DoesNotContain(drawn, c => c.Kind == DrawCommandKind.Sprite);
    }
}
