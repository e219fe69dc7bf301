using Zubo.Engine.Localization;
using Zubo.Engine.UI;
using Zubo.Game.Flow;

namespace Zubo.Game.Localization;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>Gives its text the font of the current language (<see cref="GameManager.Fonts"/>), again whenever the language changes.</summary>
public sealed class LocalizedFont : LanguageFollower
{
    private Text? _text;

    protected override void Awake() => _text ??= GetComponent<Text>();

    protected override void Apply(LanguageCode language)
    {
        if (_text != null && GameManager.Fonts?.GetFont(language) is { } font) _text.Font = font;
    }
}
