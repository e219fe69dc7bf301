using System.Collections;
using System.Globalization;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Localization;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Save;

namespace Zubo.Game.UI;

/// <summary>
/// The player's settings beyond the pause screen's own: once the saved data is in, the stored
/// language (or, at the first start, the system's) and window mode are applied; a window mode
/// chosen by the desktop's shortcut is stored; and when the window loses the focus the splash
/// covers the game, a level pauses and the sound goes quiet, as the player chose.
/// </summary>
public sealed class PlayerSettings : MonoSingleton<PlayerSettings>
{
    public const string MasterVolumeParameter = "masterVol";

    [NotAuthored] private bool _applied;
    [NotAuthored] private bool _mutedForFocus;
    [NotAuthored] private Action<bool>? _onFocus;

    /// <summary>Whether the level camera may shake; true until the saved data says otherwise.</summary>
    public static bool ScreenShakeEnabled => GameData.Instance?.ScreenShake ?? true;

    protected override void OnEnable()
    {
        _onFocus ??= OnApplicationFocus;
        Host.Focus.FocusChanged += _onFocus;
    }

    protected override void OnDisable()
    {
        if (_onFocus != null) Host.Focus.FocusChanged -= _onFocus;
    }

    protected override void Start() => StartSequence(ApplyWhenLoaded());

    private IEnumerator ApplyWhenLoaded()
    {
        while (GameData.Instance is not { Initialized: true }) yield return null;
        var data = GameData.Instance;
        Localizer.SetLanguage(Enum.TryParse<LanguageCode>(data.Language, out var language)
            ? language
            : Localizer.FromCulture(CultureInfo.CurrentUICulture.Name));
        Host.Screen.RequestedWindowMode = (WindowMode)Math.Clamp(data.WindowMode, 0, 2);
        _applied = true;
    }

    /// <summary>Stores a window mode the desktop's own shortcut chose.</summary>
    protected override void Update()
    {
        if (!_applied || GameData.Instance is not { } data) return;
        int mode = (int)Host.Screen.RequestedWindowMode;
        if (mode == data.WindowMode) return;
        data.WindowMode = mode;
        data.Save();
    }

    /// <summary>The window lost (false) or regained (true) the focus.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        UIManager.SplashScreen?.OnApplicationFocus(hasFocus);
        var data = GameData.Instance;
        if (!hasFocus && data is { PauseOnFocusLoss: true } && GameManager.IsGamePlaying && UIManager.PauseScreen is { IsVisible: false } pause)
            pause.Show(true);
        bool mute = !hasFocus && data is { MuteOnFocusLoss: true };
        if (mute == _mutedForFocus) return;
        _mutedForFocus = mute;
        AudioSystem.Of(Host).Mixer.SetFloat(MasterVolumeParameter, mute ? -80f : 0f);
    }
}
