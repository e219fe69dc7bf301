/*
 * Shows what happens to the ape as poses, particles and sounds. Awake finds the Player above this
 * object and subscribes to the player event signal; OnPlayerEvent then drops other senders and
 * handles each event itself or through OnShoot and OnKill. Other code drives the public methods
 * directly, such as the dead state, which resets the pose on entry. Events, Spin and the resets
 * all write the same local transform, so the last writer decides the pose. The facing sign is
 * shared too: SetFlipX stores it and Spin reads it to choose the turning direction.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Rendering;
using Zubo.Game.Core;
using Zubo.Game.Effects;
using Zubo.Game.Services;

namespace Zubo.Game.Ape;

/// <summary>
/// The ape's model object, a child of the <see cref="Player"/>: spins the model in flight,
/// mirrors it to face the way its barrel points, and turns every player event into particle
/// effects and sounds.
/// </summary>
public sealed class PlayerVisuals : Component
{
    /// <summary>
    /// Names that SpawnEffect passes to ObjectPooler, so they have to match what the pool knows.
    /// </summary>
    public const string SplashEffect = "P_Splash01";
    public const string DustEffect = "P_PlayerDust01";

    /// <summary>
    /// Any effect may be left unassigned: the callers check for null and skip it.
    /// </summary>
    [AuthoredRecord]
    public sealed class Particles
    {
        public ParticleSystem? _pAppear;
        public ParticleSystem? _pSmokeTrail;
        public ParticleSystem? _pSmokeFire;
        public ParticleSystem? _pSteam;
        public ParticleSystem? _pBubbles;
        public ParticleSystem? _pBubblesBreath;
        public ParticleSystem? _pSurfing;
        public ParticleSystem? _pSurfingDust;
        public ParticleSystem? _pSurfingLand;
        public ParticleSystem? _pSpikesHurt;
        public ParticleSystem? _pPickupMagnet;
        public ParticleSystem? _pBounce;
        public ParticleSystem? _pFireImmunity;
        public ParticleSystem? _pStart;
        public ParticleSystem? _pStartLanding;
        public FXRef? FXHit;
    }

    /// <summary>Sounds, played through the audio manager at the model.</summary>
    [AuthoredRecord]
    public sealed class SFX
    {
        /// <summary>Not played.</summary>
        public AudioManager.SoundClip? _sfxPlayerCrash;
        public AudioManager.SoundClip? _sfxPlayerBarrelIn;
        public AudioManager.SoundClip? _sfxWaterSplash;
        public AudioManager.SoundClip? _sfxBounce;
        public AudioManager.SoundClip? _sfxFall;
        public AudioManager.SoundClip? _sfxCrash;
        public AudioManager.SoundClip? _sfxReset;
        public AudioManager.SoundClip? _sfxDeathLava;
        public AudioManager.SoundClip? _sfxDeathEnemy;
        public AudioManager.SoundClip? _sfxDeathCollide;
        public AudioManager.SoundClip? _sfxDeathKillBox;
    }

    [AuthoredRecord]
    public sealed class AudiosSources
    {
        /// <summary>Looping sound of tube travel.</summary>
        public AudioSource? _tube;
    }

    /// <summary>
    /// Local rotations that replace whatever turn Spin has built up: on Reset, on entering a
    /// barrel, and on a shot fired once the ape has finished.
    /// </summary>
    private static readonly Quaternion ResetRotation = MathUtil.FromEuler(0f, 90f, 0f);
    private static readonly Quaternion BarrelRotation = MathUtil.FromEuler(0f, 0f, -90f);
    private static readonly Quaternion FinishRotation = MathUtil.FromEuler(90f, 0f, 0f);

    /// <summary>The trajectory preview of the PreviewTrajectory power-up.</summary>
    public GameObject? _powerupPreviewTrajectory;
    public Particles _particles = new();
    public SFX _SFX = new();
    public AudiosSources _audioSources = new();

    [NotAuthored] private Player? _player;
    /// <summary>
    /// The model's local offset as found in Awake. Entering a barrel and ResetVisualsTransform
    /// restore it, while a shot moves the model to zero.
    /// </summary>
    [NotAuthored] private Vector3 _initialPosition;
    [NotAuthored] private float _flipXdirection = -1f;
    [NotAuthored] private SceneLink<ILevelCamera> _camera;
    [NotAuthored] private Action<Player, PlayerEvent, PlayerEventData?>? _onPlayerEvent;

    /// <summary>+1 facing right, −1 mirrored.</summary>
    public float FlipXDirection => _flipXdirection;

    protected override void Awake()
    {
        // With no Player above, this stays null and OnPlayerEvent ignores every event that names a
        // sender.
        _player = GetComponentInParent<Player>();
        _onPlayerEvent = OnPlayerEvent;
        Signals.Get<Signal_PlayerEvent>().AddListener(_onPlayerEvent);
        // Has to be read before an event moves the model, or the resets would return to the wrong
        // place.
        _initialPosition = Transform.LocalPosition;
        SetPreviewVisible(false);
    }

    protected override void OnDestroy()
    {
        if (_onPlayerEvent != null) Signals.Get<Signal_PlayerEvent>().RemoveListener(_onPlayerEvent);
    }

    public void SetFlipX(bool right)
    {
        _flipXdirection = right ? 1f : -1f;
        var scale = Transform.LocalScale;
        // Abs keeps the size and makes repeated calls harmless: a scale of -2 becomes 2 facing
        // right and stays -2 facing left.
        Transform.LocalScale = scale with { X = _flipXdirection * MathF.Abs(scale.X) };
    }

    /// <summary>Faces the side the ape's barrel points to, as the camera sees it.</summary>
    public void CheckFlipX()
    {
        // Outside a level entity the last facing is kept.
        if (_player?.CurrentLevelEntity is not { } entity) return;
        var cameraRight = _camera.Get()?.Transform.Right ?? Vector3.UnitX;
        // The sign of the dot product tells the side. With camera right (1, 0, 0), an up axis of
        // (0.6, 0.8, 0) gives 0.6 and faces right, (-0.6, 0.8, 0) faces left, and straight up
        // gives 0, which counts as right.
        SetFlipX(Vector3.Dot(cameraRight, entity.Transform.Up) >= 0f);
    }

    /// <summary>Turns the model about its own back axis by the speed (units per step) times the spin rate, the way it faces.</summary>
    public void Spin(Vector3 velocity)
    {
        float speedDegrees = _player?.config.rotationSpeed ?? 0f;
        // A speed of 0.5 at a rate of 40 turns the model 20 degrees, or -20 when mirrored. Without
        // a player the rate is 0 and nothing turns.
        float degrees = velocity.Length() * speedDegrees * _flipXdirection;
        var turn = Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, degrees * MathUtil.Deg2Rad);
        // Multiplying on the right applies the turn in the model's own space, on top of the
        // rotation it already has.
        Transform.LocalRotation *= turn;
    }

    /// <summary>
    /// Leaves the scale alone, so the facing set by SetFlipX survives.
    /// </summary>
    public void ResetVisualsTransform()
    {
        Transform.LocalPosition = _initialPosition;
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The level's opening: the ape falls in from the sky.</summary>
    public void FirstBarrelStart()
    {
        PlaySound(_SFX._sfxFall);
        // Runs until FirstBarrelLand stops it.
        _particles._pStart?.Play();
    }

    /// <summary>The level's opening: the ape lands in the first barrel.</summary>
    public void FirstBarrelLand()
    {
        PlaySound(_SFX._sfxCrash);
        _particles._pStart?.Stop();
        _particles._pStartLanding?.Play();
    }

    private void OnPlayerEvent(Player player, PlayerEvent eventType, PlayerEventData? data)
    {
        // The signal is shared, so events sent by another Player are dropped here.
        if (player != _player) return;
        var p = _particles;
        switch (eventType)
        {
            case PlayerEvent.Reset:
                _audioSources._tube?.Stop();
                Transform.LocalRotation = ResetRotation;
                if (p.FXHit != null) p.FXHit.Stop(clear: true);
                break;
            case PlayerEvent.Retry:
                if (p._pAppear != null)
                {
                    // Switching the object off and on makes it active whatever its state was, and
                    // runs its enabling again before Play.
                    p._pAppear.GameObject.SetActive(false);
                    p._pAppear.GameObject.SetActive(true);
                    p._pAppear.Play();
                }
                PlaySound(_SFX._sfxReset);
                break;
            case PlayerEvent.BarrelEnter:
                Transform.LocalPosition = _initialPosition;
                Transform.LocalRotation = BarrelRotation;
                PlaySound(_SFX._sfxPlayerBarrelIn);
                p._pSmokeTrail?.Stop();
                p._pBubbles?.Stop();
                // The preview shows while the ape sits in the barrel; BarrelExit hides it again.
                if (player.IsPowerupActive(PowerupId.PreviewTrajectory)) SetPreviewVisible(true);
                // OnShoot starts the effect again if its power-up is still active.
                StopPowerupEffects();
                break;
            case PlayerEvent.BarrelExit:
                SetPreviewVisible(false);
                break;
            case PlayerEvent.SurfLand:
                ResetVisualsTransform();
                p._pSurfingLand?.Play();
                p._pSurfing?.Play();
                p._pSurfingDust?.Play();
                break;
            // A vine swing borrows the surfing effect, so both endings stop it. The swing start
            // does not play the dust.
            case PlayerEvent.SurfEnd:
            case PlayerEvent.VineSwingEnd:
                p._pSurfing?.Stop();
                p._pSurfingDust?.Stop();
                break;
            case PlayerEvent.Shoot:
                OnShoot(player);
                break;
            case PlayerEvent.Kill:
                // A kill without kill data counts as None, which OnKill treats like a collision
                // with the world.
                OnKill(player, (data as PlayerKillEventData)?.HitReason ?? HitReason.None);
                break;
            case PlayerEvent.Jump:
                p._pSmokeTrail?.Play();
                break;
            case PlayerEvent.WaterEnter:
                p._pBubbles?.Play();
                SpawnEffect(SplashEffect);
                PlaySound(_SFX._sfxWaterSplash);
                break;
            case PlayerEvent.WaterBubbles:
                p._pBubblesBreath?.Play();
                break;
            case PlayerEvent.WaterExit:
                SpawnEffect(SplashEffect);
                PlaySound(_SFX._sfxWaterSplash);
                p._pBubbles?.Stop();
                break;
            case PlayerEvent.VineSwingStart:
                p._pSurfingLand?.Play();
                p._pSurfing?.Play();
                break;
            case PlayerEvent.Bounce:
                PlaySound(_SFX._sfxBounce);
                break;
            case PlayerEvent.Tube:
                // The next Shoot or Reset stops this sound.
                _audioSources._tube?.Play();
                break;
            case PlayerEvent.PowerupActivated:
                // Clears the previous power-up's effect; the new one's particles wait for the next
                // shot, but the preview is shown or hidden at once.
                StopPowerupEffects();
                SetPreviewVisible(player.IsPowerupActive(PowerupId.PreviewTrajectory));
                break;
            case PlayerEvent.HitBoss:
                p.FXHit?.Play();
                break;
        }
    }

    private void OnShoot(Player player)
    {
        var p = _particles;
        Transform.LocalPosition = Vector3.Zero;
        // Any other shot keeps the current rotation, normally the barrel pose, and Spin continues
        // from it.
        if (player.IsFinished) Transform.LocalRotation = FinishRotation;
        // One trail per shot: bubbles under water, smoke elsewhere.
        if (player.IsUnderWater) p._pBubbles?.Play();
        else p._pSmokeTrail?.Play();
        _audioSources._tube?.Stop();
        // One power-up is in effect at a time, so at most one of these plays. The remaining
        // power-ups have no shot effect here.
        if (player.IsPowerupActive(PowerupId.PickupMagnet)) p._pPickupMagnet?.Play();
        else if (player.IsPowerupActive(PowerupId.Bounce)) p._pBounce?.Play();
        else if (player.IsPowerupActive(PowerupId.ImmunityFire)) p._pFireImmunity?.Play();
    }

    private void OnKill(Player player, HitReason reason)
    {
        var p = _particles;
        // Sets the world rotation, so the parent's own turn does not matter: the model looks along
        // the line from the camera to itself. Without a camera the pose stays.
        if (_camera.Get() is { } camera) Transform.Rotation = MathUtil.LookRotation(Transform.Position - camera.Transform.Position);
        StopPowerupEffects();
        p._pSmokeTrail?.Stop();
        switch (reason)
        {
            case HitReason.None:
            case HitReason.CollidedWithWorld:
                SpawnEffect(DustEffect);
                PlaySound(_SFX._sfxDeathCollide);
                p.FXHit?.Play();
                break;
            case HitReason.KillBox:
                PlaySound(_SFX._sfxDeathKillBox);
                break;
            case HitReason.Fire:
            case HitReason.BarrelExploded:
                p._pSmokeFire?.Play();
                PlaySound(_SFX._sfxDeathLava);
                break;
            case HitReason.Steam:
                PlaySound(_SFX._sfxDeathLava);
                p._pSteam?.Play();
                break;
            case HitReason.Explosion:
                // Under water an explosion shows no burning smoke.
                if (!player.IsUnderWater) p._pSmokeFire?.Play();
                break;
            case HitReason.Enemy:
                p._pSpikesHurt?.Play();
                PlaySound(_SFX._sfxDeathEnemy);
                break;
            case HitReason.Tornado:
                // Shares the enemy death's particles but plays no sound here.
                p._pSpikesHurt?.Play();
                break;
        }
    }

    private void StopPowerupEffects()
    {
        _particles._pPickupMagnet?.Stop();
        _particles._pBounce?.Stop();
        _particles._pFireImmunity?.Stop();
    }

    private void SetPreviewVisible(bool visible) => _powerupPreviewTrajectory?.SetActive(visible);

    private void PlaySound(AudioManager.SoundClip? clip) => AudioManager.Instance?.PlaySFX(clip, Transform.Position, 1f, 1f);

    /// <summary>
    /// The identity rotation keeps splashes and dust from taking on the model's spin.
    /// </summary>
    private void SpawnEffect(string pooled) => ObjectPooler.Instance?.InstanceObject(pooled, Transform.Position, Quaternion.Identity);
}
