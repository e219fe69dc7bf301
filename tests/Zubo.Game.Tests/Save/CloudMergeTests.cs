/*
 * Runs several machines one after another against a single cloud folder and checks which progress
 * survives. A test opens a Machine on its own folder, with the cloud path or null, at a chosen
 * hour, changes its game data, then disposes it before another opens, so state passes between them
 * through the folders. Merge cases check joined, fresh and returning machines, loss cases compare
 * the cloud folder before and after play, and the range test changes a cloud file while a machine
 * is running.
 */
using System.Globalization;
using Zubo.Engine;
using Zubo.Game.Save;
using Flags = Zubo.Game.Save.GameData.LevelData.Flags;

namespace Zubo.Game.Tests.Save;

/// <summary>
/// Machines, each with its own data folder, sharing one synced cloud folder. A machine plays
/// online (with the cloud) or offline (the cloud folder not set up yet), at a time of its own;
/// then one joins, and a fresh install after it shows what the cloud keeps.
/// </summary>
public sealed class CloudMergeTests : DataFolderTest
{
    private static readonly DateTime Start = new(2024, 5, 1, 12, 0, 0);
    private string Folder(string machine) => Path.Combine(Root, machine);

    /// <summary>A run of a machine, <paramref name="Hours"/> after the start, with or without the cloud.</summary>
    public sealed record Run(string Machine, bool Online, int Hours, Action<GameData> Play);

    private static Run A(int hours, Action<GameData> play) => new("a", true, hours, play);
    private static Run BOffline(int hours, Action<GameData> play) => new("b", false, hours, play);

    // name → the runs before machine b joins the cloud, and what both b and a fresh install then hold
    public static TheoryData<string> Merges => new(MergeCases.Keys);

    /// <summary>
    /// The theory gets the key and looks its delegates up here, as xunit can't serialize delegates
    /// into case data. A new entry is picked up without further listing.
    /// </summary>
    private static readonly Dictionary<string, (Run[] Runs, Action<GameData> Holds)> MergeCases = new()
    {
        ["a fresh install adopts the cloud"] = ([A(0, d =>
        {
            // Machine b has no earlier run in this case, so when it joins its folder is new and
            // all it holds must come from the cloud.
            d.GetLevelData(0).SetFlags(Flags.LevelCompleted | Flags.FoundCoin1);
            d.GetLevelData(1).SetLevelCompleted();
            d.AddBananas(500);
            d.SetPlayerCustomizationUnlocked(3, true);
            d.AddExp(100);
            d.AudioVolumeMusic = 0f;
            d.ProgressGameFlow(GameData.GameFlowState.FirstTimeStartGameCompleted);
        })], d =>
        {
            Assert.Equal(Flags.LevelCompleted | Flags.FoundCoin1, d.GetLevelData(0).GetFlags());
            Assert.True(d.GetLevelData(1).GetLevelCompleted());
            Assert.Equal(500, d.NumBananas);
            Assert.True(d.IsPlayerCustomizationUnlocked(3));
            Assert.Equal(100, d.ExpBonus);
            Assert.Equal(0f, d.AudioVolumeMusic);
            Assert.Equal(GameData.GameFlowState.FirstTimeStartGameCompleted, d.CurrentGameFlowState);
        }),
        ["levels and their coins merge to the furthest"] = ([
            A(0, d =>
            {
                d.GetLevelData(0).SetFlags(Flags.LevelCompleted | Flags.FoundCoin1);
                d.GetLevelData(1).SetLevelCompleted();
            }),
            BOffline(1, d =>
            {
                // Neither machine has the full set: completed and coin 1 come from a, coins 2 and
                // 3 from b. The merged flags must be the union, though b wrote later and didn't
                // complete the level.
                d.GetLevelData(0).SetFlags(Flags.FoundCoin2 | Flags.FoundCoin3);
                d.GetLevelData(2).SetLevelCompleted();
            }),
        ], d =>
        {
            Assert.Equal(Flags.LevelCompleted | Flags.FoundCoins, d.GetLevelData(0).GetFlags());
            Assert.True(d.GetLevelData(1).GetLevelCompleted());
            Assert.True(d.GetLevelData(2).GetLevelCompleted());
            Assert.Equal(3, d.NumLevelsCompleted);
        }),
        ["experience, story and tutorials go to the furthest"] = ([
            A(0, d =>
            {
                d.AddExp(300);
                d.ProgressGameFlow(GameData.GameFlowState.SecondTimeHubCompleted);
                d.AddFlag(GameData.Flags.DAILY_REWARD_TUTORIAL_SHOWN);
                d.TimePlayedTotal = TimeSpan.FromHours(5);
                d.TimeLastDailyRewardSpin.Deserialize("2024-05-01T10:00:00.0000000Z");
            }),
            BOffline(1, d =>
            {
                // Less than a's 300 but written an hour later, so the expected 300 shows that the
                // larger value wins, not the newer one (120) or the sum (420).
                d.AddExp(120);
                d.ProgressGameFlow(GameData.GameFlowState.FirstTimeStartGameCompleted);
                d.AddFlag(GameData.Flags.ASKED_FOR_RATING);
                d.TimePlayedTotal = TimeSpan.FromHours(1);
            }),
        ], d =>
        {
            Assert.Equal(300, d.ExpBonus);
            Assert.Equal(GameData.GameFlowState.SecondTimeHubCompleted, d.CurrentGameFlowState);
            Assert.True(d.HasFlag(GameData.Flags.DAILY_REWARD_TUTORIAL_SHOWN | GameData.Flags.ASKED_FOR_RATING));
            Assert.True(d.TimePlayedTotal >= TimeSpan.FromHours(5));
            Assert.Equal("2024-05-01T10:00:00.0000000Z", d.TimeLastDailyRewardSpin.Serialize());
        }),
        ["unlocked items unite, the worn hat follows the newer write"] = ([
            A(0, d =>
            {
                d.SetPlayerCustomizationUnlocked(1, true);
                d.SetPlayerCustomizationUnlocked(2, true);
                d.SetHubCustomizationUnlocked(700, true);
                d.CurrentPlayerCustomizationId = 2;
            }),
            BOffline(1, d =>
            {
                d.SetPlayerCustomizationUnlocked(5, true);
                d.CurrentPlayerCustomizationId = 5;
            }),
        ], d =>
        {
            Assert.True(d.IsPlayerCustomizationUnlocked(1) && d.IsPlayerCustomizationUnlocked(2) && d.IsPlayerCustomizationUnlocked(5));
            Assert.True(d.IsHubCustomizationUnlocked(700));
            Assert.Equal(5, d.CurrentPlayerCustomizationId);
        }),
        ["bananas follow the newer write, made here"] = ([
            A(0, d => d.AddBananas(500)),
            BOffline(1, d => d.AddBananas(40)),
        ], d => Assert.Equal(40, d.NumBananas)),
        ["bananas follow the newer write, made elsewhere"] = ([
            BOffline(0, d => d.AddBananas(40)),
            A(1, d => d.AddBananas(500)),
        ], d => Assert.Equal(500, d.NumBananas)),
        ["a setting turned off elsewhere stays off"] = ([
            A(0, d => d.AddFlag(GameData.Flags.NOTIFICATIONS_ENABLED)),
            BOffline(1, d => d.AddFlag(GameData.Flags.NOTIFICATIONS_ENABLED)),
            A(2, d => d.RemoveFlag(GameData.Flags.NOTIFICATIONS_ENABLED)),
        ], d => Assert.False(d.NotificationsEnabled)),
    };

    /// <summary>
    /// The runs in the table never call Save, so what they change must be stored by the time the
    /// machine is disposed here; the next run depends on it.
    /// </summary>
    private void Play(Run run)
    {
        using var machine = new Machine(Folder(run.Machine), run.Online ? Cloud : null, Start.AddHours(run.Hours));
        run.Play(machine.Data);
    }

    [Theory]
    [MemberData(nameof(Merges))]
    public void Progress_merges_to_the_furthest_and_spent_counts_follow_the_newer_write(string name)
    {
        // Spent counts take the newer write: 500 at hour 0 and 40 at hour 1 give 40, not 500 or
        // 540. The notification flag does likewise, off at hour 2 after being turned on twice,
        // while the tutorial flags unite.
        var (runs, holds) = MergeCases[name];
        foreach (var run in runs) Play(run);

        // The order matters. Machine b joins first, bringing any offline save, at an hour later
        // than the runs; c has no save of its own, so it proves that the merged result reached the
        // cloud; a then opens with its older local save and must agree.
        using (var joined = new Machine(Folder("b"), Cloud, Start.AddHours(10))) holds(joined.Data);
        using (var fresh = new Machine(Folder("c"), Cloud, Start.AddHours(11))) holds(fresh.Data);
        using (var again = new Machine(Folder("a"), Cloud, Start.AddHours(12))) holds(again.Data);
    }

    /// <summary>A played game in the cloud: level 0 with its coins, level 1, 900 bananas, 400 experience.</summary>
    private void PlayOnline(string machine)
    {
        using var a = new Machine(Folder(machine), Cloud, Start);
        a.Data.GetLevelData(0).SetFlags(Flags.LevelCompleted | Flags.FoundCoins);
        a.Data.GetLevelData(1).SetLevelCompleted();
        a.Data.AddBananas(900);
        a.Data.AddExp(400);
    }

    private void AssertHoldsThePlayedGame(GameData d)
    {
        Assert.Equal(Flags.LevelCompleted | Flags.FoundCoins, d.GetLevelData(0).GetFlags());
        Assert.True(d.GetLevelData(1).GetLevelCompleted());
        Assert.Equal(900, d.NumBananas);
        Assert.Equal(400, d.ExpBonus);
    }

    /// <summary>
    /// Replaces one key's file with header, type, value and a time in ticks, a line each. The
    /// invariant culture keeps the number's form independent of the system locale.
    /// </summary>
    private void WriteCloudFile(string key, string type, string value) =>
        File.WriteAllText(Path.Combine(Cloud, key + ".cloud"), $"zubo-cloud 2\n{type}\n{value}\n{Start.Ticks.ToString(CultureInfo.InvariantCulture)}\n");

    // name → what is done to machine a's folder or to the cloud (whose game machine a played), then
    // what is played; and whether the cloud still holds machine a's game for a fresh install
    public static TheoryData<string> Losses => new(LossCases.Keys);

    private static readonly Dictionary<string, (Action<CloudMergeTests> Prepare, Action<CloudMergeTests> Play, bool KeepsTheGame)> LossCases = new()
    {
        ["a reset is never written to the cloud"] = (_ => { }, t =>
        {
            using var a = new Machine(t.Folder("a"), t.Cloud, Start.AddHours(1));
            a.Data.Reset();
            a.Data.AddBananas(3);
            // Saving outright makes the check strict: the cloud must stay as it was even when a
            // write is asked for.
            a.Data.Save();
        }, true),
        ["an unreadable save is never written to the cloud"] = (t =>
        {
            string file = Path.Combine(t.Folder("a"), SaveSettings.PreferencesFileName);
            // The backup goes first, so that the game can't fall back on it and has to face the
            // unreadable file.
            File.Delete(file + ".bak");
            File.WriteAllText(file, "zubo-preferences 1\ni Version 12 00000000\n");
        }, t =>
        {
            using var a = new Machine(t.Folder("a"), t.Cloud, Start.AddHours(1));
            Assert.NotNull(a.Data.SaveHold);
            a.Data.AddBananas(3);
            a.Data.Save();
        }, true),
        ["a cloud game of an unknown version is left alone"] = (t => t.WriteCloudFile(GameData.Keys.Version, "long", "3"), t =>
        {
            using var b = new Machine(t.Folder("b"), t.Cloud, Start.AddHours(1));
            // Expects 0 and not machine a's 900: with an unknown version the game isn't taken from
            // the cloud, and the play that follows must not be written to it either.
            Assert.Equal(0, b.Data.NumBananas);
            Assert.NotNull(CloudPlayerPrefs.CloudHeld);
            b.Data.AddBananas(3);
            b.Data.GetLevelData(4).SetLevelCompleted();
        }, false),
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void The_cloud_never_spreads_a_loss(string name)
    {
        var (prepare, play, keepsTheGame) = LossCases[name];
        PlayOnline("a");
        prepare(this);
        // Taken after prepare, so a change made to the cloud on purpose belongs to the state that
        // play must leave untouched.
        var cloudBefore = Machine.Snapshot(Cloud);

        play(this);

        Machine.AssertSame(cloudBefore, Cloud);
        // In the version case the cloud still carries the unknown version, so a fresh install
        // couldn't adopt the game.
        if (!keepsTheGame) return;
        using var fresh = new Machine(Folder("c"), Cloud, Start.AddHours(2));
        AssertHoldsThePlayedGame(fresh.Data);
    }

    // key, type, a value from the cloud outside the key's range (or not of its form)
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        { GameData.Keys.Lives, "long", "99" },
        { GameData.Keys.Lives, "long", "-1" },
        { GameData.Keys.Bananas, "long", (1L << 40).ToString(CultureInfo.InvariantCulture) }, // would read 0 if cut to 32 bits
        { GameData.Keys.Level(3), "long", "255" },
        { GameData.Keys.GameFlowState, "long", "42" },
        { GameData.Keys.ExpBonus, "long", "6001" },
        { GameData.Keys.AudioVolumeMusic, "double", "7.5" },
        { GameData.Keys.AudioVolumeMusic, "double", "NaN" },
        { GameData.Keys.TimeFirstGameStart, "string", Convert.ToBase64String("yesterday"u8.ToArray().SelectMany(b => new byte[] { b, 0 }).ToArray()) },
    };

    /// <summary>
    /// In the string row each byte is followed by 0, which makes UTF-16 text, then base64. The
    /// encoding is therefore valid, and it's the word itself, not being a time, that must be
    /// refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_cloud_value_outside_its_range_is_refused_not_cut(string key, string type, string value)
    {
        PlayOnline("a");
        using var b = new Machine(Folder("b"), Cloud, Start.AddHours(1));
        b.Host.StepFrames(1);
        // Reads the key through all three getters because its type varies by row; a missing key
        // counts as (0, 0, null).
        var stored = CloudPlayerPrefs.HasKey(key) ? (CloudPlayerPrefs.GetInt(key, 0), CloudPlayerPrefs.GetFloat(key, 0), CloudPlayerPrefs.GetString(key, "")) : default;
        // Capture starts after the first frame, so the refusal found below must come from the file
        // written next.
        using var log = Log.Capture();

        WriteCloudFile(key, type, value);
        b.Host.StepFrames(1);

        Assert.True(log.ContainsText($"Cloud value of key ({key}) refused"), string.Join("\n", log.Entries.Select(e => e.Message)));
        var after = CloudPlayerPrefs.HasKey(key) ? (CloudPlayerPrefs.GetInt(key, 0), CloudPlayerPrefs.GetFloat(key, 0), CloudPlayerPrefs.GetString(key, "")) : default;
        // A refused value leaves the stored one alone rather than being pulled to the nearest
        // limit.
        Assert.Equal(stored, after);
        AssertHoldsThePlayedGame(b.Data);
        Assert.InRange(b.Data.NumLives, 0, GameData.PLAYER_LIVES_MAX);
    }
}
