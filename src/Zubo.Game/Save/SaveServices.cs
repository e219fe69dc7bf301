namespace Zubo.Game.Save;

/// <summary>
/// The outside services behind saved data: the local preference store, the cloud key-value store
/// and the remote configuration service. Made from <see cref="Settings"/> on first use; a program
/// sets the settings first, tests install stand-ins with <see cref="Use"/>.
/// </summary>
public static class SaveServices
{
    private static SaveSettings? s_settings;
    private static IPreferenceStore? s_local;
    private static ICloudKeyValueStore? s_cloud;
    private static IRemoteConfigService? s_remote;

    public static SaveSettings Settings
    {
        get => s_settings ??= SaveSettings.Load();
        set => s_settings = value;
    }

    public static IPreferenceStore LocalStore => s_local ??= new FilePreferenceStore(Settings.PreferencesFile);

    public static ICloudKeyValueStore CloudStore => s_cloud ??= string.IsNullOrWhiteSpace(Settings.CloudFolder)
        ? new UnavailableCloudStore()
        : new FolderCloudStore(Settings.CloudFolder, Settings.CloudPollSeconds);

    public static IRemoteConfigService RemoteConfig => s_remote ??= new JsonRemoteConfigService(Settings.RemoteConfigSource);

    /// <summary>Installs the given services (the others are made from the settings when first used).</summary>
    public static void Use(IPreferenceStore? local = null, ICloudKeyValueStore? cloud = null, IRemoteConfigService? remoteConfig = null)
    {
        CloudPlayerPrefs.Shutdown();
        s_local = local;
        s_cloud = cloud;
        s_remote = remoteConfig;
    }

    /// <summary>Forgets the services and settings, and every listener of the cloud events.</summary>
    public static void Reset()
    {
        Use();
        s_settings = null;
    }
}
