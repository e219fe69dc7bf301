using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Rendering;
using Zubo.Game.Cameras;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Localization;
using Zubo.Game.Save;
using Zubo.Game.Services;
using Zubo.Game.UI;

namespace Zubo.Game.Hub;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The hub's controller: it registers with the game manager, picks the first-time or tutorial
/// scene to run from the saved stage of the first-time experience, runs those scenes as the
/// states of a state machine, routes the taps on the hub's things to the screens, and zooms the
/// camera onto the hub's spots. The hub takes taps only while no scene runs and the camera is
/// not zoomed (<see cref="IsInteractable"/>).
/// </summary>
public sealed partial class HubManager : MonoSingleton<HubManager>, IHubButtons
{
    public enum Hubstate
    {
        None = 0,
        SplashIntro = 1,
        ZuboEatsLastBanana = 2,
        AskFullLifeNotify = 3,
        ZuboFalls = 4,
        ContinueCannon = 5,
        Tutorial_FirstTimeInHub = 6,
        Tutorial_SecondTimeInHub = 7,
        Tutorial_BoarBonus = 8,
    }

    [AuthoredRecord]
    public sealed class Transforms
    {
        /// <summary>Where the ape leaves the room on its way to the cannon.</summary>
        public Transform? doorEntry;

        /// <summary>Where it comes out beside the cannon.</summary>
        public Transform? cannonEntry;
        public Transform? cannon;
        public Transform? barrel;
        public Transform? barrelPlayerPosition;
        public Transform? playershootTarget;
    }

    [AuthoredRecord]
    public sealed class Animations
    {
        /// <summary>Plays "BarrelEnter_Hub" and "BarrelExit" on the cannon's barrel.</summary>
        public Animator? barrelAnimation;
    }

    [AuthoredRecord]
    public sealed class SoundEffects
    {
        public AudioManager.SoundClip? _sfxBlast;
        public AudioManager.SoundClip? _sfxDoor;
    }

    /// <summary>The current camera spot's name, for inspection.</summary>
    [NotAuthored] public string CurrentCameraTarget = nameof(HubCameraTargetId.Default);
    public Transforms transforms = new();
    public Animations animations = new();
    public SoundEffects soundEffects = new();
    public PlayerHub? playerHub;
    public HubBoar? Boar;
    public CamHub? CamHub;
    public CameraShake? CamShake;
    public HubMusic? HubMusic;
    public HubDailyPresent? HubDailyPresent;

    /// <summary>The cannon's smoke, inactive until the shot.</summary>
    public GameObject? barrelExitParticle;

    private ColliderPointerClickEvent? _buttonMap;
    private ColliderPointerClickEvent? _buttonShop;
    private ColliderPointerClickEvent? _buttonContinue;
    private ColliderPointerClickEvent? _buttonCloset;
    private ColliderPointerClickEvent? _buttonBoar;
    private AudioClip? _sfxMap;
    private AudioClip? _sfxShop;

    [NotAuthored] private readonly List<ColliderPointerClickEvent> _buttons = new();
    [NotAuthored] private readonly List<HubCameraTarget> _cameraTargets = new();
    [NotAuthored] private Vector3 camStartPos;
    [NotAuthored] private Quaternion barrelStartRot;
    [NotAuthored] private readonly StateMachine _fsm = new();
    [NotAuthored] private int _currentCameraTargetId = (int)HubCameraTargetId.Default;
    [NotAuthored] public bool ZuboEatsLastBananaEventTriggered;

    /// <summary>The shop list a screen asked for on the way home (the result's unlock page), opened once the ape has landed.</summary>
    [NotAuthored] private UIShop.MenuId _shopOnArrival;

    public Hubstate CurrentState => (Hubstate)_fsm.CurrentStateId;
    public bool IsInState(Hubstate state) => CurrentState == state;
    public bool IsMovingToContinueCannon => IsInState(Hubstate.ContinueCannon);
    public int CurrentCameraTargetId => _currentCameraTargetId;

    /// <summary>No scene runs and the camera is not zoomed: the hub takes taps.</summary>
    public bool IsInteractable => CurrentState == Hubstate.None && _currentCameraTargetId == (int)HubCameraTargetId.Default;

    public IReadOnlyList<ColliderPointerClickEvent> Buttons => _buttons;

    protected override void Awake()
    {
        if (transforms.barrel != null) barrelStartRot = transforms.barrel.LocalRotation;
        if (CamHub != null) camStartPos = CamHub.Transform.Position;
        GameObject.Scene?.GetComponents(_buttons, includeInactive: true);
        GameObject.Scene?.GetComponents(_cameraTargets, includeInactive: true);
        _fsm.CreateState((int)Hubstate.None);
        _fsm.CreateState((int)Hubstate.SplashIntro, this, SplashIntroSequence);
        _fsm.CreateState((int)Hubstate.ZuboEatsLastBanana, this, ZuboEatsLastBananaSequence, ZuboEatsLastBananaExit);
        _fsm.CreateState((int)Hubstate.ZuboFalls, this, ZuboFallsSequence);
        _fsm.CreateState((int)Hubstate.ContinueCannon, this, PlayerMoveToTarget);
        _fsm.CreateState((int)Hubstate.Tutorial_SecondTimeInHub, this, SecondTimeHubSequence);
        _fsm.CreateState((int)Hubstate.Tutorial_BoarBonus, this, TutorialBoarBonus, TutorialBoarBonusExit);
        _fsm.ChangeState((int)Hubstate.None);
        ColliderPointerClickEvent.IsZoomedInOnItem = IsZoomedOnItem;
    }

    protected override void Start()
    {
        GameManager.Instance?.Register(this);
        if (GameManager.Input is { } touch) touch.Enabled = false;
        HubMusic?.StartDefaultMusic();
        var data = GameData.Instance;
        if (UIManager.HudScreen is { } hud)
        {
            hud.Hide(true);
            hud.SetPickupCount(data?.NumBananas ?? 0);
        }
        data?.CheckRefillLives();
        if (data != null && data.IsPetBoarVisible && data.CurrentGameFlowState == GameData.GameFlowState.SecondTimeHubCompleted)
            data.ProgressGameFlow(GameData.GameFlowState.FirstTimeHubAfterBoss);

        _shopOnArrival = UIManager.Instance != null ? UIManager.ShopScreen?.TakeRequestedMenu() ?? UIShop.MenuId.None : UIShop.MenuId.None;
        var first = FirstState(data?.CurrentGameFlowState ?? GameData.GameFlowState.None, cameFromLevel: !GameManager.IsGameStarting || SceneAutoLoader.LoadedScene);
        switch (first)
        {
            case Hubstate.SplashIntro when data is null || data.IsFirstTimeStartGame:
                playerHub?.MoveBackToChair();
                SetButtonsEnabled(false);
                break;
            case Hubstate.SplashIntro:
                break;
            default:
                Splash?.Hide(true);
                break;
        }
        ChangeState(first);
        GameManager.Instance?.SetGameState(GameState.Hub);
        StartSequence(CheckDailyPresentSequence());
    }

    /// <summary>
    /// The scene the hub opens with: the tour once the third experience level is reached, the
    /// splash and first-time scene for a new game, the boar's introduction after the boss, else
    /// the ape falling into its chair (after the splash on a cold start).
    /// </summary>
    public static Hubstate FirstState(GameData.GameFlowState flow, bool cameFromLevel) => flow switch
    {
        GameData.GameFlowState.ReachedExpLevel3 or GameData.GameFlowState.ReachedExpLevel3Completed or GameData.GameFlowState.SecondTimeHub
            => Hubstate.Tutorial_SecondTimeInHub,
        GameData.GameFlowState.None or GameData.GameFlowState.FirstTimeStartGame => Hubstate.SplashIntro,
        GameData.GameFlowState.FirstTimeHubAfterBoss => Hubstate.Tutorial_BoarBonus,
        _ => cameFromLevel ? Hubstate.ZuboFalls : Hubstate.SplashIntro,
    };

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UIManager.HudScreen?.Hide(true);
        if (ColliderPointerClickEvent.IsZoomedInOnItem == IsZoomedOnItem) ColliderPointerClickEvent.IsZoomedInOnItem = null;
    }

    /// <summary>Leaves the current state (running its exit action) and enters <paramref name="state"/>.</summary>
    public void ChangeState(Hubstate state) => _fsm.ChangeState((int)state);

    /// <summary>Switches every tappable thing of the hub on or off, with the HUD (lives, bananas and options) shown while they are on.</summary>
    public void SetButtonsEnabled(bool enabled)
    {
        foreach (var button in _buttons)
            button.Enabled = enabled;
        if (UIManager.HudScreen is not { } hud) return;
        if (enabled) hud.Show(UIHud.LayoutStyleFlags.Hub, false);
        else hud.Hide(false);
    }

    public void ShakeCamera(float multiplier) => CamShake?.Shake(multiplier);

    // ---- Camera spots

    /// <summary>The first spot with that id, or none.</summary>
    public HubCameraTarget? GetCameraTarget(HubCameraTargetId targetId)
    {
        foreach (var target in _cameraTargets)
            if (target.targetId == targetId) return target;
        return null;
    }

    /// <summary>The first spot with that id showing that hub item, or none.</summary>
    public HubCameraTarget? GetCameraTarget(HubCameraTargetId targetId, int customizeItemID)
    {
        foreach (var target in _cameraTargets)
            if (target.targetId == targetId && target.CustomizeItemID == customizeItemID) return target;
        return null;
    }

    /// <summary>Zooms onto the spot with that id; <c>Default</c> zooms back out.</summary>
    public void ZoomToTarget(HubCameraTargetId targetId)
    {
        _currentCameraTargetId = (int)targetId;
        CurrentCameraTarget = targetId.ToString();
        if (CamHub == null) return;
        if (targetId == HubCameraTargetId.Default)
        {
            CamHub.ZoomReset();
            return;
        }
        var spot = GetCameraTarget(targetId);
        if (spot == null)
        {
            Log.Error($"The hub has no camera spot {targetId}");
            return;
        }
        CamHub.ZoomToTarget(spot.Transform, Vector3.Zero);
    }

    /// <summary>Zooms onto a free spot, plus an offset in its own axes (in <paramref name="seconds"/>, else the camera's own time).</summary>
    public void ZoomToTarget(Transform target, Vector3 localOffset, float seconds = -1f)
    {
        _currentCameraTargetId = (int)HubCameraTargetId.Unknown;
        CurrentCameraTarget = nameof(HubCameraTargetId.Unknown);
        CamHub?.ZoomToTarget(target, localOffset, seconds);
    }

    /// <summary>That spot is the current one and the camera has arrived there.</summary>
    public bool IsZoomedOnTarget(HubCameraTargetId targetId) =>
        _currentCameraTargetId == (int)targetId && CamHub is { isZooming: true, isZoomComplete: true };

    private bool IsZoomedOnItem() => IsZoomedOnTarget(HubCameraTargetId.Unknown);

    // ---- Taps on the hub's things (each does nothing unless the hub takes taps, except where said)

    public void ButtonMap()
    {
        if (!IsInteractable) return;
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        UIManager.MapScreen?.Show(false);
        ZoomToTarget(HubCameraTargetId.Map);
        PlayUISound(_sfxMap);
    }

    public void ButtonShop()
    {
        if (!IsInteractable) return;
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        UIManager.ShopScreen?.Show(false);
        PlayUISound(_sfxShop);
    }

    /// <summary>The closet: the shop's hats, whose back leads straight home.</summary>
    public void ButtonCustomize()
    {
        if (!IsInteractable) return;
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        UIManager.ShopScreen?.ShowHeadGear(false, UIShop.MenuId.None);
    }

    /// <summary>The close-up of a decoration, with its name: the camera zooms (free form) onto its spot.</summary>
    public void ButtonZoomItem(HubCameraTarget hubCameraTarget)
    {
        if (!IsInteractable) return;
        int item = hubCameraTarget.CustomizeItemID;
        if (UIManager.ItemZoom is { } zoom)
        {
            zoom.SetLabel(LocalizationSheets.SHOP.Text(GameCatalogues.HubCustomizationData?.GetLocalizationId(item) ?? ""));
            zoom.Show(false);
        }
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        var spot = GetCameraTarget(HubCameraTargetId.CustomizeItem, item);
        if (spot != null) ZoomToTarget(spot.Transform, Vector3.Zero);
    }

    /// <summary>A screen that zoomed the hub closes: the camera zooms back out (always allowed).</summary>
    public void ButtonBackToHub()
    {
        ZoomToTarget(HubCameraTargetId.Default);
        HubDailyPresent?.OnBack();
    }

    /// <summary>The cannon: on to the next level (from the idle hub with the question that lets the player back out).</summary>
    public void ButtonContinue()
    {
        bool fromIntro = IsInState(Hubstate.ZuboEatsLastBanana);
        if (!fromIntro && !IsInteractable) return;
        // The ape stays in its chair when the next level does not ship.
        if (GameManager.Instance is not { } game || GameData.Instance is not { } data || !game.ConfirmLevelInBuild(data.NextAvailableLevelId)) return;
        if (fromIntro) ChangeState(Hubstate.ContinueCannon);
        else
        {
            ChangeState(Hubstate.ContinueCannon);
            UIManager.ContinueGame?.Show(false);
        }
    }

    /// <summary>Backs out of the way to the cannon: the ape sits down again (always allowed, but only on the way).</summary>
    public void ButtonContinueAbort()
    {
        if (!IsInState(Hubstate.ContinueCannon)) return;
        ChangeState(Hubstate.None);
        playerHub?.MoveBackToChair();
        ZoomToTarget(HubCameraTargetId.Default);
        if (transforms.barrel != null) transforms.barrel.LocalRotation = barrelStartRot;
    }

    /// <summary>The boom box: another tune (always allowed, once a second).</summary>
    public void ButtonBoombox()
    {
        if (HubMusic is { CanChangeMusic: true }) HubMusic.PlayRandomMusic();
    }

    public void ButtonDailyPresent()
    {
        if (!IsInteractable || HubDailyPresent is not { IsPresentVisible: true, IsPresentShowing: false } present) return;
        if (GameData.Instance is not { IsDailyRewardAvailable: true }) return;
        UIManager.Instance?.PlayBackSoundEffect(1f);
        UIManager.DailyPresent?.Show(false);
        present.OnClick();
    }

    /// <summary>The pet boar: ends its introduction, zooms onto it and invites to its bonus run (playable once a day).</summary>
    public void ButtonBoar()
    {
        if (!IsInState(Hubstate.Tutorial_BoarBonus) && !IsInteractable) return;
        ChangeState(Hubstate.None);
        ZoomToTarget(HubCameraTargetId.Boar);
        if (UIManager.GetDialog<UIPetBonusPlay>() is not { } invitation) return;
        invitation.Show(false);
        invitation.SetPlayButtonsVisible(GameData.Instance?.IsPetBonusPlayAvailable ?? false);
    }

    /// <summary>Where the transition closes when the boar's bonus run starts.</summary>
    public Transform? BoarCameraTarget => GetCameraTarget(HubCameraTargetId.Boar)?.Transform;

    private static void PlayUISound(AudioClip? clip)
    {
        if (clip != null) UIManager.Instance?.SoundPlayer?.PlayUISound(clip, 1f);
    }

    private void PlaySound(AudioManager.SoundClip? clip, float pitch) =>
        AudioManager.Instance?.PlaySFX(clip, Transform.Position, pitch, 1f);

    private static ISplashScreen? Splash => GameObject.FindObjectOfType<ISplashScreen>();
}
