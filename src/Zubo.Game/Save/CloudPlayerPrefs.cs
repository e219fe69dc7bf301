using System.Globalization;
using Zubo.Engine;

namespace Zubo.Game.Save;

/// <summary>
/// The store the game data uses: every write goes to the local store and to the cloud key-value
/// store, every read comes from the local store, and values changed in the cloud (by another
/// device, or found at the first synchronisation) are merged into the local store key by key
/// before <see cref="OnCloudChanged"/> tells the game data to reload. The merge never spreads a
/// loss: progress that only grows takes the furthest of the two copies, counts that are spent and
/// settings follow the newer write (each value keeps when it was written), values outside their
/// key's range are refused, and a game the cloud holds in an unknown version is left alone. While
/// the cloud is held (<see cref="HoldCloud"/>: a new game, a save that cannot be read) nothing goes
/// to the cloud and nothing comes from it, and what is written counts as never written by a player.
/// Each host has its own link to its own stores; a host's main thread only.
/// </summary>
public static class CloudPlayerPrefs
{
    private static CloudLink Link => HostServices.Current.Get<CloudLink>();

    /// <summary>The first synchronisation after <see cref="Initialize"/> finished (false: the cloud is not available).</summary>
    public static event Action<bool>? OnInitialised
    {
        add => Link.Initialised += value;
        remove => Link.Initialised -= value;
    }

    /// <summary>A later synchronisation finished.</summary>
    public static event Action<bool>? OnSynchronised
    {
        add => Link.Synchronised += value;
        remove => Link.Synchronised -= value;
    }

    /// <summary>Values changed in the cloud have been merged into the local store.</summary>
    public static event Action? OnCloudChanged
    {
        add => Link.CloudChanged += value;
        remove => Link.CloudChanged -= value;
    }

    /// <summary>Why nothing goes to or comes from the cloud in this run; null while it is used.</summary>
    public static string? CloudHeld => Link.Held;

    /// <summary>Listens to the cloud store and starts its first synchronisation, carried out by the running host's frames.</summary>
    public static void Initialize()
    {
        var cloud = SaveServices.CloudStore;
        var link = Link;
        link.Attach(cloud);
        if (GameHost.Current is { } host && host.GetSystem<CloudSyncPump>() == null) host.AddSystem(new CloudSyncPump(host));
        link.FirstSyncPending = true;
        cloud.Synchronize();
    }

    /// <summary>Asks for another synchronisation (its changes are merged, then <see cref="OnSynchronised"/>).</summary>
    public static void Synchronize() => Link.Cloud?.Synchronize();

    /// <summary>Lets the cloud store do its pending work; the host calls it every frame.</summary>
    public static void Poll(double realTime) => Link.Cloud?.Update(realTime);

    /// <summary>From now on, for this run, the cloud is neither written nor read (a new game, an unreadable save, a foreign cloud).</summary>
    public static void HoldCloud(string reason)
    {
        var link = Link;
        if (link.Held != null) return;
        link.Held = reason;
        Log.Warning($"The cloud copy is left alone for this run: {reason}");
    }

    /// <summary>
    /// Uses the cloud again (after a save that could not be read was set aside): what it reported
    /// while held is merged in now, then <see cref="OnCloudChanged"/>.
    /// </summary>
    public static void ReleaseCloud()
    {
        var link = Link;
        if (link.Held == null) return;
        link.Held = null;
        link.MergeSkipped();
    }

    public static void SetInt(string key, int value) => Set(key, CloudValue.Of((long)value));
    public static void SetFloat(string key, float value) => Set(key, CloudValue.Of((double)value));
    public static void SetString(string key, string value) => Set(key, CloudValue.Of(value));

    public static int GetInt(string key, int defaultValue) => SimpleEncryptedPlayerPrefs.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue) => SimpleEncryptedPlayerPrefs.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue) => SimpleEncryptedPlayerPrefs.GetString(key, defaultValue);

    /// <summary>Whether the local store holds the key.</summary>
    public static bool HasKey(string key) => SimpleEncryptedPlayerPrefs.HasKey(key);

    /// <summary>Writes the local store (with when each value was written) to disk.</summary>
    public static void Save()
    {
        Link.StoreStamps();
        SimpleEncryptedPlayerPrefs.Save();
    }

    /// <summary>Stops listening and forgets every listener (when the services are replaced).</summary>
    internal static void Shutdown() => HostServices.Current.Find<CloudLink>()?.Detach();

    /// <summary>
    /// Writes the value locally and, unless the cloud is held, to the cloud as merged with what the
    /// cloud holds (so a write never lowers progress there, nor replaces a newer value). A new or
    /// changed value is stamped now; while the cloud is held, as of unknown time.
    /// </summary>
    private static void Set(string key, CloudValue value)
    {
        var link = Link;
        var rule = GameData.Keys.GetRule(key);
        // A change is newer than the value it replaces, even within one tick of the clock (or a clock set back).
        if (!HasKey(key) || ReadLocal(key, rule?.Type ?? GameData.Keys.DataType.Int) != value)
            link.Stamp(key, link.Held == null ? Math.Max(WallClock.Current.UtcNow.Ticks, link.StampOf(key) + 1) : 0);
        WriteLocal(key, value);
        if (link.Held != null || rule?.Merge == GameData.Keys.MergeRule.LocalOnly) return;
        var cloud = SaveServices.CloudStore;
        long stamp = link.StampOf(key);
        if (rule is { } known && TryReadCloud(cloud, key, known.Type, out var theirs) && CloudMerge.Refusal(known, theirs) == null)
        {
            (value, stamp) = CloudMerge.Merge(known, value, stamp, theirs, cloud.StampOf(key));
            if (value == theirs) return;
        }
        WriteCloud(cloud, key, value, stamp);
    }

    private static CloudValue ReadLocal(string key, GameData.Keys.DataType type) => type switch
    {
        GameData.Keys.DataType.Float => CloudValue.Of((double)SimpleEncryptedPlayerPrefs.GetFloat(key, 0f)),
        GameData.Keys.DataType.String => CloudValue.Of(SimpleEncryptedPlayerPrefs.GetString(key, "")),
        _ => CloudValue.Of((long)SimpleEncryptedPlayerPrefs.GetInt(key, 0)),
    };

    private static void WriteLocal(string key, CloudValue value)
    {
        switch (value.Type)
        {
            case CloudValueType.Double: SimpleEncryptedPlayerPrefs.SetFloat(key, (float)value.Double); break;
            case CloudValueType.String: SimpleEncryptedPlayerPrefs.SetString(key, value.Text); break;
            default: SimpleEncryptedPlayerPrefs.SetInt(key, unchecked((int)value.Long)); break;
        }
    }

    private static void WriteCloud(ICloudKeyValueStore cloud, string key, CloudValue value, long stamp)
    {
        switch (value.Type)
        {
            case CloudValueType.Double: cloud.SetDouble(key, value.Double, stamp); break;
            case CloudValueType.String: cloud.SetString(key, value.Text, stamp); break;
            default: cloud.SetLong(key, value.Long, stamp); break;
        }
    }

    private static bool TryReadCloud(ICloudKeyValueStore cloud, string key, GameData.Keys.DataType type, out CloudValue value)
    {
        value = default;
        switch (type)
        {
            case GameData.Keys.DataType.Int when cloud.TryGetLong(key, out long l): value = CloudValue.Of(l); return true;
            case GameData.Keys.DataType.Float when cloud.TryGetDouble(key, out double d): value = CloudValue.Of(d); return true;
            case GameData.Keys.DataType.String when cloud.TryGetString(key, out string t): value = CloudValue.Of(t); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Merges the cloud's values of the keys into the local store, and writes back to the cloud
    /// what the merge kept from here. A cloud game of a version this build does not know holds the
    /// cloud instead: none of it is taken, and nothing is written over it.
    /// </summary>
    private static void MergeIntoLocal(CloudLink link, ICloudKeyValueStore cloud, IReadOnlyList<string> keys)
    {
        if (cloud.TryGetLong(GameData.Keys.Version, out long version) && version is not (1 or GameData.VERSION))
        {
            HoldCloud($"the cloud holds a game of version {version}, which this build cannot read");
            return;
        }
        foreach (string key in keys)
        {
            if (GameData.Keys.GetRule(key) is not { } rule)
            {
                Log.Warning($"DataType not found for key ({key})");
                continue;
            }
            if (rule.Merge == GameData.Keys.MergeRule.LocalOnly) continue;
            if (!TryReadCloud(cloud, key, rule.Type, out var theirs))
            {
                // A value of the wrong kind is damage, not a change: it must not overwrite good local data.
                Log.Warning($"Cloud value of key ({key}) is not of type {rule.Type}; local value kept");
                continue;
            }
            if (CloudMerge.Refusal(rule, theirs) is { } refusal)
            {
                Log.Warning($"Cloud value of key ({key}) refused: {refusal}; local value kept");
                continue;
            }
            long theirStamp = cloud.StampOf(key);
            if (!HasKey(key))
            {
                WriteLocal(key, theirs);
                link.Stamp(key, theirStamp);
                continue;
            }
            var ours = ReadLocal(key, rule.Type);
            var (merged, stamp) = CloudMerge.Merge(rule, ours, link.StampOf(key), theirs, theirStamp);
            if (merged != ours) WriteLocal(key, merged);
            link.Stamp(key, stamp);
            if (merged != theirs) WriteCloud(cloud, key, merged, stamp);
        }
    }

    /// <summary>A host's link to its cloud store: the store listened to, the game data's listeners, and when each value was written.</summary>
    private sealed class CloudLink
    {
        public ICloudKeyValueStore? Cloud;
        public bool FirstSyncPending;
        public string? Held;
        public Action<bool>? Initialised;
        public Action<bool>? Synchronised;
        public Action? CloudChanged;
        private readonly List<string> _skipped = new();
        private Dictionary<string, long>? _stamps;
        private bool _stampsChanged;

        public long StampOf(string key) => Stamps.GetValueOrDefault(key);

        public void Stamp(string key, long stamp)
        {
            if (Stamps.TryGetValue(key, out long known) && known == stamp) return;
            Stamps[key] = stamp;
            _stampsChanged = true;
        }

        /// <summary>The stamps go into the local store with the values they belong to.</summary>
        public void StoreStamps()
        {
            if (!_stampsChanged || _stamps == null) return;
            _stampsChanged = false;
            SimpleEncryptedPlayerPrefs.SetString(GameData.Keys.CloudStamps, string.Join(';', _stamps.Select(s => $"{s.Key}={s.Value.ToString(CultureInfo.InvariantCulture)}")));
        }

        /// <summary>Read from the local store when first needed ("Key=ticks;…").</summary>
        private Dictionary<string, long> Stamps => _stamps ??= ReadStamps();

        private static Dictionary<string, long> ReadStamps()
        {
            var stamps = new Dictionary<string, long>(StringComparer.Ordinal);
            foreach (string entry in SimpleEncryptedPlayerPrefs.GetString(GameData.Keys.CloudStamps, "").Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                int equals = entry.LastIndexOf('=');
                if (equals > 0 && long.TryParse(entry.AsSpan(equals + 1), NumberStyles.None, CultureInfo.InvariantCulture, out long ticks))
                    stamps[entry[..equals]] = ticks;
            }
            return stamps;
        }

        public void Attach(ICloudKeyValueStore cloud)
        {
            if (Cloud == cloud) return;
            Unlisten();
            Cloud = cloud;
            cloud.SynchronizeFinished += HandleSynchronizeFinished;
            cloud.ChangedExternally += HandleChangedExternally;
        }

        public void Detach()
        {
            Unlisten();
            Initialised = null;
            Synchronised = null;
            CloudChanged = null;
            FirstSyncPending = false;
            Held = null;
            _skipped.Clear();
            _stamps = null;
            _stampsChanged = false;
        }

        private void Unlisten()
        {
            if (Cloud == null) return;
            Cloud.SynchronizeFinished -= HandleSynchronizeFinished;
            Cloud.ChangedExternally -= HandleChangedExternally;
            Cloud = null;
        }

        private void HandleSynchronizeFinished(bool success)
        {
            if (FirstSyncPending)
            {
                FirstSyncPending = false;
                Log.Info("OnKeyValueStoreInitialised " + success);
                Initialised?.Invoke(success);
                return;
            }
            Log.Info("OnKeyValueStoreDidSynchronise " + success);
            Synchronised?.Invoke(success);
        }

        private void HandleChangedExternally(CloudChangeReason reason, IReadOnlyList<string> keys)
        {
            Log.Info("OnKeyValueStoreDidChangeExternallyEvent " + reason);
            if (Held != null)
            {
                Log.Info($"Cloud changes not taken: {Held}");
                foreach (string key in keys)
                    if (!_skipped.Contains(key)) _skipped.Add(key);
                return;
            }
            MergeIntoLocal(this, Cloud!, keys);
            CloudChanged?.Invoke();
        }

        public void MergeSkipped()
        {
            if (_skipped.Count == 0 || Cloud == null) return;
            var keys = _skipped.ToArray();
            _skipped.Clear();
            MergeIntoLocal(this, Cloud, keys);
            CloudChanged?.Invoke();
        }
    }

    /// <summary>Polls the cloud store once per frame, on the main thread.</summary>
    private sealed class CloudSyncPump(GameHost host) : IEngineSystem
    {
        public void FrameUpdate() => Poll(host.Time.UnscaledTimeAsDouble);
    }
}
