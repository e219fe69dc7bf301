/*
 * Checks two layers of preference saving: the scrambling wrapper over an in-memory store, and the
 * store that keeps its values in a file. The scrambling tests write through the wrapper and read
 * both through it and straight from the store beneath. The file tests put the main file and its
 * .tmp and .bak neighbours into a chosen state, then open a new FilePreferenceStore, because
 * loading and recovery happen in its constructor. Each test case gets its own fixture instance,
 * and Dispose undoes the shared services or deletes the folder.
 */
using Zubo.Engine;
using Zubo.Game.Save;

namespace Zubo.Game.Tests.Save;

public sealed class ScramblingTests : IDisposable
{
    /// <summary>
    /// Kept in a field so that tests can look at the raw stored value beneath the scrambling.
    /// </summary>
    private readonly MemoryPreferenceStore _store = new();

    public ScramblingTests()
    {
        SaveServices.Settings = new SaveSettings { DataFolder = Path.GetTempPath() };
        SaveServices.Use(_store, new UnavailableCloudStore());
    }

    public void Dispose() => SaveServices.Reset();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(9999999)]
    public void Ints_read_back_exactly_and_are_not_stored_in_plain(int value)
    {
        SimpleEncryptedPlayerPrefs.SetInt("k", value);
        Assert.Equal(value, SimpleEncryptedPlayerPrefs.GetInt("k", 42));
        // The expected value doubles as the default, so this fails if the key was never stored
        // under its own name as well as if it was stored in plain.
        Assert.NotEqual(value, _store.GetInt("k", value));
    }

    [Theory]
    [InlineData(0x00000000)]
    [InlineData(unchecked((int)0x80000000))] // negative zero
    [InlineData(0x3F800000)] // 1
    [InlineData(0x7FC00001)] // a NaN with a payload
    [InlineData(unchecked((int)0xFF800000))] // negative infinity
    [InlineData(0x00000001)] // smallest subnormal
    public void Every_float_bit_pattern_reads_back_exactly(int bits)
    {
        SimpleEncryptedPlayerPrefs.SetFloat("f", BitConverter.Int32BitsToSingle(bits));
        // Compares bits rather than floats, since float equality treats negative zero as zero and
        // cannot tell one NaN payload from another.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(SimpleEncryptedPlayerPrefs.GetFloat("f", 0f)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("2024-05-01T10:00:00.0000000Z")]
    [InlineData("Zubo \u00e4\u4e2d\U0001F34C")]
    [InlineData("lone \ud800 high and \udfff low")]
    [InlineData("\u0000\uffff")]
    public void Any_utf16_text_reads_back_exactly(string text)
    {
        SimpleEncryptedPlayerPrefs.SetString("s", text);
        Assert.Equal(text, SimpleEncryptedPlayerPrefs.GetString("s", "default"));
        if (text.Length > 0) Assert.NotEqual(text, _store.GetString("s", ""));
    }

    [Fact]
    public void Absent_keys_read_as_their_defaults()
    {
        Assert.Equal(7, SimpleEncryptedPlayerPrefs.GetInt("none", 7));
        Assert.Equal(1f, SimpleEncryptedPlayerPrefs.GetFloat("none", 1f));
        Assert.Equal("", SimpleEncryptedPlayerPrefs.GetString("none", ""));
        Assert.Equal("fallback", SimpleEncryptedPlayerPrefs.GetString("none", "fallback"));
        // Reading with a default must not create the key.
        Assert.False(_store.HasKey("none"));
    }

    [Fact]
    public void The_scrambling_constants_are_a_setting()
    {
        SimpleEncryptedPlayerPrefs.SetInt("k", 5);
        SimpleEncryptedPlayerPrefs.SetString("s", "abc");
        // Only the settings change; the store still holds what was written under the earlier
        // constants. Reading 5 or "abc" here would mean the new constants had been ignored.
        SaveServices.Settings = new SaveSettings { DataFolder = Path.GetTempPath(), Scramble = new ScrambleKey(1, 2, 3, 4) };
        Assert.NotEqual(5, SimpleEncryptedPlayerPrefs.GetInt("k", 0));
        Assert.NotEqual("abc", SimpleEncryptedPlayerPrefs.GetString("s", ""));
    }
}

public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// A fresh folder per test case keeps leftover backups and temporary files of one case from
    /// being recovered by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("zubo-prefs-").FullName;

    private string FilePath => Path.Combine(_folder, "preferences.dat");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A save killed at any point — the temporary file written up to any byte, with the old file
    /// still in place or already moved aside — leaves a store that reads every value as either the
    /// last saved one or the new one, never lost or made up.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_killed_at_any_point_reads_the_last_good_data(bool oldFileMovedAside)
    {
        var first = new FilePreferenceStore(FilePath);
        first.SetInt("Lives", 3);
        first.SetInt("Bananas", 100);
        first.SetString("Name", "old");
        first.Save();
        string saved = File.ReadAllText(FilePath);
        // Builds the text of the new version in memory, so the loop can write any prefix of it
        // without running a real save.
        var next = new MemoryPreferenceStore();
        next.SetInt("Lives", 4);
        next.SetInt("Bananas", 200);
        next.SetString("Name", "new");
        string newText = PreferenceFile.Write(next.Entries);

        // The bound is inclusive: cut 0 is an empty temporary file, and the last pass is a fully
        // written one.
        for (int cut = 0; cut <= newText.Length; cut++)
        {
            // Each pass rebuilds the starting state, as the previous one may have moved the main
            // file. The backup has to go too, because File.Move throws when its target exists.
            File.WriteAllText(FilePath, saved);
            File.Delete(FilePath + ".bak");
            File.WriteAllText(FilePath + ".tmp", newText[..cut]);
            if (oldFileMovedAside) File.Move(FilePath, FilePath + ".bak");

            var store = new FilePreferenceStore(FilePath);
            Assert.Contains(store.GetInt("Lives", 0), new[] { 3, 4 });
            Assert.Contains(store.GetInt("Bananas", 0), new[] { 100, 200 });
            Assert.Contains(store.GetString("Name", ""), new[] { "old", "new" });
            // While the main file is in place it wins even over a complete temporary file, so
            // Lives stays 3. With it moved aside, a complete temporary file is the newest version
            // and gives 4.
            if (!oldFileMovedAside) Assert.Equal(3, store.GetInt("Lives", 0));
            if (oldFileMovedAside && cut == newText.Length) Assert.Equal(4, store.GetInt("Lives", 0));
            File.Delete(FilePath + ".tmp");
        }
    }

    /// <summary>Saves a first version (which becomes the backup) and then a second one.</summary>
    private void SaveTwoGenerations()
    {
        // One store saves twice, so the second save turns the first file into the backup.
        // Differing values show which copy a later read came from, and "Added" exists only in the
        // newer one. The lone surrogate has no valid UTF-8 form, so it survives only if the file
        // format escapes it.
        var store = new FilePreferenceStore(FilePath);
        store.SetInt("Lives", 3);
        store.SetInt("Bananas", 100);
        store.SetString("Name", "old \ud800");
        store.Save();
        store.SetInt("Lives", 4);
        store.SetInt("Bananas", 200);
        store.SetString("Name", "new \ud800");
        store.SetInt("Added", 1);
        store.Save();
    }

    [Fact]
    public void Saved_values_survive_reopening_and_the_previous_copy_is_kept()
    {
        SaveTwoGenerations();
        var reopened = new FilePreferenceStore(FilePath);
        Assert.Equal(4, reopened.GetInt("Lives", 0));
        Assert.Equal("new \ud800", reopened.GetString("Name", ""));
        Assert.False(reopened.IsDirty);
        var backup = new FilePreferenceStore(FilePath + ".bak");
        Assert.Equal(3, backup.GetInt("Lives", 0));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void Unchanged_values_are_not_written_again()
    {
        SaveTwoGenerations();
        var stamp = File.GetLastWriteTimeUtc(FilePath);
        var store = new FilePreferenceStore(FilePath);
        store.SetInt("Lives", 4);
        store.Save();
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(FilePath));
        // A second write would have pushed the current file into the backup, which would then read
        // 4 instead of 3.
        Assert.Equal(3, new FilePreferenceStore(FilePath + ".bak").GetInt("Lives", 0));
    }

    /// <summary>
    /// Each entry pairs a label, shown when the assertion fails, with a function that spoils the
    /// file's text. The second cuts off the last two characters. The last puts a 9 in front of what
    /// follows the key and leaves the rest of the line alone, so the line still looks plausible and
    /// must be caught by its content.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damages => new()
    {
        { "truncated in the middle", text => text[..(text.Length / 2)] },
        { "truncated by one byte", text => text[..^2] },
        { "garbage", _ => "\u0001\u0002 not a preferences file at all \uFFFD" },
        { "empty", _ => "" },
        { "one value changed", text => text.Replace("i Bananas ", "i Bananas 9") },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_reported_and_recovered_from_its_intact_lines_and_the_backup(string damage, Func<string, string> spoil)
    {
        SaveTwoGenerations();
        File.WriteAllText(FilePath, spoil(File.ReadAllText(FilePath)));
        // Capturing has to start before the store is opened, since the damage is reported while
        // loading.
        using var log = Log.Capture();
        var store = new FilePreferenceStore(FilePath);
        Assert.True(log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains("is damaged")), damage);
        // Every key has a value: the newest intact one, else the backup's; nothing falls back to a default while a copy holds it.
        Assert.Contains(store.GetInt("Lives", 0), new[] { 3, 4 });
        Assert.Contains(store.GetInt("Bananas", 0), new[] { 100, 200 });
        Assert.Contains(store.GetString("Name", ""), new[] { "old \ud800", "new \ud800" });
    }

    [Fact]
    public void Intact_lines_of_a_damaged_file_win_over_the_older_backup()
    {
        SaveTwoGenerations();
        File.WriteAllText(FilePath, File.ReadAllText(FilePath).Replace("i Bananas ", "i Bananas 9"));
        var store = new FilePreferenceStore(FilePath);
        // Values are chosen key by key: Lives 4 and Added 1 come from intact lines of the damaged
        // file, while the spoilt Bananas line is rejected and the backup supplies 100.
        Assert.Equal(4, store.GetInt("Lives", 0));
        Assert.Equal(100, store.GetInt("Bananas", 0));
        Assert.Equal(1, store.GetInt("Added", 0));
    }

    [Fact]
    public void A_damaged_file_never_replaces_the_good_backup_and_is_kept_aside()
    {
        SaveTwoGenerations();
        string backup = File.ReadAllText(FilePath + ".bak");
        File.WriteAllText(FilePath, "garbage");
        var store = new FilePreferenceStore(FilePath);
        // This change makes the store save over a damaged file. The bad file must go to .damaged
        // instead of taking the usual place in .bak, or the last good copy would be lost.
        store.SetInt("Lives", 5);
        store.Save();
        Assert.Equal(backup, File.ReadAllText(FilePath + ".bak"));
        Assert.Equal("garbage", File.ReadAllText(FilePath + ".damaged"));
        var reopened = new FilePreferenceStore(FilePath);
        Assert.Equal(5, reopened.GetInt("Lives", 0));
        // Nobody set Bananas after the damage; 100 was recovered from the backup on loading and
        // then written into the new main file.
        Assert.Equal(100, reopened.GetInt("Bananas", 0));
    }

    [Fact]
    public void A_missing_file_is_restored_from_the_backup()
    {
        SaveTwoGenerations();
        File.Delete(FilePath);
        using var log = Log.Capture();
        var store = new FilePreferenceStore(FilePath);
        Assert.Equal(3, store.GetInt("Lives", 0));
        // A missing main file is logged when a backup shows that there once was one, unlike a
        // first run, which stays silent.
        Assert.True(log.ContainsText("is missing"));
    }

    [Fact]
    public void A_save_interrupted_before_its_rename_is_recovered_from_the_temporary_file()
    {
        SaveTwoGenerations();
        // The save got as far as writing and flushing the new file and moving the old one aside.
        File.Move(FilePath, FilePath + ".tmp");
        // The temporary file now holds the second version and the backup the first. Reading 4, and
        // finding "Added", shows that a complete temporary file is preferred to the backup.
        var store = new FilePreferenceStore(FilePath);
        Assert.Equal(4, store.GetInt("Lives", 0));
        Assert.Equal(1, store.GetInt("Added", 0));
    }

    [Fact]
    public void A_first_run_starts_empty_without_complaint()
    {
        using var log = Log.Capture();
        // The "sub" folder does not exist yet: opening must cope with that, and the later save has
        // to create it.
        var store = new FilePreferenceStore(Path.Combine(_folder, "sub", "preferences.dat"));
        Assert.Empty(store.Entries);
        Assert.Empty(log.Entries);
        store.SetInt("Lives", 1);
        store.Save();
        Assert.Equal(1, new FilePreferenceStore(Path.Combine(_folder, "sub", "preferences.dat")).GetInt("Lives", 0));
    }

    [Fact]
    public void A_failed_write_is_reported_keeps_the_old_file_and_is_tried_again()
    {
        SaveTwoGenerations();
        string before = File.ReadAllText(FilePath);
        var store = new FilePreferenceStore(FilePath);
        store.SetInt("Lives", 9);
        // A directory occupying the temporary path makes the write fail before the main file is
        // touched. Save logs this instead of throwing.
        Directory.CreateDirectory(FilePath + ".tmp"); // the temporary file cannot be created
        using var log = Log.Capture();
        store.Save();
        Assert.True(log.ContainsText("Could not save preferences"));
        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.True(store.IsDirty);
        Directory.Delete(FilePath + ".tmp");
        // No value is set between the two saves. The second one writes only because the failed one
        // left the store dirty.
        store.Save();
        Assert.Equal(9, new FilePreferenceStore(FilePath).GetInt("Lives", 0));
    }

    [Fact]
    public void Keys_with_any_characters_survive()
    {
        var store = new FilePreferenceStore(FilePath);
        // The key mixes characters that could break a line-based text format: spaces and a newline
        // that could pass for separators, "%41", which percent-decoding would turn into "A", and a
        // lone surrogate.
        string key = "odd key %41 \n\u00e4 \ud800";
        store.SetString(key, "v");
        store.Save();
        Assert.Equal("v", new FilePreferenceStore(FilePath).GetString(key, ""));
    }
}
