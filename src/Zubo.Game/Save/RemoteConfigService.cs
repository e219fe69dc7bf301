using System.Text.Json;
using Zubo.Engine;

namespace Zubo.Game.Save;

/// <summary>
/// A remote configuration service: integer values by key, with defaults until a fetch has been
/// activated. The fetch runs in the background; <see cref="Update"/>, called on the main thread,
/// activates its result, so values only ever change on the main thread.
/// </summary>
public interface IRemoteConfigService
{
    void SetDefaults(IReadOnlyDictionary<string, long> defaults);

    /// <summary>Starts fetching; the values take effect in a later <see cref="Update"/>.</summary>
    void FetchAndActivate();

    void Update();

    /// <summary>The activated value of the key, else its default, else 0.</summary>
    long GetLong(string key);
}

/// <summary>
/// Remote values from a JSON object of integers — { "lives_refill_rewardvideo_limit": 3 } — read
/// from a file path or an http(s) address. No source means the defaults only. A failed fetch or a
/// faulty document is logged and the values stay as they were.
/// </summary>
public sealed class JsonRemoteConfigService : IRemoteConfigService
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    private readonly Dictionary<string, long> _defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _active = new(StringComparer.Ordinal);
    private Task<string>? _fetch;

    public JsonRemoteConfigService(string? source) => Source = string.IsNullOrWhiteSpace(source) ? null : source;

    public string? Source { get; }

    /// <summary>A fetch is under way.</summary>
    public bool IsFetching => _fetch != null;

    public void SetDefaults(IReadOnlyDictionary<string, long> defaults)
    {
        foreach (var (key, value) in defaults) _defaults[key] = value;
    }

    public void FetchAndActivate()
    {
        if (Source == null || _fetch != null) return;
        _fetch = IsAddress(Source) ? Http.GetStringAsync(Source) : File.ReadAllTextAsync(Source);
    }

    public void Update()
    {
        if (_fetch is not { IsCompleted: true } fetch) return;
        _fetch = null;
        if (!fetch.IsCompletedSuccessfully)
        {
            Log.Warning($"Remote config could not be fetched from {Source}: {fetch.Exception?.GetBaseException().Message ?? "cancelled"}");
            return;
        }
        Activate(fetch.Result);
    }

    public long GetLong(string key) =>
        _active.TryGetValue(key, out long value) || _defaults.TryGetValue(key, out value) ? value : 0;

    private void Activate(string json)
    {
        var fetched = new Dictionary<string, long>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Remote config from {Source} is not a JSON object; ignored");
                return;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (TryReadInteger(property.Value, out long value)) fetched[property.Name] = value;
                else Log.Warning($"Remote config value of {property.Name} from {Source} is not an integer; ignored");
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"Remote config from {Source} is not valid JSON ({e.Message}); ignored");
            return;
        }
        foreach (var (key, value) in fetched) _active[key] = value;
        Log.Info($"Remote config activated {fetched.Count} values from {Source}");
    }

    /// <summary>An integral number, or a text holding one (services often send every value as text).</summary>
    private static bool TryReadInteger(JsonElement value, out long result)
    {
        result = 0;
        return value.ValueKind switch
        {
            JsonValueKind.Number => value.TryGetInt64(out result),
            JsonValueKind.String => long.TryParse(value.GetString(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out result),
            _ => false,
        };
    }

    private static bool IsAddress(string source) =>
        source.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || source.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
}
