/*
 * Checks the manager that finds the dialogs beneath it, blocks input, answers the back key and
 * hides marked dialogs when a scene load starts. Tests in the first class use a UITestBed, with or
 * without its ready-made manager, and send input or signals to it. The back key both raises a
 * signal and, in the hub with no dialog open, brings up the quit question, so a test counts the
 * signals and looks at the popup. The last class starts the game with its persistent scene, to
 * show that the interface comes up there too.
 */
using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.UI;

namespace Zubo.Game.Tests.UI;

public class UIManagerTests
{
    [Fact]
    public void The_dialogs_under_the_manager_are_found_by_type_and_start_hidden()
    {
        using var bed = new UITestBed();

        Assert.NotNull(UIManager.PopupScreen);
        Assert.NotNull(UIManager.AgeInputScreen);
        Assert.NotNull(UIManager.RatingScreen);
        Assert.NotNull(UIManager.loadingOverlay);
        Assert.NotNull(UIManager.UITransition);
        Assert.All(bed.Manager.Dialogs, d => Assert.False(d.IsVisible));
        Assert.False(bed.Manager.IsAnyDialogVisible);
    }

    [Fact]
    public void Looking_up_a_dialog_that_is_not_there_logs_and_gives_nothing()
    {
        // Without a manager the lookup has nothing to search. It must report this in the log and
        // return null, not throw.
        using var bed = new UITestBed(withManager: false);
        using var log = Log.Capture();

        Assert.Null(UIManager.GetDialog<UIPopup>());
        Assert.True(log.Contains(LogLevel.Error, "Dialog not found (UIPopup)"));
    }

    [Fact]
    public void Blocking_input_swallows_taps_on_the_interface_and_asking_twice_changes_nothing()
    {
        using var bed = new UITestBed();
        var popup = bed.Popup;
        var parameters = UIPopup.GetParameters();
        parameters.ButtonAccept = "OK";
        var answers = new List<UIPopup.Response>();
        parameters.Callback = answers.Add;
        popup.Show(parameters);
        bed.Settle();
        var accept = UITestBed.Find<Button>(popup, "Panel/Buttons/Accept");

        bed.Manager.BlockInput(true);
        // Blocking is a switch and not a counter: after two calls with true, the single false
        // below frees the input again.
        bed.Manager.BlockInput(true);
        bed.Tap(accept);
        // A blocked tap is lost, not kept for later: after unblocking, the list holds just the
        // answer to the second tap.
        Assert.Empty(answers);

        bed.Manager.BlockInput(false);
        bed.Tap(accept);
        Assert.Equal([UIPopup.Response.Accept], answers);
    }

    [Fact]
    public void The_back_key_in_the_hub_with_no_dialog_open_asks_whether_to_quit()
    {
        using var bed = new UITestBed();
        bed.EnterHub();
        int backs = 0;
        Action onBack = () => backs++;
        Signals.Get<Signal_ButtonBack>().AddListener(onBack);
        try
        {
            bed.Back();
            Assert.Equal(1, backs);
            Assert.True(bed.Popup.IsVisible);
            Assert.Equal("Do you want to quit the game?", UITestBed.Find<Text>(bed.Popup, "Panel/Body").Value);
            Assert.Equal(["Yes", "No"], new[] { UITestBed.Find<Text>(bed.Popup, "Panel/Buttons/Accept/Label").Value,
                UITestBed.Find<Text>(bed.Popup, "Panel/Buttons/Cancel Holder/Cancel/Label").Value });
            // Lets the question finish opening, so that the next back key can answer it.
            bed.Settle();

            // With the question open, the back key only answers it (Cancel) and does not ask again.
            bed.Back();
            // The signal is raised on this press as well; what differs is that the popup takes the
            // key as its Cancel.
            Assert.Equal(2, backs);
            Assert.True(bed.Popup.IsHiding);
            bed.Settle();
            Assert.False(bed.Popup.IsVisible);
            Assert.False(bed.Host.QuitRequested);
            Assert.Equal(["UIBack"], bed.Sounds.Played);
        }
        finally { Signals.Get<Signal_ButtonBack>().RemoveListener(onBack); }
    }

    [Fact]
    public void Answering_yes_to_the_quit_question_quits()
    {
        using var bed = new UITestBed();
        bed.EnterHub();
        bed.Back();
        bed.Settle();

        bed.Tap(UITestBed.Find<Button>(bed.Popup, "Panel/Buttons/Accept"));

        Assert.True(bed.Host.QuitRequested);
    }

    [Fact]
    public void Outside_the_hub_the_back_key_only_signals()
    {
        using var bed = new UITestBed();
        int backs = 0;
        Action onBack = () => backs++;
        Signals.Get<Signal_ButtonBack>().AddListener(onBack);
        try
        {
            // The hub has not been entered here, so the key raises its signal and no question
            // follows.
            bed.Back();
        }
        finally { Signals.Get<Signal_ButtonBack>().RemoveListener(onBack); }

        Assert.Equal(1, backs);
        Assert.False(bed.Popup.IsVisible);
    }

    private sealed class PauseLikeDialog : UIDialog
    {
        /// <summary>
        /// Marks the dialog in its constructor, so the mark is there before the manager gets to see
        /// it.
        /// </summary>
        public PauseLikeDialog() => _hideOnLoadStart = true;
        public override void Show(bool instant) => TransitionAnimation(true, instant, null);
        public override void Hide(bool instant) => TransitionAnimation(false, instant, null);
    }

    [Fact]
    public void A_scene_load_hides_the_dialogs_marked_for_it_at_once()
    {
        using var bed = new UITestBed(withManager: false);
        var manager = new GameObject("UIManager");
        manager.AddComponent<UIManager>();
        var child = new GameObject("Pause");
        // Parented before the manager is added to the scene, because the manager takes its dialogs
        // from the objects beneath it.
        child.Transform.SetParent(manager.Transform, false);
        var pause = child.AddComponent<PauseLikeDialog>();
        bed.Scene.Add(manager);
        pause.Show(false);

        Signals.Get<Signal_GameLoadStart>().Dispatch();

        // The show was still animating, and no frame is stepped after the signal, so None proves
        // that the hide is instant.
        Assert.Equal(UIDialog.Flags.None, pause.CurrentFlags);
    }
}

/// <summary>
/// Uses the whole game in place of the test bed, hub included.
/// </summary>
public class InterfaceInTheGameTests
{
    [Fact]
    public void The_persistent_scene_brings_up_the_interface_and_the_iris_serves_scene_loads()
    {
        using var run = new Support.GameRun().Begin();
        run.StepUntilLoaded(GameManager.HubScenePath);

        Assert.NotNull(UIManager.Instance);
        Assert.NotNull(UIManager.PopupScreen);
        // Searches by interface, the way a caller that does not know the class would, and expects
        // the iris to be what answers.
        Assert.IsType<UITransitionMask>(GameObject.FindObjectOfType<ITransitionMask>());
        // A new game's hub asks the player's age first; no other message is up.
        Assert.False(UIManager.PopupScreen!.IsVisible);
    }
}
