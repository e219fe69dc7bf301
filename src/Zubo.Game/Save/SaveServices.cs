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

    public static IPreferenceStore LocalStore => Current.Local ??= new FilePreferenceStore(Settings.PreferencesFile);

    public static ICloudKeyValueStore CloudStore => Current.Cloud ??= string.IsNullOrWhiteSpace(Settings.CloudFolder)
        ? new UnavailableCloudStore()
        : new FolderCloudStore(Settings.CloudFolder, Settings.CloudPollSeconds);

    public static IRemoteConfigService RemoteConfig => Current.Remote ??= new JsonRemoteConfigService(Settings.RemoteConfigSource);

    /// <summary>Installs the given services (the others are made from the settings when first used).</summary>
    public static void Use(IPreferenceStore? local = null, ICloudKeyValueStore? cloud = null, IRemoteConfigService? remoteConfig = null)
    {
        CloudPlayerPrefs.Shutdown();
        var installed = Current;
        installed.Local = local;
        installed.Cloud = cloud;
        installed.Remote = remoteConfig;
    }

    /// <summary>Forgets the services and settings, and every listener of the cloud events.</summary>
    public static void Reset()
    {
        Use();
        Current.Settings = null;
    }
}
