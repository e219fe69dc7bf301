/*
 * Reads the template files as plain text, picks out the text keys by pattern and looks each one up
 * in the loaded string table for every language. Misses are gathered in a list, so one failure
 * names them together.
 */
using System.Text.RegularExpressions;
using Zubo.Engine.Localization;

namespace Zubo.Game.Tests.UI.Screens;

/// <summary>The texts the templates name by key are there in every language.</summary>
public class ScreenTextsTests
{
    [Fact]
    public void Every_key_a_template_shows_has_a_text_in_every_language()
    {
        string content = LocalizationContentTests.ContentFolder();
        var problems = new List<string>();
        var table = StringTable.Load(Path.Combine(content, "Localization"), problems);
        Assert.Empty(problems);
        // The second group matches where sheetTitle comes directly after keyValue; when it is
        // absent or empty, the default sheet is searched.
        var keyed = new Regex("\"keyValue\":\\s*\"([^\"]+)\"(?:,\\s*\"sheetTitle\":\\s*\"([^\"]*)\")?");
        var missing = new List<string>();
        int keys = 0;
        foreach (var file in Directory.GetFiles(Path.Combine(content, "Templates"), "*.template.json", SearchOption.AllDirectories))
        foreach (Match m in keyed.Matches(File.ReadAllText(file)))
        {
            keys++;
            string sheet = m.Groups[2].Success && m.Groups[2].Value.Length > 0 ? m.Groups[2].Value : Localizer.DefaultSheet;
            foreach (var language in Enum.GetValues<LanguageCode>())
                if (!table.TryGet(sheet, language, m.Groups[1].Value, out _)) missing.Add($"{Path.GetFileName(file)}: {sheet}/{m.Groups[1].Value} ({language})");
        }
        // Guards against passing for nothing: a pattern that matched no key would leave the
        // missing list empty too.
        Assert.NotEqual(0, keys);
        Assert.Empty(missing);
    }
}
