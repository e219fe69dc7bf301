using System.Collections;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Game.Core;
using Zubo.Game.Hub;
using Zubo.Game.Localization;
using Zubo.Game.Save;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The shop: its main menu, the hats and the hub's decorations, one shown at a time; the back
/// button leads to where the list was opened from. The first time the player qualifies, opening
/// the shop asks for a rating first and gives 250 bananas for it, whatever the answer.
/// </summary>
public sealed class UIShop : UIDialog
{
    public enum MenuId { None = 0, Main = 1, HeadGear = 2, Hub = 3 }

    /// <summary>The cancel button of the rating popup shows only for a text that is not empty.</summary>
    public const string RatingCancelMarker = "not empty";

    /// <summary>The star rating (0 to 4) from which the store page opens instead of the feedback mail.</summary>
    public const int GoodRatingIndex = 3;

    public const float GiftSeconds = 0.25f;
    public const float GiftShownSeconds = 1.25f;
    public const float GiftAfterSeconds = 0.5f;

    private UIShopMain? _dialogMain;
    private UIShopHeadGear? _dialogHeadGear;
    private UIShopHub? _dialogHouse;

    /// <summary>The 250 bananas of the rating gift, shown as a won reward.</summary>
    private UIDailyRewardButton? _rewardEffect;

    [NotAuthored] private MenuId _returnToMenu;
    [NotAuthored] private UIDialog? _currentVisibleDialog;
    [NotAuthored] private bool _isGivingRatingReward;
    [NotAuthored] private Action? _backListener;
    [NotAuthored] private MenuId _requestedOnReturn;

    public UIShopMain? Main => _dialogMain;
    public UIShopHeadGear? HeadGear => _dialogHeadGear;
    public UIShopHub? HubItems => _dialogHouse;
    public UIDialog? CurrentVisibleDialog => _currentVisibleDialog;
    public MenuId ReturnToMenu => _returnToMenu;
    public bool IsGivingRatingReward => _isGivingRatingReward;

    /// <summary>The back key's listener, added by the sub-dialog shown.</summary>
    public Action BackListener => _backListener ??= OnButtonBack;

    protected override void Awake()
    {
        base.Awake();
        if (_rewardEffect?.CanvasGroup != null) _rewardEffect.CanvasGroup.Alpha = 0f;
    }

    /// <summary>Opens on the main menu; back closes the shop.</summary>
    public override void Show(bool instant) => Show_2(_dialogMain, instant, MenuId.None);

    public void ShowHeadGear(bool instant, MenuId returnToMenu) => Show_2(_dialogHeadGear, instant, returnToMenu);

    public void ShowHubShop(bool instant, MenuId returnToMenu) => Show_2(_dialogHouse, instant, returnToMenu);

    private void Show_2(UIDialog? dialog, bool instant, MenuId returnToMenu)
    {
        _returnToMenu = returnToMenu;
        if (!IsVisible) TransitionAnimation(true, instant, null);
        _currentVisibleDialog?.Hide(instant);
        _currentVisibleDialog = dialog;
        UIManager.HudScreen?.SetPauseButtonVisible(false, 0f);
        if (GameData.Instance is { ShouldAskForRating: true }) AskForRating();
        else dialog?.Show(instant);
    }

    /// <summary>Asks for the shop to open on <paramref name="menu"/> once the player is back in the hub (the result's unlock page).</summary>
    public void RequestOnReturnToHub(MenuId menu) => _requestedOnReturn = menu;

    /// <summary>The list asked for on the way back to the hub, which the hub opens when it is ready; None for none. Asking again gives None.</summary>
    public MenuId TakeRequestedMenu()
    {
        var menu = _requestedOnReturn;
        _requestedOnReturn = MenuId.None;
        return menu;
    }

    /// <summary>Opens on a list (or the main menu) whose back leads home.</summary>
    public void ShowMenu(MenuId menu)
    {
        switch (menu)
        {
            case MenuId.HeadGear: ShowHeadGear(false, MenuId.None); break;
            case MenuId.Hub: ShowHubShop(false, MenuId.None); break;
            case MenuId.Main: Show(false); break;
        }
    }

    public override void Hide(bool instant)
    {
        _currentVisibleDialog = null;
        TransitionAnimation(false, instant, null);
        UIManager.HudScreen?.SetPauseButtonVisible(true, 0f);
    }

    /// <summary>Back from a list to where it was opened from; from the shop's first page back to the hub.</summary>
    public void OnButtonBack()
    {
        if (!IsVisible || IsTransitioning || _isGivingRatingReward || IsPopupVisible) return;
        UIManager.Instance?.PlayBackSoundEffect(1f);
        _currentVisibleDialog?.Hide(false);
        switch (_returnToMenu)
        {
            case MenuId.Main:
                Show_2(_dialogMain, false, MenuId.None);
                break;
            case MenuId.HeadGear:
                Show_2(_dialogHeadGear, false, MenuId.Main);
                break;
            case MenuId.Hub:
                Show_2(_dialogHouse, false, MenuId.Main);
                break;
            default:
                ScreenLinks.Hub?.ButtonBackToHub();
                Hide(false);
                break;
        }
    }

    private static bool IsPopupVisible =>
        UIManager.Instance != null && (UIManager.PopupScreen is { IsVisible: true } || UIManager.RatingScreen is { IsVisible: true });

    // ---- the rating gift

    /// <summary>The toucan offers bananas for a rating; once that notice has gone, the stars are asked for.</summary>
    private void AskForRating()
    {
        if (UIManager.PopupScreen is not { } popup) return;
        var parameters = UIPopup.GetParameters();
        parameters.Icon = UIPopupIcons.IconId.FreeBananas;
        parameters.Message = LocalizationKeys.RATING_POPUP_ASK_FREE_BANANAS.Text();
        parameters.ButtonAccept = LocalizationKeys.DEFAULT_OKAY.Text();
        parameters.ButtonBackResponse = UIPopup.Response.Accept;
        parameters.ShowToucan = true;
        parameters.CallbackOnTransitionComplete = _ => AskForStars();
        popup.Show(parameters);
    }

    private void AskForStars()
    {
        if (UIManager.RatingScreen is not { } rating) return;
        var parameters = UIPopup.GetParameters();
        parameters.Message = LocalizationKeys.RATING_POPUP_RATE_ASK_NEW.Text();
        parameters.ButtonAccept = LocalizationKeys.RATING_POPUP_SEND.Text();
        parameters.ButtonCancel = RatingCancelMarker;
        parameters.ShowToucan = true;
        parameters.Callback = response => OnRated(response, rating.RatingIndex);
        rating.Show(parameters);
    }

    /// <summary>The answer is remembered (the question is not asked again) and the gift follows, with the mail or the store page as answered.</summary>
    private void OnRated(UIPopup.Response response, int ratingIndex)
    {
        if (GameData.Instance is { } data)
        {
            data.AddFlag(GameData.Flags.ASKED_FOR_RATING);
            data.TimeLastAskedForRating.SetToNow();
            data.VersionLastRated = typeof(UIShop).Assembly.GetName().Version?.ToString() ?? "";
            data.Save();
        }
        StartSequence(GiftSequence(LinkFor(response, ratingIndex)));
    }

    /// <summary>Accepting with fewer than four stars writes feedback, with more rates in the store; cancelling opens nothing.</summary>
    public static string? LinkFor(UIPopup.Response response, int ratingIndex)
    {
        if (response != UIPopup.Response.Accept) return null;
        var settings = SaveServices.Settings;
        return ratingIndex < GoodRatingIndex ? ExternalLink.FeedbackMailLink(settings.FeedbackMail) : settings.StorePage;
    }

    private IEnumerator GiftSequence(string? link)
    {
        _isGivingRatingReward = true;
        if (!IsVisible) TransitionAnimation(true, true, null);
        if (link != null) ExternalLink.Open(link);
        else Log.Info("No store page or feedback address is configured; the rating gift is given without one");
        if (_rewardEffect is { } effect)
        {
            effect.SetReward(new RewardInfo(RewardType.Banana, GameData.RATING_FREE_BANANAS));
            yield return GiftTween(effect);
        }
        yield return new WaitSeconds(GiftAfterSeconds);
        if (GameData.Instance is { } data)
        {
            data.AddBananas(GameData.RATING_FREE_BANANAS);
            data.Save();
        }
        _isGivingRatingReward = false;
        _currentVisibleDialog?.Show(false);
    }

    /// <summary>The gift pops in, stays a second, then shrinks away with its burst.</summary>
    private static Tween GiftTween(UIDailyRewardButton effect)
    {
        var t = effect.Transform;
        t.LocalScale = Vector3.Zero;
        var sequence = Tween.Sequence().SetTarget(effect);
        sequence.Insert(0f, t.TweenScale(Vector3.One, GiftSeconds).SetEase(Ease.OutElastic, 1.45f, 0.2f));
        sequence.Insert(GiftShownSeconds, t.TweenScale(Vector3.Zero, GiftSeconds).OnStart(effect.PlayRewardEffect));
        if (effect.CanvasGroup is { } group)
        {
            sequence.Insert(0f, Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, GiftSeconds));
            sequence.Insert(GiftShownSeconds, Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, GiftSeconds));
        }
        return sequence;
    }
}

/// <summary>A page of the shop: while it is shown the back key goes to the shop's back.</summary>
public abstract class UIShopPage : UIDialog
{
    [NotAuthored] protected UIShop? _shop;

    protected override void Awake()
    {
        base.Awake();
        _shop = GetComponentInParent<UIShop>();
    }

    public override void Show(bool instant)
    {
        if (_shop != null)
        {
            var back = Signals.Get<Signal_ButtonBack>();
            back.RemoveListener(_shop.BackListener);
            back.AddListener(_shop.BackListener);
        }
        TransitionAnimation(true, instant, null);
    }

    public override void Hide(bool instant)
    {
        if (_shop != null) Signals.Get<Signal_ButtonBack>().RemoveListener(_shop.BackListener);
        TransitionAnimation(false, instant, null);
    }

    /// <summary>The page's close button: as the back key.</summary>
    public void OnButtonClose() => _shop?.OnButtonBack();
}

/// <summary>The shop's first page: hats or decorations; the camera looks at the shop stall.</summary>
public sealed class UIShopMain : UIShopPage
{
    public override void Show(bool instant)
    {
        HubManager.Instance?.ZoomToTarget(HubCameraTargetId.Shop);
        base.Show(instant);
    }

    public void OnButtonHats()
    {
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        _shop?.ShowHeadGear(false, UIShop.MenuId.Main);
    }

    public void OnButtonHouse()
    {
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        _shop?.ShowHubShop(false, UIShop.MenuId.Main);
    }
}
