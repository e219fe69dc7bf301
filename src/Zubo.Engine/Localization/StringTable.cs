using System.Text.Json;

namespace Zubo.Engine.Localization;

/// <summary>The languages texts are written in.</summary>
public enum LanguageCode { EN, FR, IT, DE, ES, JA, ZH, KO, PT_BR, RU, TR }

/// <summary>
/// Texts by sheet, language and key. Each sheet and language is one file,
/// <c>content/Localization/&lt;sheet&gt;/&lt;language&gt;.json</c>:
/// <c>{ "version": 1, "texts": { "KEY": "text", ... } }</c>.
/// </summary>
public sealed class StringTable
{
    private readonly Dictionary<string, Dictionary<LanguageCode, Dictionary<string, string>>> _sheets = new(StringComparer.Ordinal);

    public IEnumerable<string> Sheets => _sheets.Keys;

    public void Set(string sheet, LanguageCode language, string key, string text)
    {
        if (!_sheets.TryGetValue(sheet, out var languages)) _sheets[sheet] = languages = new();
        if (!languages.TryGetValue(language, out var texts)) languages[language] = texts = new(StringComparer.Ordinal);
        texts[key] = text;
    }

    public bool TryGet(string sheet, LanguageCode language, string key, out string text)
    {
        text = "";
        return _sheets.TryGetValue(sheet, out var languages) && languages.TryGetValue(language, out var texts)
            && texts.TryGetValue(key, out text!);
    }

    /// <summary>The keys of a sheet in one language (empty when it has none).</summary>
    public IReadOnlyCollection<string> Keys(string sheet, LanguageCode language) =>
        _sheets.TryGetValue(sheet, out var languages) && languages.TryGetValue(language, out var texts)
            ? texts.Keys
            : Array.Empty<string>();

    /// <summary>
    /// Reads every sheet folder under <paramref name="folder"/>; a file that cannot be read is
    /// reported in <paramref name="problems"/> and skipped, the others still load.
    /// </summary>
    public static StringTable Load(string folder, List<string> problems)
    {
        var table = new StringTable();
        if (!Directory.Exists(folder))
        {
            problems.Add($"No localisation folder at {folder}");
            return table;
        }
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var sheetFolder in Directory.GetDirectories(folder).OrderBy(d => d, StringComparer.Ordinal))
        {
            string sheet = Path.GetFileName(sheetFolder);
            foreach (var file in Directory.GetFiles(sheetFolder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                if (!Enum.TryParse<LanguageCode>(name, out var language))
                {
                    problems.Add($"{file}: '{name}' is not a language");
                    continue;
                }
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(file), options);
                    if (!doc.RootElement.TryGetProperty("texts", out var texts) || texts.ValueKind != JsonValueKind.Object)
                    {
                        problems.Add($"{file}: no \"texts\" object");
                        continue;
                    }
                    foreach (var entry in texts.EnumerateObject())
                    {
                        if (entry.Value.ValueKind == JsonValueKind.String) table.Set(sheet, language, entry.Name, entry.Value.GetString()!);
                        else problems.Add($"{file}: {entry.Name} is not a text");
                    }
                }
                catch (Exception e) when (e is JsonException or IOException)
                {
                    problems.Add($"{file}: {e.Message}");
                }
            }
        }
        return table;
    }
}

/// <summary>
/// The game's texts in the chosen language. A key missing in that language falls back to the
/// English text; a key missing in English too shows as the key itself. Each gap is logged as a
/// warning once. One table and one language serve each host (texts are looked up from everywhere,
/// catalogues too, so this is a facade over the running host's services); tests install their own table.
/// </summary>
public static class Localizer
{
    public const LanguageCode FallbackLanguage = LanguageCode.EN;

    /// <summary>The sheet of lookups that name none.</summary>
    public const string DefaultSheet = "UI";

    // The running host's table, language and reported gaps.
    private sealed class State
    {
        public StringTable Table = new();
        public LanguageCode Language = FallbackLanguage;
        public Action<LanguageCode>? LanguageChanged;
        public readonly HashSet<(string, string, LanguageCode)> Reported = new();
    }

    private static State Current => HostServices.Current.Get<State>();

    public static StringTable Table => Current.Table;

    public static LanguageCode Language => Current.Language;

    /// <summary>Raised after the language changed, with the new one.</summary>
    public static event Action<LanguageCode>? LanguageChanged
    {
        add => Current.LanguageChanged += value;
        remove => Current.LanguageChanged -= value;
    }

    /// <summary>Uses <paramref name="table"/> from now on (and forgets which gaps were reported).</summary>
    public static void Install(StringTable table)
    {
        var state = Current;
        state.Table = table;
        lock (state.Reported) state.Reported.Clear();
    }

    public static void SetLanguage(LanguageCode language)
    {
        var state = Current;
        if (language == state.Language) return;
        state.Language = language;
        state.LanguageChanged?.Invoke(language);
    }

    public static string Get(string key) => Get(DefaultSheet, key);

    public static string Get(string sheet, string key)
    {
        if (string.IsNullOrEmpty(sheet)) sheet = DefaultSheet;
        var state = Current;
        if (state.Table.TryGet(sheet, state.Language, key, out var text)) return text;
        if (state.Table.TryGet(sheet, FallbackLanguage, key, out text))
        {
            ReportOnce(state, sheet, key, state.Language, $"Localisation: {sheet}/{key} has no {state.Language} text, English shown");
            return text;
        }
        ReportOnce(state, sheet, key, FallbackLanguage, $"Localisation: missing key {sheet}/{key}");
        return key;
    }

    /// <summary>The language for a culture name ("pt-BR", "fr", "zh-Hans"…), English when none fits.</summary>
    public static LanguageCode FromCulture(string cultureName)
    {
        var parts = cultureName.Split('-', '_');
        return parts[0].ToLowerInvariant() switch
        {
            "fr" => LanguageCode.FR,
            "it" => LanguageCode.IT,
            "de" => LanguageCode.DE,
            "es" => LanguageCode.ES,
            "ja" => LanguageCode.JA,
            "zh" => LanguageCode.ZH,
            "ko" => LanguageCode.KO,
            "pt" => LanguageCode.PT_BR,
            "ru" => LanguageCode.RU,
            "tr" => LanguageCode.TR,
            _ => LanguageCode.EN,
        };
    }

    private static void ReportOnce(State state, string sheet, string key, LanguageCode language, string message)
    {
        lock (state.Reported)
            if (!state.Reported.Add((sheet, key, language))) return;
        Log.Warning(message);
    }
}
