using Zubo.Engine;

namespace Zubo.Game.Save;

/// <summary>
/// The store the game data uses: every write goes to the cloud key-value store and to the local
/// store, every read comes from the local store, and values changed in the cloud (by another
/// device, or found at the first synchronisation) are copied into the local store key by key
/// before <see cref="OnCloudChanged"/> tells the game data to reload. Each host has its own link
/// to its own stores; a host's main thread only.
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

    /// <summary>Values changed in the cloud have been copied into the local store.</summary>
    public static event Action? OnCloudChanged
    {
        add => Link.CloudChanged += value;
        remove => Link.CloudChanged -= value;
    }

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

    /// <summary>Lets the cloud store do its pending work; the host calls it every frame.</summary>
    public static void Poll(double realTime) => Link.Cloud?.Update(realTime);

    public static void SetInt(string key, int value)
    {
        SaveServices.CloudStore.SetLong(key, value);
        SimpleEncryptedPlayerPrefs.SetInt(key, value);
    }

    public static void SetFloat(string key, float value)
    {
        SaveServices.CloudStore.SetDouble(key, value);
        SimpleEncryptedPlayerPrefs.SetFloat(key, value);
    }

    public static void SetString(string key, string value)
    {
        SaveServices.CloudStore.SetString(key, value);
        SimpleEncryptedPlayerPrefs.SetString(key, value);
    }

    public static int GetInt(string key, int defaultValue) => SimpleEncryptedPlayerPrefs.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue) => SimpleEncryptedPlayerPrefs.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue) => SimpleEncryptedPlayerPrefs.GetString(key, defaultValue);

    /// <summary>Whether the local store holds the key.</summary>
    public static bool HasKey(string key) => SimpleEncryptedPlayerPrefs.HasKey(key);

    /// <summary>Writes the local store to disk.</summary>
    public static void Save() => SimpleEncryptedPlayerPrefs.Save();

    /// <summary>Stops listening and forgets every listener (when the services are replaced).</summary>
    internal static void Shutdown() => HostServices.Current.Find<CloudLink>()?.Detach();

    /// <summary>A host's link to its cloud store: the store listened to and the game data's listeners.</summary>
    private sealed class CloudLink
    {
        public ICloudKeyValueStore? Cloud;
        public bool FirstSyncPending;
        public Action<bool>? Initialised;
        public Action<bool>? Synchronised;
        public Action? CloudChanged;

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
            CopyIntoLocal(Cloud!, keys);
            CloudChanged?.Invoke();
        }
    }

    private static void CopyIntoLocal(ICloudKeyValueStore cloud, IReadOnlyList<string> keys)
    {
        foreach (string key in keys)
        {
            var type = GameData.Keys.GetKeyDataType(key);
            switch (type)
            {
                case GameData.Keys.DataType.None:
                    Log.Warning($"DataType not found for key ({key})");
                    break;
                case GameData.Keys.DataType.Int when cloud.TryGetLong(key, out long l):
                    SetInt(key, unchecked((int)l));
                    break;
                case GameData.Keys.DataType.Float when cloud.TryGetDouble(key, out double d):
                    SetFloat(key, (float)d);
                    break;
                case GameData.Keys.DataType.String when cloud.TryGetString(key, out string s):
                    SetString(key, s);
                    break;
                default:
                    // A value of the wrong kind is damage, not a change: it must not overwrite good local data.
                    Log.Warning($"Cloud value of key ({key}) is not of type {type}; local value kept");
                    break;
            }
        }
    }

    /// <summary>Polls the cloud store once per frame, on the main thread.</summary>
    private sealed class CloudSyncPump(GameHost host) : IEngineSystem
    {
        public void FrameUpdate() => Poll(host.Time.UnscaledTimeAsDouble);
    }
}
