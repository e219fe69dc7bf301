using Zubo.Engine;
using Zubo.Game.Save;

namespace Zubo.Game.Tests.Save;

/// <summary>The real stores end to end: two machines, each with its own data folder, sharing one synced folder.</summary>
public sealed class TwoMachinesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("zubo-machines-").FullName;

    public void Dispose()
    {
        SaveServices.Reset();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Creates the folder when it is missing and otherwise just returns it, so both machines get
    /// the same path.
    /// </summary>
    private string Cloud => Directory.CreateDirectory(Path.Combine(_root, "sync")).FullName;

    /// <summary>Starts the game on a machine: its settings, its stores from them, its game data.</summary>
    private (SaveTestBed Bed, GameData Data) StartMachine(string name)
    {
        var bed = new SaveTestBed();
        SaveServices.Settings = new SaveSettings { DataFolder = Path.Combine(_root, name), CloudFolder = Cloud, CloudPollSeconds = 0 };
        // Replaces the memory stores from the bed's constructor. It has to follow the new settings
        // and precede the game data, which starts on whatever stores are in place.
        SaveServices.Use();
        return (bed, bed.StartGameData());
    }

    [Fact]
    public void Progress_saved_on_one_machine_arrives_on_the_other()
    {
        var (bedA, a) = StartMachine("a");
        a.GetLevelData(4).SetLevelCompleted();
        a.AddBananas(321);
        a.AudioVolumeMusic = 0.5f;
        a.Save();
        bedA.Dispose();

        var (bedB, b) = StartMachine("b");
        using (bedB)
        {
            Assert.True(b.GetLevelData(4).GetLevelCompleted());
            Assert.Equal(321, b.NumBananas);
            Assert.Equal(0.5f, b.AudioVolumeMusic);

            // Machine a, still running elsewhere, finds a coin: b hears of it at its next scan and reloads.
            var elsewhere = new FolderCloudStore(Cloud);
            elsewhere.Synchronize();
            elsewhere.Update(0);
            elsewhere.SetLong(GameData.Keys.Level(9), (long)GameData.LevelData.Flags.FoundCoin3);
            using var log = Log.Capture();
            bedB.Host.StepFrames(1);
            Assert.True(b.GetLevelData(9).GetCoinFound(2));
            Assert.True(log.Contains(LogLevel.Info, "OnKeyValueStoreDidChangeExternallyEvent ServerChange"));
            Assert.Equal(4, CloudPlayerPrefs.GetInt(GameData.Keys.Level(9), 0));
        }
    }

    [Fact]
    public void Without_a_cloud_folder_the_game_starts_on_local_data_alone()
    {
        var bed = new SaveTestBed();
        using (bed)
        {
            SaveServices.Settings = new SaveSettings { DataFolder = Path.Combine(_root, "solo") };
            SaveServices.Use();
            using var log = Log.Capture();
            var data = bed.StartGameData();
            Assert.True(log.Contains(LogLevel.Info, "OnKeyValueStoreInitialised False"));
            data.SetLives(2);
            // There is no explicit Save, so the lives must outlast the old game data through the
            // local store alone.
            data = bed.Restart(data);
            Assert.Equal(2, data.NumLives);
        }
    }
}
