using Zubo.Engine;
using Zubo.Game.Save;

namespace Zubo.Game.Tests.Save;

/// <summary>
/// One run of the game on a machine: a data folder of its own with the real stores (the file,
/// and the cloud folder when given), its own host and wall clock. Disposing it quits the game
/// (the last save, then the host ends and lets the folder's lock go).
/// </summary>
public sealed class Machine : IDisposable
{
    private readonly SaveTestBed _bed;
    private bool _quit;

    public Machine(string dataFolder, string? cloudFolder = null, DateTime? now = null, ScrambleKey? scramble = null)
    {
        _bed = new SaveTestBed();
        if (now is { } time) _bed.Clock.Now = time;
        SaveServices.Settings = new SaveSettings
        {
            DataFolder = dataFolder,
            CloudFolder = cloudFolder,
            CloudPollSeconds = 0,
            Scramble = scramble ?? ScrambleKey.Default,
        };
        SaveServices.Use();
        Data = _bed.StartGameData();
    }

    public GameData Data { get; }
    public GameHost Host => _bed.Host;
    public ManualWallClock Clock => _bed.Clock;

    public void Dispose()
    {
        if (_quit) return;
        _quit = true;
        Host.MakeCurrent();
        Data.Save();
        _bed.Dispose();
    }

    /// <summary>Every file of a folder and its bytes (for "nothing was written").</summary>
    public static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.Exists(folder)
            ? Directory.GetFiles(folder).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)).ToDictionary(f => Path.GetFileName(f)!, File.ReadAllBytes)
            : new();

    public static void AssertSame(Dictionary<string, byte[]> before, string folder)
    {
        var after = Snapshot(folder);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), $"{name} changed");
    }
}

/// <summary>A test with folders of its own in a temporary directory: a data folder and a cloud folder.</summary>
public abstract class DataFolderTest : IDisposable
{
    protected readonly string Root = Directory.CreateTempSubdirectory("zubo-data-folders-").FullName;

    protected string Data => Path.Combine(Root, "data");
    protected string SaveFile => Path.Combine(Data, SaveSettings.PreferencesFileName);
    protected string Cloud => Directory.CreateDirectory(Path.Combine(Root, "cloud")).FullName;

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
