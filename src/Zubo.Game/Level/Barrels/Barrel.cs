using System.Collections;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Rendering;
using Zubo.Engine.Tweens;
using Zubo.Game.Ape;
using Zubo.Game.Core;
using Zubo.Game.Effects;
using Zubo.Game.Flow;
using Zubo.Game.Services;

namespace Zubo.Game.Level;

/// <summary>
/// A barrel cannon. The ape flies in, sits while the barrel turns or waits, and is fired out
/// along <see cref="GetDirectionFacing"/> with the barrel's shot multipliers: on a tap, on a
/// release, or by itself after <see cref="_autoShootDelay"/>. A hazard touching the barrel
/// destroys it (killing the ape inside) and it re-forms once the hazard is gone; a barrel may
/// also fall apart after firing. Safe barrels are the ape's respawn checkpoints.
/// </summary>
public class Barrel : LevelEntity, IBarrel, ITriggerHandler
{
    public enum BarrelState { Default = 0, Destroyed = 1 }

    /// <summary>What destroyed the barrel last: a hazard records None, falling apart after a shot records Player.</summary>
    public enum DamageType { None = 0, Player = 1, Tornado = 2, World = 3 }

    /// <summary>Sounds of re-forming and falling apart fade out over this distance from the camera.</summary>
    private const float SoundFadeDistance = 30f;

    /// <summary>The auto-shot waits until the barrel's actual axis is this close to its firing direction (cos ≈ 11.5°).</summary>
    private const float AutoShootAlignment = 0.98f;

    private const float HazardCapsuleHalfLength = 0.2f;
    private const float HazardCapsuleRadius = 0.8f;

    /// <summary>Fire on the finger's release instead of its press.</summary>
    public bool ShootOnRelease;

    [NotAuthored] protected float _timeEnterBarrel;
    [NotAuthored] private BarrelState _barrelState = BarrelState.Default;
    [NotAuthored] private DamageType _damageType = DamageType.None;
    [NotAuthored] protected Vector3 _initialPosition;
    [NotAuthored] protected Quaternion _initialRotation = Quaternion.Identity;
    [NotAuthored] private float _timeLastDestroyed;

    /// <summary>Above 0 the barrel fires by itself this many seconds after the ape entered; taps are ignored.</summary>
    public float _autoShootDelay;

    /// <summary>Plays the states "BarrelEnter" and "BarrelExit".</summary>
    public Animator? _animation;

    public AudioManager.SoundClip? _sfxBlast;
    public AudioManager.SoundClip? _sfxDestroy;
    public AudioManager.SoundClip? _sfxAppear;
    public AudioManager.SoundClip? _sfxBarrelEnter;

    /// <summary>The looping rotation sound of a barrel turned by holding.</summary>
    public AudioSource? _sfxRotate;

    public GameObject? _particlesOnEnter;
    public GameObject? _particlesOnExit;
    public GameObject? _particlesOnDestroy;
    public GameObject? _particlesSpikes;
    public GameObject? _particlesFire;
    public GameObject? _particlesLava;
    public GameObject? _particlesSteam;
    public GameObject? _particlesUnderwater;

    /// <summary>Shown while a boss or a projectile aims at the barrel.</summary>
    public GameObject? _particlesTarget;

    /// <summary>The barrel's model (its first child).</summary>
    public GameObject? _visuals;

    public bool _safeForRespawn = true;

    /// <summary>Falls apart when the ape is fired from it.</summary>
    public bool _destroyAfterShoot;

    /// <summary>Re-forms after a hazard destroyed it.</summary>
    public bool _reformBarrel = true;

    public bool _canBeDestroyed = true;

    /// <summary>Seconds from destruction to re-forming.</summary>
    public float _reformTime = 0.5f;

    [NotAuthored] private bool _isPlayerInside;

    /// <summary>Notified after the barrel was destroyed.</summary>
    public event Action<Barrel>? OnBarrelDestroyed;

    /// <summary>Notified after the barrel re-formed.</summary>
    public event Action<Barrel>? OnBarrelReformed;

    [NotAuthored] private readonly Collider[] _tempColliders = new Collider[32];
    [NotAuthored] private Quaternion _visualsRestRotation = Quaternion.Identity;
    [NotAuthored] private SequenceHandle _hitShake;

    public bool IsAutoShoot => _autoShootDelay > 0f;
    public float TimeEnterBarrel => _timeEnterBarrel;
    public float TimeSinceEnterBarrel => PhysicsClock - _timeEnterBarrel;
    public bool IsSafeForRespawn => !IsAutoShoot && _safeForRespawn;
    /// <summary>Destroyed by a hazard or fallen apart, not yet re-formed (named apart from the component's own <see cref="Component.IsDestroyed"/>).</summary>
    public bool IsBarrelDestroyed => _barrelState == BarrelState.Destroyed;
    public bool IsPlayerInside => _isPlayerInside;
    public BarrelState CurrentBarrelState => _barrelState;
    public DamageType LastDamageType => _damageType;

    public bool ShouldBarrelReform
    {
        get => _reformBarrel;
        set => _reformBarrel = value;
    }

    public AudioSource? RotateSoundAudioSource => _sfxRotate;

    LevelEntity IBarrel.Entity => this;
    bool IBarrel.IsDestroyed => IsBarrelDestroyed;

    /// <summary>How the ape treats this barrel (rotating, finish…).</summary>
    public virtual BarrelKind Kind => BarrelKind.Plain;

    /// <summary>The level's physics clock (<see cref="SceneClock"/>): the current step's time inside a step, the latest step's outside.</summary>
    protected float PhysicsClock => SceneClock.Of(this);

    /// <summary>The level's touch input.</summary>
    protected internal PlayerInput? Input => GameManager.Input;

    /// <summary>The audio manager, when the game has one.</summary>
    protected internal static AudioManager? Sounds => AudioManager.Instance;

    /// <summary>The world rotation the barrel had when created.</summary>
    protected Quaternion InitialWorldRotation => (Transform.Parent?.Rotation ?? Quaternion.Identity) * _initialRotation;

    protected override void Awake()
    {
        _particlesUnderwater?.SetActive(false);
        _initialPosition = Transform.LocalPosition;
        _initialRotation = Transform.LocalRotation;
        if (_visuals != null) _visualsRestRotation = _visuals.Transform.LocalRotation;
        HideEffects();
    }

    protected override void OnEnable()
    {
        if (IsBarrelDestroyed) ReformBarrel();
    }

    /// <summary>Every physics step: the hazard check.</summary>
    protected override void FixedUpdate() => CheckHazards();

    // ---- the ape ------------------------------------------------------------------------------

    public override void OnPlayerEnter(Player player)
    {
        PlayerEnterHandler?.Invoke(player);
        player.configModifier.Copy(_playerConfigModifier);
        _timeEnterBarrel = PhysicsClock;
        _animation?.Play("BarrelEnter");
        EffectObjects.Restart(_particlesOnEnter);
        if (_sfxBarrelEnter?.audioclip != null) Sounds?.PlaySFX(_sfxBarrelEnter, Transform.Position, 1f, 1f);
        _isPlayerInside = true;
    }

    /// <summary>The firing rule, once per physics step while the ape sits inside.</summary>
    public override void OnPlayerUpdate(Player player)
    {
        PlayerUpdateHandler?.Invoke(player);
        if (IsAutoShoot)
        {
            if (PhysicsClock >= _timeEnterBarrel + _autoShootDelay && IsAlignedWithFiringDirection) player.Shoot(this);
            return;
        }
        if (Input is { } input && (ShootOnRelease ? input.Released : input.Pressed)) player.Shoot(this);
    }

    public override void OnPlayerExit(Player player)
    {
        PlayerExitHandler?.Invoke(player);
        if (_sfxBlast?.audioclip != null) Sounds?.PlaySFX(_sfxBlast, Transform.Position, RandomPitch(), 1f);
        _animation?.Play("BarrelExit");
        EffectObjects.Restart(_particlesOnExit);
        if (_destroyAfterShoot && !IsBarrelDestroyed)
        {
            Sounds?.PlaySFX(_sfxDestroy, Transform.Position, RandomPitch(), 1f);
            DestroyBarrel(DamageType.Player);
        }
        _isPlayerInside = false;
    }

    /// <summary>The barrel's actual axis lies within about 11.5° of the direction it fires in.</summary>
    protected bool IsAlignedWithFiringDirection => Vector3.Dot(GetDirectionFacing(), Transform.Up) > AutoShootAlignment;

    // ---- hazards ------------------------------------------------------------------------------

    /// <summary>
    /// A collision, enemy or tornado volume overlapping the barrel destroys it (killing the ape
    /// inside); once none overlaps, a barrel a hazard destroyed re-forms after its re-form time.
    /// Uses the barrel's own buffer: nothing is allocated.
    /// </summary>
    protected void CheckHazards()
    {
        var position = Transform.Position;
        var half = Vector3.Transform(new Vector3(0f, HazardCapsuleHalfLength, 0f), Transform.Rotation);
        int count = Physics.OverlapCapsuleNonAlloc(position - half, position + half, HazardCapsuleRadius, _tempColliders);
        WorldCollider? hit = null;
        for (int i = count - 1; i >= 0 && hit == null; i--)
        {
            if (_tempColliders[i].GetComponent<WorldCollider>() is { } marker && IsBarrelHazard(marker.Type)) hit = marker;
        }
        Array.Clear(_tempColliders, 0, count);

        if (hit == null)
        {
            if (IsBarrelDestroyed && _reformBarrel && !_destroyAfterShoot && PhysicsClock > _timeLastDestroyed + _reformTime) ReformBarrel();
            return;
        }
        if (IsBarrelDestroyed || !_canBeDestroyed) return;
        if (LevelPlayer is { IsInsideBarrel: true } player && ReferenceEquals(player.CurrentBarrel, this))
            player.Kill(hit.Type == WorldCollider.TriggerType.Tornado ? HitReason.Tornado : HitReason.BarrelExploded);
        DestroyBarrel(DamageType.None);
    }

    private static bool IsBarrelHazard(WorldCollider.TriggerType type) =>
        type is WorldCollider.TriggerType.Collision or WorldCollider.TriggerType.Enemy or WorldCollider.TriggerType.Tornado;

    /// <summary>A hazard volume moving into the barrel shows its effect on it.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<WorldCollider>() is not { } marker) return;
        switch (marker.Type)
        {
            case WorldCollider.TriggerType.Fire: EffectObjects.Restart(_particlesFire); break;
            case WorldCollider.TriggerType.Water: EffectObjects.Restart(_particlesUnderwater); break;
            case WorldCollider.TriggerType.Lava: EffectObjects.Restart(_particlesLava); break;
            case WorldCollider.TriggerType.Spikes:
            case WorldCollider.TriggerType.Steam:
                EffectObjects.Restart(_particlesSpikes);
                EffectObjects.Restart(_particlesSteam);
                StopSequence(_hitShake);
                _hitShake = StartSequence(HitShake());
                break;
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<WorldCollider>() is not { } marker) return;
        if (marker.Type == WorldCollider.TriggerType.Water) _particlesUnderwater?.SetActive(false);
        else if (marker.Type == WorldCollider.TriggerType.Lava) EffectObjects.Restart(_particlesLava);
    }

    private IEnumerator HitShake()
    {
        if (_visuals == null) yield break;
        var model = _visuals.Transform;
        ResetModelPose(model);
        float s = EffectRandom.Range(-0.75f, 0.75f);
        float r = EffectRandom.Range(-30, 30);
        var shake = Tween.Sequence()
            .Join(model.ShakeScale(0.55f, new Vector3(s), 10, 45f, fadeOut: true))
            .Join(model.PunchRotation(new Vector3(r), 0.65f, 10, 45f));
        yield return shake;
        ResetModelPose(model);
    }

    /// <summary>Back to the model's authored rest pose (our models are authored upright, so that is their rest rotation).</summary>
    private void ResetModelPose(Transform model)
    {
        model.KillTweens();
        model.LocalScale = Vector3.One;
        model.LocalRotation = _visualsRestRotation;
    }

    // ---- destruction --------------------------------------------------------------------------

    public void DestroyBarrel(DamageType damageType)
    {
        _timeLastDestroyed = PhysicsClock;
        _barrelState = BarrelState.Destroyed;
        _damageType = damageType;
        if (_visuals != null)
        {
            _visuals.Transform.KillTweens();
            _visuals.Transform.LocalScale = Vector3.Zero;
            _visuals.SetActive(false);
        }
        EffectObjects.Restart(_particlesOnDestroy);
        if (!HasPlayerFinished) Sounds?.PlaySFX(_sfxDestroy, Transform.Position, RandomPitch(), DistanceVolume());
        OnBarrelDestroyed?.Invoke(this);
        _isPlayerInside = false;
    }

    public void ReformBarrel()
    {
        _barrelState = BarrelState.Default;
        _damageType = DamageType.None;
        if (_visuals != null)
        {
            _visuals.SetActive(true);
            _visuals.Transform.KillTweens();
            _visuals.Transform.TweenScale(1f, 0.65f).SetEase(Ease.OutElastic, 1.15f, 0f);
        }
        if (!HasPlayerFinished) Sounds?.PlaySFX(_sfxAppear, Transform.Position, RandomPitch(), DistanceVolume());
        OnBarrelReformed?.Invoke(this);
    }

    /// <summary>Intact again at once, effects hidden, the ape not inside.</summary>
    public void Reset()
    {
        _barrelState = BarrelState.Default;
        if (_visuals != null)
        {
            _visuals.SetActive(true);
            _visuals.Transform.KillTweens();
            _visuals.Transform.LocalScale = Vector3.One;
        }
        _animation?.Play(_animation.Controller?.DefaultState ?? "");
        HideEffects();
        _isPlayerInside = false;
    }

    public override void OnReset() => Reset();

    /// <summary>
    /// A restart from a checkpoint (the ape is already in its checkpoint barrel). A barrel that fell
    /// apart after a shot stays destroyed, unless it is the one the ape restarts in.
    /// </summary>
    public override void OnRetry()
    {
        ResetHandler?.Invoke();
        bool fellApart = _destroyAfterShoot && _damageType == DamageType.Player && IsBarrelDestroyed;
        if (fellApart && !ReferenceEquals(LevelPlayer?.CurrentBarrel, this)) return;
        Reset();
    }

    public void SetTargeted(bool targeted) => _particlesTarget?.SetActive(targeted);

    // ---- helpers ------------------------------------------------------------------------------

    private void HideEffects()
    {
        _particlesOnEnter?.SetActive(false);
        _particlesOnExit?.SetActive(false);
        _particlesOnDestroy?.SetActive(false);
        _particlesTarget?.SetActive(false);
        _particlesSpikes?.SetActive(false);
        _particlesFire?.SetActive(false);
        _particlesLava?.SetActive(false);
        _particlesSteam?.SetActive(false);
    }

    /// <summary>The ape of the level being played.</summary>
    protected static Player? LevelPlayer => GameManager.LevelManager?.Player;

    private static bool HasPlayerFinished => LevelPlayer is { IsFinished: true };

    protected static float RandomPitch() => EffectRandom.Range(0.9f, 1.2f);

    /// <summary>Full volume at the camera, silent 30 units away in the x-y plane.</summary>
    private float DistanceVolume()
    {
        if (Camera.Main is not { } camera) return 1f;
        var a = camera.Transform.Position;
        var b = Transform.Position;
        float d = new Vector2(a.X - b.X, a.Y - b.Y).Length();
        return Math.Clamp(1f - d / SoundFadeDistance, 0f, 1f);
    }
}
