using Zubo.Engine;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Save;

namespace Zubo.Benchmarks;

/// <summary>
/// What saving costs on the main thread: a save that changes one value (written to the file store
/// with its flush to disk, and mirrored to a cloud folder), a scan of the cloud folder, and a
/// steady frame of the game data.
/// </summary>
public sealed class SaveDataBenchmark : IBenchmark
{
    public string Name => "SaveData";

    public void Run()
    {
        string root = Directory.CreateTempSubdirectory("zubo-bench-").FullName;
        try
        {
            string cloud = Directory.CreateDirectory(Path.Combine(root, "cloud")).FullName;
            SaveServices.Settings = new SaveSettings { DataFolder = Path.Combine(root, "data"), CloudFolder = cloud, CloudPollSeconds = 0 };
            GameCatalogues.WorldData = new WorldData();
            for (int i = 0; i < 32; i++) GameCatalogues.WorldData._levels.Add(new LevelInfo { id = i, levelName = new SceneField { sceneName = $"Level {i}" } });
            using var host = new GameHost();
            var data = host.Scenes.CreateScene("Game").CreateObject("GameData").AddComponent<GameData>();
            host.StepFrames(1);
            for (int i = 0; i < 32; i++) data.GetLevelData(i).SetFlags(GameData.LevelData.Flags.LevelCompleted);
            data.Save();

            int lives = 0;
            Measure.Print("save changing one value (file + flush + cloud file)", 20, 200, () => data.SetLives(lives++ % 2 + 3));
            Measure.Print("save with nothing changed", 20, 2000, data.Save);
            var store = (FolderCloudStore)SaveServices.CloudStore;
            double t = 0;
            Measure.Print($"cloud folder scan ({Directory.GetFiles(cloud).Length} files)", 20, 500, () => store.Update(t += 1));
            var quiet = new FolderCloudStore(cloud, pollSeconds: 1e9);
            quiet.Synchronize();
            quiet.Update(0);
            Measure.Print("cloud poll between scans", 100, 10000, () => quiet.Update(1));
            Measure.Print("steady game-data frame", 100, 10000, () => host.Frame(1f / 60f));
        }
        finally
        {
            SaveServices.Reset();
            GameCatalogues.Clear();
            Directory.Delete(root, recursive: true);
        }
    }
}
