/*
 * Checks that starting straight in a level neither loses nor overwrites a saved game. Three runs
 * open the same preference file one after another: the first writes the save, the second plays a
 * level over it and saves again, and the third reads back what is left. Each run is disposed
 * before the next begins, because the tests reach the data through the static GameData.Instance.
 */
using Zubo.Engine;
using Zubo.Game.Flow;
using Zubo.Game.Save;
using Zubo.Game.Tests.Support;

namespace Zubo.Game.Tests.Flow;

/// <summary>A run started in a level (<c>--scene</c>) over a data folder that already holds a game.</summary>
public sealed class SceneStartTests : IDisposable
{
    private const string Level = "Scenes/World1 Jungle/2 Spinning Barrels";
    /// <summary>
    /// The test framework makes a new instance for each test, so each test gets an empty folder of
    /// its own, deleted in Dispose.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("zubo-scene-start-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string SaveFile => Path.Combine(_folder, SaveSettings.PreferencesFileName);

    /// <summary>A saved game: level 1-1 finished with two coins, 777 bananas, 4 lives, the hub's first visit done.</summary>
    private void SaveAGame()
    {
        using var run = new GameRun(new FilePreferenceStore(SaveFile)).BeginWithoutHub();
        var data = GameData.Instance!;
        data.GetLevelData(0).SetFlags(GameData.LevelData.Flags.LevelCompleted | GameData.LevelData.Flags.FoundCoin1 | GameData.LevelData.Flags.FoundCoin3);
        // Adding the difference brings the total to 777 whatever number a new game starts with.
        data.AddBananas(777 - data.NumBananas);
        data.ProgressGameFlow(GameData.GameFlowState.FirstTimeStartGameCompleted);
        data.Save();
    }

    [Fact]
    public void Starting_in_a_level_keeps_the_saved_game_and_names_the_level_played()
    {
        SaveAGame();

        using (var run = new GameRun(new FilePreferenceStore(SaveFile)).Begin(Level))
        {
            Assert.True(run.Host.StepUntil(() => GameManager.LevelManager is { Player: not null } && GameManager.IsGamePlaying, 300), "the level did not start");
            run.Host.StepFrames(120);
            var data = GameData.Instance!;
            Assert.Equal(777, data.NumBananas);
            Assert.True(data.GetLevelData(0).GetLevelCompleted());
            Assert.Equal(GameData.GameFlowState.FirstTimeStartGameCompleted, data.CurrentGameFlowState);
            // Level indexes count from zero, so 1 is the level shown as 1-2.
            Assert.Equal(1, run.GameManager.CurrentLevelIndex);
            Assert.Equal("1-2 Spinning Barrels", run.GameManager.CurrentLevelName);
            Assert.Equal(data.GetLevelData(1).GetFlags(), GameManager.LevelManager!.InitialLevelData.GetFlags());
            // Saving from inside the level puts the run's data in the file, so anything lost at
            // the start would show in the next run.
            data.Save();
        }

        using var again = new GameRun(new FilePreferenceStore(SaveFile)).BeginWithoutHub();
        Assert.Equal(777, GameData.Instance!.NumBananas);
        Assert.True(GameData.Instance.GetLevelData(0).GetLevelCompleted());
        Assert.Equal(2, GameData.Instance.GetLevelData(0).NumCoinsFound);
    }
}
