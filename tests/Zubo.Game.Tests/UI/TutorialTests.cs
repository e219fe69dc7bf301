/*
 * Checks the tutorial overlay, the hint box with its toucan, and the level volume that asks for
 * it. The first class sends show, hide and level-exit signals or calls the overlay directly, then
 * compares its flags, canvas, box size and bird position, both straight away and after the
 * animations have settled. The second class moves an ape through a trigger box and listens to the
 * same two signals, so together they cover the path from volume to overlay. Signals are shared
 * statics, so listeners added by a test have to be removed again.
 */
using System.Numerics;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Localization;
using Zubo.Game.UI;
using Id = Zubo.Game.UI.TutorialMananger.TutorialId;

namespace Zubo.Game.Tests.UI;

public class TutorialTests
{
    private static TutorialMananger Overlay => UIManager.TutorialMananger!;
    private static Canvas CanvasOf(TutorialMananger overlay) => overlay.GetComponent<Canvas>()!;
    private static Text Label(TutorialMananger overlay) => UITestBed.Find<Text>(overlay, "Dialog Top/Label");
    private static RectTransform Box(TutorialMananger overlay) => UITestBed.Find<RectTransform>(overlay, "Dialog Top");
    private static RectTransform Bird(TutorialMananger overlay) => UITestBed.Find<RectTransform>(overlay, "Bird");

    [Theory]
    [InlineData(Id.TapToShoot, LocalizationKeys.TUTORIAL_TAP_TO_SHOOT)]
    [InlineData(Id.InputBarrel, LocalizationKeys.TUTORIAL_INPUT_BARREL)]
    [InlineData(Id.AutoShoot, LocalizationKeys.TUTORIAL_AUTO_SHOOT)]
    [InlineData(Id.TapToJump, LocalizationKeys.TUTORIAL_TAP_TO_JUMP)]
    public void A_level_volume_shows_its_hint_with_the_toucan_and_lets_it_go_again(Id id, LocalizationKeys key)
    {
        using var bed = new UITestBed();
        var overlay = Overlay;
        // The canvas is off until a hint is asked for, so the checks below cannot pass on an
        // overlay that was already open.
        Assert.False(CanvasOf(overlay).Enabled);

        Signals.Get<Signal_TutorialShow>().Dispatch(id);
        // The flags change inside the dispatch: Visible and Showing together while the box opens,
        // Visible alone once it has settled.
        Assert.Equal(UIDialog.Flags.Visible | UIDialog.Flags.Showing, overlay.CurrentFlags);
        Assert.Equal(key.Text(), Label(overlay).Value);
        Assert.Contains("Scroll", bed.Sounds.Played);
        bed.Settle();
        Assert.Equal(UIDialog.Flags.Visible, overlay.CurrentFlags);
        Assert.Equal(TutorialMananger.BoxOpenSize, Box(overlay).SizeDelta);
        Assert.Equal(1f, Label(overlay).Color.A);
        // (-140, -30) is the bird's resting place. It must have left it while the hint is up and
        // be back there exactly after the hide.
        Assert.NotEqual(Bird(overlay).AnchoredPosition, new Vector2(-140f, -30f));

        Signals.Get<Signal_TutorialHide>().Dispatch(id);
        Assert.True(overlay.IsHiding);
        bed.Settle();
        Assert.Equal(UIDialog.Flags.None, overlay.CurrentFlags);
        Assert.False(CanvasOf(overlay).Enabled);
        Assert.Equal(TutorialMananger.BoxClosedSize, Box(overlay).SizeDelta);
        Assert.Equal(new Vector2(-140f, -30f), Bird(overlay).AnchoredPosition);
    }

    [Fact]
    public void A_show_without_a_hint_switches_the_canvas_on_and_shows_nothing()
    {
        using var bed = new UITestBed();
        Signals.Get<Signal_TutorialShow>().Dispatch(Id.None);
        bed.Settle();
        // The canvas goes on even though there is nothing to show, while the flags stay at None
        // and no sound plays.
        Assert.True(CanvasOf(Overlay).Enabled);
        Assert.Equal(UIDialog.Flags.None, Overlay.CurrentFlags);
        Assert.Empty(bed.Sounds.Played);
    }

    [Fact]
    public void A_new_hint_shown_while_the_last_one_closes_stays_up()
    {
        using var bed = new UITestBed();
        Overlay.Show("first");
        bed.Settle();
        Overlay.Hide();
        // Ten frames leave the hide unfinished. Its remaining steps must not close the box or
        // switch the canvas off once the second hint has taken over.
        bed.Frames(10);
        Overlay.Show("second");
        bed.Settle();
        Assert.Equal(UIDialog.Flags.Visible, Overlay.CurrentFlags);
        Assert.True(CanvasOf(Overlay).Enabled);
        Assert.Equal("second", Label(Overlay).Value);
        Assert.Equal(TutorialMananger.BoxOpenSize, Box(Overlay).SizeDelta);
    }

    [Fact]
    public void Leaving_a_level_during_a_hint_resets_the_overlay_at_once()
    {
        using var bed = new UITestBed();
        Signals.Get<Signal_TutorialShow>().Dispatch(Id.TapToShoot);
        bed.Frames(5);
        Signals.Get<Zubo.Game.Flow.Signal_LevelExit>().Dispatch();
        // Checked with no frame between, so the exit has to reset the overlay itself and not leave
        // it to an animation.
        Assert.Equal(UIDialog.Flags.None, Overlay.CurrentFlags);
        Assert.False(CanvasOf(Overlay).Enabled);
        // Lets anything left of the interrupted opening run out, to prove that it does not switch
        // the canvas back on.
        bed.Settle();
        Assert.False(CanvasOf(Overlay).Enabled);
    }

    [Fact]
    public void An_instant_hide_resets_the_overlay_at_once()
    {
        using var bed = new UITestBed();
        Overlay.Show("hello");
        // Five frames in, the opening is still moving, so the instant hide has to break it off and
        // put the bird back at rest.
        bed.Frames(5);
        Overlay.Hide(true);
        Assert.Equal(UIDialog.Flags.None, Overlay.CurrentFlags);
        Assert.False(CanvasOf(Overlay).Enabled);
        Assert.Equal(new Vector2(-140f, -30f), Bird(Overlay).AnchoredPosition);
    }
}

/// <summary>
/// Covers the sending side of the hints, with a real ape and collider in place of the overlay.
/// </summary>
public class TutorialTriggerTests
{
    [Fact]
    public void The_ape_passing_through_a_hint_volume_asks_for_the_hint_and_lets_it_go_and_a_dead_ape_asks_nothing()
    {
        using var f = new Ape.ApeFixture();
        var volume = f.Scene.CreateObject("Hint");
        volume.Transform.Position = new Vector3(40f, 0f, 0f);
        var box = volume.AddComponent<Engine.BoxCollider>();
        box.IsTrigger = true;
        // Centred on x = 40 and 4 wide, the box reaches from 38 to 42. The ape at 40 is therefore
        // inside, and at 60 well outside.
        box.Size = new Vector3(4f, 4f, 4f);
        volume.AddComponent<Level.TutorialTrigger>()._tutorialId = Id.InputBarrel;
        var heard = new List<string>();
        // Kept in variables because the same delegates are needed again to remove the listeners.
        Action<Id> shown = id => heard.Add("show " + id), hidden = id => heard.Add("hide " + id);
        Signals.Get<Signal_TutorialShow>().AddListener(shown);
        Signals.Get<Signal_TutorialHide>().AddListener(hidden);
        try
        {
            f.Ape.Transform.Position = new Vector3(40f, 0f, 0f);
            // Steps the game so that the trigger can notice the new position; moving the ape alone
            // sends nothing.
            f.Host.StepFrames(2);
            Assert.Equal(["show InputBarrel"], heard);
            f.Ape.Transform.Position = new Vector3(60f, 0f, 0f);
            f.Host.StepFrames(2);
            Assert.Equal(["show InputBarrel", "hide InputBarrel"], heard);

            f.Ape.Kill(Zubo.Game.Ape.HitReason.KillBox);
            f.Ape.Transform.Position = new Vector3(40f, 0f, 0f);
            f.Host.StepFrames(2);
            // The list is unchanged, although the dead ape stands where the living one set off the
            // hint.
            Assert.Equal(["show InputBarrel", "hide InputBarrel"], heard);
        }
        finally
        {
            Signals.Get<Signal_TutorialShow>().RemoveListener(shown);
            Signals.Get<Signal_TutorialHide>().RemoveListener(hidden);
        }
    }
}
