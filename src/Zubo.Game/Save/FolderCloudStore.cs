using System.Globalization;
using Zubo.Engine;

namespace Zubo.Game.Save;

/// <summary>
/// The cloud key-value store as a folder that the user points at a synced directory (any file
/// sync service). Each key is one small file, "&lt;key&gt;.cloud", so two machines only ever
/// contend for the same key, and each file is written whole (temporary file, then rename).
/// The folder is scanned on the main thread every <see cref="PollSeconds"/>: a file that changed
/// since this store last read or wrote it, and holds a different value, is a change made
/// elsewhere and is reported with its key. A folder that does not exist is "not available".
/// </summary>
public sealed class FolderCloudStore : ICloudKeyValueStore
{
    public const string Extension = ".cloud";
    private const string Header = "zubo-cloud 1";

    private readonly Dictionary<string, CloudValue> _values = new(StringComparer.Ordinal);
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

    public void SetLong(string key, long value) => Set(key, CloudValue.Of(value));
    public void SetDouble(string key, double value) => Set(key, CloudValue.Of(value));
    public void SetString(string key, string value) => Set(key, CloudValue.Of(value));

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
                if (!TryRead(file, out var value)) continue;
                _seen[key] = stamp;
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

    private void Set(string key, CloudValue value)
    {
        if (_values.TryGetValue(key, out var known) && known == value) return;
        _values[key] = value;
        if (!IsAvailable) return;
        string path = Path.Combine(Folder, StoredText.EscapeKey(key) + Extension);
        try
        {
            File.WriteAllText(path + ".tmp", Format(value));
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

    private static string Format(CloudValue value) => value.Type switch
    {
        CloudValueType.Long => $"{Header}\nlong\n{value.Long.ToString(CultureInfo.InvariantCulture)}\n",
        CloudValueType.Double => $"{Header}\ndouble\n{value.Double.ToString("R", CultureInfo.InvariantCulture)}\n",
        _ => $"{Header}\nstring\n{StoredText.EncodeValue(value.Text)}\n",
    };

    private static bool TryRead(string path, out CloudValue value)
    {
        value = default;
        string[] lines;
        try { lines = File.ReadAllText(path).Split('\n'); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        if (lines.Length != 4 || lines[0] != Header || lines[3].Length != 0) return false;
        switch (lines[1])
        {
            case "long" when long.TryParse(lines[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l):
                value = CloudValue.Of(l);
                return true;
            case "double" when double.TryParse(lines[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double d):
                value = CloudValue.Of(d);
                return true;
            case "string" when StoredText.TryDecodeValue(lines[2], out string s):
                value = CloudValue.Of(s);
                return true;
            default:
                return false;
        }
    }
}
