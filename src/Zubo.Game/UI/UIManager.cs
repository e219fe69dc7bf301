using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Localization;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// Holds every screen of the game in the persistent scene: the dialogs are its direct children,
/// registered by type and found through <see cref="GetDialog{T}"/>. It turns the back key into
/// <see cref="Signal_ButtonBack"/> and, in the hub with no dialog open, asks whether to quit;
/// it blocks all touches on request and plays the four interface sounds.
/// </summary>
public sealed class UIManager : MonoSingleton<UIManager>
{
    /// <summary>The camera that draws the interface (screen canvases need none).</summary>
    private Camera? _camera;
    private UITransitionMask? _transitionMask;

    /// <summary>The toucan shown beside some popups; hidden until one asks for it.</summary>
    private GameObject? _toucan;
    [NotAuthored] private Animator? _toucanAnimator;
    private UIInputBlocker? _inputBlocker;
    [NotAuthored] private readonly Dictionary<Type, UIDialog> _dialogsDict = new(31);
    private AudioClip? _sfxUIClick01;
    private AudioClip? _sfxBack;
    private AudioClip? _sfxBuy;
    private AudioClip? _sfxOpen;

    /// <summary>The pictures texts show for sprite tags ("Banana", "Star"…).</summary>
    private TextSprites? _textSprites;

    [NotAuthored] private Action? _onGameLoadStart;

    public bool IsBlockingInput { get; private set; }

    /// <summary>Plays the interface sounds; an audio source on this object until the audio manager sets its own.</summary>
    public IUISoundPlayer? SoundPlayer { get; set; }

    public static UIPopup? PopupScreen => GetDialog<UIPopup>();
    public static UIPopupAgeInput? AgeInputScreen => GetDialog<UIPopupAgeInput>();
    public static UIPopupRating? RatingScreen => GetDialog<UIPopupRating>();
    public static UIWaitOverlay? loadingOverlay => GetDialog<UIWaitOverlay>();
    public static UISplashScreen? SplashScreen => GetDialog<UISplashScreen>();
    public static UIHud? HudScreen => GetDialog<UIHud>();
    public static UIPause? PauseScreen => GetDialog<UIPause>();
    public static UIResult? ResultScreen => GetDialog<UIResult>();
    public static UIGameOverDialog? GameOverScreen => GetDialog<UIGameOverDialog>();
    public static UILostLifePopup? LostLifeScreen => GetDialog<UILostLifePopup>();
    public static UIItemZoom? ItemZoom => GetDialog<UIItemZoom>();
    public static UIContinueGame? ContinueGame => GetDialog<UIContinueGame>();
    public static UICutsceneOverlay? CutsceneOverlay => GetDialog<UICutsceneOverlay>();
    public static UIMap? MapScreen => GetDialog<UIMap>();
    public static UIShop? ShopScreen => GetDialog<UIShop>();
    public static UIDailyPresent? DailyPresent => GetDialog<UIDailyPresent>();
    public static TutorialMananger? TutorialMananger => GetDialog<TutorialMananger>();
    public static Camera? UICamera => Instance?._camera;
    public static UITransitionMask? UITransition => Instance?._transitionMask;
    public static GameObject? Toucan => Instance?._toucan;

    /// <summary>The toucan's animator, found among its children on first use.</summary>
    public static Animator? TouconAnimator
    {
        get
        {
            var manager = Instance;
            if (manager == null || manager._toucan == null) return null;
            return manager._toucanAnimator ??= manager._toucan.GetComponentInChildren<Animator>(includeInactive: true);
        }
    }

    /// <summary>The registered dialog of type T, or null (logged).</summary>
    public static T? GetDialog<T>() where T : UIDialog
    {
        if (Instance is { } manager && manager._dialogsDict.TryGetValue(typeof(T), out var dialog)) return (T)dialog;
        Log.Error(string.Format("Dialog not found ({0})", typeof(T).Name));
        return null;
    }

    /// <summary>True when a dialog other than the always-up screens is visible.</summary>
    public bool IsAnyDialogVisible
    {
        get
        {
            foreach (var dialog in _dialogsDict.Values)
                if (!dialog.IsBackgroundScreen && dialog.IsVisible) return true;
            return false;
        }
    }

    public IReadOnlyCollection<UIDialog> Dialogs => _dialogsDict.Values;

    protected override void Awake()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var dialog = Transform.GetChild(i).GameObject.GetComponent<UIDialog>();
            if (dialog == null) continue;
            if (!_dialogsDict.TryAdd(dialog.GetType(), dialog))
                Log.Error($"Two dialogs of type {dialog.GetType().Name} under the interface manager; '{dialog.Name}' is not registered");
        }
        if (_textSprites != null) UISystem.Of(Host).DefaultTextSprites = _textSprites;
        if (SoundPlayer == null && GetComponent<AudioSource>() is { } source) SoundPlayer = new AudioSourceUISoundPlayer(source);
        _onGameLoadStart = OnGameLoadStart;
        Signals.Get<Signal_GameLoadStart>().AddListener(_onGameLoadStart);
    }

    private void OnGameLoadStart()
    {
        foreach (var dialog in _dialogsDict.Values)
            if (dialog.HidesOnLoadStart) dialog.Hide(true);
    }

    protected override void Update()
    {
        if (!Host.Input.BackKeyDown) return;
        Signals.Get<Signal_ButtonBack>().Dispatch();
        if (GameManager.IsGameInHub && !IsAnyDialogVisible) AskToQuit();
    }

    private void AskToQuit()
    {
        var popup = PopupScreen;
        if (popup == null) return;
        var parameters = UIPopup.GetParameters();
        parameters.Icon = UIPopupIcons.IconId.Error;
        parameters.Message = LocalizationSheets.UI.Text(LocalizationKeys.QUIT_POPUP_ASK);
        parameters.ButtonAccept = LocalizationSheets.UI.Text(LocalizationKeys.DEFAULT_YES);
        parameters.ButtonCancel = LocalizationSheets.UI.Text(LocalizationKeys.DEFAULT_NO);
        parameters.ButtonBackResponse = UIPopup.Response.Cancel;
        parameters.Callback = response =>
        {
            if (response == UIPopup.Response.Accept) Host.Quit();
        };
        popup.Show(parameters);
    }

    /// <summary>Swallows every touch on the interface while on; asking twice for the same changes nothing.</summary>
    public void BlockInput(bool block)
    {
        if (block == IsBlockingInput) return;
        IsBlockingInput = block;
        _inputBlocker?.BlockInput(block);
    }

    public void PlayButtonSoundEffect(float pitch) => Play(_sfxUIClick01, pitch);
    public void PlayBackSoundEffect(float pitch) => Play(_sfxBack, pitch);
    public void PlayBuySoundEffect(float pitch) => Play(_sfxBuy, pitch);
    public void PlayOpenSoundEffect(float pitch) => Play(_sfxOpen, pitch);

    private void Play(AudioClip? clip, float pitch)
    {
        if (clip != null) SoundPlayer?.PlayUISound(clip, pitch);
    }

    /// <summary>A world position seen by <paramref name="worldCamera"/>, in <paramref name="rectTransform"/>'s own space.</summary>
    public static Vector2 WorldToLocalPointInRectangle(Camera worldCamera, Vector3 worldPosition, RectTransform rectTransform)
    {
        var screen = worldCamera.WorldToScreenPoint(worldPosition);
        rectTransform.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out var local);
        return local;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_onGameLoadStart != null) Signals.Get<Signal_GameLoadStart>().RemoveListener(_onGameLoadStart);
    }
}
