/*
 * Holds the coroutines and exit actions that Awake registers with the state machine, so
 * ChangeState is what starts a scene here. On a cold start the splash scene leads to the
 * first-banana scene or to the ape's fall. The two tutorials and the run to the cannon are entered
 * from Start or from taps. Some scenes end by changing state themselves; the first-banana and boar
 * scenes finish with one thing left tappable, and the state lasts until that tap. Stages are
 * recorded with ProgressGameFlow, which FirstState reads to choose the opening scene. The daily
 * present check is separate: Start launches it once, outside the state machine.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.Tweens;
using Zubo.Game.Core;
using Zubo.Game.Effects;
using Zubo.Game.Flow;
using Zubo.Game.Localization;
using Zubo.Game.Save;
using Zubo.Game.UI;

namespace Zubo.Game.Hub;

// The scenes the hub's states run.
public sealed partial class HubManager
{
    public const float DailyPresentCheckSeconds = 3f;
    /// <summary>
    /// Added about the barrel's own Z axis, on top of the rotation stored in Awake.
    /// </summary>
    public const float CannonTurnDegrees = 40f;
    public const float ShotReachedDistance = 3f;

    private static TutorialMananger? Bubble => UIManager.TutorialMananger;

    /// <summary>The splash's press-start page, the age question for a new player, then the camera comes down to the room.</summary>
    private IEnumerator SplashIntroSequence()
    {
        SetButtonsEnabled(false);
        if (CamHub != null)
        {
            // Stays off until the splash and the age question are done, so CamHub's own updates do
            // not compete with the pose set here.
            CamHub.Enabled = false;
            if (GetCameraTarget(HubCameraTargetId.Start) is { } start)
                CamHub.Transform.SetPositionAndRotation(start.Transform.Position, start.Transform.Rotation);
        }
        var splash = Splash;
        // With no splash on screen there is nothing to press, so the scene goes straight on.
        if (splash is { IsVisible: true })
        {
            splash.ShowPressStart();
            yield return new YieldExt.WaitForTap();
        }
        // An age of zero or less counts as not given yet; without game data the question is
        // skipped.
        if (GameData.Instance is { PlayerAge: <= 0 } && UIManager.AgeInputScreen is { } agePopup)
        {
            AskPlayerAge(agePopup);
            // One frame passes before visibility is first checked, so a popup that needs a frame
            // to appear is still waited for.
            yield return null;
            while (agePopup.IsVisible) yield return null;
        }
        splash?.Hide(false);
        if (CamHub != null)
        {
            CamHub.TargetPosition(camStartPos);
            CamHub.Enabled = true;
            CamHub.Transform.TweenRotation(Vector3.Zero, 0.5f);
        }
        // Without game data the pattern fails, so the hub plays the first-start scene as for a new
        // game.
        ChangeState(GameData.Instance is { IsFirstTimeStartGame: false } ? Hubstate.ZuboFalls : Hubstate.ZuboEatsLastBanana);
    }

    private static void AskPlayerAge(UIPopupAgeInput popup)
    {
        var parameters = UIPopup.GetParameters();
        parameters.ShowToucan = true;
        parameters.Message = LocalizationKeys.AGE_POPUP_ASK.Text();
        parameters.ButtonAccept = LocalizationKeys.DEFAULT_OKAY.Text();
        parameters.Callback = _ =>
        {
            // Read when the popup calls back, so it is the age selected at that moment and not the
            // one it opened with.
            int age = popup.currentAge;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Set player age ({0})", age));
            if (GameData.Instance is not { } data) return;
            data.PlayerAge = age;
            data.TimeLastAskedPlayerAge.SetToNow();
            data.Save();
        };
        popup.Show(parameters);
    }

    /// <summary>The first start: the ape finds its bowl empty and eats its last banana, then the cannon is shown as the way on.</summary>
    private IEnumerator ZuboEatsLastBananaSequence()
    {
        // FirstState still answers this stage with SplashIntro; only the exit action's completed
        // stage moves the hub past the introduction.
        GameData.Instance?.ProgressGameFlow(GameData.GameFlowState.FirstTimeStartGame);
        SetButtonsEnabled(false);
        var mask = UIManager.UITransition;
        // As a runs from 0 to 1, the cover rises from 0 to 0.9 and the hole shrinks from 1 to 0.2;
        // halfway they are 0.45 and 0.6.
        var darken = Tween.Value(0f, 1f, 1f, a => Darken(mask, 0.9f * a, 1f - 0.8f * a)).SetEase(Ease.OutQuad).SetUnscaledTime().SetTarget(this);
        // Held back so that the darkening begins together with the close-up, half a second later.
        darken.Pause();
        yield return new WaitSeconds(0.5f);

        ZoomToTarget(HubCameraTargetId.ZuboIntroCloseup);
        darken.Play();
        yield return darken;

        if (playerHub != null)
        {
            playerHub.SetState(PlayerHub.PlayerState.Idle);
            // Ends whatever sequences the ape already runs, so they cannot play over the
            // animations of this scene.
            playerHub.StopAllSequences();
            yield return playerHub.PlayRandomIdleAnimationSequence();
            // Cleared just before the animation starts, so an earlier event cannot end the wait.
            // The wait also ends when the animation sequence does, so a missing event cannot hang
            // the scene.
            ZuboEatsLastBananaEventTriggered = false;
            playerHub.StartSequence(playerHub.PlayEatLastBananaAnimationSequence());
            while (!ZuboEatsLastBananaEventTriggered && playerHub.PlayingEatLastBananaAnimationSequence) yield return null;
        }

        PunchFieldOfView();
        Bubble?.Show(LocalizationKeys.TUTORIAL_ZUBO_EATS_LAST_BANANA.Text());
        yield return new YieldExt.WaitForTap();

        Bubble?.Hide();
        yield return Tween.Value(0f, 1f, 0.5f, a => Darken(mask, 0.9f - 0.9f * a, 0.2f + 0.8f * a)).SetEase(Ease.InQuad).SetUnscaledTime().SetTarget(this);

        // The tween left the alpha at 0 and the hole at full size; only the alpha needs putting
        // back.
        if (mask != null) mask.Alpha = 1f;
        // SetButtonsEnabled switched everything off, so the cannon is the only thing turned on
        // again. The sequence ends here but the state stays, and ButtonContinue accepts a tap in
        // it.
        if (_buttonContinue != null) _buttonContinue.Enabled = true;
        CamHub?.FollowTarget(_buttonContinue?.Transform);
        ZoomToTarget(HubCameraTargetId.Cannon);
        Bubble?.Show(LocalizationKeys.TUTORIAL_TAP_BARREL.Text());
    }

    /// <summary>
    /// Runs when ButtonContinue changes to ContinueCannon, and takes down the hint that the
    /// sequence left showing.
    /// </summary>
    private void ZuboEatsLastBananaExit()
    {
        GameData.Instance?.ProgressGameFlow(GameData.GameFlowState.FirstTimeStartGameCompleted);
        Bubble?.Hide();
    }

    /// <summary>Called when the ape has swallowed its last banana.</summary>
    public void ZuboEatsLastBananaEvent() => ZuboEatsLastBananaEventTriggered = true;

    /// <summary>The screen darkens around a spot: <paramref name="alpha"/> of cover outside a hole of <paramref name="size"/>.</summary>
    private static void Darken(UITransitionMask? mask, float alpha, float size)
    {
        // Without a mask the tweens still run, so the scene keeps its timing.
        if (mask == null) return;
        mask.Alpha = alpha;
        mask.value = size;
    }

    /// <summary>A little jolt of the camera's field of view as the banana goes down.</summary>
    private void PunchFieldOfView()
    {
        var camera = CamHub?.GetComponentInChildren<Camera>();
        if (camera == null) return;
        // Every step is measured from this starting value, so the jolt ends exactly where it
        // began: from 60 it goes to 62.5, 58.75, 60.75 and back to 60 in 0.55 seconds.
        float f0 = camera.FieldOfView;
        var punch = Tween.Sequence().SetTarget(camera);
        punch.Append(FieldOfView(camera, f0 + 2.5f, 0.1f).SetEase(Ease.InQuad));
        punch.Append(FieldOfView(camera, f0 - 1.25f, 0.1f).SetEase(Ease.InOutQuad));
        punch.Append(FieldOfView(camera, f0 + 0.75f, 0.1f).SetEase(Ease.InOutQuad));
        punch.Append(FieldOfView(camera, f0, 0.25f).SetEase(Ease.OutQuad));
    }

    private static Tween FieldOfView(Camera camera, float to, float seconds) =>
        Tween.To(() => camera.FieldOfView, v => camera.FieldOfView = v, to, seconds);

    /// <summary>The ape falls into its chair, then the hub takes taps (or opens the shop list asked for on the way home).</summary>
    private IEnumerator ZuboFallsSequence()
    {
        playerHub?.PlayerIntro();
        while (playerHub is { Busy: true }) yield return null;
        SetButtonsEnabled(true);
        // No yield follows, so the requested shop list still opens in this same step even if
        // leaving the state stops the sequence.
        ChangeState(Hubstate.None);
        if (_shopOnArrival == UIShop.MenuId.None) yield break;
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        UIManager.ShopScreen?.ShowMenu(_shopOnArrival);
        // Cleared once used, so a later fall into the chair does not open the shop again.
        _shopOnArrival = UIShop.MenuId.None;
    }

    /// <summary>One step of a tour: the camera follows a thing, maybe zooms, and a hint waits for a tap.</summary>
    private IEnumerator TourStep(ColliderPointerClickEvent? follow, HubCameraTargetId zoom, LocalizationKeys text, bool waitForHide = true)
    {
        CamHub?.FollowTarget(follow?.Transform);
        // Default means "leave the zoom alone" here, so the previous step's spot is kept; passing
        // it to ZoomToTarget would zoom out.
        if (zoom != HubCameraTargetId.Default) ZoomToTarget(zoom);
        Bubble?.Show(text.Text());
        // Taps are only waited for after a second, so the tap that closed the last hint cannot
        // skip this one.
        yield return new WaitSeconds(1f);
        yield return new YieldExt.WaitForTap();
        Bubble?.Hide();
        if (!waitForHide) yield break;
        while (Bubble is { IsVisible: true }) yield return null;
    }

    /// <summary>The second visit, from the third experience level: a tour of the shop, the map, the cannon and the closet, ending in the shop.</summary>
    private IEnumerator SecondTimeHubSequence()
    {
        // FirstState maps this stage to the tour as well, so a tour that was cut short is offered
        // again.
        GameData.Instance?.ProgressGameFlow(GameData.GameFlowState.SecondTimeHub);
        SetButtonsEnabled(false);
        if (playerHub != null) yield return playerHub.PlayerIntroSequence();
        yield return TourStep(_buttonShop, HubCameraTargetId.Default, LocalizationKeys.TUTORIAL_SECOND_TIME_HUB_A);
        yield return TourStep(_buttonMap, HubCameraTargetId.TutorialMap, LocalizationKeys.TUTORIAL_SECOND_TIME_HUB_B);
        yield return TourStep(_buttonContinue, HubCameraTargetId.TutorialCannon, LocalizationKeys.TUTORIAL_SECOND_TIME_HUB_C);
        yield return TourStep(_buttonCloset, HubCameraTargetId.TutorialZubo, LocalizationKeys.TUTORIAL_SECOND_TIME_HUB_D);
        yield return TourStep(_buttonShop, HubCameraTargetId.TutorialShop, LocalizationKeys.TUTORIAL_SECOND_TIME_HUB_E, waitForHide: false);
        GameData.Instance?.ProgressGameFlow(GameData.GameFlowState.SecondTimeHubCompleted);
        SetButtonsEnabled(true);
        // ButtonShop does nothing unless the camera spot is Default and the state is None, so both
        // must be set before it is called.
        ZoomToTarget(HubCameraTargetId.Default);
        CamHub?.FollowTarget(null);
        ChangeState(Hubstate.None);
        ButtonShop();
    }

    /// <summary>After the boss: the pet boar moves in, and tapping it ends the introduction.</summary>
    private IEnumerator TutorialBoarBonus()
    {
        SetButtonsEnabled(false);
        if (playerHub != null) yield return playerHub.PlayerIntroSequence();
        Boar?.SetVisible(true);
        yield return TourStep(null, HubCameraTargetId.Default, LocalizationKeys.TUTORIAL_BOAR_UNLOCK_A);
        yield return TourStep(null, HubCameraTargetId.Default, LocalizationKeys.TUTORIAL_BOAR_UNLOCK_B);
        CamHub?.FollowTarget(_buttonBoar?.Transform);
        ZoomToTarget(HubCameraTargetId.Boar);
        Bubble?.Show(LocalizationKeys.TUTORIAL_BOAR_UNLOCK_C.Text());
        // Only the boar takes taps now. The state lasts until ButtonBoar changes it to None, which
        // runs the exit action.
        if (_buttonBoar != null) _buttonBoar.Enabled = true;
    }

    private void TutorialBoarBonusExit()
    {
        SetButtonsEnabled(true);
        CamHub?.FollowTarget(null);
        Bubble?.Hide();
        // From this stage on FirstState no longer picks the boar's introduction.
        GameData.Instance?.ProgressGameFlow(GameData.GameFlowState.FirstTimeHubAfterBossCompleted);
    }

    /// <summary>The ape runs out of the door, climbs into the cannon and is shot into the next level.</summary>
    private IEnumerator PlayerMoveToTarget()
    {
        ZoomToTarget(HubCameraTargetId.Cannon);
        yield return new WaitSeconds(0.25f);

        var t = transforms;
        if (t.cannon != null)
        {
            // The idle motion may have left the cannon at another scale, so it is stopped before
            // the scale is reset.
            if (t.cannon.GameObject.GetComponent<SimpleAnimate>() is { } idle) idle.Enabled = false;
            t.cannon.LocalScale = Vector3.One;
        }
        playerHub?.SetState(PlayerHub.PlayerState.Run);
        yield return new WaitSeconds(0.2f);

        if (playerHub != null && t.doorEntry != null)
        {
            playerHub.Transform.SetPositionAndRotation(t.doorEntry.Position, MathUtil.FromEuler(0f, 180f, 0f));
            // Out of the door and round to the cannon while the door swings.
            if (t.cannonEntry != null) playerHub.Transform.TweenPosition(t.cannonEntry.Position, 1.8f).SetTarget(playerHub);
        }
        PlaySound(soundEffects._sfxDoor, 1f);
        yield return new WaitSeconds(0.25f);
        // The two waits add up to 1.825 seconds, just over the 1.8 second run, so the ape has
        // arrived before the barrel animation starts.
        yield return new WaitSeconds(1.575f);

        animations.barrelAnimation?.Play("BarrelEnter_Hub");
        playerHub?.SetState(PlayerHub.PlayerState.InsideBarrel);
        yield return new WaitSeconds(0.2f);

        if (t.barrel != null)
        {
            var aim = barrelStartRot * MathUtil.FromEuler(0f, 0f, CannonTurnDegrees);
            float timer = 0f;
            while (timer < 1f)
            {
                // The timer gains 2 per second, so the loop lasts half a second; the doubled
                // factor below reaches 1 after a quarter, and the barrel holds its aim for the
                // rest.
                timer += 2f * Time.DeltaTime;
                t.barrel.LocalRotation = Quaternion.Slerp(barrelStartRot, aim, Math.Clamp(2f * timer, 0f, 1f));
                // Repeated each frame so that the ape keeps to its seat while the barrel turns.
                SitInBarrel();
                yield return null;
            }
            t.barrel.LocalRotation = aim;
            SitInBarrel();
        }
        yield return new WaitSeconds(0.3f);

        playerHub?.SetState(PlayerHub.PlayerState.Shoot);
        animations.barrelAnimation?.Play("BarrelExit");
        barrelExitParticle?.SetActive(true);
        PlaySound(soundEffects._sfxBlast, Rng.Range(0.9f, 1.2f));
        ShakeCamera(1f);
        yield return new WaitSeconds(0.05f);

        UIManager.HudScreen?.Hide(true);
        UIManager.ContinueGame?.Hide(false);
        if (playerHub != null)
        {
            playerHub.Transform.Rotation = MathUtil.FromEuler(-60f, -180f, 0f);
            if (t.playershootTarget != null)
            {
                // Each frame covers a share of the distance left (about 7% at 60 fps), so the ape
                // slows down and would hardly ever arrive exactly; coming within
                // ShotReachedDistance ends the flight.
                while (Vector3.Distance(playerHub.Transform.Position, t.playershootTarget.Position) > ShotReachedDistance)
                {
                    var p = playerHub.Transform.Position;
                    playerHub.Transform.Position = Vector3.Lerp(p, t.playershootTarget.Position, Math.Clamp(4f * Time.DeltaTime, 0f, 1f));
                    yield return null;
                }
            }
        }

        // Both transition settings go in before LoadLevel, so they are in place when the load
        // begins.
        GameManager.ShowLoadingTransition = true;
        GameManager.TransitionTarget = t.barrelPlayerPosition;
        // The same level id that ButtonContinue checked with ConfirmLevelInBuild before letting
        // the ape leave its chair.
        if (GameManager.Instance is { } gm && GameData.Instance is { } data) gm.LoadLevel(data.NextAvailableLevelId);
    }

    private void SitInBarrel()
    {
        if (playerHub != null && transforms.barrelPlayerPosition is { } seat)
            playerHub.Transform.SetPositionAndRotation(seat.Position, seat.Rotation);
    }

    /// <summary>Every three seconds, while the hub is idle, the present appears when a daily reward is waiting.</summary>
    private IEnumerator CheckDailyPresentSequence()
    {
        var wait = new WaitSeconds(DailyPresentCheckSeconds);
        while (true)
        {
            yield return wait;
            // Skips the round while a scene runs, when the hub has no present, or when it already
            // shows, since Show would restart the drop and might pick another paper.
            if (CurrentState != Hubstate.None || HubDailyPresent is not { IsPresentVisible: false } present) continue;
            if (GameData.Instance is { IsDailyRewardAvailable: true } data) present.Show(data.DailyRewardStreakDayIndex);
        }
    }
}
