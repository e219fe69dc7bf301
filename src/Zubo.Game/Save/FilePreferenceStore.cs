using Zubo.Engine;

namespace Zubo.Game.Save;

/// <summary>
/// The local preference store as a file. Saving writes a temporary file, flushes it to disk and
/// renames it over the current one; the current one becomes the backup when it reads back intact,
/// and is kept aside as "*.damaged" when it does not, so a damaged file never replaces a good
/// backup. Opening a damaged or missing file is reported and restores what it can: the intact
/// entries of the backup, of the damaged file and of an interrupted save, newest winning.
/// The game's store holds a lock on its folder ("*.lock") while it runs: a second game on the
/// same folder reads the values but never writes. A folder that cannot be written is reported
/// (to the player once); the values stay in memory and are written when it can be.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore, IDisposable
{
    private FileStream? _lock;

    /// <param name="holdLock">Take the folder's lock for as long as the store lives (the game's store does).</param>
    public FilePreferenceStore(string path, bool holdLock = false)
    {
        Path = path;
        if (holdLock) TakeLock();
        Open();
    }

    public string Path { get; }
    public string BackupPath => Path + ".bak";
    public string TempPath => Path + ".tmp";
    public string DamagedPath => Path + ".damaged";
    public string LockPath => Path + ".lock";

    /// <summary>Another game holds the folder's lock: this store never writes.</summary>
    public bool IsInUseElsewhere { get; private set; }

    /// <summary>Why the last save failed; null when it worked (or none was tried).</summary>
    public string? WriteError { get; private set; }

    /// <summary>Writes the values if anything changed; a failed write is logged and tried again at the next save.</summary>
    public override void Save()
    {
        if (!IsDirty || IsInUseElsewhere) return;
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (folder != null) Directory.CreateDirectory(folder);
            string text = PreferenceFile.Write(Values);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            var current = ReadFile(Path);
            if (current != null) File.Move(Path, current.IsIntact ? BackupPath : DamagedPath, overwrite: true);
            File.Move(TempPath, Path, overwrite: true);
            base.Save();
            WriteError = null;
            // The file's last line counts and checks every entry: it tells this save from any other.
            Log.Info($"Saved {System.IO.Path.GetFileName(Path)}: {PreferenceFile.EndLine(text)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save preferences to {Path}: {e.Message}");
            WriteError = e.Message;
            SaveNotices.Report(new SaveProblem(SaveProblemKind.Unwritable, Path, e.Message));
        }
    }

    /// <summary>Renames the file and its backup to "*.unreadable-&lt;time&gt;" and starts empty.</summary>
    public override string? SetAside()
    {
        string suffix = ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 2; File.Exists(Path + suffix) || File.Exists(BackupPath + suffix); n++) suffix = suffix.Split('~')[0] + "~" + n;
        try
        {
            if (File.Exists(BackupPath)) File.Move(BackupPath, BackupPath + suffix);
            if (File.Exists(Path)) File.Move(Path, Path + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not keep {Path} aside: {e.Message}");
            SaveNotices.Report(new SaveProblem(SaveProblemKind.Unwritable, Path, e.Message));
            return null;
        }
        base.SetAside();
        Log.Info($"Kept the unreadable save aside as {Path + suffix}");
        return Path + suffix;
    }

    /// <summary>Lets the folder's lock go.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    private void TakeLock()
    {
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(LockPath));
            if (folder != null) Directory.CreateDirectory(folder);
            _lock = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            IsInUseElsewhere = true;
            SaveNotices.Report(new SaveProblem(SaveProblemKind.InUse, Path, "another game holds " + LockPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not writable: the saves will say so; the game still plays.
            WriteError = e.Message;
            SaveNotices.Report(new SaveProblem(SaveProblemKind.Unwritable, Path, e.Message));
        }
    }

    /// <summary>The lock is taken (EWOULDBLOCK on Linux and macOS, a sharing violation on Windows), rather than the folder unusable.</summary>
    private static bool IsHeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException) && (e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33);

    private void Open()
    {
        var current = ReadFile(Path);
        if (current is { IsIntact: true })
        {
            Take(current);
            return;
        }
        // Oldest to newest: the backup, the current file, the temporary file of an interrupted save.
        // Each contributes its intact entries, so a damaged file loses only its damaged lines.
        var backup = ReadFile(BackupPath);
        var temp = ReadFile(TempPath);
        var sources = new List<string>();
        foreach (var (copy, path) in new[] { (backup, BackupPath), (current, Path), (temp, TempPath) })
        {
            if (copy == null) continue;
            Take(copy);
            sources.Add(copy.IsIntact ? path : $"{path} ({copy.Damage}, {copy.Entries.Count} intact entries)");
        }
        Damage = current?.Damage;
        if (sources.Count == 0) return;
        string recovered = $"recovered {Values.Count} entries from {string.Join(", ", sources)}";
        if (current != null) Log.Error($"Preferences file {Path} is damaged ({current.Damage}): {recovered}");
        else Log.Warning($"Preferences file {Path} is missing: {recovered}");
        // Write a sound file at the next save even if no value changes.
        IsDirty = true;
    }

    private void Take(PreferenceFile.Contents contents)
    {
        foreach (var (key, value) in contents.Entries) Values[key] = value;
    }

    /// <summary>The file's contents, or null when there is no file.</summary>
    private static PreferenceFile.Contents? ReadFile(string path)
    {
        try
        {
            return File.Exists(path) ? PreferenceFile.Read(File.ReadAllText(path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new PreferenceFile.Contents(new(StringComparer.Ordinal), $"unreadable: {e.Message}");
        }
    }
}
