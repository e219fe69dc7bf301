using System.Collections;
using System.Globalization;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.Ape;
using Zubo.Game.Cameras;
using Zubo.Game.Core;
using Zubo.Game.Level;
using Zubo.Game.Save;
using Zubo.Game.Services;
using Zubo.Game.UI;

namespace Zubo.Game.Flow;

/// <summary>
/// The controller of one level scene: registers with the game manager, starts the level once the
/// ape exists (shooting it into the first barrel), restarts it fully or from the last barrel,
/// counts deaths and bananas, finishes it (progress, result screen), reports the level to
/// analytics, and switches far-away level objects off and on around the camera.
/// </summary>
public sealed class LevelManager : Component, ILevelSession, IPlayedLevel
{
    /// <summary>Levels up to this id also send numbered start and end events.</summary>
    public const int MaxNumberedEventLevelId = 9;

    /// <summary>Each culling pass visits every sixth object, so each object is looked at every sixth step.</summary>
    public const int CullingSpread = 6;

    /// <summary>Where the opening shot comes from, relative to the start barrel, and the way it flies (45° down to the right).</summary>
    private static readonly Vector3 OpeningOffset = new(-40f, 40f, 0f);
    private static readonly Vector3 OpeningDirection = new(0.70710677f, -0.70710677f, 0f);
    private const float OpeningPause = 0.35f;
    private const float MusicFade = 1f;

    public int NumBananasCollectedInLevel { get; set; }
    public int NumPlayerDiedInLevel { get; set; }

    /// <summary>The level's saved flags and the experience total when it last started (the result screen compares).</summary>
    public GameData.LevelData InitialLevelData { get; private set; } = new(null);
    public int InitialExpAmount { get; private set; }

    public Barrel? _startBarrel;

    /// <summary>Every level object of the scene (inactive ones too), gathered when the scene loads.</summary>
    [NotAuthored] private LevelObject[] _levelObjects = Array.Empty<LevelObject>();

    /// <summary>Those the manager may switch off far from the camera.</summary>
    [NotAuthored] private LevelObject[] _levelObjectsToCull = Array.Empty<LevelObject>();

    public Player? _player;
    [NotAuthored] private Mount[] _mounts = Array.Empty<Mount>();
    public Cam? _camera;
    public Light? _directionalLight;

    [NotAuthored] private float _startTime;
    [NotAuthored] private float _finishTime;

    public bool _culling = true;

    /// <summary>100 units wide, unbounded in height and depth; its centre follows the camera.</summary>
    public AxisBox _cullBounds = new(Vector3.Zero, new Vector3(50f, float.PositiveInfinity, float.PositiveInfinity));

    [NotAuthored] private int _cullingUpdateCounter;

    [NotAuthored] private SequenceHandle _opening;
    [NotAuthored] private readonly WaitSeconds _openingPause = new(OpeningPause);

    public Cam? Camera => _camera;
    public Player? Player => _player;
    public Light? DirectionalLight => _directionalLight;
    public Camera? LevelCamera => _camera?.RenderCamera;
    public Barrel? StartBarrel => _startBarrel;

    /// <summary>True during the opening shot: the ape is not hurt meanwhile.</summary>
    public bool LevelStarting { get; private set; }

    /// <summary>A level with mounts: a boar run.</summary>
    public bool IsBonusLevel => _mounts.Length > 0;

    public bool IsCulling => _culling;
    public IReadOnlyList<LevelObject> LevelObjects => _levelObjects;
    public IReadOnlyList<LevelObject> LevelObjectsToCull => _levelObjectsToCull;
    public int CullingUpdateCounter => _cullingUpdateCounter;
    public AxisBox CullBounds => _cullBounds;

    /// <summary>The level's own physics clock: seconds since its scene loaded (<see cref="SceneClock"/>).</summary>
    public float Clock => SceneClock.Of(this);

    /// <summary>The level's clock at the last start (0 when it loaded, unless restarted) and at the finish.</summary>
    public float StartTime => _startTime;
    public float FinishTime => _finishTime;

    /// <summary>Seconds from the last start to the finish, −1 when they are the same instant.</summary>
    public double PlayTime => Analytics.PlayTime(_startTime, _finishTime);

    IBarrel? ILevelSession.StartBarrel => _startBarrel;

    private static GameManager? Game => GameManager.Instance;

    // ---- life cycle ---------------------------------------------------------------------------

    protected override void Awake()
    {
        // The level starts from its own state, not from what the hub or an earlier level drew.
        Rng.SeedFor(GameObject.Scene?.Path ?? "");
        NumBananasCollectedInLevel = 0;
        NumPlayerDiedInLevel = 0;
        _startTime = Clock;
        GatherLevelObjects();
        Signals.Get<Signal_PlayerInit>().AddListener(StartLevel);
        Signals.Get<Signal_PlayerEvent>().AddListener(OnPlayerEvent);
        Signals.Get<Signal_ButtonBack>().AddListener(OnButtonBack);
    }

    protected override void Start()
    {
        Game?.Register(this);
        ObjectPooler.Instance?.ResetObjects();
        if (_startBarrel != null) GameManager.TransitionTarget = _startBarrel.Transform;
    }

    protected override void FixedUpdate()
    {
        if (_culling) CullingPass();
    }

    protected override void OnDestroy()
    {
        Signals.Get<Signal_LevelExit>().Dispatch();
        Signals.Get<Signal_PlayerInit>().RemoveListener(StartLevel);
        Signals.Get<Signal_PlayerEvent>().RemoveListener(OnPlayerEvent);
        Signals.Get<Signal_ButtonBack>().RemoveListener(OnButtonBack);
    }

    /// <summary>The level objects of this scene, inactive ones included, in scene order, and the mounts.</summary>
    private void GatherLevelObjects()
    {
        var scene = GameObject.Scene;
        if (scene == null) return;
        var objects = new List<LevelObject>();
        scene.GetComponents(objects, includeInactive: true);
        _levelObjects = objects.ToArray();
        _levelObjectsToCull = objects.FindAll(o => o.ShouldCull()).ToArray();
        var mounts = new List<Mount>();
        scene.GetComponents(mounts, includeInactive: true);
        _mounts = mounts.ToArray();
    }

    private void OnPlayerEvent(Player player, PlayerEvent playerEvent, PlayerEventData? data)
    {
        if (playerEvent == PlayerEvent.Kill) NumPlayerDiedInLevel++;
    }

    /// <summary>The back key pauses, as the HUD's pause button does, unless a screen is busy.</summary>
    private void OnButtonBack()
    {
        if (Hud is not { IsVisible: true, IsTransitioning: false } hud) return;
        if (Screen<UIPause>() is { IsVisible: true }) return;
        hud.OnButtonPause();
    }

    // ---- starting -----------------------------------------------------------------------------

    /// <summary>Starts the level: on the ape's signal that it exists, and after <see cref="RestartLevel"/>.</summary>
    private void StartLevel()
    {
        if (Game is { } game)
        {
            if (GameManager.IsGamePaused) game.SetGamePaused(false);
            game.SetGameState(GameState.Playing);
        }
        SendLevelStart();
        if (GameData.Instance is { Initialized: true } data) NoteStartInGameData(data);
        else if (GameData.Instance != null) StartSequence(NoteStartOnceDataIsIn());

        if (_startBarrel != null)
        {
            StopSequence(_opening);
            _opening = StartSequence(OpeningSequence(_startBarrel));
        }
        else
        {
            if (_player != null) _camera?.SetTarget(_player);
            SetTouchInput(true);
        }
    }

    private void NoteStartInGameData(GameData data)
    {
        if (data.HasFlag(GameData.Flags.UNLIMITED_LIVES)) data.SetLives(GameData.PLAYER_LIVES_MAX);
        if (Game?.CurrentLevelInfo is { } level) AudioManager.Instance?.PlayMusic(level.music, MusicFade, restart: false);
        InitialLevelData = new GameData.LevelData(null);
        InitialLevelData.SetFlags(data.GetLevelData(CurrentLevelIndex).GetFlags());
        InitialExpAmount = data.ExpTotal;
    }

    /// <summary>A run begun in the level (--scene) starts it before the saved game is loaded: what it notes there waits for it.</summary>
    private IEnumerator NoteStartOnceDataIsIn()
    {
        while (GameData.Instance is { Initialized: false }) yield return null;
        if (GameData.Instance is { } data) NoteStartInGameData(data);
    }

    /// <summary>The ape is shot in from the top left, 45° downwards, into the start barrel.</summary>
    private IEnumerator OpeningSequence(Barrel startBarrel)
    {
        if (_player is not { } player) yield break;
        player.Reset();
        player.ChangeState(PlayerStateId.Idle);
        LevelStarting = true;
        var target = startBarrel.Transform.Position;

        var rotation = MathUtil.LookRotation(OpeningDirection) * MathUtil.FromEuler(0f, 180f, -35f);
        player.Rigidbody.Position = target + OpeningOffset;
        player.Rigidbody.Rotation = rotation;
        if (_camera != null)
        {
            _camera.ShouldCameraFollow = false;
            _camera.SetFixedPosition(Vector3.Lerp(target, player.Rigidbody.Position, 0.5f));
        }

        Signals.Get<Signal_LevelInit>().Dispatch();
        yield return _openingPause;

        SetTouchInput(true);
        if (GameObject.FindObjectOfType<ISplashScreen>() is { IsVisible: true } splash)
        {
            splash.ShowPressStart();
            yield return new YieldExt.WaitForTap();
            splash.Hide(false);
        }

        player.ChangeState(PlayerStateId.Fall);
        player.SendPlayerEvent(PlayerEvent.Shoot);
        player.Animator?.SetInteger("State", (int)PlayerStateId.Finish);
        player.PlayerVisuals?.FirstBarrelStart();
        player.SetVelocity(OpeningDirection);
        player.SetHomingTarget(startBarrel.Transform);

        while (!player.IsInsideBarrel)
        {
            yield return Wait.PhysicsStep;
            if (player.IsInsideBarrel) break;
            player.SetVelocity(OpeningDirection);
            _camera?.SetFixedPosition(Vector3.Lerp(target, player.Rigidbody.Position, 0.5f));
        }

        player.PlayerVisuals?.FirstBarrelLand();
        if (_camera != null)
        {
            _camera.Shake(8f);
            _camera.SetTarget(player);
            _camera.ShouldCameraFollow = true;
        }
        LevelStarting = false;
        ShowHud(instant: false);
    }

    // ---- restarting ---------------------------------------------------------------------------

    /// <summary>A full restart followed by the level start (the pause and result screens' restart).</summary>
    public void RestartLevel()
    {
        Reset(false);
        StartLevel();
    }

    /// <summary>
    /// Restarts from the ape's last checkpoint (objects retry; counters kept) or fully (counters
    /// cleared; objects reset, then retry). Objects are visited from the last to the first.
    /// </summary>
    public void Reset(bool resetToLastBarrel)
    {
        _startTime = _finishTime = Clock;
        if (resetToLastBarrel)
        {
            _player?.ResetToLastBarrel();
            bool bonus = IsBonusLevel;
            for (int i = _levelObjects.Length - 1; i >= 0; i--)
            {
                if (bonus) _levelObjects[i].OnReset();
                _levelObjects[i].OnRetry();
            }
            Signals.Get<Signal_LevelRetry>().Dispatch();
        }
        else
        {
            NumBananasCollectedInLevel = 0;
            NumPlayerDiedInLevel = 0;
            if (_player != null)
            {
                if (_startBarrel != null) _player.ResetToBarrel(_startBarrel);
                else _player.Reset();
            }
            for (int i = _levelObjects.Length - 1; i >= 0; i--)
            {
                _levelObjects[i].OnReset();
                _levelObjects[i].OnRetry();
            }
            Signals.Get<Signal_LevelReset>().Dispatch();
        }
        foreach (var mount in _mounts) mount.Reset();
        // A retry may come in the middle of a physics step (the ape's game-over state): the rest
        // of the step must see the objects where the retry put them, not a rock still lying on a barrel.
        Physics.SyncTransforms();
        ShowHud(instant: true);
    }

    /// <summary>The game manager's reset: the level restarts and play goes on.</summary>
    public void GameReset(bool resetToLastBarrel)
    {
        if (Game is { } game) game.GameReset(resetToLastBarrel);
        else Reset(resetToLastBarrel);
    }

    // ---- finishing ----------------------------------------------------------------------------

    /// <summary>The level is won: bananas banked, the level marked completed, the result screen shown.</summary>
    public void OnLevelFinish()
    {
        _finishTime = Clock;
        SendLevelEnd(Analytics.LevelEndEvent.Reason.Completed, _finishTime);
        if (GameData.Instance is { } data)
        {
            data.AddBananas(NumBananasCollectedInLevel);
            data.GetLevelData(CurrentLevelIndex).SetLevelCompleted();
            if (GameData.GetLevelForExp(InitialExpAmount) <= 2 && GameData.GetLevelForExp(data.ExpTotal) > 2)
                data.ProgressGameFlow(GameData.GameFlowState.ReachedExpLevel3);
        }
        Hud?.Hide(false);
        Screen<UIResult>()?.Show(false);
    }

    /// <summary>Enables every culled pickup of that type again (the spiral boss brings the bananas back).</summary>
    public void RespawnPickups(Pickup.Type type)
    {
        foreach (var levelObject in _levelObjectsToCull)
            if (levelObject is Pickup pickup && pickup.IsType(type)) pickup.Enabled = true;
    }

    // ---- analytics ----------------------------------------------------------------------------

    public void SendReview(int rating) =>
        Analytics.Send(new Analytics.LevelRateEvent(LevelName, rating, NumPlayerDiedInLevel, NumBananasCollectedInLevel, PlayTime));

    private void SendLevelStart()
    {
        Analytics.Send(new Analytics.LevelStartEvent(LevelName));
        if (NumberedEventId is { } n) Analytics.Send("level_start_" + n.ToString(CultureInfo.InvariantCulture));
    }

    private void SendLevelEnd(Analytics.LevelEndEvent.Reason reason, float endTime)
    {
        Analytics.Send(new Analytics.LevelEndEvent(LevelName, reason, NumPlayerDiedInLevel, NumBananasCollectedInLevel, Analytics.PlayTime(_startTime, endTime)));
        if (NumberedEventId is { } n) Analytics.Send("level_end_" + n.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>id + 1 for the current level entries with id 9 or less (level_start_1 … level_start_10).</summary>
    private static int? NumberedEventId => Game?.CurrentLevelInfo is { id: <= MaxNumberedEventLevelId } level ? level.id + 1 : null;

    // ---- culling ------------------------------------------------------------------------------

    /// <summary>
    /// One physics step's share of the culling: every sixth object of the list, from index
    /// count − 1 − (counter mod 6) downwards, switched on inside the box around the camera and off
    /// outside it (only when that differs from what it is).
    /// </summary>
    private void CullingPass()
    {
        _cullingUpdateCounter++;
        MoveCullBoundsToCamera();
        for (int i = _levelObjectsToCull.Length - 1 - _cullingUpdateCounter % CullingSpread; i >= 0; i -= CullingSpread)
        {
            var go = _levelObjectsToCull[i].GameObject;
            bool inside = _cullBounds.Contains(go.Transform.Position);
            if (inside != go.ActiveSelf) go.SetActive(inside);
        }
    }

    public bool IsInsideCullBounds(Vector3 position)
    {
        MoveCullBoundsToCamera();
        return _cullBounds.Contains(position);
    }

    public void SetCulling(bool enabled)
    {
        _culling = enabled;
        if (!enabled) ResetCulling();
    }

    public void ToggleCulling()
    {
        if (_culling) ResetCulling();
        _culling = !_culling;
    }

    /// <summary>Every object of the cull list active again.</summary>
    public void ResetCulling()
    {
        foreach (var levelObject in _levelObjectsToCull) levelObject.GameObject.SetActive(true);
    }

    private void MoveCullBoundsToCamera()
    {
        if (_camera != null) _cullBounds.center = _camera.Transform.Position;
    }

    /// <summary>
    /// An authoring check: every child of a level object must lie within a culling box around the
    /// object, or it would be switched off and on with its parent while far from it. Logs and
    /// counts each child outside.
    /// </summary>
    public int CheckLevelObjectCulling(bool refreshObjectList)
    {
        if (refreshObjectList) GatherLevelObjects();
        int problems = 0;
        foreach (var levelObject in _levelObjects)
        {
            var parent = levelObject.Transform;
            var box = new AxisBox(parent.Position, _cullBounds.extents);
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var child = parent.GetChild(i);
                if (box.Contains(child.Position)) continue;
                Log.Error($"LevelObject has children outside of culling range. ({child.GameObject.Name})");
                problems++;
            }
        }
        return problems;
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static int CurrentLevelIndex => Game?.CurrentLevelIndex ?? -1;

    private static string LevelName => Game?.CurrentLevelName ?? "unknown";

    /// <summary>A screen of the interface, when the interface is there (a level can run without it).</summary>
    private static T? Screen<T>() where T : UIDialog => UIManager.Instance != null ? UIManager.GetDialog<T>() : null;

    private static UIHud? Hud => Screen<UIHud>();

    private void ShowHud(bool instant) =>
        Hud?.Show(IsBonusLevel ? UIHud.LayoutStyleFlags.Bonus : UIHud.LayoutStyleFlags.Level, instant);

    private static void SetTouchInput(bool enabled)
    {
        if (GameManager.Input is { } input) input.Enabled = enabled;
    }
}
