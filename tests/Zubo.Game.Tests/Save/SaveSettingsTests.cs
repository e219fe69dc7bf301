/*
 * Checks how SaveSettings finds the data folder, reads settings.json from it, and treats values
 * that are out of range or of the wrong kind, and how SaveServices picks its stores from the
 * result. Tests write a settings file into a temporary folder and load it by one of two ways:
 * TryLoad reports a refusal to its caller, while Load logs it and carries on with defaults. The
 * environment variable and SaveServices are shared by the whole process, so both are put back
 * after each test.
 */
using Zubo.Engine;
using Zubo.Game.Save;

namespace Zubo.Game.Tests.Save;

public sealed class SaveSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zubo-settings-").FullName;
    /// <summary>
    /// Read when the test object is created, before a test changes it, so that Dispose can restore
    /// it; null means it was not set, and setting null removes it again.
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
        // Cleared first, since a value set on the developer's machine would hide the standard
        // folder.
        Environment.SetEnvironmentVariable(SaveSettings.DataFolderVariable, null);
        string standard = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "zubo");
        Assert.Equal(standard, SaveSettings.Load().DataFolder);
        Environment.SetEnvironmentVariable(SaveSettings.DataFolderVariable, _folder);
        Assert.Equal(_folder, SaveSettings.Load().DataFolder);
        Assert.Equal(Path.Combine(_folder, "preferences.dat"), SaveSettings.Load().PreferencesFile);
        // The variable still points to the temporary folder here, which shows that the argument
        // outranks it.
        Assert.Equal("/elsewhere", SaveSettings.Load("/elsewhere").DataFolder);
    }

    [Fact]
    public void The_settings_file_names_the_cloud_folder_the_remote_source_and_the_scrambling()
    {
        // Comments and a trailing comma are accepted, and a mask may be hexadecimal text.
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
        // 0xFFFF0000 is 4294901760, too large for an int, so its bits are kept and it reads as
        // -65536; the unchecked cast builds the same value.
        Assert.Equal(new ScrambleKey(5, unchecked((int)0xFFFF0000), 7, 9), settings.Scramble);
    }

    [Fact]
    public void Without_a_settings_file_there_is_no_cloud_and_no_remote_source()
    {
        var settings = SaveSettings.Load(_folder);
        Assert.Null(settings.CloudFolder);
        Assert.Null(settings.RemoteConfigSource);
        Assert.Equal(ScrambleKey.Default, settings.Scramble);
        // The stores are picked from the assigned settings: no cloud folder gives the unavailable
        // store, while local saves still go to a file.
        SaveServices.Settings = settings;
        Assert.IsType<UnavailableCloudStore>(SaveServices.CloudStore);
        Assert.IsType<FilePreferenceStore>(SaveServices.LocalStore);
    }

    // settings.json, whether the game may start with it, a fragment of the error or warning, and what the value reads as
    public static TheoryData<string, bool, string, Func<SaveSettings, object?>?, object?> OptionValues => new()
    {
        { """{ "scrambleIntAddend": -1 }""", true, "", s => s.Scramble.Addend, -1 },
        { """{ "scrambleIntMask": "0xFFFFFFFF" }""", true, "", s => s.Scramble.Mask, -1 },
        { """{ "scrambleCharOffset": "0xFFFF" }""", true, "", s => s.Scramble.CharOffset, (ushort)0xFFFF },
        { """{ "scrambleIntAddend": 4294967296 }""", false, "\"scrambleIntAddend\" is 4294967296, outside 0…0xFFFFFFFF", null, null },
        { """{ "scrambleIntMask": "0x1FFFFFFFF" }""", false, "\"scrambleIntMask\" is \"0x1FFFFFFFF\", outside", null, null },
        { """{ "scrambleIntMask": -2147483649 }""", false, "outside 0…0xFFFFFFFF", null, null },
        { """{ "scrambleCharOffset": 65536 }""", false, "\"scrambleCharOffset\" is 65536, outside 0…0xFFFF", null, null },
        { """{ "scrambleCharOffset": -1 }""", false, "outside 0…0xFFFF", null, null },
        { """{ "scrambleCharMask": 1.5 }""", false, "\"scrambleCharMask\" must be a whole number", null, null },
        { """{ "scrambleCharMask": true }""", false, "must be a whole number", null, null },
        { """{ "scrambleCharMask": "0xZZ" }""", false, "must be a whole number", null, null },
        { """{ "cloudPollSeconds": 0 }""", true, "outside 0.5…3600 seconds; using 0.5", s => s.CloudPollSeconds, 0.5 },
        { """{ "cloudPollSeconds": -5 }""", true, "using 0.5", s => s.CloudPollSeconds, 0.5 },
        { """{ "cloudPollSeconds": 1e12 }""", true, "using 3600", s => s.CloudPollSeconds, 3600.0 },
        { """{ "cloudPollSeconds": "often" }""", false, "\"cloudPollSeconds\" must be a number of seconds", null, null },
        { """{ "cloudFolder": 3 }""", false, "\"cloudFolder\" must be a text", null, null },
        { """{ "remoteConfig": null }""", true, "", s => s.RemoteConfigSource, null },
        { """{ "cloudFolder": "/x", "colour": 1 }""", true, "unknown setting \"colour\"", s => s.CloudFolder, "/x" },
        { "[1, 2]", false, "not a JSON object", null, null },
        { "{ not json", false, "could not be read", null, null },
    };

    /// <summary>
    /// Covers three outcomes. Values in range are read: the int mask 0xFFFFFFFF becomes -1 by its
    /// bits. Poll seconds out of range are moved to the nearest bound with a warning, so 0 gives
    /// 0.5 and 1e12 gives 3600. Scramble numbers out of range, such as 65536 for a 16-bit offset,
    /// are refused, as are values of the wrong kind.
    /// </summary>
    [Theory]
    [MemberData(nameof(OptionValues))]
    public void Option_values_are_read_bounded_or_refused(string text, bool usable, string fragment, Func<SaveSettings, object?>? read, object? expected)
    {
        File.WriteAllText(Path.Combine(_folder, "settings.json"), text);
        using var log = Log.Capture();

        bool ok = SaveSettings.TryLoad(_folder, out var settings, out var error);

        Assert.Equal(usable, ok);
        // A refusal puts its text in the error, whereas a bounded value or unknown setting is a
        // warning in the log, so either place counts. An empty fragment means that no message is
        // asked for.
        Assert.True(fragment.Length == 0 || error.Contains(fragment) || log.ContainsText(fragment), $"'{fragment}' not in '{error}'");
        if (!ok)
        {
            // A refused file must be named in the error, and the scrambling stays at its default.
            Assert.Contains("settings.json", error);
            Assert.Equal(ScrambleKey.Default, settings.Scramble);
        }
        // Refused rows carry no reader. The values are compared as objects, so the type has to
        // match as well, as with the ushort 0xFFFF.
        if (read != null) Assert.Equal(expected, read(settings));
        // Holds for refused files too: the folder comes from the argument, not from the file's
        // content.
        Assert.Equal(_folder, settings.DataFolder);
    }

    [Fact]
    public void Where_nothing_stops_for_it_a_faulty_file_is_logged_and_the_defaults_kept()
    {
        // 70000 is above the 16-bit maximum of 65535. TryLoad would return false for such a value;
        // Load returns usable settings and leaves an Error entry as the trace.
        File.WriteAllText(Path.Combine(_folder, "settings.json"), """{ "scrambleCharOffset": 70000 }""");
        using var log = Log.Capture();
        var settings = SaveSettings.Load(_folder);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("outside 0…0xFFFF"));
        Assert.Equal(ScrambleKey.Default, settings.Scramble);
    }

    [Fact]
    public void A_cloud_folder_setting_mirrors_saves_into_that_folder()
    {
        string cloud = Directory.CreateDirectory(Path.Combine(_folder, "cloud")).FullName;
        // The settings are built directly, without a settings.json, and assigned before the store
        // is first asked for, because the cloud folder decides which kind is made.
        SaveServices.Settings = new SaveSettings { DataFolder = _folder, CloudFolder = cloud };
        var store = Assert.IsType<FolderCloudStore>(SaveServices.CloudStore);
        // Synchronisation is requested and the store updated once before the first value is
        // written, as no game host runs here to do it.
        store.Synchronize();
        store.Update(0);
        CloudPlayerPrefs.SetInt("Lives", 3);
        CloudPlayerPrefs.Save();
        // One save has to reach both places: a file named after the key in the cloud folder, and
        // the preferences file in the data folder.
        Assert.True(File.Exists(Path.Combine(cloud, "Lives.cloud")));
        Assert.True(File.Exists(Path.Combine(_folder, "preferences.dat")));
    }
}
