using Zubo.Engine;
using Zubo.Engine.Localization;
using Zubo.Engine.Rendering;

namespace Zubo.Game.Localization;

/// <summary>The font each language is written in; languages without an entry use the default font.</summary>
public sealed class LanguageFonts : Asset
{
    [AuthoredRecord]
    public sealed class LocalizedFontInfo
    {
        public LanguageCode languageCode;
        public Font? font;
    }

    public Font? defaultFont;
    public List<LocalizedFontInfo> fontInfo = new();

    /// <summary>The font of the first entry for that language, or the default font.</summary>
    public Font? GetFont(LanguageCode languageCode)
    {
        foreach (var info in fontInfo)
            if (info.languageCode == languageCode) return info.font;
        return defaultFont;
    }
}
