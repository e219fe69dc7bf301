using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zubo.Engine;

namespace Zubo.Game.Services;

/// <summary>One event as recorded: when (UTC), its name and its parameters in order.</summary>
public sealed record AnalyticsRecord(DateTime Time, string Name, IReadOnlyList<Analytics.Parameter> Parameters)
{
    /// <summary>The parameter of that name, or null.</summary>
    public Analytics.Parameter? this[string parameterName]
    {
        get
        {
            foreach (var p in Parameters)
                if (p.Name == parameterName) return p;
            return null;
        }
    }
}

/// <summary>What reading an analytics file found: the events of every sound line, and how many lines were damaged.</summary>
public sealed record AnalyticsFileContents(IReadOnlyList<AnalyticsRecord> Events, int DamagedLines);

/// <summary>
/// The desktop analytics service: every event is one JSON line appended to a file,
///   {"time":"2024-05-01T10:00:00.000Z","event":"level_ended","params":{"level_name":"1-1 First Flight","num_deaths":2,"playtime":31.5}}
/// Integers are written without a fraction and doubles always with one, so the types read back.
/// Each line is written whole and flushed; a line cut short (a crash mid-write) is closed off
/// before the next one, so a damaged line costs only itself when the file is read.
/// </summary>
public sealed class AnalyticsFile : IAnalyticsService
{
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = false };

    private readonly ArrayBufferWriter<byte> _line = new(256);

    public AnalyticsFile(string path) => Path = path;

    public string Path { get; }

    /// <summary>Makes the folder, and closes off a last line cut short; fails when the file cannot be written.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        try
        {
            if (System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)) is { } folder) Directory.CreateDirectory(folder);
            using var file = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
            if (file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                if (file.ReadByte() != '\n') file.WriteByte((byte)'\n');
            }
            return Task.FromResult(DependencyStatus.Available);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"Analytics file {Path} cannot be written: {e.Message}");
            return Task.FromResult(DependencyStatus.UnavailablePermission);
        }
        catch (IOException e)
        {
            Log.Warning($"Analytics file {Path} cannot be written: {e.Message}");
            return Task.FromResult(DependencyStatus.UnavailableOther);
        }
    }

    public void LogEvent(string name, IReadOnlyList<Analytics.Parameter> parameters) =>
        Append(name, parameters, WallClock.Current.UtcNow);

    /// <summary>Appends one event line; a failed write is logged and the event lost.</summary>
    public void Append(string name, IReadOnlyList<Analytics.Parameter> parameters, DateTime utcTime)
    {
        _line.Clear();
        using (var json = new Utf8JsonWriter(_line))
        {
            json.WriteStartObject();
            json.WriteString("time", utcTime.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            json.WriteStartObject("params");
            foreach (var p in parameters) WriteParameter(json, p);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        _line.Write("\n"u8);
        try
        {
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0); // the line goes out in one write
            file.Write(_line.WrittenSpan);
            file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics event {name} could not be written to {Path}: {e.Message}");
        }
    }

    /// <summary>Reads every sound line of the file; damaged ones are counted and skipped. A missing file holds no events.</summary>
    public static AnalyticsFileContents Read(string path)
    {
        var events = new List<AnalyticsRecord>();
        int damaged = 0;
        if (!File.Exists(path)) return new AnalyticsFileContents(events, 0);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: false));
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            if (TryParse(line, out var record)) events.Add(record);
            else damaged++;
        }
        return new AnalyticsFileContents(events, damaged);
    }

    private static void WriteParameter(Utf8JsonWriter json, Analytics.Parameter p)
    {
        switch (p.ValueType)
        {
            case Analytics.Parameter.Type.Long:
                json.WriteNumber(p.Name, p.LongValue);
                break;
            case Analytics.Parameter.Type.Double when double.IsFinite(p.DoubleValue):
                string text = p.DoubleValue.ToString("R", CultureInfo.InvariantCulture);
                json.WritePropertyName(p.Name);
                json.WriteRawValue(IsIntegral(text) ? text + ".0" : text);
                break;
            case Analytics.Parameter.Type.Double:
                json.WriteNull(p.Name); // JSON has no infinities or NaN
                break;
            default:
                json.WriteString(p.Name, p.StringValue);
                break;
        }
    }

    private static bool IsIntegral(string number) => number.IndexOfAny(['.', 'E', 'e']) < 0;

    private static bool TryParse(string line, out AnalyticsRecord record)
    {
        record = null!;
        try
        {
            using var doc = JsonDocument.Parse(line, ReadOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("time", out var time) || !time.TryGetDateTime(out var when)
                || !root.TryGetProperty("event", out var name) || name.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("params", out var values) || values.ValueKind != JsonValueKind.Object)
                return false;
            var parameters = new List<Analytics.Parameter>();
            foreach (var value in values.EnumerateObject())
            {
                switch (value.Value.ValueKind)
                {
                    case JsonValueKind.String: parameters.Add(new(value.Name, value.Value.GetString()!)); break;
                    case JsonValueKind.Number when IsIntegral(value.Value.GetRawText()) && value.Value.TryGetInt64(out long whole): parameters.Add(new(value.Name, whole)); break;
                    case JsonValueKind.Number: parameters.Add(new(value.Name, value.Value.GetDouble())); break;
                    case JsonValueKind.Null: parameters.Add(new(value.Name, double.NaN)); break;
                    default: return false;
                }
            }
            record = new AnalyticsRecord(when.ToUniversalTime(), name.GetString()!, parameters);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
