using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Localization;
using Zubo.Game.Save;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The desktop part of the settings: the window mode (windowed, borderless, full screen, one
/// press each in turn), screen shake, and whether the game pauses and goes quiet when the window
/// loses the focus. Each change takes effect and is saved at once.
/// </summary>
public sealed class UIDesktopSettings : Component
{
    private Button? _buttonWindowMode;
    private Text? _labelWindowMode;
    private Toggle? _toggleScreenShake;
    private Toggle? _togglePauseOnFocusLoss;
    private Toggle? _toggleMuteOnFocusLoss;

    private static readonly LocalizationKeys[] ModeNames =
        [LocalizationKeys.SETTINGS_WINDOWED, LocalizationKeys.SETTINGS_BORDERLESS, LocalizationKeys.SETTINGS_FULLSCREEN];

    protected override void Awake()
    {
        _buttonWindowMode?.onClick.AddListener(OnButtonWindowMode);
        _toggleScreenShake?.onValueChanged.AddListener(on => Store(d => d.ScreenShake = on));
        _togglePauseOnFocusLoss?.onValueChanged.AddListener(on => Store(d => d.PauseOnFocusLoss = on));
        _toggleMuteOnFocusLoss?.onValueChanged.AddListener(on => Store(d => d.MuteOnFocusLoss = on));
    }

    [NotAuthored] private Action<Engine.Localization.LanguageCode>? _onLanguage;

    protected override void OnEnable()
    {
        _onLanguage ??= _ => Refresh();
        Engine.Localization.Localizer.LanguageChanged += _onLanguage;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_onLanguage != null) Engine.Localization.Localizer.LanguageChanged -= _onLanguage;
    }

    /// <summary>The controls show the stored settings and the window mode in use.</summary>
    public void Refresh()
    {
        var data = GameData.Instance;
        _toggleScreenShake?.SetIsOnWithoutNotify(data?.ScreenShake ?? true);
        _togglePauseOnFocusLoss?.SetIsOnWithoutNotify(data?.PauseOnFocusLoss ?? true);
        _toggleMuteOnFocusLoss?.SetIsOnWithoutNotify(data?.MuteOnFocusLoss ?? true);
        if (_labelWindowMode != null) _labelWindowMode.Value = ModeNames[(int)Host.Screen.RequestedWindowMode % ModeNames.Length].Text();
    }

    /// <summary>Windowed → borderless → full screen → windowed.</summary>
    public void OnButtonWindowMode()
    {
        var mode = (WindowMode)(((int)Host.Screen.RequestedWindowMode + 1) % ModeNames.Length);
        Host.Screen.RequestedWindowMode = mode;
        Store(d => d.WindowMode = (int)mode);
        Refresh();
    }

    private static void Store(Action<GameData> change)
    {
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        if (GameData.Instance is not { } data) return;
        change(data);
        data.Save();
    }
}
