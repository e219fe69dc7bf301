using Zubo.Engine;
using Zubo.Game.Core;

namespace Zubo.Game.UI;

/// <summary>
/// Base of the hub's dialogs over the scene (the continue question, the boar invitation, an item's
/// close-up): the back key leaves them while they are open, and the HUD's pause button stays away.
/// </summary>
public abstract class UIHubDialog : UIDialog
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

    /// <summary>What leaving by the back key tells the hub.</summary>
    protected abstract void OnBack();
}
