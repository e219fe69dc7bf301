using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Flow;
using Zubo.Game.Localization;
using Zubo.Game.Save;

namespace Zubo.Game.UI;

/// <summary>
/// Tells the player, with the game's popup, what keeps the game from saving: a save it cannot
/// read (play without saving, or start a new game over it, the old files kept aside), another
/// game on the same data folder, a folder that cannot be written. Each is shown once, when the
/// popup is free and no scene is loading. Lives in the persistent scene.
/// </summary>
public sealed class UISaveNotice : Component
{
    /// <summary>Above the splash screen (95): the player is told before the game begins.</summary>
    public const int NoticeSortingOrder = 96;

    protected override void Update()
    {
        if (UIManager.Instance == null || UIManager.PopupScreen is not { } popup) return;
        if (popup.IsVisible || popup.IsTransitioning || GameManager.IsLoadingLevel) return;
        if (SaveNotices.TakeNext() is not { } problem) return;
        var request = Request(problem);
        if (popup.GetComponent<Canvas>() is { } canvas)
        {
            int usual = canvas.SortingOrder;
            canvas.SortingOrder = NoticeSortingOrder;
            request.CallbackOnTransitionComplete = _ => canvas.SortingOrder = usual;
        }
        popup.Show(request);
    }

    /// <summary>The popup's request for the problem (the message names the file).</summary>
    public static UIPopup.Parameters Request(SaveProblem problem)
    {
        var request = UIPopup.GetParameters();
        request.Icon = UIPopupIcons.IconId.Error;
        var message = problem.Kind switch
        {
            SaveProblemKind.NewerVersion => LocalizationKeys.SAVE_NEWER_VERSION,
            SaveProblemKind.InUse => LocalizationKeys.SAVE_IN_USE,
            SaveProblemKind.Unwritable => LocalizationKeys.SAVE_UNWRITABLE,
            _ => LocalizationKeys.SAVE_UNREADABLE,
        };
        string place = problem.Kind == SaveProblemKind.Unwritable ? Path.GetDirectoryName(problem.File) ?? problem.File : problem.File;
        request.Message = string.Format(System.Globalization.CultureInfo.InvariantCulture, message.Text(), place);
        if (problem.StartAfresh is { } startAfresh)
        {
            request.ButtonAccept = LocalizationKeys.SAVE_PLAY_WITHOUT_SAVING.Text();
            request.ButtonCancel = LocalizationKeys.SAVE_START_AFRESH.Text();
            request.Callback = response =>
            {
                if (response == UIPopup.Response.Cancel) startAfresh();
            };
        }
        else
        {
            request.ButtonAccept = LocalizationKeys.DEFAULT_OKAY.Text();
        }
        // The back key keeps things as they are.
        request.ButtonBackResponse = UIPopup.Response.Accept;
        return request;
    }
}
