using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Save;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>Base of the hub's two questions: they answer the back key while open and keep the HUD's pause button away.</summary>
public abstract class UIHubQuestion : UIDialog
{
    [NotAuthored] private Action? _onBack;

    protected override void Awake()
    {
        base.Awake();
        _onBack = OnButtonBack;
    }

    public override void Show(bool instant)
    {
        var back = Signals.Get<Signal_ButtonBack>();
        back.RemoveListener(_onBack!);
        back.AddListener(_onBack!);
        TransitionAnimation(true, instant, null);
        UIManager.HudScreen?.SetPauseButtonVisible(false, 0f);
    }

    public override void Hide(bool instant)
    {
        Signals.Get<Signal_ButtonBack>().RemoveListener(_onBack!);
        TransitionAnimation(false, instant, null);
        UIManager.HudScreen?.SetPauseButtonVisible(true, 0f);
    }

    /// <summary>Only while open and still (not during the opening or closing).</summary>
    public void OnButtonBack()
    {
        if (!IsVisible || IsTransitioning) return;
        OnBack();
        Hide(false);
    }

    protected abstract void OnBack();
}

/// <summary>"Continue?" before the ape is fired from the hub's cannon.</summary>
public sealed class UIContinueGame : UIHubQuestion
{
    public Text? textTitle;

    protected override void OnBack() => ScreenLinks.Hub?.ButtonContinueAbort();
}

/// <summary>The invitation to the boar bonus run, playable once a day.</summary>
public sealed class UIPetBonusPlay : UIHubQuestion
{
    private Button? _buttonPlay;

    public override void Show(bool instant)
    {
        if (_buttonPlay != null) _buttonPlay.Interactable = GameData.Instance?.IsPetBonusPlayAvailable ?? false;
        base.Show(instant);
    }

    public void SetPlayButtonsVisible(bool show)
    {
        if (_buttonPlay != null) _buttonPlay.Interactable = show;
    }

    public void OnButtonPlay()
    {
        GameManager.ShowLoadingTransition = true;
        GameManager.TransitionTarget = ScreenLinks.Hub?.BoarCameraTarget;
        GameData.Instance?.TimeLastPetBonusPlay.SetToNow();
        GameManager.Instance?.LoadBonusLevel();
        Hide(false);
    }

    protected override void OnBack() => ScreenLinks.Hub?.ButtonBackToHub();
}
