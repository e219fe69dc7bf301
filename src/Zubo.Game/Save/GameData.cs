using System.Collections;
using Zubo.Engine;
using Zubo.Game.Core;
using Zubo.Game.Flow;

namespace Zubo.Game.Save;

/// <summary>
/// All persistent progress and settings: lives, bananas, per-level coins and completion, owned
/// and worn items, the stage of the first-time experience, volumes, quality, experience, remembered
/// dates and play time. Lives in the persistent "Game" scene; loads from the preference stores once
/// their first synchronisation reports back (then <see cref="Initialized"/> is set), and reloads
/// whenever the cloud copy changes. Saving is explicit: only the operations documented as saving
/// do so themselves.
/// </summary>
public sealed partial class GameData : MonoSingleton<GameData>
{
    public const int VERSION = 2;
    public const int PLAYER_LIVES_MAX = 10;
    public const int PLAYER_LIVES_DEFAULT = 5;
    public const int PLAYER_BANANAS_DEFAULT = 0;
    public const int PLAYER_BANANAS_MAX = 9999999;
    /// <summary>Time to regenerate one life, in 100-ns ticks: 3 minutes.</summary>
    public const long PLAYER_TICKS_PER_LIFE = 1800000000;
    public const int PLAYER_AGE_DEFAULT = 18;
    public const int PLAYER_AGE_MINIMUM = 3;
    public const int PLAYER_AGE_MAXIMUM = 99;
    public const int RATING_FREE_BANANAS = 250;
    /// <summary>The main level whose completion reveals the pet boar.</summary>
    public const int BOSS_LEVEL_ID = 31;
    public const string BOSS_INTRO_SCENEPATH = "Scenes/World4 Hills/8 Boss Intro";
    public const int HUB_TUTORIAL_EXP_LEVEL_REQUIREMENT = 3;
    public const int EXP_LEVEL = 20;
    public const int EXP_COIN = 35;
    public const int TOTAL_EXP_PER_LEVEL = 150;
    public const int MAX_EXP = 6000;
    public const int MAX_LEVEL = 40;
    /// <summary>Every banana picked up in a level counts this many times.</summary>
    public const int BananaMultiplier = 2;

    private const int PlayerCustomizationBits = 256;
    private const int HubCustomizationBits = 1024;

    [System.Flags]
    public enum Flags
    {
        NOTIFICATIONS_ENABLED = 1,
        /// <summary>Always set: the default, and every load adds it.</summary>
        UNLIMITED_LIVES = 2,
        ALL_LEVELS_UNLOCKED = 8,
        DAILY_REWARD_TUTORIAL_SHOWN = 16,
        ASKED_FOR_RATING = 128,
    }

    /// <summary>The stage of the scripted first-time experience; it only moves forward.</summary>
    public enum GameFlowState
    {
        None = 0,
        FirstTimeStartGame = 1,
        FirstTimeStartGameCompleted = 2,
        ReachedExpLevel3 = 3,
        ReachedExpLevel3Completed = 4,
        SecondTimeHub = 5,
        SecondTimeHubCompleted = 6,
        FirstTimeHubAfterBoss = 7,
        FirstTimeHubAfterBossCompleted = 8,
        TutorialCompleted = 9,
        Default = None,
    }

    private BitArray _playerCustomizationsUnlocked = new(PlayerCustomizationBits);
    private BitArray _unlockedHubCustomizationIds = new(HubCustomizationBits);
    private BitArray _placedHubCustomizationIds = new(HubCustomizationBits);
    private LevelData[] _levelData = Array.Empty<LevelData>();
    [NotAuthored] private int _currentPlayerCustomizationId;
    [NotAuthored] private GameFlowState _currentGameFlowState;
    [NotAuthored] private Flags _flags;

    /// <summary>True once the first load after start-up is done; the start-up waits for it.</summary>
    public bool Initialized { get; private set; }

    public int NumLives { get; private set; }
    public int NumBananas { get; private set; }

    /// <summary>The regeneration clock, 3 minutes per life.</summary>
    public TimedLifeGenerator LifeGenerator { get; } = new(TimeSpan.FromTicks(PLAYER_TICKS_PER_LIFE));

    /// <summary>Index of the last main level loaded; -1 none.</summary>
    public int LastPlayedLevelId { get; set; }

    public float AudioVolumeMusic { get; set; }
    public float AudioVolumeSoundEffects { get; set; }

    /// <summary>Real time spent in the game.</summary>
    public TimeSpan TimePlayedTotal { get; set; }

    /// <summary>Game time spent while a level is being played.</summary>
    public TimeSpan TimeInLevelTotal { get; set; }

    /// <summary>The chosen quality level; -1 until the player or the start-up chooses one.</summary>
    public int QualityLevel { get; set; }

    /// <summary>Application version for which a rating was given; "" none.</summary>
    public string VersionLastRated { get; set; } = "";

    /// <summary>Answer to the age question; -1 not asked.</summary>
    public int PlayerAge { get; set; }

    public GameDateTime TimeLastAskedPlayerAge { get; } = new();
    public GameDateTime TimeLastDailyRewardSpin { get; } = new();
    public GameDateTime TimeLastAskedForRating { get; } = new();
    public GameDateTime TimeLastPetBonusPlay { get; } = new();
    public GameDateTime TimeFirstGameStart { get; } = new();

    /// <summary>Position in the daily-reward calendar.</summary>
    public int DailyRewardStreakDayIndex { get; set; }

    /// <summary>Start of the current rewarded-video window.</summary>
    public GameDateTime TimeLastRewardVideoViewed { get; } = new();

    /// <summary>Rewarded videos watched for lives in the current window.</summary>
    public int RewardVideoViewCount { get; set; }

    /// <summary>Experience from rewards, 0…6000.</summary>
    public int ExpBonus { get; private set; }

    protected override void Awake()
    {
        EnsureLevelSlots();
        ResetValues();
        // Looked at before the cloud is merged in: a save this build cannot read must not be mixed with anything.
        SaveHold = CheckStoredGame();
        if (SaveHold != null) CloudPlayerPrefs.HoldCloud("the saved game on this machine cannot be read");
        else if (SaveNotices.Reported.Any(p => p.StopsSaving)) CloudPlayerPrefs.HoldCloud("another game runs on this data folder and saves for both");
        CloudPlayerPrefs.OnInitialised += HandleStoreInitialised;
        CloudPlayerPrefs.OnSynchronised += HandleStoreSynchronised;
        CloudPlayerPrefs.OnCloudChanged += Load;
        CloudPlayerPrefs.Initialize();
    }

    protected override void OnDestroy()
    {
        CloudPlayerPrefs.OnInitialised -= HandleStoreInitialised;
        CloudPlayerPrefs.OnSynchronised -= HandleStoreSynchronised;
        CloudPlayerPrefs.OnCloudChanged -= Load;
        base.OnDestroy();
    }

    protected override void Update()
    {
        // Nothing is regenerated (and so saved) before the stored data has been loaded over the defaults.
        if (!Initialized) return;
        if (HasGeneratedLives) AddGeneratedLives();
        TimePlayedTotal += TimeSpan.FromSeconds(Time.UnscaledDeltaTime);
    }

    private void HandleStoreInitialised(bool success) => Initialize();

    private void HandleStoreSynchronised(bool success)
    {
        if (success) Load();
    }

    private void Initialize()
    {
        bool newGame = !CloudPlayerPrefs.HasKey(Keys.Version);
        if (SaveHold is { } hold)
        {
            // A new game in memory; the save stays as it is until the player starts afresh.
            SaveNotices.Report(hold with { StartAfresh = StartAfresh });
            Initialized = true;
            return;
        }
        Load();
        if (TimeFirstGameStart.IsNever) TimeFirstGameStart.SetToNow();
        Initialized = true;
        Log.Info(newGame
            ? $"Started a new game: {NumLives} lives, {NumBananas} bananas"
            : $"Loaded game data: {NumLives} lives, {NumBananas} bananas, {NumCoins} coins, flow {CurrentGameFlowState}, flags {_flags}, first started {TimeFirstGameStart}");
    }

    // ---- Lives

    /// <summary>Sets the life count, clamped to 0…10; a real change restarts regeneration when the count falls from full, saves and is signalled.</summary>
    public void SetLives(int amount)
    {
        int lives = Math.Clamp(amount, 0, PLAYER_LIVES_MAX);
        if (lives == NumLives) return;
        bool wasFull = NumLives + 1 >= PLAYER_LIVES_MAX;
        if (lives + 1 < PLAYER_LIVES_MAX && lives < NumLives && wasFull) LifeGenerator.Reset();
        NumLives = lives;
        Save();
        Signals.Get<Signal_GameDataLivesChanged>().Dispatch();
    }

    public void AddLives(int amount) => SetLives(NumLives + amount);

    public void ResetLives() => SetLives(PLAYER_LIVES_MAX);

    /// <summary>With unlimited lives, fills the count to 10. The hub calls it when it starts.</summary>
    public void CheckRefillLives()
    {
        if (HasFlag(Flags.UNLIMITED_LIVES)) SetLives(NumLives + PLAYER_LIVES_MAX);
    }

    public bool CanStartLevel => NumLives > 0 || HasFlag(Flags.UNLIMITED_LIVES);

    /// <summary>The count is full: 9 and 10 both count as full.</summary>
    public bool HasMaxLives => NumLives + 1 >= PLAYER_LIVES_MAX;

    public bool HasNoLivesLeft => NumLives <= 0;

    /// <summary>For the lives display: false with unlimited lives, else whether the count is not full.</summary>
    public bool IsGeneratingLives => !HasFlag(Flags.UNLIMITED_LIVES) && !HasMaxLives;

    public bool HasGeneratedLives => !HasMaxLives && LifeGenerator.CanWithdraw;

    /// <summary>Adds the lives the clock has ready: two per life, plus one when the count is odd.</summary>
    public void AddGeneratedLives()
    {
        int ready = LifeGenerator.WithdrawGeneratedLives();
        int amount = 2 * ready + (NumLives % 2 == 1 ? 1 : 0);
        if (amount <= 0) return;
        SetLives(NumLives + Math.Min(amount, PLAYER_LIVES_MAX));
    }

    public TimeSpan GetTimeUntilNextLive() => LifeGenerator.GetTimeToGenerate(1);

    public TimeSpan GetTimeUntilMaxLives() => LifeGenerator.GetTimeToGenerate(PLAYER_LIVES_MAX - NumLives);

    // ---- Bananas and coins

    /// <summary>Adds (or with a negative amount takes) bananas, clamped to 0…9999999. Does not save.</summary>
    public void AddBananas(int amount)
    {
        NumBananas = (int)Math.Clamp((long)NumBananas + amount, 0, PLAYER_BANANAS_MAX);
        Signals.Get<Signal_GameDataBananasChanged>().Dispatch();
    }

    /// <summary>Coins found over all levels.</summary>
    public int NumCoins
    {
        get
        {
            int coins = 0;
            foreach (var level in _levelData) coins += level.NumCoinsFound;
            return coins;
        }
    }

    /// <summary>Marks up to <paramref name="amount"/> coins found, the first ones not yet found in level and coin order.</summary>
    public void AddCoin(int amount)
    {
        foreach (var level in _levelData)
        {
            for (int coin = 0; coin < 3; coin++)
            {
                if (amount <= 0) return;
                if (level.GetCoinFound(coin)) continue;
                level.SetCoinFound(coin);
                amount--;
            }
        }
    }

    // ---- Levels

    /// <summary>The level's stored entry; for -1 (the hub, bonus levels) a fresh entry that is not stored.</summary>
    public LevelData GetLevelData(int levelId)
    {
        if (levelId >= 0 && levelId < _levelData.Length) return _levelData[levelId];
        if (levelId != -1) Log.Warning($"No level data for level {levelId}; nothing is recorded for it");
        return new LevelData(this);
    }

    /// <summary>Highest level index completed, else -1.</summary>
    public int LastCompletedLevelId
    {
        get
        {
            for (int i = _levelData.Length - 1; i >= 0; i--)
                if (_levelData[i].GetLevelCompleted()) return i;
            return -1;
        }
    }

    public int NextAvailableLevelId => Math.Min(LastCompletedLevelId + 1, _levelData.Length - 1);

    public int NumLevelsCompleted
    {
        get
        {
            int count = 0;
            foreach (var level in _levelData)
                if (level.GetLevelCompleted()) count++;
            return count;
        }
    }

    public bool HasCompletedLastLevel => _levelData.Length > 0 && _levelData[^1].GetLevelCompleted();

    public bool IsPetBoarVisible => BOSS_LEVEL_ID < _levelData.Length && _levelData[BOSS_LEVEL_ID].GetLevelCompleted();

    // ---- Customization

    /// <summary>The worn hat; -1 none.</summary>
    public int CurrentPlayerCustomizationId
    {
        get => _currentPlayerCustomizationId;
        set => _currentPlayerCustomizationId = value;
    }

    public void SetPlayerCustomizationUnlocked(int id, bool unlocked) => SetBit(_playerCustomizationsUnlocked, id, unlocked);
    public bool IsPlayerCustomizationUnlocked(int id) => GetBit(_playerCustomizationsUnlocked, id);
    public void SetHubCustomizationUnlocked(int id, bool unlocked) => SetBit(_unlockedHubCustomizationIds, id, unlocked);
    public bool IsHubCustomizationUnlocked(int id) => GetBit(_unlockedHubCustomizationIds, id);
    public void SetHubCustomizationPlaced(int id, bool placed) => SetBit(_placedHubCustomizationIds, id, placed);
    public bool IsHubCustomizationPlaced(int id) => GetBit(_placedHubCustomizationIds, id);

    /// <summary>Tells the ape to wear hat <paramref name="id"/>; changes no stored data.</summary>
    public void ApplyPlayerCustomization(int id) => Signals.Get<Signal_PlayerHeadGearChanged>().Dispatch(id);

    /// <summary>Tells the hub to place (or with <paramref name="remove"/> take away) item <paramref name="id"/>; changes no stored data.</summary>
    public void ApplyHubCustomization(int id, bool remove) => Signals.Get<Signal_HubCustomizationChanged>().Dispatch(id, remove);

    private static bool GetBit(BitArray bits, int id) => id >= 0 && id < bits.Length && bits[id];

    private static void SetBit(BitArray bits, int id, bool value)
    {
        if (id < 0 || id >= bits.Length)
        {
            Log.Warning($"Item id {id} is outside 0…{bits.Length - 1}; not recorded");
            return;
        }
        bits[id] = value;
    }

    // ---- Game flow and flags

    public GameFlowState CurrentGameFlowState => _currentGameFlowState;

    public bool IsFirstTimeStartGame => _currentGameFlowState < GameFlowState.FirstTimeStartGameCompleted;

    public bool HasReachedExpLevel3 => _currentGameFlowState == GameFlowState.ReachedExpLevel3;

    /// <summary>Moves the first-time experience forward (or keeps it) and saves; a step back only warns.</summary>
    public void ProgressGameFlow(GameFlowState toState)
    {
        if (toState < _currentGameFlowState)
        {
            Log.Warning($"cannot progress to state ({toState})");
            return;
        }
        _currentGameFlowState = toState;
        Log.Info($"ProgressGameFlow to: {toState}");
        Save();
    }

    /// <summary>Whether every bit of <paramref name="flag"/> is set.</summary>
    public bool HasFlag(Flags flag) => (_flags & flag) == flag;
    public void AddFlag(Flags flag) => _flags |= flag;
    public void RemoveFlag(Flags flag) => _flags &= ~flag;
    public bool NotificationsEnabled => HasFlag(Flags.NOTIFICATIONS_ENABLED);

    // ---- Experience

    public int ExpTotal => NumLevelsCompleted * EXP_LEVEL + NumCoins * EXP_COIN + ExpBonus;

    public void AddExp(int amount) => ExpBonus = (int)Math.Clamp((long)ExpBonus + amount, 0, MAX_EXP);

    public bool IsMaxExpReached => ExpTotal >= MAX_EXP;

    public static int GetLevelForExp(int exp) => Math.Min(exp / TOTAL_EXP_PER_LEVEL, MAX_LEVEL);

    public static int GetExpForLevel(int level) => (int)Math.Clamp((long)level * TOTAL_EXP_PER_LEVEL, 0, MAX_EXP);

    // ---- Daily and timed checks

    public bool IsDailyRewardAvailable => TimeLastDailyRewardSpin.IsTimeBeforeToday();

    public bool IsPetBonusPlayAvailable => TimeLastPetBonusPlay.IsTimeBeforeToday();

    /// <summary>From experience level 3, unless already asked, once the shop has a hat for the player's level.</summary>
    public bool ShouldAskForRating
    {
        get
        {
            int level = GetLevelForExp(ExpTotal);
            if (level < 3 || HasFlag(Flags.ASKED_FOR_RATING)) return false;
            return GameCatalogues.PlayerCustomizationData?.HasUnlockedAnyForLevel(level) ?? false;
        }
    }

    public bool CanRefillLivesWithRewardVideo
    {
        get
        {
            CheckRewardVideoWindow();
            return RewardVideoViewCount < RewardVideoLimit;
        }
    }

    public int LivesRefillRewardVideosLeft
    {
        get
        {
            CheckRewardVideoWindow();
            return Math.Max(0, RewardVideoLimit - RewardVideoViewCount);
        }
    }

    /// <summary>Until the current window ends; negative once it has.</summary>
    public TimeSpan TimeUntilNextLivesRefillRewardVideo =>
        (DateTime)TimeLastRewardVideoViewed + RewardVideoTimeout - WallClock.Current.Now;

    /// <summary>Counts a rewarded video watched for lives; the first of a window starts the window.</summary>
    public void MarkRewardVideoView()
    {
        CheckRewardVideoWindow();
        if (RewardVideoViewCount == 0) TimeLastRewardVideoViewed.SetToNow();
        RewardVideoViewCount++;
    }

    /// <summary>A window that has run out starts the count again.</summary>
    private void CheckRewardVideoWindow()
    {
        if ((DateTime)TimeLastRewardVideoViewed < WallClock.Current.Now - RewardVideoTimeout) RewardVideoViewCount = 0;
    }

    private static int RewardVideoLimit =>
        RemoteConfig.Instance?.RefillLivesRewardVideoLimit ?? (int)RemoteConfig.defaults[RemoteConfig.LIVES_REFILL_REWARDVIDEO_LIMIT];

    private static TimeSpan RewardVideoTimeout =>
        RemoteConfig.Instance?.RefillLivesRewardVideoTimeOut ?? TimeSpan.FromSeconds(RemoteConfig.defaults[RemoteConfig.LIVES_REFILL_REWARDVIDEO_TIMEOUT]);
}
