/*
 * Opens as one dialog with two layouts, chosen in Show from GameManager.IsGameInHub and the
 * level's bonus flag. Show also pauses the game, lowers the audio through the pause overrides and
 * notes the volumes; Hide undoes this and saves the game data if a volume has changed. Awake
 * subscribes to level exit and language changes until OnDestroy, while the back signal is heard
 * only from Show to Hide. The back button and the back signal share OnButtonResume, and a level
 * exit closes the dialog through Hide(true). Toggles act at once on AudioManager, without waiting
 * for the dialog to close.
 */
using Zubo.Engine;
using Zubo.Engine.Localization;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Localization;
using Zubo.Game.Save;
using Zubo.Game.Services;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The pause dialog, which is also the settings screen. In a level it pauses the game and offers
/// resume, restart and home beside the graphics, sound and window settings; in the hub it offers
/// the settings with the language, credits, age and privacy policy.
/// </summary>
public sealed class UIPause : UIDialog
{
    /// <summary>
    /// Music override while the dialog is open; sound effects go to 0 instead, and Hide sets both
    /// back to 1.
    /// </summary>
    public const float PausedMusicVolume = 0.333f;

    private UIPauseQuality? _buttonGroupQuality;
    private Toggle? _toggleMusic;
    private Toggle? _toggleSoundEffects;
    private Button? _buttonHome;
    private Button? _buttonRestart;
    private Button? _buttonBack;
    private Button? _buttonPrivacy;
    private Text? _labelHeader;
    private GameObject? _panelLevelName;
    private GameObject? _panelGraphicsSettings;
    private GameObject? _panelAudioSettings;
    private GameObject? _panelCreditsLanguage;
    private GameObject? _panelInGameButtons;
    private UILanguageSelect? _dialogLanguageSelect;
    private UILanguageIcons? _languageIcons;
    private Image? _iconLanguageFlag;
    private UICredits? _dialogCredits;

    /// <summary>The privacy policy's web address, set for the build.</summary>
    private string _privacyPolicyUrl = "";

    /// <summary>
    /// Volumes noted by Show and compared in Hide, so closing without a volume change writes no
    /// save.
    /// </summary>
    [NotAuthored] private float _initialAudioVolumeMusic;
    [NotAuthored] private float _initialAudioVolumeSound;
    /// <summary>
    /// The handlers are kept in fields because removal needs the same delegate that was added; a
    /// new lambda written at removal would not match.
    /// </summary>
    [NotAuthored] private Action? _onLevelExit;
    [NotAuthored] private Action? _onBack;
    [NotAuthored] private Action<LanguageCode>? _onLanguage;

    protected override void Awake()
    {
        base.Awake();
        _onLevelExit = () => Hide(true);
        _onBack = OnButtonResume;
        _onLanguage = ChangedLanguage;
        Signals.Get<Signal_LevelExit>().AddListener(_onLevelExit);
        Localizer.LanguageChanged += _onLanguage;
        _toggleMusic?.onValueChanged.AddListener(OnToggleMusic);
        _toggleSoundEffects?.onValueChanged.AddListener(OnToggleSoundEffects);
        _buttonHome?.onClick.AddListener(OnButtonQuit);
        _buttonRestart?.onClick.AddListener(OnButtonRestart);
        _buttonBack?.onClick.AddListener(OnButtonResume);
        _buttonPrivacy?.onClick.AddListener(OnButtonPrivacyPolicy);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_onLevelExit != null) Signals.Get<Signal_LevelExit>().RemoveListener(_onLevelExit);
        // The back listener is normally removed by Hide, but the dialog can be destroyed while it
        // is still open.
        if (_onBack != null) Signals.Get<Signal_ButtonBack>().RemoveListener(_onBack);
        if (_onLanguage != null) Localizer.LanguageChanged -= _onLanguage;
    }

    public override void Show(bool instant)
    {
        var back = Signals.Get<Signal_ButtonBack>();
        // Removed before it is added, so a second Show without a Hide between them leaves one
        // listener; with two, one back press would call OnButtonResume twice.
        back.RemoveListener(_onBack!);
        back.AddListener(_onBack!);
        GameManager.Instance?.SetGamePaused(true);
        var audio = AudioManager.Instance;
        if (audio != null)
        {
            audio.MusicVolumeOverridePause = PausedMusicVolume;
            audio.SoundVolumeOverridePause = 0f;
        }
        ChangedLanguage(Localizer.Language);
        // Set without notifying, or opening the dialog would run the toggle handlers, with their
        // click sound and mute calls. The toggles mean "on" and the manager stores "muted", hence
        // the negation; without an AudioManager both show as on.
        _toggleMusic?.SetIsOnWithoutNotify(!(audio?.muteMusic ?? false));
        _toggleSoundEffects?.SetIsOnWithoutNotify(!(audio?.muteSFX ?? false));

        bool inHub = GameManager.IsGameInHub;
        // A missing level counts as not bonus, so outside the hub it still gets the restart
        // button.
        bool bonus = !inHub && ScreenLinks.Level is { IsBonusLevel: true };
        _panelLevelName?.SetActive(!inHub);
        _panelInGameButtons?.SetActive(!inHub);
        _panelGraphicsSettings?.SetActive(true);
        _panelAudioSettings?.SetActive(true);
        _panelCreditsLanguage?.SetActive(inHub);
        _buttonBack?.GameObject.SetActive(inHub);
        _buttonRestart?.GameObject.SetActive(!inHub && !bonus);
        _buttonHome?.GameObject.SetActive(!inHub);
        // A missing game manager or a negative index gives 0, so -1 asks for the name of level 0.
        // A bonus level or missing world data leaves the header empty.
        if (_labelHeader != null)
            _labelHeader.Value = bonus ? "" : GameManager.WorldData?.GetLevelName(Math.Max(0, GameManager.Instance?.CurrentLevelIndex ?? 0), LocalizationKeys.MAP_LEVEL.Text()) ?? "";

        UIManager.HudScreen?.SetPauseButtonVisible(false, 0f);
        _buttonGroupQuality?.Refresh();
        if (GameData.Instance is { } data)
        {
            _initialAudioVolumeMusic = data.AudioVolumeMusic;
            _initialAudioVolumeSound = data.AudioVolumeSoundEffects;
        }
        TransitionAnimation(true, instant, null);
    }

    public override void Hide(bool instant)
    {
        if (_onBack != null) Signals.Get<Signal_ButtonBack>().RemoveListener(_onBack);
        // Read before the transition below can change it. A level exit also calls Hide on a closed
        // dialog: the save and the HUD's pause button are then skipped, while the quality, pause
        // and audio steps still run.
        bool wasOpen = IsVisible;
        // Acts only if the slider has left the level recorded by Refresh: opened at level 2 (0.5)
        // and left at 0.75, it sets level 3.
        _buttonGroupQuality?.ApplyQualitySetting();
        if (GameManager.IsGamePaused) GameManager.Instance?.SetGamePaused(false);
        if (AudioManager.Instance is { } audio)
        {
            audio.MusicVolumeOverridePause = 1f;
            audio.SoundVolumeOverridePause = 1f;
        }
        if (wasOpen && GameData.Instance is { } data
            && (data.AudioVolumeMusic != _initialAudioVolumeMusic || data.AudioVolumeSoundEffects != _initialAudioVolumeSound))
            data.Save();
        if (wasOpen) UIManager.HudScreen?.SetPauseButtonVisible(true, 0f);
        TransitionAnimation(false, instant, null);
    }

    /// <summary>Resume (and the back key): only while open and still.</summary>
    public void OnButtonResume()
    {
        // Drops a back press during the opening or closing transition, so the sound and Hide are
        // not started a second time.
        if (!IsVisible || IsTransitioning) return;
        UIManager.Instance?.PlayBackSoundEffect(1f);
        Hide(false);
    }

    public void OnButtonRestart()
    {
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        ScreenLinks.Level?.RestartLevel();
        Hide(false);
    }

    /// <summary>Home: the hub loads behind the transition, which closes on the home button; the load closes the dialog.</summary>
    public void OnButtonQuit()
    {
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        // The transition flag and its target are set before LoadHub, so that they are in place
        // when the load begins.
        GameManager.ShowLoadingTransition = true;
        GameManager.TransitionTarget = _buttonHome?.Transform;
        GameManager.Instance?.LoadHub();
        // The dialog stays up while the hub loads, so its controls are switched off against a
        // second tap.
        if (_canvasGroup != null) _canvasGroup.Interactable = false;
    }

    public void OnToggleMusic(bool isOn)
    {
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        AudioManager.Instance?.MuteMusic(!isOn);
    }

    public void OnToggleSoundEffects(bool isOn)
    {
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        AudioManager.Instance?.MuteSFX(!isOn);
    }

    public void OnButtonCredits()
    {
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        (_dialogCredits ??= UIManager.GetDialog<UICredits>())?.Show(false);
    }

    public void OnButtonLanguage()
    {
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        (_dialogLanguageSelect ??= UIManager.GetDialog<UILanguageSelect>())?.Show(false);
    }

    /// <summary>The age question, preset to the stored age; the answer is stored and saved.</summary>
    public void OnButtonChangeAge()
    {
        if (UIManager.AgeInputScreen is not { } popup) return;
        var parameters = UIPopup.GetParameters();
        parameters.Message = LocalizationKeys.AGE_POPUP_ASK.Text();
        parameters.ButtonAccept = LocalizationKeys.DEFAULT_OKAY.Text();
        // Runs for whatever response the popup gives. The age is read at that moment, so it is the
        // player's choice and not the value the popup opened with.
        parameters.Callback = _ =>
        {
            int age = popup.currentAge;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Set player age ({0})", age));
            if (GameData.Instance is not { } data) return;
            data.PlayerAge = age;
            data.TimeLastAskedPlayerAge.SetToNow();
            data.Save();
        };
        popup.Show(parameters);
        // Set after Show, so nothing Show does to the field can replace the preset. A stored age
        // of -1 is not copied, and the popup keeps its own value.
        if (GameData.Instance is { PlayerAge: not -1 } stored) popup.currentAge = stored.PlayerAge;
    }

    public void OnButtonPrivacyPolicy() => ExternalLink.Open(_privacyPolicyUrl);

    /// <summary>Asks first; yes starts a new game in memory (saved by the next save).</summary>
    public void OnButtonResetGameData()
    {
        if (UIManager.PopupScreen is not { } popup) return;
        var parameters = UIPopup.GetParameters();
        parameters.Message = "Are you sure you want to reset all game data?";
        parameters.ButtonAccept = LocalizationKeys.DEFAULT_YES.Text();
        parameters.ButtonCancel = LocalizationKeys.DEFAULT_NO.Text();
        // Back answers as Cancel, and only Accept resets, so leaving the popup that way keeps the
        // data.
        parameters.ButtonBackResponse = UIPopup.Response.Cancel;
        parameters.Callback = response =>
        {
            if (response == UIPopup.Response.Accept) GameData.Instance?.Reset();
        };
        popup.Show(parameters);
    }

    /// <summary>Shows the flag of the language in use.</summary>
    public void ChangedLanguage(LanguageCode newLanguageCode)
    {
        // Run by the language event and again by Show; without an icon set the sprite becomes
        // null.
        if (_iconLanguageFlag != null) _iconLanguageFlag.Sprite = _languageIcons?.GetIcon(newLanguageCode);
    }
}
