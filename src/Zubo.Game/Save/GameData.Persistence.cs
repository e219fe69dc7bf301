using System.Collections;
using System.Globalization;
using Zubo.Engine;
using Zubo.Game.Core;
using Zubo.Game.Flow;

namespace Zubo.Game.Save;

public sealed partial class GameData
{
    /// <summary>
    /// Reads every value from the local store. A missing or unknown version starts a new game in
    /// memory instead. The flags are only ever added to.
    /// </summary>
    public void Load()
    {
        EnsureLevelSlots();
        if (SaveHold != null) return;
        int version = CloudPlayerPrefs.GetInt(Keys.Version, 0);
        if (version != 1 && version != VERSION)
        {
            ResetValues();
            return;
        }
        NumLives = CloudPlayerPrefs.GetInt(Keys.Lives, PLAYER_LIVES_DEFAULT);
        NumBananas = CloudPlayerPrefs.GetInt(Keys.Bananas, PLAYER_BANANAS_DEFAULT);
        for (int i = 0; i < _levelData.Length; i++)
            _levelData[i].SetFlags((LevelData.Flags)CloudPlayerPrefs.GetInt(Keys.Level(i), 0));
        LifeGenerator.Deserialize(CloudPlayerPrefs.GetString(Keys.LifeGenerator, ""));
        _currentPlayerCustomizationId = CloudPlayerPrefs.GetInt(Keys.PlayerCustomizationId, -1);
        LoadBits(Keys.UnlockedPlayerCustomizationIds, ref _playerCustomizationsUnlocked, PlayerCustomizationBits);
        LoadBits(Keys.UnlockedHubCustomizationIds, ref _unlockedHubCustomizationIds, HubCustomizationBits);
        LoadBits(Keys.PlacedHubCustomizationIds, ref _placedHubCustomizationIds, HubCustomizationBits);
        LastPlayedLevelId = CloudPlayerPrefs.GetInt(Keys.LastPlayedLevelId, -1);
        _currentGameFlowState = (GameFlowState)CloudPlayerPrefs.GetInt(Keys.GameFlowState, (int)GameFlowState.None);
        AudioVolumeMusic = CloudPlayerPrefs.GetFloat(Keys.AudioVolumeMusic, 1f);
        AudioVolumeSoundEffects = CloudPlayerPrefs.GetFloat(Keys.AudioVolumeSoundEffects, 1f);
        _flags |= (Flags)CloudPlayerPrefs.GetInt(Keys.Flags, (int)Flags.UNLIMITED_LIVES) | Flags.UNLIMITED_LIVES;
        TimePlayedTotal = LoadTimeSpan(Keys.TimePlayedTotal);
        TimeInLevelTotal = LoadTimeSpan(Keys.TimeInLevelTotal);
        LoadDate(Keys.TimeLastDailyRewardSpin, TimeLastDailyRewardSpin);
        LoadDate(Keys.TimeLastAskedForRating, TimeLastAskedForRating);
        LoadDate(Keys.TimeLastPetBonusPlay, TimeLastPetBonusPlay);
        LoadDate(Keys.TimeFirstGameStart, TimeFirstGameStart);
        QualityLevel = CloudPlayerPrefs.GetInt(Keys.QualityLevel, -1);
        ExpBonus = CloudPlayerPrefs.GetInt(Keys.ExpBonus, 0);
        DailyRewardStreakDayIndex = CloudPlayerPrefs.GetInt(Keys.DailyRewardStreakDayIndex, 0);
        VersionLastRated = CloudPlayerPrefs.GetString(Keys.VersionLastRated, "");
        LoadDate(Keys.TimeLastRewardVideoViewed, TimeLastRewardVideoViewed);
        RewardVideoViewCount = CloudPlayerPrefs.GetInt(Keys.RewardVideoViewCount, 0);
        PlayerAge = CloudPlayerPrefs.GetInt(Keys.PlayerAge, -1);
        LoadDate(Keys.TimeLastAskedPlayerAge, TimeLastAskedPlayerAge);
        LoadSettings();
    }

    /// <summary>
    /// Writes every value to the local store and its cloud mirror, then flushes the local store to
    /// disk. Before the stored game is loaded nothing is written: the values in memory are only
    /// the defaults, and writing them would replace the player's game.
    /// </summary>
    public void Save()
    {
        if (!Initialized)
        {
            Log.Warning("Game data not saved: the stored game is not loaded yet");
            return;
        }
        if (SaveHold != null) return;
        CloudPlayerPrefs.SetInt(Keys.Version, VERSION);
        CloudPlayerPrefs.SetInt(Keys.Lives, NumLives);
        CloudPlayerPrefs.SetInt(Keys.Bananas, NumBananas);
        for (int i = _levelData.Length - 1; i >= 0; i--)
        {
            int flags = (int)_levelData[i].GetFlags();
            string key = Keys.Level(i);
            // Levels never played are not written; a stored level that has been cleared must be, or it would come back.
            if (flags != 0 || CloudPlayerPrefs.HasKey(key)) CloudPlayerPrefs.SetInt(key, flags);
        }
        CloudPlayerPrefs.SetString(Keys.LifeGenerator, LifeGenerator.Serialize());
        CloudPlayerPrefs.SetInt(Keys.PlayerCustomizationId, _currentPlayerCustomizationId);
        CloudPlayerPrefs.SetString(Keys.UnlockedPlayerCustomizationIds, ToBase64(_playerCustomizationsUnlocked));
        CloudPlayerPrefs.SetString(Keys.UnlockedHubCustomizationIds, ToBase64(_unlockedHubCustomizationIds));
        CloudPlayerPrefs.SetString(Keys.PlacedHubCustomizationIds, ToBase64(_placedHubCustomizationIds));
        CloudPlayerPrefs.SetInt(Keys.LastPlayedLevelId, LastPlayedLevelId);
        CloudPlayerPrefs.SetInt(Keys.GameFlowState, (int)_currentGameFlowState);
        CloudPlayerPrefs.SetFloat(Keys.AudioVolumeMusic, AudioVolumeMusic);
        CloudPlayerPrefs.SetFloat(Keys.AudioVolumeSoundEffects, AudioVolumeSoundEffects);
        CloudPlayerPrefs.SetInt(Keys.Flags, (int)_flags);
        CloudPlayerPrefs.SetString(Keys.TimePlayedTotal, TimePlayedTotal.ToString("c", CultureInfo.InvariantCulture));
        CloudPlayerPrefs.SetString(Keys.TimeInLevelTotal, TimeInLevelTotal.ToString("c", CultureInfo.InvariantCulture));
        CloudPlayerPrefs.SetString(Keys.TimeLastDailyRewardSpin, TimeLastDailyRewardSpin.Serialize());
        CloudPlayerPrefs.SetString(Keys.TimeLastAskedForRating, TimeLastAskedForRating.Serialize());
        CloudPlayerPrefs.SetString(Keys.TimeLastPetBonusPlay, TimeLastPetBonusPlay.Serialize());
        CloudPlayerPrefs.SetString(Keys.TimeFirstGameStart, TimeFirstGameStart.Serialize());
        CloudPlayerPrefs.SetInt(Keys.QualityLevel, QualityLevel);
        CloudPlayerPrefs.SetInt(Keys.ExpBonus, ExpBonus);
        CloudPlayerPrefs.SetInt(Keys.DailyRewardStreakDayIndex, DailyRewardStreakDayIndex);
        CloudPlayerPrefs.SetString(Keys.VersionLastRated, VersionLastRated);
        CloudPlayerPrefs.SetString(Keys.TimeLastRewardVideoViewed, TimeLastRewardVideoViewed.Serialize());
        CloudPlayerPrefs.SetInt(Keys.RewardVideoViewCount, RewardVideoViewCount);
        CloudPlayerPrefs.SetInt(Keys.PlayerAge, PlayerAge);
        CloudPlayerPrefs.SetString(Keys.TimeLastAskedPlayerAge, TimeLastAskedPlayerAge.Serialize());
        SaveSettings();
        CloudPlayerPrefs.Save();
    }

    /// <summary>
    /// Why nothing is saved in this run: the stored game cannot be read by this build (damaged
    /// where no copy helps, other scrambling settings, a newer version). It stays untouched until
    /// the player starts afresh. Null while the game saves as usual.
    /// </summary>
    public SaveProblem? SaveHold { get; private set; }

    /// <summary>
    /// Whether this build can read the stored game: an empty store is a new game; a store with
    /// values but no readable version is a save that cannot be read.
    /// </summary>
    private static SaveProblem? CheckStoredGame()
    {
        string file = SaveServices.Settings.PreferencesFile;
        if (!CloudPlayerPrefs.HasKey(Keys.Version))
        {
            var local = SaveServices.LocalStore;
            if (local.Keys.Count == 0 && local.Damage == null) return null;
            return new SaveProblem(SaveProblemKind.Unreadable, file, local.Keys.Count == 0
                ? $"nothing in it can be read ({local.Damage})"
                : "it holds values but no readable version (damaged, and no copy holds it)");
        }
        int version = CloudPlayerPrefs.GetInt(Keys.Version, 0);
        if (version is 1 or VERSION) return null;
        return version is > VERSION and < 1000
            ? new SaveProblem(SaveProblemKind.NewerVersion, file, $"it is of version {version}; this build reads versions 1 and {VERSION}")
            : new SaveProblem(SaveProblemKind.Unreadable, file, $"its version reads as {version}: written with other scrambling settings, or damaged");
    }

    /// <summary>
    /// The player's choice over a save that cannot be read: its files are kept aside, and a new
    /// game starts that saves again (and takes the cloud's game, if one is set up, as a fresh install would).
    /// </summary>
    private void StartAfresh()
    {
        if (SaveHold == null) return;
        string? keptAt = SaveServices.LocalStore.SetAside();
        if (keptAt == null) return;
        SaveHold = null;
        ResetValues();
        // What the cloud holds comes in as it would for a fresh install, then the new game is written.
        CloudPlayerPrefs.ReleaseCloud();
        Save();
        Log.Info($"Started afresh; the save that could not be read is kept at {keptAt}");
    }

    /// <summary>
    /// A new game, in memory only (nothing is saved). Chosen by the player after start-up, it is
    /// never written to the cloud in this run: a reset must not spread to the other machines.
    /// </summary>
    public void Reset()
    {
        if (Initialized) CloudPlayerPrefs.HoldCloud("a new game was started on this machine");
        ResetValues();
    }

    /// <summary>The values of a new game.</summary>
    private void ResetValues()
    {
        NumLives = PLAYER_LIVES_DEFAULT;
        NumBananas = PLAYER_BANANAS_DEFAULT;
        foreach (var level in _levelData) level.ResetFlags();
        LifeGenerator.Reset();
        LastPlayedLevelId = -1;
        _currentGameFlowState = GameFlowState.None;
        _currentPlayerCustomizationId = -1;
        _playerCustomizationsUnlocked.SetAll(false);
        _unlockedHubCustomizationIds.SetAll(false);
        _placedHubCustomizationIds.SetAll(false);
        AudioVolumeMusic = 1f;
        AudioVolumeSoundEffects = 1f;
        _flags = Flags.UNLIMITED_LIVES;
        TimePlayedTotal = TimeSpan.Zero;
        TimeInLevelTotal = TimeSpan.Zero;
        TimeLastDailyRewardSpin.Reset();
        TimeLastAskedForRating.Reset();
        TimeLastPetBonusPlay.Reset();
        TimeFirstGameStart.SetToNow();
        ExpBonus = 0;
        QualityLevel = -1;
        DailyRewardStreakDayIndex = 0;
        VersionLastRated = "";
        TimeLastRewardVideoViewed.Reset();
        RewardVideoViewCount = 0;
        PlayerAge = -1;
        TimeLastAskedPlayerAge.Reset();
        ResetSettings();
    }

    /// <summary>One level entry per main catalogue entry; entries already held are kept.</summary>
    private void EnsureLevelSlots()
    {
        // Without a catalogue the count is 0, which leaves no level entries to load or save.
        int count = GameCatalogues.WorldData?.NumLevels ?? 0;
        if (_levelData.Length == count) return;
        var levels = new LevelData[count];
        // Existing entries are carried over as the same objects; added ones get this instance as
        // owner so that recording a coin or completion saves. If the count shrinks, the entries
        // past the end are dropped.
        for (int i = 0; i < count; i++) levels[i] = i < _levelData.Length ? _levelData[i] : new LevelData(this);
        _levelData = levels;
    }

    /// <summary>
    /// Takes a stored bit array (Base64, 8 ids per byte, lowest bit first) when there is one; its
    /// length follows the stored bytes but never falls below the catalogue's size.
    /// </summary>
    private static void LoadBits(string key, ref BitArray bits, int minimumLength)
    {
        // No text means nothing is stored, and the caller's array is left untouched.
        string text = CloudPlayerPrefs.GetString(key, "");
        if (text.Length == 0) return;
        byte[] bytes;
        try { bytes = Convert.FromBase64String(text); }
        catch (FormatException)
        {
            Log.Error($"Saved value of {key} is not Base64; the items held in memory are kept");
            return;
        }
        // Bit b of byte n is id 8n + b, so a first byte of 5 (binary 101) sets ids 0 and 2.
        var loaded = new BitArray(bytes);
        // Growing pads with false: 4 stored bytes give 32 bits, extended to 256 for hats. A longer
        // array is not cut, so ids beyond the minimum survive the next save.
        if (loaded.Length < minimumLength) loaded.Length = minimumLength;
        // Assigned only after decoding has succeeded, and replaces the old set instead of merging
        // with it.
        bits = loaded;
    }

    /// <summary>
    /// The inverse of LoadBits, so the bytes must have the lowest id in the lowest bit. A set of
    /// 256 bits takes 32 bytes, or 44 characters.
    /// </summary>
    private static string ToBase64(BitArray bits) => Convert.ToBase64String(NVUtils.BitArrayToByteArray(bits));

    /// <summary>A stored time span in the constant format; text that does not parse gives zero.</summary>
    private static TimeSpan LoadTimeSpan(string key) =>
        TimeSpan.TryParse(CloudPlayerPrefs.GetString(key, ""), CultureInfo.InvariantCulture, out var span) ? span : TimeSpan.Zero;

    /// <summary>
    /// Fills the existing object, since the date properties have no setter; text that does not
    /// parse overwrites the date with never.
    /// </summary>
    private static void LoadDate(string key, GameDateTime date) => date.Deserialize(CloudPlayerPrefs.GetString(key, ""));
}
