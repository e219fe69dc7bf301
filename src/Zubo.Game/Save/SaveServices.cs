using Zubo.Engine;

namespace Zubo.Game.Save;

/// <summary>
/// The outside services behind the running host's saved data: the local preference store, the
/// cloud key-value store and the remote configuration service. Made from <see cref="Settings"/> on
/// first use; a program sets the settings first, tests install stand-ins with <see cref="Use"/>.
/// Each host has its own.
/// </summary>
public static class SaveServices
{
    private sealed class Installed
    {
        public SaveSettings? Settings;
        public IPreferenceStore? Local;
        public ICloudKeyValueStore? Cloud;
        public IRemoteConfigService? Remote;
    }

    private static Installed Current => HostServices.Current.Get<Installed>();

    public static SaveSettings Settings
    {
        get => Current.Settings ??= SaveSettings.Load();
        set => Current.Settings = value;
    }

    /// <summary>The local store; the one made here holds the data folder's lock until its host is disposed.</summary>
    public static IPreferenceStore LocalStore => Current.Local ??= OpenLocalStore();

    public static ICloudKeyValueStore CloudStore => Current.Cloud ??= string.IsNullOrWhiteSpace(Settings.CloudFolder)
        ? new UnavailableCloudStore()
        : new FolderCloudStore(Settings.CloudFolder, Settings.CloudPollSeconds);

    public static IRemoteConfigService RemoteConfig => Current.Remote ??= new JsonRemoteConfigService(Settings.RemoteConfigSource);

    private static FilePreferenceStore OpenLocalStore()
    {
        var store = new FilePreferenceStore(Settings.PreferencesFile, holdLock: true);
        GameHost.Current?.AddSystem(new LockRelease(store));
        return store;
    }

    /// <summary>Installs the given services (the others are made from the settings when first used).</summary>
    public static void Use(IPreferenceStore? local = null, ICloudKeyValueStore? cloud = null, IRemoteConfigService? remoteConfig = null)
    {
        CloudPlayerPrefs.Shutdown();
        var installed = Current;
        if (installed.Local is FilePreferenceStore made && !ReferenceEquals(made, local)) made.Dispose();
        installed.Local = local;
        installed.Cloud = cloud;
        installed.Remote = remoteConfig;
    }

    /// <summary>Lets the data folder's lock go when the host that opened the store ends.</summary>
    private sealed class LockRelease(FilePreferenceStore store) : IEngineSystem, IDisposable
    {
        public void Dispose() => store.Dispose();
    }

    /// <summary>Forgets the services and settings, and every listener of the cloud events.</summary>
    public static void Reset()
    {
        Use();
        Current.Settings = null;
    }
}
