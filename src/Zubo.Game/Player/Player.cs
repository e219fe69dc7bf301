using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.Splines;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Level;
using Zubo.Game.Save;
using Zubo.Game.Services;

namespace Zubo.Game.Ape;

/// <summary>
/// The ape in a level: a physics entity driven by a state machine of fourteen states that decide,
/// step by step, which integration runs, how contacts are treated and when the ape dies, respawns
/// or finishes. Level objects, enemies, bosses and the level manager fire it (<see cref="Shoot"/>),
/// make it home (<see cref="SetHomingTarget"/>), kill it (<see cref="Kill"/>) and attach it to
/// vines, tubes and mounts; it broadcasts what happens over <see cref="Signal_PlayerEvent"/>.
/// </summary>
public sealed partial class Player : PhysicsEntity, ITriggerHandler
{
    /// <summary>Seconds after which a flight, a fall or a fall off a curve that never ends kills the ape.</summary>
    public const float TimeUntilAutoDeath = 5f;

    /// <summary>Length of the death path animation.</summary>
    public float DeathSequenceDuration = 1.55f;

    /// <summary>Easing of the death path, 0..1 onto 0..1.</summary>
    public AnimationCurve DeathEasingCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public PhysicsConfig? configDefault;
    public PhysicsConfig? configUnderwater;
    public PhysicsConfig? configSurf;

    public PlayerVisuals? _visuals;
    public Animator? _animator;

    /// <summary>The ball and surf collider.</summary>
    public CapsuleCollider? _colliderSurf;

    /// <summary>The collider used on a vine.</summary>
    public Collider? _colliderSwing;

    /// <summary>Moves the ape along a tube's path.</summary>
    public SplineFollower? _splineFollower;

    /// <summary>Length of the bounce after ramming the spiral boss.</summary>
    public float _attackJumpDuration = 1f;

    /// <summary>Easing of the boss attack arcs.</summary>
    public AnimationCurve _attackJumpCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    [NotAuthored] private PowerupId _currPowerup = PowerupId.None;
    [NotAuthored] private LevelEntity? _currLevelEntity;
    [NotAuthored] private readonly Stack<IBarrel> _prevBarrels = new(50);
    [NotAuthored] private SplineFollower? _prevSwingSpline;
    [NotAuthored] private SplineFollower? _nextTubeSpline;
    [NotAuthored] private readonly StateMachine _fsm = new();
    [NotAuthored] private readonly Collider[] _tempColliders = new Collider[10];
    [NotAuthored] private SequenceHandle _attackSequence;

    [NotAuthored] private SceneLink<ILevelSession> _level;
    [NotAuthored] private SceneLink<ILevelCamera> _camera;
    [NotAuthored] private SceneLink<PlayerInput> _input;
    [NotAuthored] private SceneLink<IPickupHud> _hud;
    [NotAuthored] private SceneLink<ILostLifePopup> _lostLifePopup;
    [NotAuthored] private SceneLink<IGameOverDialog> _gameOverDialog;

    /// <summary>The barrel the ape last entered or was reset into.</summary>
    public IBarrel? LastBarrel { get; private set; }

    /// <summary><see cref="Kill"/> is ignored while set.</summary>
    public bool IsInvulnerable { get; set; }

    /// <summary>The state before the latest change.</summary>
    public PlayerStateId PreviousState { get; private set; }

    /// <summary>Reason of the latest <see cref="Kill"/>.</summary>
    public HitReason LastHitReason { get; private set; }

    // ---- queries ------------------------------------------------------------------------------

    public PlayerStateId CurrentState => (PlayerStateId)_fsm.CurrentStateId;
    public LevelEntity? CurrentLevelEntity => _currLevelEntity;
    public IBarrel? CurrentBarrel => _currLevelEntity as IBarrel;
    public IBarrel? PreviousBarrel => _prevBarrels.Count > 0 ? _prevBarrels.Peek() : null;
    public bool IsInsideRotatingBarrel => CurrentBarrel is { Kind: BarrelKind.Rotating };
    public bool IsInsideFinishBarrel => IsInsideBarrel && CurrentBarrel is { Kind: BarrelKind.Finish };
    public bool IsFalling => IsPlayerInState(PlayerStateId.Fall);
    public bool IsFinished => IsPlayerInState(PlayerStateId.Finish);
    public bool IsInsideBarrel => IsPlayerInState(PlayerStateId.InsideBarrel);
    public bool IsSurfing => IsPlayerInState(PlayerStateId.Surf);
    public bool IsVineSwinging => IsPlayerInState(PlayerStateId.VineSwing);
    public bool IsJumping => IsPlayerInState(PlayerStateId.Jump);
    public bool IsMounted => IsPlayerInState(PlayerStateId.Mount);
    public bool IsPlayerInState(PlayerStateId id) => _fsm.CurrentStateId == (int)id;

    public bool IsDead => CurrentState is PlayerStateId.Dead or PlayerStateId.GameOver or PlayerStateId.DeadAnim or PlayerStateId.DeadBoar;

    public bool IsPowerupActive(PowerupId id) => _currPowerup == id;
    public PhysicsEntity PlayerPhysics => this;
    public Animator? Animator => _animator;
    public PlayerVisuals? PlayerVisuals => _visuals;

    /// <summary>The checkpoints, latest first.</summary>
    public IReadOnlyCollection<IBarrel> Checkpoints => _prevBarrels;

    internal ILevelSession? Level => _level.Get();
    internal ILevelCamera? LevelCamera => _camera.Get();
    internal PlayerInput? Input => _input.Get();
    internal ILostLifePopup? LostLifePopup => _lostLifePopup.Get();
    internal IGameOverDialog? GameOverDialog => _gameOverDialog.Get();
    internal SplineFollower? TubeFollower => _splineFollower;
    internal float Step => StepLength;
    internal float Clock => PhysicsClock;

    /// <summary>The level's name for analytics.</summary>
    internal string LevelName => GameManager.Instance?.CurrentLevelName ?? GameObject.Scene?.Name ?? "";

    /// <summary>The registered state of that id as its class; an invalid-cast error when it is of another.</summary>
    public T GetState<T>(PlayerStateId stateId) where T : PlayerState => (T)_fsm[(int)stateId];

    // ---- life cycle ---------------------------------------------------------------------------

    protected override void Start()
    {
        _fsm.AddState(new PlayerState(PlayerStateId.Idle, this));
        _fsm.AddState(new PlayerStateFall(this));
        _fsm.AddState(new PlayerStateInsideBarrel(this));
        _fsm.AddState(new PlayerStateShoot(this));
        _fsm.AddState(new PlayerStateDead(this));
        _fsm.AddState(new PlayerStateDeadAnim(this));
        _fsm.AddState(new PlayerStateDeadBoar(this));
        _fsm.AddState(new PlayerStateFinish(this));
        _fsm.AddState(new PlayerStateSurf(this));
        _fsm.AddState(new PlayerStateJump(this));
        _fsm.AddState(new PlayerStateVineSwing(this));
        _fsm.AddState(new PlayerStateTube(this));
        _fsm.AddState(new PlayerStateMount(this));
        _fsm.AddState(new PlayerStateGameOver(this));
        Signals.Get<Signal_PlayerInit>().Dispatch();
    }

    protected override void OnDisable()
    {
        AudioManager.Instance?.ChangeAudioMixer(false);
        if (_splineFollower != null)
        {
            _splineFollower.Path = null;
            _splineFollower.AutoFollow = false;
        }
    }

    /// <summary>Counts the time since the last shot, then runs the current state (which integrates).</summary>
    protected override void FixedUpdate()
    {
        _timeSinceLastShot += StepLength;
        if (_fsm.CurrentStateId != -1) _fsm.UpdateState();
    }

    /// <summary>Leaves the current state and enters <paramref name="id"/>, also when it is the current one.</summary>
    public void ChangeState(PlayerStateId id)
    {
        if (_fsm.CurrentStateId != -1) PreviousState = CurrentState;
        _fsm.ChangeState((int)id);
        _animator?.SetInteger("State", IsDead ? (int)PlayerStateId.Dead : (int)id);
    }

    public void SendPlayerEvent(PlayerEvent eventType) => Signals.Get<Signal_PlayerEvent>().Dispatch(this, eventType, null);

    public void SendPlayerEvent(PlayerEventData data) => Signals.Get<Signal_PlayerEvent>().Dispatch(this, data.EventType, data);

    /// <summary>Full reset to falling; keeps the checkpoints, the last barrel, the power-up and the last hit reason.</summary>
    public override void Reset()
    {
        base.Reset();
        CheckWater();
        _currLevelEntity = null;
        SwingSpline = null;
        _prevSwingSpline = null;
        TubeSpline = null;
        _nextTubeSpline = null;
        IsInvulnerable = false;
        ChangeState(PlayerStateId.Fall);
        _animator?.SetTrigger("Reset");
        _animator?.SetInteger("StateModifier", Rng.Range(0, 2));
        SendPlayerEvent(PlayerEvent.Reset);
    }

    /// <summary>Resets the ape and puts it inside <paramref name="barrel"/>.</summary>
    public void ResetToBarrel(IBarrel barrel)
    {
        Reset();
        _currLevelEntity = barrel.Entity;
        LastBarrel = barrel;
        ChangeState(PlayerStateId.InsideBarrel);
        barrel.Entity.OnPlayerEnter(this);
        SendPlayerEvent(PlayerEvent.Retry);
    }

    /// <summary>Respawns at the latest checkpoint (popping it), else at the level's start barrel.</summary>
    public void ResetToLastBarrel()
    {
        var barrel = _prevBarrels.Count > 0 ? _prevBarrels.Pop() : Level?.StartBarrel;
        if (barrel != null) ResetToBarrel(barrel);
        else Reset();
    }

    /// <summary>Makes <paramref name="barrel"/> the barrel the ape restarts from.</summary>
    public void SetCheckpoint(IBarrel? barrel)
    {
        if (barrel != null && PreviousBarrel != barrel) _prevBarrels.Push(barrel);
    }

    /// <summary>A barrel becomes a checkpoint when it is safe for respawn and not already on top.</summary>
    private void PushCheckpoint(IBarrel? barrel)
    {
        if (barrel is { IsSafeForRespawn: true } && PreviousBarrel != barrel) _prevBarrels.Push(barrel);
    }

    public void SetActivePowerup(PowerupId powerupId)
    {
        _currPowerup = powerupId;
        SendPlayerEvent(PlayerEvent.PowerupActivated);
        Time.TimeScale = GameManager.ModifiedTimeScale;
    }

    /// <summary>Credits bananas, doubled by the banana multiplier, to the level and shows them flying into the counter.</summary>
    public void PickupBananas(int amount)
    {
        int n = amount * GameData.BananaMultiplier;
        if (Level is { } level) level.NumBananasCollectedInLevel += n;
        _hud.Get()?.PickupItem(Transform, n);
    }

    public void SetColliderConfig(ColliderConfig colliderConfig)
    {
        switch (colliderConfig)
        {
            case ColliderConfig.Ball:
                SetSurfCollider(Vector3.Zero, 1f);
                if (_colliderSwing != null) _colliderSwing.Enabled = false;
                break;
            case ColliderConfig.Surf:
                SetSurfCollider(new Vector3(0f, 0.6f, 0f), 2.2f);
                if (_colliderSwing != null) _colliderSwing.Enabled = false;
                break;
            case ColliderConfig.Swing:
                if (_colliderSurf != null) _colliderSurf.Enabled = false;
                if (_colliderSwing != null) _colliderSwing.Enabled = true;
                break;
        }
    }

    private void SetSurfCollider(Vector3 center, float height)
    {
        if (_colliderSurf == null) return;
        _colliderSurf.Enabled = true;
        _colliderSurf.Center = center;
        _colliderSurf.Height = height;
    }

    /// <summary>Places the ape at a launcher or barrel, its +x along the launcher's up axis.</summary>
    internal void PlaceAt(Transform at)
    {
        var body = Rigidbody;
        body.Position = at.Position;
        body.Rotation = at.Rotation * RotationZ90;
    }

    private static readonly Quaternion RotationZ90 = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 90f * MathUtil.Deg2Rad);
}
