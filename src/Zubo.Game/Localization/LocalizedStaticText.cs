using Zubo.Engine;
using Zubo.Engine.Localization;
using Zubo.Engine.UI;

namespace Zubo.Game.Localization;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// Gives its text the localised words of <see cref="keyValue"/> (from <see cref="sheetTitle"/>, or
/// the default sheet when that is empty), again whenever the language changes. While disabled it
/// does not listen; enabled again, it refreshes only when the language moved on meanwhile.
/// </summary>
public sealed class LocalizedStaticText : Component
{
    public string keyValue = "";
    public string sheetTitle = "";
    private Text? _text;

    [NotAuthored] private LanguageCode? currentLanguage;
    [NotAuthored] private Action<LanguageCode>? _onLanguageChanged;

    protected override void Awake() => _text ??= GetComponent<Text>();

    protected override void OnEnable()
    {
        _onLanguageChanged ??= ChangedLanguage;
        Localizer.LanguageChanged += _onLanguageChanged;
        if (currentLanguage != Localizer.Language) ChangedLanguage(Localizer.Language);
    }

    protected override void OnDisable()
    {
        if (_onLanguageChanged != null) Localizer.LanguageChanged -= _onLanguageChanged;
    }

    /// <summary>Shows another key (from <paramref name="sheet"/>, the default sheet when empty) from now on.</summary>
    public void Localize(string key, string sheet)
    {
        keyValue = key;
        sheetTitle = sheet;
        ChangedLanguage(Localizer.Language);
    }

    public void ChangedLanguage(LanguageCode newLanguageCode)
    {
        currentLanguage = newLanguageCode;
        if (_text == null || keyValue.Length == 0) return;
        _text.Value = sheetTitle.Length > 0 ? Localizer.Get(sheetTitle, keyValue) : Localizer.Get(keyValue);
    }
}
