using Zubo.Engine;

namespace Zubo.Game.Save;

/// <summary>
/// The store the game data uses: every write goes to the cloud key-value store and to the local
/// store, every read comes from the local store, and values changed in the cloud (by another
/// device, or found at the first synchronisation) are copied into the local store key by key
/// before <see cref="OnCloudChanged"/> tells the game data to reload. Main thread only.
/// </summary>
public static class CloudPlayerPrefs
{
    private static ICloudKeyValueStore? s_cloud;
    private static bool s_firstSyncPending;

    /// <summary>The first synchronisation after <see cref="Initialize"/> finished (false: the cloud is not available).</summary>
    public static event Action<bool>? OnInitialised;

    /// <summary>A later synchronisation finished.</summary>
    public static event Action<bool>? OnSynchronised;

    /// <summary>Values changed in the cloud have been copied into the local store.</summary>
    public static event Action? OnCloudChanged;

    /// <summary>Listens to the cloud store and starts its first synchronisation, carried out by the running host's frames.</summary>
    public static void Initialize()
    {
        var cloud = SaveServices.CloudStore;
        if (s_cloud != cloud)
        {
            Detach();
            s_cloud = cloud;
            cloud.SynchronizeFinished += HandleSynchronizeFinished;
            cloud.ChangedExternally += HandleChangedExternally;
        }
        if (GameHost.Current is { } host && host.GetSystem<CloudSyncPump>() == null) host.AddSystem(new CloudSyncPump(host));
        s_firstSyncPending = true;
        cloud.Synchronize();
    }

    /// <summary>Lets the cloud store do its pending work; the host calls it every frame.</summary>
    public static void Poll(double realTime) => s_cloud?.Update(realTime);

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
    internal static void Shutdown()
    {
        Detach();
        OnInitialised = null;
        OnSynchronised = null;
        OnCloudChanged = null;
        s_firstSyncPending = false;
    }

    private static void Detach()
    {
        if (s_cloud == null) return;
        s_cloud.SynchronizeFinished -= HandleSynchronizeFinished;
        s_cloud.ChangedExternally -= HandleChangedExternally;
        s_cloud = null;
    }

    private static void HandleSynchronizeFinished(bool success)
    {
        if (s_firstSyncPending)
        {
            s_firstSyncPending = false;
            Log.Info("OnKeyValueStoreInitialised " + success);
            OnInitialised?.Invoke(success);
            return;
        }
        Log.Info("OnKeyValueStoreDidSynchronise " + success);
        OnSynchronised?.Invoke(success);
    }

    private static void HandleChangedExternally(CloudChangeReason reason, IReadOnlyList<string> keys)
    {
        Log.Info("OnKeyValueStoreDidChangeExternallyEvent " + reason);
        var cloud = s_cloud!;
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
        OnCloudChanged?.Invoke();
    }

    /// <summary>Polls the cloud store once per frame, on the main thread.</summary>
    private sealed class CloudSyncPump(GameHost host) : IEngineSystem
    {
        public void FrameUpdate() => Poll(host.Time.UnscaledTime);
    }
}
