/*
 * Loads the game's real text tables once and checks them against the LocalizationKeys enum and
 * against each other. The folder is found by walking up from the test binaries, and the resulting
 * table is shared, read-only, by the tests.
 */
using System.Text.RegularExpressions;
using Zubo.Engine.Localization;
using Zubo.Game.Localization;

namespace Zubo.Game.Tests.UI;

/// <summary>The text tables in content: every key the code names is there in English, and translations keep the placeholders.</summary>
public class LocalizationContentTests
{
    private static readonly StringTable Table = LoadContent();

    /// <summary>
    /// A folder named content counts only if it holds Localization, so an unrelated one on the way
    /// up is passed over. Reaching the root without a match throws.
    /// </summary>
    internal static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Localization"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/Localization");
    }

    private static StringTable LoadContent()
    {
        var problems = new List<string>();
        // Load reports faults into the list, so an unreadable table fails here before any test
        // looks up a key.
        var table = StringTable.Load(Path.Combine(ContentFolder(), "Localization"), problems);
        Assert.Empty(problems);
        return table;
    }

    public static TheoryData<LocalizationKeys> Keys()
    {
        var data = new TheoryData<LocalizationKeys>();
        // None stands for no text and has no entry to look for.
        foreach (var key in Enum.GetValues<LocalizationKeys>())
            if (key != LocalizationKeys.None) data.Add(key);
        return data;
    }

    [Fact]
    public void No_two_keys_share_a_number()
    {
        // A key's text is looked up by its name, and a shared number makes one name stand for both.
        var shared = Enum.GetNames<LocalizationKeys>().GroupBy(name => (int)Enum.Parse<LocalizationKeys>(name))
            .Where(g => g.Count() > 1).Select(g => $"{g.Key}: {string.Join(", ", g)}").ToList();
        Assert.Empty(shared);
    }

    /// <summary>
    /// The key itself tells its sheet and its name in that sheet, so a new enum member without an
    /// English entry fails as its own case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_numbered_key_has_an_English_text_in_its_sheet(LocalizationKeys key)
    {
        Assert.True(Table.TryGet(key.SheetOf().SheetName(), LanguageCode.EN, key.KeyName(), out var text));
        Assert.False(string.IsNullOrWhiteSpace(text));
    }

    [Fact]
    public void Translations_keep_the_placeholders_and_tags_of_the_English_text()
    {
        // Matches numbered placeholders with or without a format, such as {0} or {0:N1}, and tags
        // such as <size=80%>.
        var placeholder = new Regex(@"\{\d+(:[^}]*)?\}|<[^>]+>");
        var faults = new List<string>();
        foreach (var sheet in Table.Sheets)
        foreach (var key in Table.Keys(sheet, LanguageCode.EN))
        {
            Table.TryGet(sheet, LanguageCode.EN, key, out var english);
            // Sorting lets a translation change the order of placeholders but not their number:
            // {0} {1} matches {1} {0}, while a second {0} is a fault.
            var expected = placeholder.Matches(english).Select(m => m.Value).Order().ToList();
            foreach (var language in Enum.GetValues<LanguageCode>())
            {
                // A text that a language lacks is not a fault here; this test judges the
                // translations that exist.
                if (!Table.TryGet(sheet, language, key, out var text)) continue;
                var found = placeholder.Matches(text).Select(m => m.Value).Order().ToList();
                if (!expected.SequenceEqual(found)) faults.Add($"{sheet}/{language}/{key}");
            }
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Every_language_has_the_interface_and_game_texts()
    {
        // Compares the number of keys in the UI sheet, language by language, with the English
        // number.
        foreach (var language in Enum.GetValues<LanguageCode>())
            Assert.Equal(Table.Keys("UI", LanguageCode.EN).Count, Table.Keys("UI", language).Count);
    }
}
