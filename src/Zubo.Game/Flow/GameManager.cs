using System.Collections;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Rendering;
using Zubo.Game.Ape;
using Zubo.Game.Core;
using Zubo.Game.Hub;
using Zubo.Game.Localization;
using Zubo.Game.Save;
using Zubo.Game.Services;
using Zubo.Game.UI;

namespace Zubo.Game.Flow;

/// <summary>
/// The top of the game's flow, in the persistent scene "Game": brings the game up, keeps the
/// global state and the pause, and loads exactly one content scene (the hub or a level) at a
/// time beside "Game".
/// </summary>
public sealed class GameManager : MonoSingleton<GameManager>
{
    public const string HubScenePath = "_StartHub";

    public WorldData? _worldData;
    public WorldData? _bonusLevels;
    public PlayerCustomizationData? _playerCustomizationData;
    public HubCustomizationData? _hubCustomizationData;

    /// <summary>The font each language is written in.</summary>
    public LanguageFonts? _fonts;

    /// <summary>The listener of the persistent scene; the level and hub cameras switch it off while they exist.</summary>
    public AudioListener? BackupAudioListener;

    /// <summary>The touch input of the levels.</summary>
    public PlayerInput? _playerInputManager;

    [NotAuthored] private LevelManager? _levelManager;
    [NotAuthored] private HubManager? _hubManager;
    [NotAuthored] private GameState _gameState = GameState.None;
    [NotAuthored] private GameState _prevGameState = GameState.None;
    [NotAuthored] private int _currentLevelId = -1;
    [NotAuthored] private int _currentLoadedLevelBuildIndex = -1;
    [NotAuthored] private float _timeStartLoadSequence;

    // What the loads of the running host share, read and set before its game manager exists too.
    private sealed class LoadState
    {
        public bool IsLoading;
        public bool ShowTransition;
        public Transform? TransitionTarget;
        public Rect InitialScreenResolution;
    }

    private static LoadState Loads => HostServices.Current.Get<LoadState>();

    /// <summary>True while a load sequence runs.</summary>
    public static bool IsLoadingLevel
    {
        get => Loads.IsLoading;
        private set => Loads.IsLoading = value;
    }

    /// <summary>Whether the next load runs the screen transition; callers set it just before loading.</summary>
    public static bool ShowLoadingTransition
    {
        get => Loads.ShowTransition;
        set => Loads.ShowTransition = value;
    }

    /// <summary>Where on screen the transition closes when fading in; may be none.</summary>
    public static Transform? TransitionTarget
    {
        get => Loads.TransitionTarget;
        set => Loads.TransitionTarget = value;
    }

    /// <summary>The screen's size as first seen; the base of resolution scaling.</summary>
    public static Rect InitialScreenResolution
    {
        get => Loads.InitialScreenResolution;
        private set => Loads.InitialScreenResolution = value;
    }

    public static bool IsGameStarting => Instance?._gameState == GameState.None;
    public static bool IsGamePlaying => Instance?._gameState == GameState.Playing;
    public static bool IsGamePaused => Instance?._gameState == GameState.Paused;
    public static bool IsGameFinished => Instance?._gameState == GameState.Finished;

    /// <summary>In the hub, or paused from the hub.</summary>
    public static bool IsGameInHub => Instance is { } gm && (gm._gameState == GameState.Hub || gm._prevGameState == GameState.Hub);

    /// <summary>The time scale play runs at: 0.5 while the level's ape has the slow-motion power-up, else 1.</summary>
    public static float ModifiedTimeScale =>
        LevelManager?.Player is { } player && player.IsPowerupActive(PowerupId.Slowmotion) ? 0.5f : 1f;

    /// <summary>The level being played (registered by its level manager when it starts).</summary>
    public static LevelManager? LevelManager => Instance is { } gm && gm._levelManager is { IsDestroyed: false } level ? level : null;

    public static PlayerInput? Input => Instance?._playerInputManager;

    /// <summary>The hub being shown (registered by its hub manager when it starts).</summary>
    public static HubManager? HubManager => Instance is { } gm && gm._hubManager is { IsDestroyed: false } hub ? hub : null;

    public static WorldData? WorldData => Instance?._worldData;
    public static WorldData? BonusLevels => Instance?._bonusLevels;
    public static PlayerCustomizationData? PlayerCustomizationData => Instance?._playerCustomizationData;
    public static HubCustomizationData? HubCustomizationData => Instance?._hubCustomizationData;
    public static LanguageFonts? Fonts => Instance?._fonts;

    public LevelInfo? CurrentLevelInfo { get; private set; }
    public string CurrentLevelName => CurrentLevelInfo?.LevelNameFull ?? "unknown";

    public int CurrentLevelIndex
    {
        get => _currentLevelId;
        set => _currentLevelId = value;
    }

    /// <summary>The next main level, or -1 after the last; 0 when no level is loaded.</summary>
    public int NextLevelIndex => _currentLevelId < (_worldData?.NumLevels ?? 0) - 1 ? _currentLevelId + 1 : -1;

    public void Register(HubManager hubManager) => _hubManager = hubManager;

    public void Register(LevelManager levelManager) => _levelManager = levelManager;

    /// <summary>Restarts the level (from the last barrel or fully) and plays on.</summary>
    public void GameReset(bool resetToLastBarrel)
    {
        _levelManager?.Reset(resetToLastBarrel);
        _gameState = GameState.Playing;
        Time.TimeScale = ModifiedTimeScale;
    }

    public GameState GetGameState() => _gameState;
    public void SetGameState(GameState state) => _gameState = state;
    public void GameFinished() => _gameState = GameState.Finished;

    protected override void Awake()
    {
        GameCatalogues.WorldData = _worldData;
        GameCatalogues.BonusLevels = _bonusLevels;
        GameCatalogues.PlayerCustomizationData = _playerCustomizationData;
        GameCatalogues.HubCustomizationData = _hubCustomizationData;
        Host.Settings.TargetFrameRate = 60;
        InitialScreenResolution = new Rect(0, 0, Host.Screen.Width, Host.Screen.Height);
        // A run begun in a level (--scene) plays the level already loaded: its screens name it.
        if (SceneAutoLoader.LoadedScene && Host.Scenes.ActiveScene is { } begunIn) NoteCurrentLevel(begunIn.Path);
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
    }

    protected override void Start() => StartSequence(StartUp());

    private IEnumerator StartUp()
    {
        Analytics.Initialize();
        AudioManager.Instance?.ChangeAudioMixer(false);
        if (!SceneAutoLoader.LoadedScene)
        {
            Splash?.Show(true);
            while (GameData.Instance is not { Initialized: true }) yield return null;
            ChooseQualityLevel();
            ShowLoadingTransition = false;
            LoadHub();
        }
        else
        {
            Splash?.Hide(true);
        }
        yield return Wait.EndOfFrame;
        SceneAutoLoader.LoadedScene = false;
    }

    public void SetGamePaused(bool paused)
    {
        if (paused)
        {
            _prevGameState = _gameState;
            _gameState = GameState.Paused;
            Time.TimeScale = 0f;
        }
        else
        {
            _gameState = _prevGameState;
            _prevGameState = GameState.Paused;
            Time.TimeScale = ModifiedTimeScale;
        }
    }

    public void LoadHub() => StartSequence(LoadSequence(HubScenePath));

    /// <summary>Loads main level <paramref name="levelId"/>; false (and nothing loads) when another load runs or the level does not ship (see <see cref="ConfirmInBuild"/>).</summary>
    public bool LoadLevel(int levelId) => LoadLevel(ScenePathOf(levelId));

    /// <summary>Loads a content scene in place of the current one; false (and nothing loads) when another load runs or the scene does not ship.</summary>
    public bool LoadLevel(string? scenePath)
    {
        if (IsLoadingLevel || !ConfirmInBuild(scenePath)) return false;
        StartSequence(LoadSequence(scenePath!));
        return true;
    }

    /// <summary>Loads one of the bonus levels that ship, chosen at random; false when none does (the player is told) or another load runs.</summary>
    public bool LoadBonusLevel() =>
        LoadLevel(_bonusLevels?.GetRandomLevelInfo(level => Host.Scenes.IsInBuild(level.levelName.SceneName))?.levelName.SceneName);

    /// <summary>Whether main level <paramref name="levelId"/> ships in the build; if not, the player is told so (see <see cref="ConfirmInBuild"/>).</summary>
    public bool ConfirmLevelInBuild(int levelId) => ConfirmInBuild(ScenePathOf(levelId));

    /// <summary>
    /// Whether the scene ships in the build list. When it does not, nothing may load it: the
    /// player is told that the level is not there yet (the message popup) and the caller leaves
    /// everything as it is, so the player stays where they are.
    /// </summary>
    public bool ConfirmInBuild(string? scenePath)
    {
        if (scenePath != null && Host.Scenes.IsInBuild(scenePath)) return true;
        Log.Warning($"Level scene '{scenePath}' is not in the build; it is not loaded");
        UIManager.PopupScreen?.ShowNotice(LocalizationKeys.LEVEL_NOT_AVAILABLE.Text());
        return false;
    }

    private string? ScenePathOf(int levelId) => _worldData?.GetLevelInfo(levelId)?.levelName.SceneName;

    private IEnumerator LoadSequence(string scenePath)
    {
        IsLoadingLevel = true;
        var transition = ShowLoadingTransition ? Transition : null;
        if (transition != null) yield return transition.FadeIn(TransitionTarget);

        Signals.Get<Signal_GameLoadStart>().Dispatch();
        _timeStartLoadSequence = Time.UnscaledTime;

        if (_currentLoadedLevelBuildIndex != -1)
        {
            var previous = Host.Scenes.GetSceneByBuildIndex(_currentLoadedLevelBuildIndex);
            if (previous != null) yield return Host.Scenes.UnloadSceneAsync(previous);
        }
        ReleaseMemory();

        NoteCurrentLevel(scenePath);
        if (_currentLevelId != -1 && GameData.Instance is { } data) data.LastPlayedLevelId = _currentLevelId;

        var load = Host.Scenes.LoadSceneAsync(scenePath, LoadSceneMode.Additive);
        yield return load;
        var loaded = Host.Scenes.GetSceneByName(NVUtils.TrimSceneName(scenePath));
        if (load.Failed || loaded == null)
        {
            // The problems are logged by the loader; the game stays where it is.
            _currentLoadedLevelBuildIndex = -1;
        }
        else
        {
            Host.Scenes.SetActiveScene(loaded);
            _currentLoadedLevelBuildIndex = loaded.BuildIndex;
        }
        ReleaseMemory();

        yield return new WaitFrames(5);

        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Loaded scene {0} in {1:0.000} seconds", scenePath, Time.UnscaledTime - _timeStartLoadSequence));
        Signals.Get<Signal_GameLoadEnd>().Dispatch();
        Time.TimeScale = ModifiedTimeScale;

        if (transition != null) yield return transition.FadeOut();
        IsLoadingLevel = false;
    }

    private void NoteCurrentLevel(string scenePath)
    {
        CurrentLevelInfo = _worldData?.GetLevelInfo(scenePath);
        _currentLevelId = _worldData?.GetLevelIndex(CurrentLevelInfo) ?? -1;
    }

    private static void ReleaseMemory() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);

    private static ISplashScreen? Splash => GameObject.FindObjectOfType<ISplashScreen>();
    private static ITransitionMask? Transition => GameObject.FindObjectOfType<ITransitionMask>();

    /// <summary>True above the quality level named "High" (every level when none has that name): cameras add post effects.</summary>
    public static bool ShouldApplyPostFX
    {
        get
        {
            if (GameHost.Current is not { } host) return false;
            var quality = RenderWorld.Of(host).Quality;
            return quality.Level > quality.IndexOf("High");
        }
    }

    /// <summary>
    /// Switches the graphics quality (unless it is already in use and <paramref name="force"/> is
    /// false), saves the choice and tells the cameras. The 3D scene is drawn at the level's
    /// resolution factor; the window itself keeps its size.
    /// </summary>
    public void SetQualityLevel(int level, bool force)
    {
        var quality = RenderWorld.Of(Host).Quality;
        if (level == quality.Level && !force) return;
        if (GameData.Instance is { } data)
        {
            data.QualityLevel = level;
            data.Save();
        }
        quality.SetQualityLevel(level, applyExpensiveChanges: true);
        Signals.Get<Signal_GameQualityLevelChanged>().Dispatch();
    }

    /// <summary>The stored choice, or one from the machine's memory when the player never chose.</summary>
    private void ChooseQualityLevel()
    {
        int level = GameData.Instance?.QualityLevel ?? -1;
        if (level == -1) level = QualityLevelForMemory(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        SetQualityLevel(level, force: true);
    }

    /// <summary>Quality level for a machine with this much memory, used until the player chooses one.</summary>
    public static int QualityLevelForMemory(long megabytes) => megabytes switch
    {
        <= 1024 => 0,
        <= 2048 => 1,
        <= 4096 => 2,
        <= 6144 => 3,
        _ => 4,
    };

    protected override void OnDestroy()
    {
        base.OnDestroy();
        IsLoadingLevel = false;
    }
}
