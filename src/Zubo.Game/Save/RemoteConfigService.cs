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
/// from a file path or an http(s) address. No source means the defaults only. The source is read
/// off the main thread, at most <see cref="SizeLimit"/> bytes and for at most
/// <see cref="TimeLimit"/>, so a huge file, an endless body or a pipe nobody writes to never holds
/// the game up. A failed or late fetch, or a faulty document, is logged (briefly) and the values
/// stay as they were.
/// </summary>
public sealed class JsonRemoteConfigService : IRemoteConfigService
{
    public const int DefaultSizeLimit = 1 << 20;
    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromSeconds(10);

    /// <summary>How much of a value, a name or a message a log line repeats.</summary>
    private const int LoggedLength = 120;

    private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly Dictionary<string, long> _defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _active = new(StringComparer.Ordinal);
    private Task<string>? _fetch;
    private CancellationTokenSource? _cancel;
    private long _deadline;

    public JsonRemoteConfigService(string? source, TimeSpan? timeLimit = null, int sizeLimit = DefaultSizeLimit)
    {
        Source = string.IsNullOrWhiteSpace(source) ? null : source;
        TimeLimit = timeLimit ?? DefaultTimeLimit;
        SizeLimit = sizeLimit;
    }

    public string? Source { get; }
    public TimeSpan TimeLimit { get; }
    public int SizeLimit { get; }

    /// <summary>A fetch is under way.</summary>
    public bool IsFetching => _fetch != null;

    public void SetDefaults(IReadOnlyDictionary<string, long> defaults)
    {
        foreach (var (key, value) in defaults) _defaults[key] = value;
    }

    public void FetchAndActivate()
    {
        if (Source == null || _fetch != null) return;
        _cancel = new CancellationTokenSource(TimeLimit);
        _deadline = Environment.TickCount64 + (long)TimeLimit.TotalMilliseconds;
        _fetch = OnOwnThread(Source, SizeLimit, _cancel.Token);
    }

    public void Update()
    {
        if (_fetch is not { } fetch) return;
        if (!fetch.IsCompleted)
        {
            if (Environment.TickCount64 < _deadline) return;
            // A read that blocks (a pipe nobody writes to) cannot be cancelled; it is left behind.
            _cancel?.Cancel();
            _fetch = null;
            LogLate();
            return;
        }
        _fetch = null;
        bool late = _cancel?.IsCancellationRequested ?? false;
        _cancel?.Dispose();
        _cancel = null;
        if (fetch.IsCompletedSuccessfully) Activate(fetch.Result);
        else if (late) LogLate();
        else Log.Warning($"Remote config could not be fetched from {Brief(Source)}: {Brief(fetch.Exception?.GetBaseException().Message)}");
    }

    private void LogLate() =>
        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Remote config from {0} did not arrive within {1:0.###} s; the values stay as they were", Brief(Source), TimeLimit.TotalSeconds));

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
                Log.Warning($"Remote config from {Brief(Source)} is not a JSON object; ignored");
                return;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (TryReadInteger(property.Value, out long value)) fetched[property.Name] = value;
                else Log.Warning($"Remote config value of {Brief(property.Name)} from {Brief(Source)} is not an integer; ignored");
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"Remote config from {Brief(Source)} is not valid JSON ({Brief(e.Message)}); ignored");
            return;
        }
        foreach (var (key, value) in fetched) _active[key] = value;
        Log.Info($"Remote config activated {fetched.Count} values from {Brief(Source)}");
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

    /// <summary>
    /// The source read on a thread of its own, never the main one nor a pool thread: opening a pipe
    /// waits for a writer, and that wait cannot be cancelled.
    /// </summary>
    private static Task<string> OnOwnThread(string source, int sizeLimit, CancellationToken cancel)
    {
        var result = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                result.TrySetResult(IsAddress(source) ? ReadAddress(source, sizeLimit, cancel) : ReadFile(source, sizeLimit, cancel));
            }
            catch (Exception e)
            {
                result.TrySetException(e);
            }
        })
        { IsBackground = true, Name = "Remote config read" };
        thread.Start();
        return result.Task;
    }

    private static string ReadAddress(string address, int sizeLimit, CancellationToken cancel)
    {
        using var response = Http.Send(new HttpRequestMessage(HttpMethod.Get, address), HttpCompletionOption.ResponseHeadersRead, cancel);
        response.EnsureSuccessStatusCode();
        if (response.Content.Headers.ContentLength > sizeLimit) throw new InvalidDataException(TooLarge(sizeLimit));
        using var body = response.Content.ReadAsStream(cancel);
        // Closing the body is what ends a read the server holds open.
        using var stop = cancel.Register(body.Dispose);
        return ReadLimited(body, sizeLimit, cancel);
    }

    private static string ReadFile(string path, int sizeLimit, CancellationToken cancel)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        return ReadLimited(file, sizeLimit, cancel);
    }

    /// <summary>The stream's text, refusing it once it passes <paramref name="sizeLimit"/> bytes.</summary>
    private static string ReadLimited(Stream stream, int sizeLimit, CancellationToken cancel)
    {
        var bytes = new MemoryStream();
        var buffer = new byte[Math.Min(81920, sizeLimit + 1)];
        int read;
        while ((read = stream.Read(buffer)) > 0)
        {
            cancel.ThrowIfCancellationRequested();
            bytes.Write(buffer, 0, read);
            if (bytes.Length > sizeLimit) throw new InvalidDataException(TooLarge(sizeLimit));
        }
        cancel.ThrowIfCancellationRequested();
        return System.Text.Encoding.UTF8.GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
    }

    private static string TooLarge(int sizeLimit) => $"larger than {sizeLimit} bytes";

    /// <summary>A text for a log line, cut short when long (a source or a document may hold anything).</summary>
    private static string Brief(string? text)
    {
        if (text == null) return "";
        string oneLine = text.ReplaceLineEndings(" ");
        return oneLine.Length <= LoggedLength ? oneLine : oneLine[..LoggedLength] + $"… ({text.Length} characters)";
    }
}
