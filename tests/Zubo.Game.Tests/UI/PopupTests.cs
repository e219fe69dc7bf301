/*
 * Drives the general question popup and its age and rating variants through their real buttons,
 * back key and touch input. Each test builds a UITestBed, shows a popup with a Request, lets the
 * animation settle, acts, and then reads the widgets or the callback log. That log keeps two
 * moments apart: the answer itself and the end of the hide animation.
 */
using System.Numerics;
using Zubo.Engine.UI;
using Zubo.Game.UI;

namespace Zubo.Game.Tests.UI;

public class PopupTests
{
    /// <summary>
    /// Builds a complete request whose defaults show one button and ignore the back key. Callbacks
    /// write "answer X" when the choice is made and "hidden X" when the popup is gone; without a
    /// log they do nothing.
    /// </summary>
    private static UIPopup.Parameters Request(string cancel = "", UIPopup.Response back = UIPopup.Response.None, List<string>? log = null)
    {
        var p = UIPopup.GetParameters();
        p.Message = "Buy it?";
        p.ButtonAccept = "Buy";
        p.ButtonCancel = cancel;
        p.Icon = UIPopupIcons.IconId.Banana;
        p.ButtonBackResponse = back;
        p.Callback = r => log?.Add("answer " + r);
        p.CallbackOnTransitionComplete = r => log?.Add("hidden " + r);
        return p;
    }

    private static Button Accept(UIPopup popup) => UITestBed.Find<Button>(popup, "Panel/Buttons/Accept");
    private static Button Cancel(UIPopup popup) => UITestBed.Find<Button>(popup, "Panel/Buttons/Cancel Holder/Cancel");

    [Fact]
    public void A_request_fills_the_texts_and_the_icon_and_an_empty_cancel_shows_one_button()
    {
        using var bed = new UITestBed();
        var popup = bed.Popup;

        popup.Show(Request());
        bed.Settle();

        Assert.Equal("Buy it?", UITestBed.Find<Text>(popup, "Panel/Body").Value);
        Assert.Equal("Buy", UITestBed.Find<Text>(popup, "Panel/Buttons/Accept/Label").Value);
        Assert.False(popup.Transform.Find("Panel/Buttons/Cancel Holder")!.GameObject.ActiveSelf);
        Assert.Equal("UI Banana", UITestBed.Find<Image>(popup, "Panel/Icon").Sprite?.Name);

        // Shown again while still open: the second request must bring back the cancel button that
        // the first one hid.
        popup.Show(Request(cancel: "No"));
        Assert.True(popup.Transform.Find("Panel/Buttons/Cancel Holder")!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, "UIClick", "Accept")]
    [InlineData(true, "UIBack", "Cancel")]
    public void An_answer_plays_its_sound_calls_back_then_calls_again_once_hidden(bool cancel, string sound, string answer)
    {
        using var bed = new UITestBed();
        var log = new List<string>();
        var popup = bed.Popup;
        popup.Show(Request(cancel: "No", log: log));
        bed.Settle();

        // The popup has settled before the tap, so the press cannot fall into the show animation.
        bed.Tap(cancel ? Cancel(popup) : Accept(popup));
        // Only the first callback has run at this point, as the popup is still hiding. The second
        // entry must wait until the animation ends.
        Assert.Equal(["answer " + answer], log);
        Assert.True(popup.IsHiding);
        bed.Settle();

        Assert.Equal(["answer " + answer, "hidden " + answer], log);
        Assert.Equal([sound], bed.Sounds.Played);
        Assert.False(popup.IsVisible);
    }

    [Fact]
    public void The_back_key_does_nothing_unless_the_request_gives_it_an_answer()
    {
        using var bed = new UITestBed();
        var log = new List<string>();
        bed.Popup.Show(Request(log: log));
        bed.Settle();

        // The request leaves the back response at None, so the key must neither answer nor close
        // the popup.
        bed.Back();
        bed.Settle();

        Assert.Empty(log);
        Assert.True(bed.Popup.IsVisible);
    }

    [Fact]
    public void The_back_key_during_the_show_animation_does_nothing_and_answers_once_shown()
    {
        using var bed = new UITestBed();
        var log = new List<string>();
        bed.Popup.Show(Request(back: UIPopup.Response.Accept, log: log));

        // Pressed right after Show, with no settling in between. The press must be dropped and not
        // kept for later: the log is still empty here and holds a single answer after the second
        // press.
        bed.Back();
        Assert.Empty(log);
        bed.Settle();
        bed.Back();

        Assert.Equal(["answer Accept"], log);
    }

    [Fact]
    public void A_toucan_asked_for_is_shown_and_hidden_again_with_the_popup()
    {
        using var bed = new UITestBed();
        var request = Request();
        // The toucan is a shared object held by UIManager, not part of the popup, so hiding the
        // popup has to switch it off as well.
        request.ShowToucan = true;

        bed.Popup.Show(request);
        bed.Settle();
        Assert.True(UIManager.Toucan!.ActiveSelf);
        Assert.True(bed.Popup.Transform.Find("Toucan Speech")!.GameObject.ActiveSelf);

        bed.Popup.Hide(false);
        bed.Settle();
        Assert.False(UIManager.Toucan!.ActiveSelf);
    }

    [Fact]
    public void The_age_question_opens_at_18_and_reads_the_age_the_list_stops_on()
    {
        using var bed = new UITestBed();
        var popup = UIManager.AgeInputScreen!;

        popup.Show(Request());
        bed.Settle();
        Assert.Equal(18, popup.currentAge);

        // Set from outside to stand for a scrolled list. The value must survive a frame of the
        // popup's own update and not fall back to 18.
        popup.currentAge = 42;
        bed.Frame();
        Assert.Equal(42, popup.currentAge);
        var list = UITestBed.Find<ScrollRect>(popup, "Panel/Age List");
        Assert.Equal(97, list.Content!.Transform.ChildCount);    // ages 3 to 99
    }

    [Fact]
    public void The_rating_opens_with_no_stars_and_touching_the_fourth_fills_four()
    {
        using var bed = new UITestBed();
        var popup = UIManager.RatingScreen!;
        // Star objects are named from 1 but the rating index counts from 0, so stars[3] is "Star
        // 4" and gives RatingIndex 3.
        var stars = Enumerable.Range(1, 5).Select(i => UITestBed.Find<UIPopupRatingStarButton>(popup, $"Panel/Stars/Star {i}")).ToArray();

        popup.Show(Request(cancel: "not empty"));
        bed.Settle();
        // -1 means nothing is chosen yet; 0 would already be one star. The feedback part stays
        // hidden until a star is touched.
        Assert.Equal(-1, popup.RatingIndex);
        Assert.All(stars, s => Assert.False(s.isOn));
        Assert.False(popup.IsFeedbackVisible);

        bed.Tap(stars[3]);

        Assert.Equal(3, popup.RatingIndex);
        // A star is on when its index is at most the rating index, so 3 lights the first four.
        Assert.Equal([true, true, true, true, false], stars.Select(s => s.isOn).ToArray());
        Assert.True(popup.IsFeedbackVisible);
    }

    [Fact]
    public void Dragging_across_the_stars_selects_the_one_under_the_finger()
    {
        using var bed = new UITestBed();
        var popup = UIManager.RatingScreen!;
        var first = UITestBed.Find<UIPopupRatingStarButton>(popup, "Panel/Stars/Star 1");
        var second = UITestBed.Find<UIPopupRatingStarButton>(popup, "Panel/Stars/Star 2");
        popup.Show(Request(cancel: "not empty"));
        bed.Settle();

        // The finger goes down and is not lifted before the move, so this is one drag. Each input
        // step needs a frame before the popup sees it.
        bed.Host.Input.Press(UITestBed.ScreenCentre(first));
        bed.Frame();
        Assert.Equal(0, popup.RatingIndex);
        bed.Host.Input.Move(UITestBed.ScreenCentre(second));
        bed.Frame();

        Assert.Equal(1, popup.RatingIndex);
    }
}
