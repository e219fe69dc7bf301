using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Save;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>"Continue?" before the ape is fired from the hub's cannon.</summary>
public sealed class UIContinueGame : UIHubDialog
{
    public Text? textTitle;

    protected override void OnBack() => ScreenLinks.Hub?.ButtonContinueAbort();
}

/// <summary>The invitation to the boar bonus run, playable once a day.</summary>
public sealed class UIPetBonusPlay : UIHubDialog
{
    private Button? _buttonPlay;

    public override void Show(bool instant)
    {
        // Set before the base shows the dialog, so the button appears in its right state; without
        // game data it is disabled.
        if (_buttonPlay != null) _buttonPlay.Interactable = GameData.Instance?.IsPetBonusPlayAvailable ?? false;
        base.Show(instant);
    }

    public void SetPlayButtonsVisible(bool show)
    {
        if (_buttonPlay != null) _buttonPlay.Interactable = show;
    }

    /// <summary>Off to a bonus run; the day's run is used only once one really loads (none may ship yet: the player is told so).</summary>
    public void OnButtonPlay()
    {
        GameManager.ShowLoadingTransition = true;
        GameManager.TransitionTarget = ScreenLinks.Hub?.BoarCameraTarget;
        if (GameManager.Instance?.LoadBonusLevel() != true) return;
        GameData.Instance?.TimeLastPetBonusPlay.SetToNow();
        Hide(false);
    }

    protected override void OnBack() => ScreenLinks.Hub?.ButtonBackToHub();
}
