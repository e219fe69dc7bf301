using Zubo.Game.Save;

namespace Zubo.Game.Tests.Save;

/// <summary>
/// Saves this build cannot read are never replaced by a new game: they stay byte for byte as
/// they were, the player is told where they are, the game plays without writing (to the folder
/// or the cloud), and only starting afresh puts a new game in their place, with the old files
/// kept aside.
/// </summary>
public sealed class UnreadableSaveTests : DataFolderTest
{
    /// <summary>A game with 777 bananas and level 3 finished, saved twice (so a backup exists).</summary>
    private void PlayAGame(ScrambleKey? scramble = null)
    {
        using var machine = new Machine(Data, scramble: scramble);
        machine.Data.AddBananas(777);
        machine.Data.GetLevelData(3).SetLevelCompleted();
        machine.Data.SetLives(4);
    }

    /// <summary>Stores a raw (already scrambled) int in the save file, as another build would have.</summary>
    private void WriteRaw(string key, int stored)
    {
        var store = new FilePreferenceStore(SaveFile);
        store.SetInt(key, stored);
        store.Save();
    }

    private static int Scrambled(int value) => unchecked((value + ScrambleKey.Default.Addend) ^ ScrambleKey.Default.Mask);

    // name → how the data folder is made, the problem expected (null: the save reads)
    public static TheoryData<string> Cases => new(Folders.Keys);

    private static readonly Dictionary<string, (Action<UnreadableSaveTests> Make, SaveProblemKind? Problem)> Folders = new()
    {
        ["a newer format version"] = (t =>
        {
            t.PlayAGame();
            t.WriteRaw(GameData.Keys.Version, Scrambled(GameData.VERSION + 1));
        }, SaveProblemKind.NewerVersion),
        ["a damaged version line and no backup"] = (t =>
        {
            t.PlayAGame();
            File.Delete(t.SaveFile + ".bak");
            var lines = File.ReadAllLines(t.SaveFile);
            int at = Array.FindIndex(lines, l => l.StartsWith("i Version ", StringComparison.Ordinal));
            lines[at] = lines[at][..^1] + (lines[at][^1] == '0' ? '1' : '0');
            File.WriteAllText(t.SaveFile, string.Join('\n', lines) + "\n");
        }, SaveProblemKind.Unreadable),
        ["a save made with other scrambling constants"] = (t => t.PlayAGame(new ScrambleKey(11, 22, 33, 44)), SaveProblemKind.Unreadable),
        ["a file that is not a save at all, and no backup"] = (t =>
        {
            Directory.CreateDirectory(t.Data);
            File.WriteAllText(t.SaveFile, "\u0001 this is not a preferences file");
        }, SaveProblemKind.Unreadable),
        ["an intact save"] = (t => t.PlayAGame(), null),
        ["a damaged file whose backup holds the version"] = (t =>
        {
            t.PlayAGame();
            File.WriteAllText(t.SaveFile, File.ReadAllText(t.SaveFile)[..40]);
        }, null),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_save_that_cannot_be_read_is_kept_told_and_never_written_over(string name)
    {
        var (make, expected) = Folders[name];
        make(this);
        var before = Machine.Snapshot(Data);
        var cloudBefore = Machine.Snapshot(Cloud);

        using (var machine = new Machine(Data, Cloud))
        {
            var told = SaveNotices.Reported;
            if (expected == null)
            {
                Assert.Empty(told);
                Assert.Null(machine.Data.SaveHold);
                Assert.Equal(777, machine.Data.NumBananas);
                return;
            }
            var problem = Assert.Single(told);
            Assert.Equal((expected.Value, SaveFile), (problem.Kind, problem.File));
            Assert.NotNull(problem.StartAfresh);
            Assert.Equal(0, machine.Data.NumBananas); // a new game in memory

            // Play on: nothing reaches the folder or the cloud.
            machine.Data.AddBananas(50);
            machine.Data.GetLevelData(5).SetLevelCompleted();
            machine.Data.SetLives(2);
            machine.Host.StepFrames(30);
        }
        Machine.AssertSame(before, Data);
        Machine.AssertSame(cloudBefore, Cloud);

        // Started again, it is told again; starting afresh keeps the old files aside.
        using (var machine = new Machine(Data))
        {
            var problem = Assert.Single(SaveNotices.Reported);
            problem.StartAfresh!();
            Assert.Null(machine.Data.SaveHold);
            machine.Data.AddBananas(12);
            machine.Data.Save();
        }
        var kept = Directory.GetFiles(Data, SaveSettings.PreferencesFileName + ".unreadable-*");
        Assert.Equal(before[SaveSettings.PreferencesFileName], File.ReadAllBytes(Assert.Single(kept)));
        if (before.TryGetValue(SaveSettings.PreferencesFileName + ".bak", out var backup))
            Assert.Equal(backup, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Data, "*.bak.unreadable-*"))));
        using (var machine = new Machine(Data))
        {
            Assert.Empty(SaveNotices.Reported);
            Assert.Equal(12, machine.Data.NumBananas);
        }
    }
}
