/*
 * Checks how SaveSettings.Load picks the data folder and reads settings.json from it, and which
 * stores SaveServices builds from the result. Most tests write the file into a temp folder and
 * pass that folder to Load; the first one changes the environment variable instead. Settings must
 * be assigned to SaveServices before its stores are read, since they follow from them. Variable
 * and services are process-wide, so Dispose puts both back.
 */
using Zubo.Engine;
using Zubo.Game.Save;

namespace Zubo.Game.Tests.Save;

public sealed class SaveSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zubo-settings-").FullName;
    /// <summary>
    /// Read before the test body can change it. Null means the variable was not set, and writing
    /// null back in Dispose removes it again.
    /// </summary>
    private readonly string? _variable = Environment.GetEnvironmentVariable(SaveSettings.DataFolderVariable);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(SaveSettings.DataFolderVariable, _variable);
        SaveServices.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_data_folder_is_the_setting_else_the_environment_else_the_users_data_folder()
    {
        // Cleared first, because a value set on the machine running the test would win over the
        // standard folder.
        Environment.SetEnvironmentVariable(SaveSettings.DataFolderVariable, null);
        string standard = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "zubo");
        Assert.Equal(standard, SaveSettings.Load().DataFolder);
        Environment.SetEnvironmentVariable(SaveSettings.DataFolderVariable, _folder);
        Assert.Equal(_folder, SaveSettings.Load().DataFolder);
        Assert.Equal(Path.Combine(_folder, "preferences.dat"), SaveSettings.Load().PreferencesFile);
        // The variable still points to the temp folder here, so this shows that the argument beats
        // it.
        Assert.Equal("/elsewhere", SaveSettings.Load("/elsewhere").DataFolder);
    }

    [Fact]
    public void The_settings_file_names_the_cloud_folder_the_remote_source_and_the_scrambling()
    {
        // The mask is a string because JSON has no hexadecimal numbers. The comment and the
        // trailing comma must be accepted too.
        File.WriteAllText(Path.Combine(_folder, "settings.json"), """
            {
              // the synced folder
              "cloudFolder": "/sync/zubo",
              "cloudPollSeconds": 10,
              "remoteConfig": "http://127.0.0.1:8080/zubo.json",
              "scrambleIntAddend": 5,
              "scrambleIntMask": "0xFFFF0000",
              "scrambleCharOffset": 7,
              "scrambleCharMask": 9,
            }
            """);
        var settings = SaveSettings.Load(_folder);
        Assert.Equal("/sync/zubo", settings.CloudFolder);
        Assert.Equal(10, settings.CloudPollSeconds);
        Assert.Equal("http://127.0.0.1:8080/zubo.json", settings.RemoteConfigSource);
        // 0xFFFF0000 is too large for a positive int; the unchecked cast keeps its bits, giving
        // -65536.
        Assert.Equal(new ScrambleKey(5, unchecked((int)0xFFFF0000), 7, 9), settings.Scramble);
    }

    [Fact]
    public void Without_a_settings_file_there_is_no_cloud_and_no_remote_source()
    {
        var settings = SaveSettings.Load(_folder);
        Assert.Null(settings.CloudFolder);
        Assert.Null(settings.RemoteConfigSource);
        Assert.Equal(ScrambleKey.Default, settings.Scramble);
        SaveServices.Settings = settings;
        // A missing cloud folder yields a store object that reports itself unavailable, not null.
        Assert.IsType<UnavailableCloudStore>(SaveServices.CloudStore);
        Assert.IsType<FilePreferenceStore>(SaveServices.LocalStore);
    }

    /// <summary>
    /// Broken JSON, a value of the wrong type and an unknown name. Load throws for none of them: it
    /// logs, keeps the folder it was given and falls back to the default scrambling.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "could not be read")]
    [InlineData("""{ "cloudPollSeconds": "often" }""", "could not be read")]
    [InlineData("""{ "cloudFolder": "/x", "colour": 1 }""", "unknown setting \"colour\"")]
    public void A_faulty_settings_file_is_reported(string text, string logged)
    {
        File.WriteAllText(Path.Combine(_folder, "settings.json"), text);
        using var log = Log.Capture();
        var settings = SaveSettings.Load(_folder);
        Assert.True(log.ContainsText(logged));
        Assert.Equal(_folder, settings.DataFolder);
        Assert.Equal(ScrambleKey.Default, settings.Scramble);
    }

    [Fact]
    public void A_cloud_folder_setting_mirrors_saves_into_that_folder()
    {
        string cloud = Directory.CreateDirectory(Path.Combine(_folder, "cloud")).FullName;
        SaveServices.Settings = new SaveSettings { DataFolder = _folder, CloudFolder = cloud };
        var store = Assert.IsType<FolderCloudStore>(SaveServices.CloudStore);
        // Synchronize only asks; Update carries it out. Both run before the first value is
        // written.
        store.Synchronize();
        store.Update(0);
        CloudPlayerPrefs.SetInt("Lives", 3);
        CloudPlayerPrefs.Save();
        // One save has to reach both places: a file named after the key in the cloud folder, and
        // the local preferences file.
        Assert.True(File.Exists(Path.Combine(cloud, "Lives.cloud")));
        Assert.True(File.Exists(Path.Combine(_folder, "preferences.dat")));
    }
}
