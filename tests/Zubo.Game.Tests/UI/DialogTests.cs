/*
 * Tests the show and hide transitions that UIDialog gives its subclasses, using a small dialog
 * made in code. Make builds the canvas, group and panel, attaches the dialog and adds it to the
 * bed's scene, which hides it at once. Each test then calls Show or Hide, steps frames, and reads
 * the flags, the panel position and the Completions list, whose order shows what finished and
 * when. Make hands the bed to its caller, which has to dispose it.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.UI;
using static Zubo.Game.UI.UIDialog.Flags;

namespace Zubo.Game.Tests.UI;

public class DialogTests
{
    /// <summary>A dialog with a canvas, a group and a panel that slides up from 600 below; it writes its completions.</summary>
    private sealed class TestDialog : UIDialog
    {
        [NotAuthored] public readonly List<string> Completions = new();

        /// <summary>
        /// Fills the fields that the transitions work on. It has to run before the dialog joins a
        /// scene, because the dialog hides itself at the start and needs them then.
        /// </summary>
        public void Build(Canvas canvas, CanvasGroup group, RectTransform panel)
        {
            _canvas = canvas;
            _canvasGroup = group;
            _transitionTarget = panel;
            _transitionOffset = new Vector2(0, -600);
        }

        /// <summary>
        /// The callback and OnTransitionComplete write different words, so the list shows that the
        /// override runs first and the callback after it.
        /// </summary>
        public override void Show(bool instant) => TransitionAnimation(true, instant, () => Completions.Add("show callback"));
        public override void Hide(bool instant) => TransitionAnimation(false, instant, () => Completions.Add("hide callback"));
        protected override void OnTransitionComplete(bool show, bool instant) => Completions.Add($"{(show ? "shown" : "hidden")}{(instant ? " at once" : "")}");
    }

    private static (UITestBed bed, TestDialog dialog, RectTransform panel, CanvasGroup group, Canvas canvas) Make()
    {
        var bed = new UITestBed(withManager: false);
        var go = new GameObject("Dialog");
        var canvas = go.AddComponent<Canvas>();
        var group = go.AddComponent<CanvasGroup>();
        var panelObject = new GameObject("Panel");
        panelObject.Transform.SetParent(go.Transform, false);
        var panel = panelObject.AddComponent<RectTransform>();
        var dialog = new TestDialog();
        dialog.Build(canvas, group, panel);
        go.AttachComponent(dialog);
        bed.Scene.Add(go);
        return (bed, dialog, panel, group, canvas);
    }

    [Fact]
    public void A_dialog_starts_hidden_with_its_canvas_off()
    {
        var (bed, dialog, panel, group, canvas) = Make();
        using var _ = bed;

        Assert.Equal(None, dialog.CurrentFlags);
        Assert.False(canvas.Enabled);
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        Assert.Equal(new Vector2(0, -600), panel.AnchoredPosition);
        // The starting hide leaves no "hide callback", so it does not go through the Hide override
        // above.
        Assert.Equal(["hidden at once"], dialog.Completions);
    }

    [Fact]
    public void An_animated_show_waits_its_delay_slides_in_and_becomes_interactable_when_faded_in()
    {
        var (bed, dialog, panel, group, canvas) = Make();
        using var _ = bed;

        dialog.Show(false);
        // Raycasts are blocked from the first moment, but the dialog takes no input until the fade
        // is done, so an early tap reaches neither it nor what lies behind.
        Assert.Equal(Visible | Showing, dialog.CurrentFlags);
        Assert.True(canvas.Enabled);
        Assert.True(group.BlocksRaycasts);
        Assert.False(group.Interactable);

        bed.Frames(12);    // 0.2 s: still in the delay
        Assert.Equal(new Vector2(0, -600), panel.AnchoredPosition);
        bed.Frames(30);    // 0.7 s: faded in, still sliding
        // Showing is cleared when the fade ends, before the slide does. Code that needs the panel
        // at rest must wait for the completion, not for the flag.
        Assert.Equal(Visible, dialog.CurrentFlags);
        Assert.True(group.Interactable);
        Assert.Equal(1f, group.Alpha);
        Assert.DoesNotContain("shown", dialog.Completions);

        bed.Settle();
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        Assert.Equal(["hidden at once", "shown", "show callback"], dialog.Completions);
    }

    [Fact]
    public void An_animated_hide_ends_with_the_canvas_off_and_no_raycasts()
    {
        var (bed, dialog, panel, group, canvas) = Make();
        using var _ = bed;
        // An instant show finishes inside the call, so no frame is needed before the hide and its
        // two entries are already in the list.
        dialog.Show(true);

        dialog.Hide(false);
        // Visible stays set through the whole hide and is cleared only at its end, together with
        // the canvas. Input is refused at once.
        Assert.Equal(Visible | Hiding, dialog.CurrentFlags);
        Assert.False(group.Interactable);
        bed.Settle();

        Assert.Equal(None, dialog.CurrentFlags);
        Assert.False(canvas.Enabled);
        Assert.False(group.BlocksRaycasts);
        Assert.Equal(new Vector2(0, -600), panel.AnchoredPosition);
        Assert.Equal(["hidden at once", "shown at once", "show callback", "hidden", "hide callback"], dialog.Completions);
    }

    [Fact]
    public void A_hide_during_a_show_slides_back_from_where_the_show_had_brought_it()
    {
        var (bed, dialog, panel, group, _) = Make();
        using var __ = bed;
        dialog.Show(false);
        // 24 frames are 0.4 s; less the delay of 0.25 s, that leaves 0.15 s of sliding. The check
        // below makes sure the panel was caught between its two ends.
        bed.Frames(24);    // 0.15 s into the slide
        var reached = panel.AnchoredPosition;
        Assert.True(reached.Y > -600 && reached.Y < 0);

        dialog.Hide(false);
        bed.Frame();

        Assert.Equal(Visible | Hiding, dialog.CurrentFlags);
        // The margin of 60, a tenth of the full distance, leaves room for the movement of one
        // frame.
        Assert.InRange(panel.AnchoredPosition.Y, reached.Y - 60, reached.Y + 60);    // on from there, not from the start or the end
        bed.Settle();
        Assert.Equal(None, dialog.CurrentFlags);
        Assert.DoesNotContain("show callback", dialog.Completions);    // the show was stopped, not completed
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void The_animation_runs_while_the_game_is_paused()
    {
        var (bed, dialog, _, _, _) = Make();
        using var __ = bed;
        // With a time scale of zero, a transition on scaled time would never advance and the flags
        // would stay at Visible and Showing.
        bed.Host.Time.TimeScale = 0f;

        dialog.Show(false);
        bed.Settle();

        Assert.Equal(Visible, dialog.CurrentFlags);
    }
}
