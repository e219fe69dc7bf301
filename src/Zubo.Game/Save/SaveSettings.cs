using System.Globalization;
using System.Text.Json;
using Zubo.Engine;

namespace Zubo.Game.Save;

/// <summary>
/// Where saved data lives and which outside services it talks to. The data folder is, in order:
/// <see cref="DataFolder"/> as given, the environment variable ZUBO_DATA_DIR, or
/// "zubo" in the user's application-data folder. The other settings may come from the optional
/// file "settings.json" in that folder (see docs/architecture.md, Save data).
/// </summary>
public sealed class SaveSettings
{
    public const string DataFolderVariable = "ZUBO_DATA_DIR";
    public const string SettingsFileName = "settings.json";
    public const string PreferencesFileName = "preferences.dat";

    public string DataFolder { get; init; } = DefaultDataFolder();

    /// <summary>The synced folder that mirrors the saved values; none means the cloud is not available.</summary>
    public string? CloudFolder { get; init; }

    /// <summary>Real seconds between two scans of the cloud folder for changes made elsewhere.</summary>
    public double CloudPollSeconds { get; init; } = 3;

    /// <summary>A JSON file or an http(s) address with remote settings; none means the built-in defaults.</summary>
    public string? RemoteConfigSource { get; init; }

    /// <summary>The game's page in the store, opened by a good rating; none opens nothing.</summary>
    public string? StorePage { get; init; }

    /// <summary>The address a poor rating's feedback mail goes to; none opens nothing.</summary>
    public string? FeedbackMail { get; init; }

    /// <summary>The constants of the local scrambling; changing them makes existing saves unreadable.</summary>
    public ScrambleKey Scramble { get; init; } = ScrambleKey.Default;

    public string PreferencesFile => Path.Combine(DataFolder, PreferencesFileName);

    public static string DefaultDataFolder()
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(DataFolderVariable);
        return !string.IsNullOrWhiteSpace(fromEnvironment)
            ? fromEnvironment
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "zubo");
    }

    /// <summary>
    /// The settings of a data folder (by default the one above): the defaults, overridden by the
    /// folder's settings.json when there is one. A faulty file is reported and the defaults kept.
    /// </summary>
    public static SaveSettings Load(string? dataFolder = null)
    {
        var folder = string.IsNullOrWhiteSpace(dataFolder) ? DefaultDataFolder() : dataFolder;
        var settings = new SaveSettings { DataFolder = folder };
        string file = Path.Combine(folder, SettingsFileName);
        if (!File.Exists(file)) return settings;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return settings.With(doc.RootElement, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            Log.Error($"Settings file {file} could not be read ({e.Message}); using the defaults");
            return settings;
        }
    }

    private SaveSettings With(JsonElement root, string file)
    {
        string? cloudFolder = CloudFolder, remote = RemoteConfigSource, store = StorePage, mail = FeedbackMail;
        double poll = CloudPollSeconds;
        var scramble = Scramble;
        foreach (var property in root.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "cloudFolder": cloudFolder = value.GetString(); break;
                case "cloudPollSeconds": poll = value.GetDouble(); break;
                case "remoteConfig": remote = value.GetString(); break;
                case "storePage": store = value.GetString(); break;
                case "feedbackMail": mail = value.GetString(); break;
                case "scrambleIntAddend": scramble = scramble with { Addend = ParseInt(value) }; break;
                case "scrambleIntMask": scramble = scramble with { Mask = ParseInt(value) }; break;
                case "scrambleCharOffset": scramble = scramble with { CharOffset = checked((ushort)ParseInt(value)) }; break;
                case "scrambleCharMask": scramble = scramble with { CharMask = checked((ushort)ParseInt(value)) }; break;
                default: Log.Warning($"Settings file {file}: unknown setting \"{property.Name}\""); break;
            }
        }
        return new SaveSettings { DataFolder = DataFolder, CloudFolder = cloudFolder, CloudPollSeconds = poll, RemoteConfigSource = remote, StorePage = store, FeedbackMail = mail, Scramble = scramble };
    }

    /// <summary>A number, or a hexadecimal text "0x…" for the masks.</summary>
    private static int ParseInt(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number) return value.GetInt32();
        string text = value.GetString() ?? "";
        return text.StartsWith("0x", StringComparison.OrdinalIgnoreCase)
            ? unchecked((int)uint.Parse(text.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture))
            : int.Parse(text, CultureInfo.InvariantCulture);
    }
}
