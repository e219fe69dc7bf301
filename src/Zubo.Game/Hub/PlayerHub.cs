using System.Collections;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.Tweens;
using Zubo.Game.Core;
using Zubo.Game.Services;
using Zubo.Game.UI;

namespace Zubo.Game.Hub;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The ape in the hub: a scripted figure without physics. It falls from the sky into its chair,
/// sits there with a banana playing idle animations, runs to the cannon and is shot out (the hub
/// manager drives those moves), and eats its last banana in the first-time scene. Its animator
/// reads "State" (the state's number) and "Random" (an idle animation, −1 none, −2 the last banana).
/// </summary>
public sealed class PlayerHub : Component
{
    public enum PlayerState { Null = 0, Idle = 1, Run = 2, InsideBarrel = 3, Shoot = 4, Fall = 5, Land = 6 }

    public const string OutOfBananasState = "OutOfBananas";
    public const float FallDelay = 0.5f;
    public const float FallSeconds = 0.6f;
    public const float LandSeconds = 1f;
    public static readonly Vector3 ResetPosition = new(-40f, 30f, 0f);

    [AuthoredRecord]
    public sealed class Misc
    {
        /// <summary>The model's transform, turned by the states.</summary>
        public Transform? visuals;
        public ParticleSystem? pRunning;
        public ParticleSystem? pStart;
        public ParticleSystem? pLanding;
        public ParticleSystem? pInsideBarrel;
        public AudioManager.SoundClip? _sfxFall;
        public AudioManager.SoundClip? _sfxCrash;
        public AudioManager.SoundClip? _sfxInsideBarrel;

        /// <summary>Shown only while the ape sits idle.</summary>
        public GameObject[] bananaProps = Array.Empty<GameObject>();
    }

    /// <summary>The banana held in the hand while seated.</summary>
    [AuthoredRecord]
    public sealed class HandProp
    {
        public Transform? handBone;
        public Transform? prop;
        public Vector3 positionOffset;
        public Vector3 rotationOffset;
        public Vector3 scaleOffset;
    }

    [NotAuthored] public PlayerState playerState;
    public Misc misc = new();
    public HandProp handProp = new();
    public Transform? startTarget;
    public Transform? chairTarget;
    public Animator? animator;
    public int _numIdleAnimations;

    /// <summary>Share of the last-banana animation at which the banana is gone; the hub is told then.</summary>
    public float _lastBananaEatenAt = 0.7f;

    [NotAuthored] private int _currentIdleAnimationId = -1;
    [NotAuthored] private Tween sequence;
    [NotAuthored] private SequenceHandle _idle;
    [NotAuthored] private HubStart? hubStart;
    [NotAuthored] private Vector3 _propScale = Vector3.One;

    /// <summary>True while the intro runs.</summary>
    public bool Busy { get; private set; }

    public bool PlayingEatLastBananaAnimationSequence { get; private set; }

    protected override void Awake()
    {
        hubStart = GameObject.Scene?.FindComponent<HubStart>();
        if (handProp.prop != null) _propScale = handProp.prop.LocalScale;
        OnReset();
    }

    protected override void Start() => animator?.SetInteger("Random", -1);

    /// <summary>Back in the sky, with no state.</summary>
    public void OnReset()
    {
        Transform.Position = ResetPosition;
        SetState(PlayerState.Null);
    }

    public void SetState(PlayerState state)
    {
        playerState = state;
        foreach (var prop in misc.bananaProps)
            prop?.SetActive(state == PlayerState.Idle);
        switch (state)
        {
            case PlayerState.Null:
                misc.pRunning?.Stop();
                misc.pStart?.Stop();
                misc.pLanding?.Stop();
                misc.pInsideBarrel?.Stop();
                StopIdle();
                break;
            case PlayerState.Idle:
                StopIdle();
                _idle = StartSequence(IdleSequence());
                break;
            case PlayerState.Run:
                misc.pRunning?.Play();
                break;
            case PlayerState.InsideBarrel:
                misc.pInsideBarrel?.Play();
                PlaySound(misc._sfxInsideBarrel);
                break;
            case PlayerState.Shoot:
                TurnModel(new Vector3(0f, -45f, 0f));
                misc.pStart?.Play();
                break;
            case PlayerState.Fall:
                if (startTarget != null) Transform.SetPositionAndRotation(startTarget.Position, Quaternion.Identity);
                TurnModel(new Vector3(70f, 90f, 0f));
                misc.pStart?.Play();
                PlaySound(misc._sfxFall);
                break;
            case PlayerState.Land:
                misc.pStart?.Stop();
                misc.pLanding?.Play();
                PlaySound(misc._sfxCrash);
                break;
        }
    }

    protected override void LateUpdate()
    {
        animator?.SetInteger("State", (int)playerState);
        if (playerState is not (PlayerState.Land or PlayerState.Idle)) return;
        TurnModel(new Vector3(0f, -90f, 0f));
        if (chairTarget != null) Transform.SetPositionAndRotation(chairTarget.Position, chairTarget.Rotation);
        if (handProp.prop is { } prop && handProp.handBone is { } hand)
        {
            prop.SetPositionAndRotation(hand.Position + handProp.positionOffset, hand.Rotation * MathUtil.FromEuler(handProp.rotationOffset));
            // The offset is added to the prop's own scale once, not again every frame.
            prop.LocalScale = _propScale + handProp.scaleOffset;
        }
    }

    private void TurnModel(Vector3 euler)
    {
        if (misc.visuals != null) misc.visuals.LocalRotation = MathUtil.FromEuler(euler);
    }

    /// <summary>Stops whatever the ape was doing and falls into the chair again, without waiting.</summary>
    public void PlayerIntro()
    {
        StopAllSequences();
        StartSequence(PlayerIntroSequence());
    }

    /// <summary>The ape falls from the sky into its chair, the furniture jumps, and it sits idle: about 2.1 seconds.</summary>
    public IEnumerator PlayerIntroSequence()
    {
        sequence.Kill();
        Busy = true;
        OnReset();
        SetState(PlayerState.Fall);
        yield return new WaitSeconds(FallDelay);
        if (chairTarget != null)
        {
            sequence = Transform.TweenPosition(chairTarget.Position, FallSeconds).SetEase(Ease.InQuad).SetTarget(this);
            yield return sequence;
        }
        SetState(PlayerState.Land);
        hubStart?.HubAnimation();
        yield return new WaitSeconds(LandSeconds);
        SetState(PlayerState.Idle);
        Busy = false;
    }

    /// <summary>Sits the ape idle in its chair.</summary>
    public void MoveBackToChair()
    {
        SetState(PlayerState.Null);
        SetState(PlayerState.Idle);
    }

    private void StopIdle()
    {
        if (_idle.IsRunning) StopSequence(_idle);
        _idle = SequenceHandle.None;
    }

    private IEnumerator IdleSequence()
    {
        var wait = new WaitSeconds(0f);
        while (true)
        {
            float length = animator?.CurrentStateLength ?? 1f;
            wait.Seconds = Rng.Range(3f, 10f) * MathF.Max(length, 0.1f);
            yield return wait;
            // While the shop is open the ape keeps still for its hats.
            if (_numIdleAnimations <= 0 || IsShopShown) continue;
            yield return PlayRandomIdleAnimationSequence();
        }
    }

    private static bool IsShopShown => UIManager.Instance != null && UIManager.ShopScreen is { IsVisible: true };

    /// <summary>Plays one idle animation other than the last one and waits for it.</summary>
    public IEnumerator PlayRandomIdleAnimationSequence()
    {
        if (animator == null || _numIdleAnimations <= 0) yield break;
        _currentIdleAnimationId = _numIdleAnimations == 1 ? 0 : NVUtils.RandomRange(0, _numIdleAnimations, _currentIdleAnimationId);
        animator.SetInteger("Random", _currentIdleAnimationId);
        // The animator changes state at its next step.
        yield return null;
        yield return new WaitSeconds(animator.CurrentStateLength);
        animator.SetInteger("Random", -1);
    }

    /// <summary>The ape finds its bowl empty and eats its last banana; ends when the animation has played.</summary>
    public IEnumerator PlayEatLastBananaAnimationSequence()
    {
        PlayingEatLastBananaAnimationSequence = true;
        if (animator != null && animator.Controller?.FindState(OutOfBananasState) != null)
        {
            animator.SetInteger("Random", -2);
            while (!animator.IsInState(OutOfBananasState)) yield return null;
            bool eaten = false;
            while (animator.IsInState(OutOfBananasState))
            {
                if (!eaten && animator.CurrentStateNormalizedTime >= _lastBananaEatenAt)
                {
                    eaten = true;
                    foreach (var prop in misc.bananaProps) prop?.SetActive(false);
                    HubManager.Instance?.ZuboEatsLastBananaEvent();
                }
                yield return null;
            }
            animator.SetInteger("Random", -1);
        }
        PlayingEatLastBananaAnimationSequence = false;
    }

    private void PlaySound(AudioManager.SoundClip? clip)
    {
        if (clip != null) AudioManager.Instance?.PlaySFX(clip, Transform.Position, 1f, 1f);
    }

    protected override void OnDestroy() => sequence.Kill();
}
