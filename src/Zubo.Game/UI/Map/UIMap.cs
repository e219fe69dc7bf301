/*
 * Runs the level map from the hub's opening call to a level load, with a popup layered over the
 * pages. Show brings buttons, texts, spacing and the closing notice page up to date before the
 * snapping control is rebuilt and sent to its start page. A UIMapButton press enters at ButtonMap,
 * which stores the level that ButtonPlay later loads. The popup's visible and transitioning flags,
 * set by its two animations, decide what the back key does. Back is heard only between Show and
 * Hide, whereas the load signal is heard from Awake until OnDestroy.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Rendering;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Hub;
using Zubo.Game.Localization;
using Zubo.Game.Save;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The level map: one snapping page of eight level buttons per world, each with its coins. A
/// reachable level opens a popup with its picture, name and coins, whose play button loads it.
/// The hub opens the map; any scene load closes it at once.
/// </summary>
public sealed class UIMap : UIDialog
{
    /// <summary>
    /// Turns a level index into a page by whole division, so levels 0 to 7 lie on page 0 and level
    /// 8 begins page 1. The authored pages must hold the same count.
    /// </summary>
    public const int LevelsPerPage = 8;
    public const float PopupShowSeconds = 0.55f;
    public const float PopupFadeInSeconds = 0.4f;
    public const float PopupHideDelay = 0.1f;
    public const float PopupHideSeconds = 0.25f;
    public const float PopupFadeOutSeconds = 0.2f;

    /// <summary>The level popup.</summary>
    [AuthoredRecord]
    public sealed class PopupWindow
    {
        /// <summary>
        /// Turns true as the popup starts to open and false as it starts to close, so it is already
        /// false while the closing animation can still be seen.
        /// </summary>
        [NotAuthored] public bool isVisible;
        /// <summary>
        /// True while an opening or closing sequence runs; the sequence's completion callback
        /// clears it.
        /// </summary>
        [NotAuthored] public bool isTransitioning;
        public RectTransform? popupTransform;
        public CanvasGroup? canvasGroup;
        public Text? titleText;
        public Image[] coinImages = Array.Empty<Image>();
        public Image? levelPreviewImage;
        public Sprite? _imageCoinFound;
        public Sprite? _imageCoinNotFound;
        public Button? playButton;
        public Button? closeButton;
    }

    public PopupWindow popupWindow = new();
    private AudioClip? _sfxUIClick01;

    /// <summary>The world titles, one per page.</summary>
    public Text[] titles = Array.Empty<Text>();

    /// <summary>One picture per main level, by level index.</summary>
    public Sprite[] levelPreviews = Array.Empty<Sprite>();
    public UIMapButton[] uiMapButtons = Array.Empty<UIMapButton>();
    private ScrollSnap? _horScrollSnap;

    /// <summary>The page announcing more levels to come, shown once the last level is completed.</summary>
    private RectTransform? _pageContentUpdate;
    private Text? _labelContentUpdate;
    public GridLayoutGroup[] gridLayoutGroup = Array.Empty<GridLayoutGroup>();

    /// <summary>
    /// Written by ButtonMap and read by ButtonPlay, so the play button loads whichever level the
    /// popup was last opened for.
    /// </summary>
    [NotAuthored] public int currentLevelIndex;
    /// <summary>
    /// The two delegates are kept in fields because removing a listener needs the same delegate
    /// that was added; a lambda written anew at removal would not match.
    /// </summary>
    [NotAuthored] private Action? _onButtonBack;
    [NotAuthored] private Action? _onGameLoadStart;
    [NotAuthored] private Tween _popupTween;

    protected override void Awake()
    {
        base.Awake();
        PopupSetClickable(false);
        if (popupWindow.canvasGroup != null) popupWindow.canvasGroup.Alpha = 0f;
        popupWindow.isVisible = popupWindow.isTransitioning = false;
        // The popup object stays active from here on. It is hidden by zero alpha and by switching
        // off interaction and raycasts, so an unseen popup does not catch presses meant for the
        // level buttons.
        popupWindow.popupTransform?.GameObject.SetActive(true);
        SizeGrids();
        _onButtonBack = HandleBackButton;
        _onGameLoadStart = () => Hide(true);
        Signals.Get<Signal_GameLoadStart>().AddListener(_onGameLoadStart);
        // The play button passes its own transform, which becomes the centre of the loading
        // transition.
        popupWindow.playButton?.onClick.AddListener(() => ButtonPlay(popupWindow.playButton.Transform));
        popupWindow.closeButton?.onClick.AddListener(ButtonExit);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _popupTween.Kill();
        if (_onGameLoadStart != null) Signals.Get<Signal_GameLoadStart>().RemoveListener(_onGameLoadStart);
        if (_onButtonBack != null) Signals.Get<Signal_ButtonBack>().RemoveListener(_onButtonBack);
    }

    public bool IsPopupVisible => popupWindow.isVisible;
    public bool IsPopupTransitioning => popupWindow.isTransitioning;

    /// <summary>The page the snapping control stands on (or glides to).</summary>
    public int CurrentPage => _horScrollSnap?.CurrentPanel ?? 0;

    public override void Show(bool instant)
    {
        var back = Signals.Get<Signal_ButtonBack>();
        // Removing before adding keeps a single registration when Show is called on a map that is
        // already open; otherwise one back press would be handled twice.
        back.RemoveListener(_onButtonBack!);
        back.AddListener(_onButtonBack!);
        RefreshButtons();
        RefreshTexts();
        SizeGrids();
        // Must come before Rebuild, since it adds the notice page to the scroll content or takes
        // it out, and the snapping control has to be rebuilt on the final set of pages before it
        // can go to one.
        PlaceContentUpdatePage();
        TransitionAnimation(true, instant, null);
        _horScrollSnap?.Rebuild();
        _horScrollSnap?.GoToPanel(StartPage(), instant: true);
        // Resets a popup left over from an earlier visit: flags, clickability, scale and alpha all
        // end in the closed state.
        PopupExitAnimation();
        UIManager.HudScreen?.SetPauseButtonVisible(false, 0f);
    }

    public override void Hide(bool instant)
    {
        Signals.Get<Signal_ButtonBack>().RemoveListener(_onButtonBack!);
        // Alpha drops to zero at once, so the popup vanishes even when the map itself closes with
        // an animation; the exit sequence below then only shrinks it unseen.
        if (popupWindow.canvasGroup != null) popupWindow.canvasGroup.Alpha = 0f;
        PopupSetClickable(false);
        TransitionAnimation(false, instant, null);
        PopupExitAnimation();
        UIManager.HudScreen?.SetPauseButtonVisible(true, 0f);
    }

    /// <summary>The page of the last level played, else of the last one completed (none: the first page).</summary>
    public static int StartPage()
    {
        if (GameData.Instance is not { } data) return 0;
        int level = data.LastPlayedLevelId >= 0 ? data.LastPlayedLevelId : data.LastCompletedLevelId;
        // With level 17 last played, 17 / 8 gives page 2. A negative index, when nothing was
        // played or completed, is raised to 0 and gives the first page.
        return Math.Max(level, 0) / LevelsPerPage;
    }

    /// <summary>The world names of the pages ("MAP_WORLD_1" …) and the last page's notice, in the current language.</summary>
    private void RefreshTexts()
    {
        for (int i = 0; i < titles.Length; i++)
            if (titles[i] != null) titles[i].Value = LocalizationSheets.UI.Text("MAP_WORLD_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (_labelContentUpdate != null) _labelContentUpdate.Value = LocalizationKeys.MAP_MORE_LEVELS.Text();
    }

    public void RefreshButtons()
    {
        // Each button works out its own reachability and coins from the game data, so calling this
        // on every Show brings in progress made since the last visit.
        foreach (var button in uiMapButtons)
            button?.Refresh();
    }

    /// <summary>Pages spread out on wide screens: 100 × clamp(aspect − 1.2, 0, 1) units between buttons.</summary>
    public static float GridSpacingFor(float aspect) => 100f * Math.Clamp(aspect - 1.2f, 0f, 1f);

    private void SizeGrids()
    {
        var screen = Host.Screen;
        // A screen height of zero would divide by zero; the fallback aspect of 1 gives no extra
        // spacing. A 16:9 screen gives about 1.78, hence roughly 58 units.
        float aspect = screen.Height > 0 ? (float)screen.Width / screen.Height : 1f;
        foreach (var grid in gridLayoutGroup)
            if (grid != null) grid.Spacing = new Vector2(GridSpacingFor(aspect), grid.Spacing.Y);
    }

    private void PlaceContentUpdatePage()
    {
        var page = _pageContentUpdate;
        var content = _horScrollSnap?.ScrollRect?.Content;
        if (page == null || content == null) return;
        if (GameData.Instance?.HasCompletedLastLevel == true)
        {
            page.Transform.SetParent(content.Transform, worldPositionStays: false);
            // Last sibling puts the notice after the world pages. In the other branch it is moved
            // out of the content as well as hidden, so it is not among the content's children at
            // the rebuild.
            page.Transform.SetAsLastSibling();
            page.GameObject.SetActive(true);
        }
        else
        {
            page.GameObject.SetActive(false);
            page.Transform.SetParent(Transform, worldPositionStays: false);
        }
    }

    /// <summary>A level button was pressed: the popup shows that level.</summary>
    public void ButtonMap(int levelId)
    {
        // An index outside the preview array leaves the former picture in place, while the title
        // and coins are still looked up for the new level.
        currentLevelIndex = levelId;
        if (popupWindow.levelPreviewImage != null && levelId >= 0 && levelId < levelPreviews.Length)
            popupWindow.levelPreviewImage.Sprite = levelPreviews[levelId];
        if (popupWindow.titleText != null && GameCatalogues.WorldData is { } world)
            popupWindow.titleText.Value = world.GetLevelName(levelId, LocalizationKeys.MAP_LEVEL.Text());
        if (GameData.Instance is { } data)
        {
            var level = data.GetLevelData(levelId);
            for (int i = 0; i < popupWindow.coinImages.Length && i < 3; i++)
                if (popupWindow.coinImages[i] != null)
                    popupWindow.coinImages[i].Sprite = level.GetCoinFound(i) ? popupWindow._imageCoinFound : popupWindow._imageCoinNotFound;
        }
        if (_sfxUIClick01 != null) UIManager.Instance?.SoundPlayer?.PlayUISound(_sfxUIClick01, 1f);
        PopupStartAnimation();
    }

    /// <summary>The popup's play button: loads the chosen level, closing the iris on <paramref name="buttonPos"/>.</summary>
    public void ButtonPlay(Transform buttonPos)
    {
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        // The pattern matches only when game data exists and forbids a start; the game over screen
        // then opens and nothing is loaded. Without game data the method carries on.
        if (GameData.Instance is { CanStartLevel: false })
        {
            UIManager.GameOverScreen?.Show(false);
            return;
        }
        var gm = GameManager.Instance;
        if (gm == null) return;
        // Target and flag are static and are set before LoadLevel, so they are in place when the
        // load begins.
        GameManager.TransitionTarget = buttonPos;
        GameManager.ShowLoadingTransition = true;
        // A level that does not ship is refused with a notice, and the popup stays as it is.
        bool loading = currentLevelIndex == GameData.BOSS_LEVEL_ID ? gm.LoadLevel(GameData.BOSS_INTRO_SCENEPATH) : gm.LoadLevel(currentLevelIndex);
        // Once a load is under way the popup stops taking input, so a second press cannot ask for
        // another.
        if (loading) PopupSetClickable(false);
    }

    /// <summary>The popup's close button.</summary>
    public void ButtonExit()
    {
        UIManager.Instance?.PlayBackSoundEffect(1f);
        PopupExitAnimation();
    }

    /// <summary>The map's close button: the hub returns to its normal view.</summary>
    public void OnButtonBack()
    {
        UIManager.Instance?.PlayBackSoundEffect(1f);
        HubManager.Instance?.ButtonBackToHub();
        Hide(false);
    }

    private void HandleBackButton()
    {
        // Back closes one layer at a time: first the popup, then the map. A press during the map's
        // own transition or while the popup is opening is ignored; while the popup is closing it
        // already counts as gone, so the map closes.
        if (!IsVisible || IsTransitioning) return;
        if (!popupWindow.isVisible) OnButtonBack();
        else if (!popupWindow.isTransitioning) ButtonExit();
    }

    private void PopupSetClickable(bool clickable)
    {
        if (popupWindow.canvasGroup is not { } group) return;
        group.Interactable = clickable;
        group.BlocksRaycasts = clickable;
    }

    private void PopupStartAnimation()
    {
        var popup = popupWindow.popupTransform;
        var group = popupWindow.canvasGroup;
        popupWindow.isVisible = popupWindow.isTransitioning = true;
        PopupSetClickable(true);
        // The running sequence is stopped first, because an unfinished closing would otherwise
        // pull the same scale and alpha the other way.
        _popupTween.Kill();
        if (popup == null || group == null) return;
        popup.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // Unscaled time keeps the popup moving even if game time is slowed or stopped. Scale and
        // fade start together, and the flag clears when the longer one, the scale at 0.55 seconds,
        // ends.
        var sequence = Tween.Sequence().SetTarget(popup).SetUnscaledTime();
        sequence.Insert(0f, popup.Transform.TweenScale(Vector3.One, PopupShowSeconds).SetEase(Ease.OutElastic, 1.5f));
        sequence.Insert(0f, Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, PopupFadeInSeconds));
        sequence.OnComplete(() =>
        {
            popupWindow.isTransitioning = false;
            group.Alpha = 1f;
        });
        _popupTween = sequence;
    }

    private void PopupExitAnimation()
    {
        var popup = popupWindow.popupTransform;
        var group = popupWindow.canvasGroup;
        popupWindow.isVisible = false;
        popupWindow.isTransitioning = true;
        PopupSetClickable(false);
        _popupTween.Kill();
        if (popup == null || group == null)
        {
            // With nothing to animate no completion callback will come, so the flag is cleared
            // here.
            popupWindow.isTransitioning = false;
            return;
        }
        var sequence = Tween.Sequence().SetTarget(popup).SetUnscaledTime();
        // Both tweens wait 0.1 seconds; the fade ends at 0.3 and the shrink at 0.35, which is when
        // the transition counts as over.
        sequence.Insert(PopupHideDelay, popup.Transform.TweenScale(new Vector3(0.5f, 0.5f, 1f), PopupHideSeconds).SetEase(Ease.InOutBack, 1.35f));
        sequence.Insert(PopupHideDelay, Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, PopupFadeOutSeconds));
        sequence.OnComplete(() =>
        {
            popupWindow.isTransitioning = false;
            group.Alpha = 0f;
        });
        _popupTween = sequence;
    }
}
