using Zubo.Engine;
using Zubo.Engine.Localization;

namespace Zubo.Game.Localization;

/// <summary>
/// Base of the components that follow the language: told of every change while enabled; enabled
/// again, told only when the language moved on meanwhile.
/// </summary>
public abstract class LanguageFollower : Component
{
    [NotAuthored] private LanguageCode? _appliedLanguage;
    [NotAuthored] private Action<LanguageCode>? _onLanguageChanged;

    protected override void OnEnable()
    {
        _onLanguageChanged ??= ChangedLanguage;
        Localizer.LanguageChanged += _onLanguageChanged;
        if (_appliedLanguage != Localizer.Language) ChangedLanguage(Localizer.Language);
    }

    protected override void OnDisable()
    {
        if (_onLanguageChanged != null) Localizer.LanguageChanged -= _onLanguageChanged;
    }

    public void ChangedLanguage(LanguageCode newLanguageCode)
    {
        _appliedLanguage = newLanguageCode;
        Apply(newLanguageCode);
    }

    protected abstract void Apply(LanguageCode language);
}
