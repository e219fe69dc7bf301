using Zubo.Engine.Localization;
using Zubo.Engine.UI;

namespace Zubo.Game.Localization;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>Gives its text the localised words of <see cref="keyValue"/> (from <see cref="sheetTitle"/>, or the default sheet when that is empty), again whenever the language changes.</summary>
public sealed class LocalizedStaticText : LanguageFollower
{
    public string keyValue = "";
    public string sheetTitle = "";
    private Text? _text;

    protected override void Awake() => _text ??= GetComponent<Text>();

    /// <summary>Shows another key (from <paramref name="sheet"/>, the default sheet when empty) from now on.</summary>
    public void Localize(string key, string sheet)
    {
        keyValue = key;
        sheetTitle = sheet;
        ChangedLanguage(Localizer.Language);
    }

    protected override void Apply(LanguageCode language)
    {
        if (_text == null || keyValue.Length == 0) return;
        _text.Value = sheetTitle.Length > 0 ? Localizer.Get(sheetTitle, keyValue) : Localizer.Get(keyValue);
    }
}
