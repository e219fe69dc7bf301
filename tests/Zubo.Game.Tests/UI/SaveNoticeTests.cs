/*
 * Reports save problems to SaveNotices and checks the popup that UISaveNotice makes of them: its
 * text, its layer, its buttons and what they trigger. The constructor puts the component in the
 * test scene; each test then reports, settles, and closes the popup by button or back key.
 */
using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Localization;
using Zubo.Game.Save;
using Zubo.Game.UI;

namespace Zubo.Game.Tests.UI;

/// <summary>The popup that tells the player what keeps the game from saving.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private const string File = "/home/zubo/.config/zubo/preferences.dat";
    /// <summary>
    /// Built before the constructor body, which needs its scene.
    /// </summary>
    private readonly UITestBed _bed = new();

    public SaveNoticeTests() => _bed.Scene.CreateObject("SaveNotice").AddComponent<UISaveNotice>();

    public void Dispose() => _bed.Dispose();

    private Text Body => UITestBed.Find<Text>(_bed.Popup, "Panel/Body");
    private Button Cancel => UITestBed.Find<Button>(_bed.Popup, "Panel/Buttons/Cancel Holder/Cancel");
    private Button Accept => UITestBed.Find<Button>(_bed.Popup, "Panel/Buttons/Accept");

    // kind, its text, where the message says the data is, whether it offers to start afresh
    public static TheoryData<SaveProblemKind, LocalizationKeys, string, bool> Kinds => new()
    {
        { SaveProblemKind.Unreadable, LocalizationKeys.SAVE_UNREADABLE, File, true },
        { SaveProblemKind.NewerVersion, LocalizationKeys.SAVE_NEWER_VERSION, File, true },
        { SaveProblemKind.InUse, LocalizationKeys.SAVE_IN_USE, File, false },
        { SaveProblemKind.Unwritable, LocalizationKeys.SAVE_UNWRITABLE, "/home/zubo/.config/zubo", false },
    };

    /// <summary>
    /// The place shown is the file itself, except for an unwritable save, where it is the folder.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_problem_is_shown_once_above_the_splash_with_where_the_data_is(SaveProblemKind kind, LocalizationKeys text, string place, bool offersAfresh)
    {
        int startedAfresh = 0;
        // A null StartAfresh means there is nothing to offer, and the cancel button then stays
        // hidden.
        var problem = new SaveProblem(kind, File, "detail") { StartAfresh = offersAfresh ? () => startedAfresh++ : null };
        SaveNotices.Report(problem);
        // The second report of the same problem must not queue a second popup.
        SaveNotices.Report(problem);
        _bed.Settle();

        Assert.True(_bed.Popup.IsVisible);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, text.Text(), place), Body.Value);
        Assert.Contains(place, Body.Value);
        // The shared popup is raised to the notice's own order while it shows one, and must be
        // back at 50 after closing, or later popups would keep the raised layer.
        Assert.Equal(UISaveNotice.NoticeSortingOrder, _bed.Popup.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(offersAfresh, Cancel.GameObject.ActiveInHierarchy);

        (offersAfresh ? Cancel : Accept).onClick.Invoke();
        _bed.Settle();

        Assert.False(_bed.Popup.IsVisible);
        // Cancel is the button that starts afresh here; Accept closes the popup without it.
        Assert.Equal(offersAfresh ? 1 : 0, startedAfresh);
        Assert.Equal(50, _bed.Popup.GetComponent<Canvas>()!.SortingOrder);
        Assert.Null(SaveNotices.TakeNext()); // told once, however often reported
    }

    /// <summary>
    /// The problem does offer to start afresh, so this shows that the back key closes the popup
    /// without taking the cancel button's path.
    /// </summary>
    [Fact]
    public void The_back_key_plays_on_without_starting_afresh()
    {
        int startedAfresh = 0;
        SaveNotices.Report(new SaveProblem(SaveProblemKind.Unreadable, File, "detail") { StartAfresh = () => startedAfresh++ });
        _bed.Settle();
        _bed.Back();
        _bed.Settle();
        Assert.False(_bed.Popup.IsVisible);
        Assert.Equal(0, startedAfresh);
    }
}
