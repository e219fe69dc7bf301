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

    /// <summary>The bounds of <see cref="CloudPollSeconds"/> read from the settings file.</summary>
    public const double MinCloudPollSeconds = 0.5, MaxCloudPollSeconds = 3600;

    /// <summary>
    /// The settings of a data folder (by default the one above): the defaults, overridden by the
    /// folder's settings.json when there is one. A file that cannot be used is logged and the
    /// defaults are kept; a program that plays uses <see cref="TryLoad"/> and stops instead.
    /// </summary>
    public static SaveSettings Load(string? dataFolder = null)
    {
        if (TryLoad(dataFolder, out var settings, out var error)) return settings;
        Log.Error(error + "; using the defaults");
        return settings;
    }

    /// <summary>
    /// As <see cref="Load"/>, but a settings file that cannot be read, or holds a value of the wrong
    /// kind or out of its range, is an error: the game must not run with other scrambling constants
    /// than the ones its save was written with. <paramref name="settings"/> is then the defaults.
    /// </summary>
    public static bool TryLoad(string? dataFolder, out SaveSettings settings, out string error)
    {
        var folder = string.IsNullOrWhiteSpace(dataFolder) ? DefaultDataFolder() : dataFolder;
        settings = new SaveSettings { DataFolder = folder };
        error = "";
        string file = Path.Combine(folder, SettingsFileName);
        if (!File.Exists(file)) return true;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new SettingException("", "the file is not a JSON object { … }");
            settings = settings.With(doc.RootElement, file);
            return true;
        }
        catch (SettingException e)
        {
            error = e.Setting.Length == 0 ? $"Settings file {file}: {e.Message}" : $"Settings file {file}: \"{e.Setting}\" {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            error = $"Settings file {file} could not be read ({e.Message})";
        }
        return false;
    }

    private SaveSettings With(JsonElement root, string file)
    {
        string? cloudFolder = CloudFolder, remote = RemoteConfigSource, store = StorePage, mail = FeedbackMail;
        double poll = CloudPollSeconds;
        var scramble = Scramble;
        foreach (var property in root.EnumerateObject())
        {
            var value = property.Value;
            string name = property.Name;
            switch (name)
            {
                case "cloudFolder": cloudFolder = ReadText(name, value); break;
                case "cloudPollSeconds": poll = ReadPollSeconds(name, value); break;
                case "remoteConfig": remote = ReadText(name, value); break;
                case "storePage": store = ReadText(name, value); break;
                case "feedbackMail": mail = ReadText(name, value); break;
                case "scrambleIntAddend": scramble = scramble with { Addend = (int)ReadBits(name, value, uint.MaxValue) }; break;
                case "scrambleIntMask": scramble = scramble with { Mask = (int)ReadBits(name, value, uint.MaxValue) }; break;
                case "scrambleCharOffset": scramble = scramble with { CharOffset = (ushort)ReadBits(name, value, ushort.MaxValue) }; break;
                case "scrambleCharMask": scramble = scramble with { CharMask = (ushort)ReadBits(name, value, ushort.MaxValue) }; break;
                default: Log.Warning($"Settings file {file}: unknown setting \"{name}\""); break;
            }
        }
        return new SaveSettings { DataFolder = DataFolder, CloudFolder = cloudFolder, CloudPollSeconds = poll, RemoteConfigSource = remote, StorePage = store, FeedbackMail = mail, Scramble = scramble };
    }

    private static string? ReadText(string name, JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Null => null,
        _ => throw new SettingException(name, "must be a text (or null)"),
    };

    /// <summary>Seconds between two scans of the cloud folder, held within the bounds (a warning says so).</summary>
    private static double ReadPollSeconds(string name, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double seconds) || !double.IsFinite(seconds))
            throw new SettingException(name, "must be a number of seconds");
        double bounded = Math.Clamp(seconds, MinCloudPollSeconds, MaxCloudPollSeconds);
        if (bounded != seconds)
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Settings: \"{0}\" {1} is outside {2}…{3} seconds; using {4}", name, seconds, MinCloudPollSeconds, MaxCloudPollSeconds, bounded));
        return bounded;
    }

    /// <summary>
    /// A scrambling constant: a whole number, or a text "0x…" in hexadecimal, from 0 to
    /// <paramref name="max"/> (a negative number within 32 bits is taken as its bit pattern for the int constants).
    /// </summary>
    private static uint ReadBits(string name, JsonElement value, uint max)
    {
        string range = max == uint.MaxValue ? "0…0xFFFFFFFF (or a negative 32-bit number)" : $"0…0x{max:X}";
        string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        long number;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out number)) { }
        else if (text != null && text.StartsWith("0x", StringComparison.OrdinalIgnoreCase)
            && ulong.TryParse(text.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong hex))
            number = hex > uint.MaxValue ? long.MaxValue : (long)hex;
        else if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number))
            throw new SettingException(name, $"must be a whole number in {range}, or a text \"0x…\"");
        bool negativeInt = max == uint.MaxValue && number is < 0 and >= int.MinValue;
        if ((number < 0 || number > max) && !negativeInt)
            throw new SettingException(name, $"is {value.GetRawText()}, outside {range}; the save can only be read with the constants it was written with");
        return unchecked((uint)number);
    }

    /// <summary>A setting whose value cannot be used.</summary>
    private sealed class SettingException(string setting, string message) : Exception(message)
    {
        public string Setting { get; } = setting;
    }
}
