using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Localization;

namespace Zubo.Game.UI;

/// <summary>The pictures a popup can show beside its message, by id.</summary>
public sealed class UIPopupIcons : Asset
{
    public enum IconId { None = 0, Banana = 1, Heart = 3, Error = 4, NoBanana = 5, FreeBananas = 6 }

    [AuthoredRecord]
    public sealed class Entry
    {
        public IconId Reward;
        public Sprite? Sprite;
    }

    private List<Entry> _icons = new();

    public List<Entry> Icons => _icons;

    /// <summary>The sprite of the first entry with that id, or null.</summary>
    public Sprite? GetIcon(IconId id)
    {
        foreach (var entry in _icons)
            if (entry.Reward == id) return entry.Sprite;
        return null;
    }
}

/// <summary>
/// The game's one message popup: a message, an accept button and an optional cancel button, an
/// optional icon and toucan, an optional answer for the back key, and callbacks for the answer
/// (before the popup hides, and after it has hidden). A request is made with
/// <see cref="GetParameters"/>, filled in and passed to <see cref="Show(Parameters)"/>.
/// </summary>
public class UIPopup : UIDialog
{
    public enum Response { None = -1, Accept = 0, Cancel = 1 }

    /// <summary>One question or notice.</summary>
    public sealed class Parameters
    {
        /// <summary>The body text, already localised.</summary>
        public string Message = "";
        public string ButtonAccept = "";

        /// <summary>Empty hides the cancel button.</summary>
        public string ButtonCancel = "";
        public UIPopupIcons.IconId Icon;

        /// <summary>Called with the answer when a button is pressed, before the popup hides.</summary>
        public Action<Response>? Callback;

        /// <summary>Called with the answer once the popup has hidden.</summary>
        public Action<Response>? CallbackOnTransitionComplete;
        public bool ShowToucan;

        /// <summary>The answer the back key gives; None ignores the back key.</summary>
        public Response ButtonBackResponse = Response.None;
    }

    protected Text? _labelBody;
    protected Button? _button1;
    protected Text? _labelButton1;
    protected Button? _button2;
    protected Text? _labelButton2;
    protected Image? _imageIcon;

    /// <summary>The toucan's speech picture beside the popup.</summary>
    protected Image? _imageBird;
    protected UIPopupIcons? _icons;

    [NotAuthored] private Action<Response>? _callback;
    [NotAuthored] private Action<Response>? _callbackOnTransitionComplete;
    [NotAuthored] private Action? _onButtonBack;

    /// <summary>The running host's request made by the last <see cref="GetParameters"/>; the back key follows it.</summary>
    protected static Parameters CurrentRequest => HostServices.Current.Get<Parameters>();

    /// <summary>A new request (the back key ignored), which becomes the current one.</summary>
    public static Parameters GetParameters()
    {
        var request = new Parameters { ButtonBackResponse = Response.None };
        HostServices.Current.Set(request);
        return request;
    }

    protected override void Awake()
    {
        base.Awake();
        _onButtonBack = OnButtonBack;
        _button1?.onClick.AddListener(() => OnButtonPressed(Response.Accept));
        _button2?.onClick.AddListener(() => OnButtonPressed(Response.Cancel));
    }

    private static bool BackKeyAnswers => CurrentRequest.ButtonBackResponse != Response.None;

    public virtual void Show(Parameters parameters)
    {
        if (_labelBody != null) _labelBody.Value = parameters.Message;
        if (_labelButton1 != null) _labelButton1.Value = parameters.ButtonAccept;
        if (_button2 != null)
        {
            bool hasCancel = !string.IsNullOrEmpty(parameters.ButtonCancel);
            if (hasCancel && _labelButton2 != null) _labelButton2.Value = parameters.ButtonCancel;
            (_button2.Transform.Parent?.GameObject ?? _button2.GameObject).SetActive(hasCancel);
        }
        if (_imageIcon != null)
        {
            bool hasIcon = parameters.Icon != UIPopupIcons.IconId.None;
            if (hasIcon) _imageIcon.Sprite = _icons?.GetIcon(parameters.Icon);
            _imageIcon.GameObject.SetActive(hasIcon);
        }
        if (_imageBird != null)
        {
            _imageBird.GameObject.SetActive(parameters.ShowToucan);
            if (parameters.ShowToucan) UIManager.Toucan?.SetActive(true);
        }
        var back = Signals.Get<Signal_ButtonBack>();
        back.RemoveListener(_onButtonBack!);    // shown again while open: listen once
        if (BackKeyAnswers) back.AddListener(_onButtonBack!);
        _callback = parameters.Callback;
        _callbackOnTransitionComplete = parameters.CallbackOnTransitionComplete;
        TransitionAnimation(true, false, null);
    }

    /// <summary>A notice: the message beside the toucan and one okay button, which the back key also presses; <paramref name="onClosed"/> runs when it is pressed.</summary>
    public void ShowNotice(string message, Action? onClosed = null)
    {
        var parameters = GetParameters();
        parameters.Message = message;
        parameters.ButtonAccept = LocalizationKeys.DEFAULT_OKAY.Text();
        parameters.ShowToucan = true;
        parameters.ButtonBackResponse = Response.Accept;
        if (onClosed != null) parameters.Callback = _ => onClosed();
        Show(parameters);
    }

    public override void Show(bool instant) => TransitionAnimation(true, instant, null);

    public override void Hide(bool instant)
    {
        if (BackKeyAnswers) Signals.Get<Signal_ButtonBack>().RemoveListener(_onButtonBack!);
        TransitionAnimation(false, instant, null);
    }

    protected void OnButtonPressed(Response response)
    {
        if (BackKeyAnswers) Signals.Get<Signal_ButtonBack>().RemoveListener(_onButtonBack!);
        var manager = UIManager.Instance;
        if (response == Response.Cancel) manager?.PlayBackSoundEffect(1f);
        else manager?.PlayButtonSoundEffect(1f);
        _callback?.Invoke(response);
        var afterHide = _callbackOnTransitionComplete;
        TransitionAnimation(false, false, afterHide == null ? null : () => afterHide(response));
    }

    private void OnButtonBack()
    {
        if (!IsVisible || IsTransitioning || !BackKeyAnswers) return;
        OnButtonPressed(CurrentRequest.ButtonBackResponse);
    }

    protected override void OnTransitionComplete(bool show, bool instant)
    {
        if (!show) UIManager.Toucan?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_onButtonBack != null) Signals.Get<Signal_ButtonBack>().RemoveListener(_onButtonBack);
    }
}
