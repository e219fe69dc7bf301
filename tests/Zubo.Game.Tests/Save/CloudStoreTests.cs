/*
 * Checks saving to the cloud at two levels: a store that keeps its values in a shared folder, and
 * the CloudPlayerPrefs layer that writes to a local and a cloud store together. The store tests
 * open several stores on one temporary directory and drive them by hand with rising time values,
 * so a change is seen only when a scan falls due. What the stores report lands in shared lists,
 * which a test clears before the part it measures. The preference tests plug memory stores into
 * SaveServices and step a GameHost, because cloud events are delivered during a frame.
 */
using Zubo.Engine;
using Zubo.Game.Save;

namespace Zubo.Game.Tests.Save;

/// <summary>Two machines sharing one synced folder, played by two stores on the same directory.</summary>
public sealed class FolderCloudStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each test gets its own empty directory and
    /// sees no files left by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("zubo-cloud-").FullName;
    /// <summary>
    /// Filled by all stores that Machine makes, so an entry does not tell which one raised it. The
    /// keys are copied to an array to keep the entry fixed after the event.
    /// </summary>
    private readonly List<(CloudChangeReason Reason, string[] Keys)> _changes = new();
    private readonly List<bool> _syncs = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The handlers are attached before Synchronize so that the first result is not missed, and
    /// Update(0) then delivers it. A store returned from here has therefore finished its first scan
    /// at time 0, with the next due at pollSeconds.
    /// </summary>
    private FolderCloudStore Machine(double pollSeconds = 3)
    {
        var store = new FolderCloudStore(_folder, pollSeconds);
        store.ChangedExternally += (reason, keys) => _changes.Add((reason, keys.ToArray()));
        store.SynchronizeFinished += _syncs.Add;
        store.Synchronize();
        store.Update(0);
        return store;
    }

    [Fact]
    public void Another_machines_change_arrives_with_its_keys_at_the_next_scan()
    {
        var a = Machine();
        var b = Machine();
        Assert.Equal(new[] { true, true }, _syncs);
        a.SetLong("Lives", 7);
        a.SetDouble("AudioVolumeMusic", 0.25);
        // The last character is half of a surrogate pair. Plain UTF-8 encoding would replace it,
        // so the text survives only if the store writes strings in a form that keeps each UTF-16
        // unit.
        a.SetString("VersionLastRated", "1.2 \ud800");
        b.Update(1);
        Assert.Empty(_changes); // not yet time to look
        // Three seconds after the scan at time 0 the next one is due. The three writes made since
        // then arrive together as one event, in an order the test does not rely on.
        b.Update(3);
        var change = Assert.Single(_changes);
        Assert.Equal(CloudChangeReason.ServerChange, change.Reason);
        Assert.Equal(new[] { "AudioVolumeMusic", "Lives", "VersionLastRated" }, change.Keys.Order());
        Assert.True(b.TryGetLong("Lives", out long lives) && lives == 7);
        Assert.True(b.TryGetDouble("AudioVolumeMusic", out double volume) && volume == 0.25);
        Assert.True(b.TryGetString("VersionLastRated", out string version) && version == "1.2 \ud800");
        // Reads are strict about type: Lives was written as a long, so asking for a string fails
        // instead of converting 7 to text.
        Assert.False(b.TryGetString("Lives", out _));
    }

    [Fact]
    public void A_machine_does_not_hear_its_own_writes_nor_unchanged_values()
    {
        var a = Machine();
        var b = Machine();
        a.SetLong("Lives", 7);
        b.Update(3);
        // The scan by b has just put a's write into the shared list. Clearing it leaves only what
        // a itself reports afterwards.
        _changes.Clear();
        a.Update(3);
        a.Update(6);
        Assert.Empty(_changes);
        // The copy written back by b (a change event copies into both stores) is the same value: no event either.
        b.SetLong("Lives", 7);
        a.Update(9);
        Assert.Empty(_changes);
    }

    [Fact]
    public void The_first_synchronisation_reports_everything_already_in_the_folder()
    {
        // This first machine only leaves a value in the folder; its own events and synchronisation
        // are cleared before the fresh one starts.
        Machine().SetLong("Bananas", 300);
        _changes.Clear();
        _syncs.Clear();
        var fresh = Machine();
        var change = Assert.Single(_changes);
        Assert.Equal(CloudChangeReason.InitialSyncChange, change.Reason);
        Assert.Equal(new[] { "Bananas" }, change.Keys);
        Assert.Equal(new[] { true }, _syncs);
        Assert.True(fresh.TryGetLong("Bananas", out long bananas) && bananas == 300);
    }

    [Fact]
    public void A_file_still_arriving_is_read_once_it_is_whole()
    {
        var a = Machine();
        // Header and type are there but the value line is not. The store must stay silent and also
        // look at the file again at the next scan, instead of marking it as already seen.
        File.WriteAllText(Path.Combine(_folder, "Lives.cloud"), "zubo-cloud 1\nlong\n");
        a.Update(3);
        Assert.Empty(_changes);
        File.WriteAllText(Path.Combine(_folder, "Lives.cloud"), "zubo-cloud 1\nlong\n8\n");
        a.Update(6);
        Assert.Equal(new[] { "Lives" }, Assert.Single(_changes).Keys);
    }

    [Fact]
    public void A_folder_that_does_not_exist_is_not_available()
    {
        using var log = Log.Capture();
        var store = new FolderCloudStore(Path.Combine(_folder, "missing"));
        store.SynchronizeFinished += _syncs.Add;
        store.Synchronize();
        Assert.Empty(_syncs); // finishes in a later update, like a real synchronisation
        store.Update(0);
        Assert.Equal(new[] { false }, _syncs);
        Assert.False(store.IsAvailable);
        // A write to an unavailable store is dropped without an exception, and must not create the
        // missing folder as a side effect.
        store.SetLong("Lives", 1);
        Assert.False(Directory.Exists(Path.Combine(_folder, "missing")));
        Assert.True(log.ContainsText("not available"));
    }

    [Fact]
    public void No_cloud_set_up_reports_a_failed_first_synchronisation()
    {
        var store = new UnavailableCloudStore();
        store.SynchronizeFinished += _syncs.Add;
        store.Synchronize();
        store.Update(0);
        // The second update shows that the failure is reported once and not on each update.
        store.Update(1);
        Assert.Equal(new[] { false }, _syncs);
        store.SetLong("Lives", 3);
        Assert.False(store.TryGetLong("Lives", out _));
    }
}

public sealed class CloudPlayerPrefsTests : IDisposable
{
    private readonly MemoryPreferenceStore _local = new();
    private readonly MemoryCloudStore _cloud = new();
    private readonly GameHost _host = new();
    /// <summary>
    /// Three kinds of event share one list of text entries, so a test can check their order as well
    /// as their number.
    /// </summary>
    private readonly List<string> _events = new();

    public CloudPlayerPrefsTests()
    {
        SaveServices.Settings = new SaveSettings { DataFolder = Path.GetTempPath() };
        SaveServices.Use(_local, _cloud);
        CloudPlayerPrefs.OnInitialised += ok => _events.Add($"initialised {ok}");
        CloudPlayerPrefs.OnSynchronised += ok => _events.Add($"synchronised {ok}");
        CloudPlayerPrefs.OnCloudChanged += () => _events.Add("changed");
    }

    public void Dispose()
    {
        _host.Dispose();
        SaveServices.Reset();
    }

    [Fact]
    public void Writes_go_to_both_stores_and_reads_come_from_the_local_one()
    {
        CloudPlayerPrefs.SetInt("Lives", 4);
        CloudPlayerPrefs.SetFloat("AudioVolumeMusic", 0.5f);
        CloudPlayerPrefs.SetString("VersionLastRated", "1.0");
        // Ints are widened to 64 bits and floats to doubles on the way to the cloud. 0.5 is exact
        // in both float types, so it compares equal.
        Assert.Equal(CloudValue.Of(4L), _cloud.Values["Lives"]);
        Assert.Equal(CloudValue.Of(0.5), _cloud.Values["AudioVolumeMusic"]);
        Assert.Equal(CloudValue.Of("1.0"), _cloud.Values["VersionLastRated"]);
        _cloud.ChangeElsewhere("Lives", CloudValue.Of(9L)); // not yet copied
        Assert.Equal(4, CloudPlayerPrefs.GetInt("Lives", 0));
        Assert.Equal(0.5f, CloudPlayerPrefs.GetFloat("AudioVolumeMusic", 0));
        Assert.Equal("1.0", CloudPlayerPrefs.GetString("VersionLastRated", ""));
    }

    [Fact]
    public void First_synchronisation_initialises_later_ones_synchronise()
    {
        using var log = Log.Capture();
        CloudPlayerPrefs.Initialize();
        Assert.Empty(_events);
        _host.StepFrames(1);
        // Only the second synchronisation fails. The event raised therefore depends on which
        // synchronisation it is, while the success flag is just passed along.
        _cloud.SyncSucceeds = false;
        _cloud.Synchronize();
        _host.StepFrames(1);
        Assert.Equal(new[] { "initialised True", "synchronised False" }, _events);
        Assert.True(log.Contains(LogLevel.Info, "OnKeyValueStoreInitialised True"));
        Assert.True(log.Contains(LogLevel.Info, "OnKeyValueStoreDidSynchronise False"));
    }

    [Fact]
    public void Cloud_changes_are_copied_into_the_local_store_by_their_saved_type()
    {
        CloudPlayerPrefs.Initialize();
        _host.StepFrames(1);
        _events.Clear();
        using var log = Log.Capture();
        // The local type is looked up by key, so Level_05 is stored as an int through the level
        // pattern. A key without an entry is skipped with a warning, and the others are still
        // copied.
        _cloud.ChangeElsewhere("Level_05", CloudValue.Of(11L));
        _cloud.ChangeElsewhere("AudioVolumeSoundEffects", CloudValue.Of(0.75));
        _cloud.ChangeElsewhere("TimeFirstGameStart", CloudValue.Of("2024-05-01T10:00:00.0000000"));
        _cloud.ChangeElsewhere("SomethingElse", CloudValue.Of(3L));
        _cloud.ChangeElsewhere("Lives", CloudValue.Of("not a number"));
        CloudPlayerPrefs.SetInt("Lives", 6);
        _host.StepFrames(1);
        Assert.Equal(11, CloudPlayerPrefs.GetInt("Level_05", 0));
        Assert.Equal(0.75f, CloudPlayerPrefs.GetFloat("AudioVolumeSoundEffects", 0));
        Assert.Equal("2024-05-01T10:00:00.0000000", CloudPlayerPrefs.GetString("TimeFirstGameStart", ""));
        Assert.False(_local.HasKey("SomethingElse"));
        Assert.True(log.Contains(LogLevel.Warning, "DataType not found for key (SomethingElse)"));
        Assert.Equal(6, CloudPlayerPrefs.GetInt("Lives", 0)); // a value of the wrong kind does not overwrite
        Assert.True(log.Contains(LogLevel.Info, "OnKeyValueStoreDidChangeExternallyEvent ServerChange"));
        // Several keys changed within the frame, yet listeners hear of it once.
        Assert.Equal(new[] { "changed" }, _events);
    }
}
