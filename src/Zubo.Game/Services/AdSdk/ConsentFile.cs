using System.Globalization;
using System.Text.Json;
using Zubo.Engine;

namespace Zubo.Game.Services.AdSdk;

/// <summary>
/// The player's answer to the consent question, kept on disk:
///   { "version": 1, "consent": "granted", "time": "2024-05-01T10:00:00Z" }
/// Only a given consent is kept; no file (or a damaged one, which is reported) means the
/// question is asked again. Written whole to a temporary file, then renamed.
/// </summary>
public sealed class ConsentFile(string path)
{
    private const int Version = 1;
    private const string Granted = "granted";

    public string Path { get; } = path;

    /// <summary>True when the file records a given consent. Safe on any thread.</summary>
    public bool ReadGranted()
    {
        string text;
        try
        {
            if (!File.Exists(Path)) return false;
            text = File.ReadAllText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Consent file {Path} could not be read ({e.Message}); the consent question will be asked again");
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("version", out var version) && version.ValueKind == JsonValueKind.Number && version.GetInt32() == Version
                && root.TryGetProperty("consent", out var consent) && consent.ValueKind == JsonValueKind.String)
                return consent.GetString() == Granted;
        }
        catch (Exception e) when (e is JsonException or FormatException) { }
        Log.Error($"Consent file {Path} is damaged; the consent question will be asked again");
        return false;
    }

    /// <summary>Records a given consent; a failed write is logged (the consent holds for this run).</summary>
    public void SaveGranted(DateTime utcTime)
    {
        string temporary = Path + ".tmp";
        try
        {
            if (System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)) is { } folder) Directory.CreateDirectory(folder);
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteNumber("version", Version);
                json.WriteString("consent", Granted);
                json.WriteString("time", utcTime.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
                json.WriteEndObject();
                json.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Consent could not be saved to {Path}: {e.Message}");
        }
    }
}
