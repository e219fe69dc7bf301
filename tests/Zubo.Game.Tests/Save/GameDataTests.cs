/*
 * Pins down GameData and the types around it: how values are stored and read back, when loading
 * and saving happen, and the rules for lives, experience, coins, items and days. Most tests get a
 * GameData from SaveTestBed, which supplies a manual clock, a host to step and the two stores.
 * Values travel from GameData through CloudPlayerPrefs to those stores, and tests often seed or
 * read the stores directly to look at one half of the trip. Seeded keys must be in place before
 * the load they are meant for. Clock, catalogues and signals are static, so each class puts its
 * part back in Dispose.
 */
using System.Collections;
using System.Text.RegularExpressions;
using Zubo.Engine;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Save;
using static Zubo.Game.Save.GameData;

namespace Zubo.Game.Tests.Save;

/// <summary>The save format: every key's default, round trip and encoding.</summary>
public sealed class GameDataSaveFormatTests : IDisposable
{
    private readonly SaveTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The bed exposes the store under a more general type. The cast gives tests access to Values,
    /// Writes and ChangeElsewhere.
    /// </summary>
    private MemoryCloudStore Cloud => (MemoryCloudStore)_bed.Cloud;

    [Theory]
    [InlineData(false)] // a new game: no "Version"
    [InlineData(true)] // a version-2 save that holds no other key
    public void Absent_keys_read_as_their_defaults(bool versionStored)
    {
        // With a version the normal load runs and finds each other key absent; without one a new
        // game starts. Both ways must end in the same defaults.
        if (versionStored) CloudPlayerPrefs.SetInt(Keys.Version, 2);
        var data = _bed.StartGameData();
        Assert.Equal(5, data.NumLives);
        Assert.Equal(0, data.NumBananas);
        Assert.Equal(0, data.NumCoins + data.NumLevelsCompleted);
        Assert.Equal(-1, data.CurrentPlayerCustomizationId);
        Assert.False(data.IsPlayerCustomizationUnlocked(0) || data.IsHubCustomizationUnlocked(0) || data.IsHubCustomizationPlaced(0));
        Assert.Equal(-1, data.LastPlayedLevelId);
        Assert.Equal(GameFlowState.None, data.CurrentGameFlowState);
        Assert.Equal(1f, data.AudioVolumeMusic);
        Assert.Equal(1f, data.AudioVolumeSoundEffects);
        Assert.True(data.HasFlag(Flags.UNLIMITED_LIVES));
        Assert.False(data.HasFlag(Flags.NOTIFICATIONS_ENABLED) || data.HasFlag(Flags.ALL_LEVELS_UNLOCKED) || data.HasFlag(Flags.DAILY_REWARD_TUTORIAL_SHOWN) || data.HasFlag(Flags.ASKED_FOR_RATING));
        Assert.Equal(TimeSpan.Zero, data.TimePlayedTotal);
        Assert.Equal(TimeSpan.Zero, data.TimeInLevelTotal);
        Assert.True(data.TimeLastDailyRewardSpin.IsNever && data.TimeLastAskedForRating.IsNever && data.TimeLastPetBonusPlay.IsNever);
        Assert.True(data.TimeLastRewardVideoViewed.IsNever && data.TimeLastAskedPlayerAge.IsNever);
        Assert.Equal(_bed.Clock.Now, (DateTime)data.TimeFirstGameStart); // set at the first start
        Assert.Equal(-1, data.QualityLevel);
        Assert.Equal(0, data.ExpBonus);
        Assert.Equal(0, data.DailyRewardStreakDayIndex);
        Assert.Equal("", data.VersionLastRated);
        Assert.Equal(0, data.RewardVideoViewCount);
        Assert.Equal(-1, data.PlayerAge);
        // The life generator counts in UTC, while the first start above is compared with the local
        // clock.
        Assert.Equal(_bed.Clock.UtcNow, data.LifeGenerator.lastLifeGenerated);
    }

    /// <summary>A game with a value other than the default in every key.</summary>
    private GameData PlayedGame()
    {
        var data = _bed.StartGameData();
        data.GetLevelData(0).SetCoinFound(1);
        data.GetLevelData(7).SetLevelCompleted();
        data.GetLevelData(31).SetFlags(LevelData.Flags.LevelCompleted | LevelData.Flags.FoundCoins);
        data.AddBananas(1234);
        data.SetLives(3);
        // The half second checks that fractions survive. Noon plus 61.5 seconds plus the hour
        // added further down gives the 13:01:01.5 that the test of the saved forms expects.
        _bed.Clock.Advance(TimeSpan.FromSeconds(61.5));
        data.LifeGenerator.Reset();
        data.CurrentPlayerCustomizationId = 5;
        // Ids 0 and 255 are the first and last bits of the 32-byte hat array, and 1023 is the last
        // bit of the 128-byte hub array, so an error at either end of the packing shows.
        data.SetPlayerCustomizationUnlocked(0, true);
        data.SetPlayerCustomizationUnlocked(255, true);
        data.SetHubCustomizationUnlocked(1023, true);
        data.SetHubCustomizationPlaced(17, true);
        data.LastPlayedLevelId = 12;
        data.ProgressGameFlow(GameFlowState.SecondTimeHub);
        data.AudioVolumeMusic = 0.3f;
        // Negative zero equals zero in a normal comparison, which is why the reading test compares
        // the bits.
        data.AudioVolumeSoundEffects = -0f;
        data.AddFlag(Flags.NOTIFICATIONS_ENABLED | Flags.ASKED_FOR_RATING);
        data.TimePlayedTotal = new TimeSpan(1, 2, 3, 4, 500);
        data.TimeInLevelTotal = TimeSpan.FromMinutes(90);
        data.TimeLastDailyRewardSpin.SetToNow();
        _bed.Clock.Advance(TimeSpan.FromHours(1));
        data.TimeLastAskedForRating.SetToNow();
        data.TimeLastPetBonusPlay.SetToNow();
        data.QualityLevel = 3;
        data.AddExp(77);
        data.DailyRewardStreakDayIndex = 4;
        data.VersionLastRated = "1.0.3";
        data.MarkRewardVideoView();
        data.MarkRewardVideoView();
        data.PlayerAge = 33;
        data.TimeLastAskedPlayerAge.SetToNow();
        // Makes the stored state complete whichever of the calls above save by themselves.
        // AddBananas, for one, does not.
        data.Save();
        return data;
    }

    [Fact]
    public void Every_key_reads_back_after_a_restart()
    {
        // The moments are copied out before the restart, so the comparisons do not depend on the
        // old game afterwards.
        var before = PlayedGame();
        var firstStart = (DateTime)before.TimeFirstGameStart;
        var generator = before.LifeGenerator.lastLifeGenerated;
        var after = _bed.Restart(before);
        Assert.Equal(3, after.NumLives);
        Assert.Equal(1234, after.NumBananas);
        Assert.True(after.GetLevelData(0).GetCoinFound(1));
        Assert.Equal(LevelData.Flags.LevelCompleted, after.GetLevelData(7).GetFlags());
        Assert.Equal(LevelData.Flags.LevelCompleted | LevelData.Flags.FoundCoins, after.GetLevelData(31).GetFlags());
        Assert.Equal(generator, after.LifeGenerator.lastLifeGenerated);
        Assert.Equal(5, after.CurrentPlayerCustomizationId);
        Assert.True(after.IsPlayerCustomizationUnlocked(0) && after.IsPlayerCustomizationUnlocked(255) && !after.IsPlayerCustomizationUnlocked(1));
        Assert.True(after.IsHubCustomizationUnlocked(1023) && after.IsHubCustomizationPlaced(17) && !after.IsHubCustomizationPlaced(1023));
        Assert.Equal(12, after.LastPlayedLevelId);
        Assert.Equal(GameFlowState.SecondTimeHub, after.CurrentGameFlowState);
        Assert.Equal(0.3f, after.AudioVolumeMusic);
        // Compared as bits, because an ordinary comparison would also accept a sign lost in
        // storage.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(after.AudioVolumeSoundEffects));
        Assert.True(after.NotificationsEnabled && after.HasFlag(Flags.ASKED_FOR_RATING | Flags.UNLIMITED_LIVES));
        Assert.Equal(new TimeSpan(1, 2, 3, 4, 500), after.TimePlayedTotal);
        Assert.Equal(TimeSpan.FromMinutes(90), after.TimeInLevelTotal);
        Assert.Equal(SaveTestBed.Start.AddSeconds(61.5), (DateTime)after.TimeLastDailyRewardSpin);
        Assert.Equal(_bed.Clock.Now, (DateTime)after.TimeLastAskedForRating);
        Assert.Equal(_bed.Clock.Now, (DateTime)after.TimeLastPetBonusPlay);
        Assert.Equal(firstStart, (DateTime)after.TimeFirstGameStart);
        Assert.Equal(3, after.QualityLevel);
        Assert.Equal(77, after.ExpBonus);
        Assert.Equal(4, after.DailyRewardStreakDayIndex);
        Assert.Equal("1.0.3", after.VersionLastRated);
        // Both views were marked at the same clock time, so the start of the window and the
        // current time are equal here.
        Assert.Equal(_bed.Clock.Now, (DateTime)after.TimeLastRewardVideoViewed);
        Assert.Equal(2, after.RewardVideoViewCount);
        Assert.Equal(33, after.PlayerAge);
        Assert.Equal(_bed.Clock.Now, (DateTime)after.TimeLastAskedPlayerAge);
    }

    [Fact]
    public void Saved_values_have_their_documented_forms()
    {
        PlayedGame();
        Assert.Equal(2, CloudPlayerPrefs.GetInt("Version", 0));
        // Level flags are bits: the three coins are 1, 2 and 4, and completion is 8. Level 0 has
        // only coin index 1 and gives 2, level 7 gives 8, and level 31 has everything, 8 + 7 = 15.
        Assert.Equal(2, CloudPlayerPrefs.GetInt("Level_00", 0));
        Assert.Equal(8, CloudPlayerPrefs.GetInt("Level_07", 0));
        Assert.Equal(15, CloudPlayerPrefs.GetInt("Level_31", 0));
        Assert.False(_bed.Local.HasKey("Level_01")); // levels without flags are not written
        // Time spans use the constant format, in which days and fractions appear only when they
        // are not zero. Ninety minutes is therefore written without either.
        Assert.Equal("1.02:03:04.5000000", CloudPlayerPrefs.GetString("TimePlayedTotal", ""));
        Assert.Equal("01:30:00", CloudPlayerPrefs.GetString("TimeInLevelTotal", ""));
        Assert.Equal("0001-01-01T00:00:00.0000000", new GameDateTime().Serialize());
        // Local moments carry an offset and UTC ones end in Z. The offset and the UTC hour depend
        // on the time zone of the machine running the tests, so the patterns leave them open.
        Assert.Matches(@"^2024-05-01T13:01:01\.5000000[+-]\d\d:\d\d$", CloudPlayerPrefs.GetString("TimeLastAskedForRating", ""));
        Assert.Matches(@"^2024-05-01T\d\d:01:01\.5000000Z$", CloudPlayerPrefs.GetString("LifeGenerator", ""));

        string hats = CloudPlayerPrefs.GetString("UnlockedPlayerCustomizationIds", "");
        string hub = CloudPlayerPrefs.GetString("UnlockedHubCustomizationIds", "");
        // Base64 writes 4 characters for each started group of 3 bytes: 32 bytes make 11 groups
        // and 44 characters, 128 bytes make 43 groups and 172 characters.
        Assert.Equal(44, hats.Length);
        Assert.Equal(172, hub.Length);
        Assert.Equal(172, CloudPlayerPrefs.GetString("PlacedHubCustomizationIds", "").Length);
        var bytes = Convert.FromBase64String(hats);
        Assert.Equal(32, bytes.Length);
        Assert.Equal(0x01, bytes[0]); // id 0: byte 0, lowest bit
        Assert.Equal(0x80, bytes[31]); // id 255: byte 31, highest bit
        // 17 / 8 is 2 with 1 left over, so the id sits in byte 2 at bit 1, which has the value 2.
        Assert.Equal(0x02, Convert.FromBase64String(CloudPlayerPrefs.GetString("PlacedHubCustomizationIds", ""))[2]); // id 17

        // The cloud copy holds the same values unscrambled: ints as 64-bit, floats as doubles.
        Assert.Equal(CloudValue.Of(1234L), Cloud.Values["Bananas"]);
        // Widening 0.3f gives about 0.300000012, not the double 0.3, so the expected value must be
        // cast from the float.
        Assert.Equal(CloudValue.Of((double)0.3f), Cloud.Values["AudioVolumeMusic"]);
        Assert.Equal(CloudValue.Of("1.0.3"), Cloud.Values["VersionLastRated"]);
        Assert.Equal(hats, Cloud.Values["UnlockedPlayerCustomizationIds"].Text);
        // Text read straight from the local store is still scrambled. Tests that want the value
        // have to go through CloudPlayerPrefs.
        Assert.NotEqual("1.0.3", _bed.Local.GetString("VersionLastRated", ""));
    }

    [Fact]
    public void Every_saved_key_is_in_the_key_table_with_its_type()
    {
        // The count below assumes that this game causes each key in the table to be saved. A new
        // table entry that PlayedGame never gets written makes the test fail.
        PlayedGame();
        foreach (var (key, value) in Cloud.Values)
        {
            var type = Keys.GetKeyDataType(key);
            // The cloud knows only long, double and text, so these map back to the int, float and
            // string of the table.
            var expected = value.Type switch { CloudValueType.Long => Keys.DataType.Int, CloudValueType.Double => Keys.DataType.Float, _ => Keys.DataType.String };
            Assert.True(expected == type, $"{key} is saved as {value.Type} but listed as {type}");
        }
        // The level pattern stands for the three level keys written; when each value was written stays on this machine.
        Assert.Equal(Keys.All.Count - 1 + 3 - 1, Cloud.Values.Count);
        Assert.False(Cloud.Values.ContainsKey(Keys.CloudStamps));
        Assert.True(_bed.Local.HasKey(Keys.CloudStamps));
        Assert.Equal(Keys.DataType.Int, Keys.GetKeyDataType("Level_05"));
        Assert.Equal(Keys.DataType.None, Keys.GetKeyDataType("SomethingElse"));
    }

    [Fact]
    public void Unknown_version_starts_a_new_game_without_saving()
    {
        // Version 3 is not understood, so the stored lives and level are ignored. Starting must
        // also leave them in the store, so that data in an unknown format is not overwritten just
        // by opening the game.
        CloudPlayerPrefs.SetInt(Keys.Version, 3);
        CloudPlayerPrefs.SetInt(Keys.Lives, 9);
        CloudPlayerPrefs.SetInt(Keys.Level(4), 8);
        var data = _bed.StartGameData();
        Assert.Equal(5, data.NumLives);
        Assert.False(data.GetLevelData(4).GetLevelCompleted());
        Assert.Equal(3, CloudPlayerPrefs.GetInt(Keys.Version, 0));
        Assert.Equal(9, CloudPlayerPrefs.GetInt(Keys.Lives, 0));
    }

    [Fact]
    public void A_reset_game_keeps_its_cleared_levels_cleared_after_saving()
    {
        var data = _bed.StartGameData();
        data.GetLevelData(3).SetLevelCompleted();
        // Levels without flags are normally not written. The stored 8 of level 3 must still be
        // replaced or removed by this save, or the level would come back as completed after the
        // restart.
        data.Reset();
        data.Save();
        data = _bed.Restart(data);
        Assert.False(data.GetLevelData(3).GetLevelCompleted());
        Assert.Equal(0, data.NumLevelsCompleted);
    }

    [Fact]
    public void A_longer_stored_hat_array_loads_at_its_length_and_a_shorter_one_still_holds_every_hat()
    {
        // Forty bytes hold ids 0 to 319. Id 300 is in byte 37, which starts at 296, at bit 4,
        // which is 0x10; 320 is the first id outside.
        var bytes = new byte[40];
        bytes[37] = 0x10; // id 300
        CloudPlayerPrefs.SetInt(Keys.Version, 2);
        CloudPlayerPrefs.SetString(Keys.UnlockedPlayerCustomizationIds, Convert.ToBase64String(bytes));
        // One byte covers only ids 0 to 7. Id 1000 lies in byte 125, so setting it works only if
        // the array was widened on loading.
        CloudPlayerPrefs.SetString(Keys.UnlockedHubCustomizationIds, Convert.ToBase64String(new byte[] { 0x01 }));
        var data = _bed.StartGameData();
        Assert.True(data.IsPlayerCustomizationUnlocked(300));
        Assert.False(data.IsPlayerCustomizationUnlocked(319) || data.IsPlayerCustomizationUnlocked(320));
        Assert.True(data.IsHubCustomizationUnlocked(0));
        data.SetHubCustomizationUnlocked(1000, true);
        Assert.True(data.IsHubCustomizationUnlocked(1000));
        data.Save();
        // The longer array is saved at its own length. Cutting it to the usual 32 bytes would lose
        // id 300.
        Assert.Equal(40, Convert.FromBase64String(CloudPlayerPrefs.GetString(Keys.UnlockedPlayerCustomizationIds, "")).Length);
    }

    [Fact]
    public void Unparsable_values_fall_back_without_losing_the_rest()
    {
        // Version 1 is accepted too: the lives below are loaded, not replaced by the 5 of a new
        // game.
        CloudPlayerPrefs.SetInt(Keys.Version, 1);
        CloudPlayerPrefs.SetInt(Keys.Lives, 2);
        // Each bad text falls back on its own: the time span to zero, the spin to never, the
        // generator to the current time and the hats to none unlocked.
        CloudPlayerPrefs.SetString(Keys.TimePlayedTotal, "soon");
        CloudPlayerPrefs.SetString(Keys.TimeLastDailyRewardSpin, "yesterday");
        CloudPlayerPrefs.SetString(Keys.LifeGenerator, "later");
        CloudPlayerPrefs.SetString(Keys.UnlockedPlayerCustomizationIds, "%%%");
        using var log = Log.Capture();
        var data = _bed.StartGameData();
        Assert.Equal(2, data.NumLives);
        Assert.Equal(TimeSpan.Zero, data.TimePlayedTotal);
        Assert.True(data.TimeLastDailyRewardSpin.IsNever);
        Assert.Equal(_bed.Clock.UtcNow, data.LifeGenerator.lastLifeGenerated);
        Assert.False(data.IsPlayerCustomizationUnlocked(0));
        Assert.True(log.ContainsText("UnlockedPlayerCustomizationIds is not Base64"));
    }

    [Fact]
    public void Loading_never_clears_a_flag_set_in_memory()
    {
        CloudPlayerPrefs.SetInt(Keys.Version, 2);
        // A stored 0 would switch off the default UNLIMITED_LIVES if loading replaced the flags in
        // memory. It stays on, so stored flags can add but not take away.
        CloudPlayerPrefs.SetInt(Keys.Flags, 0);
        var data = _bed.StartGameData();
        Assert.True(data.HasFlag(Flags.UNLIMITED_LIVES));
        data.AddFlag(Flags.ALL_LEVELS_UNLOCKED);
        data.Load();
        Assert.True(data.HasFlag(Flags.ALL_LEVELS_UNLOCKED | Flags.UNLIMITED_LIVES));
        // Removing this flag does not outlast a reload, because Load turns it on again. Code that
        // removes it cannot count on it staying off after a cloud change or a synchronisation, as
        // both reload.
        data.RemoveFlag(Flags.UNLIMITED_LIVES);
        data.Load();
        Assert.True(data.HasFlag(Flags.UNLIMITED_LIVES));
    }
}

/// <summary>Start-up, reloading on cloud events, and the frame work of the game data.</summary>
public sealed class GameDataLifecycleTests : IDisposable
{
    private readonly SaveTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private MemoryCloudStore Cloud => (MemoryCloudStore)_bed.Cloud;

    [Fact]
    public void Initialises_when_the_first_synchronisation_reports_even_a_failure()
    {
        // Without a working cloud the game must still start, from the values in the local store.
        Cloud.SyncSucceeds = false;
        CloudPlayerPrefs.SetInt(Keys.Version, 2);
        CloudPlayerPrefs.SetInt(Keys.Bananas, 40);
        // The component is added directly, so the test can look at it before the first frame, in
        // which the synchronisation result arrives.
        var data = _bed.Scene.CreateObject("GameData").AddComponent<GameData>();
        Assert.False(data.Initialized);
        _bed.Host.StepFrames(1);
        Assert.True(data.Initialized);
        Assert.Equal(40, data.NumBananas);
        Assert.Same(data, GameData.Instance);
    }

    [Fact]
    public void Nothing_is_regenerated_or_saved_before_the_stored_data_is_loaded()
    {
        CloudPlayerPrefs.SetInt(Keys.Version, 2);
        CloudPlayerPrefs.SetInt(Keys.Lives, 2);
        // Keeps the first synchronisation unreported, so the component lives through several
        // frames without being initialised. Had it worked with its defaults in that time, it could
        // have saved them over the stored 2 lives.
        Cloud.HoldSync = true;
        var data = _bed.Scene.CreateObject("GameData").AddComponent<GameData>();
        _bed.Clock.Advance(TimeSpan.FromMinutes(30));
        _bed.Host.StepFrames(3);
        Assert.False(data.Initialized);
        Assert.Equal(2, CloudPlayerPrefs.GetInt(Keys.Lives, 0));
        Cloud.HoldSync = false;
        _bed.Host.StepFrames(1);
        Assert.True(data.Initialized);
        // No LifeGenerator key is stored, so regeneration starts afresh and the half hour spent
        // waiting gives no lives.
        Assert.Equal(2, data.NumLives);
    }

    [Fact]
    public void Reloads_when_the_cloud_changes_and_after_a_successful_synchronisation_only()
    {
        var data = _bed.StartGameData();
        // A new game has not stored its Version yet. It is sent along because a load without it is
        // treated as a new game and would ignore the bananas.
        Cloud.ChangeElsewhere(Keys.Bananas, CloudValue.Of(500L));
        Cloud.ChangeElsewhere(Keys.Version, CloudValue.Of(2L));
        _bed.Host.StepFrames(1);
        Assert.Equal(500, data.NumBananas);

        // Writing a preference does not touch the value GameData holds in memory. Only a reload
        // picks up the 700, so the count tells whether one took place.
        CloudPlayerPrefs.SetInt(Keys.Bananas, 700);
        Cloud.SyncSucceeds = false;
        Cloud.Synchronize();
        _bed.Host.StepFrames(1);
        Assert.Equal(500, data.NumBananas);
        Cloud.SyncSucceeds = true;
        Cloud.Synchronize();
        _bed.Host.StepFrames(1);
        Assert.Equal(700, data.NumBananas);
    }

    [Fact]
    public void Sizes_its_levels_from_a_catalogue_published_after_it_woke()
    {
        // With no catalogue at hand when the component wakes, the level list cannot be sized
        // there. It has to happen by the load in the first frame, or the stored flags of level 20
        // would have no entry to go to.
        GameCatalogues.WorldData = null;
        var data = _bed.Scene.CreateObject("GameData").AddComponent<GameData>();
        GameCatalogues.WorldData = SaveTestBed.Catalogue(32);
        CloudPlayerPrefs.SetInt(Keys.Version, 2);
        CloudPlayerPrefs.SetInt(Keys.Level(20), 8);
        _bed.Host.StepFrames(1);
        Assert.True(data.GetLevelData(20).GetLevelCompleted());
    }

    [Fact]
    public void Counts_real_play_time_every_frame()
    {
        var data = _bed.StartGameData();
        // A time scale of 0 stops game time. The four frames of 0.25 seconds still add up to one
        // second, so play time is counted unscaled.
        _bed.Host.Time.TimeScale = 0f;
        _bed.Host.StepFrames(4, 0.25f);
        Assert.Equal(TimeSpan.FromSeconds(1), data.TimePlayedTotal);
    }

    [Fact]
    public void Stops_listening_to_the_stores_when_destroyed()
    {
        var data = _bed.StartGameData();
        // The destroyed component can still be read as a plain object, which is how its count is
        // checked below.
        GameObject.DestroyImmediate(data.GameObject);
        Cloud.ChangeElsewhere(Keys.Bananas, CloudValue.Of(5L));
        _bed.Host.StepFrames(1);
        Assert.Equal(0, data.NumBananas);
    }
}

/// <summary>
/// Covers the number of lives, their regeneration over time and the videos that refill them.
/// Regeneration works in steps of three minutes, and the time between steps is moved by hand
/// through the clock.
/// </summary>
public sealed class GameDataLivesTests : IDisposable
{
    private readonly SaveTestBed _bed = new();
    private readonly GameData _data;
    private int _livesSignals;

    public GameDataLivesTests()
    {
        // The listener is added after the game data has started, so signals raised during start-up
        // are not counted.
        _data = _bed.StartGameData();
        Signals.Get<Signal_GameDataLivesChanged>().AddListener(CountLivesSignal);
    }

    public void Dispose()
    {
        Signals.Get<Signal_GameDataLivesChanged>().RemoveListener(CountLivesSignal);
        _bed.Dispose();
    }

    private void CountLivesSignal() => _livesSignals++;

    private MemoryCloudStore Cloud => (MemoryCloudStore)_bed.Cloud;

    [Theory]
    [InlineData(12, 10)]
    [InlineData(-3, 0)]
    [InlineData(7, 7)]
    [InlineData(int.MinValue, 0)]
    public void Lives_are_clamped_saved_and_signalled(int set, int stored)
    {
        // The game starts with 5 lives, so each row is a real change and raises exactly one
        // signal. Values are held between 0 and 10 before they are stored.
        _data.SetLives(set);
        Assert.Equal(stored, _data.NumLives);
        Assert.Equal(stored, CloudPlayerPrefs.GetInt(Keys.Lives, -1));
        Assert.Equal(1, _livesSignals);
    }

    [Fact]
    public void Setting_the_current_count_neither_saves_nor_signals()
    {
        _data.SetLives(5);
        _data.AddLives(0);
        Assert.Equal(0, _livesSignals);
        // No write at all reached the cloud, so setting an equal value stops before saving.
        Assert.Empty(Cloud.Writes);
    }

    [Theory]
    // from, change, whether the regeneration clock restarts
    [InlineData(10, -1, false)] // 9 still counts as full
    [InlineData(9, -1, true)]
    [InlineData(10, -3, true)]
    [InlineData(8, -1, false)] // already below full: the clock keeps running
    [InlineData(5, 1, false)]
    public void The_regeneration_clock_restarts_when_the_count_falls_from_full(int from, int change, bool restarts)
    {
        _data.SetLives(from);
        // Taken after the starting count is set and before the clock moves, so a restart shows as
        // a difference of two minutes.
        var before = _data.LifeGenerator.lastLifeGenerated;
        _bed.Clock.Advance(TimeSpan.FromMinutes(2));
        // Nine or more counts as full. Going from 10 to 7 leaves that range and restarts the
        // clock, while 8 to 7 was already below it and must not cost the player the time already
        // waited.
        _data.AddLives(change);
        Assert.Equal(restarts ? _bed.Clock.UtcNow : before, _data.LifeGenerator.lastLifeGenerated);
    }

    [Fact]
    public void A_ready_life_on_an_odd_count_adds_three()
    {
        // A step adds two lives to an even count but three to an odd one, so 7 goes straight to
        // 10.
        _data.SetLives(7);
        _bed.Clock.Advance(TimeSpan.FromMinutes(3));
        Assert.True(_data.HasGeneratedLives);
        _bed.Host.StepFrames(1);
        Assert.Equal(10, _data.NumLives);
        Assert.False(_data.HasGeneratedLives);
    }

    [Fact]
    public void Lives_regenerate_across_time_while_the_game_runs()
    {
        _data.SetLives(10);
        _data.SetLives(2); // falls from full: the clock starts now
        _bed.Clock.Advance(TimeSpan.FromMinutes(2));
        _bed.Host.StepFrames(1);
        Assert.Equal(2, _data.NumLives);
        // A step takes three minutes, of which two have passed.
        Assert.Equal(TimeSpan.FromMinutes(1), _data.GetTimeUntilNextLive());
        // The estimate counts three minutes for each of the 8 missing lives, which is 24, less the
        // two already passed.
        Assert.Equal(TimeSpan.FromMinutes(22), _data.GetTimeUntilMaxLives());
        _bed.Clock.Advance(TimeSpan.FromMinutes(5)); // 7 minutes: two lives ready
        _bed.Host.StepFrames(1);
        Assert.Equal(6, _data.NumLives);
        // Seven minutes hold two whole steps, which raise 2 lives to 6. The minute left over is
        // kept and counts towards the next step, so two minutes remain.
        Assert.Equal(TimeSpan.FromMinutes(2), _data.GetTimeUntilNextLive());
        // Far more steps are ready than are needed; the count still stops at 10.
        _bed.Clock.Advance(TimeSpan.FromHours(5));
        _bed.Host.StepFrames(1);
        Assert.Equal(10, _data.NumLives);
    }

    [Fact]
    public void Full_and_empty_and_unlimited()
    {
        // Nine is below the cap of 10 but already full, so nothing is generated from here.
        _data.SetLives(9);
        Assert.True(_data.HasMaxLives);
        Assert.False(_data.IsGeneratingLives);
        _data.SetLives(0);
        Assert.True(_data.HasNoLivesLeft);
        // With the unlimited flag on, an empty count neither blocks a level nor counts as
        // generating. Both answers turn round once the flag is removed.
        Assert.True(_data.CanStartLevel);
        Assert.False(_data.IsGeneratingLives);
        _data.RemoveFlag(Flags.UNLIMITED_LIVES);
        Assert.False(_data.CanStartLevel);
        Assert.True(_data.IsGeneratingLives);
        // The refill acts only while lives are unlimited: it leaves 0 as it is here, and fills up
        // to 10 once the flag is back.
        _data.CheckRefillLives();
        Assert.Equal(0, _data.NumLives);
        _data.AddFlag(Flags.UNLIMITED_LIVES);
        _data.CheckRefillLives();
        Assert.Equal(10, _data.NumLives);
    }

    [Fact]
    public void Rewarded_videos_for_lives_are_limited_per_window()
    {
        Assert.True(_data.CanRefillLivesWithRewardVideo);
        Assert.Equal(2, _data.LivesRefillRewardVideosLeft);
        _data.MarkRewardVideoView();
        var windowStart = _bed.Clock.Now;
        _bed.Clock.Advance(TimeSpan.FromMinutes(10));
        // The second view uses up the limit but does not move the start of the window. The window
        // is 30 minutes long and 10 have passed, so 20 remain.
        _data.MarkRewardVideoView();
        Assert.False(_data.CanRefillLivesWithRewardVideo);
        Assert.Equal(0, _data.LivesRefillRewardVideosLeft);
        Assert.Equal(windowStart, (DateTime)_data.TimeLastRewardVideoViewed);
        Assert.Equal(TimeSpan.FromMinutes(20), _data.TimeUntilNextLivesRefillRewardVideo);
        _bed.Clock.Advance(TimeSpan.FromMinutes(20.5));
        // Now 30.5 minutes after the first view, the remaining time is minus half a minute. It is
        // not held at zero, so a display has to expect negative values.
        Assert.True(_data.TimeUntilNextLivesRefillRewardVideo < TimeSpan.Zero);
        Assert.True(_data.CanRefillLivesWithRewardVideo);
        Assert.Equal(0, _data.RewardVideoViewCount);
    }
}

/// <summary>
/// Covers bananas, experience, coins, level completion, game flow and items on a new game with 32
/// levels, numbered 0 to 31.
/// </summary>
public sealed class GameDataProgressTests : IDisposable
{
    private readonly SaveTestBed _bed = new();
    private readonly GameData _data;

    public GameDataProgressTests() => _data = _bed.StartGameData();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// In the row with int.MaxValue a plain int sum would wrap to a negative number and be clamped
    /// to 0. Getting 9999999 requires the sum to be guarded against overflow before it is clamped.
    /// </summary>
    [Theory]
    [InlineData(200, -500, 0)]
    [InlineData(9999990, 20, 9999999)]
    [InlineData(9999990, int.MaxValue, 9999999)]
    [InlineData(10, 5, 15)]
    public void Bananas_are_clamped_and_signalled_but_not_saved(int start, int add, int expected)
    {
        _data.AddBananas(start);
        // Counting starts after the first AddBananas, so only the tested call is counted. The
        // finally block matters because the signal is shared and would keep the listener after a
        // failed test.
        int signals = 0;
        void Count() => signals++;
        Signals.Get<Signal_GameDataBananasChanged>().AddListener(Count);
        try
        {
            _data.AddBananas(add);
        }
        finally
        {
            Signals.Get<Signal_GameDataBananasChanged>().RemoveListener(Count);
        }
        Assert.Equal(expected, _data.NumBananas);
        Assert.Equal(1, signals);
        Assert.False(_bed.Local.HasKey(Keys.Bananas));
    }

    [Fact]
    public void Experience_counts_levels_coins_and_bonus()
    {
        for (int i = 0; i < 10; i++) _data.GetLevelData(i).SetLevelCompleted();
        _data.AddCoin(4);
        Assert.Equal(340, _data.ExpTotal);
        // Level 3 needs 450, so 340 is still level 2.
        Assert.Equal(2, GameData.GetLevelForExp(_data.ExpTotal));
        // The bonus is already 0 and cannot go below it, so a loss here does not eat into the
        // experience from levels and coins.
        _data.AddExp(-50);
        Assert.Equal(0, _data.ExpBonus);
        _data.AddExp(100000);
        // The bonus alone is capped at 6000, the amount that the top level needs.
        Assert.Equal(6000, _data.ExpBonus);
        Assert.True(_data.IsMaxExpReached);
        Assert.Equal(40, GameData.GetLevelForExp(7000));
        // Levels past the top give the amount of the top level, and negative ones give 0, so a
        // caller can ask for the next level without checking the range.
        Assert.Equal(6000, GameData.GetExpForLevel(41));
        Assert.Equal(0, GameData.GetExpForLevel(-1));
        Assert.Equal(450, GameData.GetExpForLevel(3));
    }

    [Fact]
    public void Coins_are_given_in_level_and_coin_order_skipping_found_ones()
    {
        // Coin index 1 is taken in advance. The three new coins then go to indexes 0 and 2 of
        // level 0 and index 0 of level 1, which makes four in all.
        _data.GetLevelData(0).SetCoinFound(1);
        _data.AddCoin(3);
        Assert.Equal(LevelData.Flags.FoundCoins, _data.GetLevelData(0).GetFlags());
        Assert.Equal(LevelData.Flags.FoundCoin1, _data.GetLevelData(1).GetFlags());
        Assert.Equal(4, _data.NumCoins);
        Assert.Equal(1, CloudPlayerPrefs.GetInt(Keys.Level(1), 0));
    }

    [Fact]
    public void Level_entries_and_coin_ids()
    {
        var level = _data.GetLevelData(2);
        // Coin ids run from 0 to 2. Others read as not found, and setting one changes no flag.
        Assert.False(level.GetCoinFound(3) || level.GetCoinFound(-1));
        level.SetCoinFound(5);
        Assert.Equal(LevelData.Flags.None, level.GetFlags());
        Assert.True(_bed.Local.HasKey(Keys.Version)); // it still saved
        level.SetCoinFound(2);
        Assert.Equal(1, level.NumCoinsFound);
        Assert.True(level.GetCoinFound(2));

        using var log = Log.Capture();
        // Level -1 gives a new throwaway entry on each call, without a warning. Changes to it are
        // lost and do not count as progress, so callers need no check for "no level"; an id past
        // the last level, such as 32, does log a warning.
        var none = _data.GetLevelData(-1);
        none.SetLevelCompleted();
        Assert.NotSame(none, _data.GetLevelData(-1));
        Assert.False(_data.GetLevelData(-1).GetLevelCompleted());
        Assert.Equal(0, _data.NumLevelsCompleted);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning);
        _data.GetLevelData(32);
        Assert.True(log.ContainsText("No level data for level 32"));
    }

    [Fact]
    public void Completion_gives_the_next_level_and_the_pet_boar()
    {
        Assert.Equal(-1, _data.LastCompletedLevelId);
        Assert.Equal(0, _data.NextAvailableLevelId);
        for (int i = 0; i < 3; i++) _data.GetLevelData(i).SetLevelCompleted();
        Assert.Equal(2, _data.LastCompletedLevelId);
        Assert.Equal(3, _data.NextAvailableLevelId);
        Assert.False(_data.IsPetBoarVisible || _data.HasCompletedLastLevel);
        // Levels 3 and up are skipped on purpose. The next level becomes 31 although only four are
        // completed, so it follows the furthest completed level and not the first gap.
        _data.GetLevelData(GameData.BOSS_LEVEL_ID).SetLevelCompleted();
        Assert.True(_data.IsPetBoarVisible && _data.HasCompletedLastLevel);
        Assert.Equal(31, _data.NextAvailableLevelId);
        Assert.Equal(4, _data.NumLevelsCompleted);
    }

    [Fact]
    public void Game_flow_only_moves_forward()
    {
        using var log = Log.Capture();
        Assert.True(_data.IsFirstTimeStartGame);
        // States may be skipped, as this jumps over those in between, and the new state is stored
        // at once as its number, 3.
        _data.ProgressGameFlow(GameFlowState.ReachedExpLevel3);
        Assert.True(_data.HasReachedExpLevel3);
        Assert.False(_data.IsFirstTimeStartGame);
        Assert.Equal(3, CloudPlayerPrefs.GetInt(Keys.GameFlowState, 0));
        // Going back is refused with a warning and leaves the state alone, so callers may report
        // an early state late without undoing progress.
        _data.ProgressGameFlow(GameFlowState.FirstTimeStartGame);
        Assert.Equal(GameFlowState.ReachedExpLevel3, _data.CurrentGameFlowState);
        _data.ProgressGameFlow(GameFlowState.ReachedExpLevel3);
        Assert.True(log.Contains(LogLevel.Info, "ProgressGameFlow to: ReachedExpLevel3"));
        Assert.True(log.Contains(LogLevel.Warning, "cannot progress to state (FirstTimeStartGame)"));
    }

    [Fact]
    public void Rating_is_asked_from_experience_level_three_when_the_shop_has_a_hat_for_it()
    {
        // The question needs an item that the shop unlocks at the level reached, so the catalogue
        // gets a single hat for level 3. 449 experience is one short of that level.
        GameCatalogues.PlayerCustomizationData = new PlayerCustomizationData
        {
            dataArray = new[] { new PlayerCustomizationDataData { id = 0, customizationtype = CustomizationType.SHOP, unlock = 3 } },
        };
        _data.AddExp(449);
        Assert.False(_data.ShouldAskForRating);
        _data.AddExp(1);
        Assert.True(_data.ShouldAskForRating);
        _data.AddFlag(Flags.ASKED_FOR_RATING);
        Assert.False(_data.ShouldAskForRating);
    }

    [Fact]
    public void Applying_items_only_signals()
    {
        var worn = new List<int>();
        var hub = new List<(int, bool)>();
        void Wear(int id) => worn.Add(id);
        void Place(int id, bool remove) => hub.Add((id, remove));
        Signals.Get<Signal_PlayerHeadGearChanged>().AddListener(Wear);
        Signals.Get<Signal_HubCustomizationChanged>().AddListener(Place);
        try
        {
            // These calls only tell listeners about an item. What is worn or placed is recorded
            // separately, through CurrentPlayerCustomizationId and SetHubCustomizationPlaced.
            _data.ApplyPlayerCustomization(4);
            _data.ApplyHubCustomization(7, true);
        }
        finally
        {
            Signals.Get<Signal_PlayerHeadGearChanged>().RemoveListener(Wear);
            Signals.Get<Signal_HubCustomizationChanged>().RemoveListener(Place);
        }
        Assert.Equal(new[] { 4 }, worn);
        Assert.Equal(new[] { (7, true) }, hub);
        Assert.Equal(-1, _data.CurrentPlayerCustomizationId);
        Assert.False(_data.IsHubCustomizationPlaced(7));
    }

    [Fact]
    public void Item_ids_outside_the_arrays_are_refused()
    {
        using var log = Log.Capture();
        // The hat array holds 32 x 8 = 256 ids, so 256 is the first one outside. It is logged and
        // ignored: the setter does not grow the array, and reading such an id gives false.
        _data.SetPlayerCustomizationUnlocked(256, true);
        _data.SetHubCustomizationPlaced(-1, true);
        Assert.False(_data.IsPlayerCustomizationUnlocked(256) || _data.IsHubCustomizationPlaced(-1));
        Assert.True(log.ContainsText("Item id 256 is outside"));
    }
}

public sealed class NaturalDayTests : IDisposable
{
    /// <summary>
    /// The clock is static, so it is replaced here and put back in Dispose; otherwise later tests
    /// would see a time that stands still.
    /// </summary>
    public NaturalDayTests() => WallClock.Current = new ManualWallClock(new DateTime(2024, 5, 2, 12, 0, 0));

    public void Dispose() => WallClock.Current = new SystemWallClock();

    /// <summary>
    /// Hours before 04:00 belong to the previous date, so late play counts for the evening before.
    /// The last row also crosses a month in a leap year: 1 March at 03:00 is still 29 February.
    /// </summary>
    [Theory]
    [InlineData("2024-05-02 03:59", "2024-05-01")]
    [InlineData("2024-05-02 04:00", "2024-05-02")]
    [InlineData("2024-05-02 00:00", "2024-05-01")]
    [InlineData("2024-05-02 23:59", "2024-05-02")]
    [InlineData("2024-03-01 03:00", "2024-02-29")]
    public void A_natural_day_starts_at_four(string time, string day) =>
        Assert.Equal(DateTime.Parse(day), GameDateTime.GetNaturalDay(DateTime.Parse(time)));

    /// <summary>
    /// Both moments are compared as natural days, not dates. At 05:00 on 2 May a moment from 03:30
    /// that morning is yesterday, but at 03:59 a moment from 03:00 is still today.
    /// </summary>
    [Theory]
    // now, stored, before today, yesterday
    [InlineData("2024-05-02 03:59", "2024-05-01 04:00", false, false)]
    [InlineData("2024-05-02 04:00", "2024-05-01 04:00", true, true)]
    [InlineData("2024-05-02 05:00", "2024-05-02 03:30", true, true)]
    [InlineData("2024-05-02 05:00", "2024-05-02 04:00", false, false)]
    [InlineData("2024-05-02 03:59", "2024-05-02 03:00", false, false)]
    [InlineData("2024-05-02 03:59", "2024-05-01 03:59", true, true)]
    [InlineData("2024-05-02 03:59", "2024-04-30 03:59", true, false)]
    [InlineData("2024-05-03 12:00", "2024-05-01 12:00", true, false)]
    public void Stored_moments_against_today_and_yesterday(string now, string stored, bool beforeToday, bool yesterday)
    {
        // The clock first stands at the stored moment, so that SetToNow can take it over, and is
        // then moved to the time of asking.
        var clock = new ManualWallClock(DateTime.Parse(stored));
        WallClock.Current = clock;
        var time = new GameDateTime();
        time.SetToNow();
        clock.Now = DateTime.SpecifyKind(DateTime.Parse(now), DateTimeKind.Local);
        Assert.Equal(beforeToday, time.IsTimeBeforeToday());
        Assert.Equal(yesterday, time.IsTimeYesterday());
    }

    [Fact]
    public void Never_is_before_today_and_not_yesterday()
    {
        // A new value holds the smallest date. Subtracting hours or a day from it throws in
        // DateTime, so it has to be told apart before any such arithmetic.
        var never = new GameDateTime();
        Assert.True(never.IsNever);
        Assert.True(never.IsTimeBeforeToday());
        Assert.False(never.IsTimeYesterday());
    }

    /// <summary>
    /// The text must come back unchanged, kind included. A plain DateTime.Parse would turn the form
    /// ending in Z into local time, and the text written back would differ.
    /// </summary>
    [Theory]
    [InlineData("2024-05-01T10:00:00.0000000Z", DateTimeKind.Utc)]
    [InlineData("2024-05-01T10:00:00.0000000", DateTimeKind.Unspecified)]
    [InlineData("0001-01-01T00:00:00.0000000", DateTimeKind.Unspecified)]
    public void Dates_read_back_with_their_kind(string text, DateTimeKind kind)
    {
        var time = new GameDateTime();
        time.Deserialize(text);
        Assert.Equal(kind, ((DateTime)time).Kind);
        Assert.Equal(text, time.Serialize());
    }

    [Fact]
    public void Local_dates_keep_their_instant()
    {
        var time = new GameDateTime();
        time.SetToNow();
        var copy = new GameDateTime();
        copy.Deserialize(time.Serialize());
        Assert.Equal((DateTime)time, (DateTime)copy);
        Assert.Matches(new Regex(@"[+-]\d\d:\d\d$"), time.Serialize());
        // The copy already holds a valid date. Unreadable text resets it to never instead of
        // leaving the old value in place.
        copy.Deserialize("not a date");
        Assert.True(copy.IsNever);
    }
}
