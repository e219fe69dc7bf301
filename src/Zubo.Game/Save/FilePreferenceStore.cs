using Zubo.Engine;

namespace Zubo.Game.Save;

/// <summary>
/// The local preference store as a file. Saving writes a temporary file, flushes it to disk and
/// renames it over the current one; the current one becomes the backup when it reads back intact,
/// and is kept aside as "*.damaged" when it does not, so a damaged file never replaces a good
/// backup. Opening a damaged or missing file is reported and restores what it can: the intact
/// entries of the backup, of the damaged file and of an interrupted save, newest winning.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public FilePreferenceStore(string path)
    {
        Path = path;
        Open();
    }

    public string Path { get; }
    public string BackupPath => Path + ".bak";
    public string TempPath => Path + ".tmp";
    public string DamagedPath => Path + ".damaged";

    /// <summary>Writes the values if anything changed; a failed write is logged and tried again at the next save.</summary>
    public override void Save()
    {
        if (!IsDirty) return;
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (folder != null) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(PreferenceFile.Write(Values));
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            var current = ReadFile(Path);
            if (current != null) File.Move(Path, current.IsIntact ? BackupPath : DamagedPath, overwrite: true);
            File.Move(TempPath, Path, overwrite: true);
            base.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save preferences to {Path}: {e.Message}");
        }
    }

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
