using System.Globalization;
using Zubo.Engine;

namespace Zubo.Game.Save;

/// <summary>
/// The cloud key-value store as a folder that the user points at a synced directory (any file
/// sync service). Each key is one small file, "&lt;key&gt;.cloud", so two machines only ever
/// contend for the same key, and each file is written whole (temporary file, then rename), with
/// the time its value was written. A file of a newer format is neither read nor written over.
/// The folder is scanned on the main thread every <see cref="PollSeconds"/>: a file that changed
/// since this store last read or wrote it, and holds a different value, is a change made
/// elsewhere and is reported with its key. A folder that does not exist is "not available".
/// </summary>
public sealed class FolderCloudStore : ICloudKeyValueStore
{
    public const string Extension = ".cloud";
    private const string Header = "zubo-cloud 2";
    private const string HeaderPrefix = "zubo-cloud ";

    /// <summary>Files of the first format have no stamp.</summary>
    private const string FirstHeader = "zubo-cloud 1";

    private readonly Dictionary<string, CloudValue> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _stamps = new(StringComparer.Ordinal);
    // Keys whose file a newer build wrote: left alone.
    private readonly HashSet<string> _newerFormat = new(StringComparer.Ordinal);
    // The file stamps as this store last read or wrote them: a different stamp means someone else wrote.
    private readonly Dictionary<string, (DateTime Time, long Length)> _seen = new(StringComparer.Ordinal);
    private readonly List<string> _changed = new();
    private bool _syncRequested;
    private bool _synchronizedOnce;
    private double _nextScan;

    public FolderCloudStore(string folder, double pollSeconds = 3)
    {
        Folder = folder;
        PollSeconds = pollSeconds;
    }

    public string Folder { get; }
    public double PollSeconds { get; }

    /// <summary>The folder existed at the last synchronisation; until then nothing is written.</summary>
    public bool IsAvailable { get; private set; }

    public event Action<bool>? SynchronizeFinished;
    public event Action<CloudChangeReason, IReadOnlyList<string>>? ChangedExternally;

    public void Synchronize() => _syncRequested = true;

    public void Update(double realTime)
    {
        if (_syncRequested)
        {
            _syncRequested = false;
            _nextScan = realTime + PollSeconds;
            RunSynchronization();
            return;
        }
        if (!IsAvailable || realTime < _nextScan) return;
        _nextScan = realTime + PollSeconds;
        if (Scan()) ChangedExternally?.Invoke(CloudChangeReason.ServerChange, _changed.ToArray());
    }

    public void SetLong(string key, long value, long stamp = 0) => Set(key, CloudValue.Of(value), stamp);
    public void SetDouble(string key, double value, long stamp = 0) => Set(key, CloudValue.Of(value), stamp);
    public void SetString(string key, string value, long stamp = 0) => Set(key, CloudValue.Of(value), stamp);

    public long StampOf(string key) => _stamps.GetValueOrDefault(key);

    public bool TryGetLong(string key, out long value)
    {
        bool found = _values.TryGetValue(key, out var v) && v.Type == CloudValueType.Long;
        value = found ? v.Long : 0;
        return found;
    }

    public bool TryGetDouble(string key, out double value)
    {
        bool found = _values.TryGetValue(key, out var v) && v.Type == CloudValueType.Double;
        value = found ? v.Double : 0;
        return found;
    }

    public bool TryGetString(string key, out string value)
    {
        bool found = _values.TryGetValue(key, out var v) && v.Type == CloudValueType.String;
        value = found ? v.Text : "";
        return found;
    }

    private void RunSynchronization()
    {
        IsAvailable = Directory.Exists(Folder);
        if (!IsAvailable)
        {
            Log.Warning($"Cloud folder {Folder} is not available");
            SynchronizeFinished?.Invoke(false);
            return;
        }
        var reason = _synchronizedOnce ? CloudChangeReason.ServerChange : CloudChangeReason.InitialSyncChange;
        _synchronizedOnce = true;
        if (Scan()) ChangedExternally?.Invoke(reason, _changed.ToArray());
        SynchronizeFinished?.Invoke(true);
    }

    /// <summary>Reads the files changed since last seen; true when some hold new values (listed in <see cref="_changed"/>).</summary>
    private bool Scan()
    {
        _changed.Clear();
        try
        {
            foreach (var file in Directory.EnumerateFiles(Folder, "*" + Extension))
            {
                string name = Path.GetFileName(file);
                if (!name.EndsWith(Extension, StringComparison.Ordinal)
                    || !StoredText.TryUnescapeKey(name[..^Extension.Length], out string key)) continue;
                var stamp = Stamp(file);
                if (_seen.TryGetValue(key, out var seen) && seen == stamp) continue;
                // A file still being delivered by the sync service does not read; it is tried again next scan.
                var read = TryRead(file, out var value, out long written);
                if (read == ReadResult.NewerFormat)
                {
                    if (_newerFormat.Add(key)) Log.Warning($"Cloud file {name} was written by a newer version of the game; it is left as it is");
                    _seen[key] = stamp;
                    continue;
                }
                if (read != ReadResult.Read) continue;
                _newerFormat.Remove(key);
                _seen[key] = stamp;
                _stamps[key] = written;
                if (_values.TryGetValue(key, out var known) && known == value) continue;
                _values[key] = value;
                _changed.Add(key);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cloud folder {Folder} could not be read: {e.Message}");
        }
        return _changed.Count > 0;
    }

    private void Set(string key, CloudValue value, long written)
    {
        if (_values.TryGetValue(key, out var known) && known == value) return;
        if (_newerFormat.Contains(key)) return;
        _values[key] = value;
        _stamps[key] = written;
        if (!IsAvailable) return;
        string path = Path.Combine(Folder, StoredText.EscapeKey(key) + Extension);
        try
        {
            File.WriteAllText(path + ".tmp", Format(value, written));
            File.Move(path + ".tmp", path, overwrite: true);
            _seen[key] = Stamp(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not write cloud value {key} to {Folder}: {e.Message}");
        }
    }

    private static (DateTime, long) Stamp(string path)
    {
        var info = new FileInfo(path);
        return (info.LastWriteTimeUtc, info.Length);
    }

    private static string Format(CloudValue value, long written) => value.Type switch
    {
        CloudValueType.Long => $"{Header}\nlong\n{value.Long.ToString(CultureInfo.InvariantCulture)}\n{written.ToString(CultureInfo.InvariantCulture)}\n",
        CloudValueType.Double => $"{Header}\ndouble\n{value.Double.ToString("R", CultureInfo.InvariantCulture)}\n{written.ToString(CultureInfo.InvariantCulture)}\n",
        _ => $"{Header}\nstring\n{StoredText.EncodeValue(value.Text)}\n{written.ToString(CultureInfo.InvariantCulture)}\n",
    };

    private enum ReadResult { Unreadable, Read, NewerFormat }

    private static ReadResult TryRead(string path, out CloudValue value, out long written)
    {
        value = default;
        written = 0;
        string[] lines;
        try { lines = File.ReadAllText(path).Split('\n'); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ReadResult.Unreadable; }
        if (lines[0] != Header && lines[0] != FirstHeader)
        {
            return lines[0].StartsWith(HeaderPrefix, StringComparison.Ordinal)
                && int.TryParse(lines[0].AsSpan(HeaderPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int format) && format > 2
                ? ReadResult.NewerFormat : ReadResult.Unreadable;
        }
        // The first format: header, type, value; the current one adds the stamp.
        int count = lines[0] == Header ? 5 : 4;
        if (lines.Length != count || lines[^1].Length != 0) return ReadResult.Unreadable;
        if (count == 5 && !long.TryParse(lines[3], NumberStyles.None, CultureInfo.InvariantCulture, out written)) return ReadResult.Unreadable;
        switch (lines[1])
        {
            case "long" when long.TryParse(lines[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l):
                value = CloudValue.Of(l);
                return ReadResult.Read;
            case "double" when double.TryParse(lines[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double d):
                value = CloudValue.Of(d);
                return ReadResult.Read;
            case "string" when StoredText.TryDecodeValue(lines[2], out string s):
                value = CloudValue.Of(s);
                return ReadResult.Read;
            default:
                return ReadResult.Unreadable;
        }
    }
}
