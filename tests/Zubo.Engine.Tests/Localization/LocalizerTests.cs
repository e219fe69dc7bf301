/*
 * Checks text lookup with its fallbacks and warnings, language changes, loading a string table
 * from a folder, and matching a system culture to a language. Localizer is static, so its table
 * and language outlive a test: xUnit creates the class anew for each test case, the constructor
 * installs a small known table, and Dispose puts back English and an empty table. Warnings are
 * read through Log.Capture, which has to start before the lookup it watches.
 */
using Zubo.Engine.Localization;

namespace Zubo.Engine.Tests.Localization;

public sealed class LocalizerTests : IDisposable
{
    public LocalizerTests()
    {
        var table = new StringTable();
        table.Set("UI", LanguageCode.EN, "DEFAULT_YES", "Yes");
        table.Set("UI", LanguageCode.FR, "DEFAULT_YES", "Oui");
        // Without a French entry, this key exercises the fallback to English.
        table.Set("UI", LanguageCode.EN, "ONLY_ENGLISH", "Only English");
        table.Set("SHOP", LanguageCode.EN, "SHOP_BUTTON_BUY", "Buy");
        Localizer.Install(table);
    }

    public void Dispose()
    {
        Localizer.SetLanguage(LanguageCode.EN);
        Localizer.Install(new StringTable());
    }

    [Theory]
    [InlineData(LanguageCode.FR, "UI", "DEFAULT_YES", "Oui", null)]
    [InlineData(LanguageCode.FR, "UI", "ONLY_ENGLISH", "Only English", "Localisation: UI/ONLY_ENGLISH has no FR text, English shown")]
    [InlineData(LanguageCode.FR, "UI", "NO_SUCH_KEY", "NO_SUCH_KEY", "Localisation: missing key UI/NO_SUCH_KEY")]
    [InlineData(LanguageCode.EN, "GAME", "SHOP_BUTTON_BUY", "SHOP_BUTTON_BUY", "Localisation: missing key GAME/SHOP_BUTTON_BUY")] // other sheets are not searched
    [InlineData(LanguageCode.EN, "", "DEFAULT_YES", "Yes", null)]    // no sheet: the default one
    public void Lookups_fall_back_to_English_then_to_the_key(LanguageCode language, string sheet, string key, string expected, string? warning)
    {
        using var log = Log.Capture();
        Localizer.SetLanguage(language);

        Assert.Equal(expected, Localizer.Get(sheet, key));
        // With no warning logged, SingleOrDefault gives a default entry whose Message is null,
        // which matches the null in the rows; a second warning would make it throw.
        Assert.Equal(warning, log.Entries.SingleOrDefault(e => e.Level == LogLevel.Warning).Message);
    }

    [Fact]
    public void A_gap_is_reported_once()
    {
        using var log = Log.Capture();
        Localizer.Get("UI", "NO_SUCH_KEY");
        Localizer.Get("UI", "NO_SUCH_KEY");

        Assert.Single(log.Entries);
    }

    [Fact]
    public void Changing_the_language_tells_the_listeners_once()
    {
        var heard = new List<LanguageCode>();
        void Listener(LanguageCode code) => heard.Add(code);
        // The event is static, so a listener left subscribed would go on hearing language changes
        // made by later tests.
        Localizer.LanguageChanged += Listener;
        try
        {
            Localizer.SetLanguage(LanguageCode.DE);
            // German is already current here, so this call must not raise the event again.
            Localizer.SetLanguage(LanguageCode.DE);
        }
        finally { Localizer.LanguageChanged -= Listener; }

        Assert.Equal([LanguageCode.DE], heard);
    }

    [Fact]
    public void A_damaged_file_is_reported_and_the_others_still_load()
    {
        var folder = Directory.CreateTempSubdirectory("loc").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "UI"));
            // The trailing comma and the comment go beyond strict JSON, yet this file has to load
            // without adding a problem.
            File.WriteAllText(Path.Combine(folder, "UI", "EN.json"), "{ \"version\": 1, \"texts\": { \"A\": \"a\", } } // comment");
            File.WriteAllText(Path.Combine(folder, "UI", "FR.json"), "{ \"version\": 1, \"texts\": { \"A\": ");
            // This is valid JSON, but the file name gives the language and XX is none, so it
            // counts as a problem beside the cut-off FR file.
            File.WriteAllText(Path.Combine(folder, "UI", "XX.json"), "{}");
            var problems = new List<string>();

            var table = StringTable.Load(folder, problems);

            Assert.True(table.TryGet("UI", LanguageCode.EN, "A", out var text));
            Assert.Equal("a", text);
            Assert.Equal(2, problems.Count);
            Assert.Contains(problems, p => p.Contains("FR.json"));
            Assert.Contains(problems, p => p.Contains("'XX' is not a language"));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// A region with its own language is matched exactly (pt-BR), otherwise the language part
    /// decides (zh-Hans gives ZH), and an unsupported language such as nl gives English.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", LanguageCode.PT_BR)]
    [InlineData("zh-Hans", LanguageCode.ZH)]
    [InlineData("fr", LanguageCode.FR)]
    [InlineData("nl-NL", LanguageCode.EN)]
    public void The_system_culture_picks_the_nearest_language(string culture, LanguageCode expected)
    {
        Assert.Equal(expected, Localizer.FromCulture(culture));
    }
}
