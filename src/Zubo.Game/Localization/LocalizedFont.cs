using Zubo.Engine;
using Zubo.Engine.Localization;
using Zubo.Engine.UI;
using Zubo.Game.Flow;

namespace Zubo.Game.Localization;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>Gives its text the font of the current language (<see cref="GameManager.Fonts"/>), again whenever the language changes.</summary>
public sealed class LocalizedFont : Component
{
    private Text? _text;

    [NotAuthored] private LanguageCode? _currentLanguage;
    [NotAuthored] private Action<LanguageCode>? _onLanguageChanged;

    protected override void Awake() => _text ??= GetComponent<Text>();

    protected override void OnEnable()
    {
        _onLanguageChanged ??= ChangedLanguage;
        Localizer.LanguageChanged += _onLanguageChanged;
        if (_currentLanguage != Localizer.Language) ChangedLanguage(Localizer.Language);
    }

    protected override void OnDisable()
    {
        if (_onLanguageChanged != null) Localizer.LanguageChanged -= _onLanguageChanged;
    }

    public void ChangedLanguage(LanguageCode languageCode)
    {
        _currentLanguage = languageCode;
        if (_text != null && GameManager.Fonts?.GetFont(languageCode) is { } font) _text.Font = font;
    }
}
