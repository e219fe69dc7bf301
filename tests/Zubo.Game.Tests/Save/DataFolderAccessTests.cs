/*
 * Checks what the player is told, and what stays on disk, when the data folder is in use by
 * another game or cannot be written. Each test starts a Machine on the folder, plays through its
 * game data and reads the problems from SaveNotices. Snapshots taken beforehand show whether a
 * game that was refused the folder left any trace.
 */
using Zubo.Game.Save;

namespace Zubo.Game.Tests.Save;

/// <summary>A data folder another game holds, or one that cannot be written: the player is told once, and nothing is lost.</summary>
public sealed class DataFolderAccessTests : DataFolderTest
{
    [Fact]
    public void A_second_game_on_the_folder_says_so_and_never_writes_while_the_first_saves_on()
    {
        using var first = new Machine(Data, Cloud);
        first.Data.AddBananas(100);
        first.Data.Save();
        Assert.Empty(SaveNotices.Reported);
        var before = Machine.Snapshot(Data);
        var cloudBefore = Machine.Snapshot(Cloud);

        using (var second = new Machine(Data, Cloud))
        {
            var problem = Assert.Single(SaveNotices.Reported);
            Assert.Equal((SaveProblemKind.InUse, SaveFile), (problem.Kind, problem.File));
            Assert.Equal(100, second.Data.NumBananas);
            // Completing a level normally saves at once, and the frames give any delayed save time
            // to run. The snapshots below show that none of it reaches either folder.
            second.Data.AddBananas(5);
            second.Data.GetLevelData(7).SetLevelCompleted();
            second.Host.StepFrames(10);
        }
        Machine.AssertSame(before, Data);
        Machine.AssertSame(cloudBefore, Cloud);

        // The second host was created later, so the first is made current again before its game
        // saves.
        first.Host.MakeCurrent();
        first.Data.AddBananas(1);
        first.Data.Save();
        first.Dispose();
        using var third = new Machine(Data, Cloud);
        Assert.Empty(SaveNotices.Reported);
        Assert.Equal(101, third.Data.NumBananas);
        Assert.False(third.Data.GetLevelData(7).GetLevelCompleted());
    }

    // how the folder is spoiled before the game starts
    public static TheoryData<string> Unwritable => new(Spoilers.Keys);

    /// <summary>
    /// Maps the name shown in the test results to the action that spoils the folder. The theory
    /// receives only the names and looks the action up here, before the Machine starts.
    /// </summary>
    private static readonly Dictionary<string, Action<DataFolderAccessTests>> Spoilers = new()
    {
        ["a file where the data folder should be"] = t => File.WriteAllText(t.Data, "not a folder"),
        ["a folder where the save file goes"] = t => Directory.CreateDirectory(t.SaveFile),
        ["a folder where the save is written first"] = t => Directory.CreateDirectory(t.SaveFile + ".tmp"),
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_folder_that_cannot_be_written_is_told_once_and_the_game_plays_on(string name)
    {
        Spoilers[name](this);
        using var machine = new Machine(Data);
        // Five rounds of failed saves must give a single notice, while the count in memory still
        // grows to 5 x 10 = 50.
        for (int i = 1; i <= 5; i++)
        {
            machine.Data.AddBananas(10);
            machine.Data.Save();
            machine.Host.StepFrames(2);
        }
        var problem = Assert.Single(SaveNotices.Reported);
        Assert.Equal((SaveProblemKind.Unwritable, SaveFile), (problem.Kind, problem.File));
        Assert.Equal(50, machine.Data.NumBananas);
    }
}
