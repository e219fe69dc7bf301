using System.Collections;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Save;
using Zubo.Game.Services;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The screen after a finished level. Behind it the ape strikes poses in a little stage of its
/// own, seen by the result camera into a screen-sized texture; in front a column of pages slides
/// in one after another (experience, an item unlocked, the buttons). The outro slides everything
/// away and goes on: the next level, a restart, the hub, or the last level's farewell first.
/// </summary>
public sealed class UIResult : UIDialog
{
    /// <summary>
    /// Values index _resultPages, so they must match the authored order; NumPages is the count and
    /// not a page.
    /// </summary>
    public enum ResultPageId { Exp = 0, ShopUnlock = 1, Advert = 2, Rating = 3, Buttons = 4, NumPages = 5 }

    public enum OutroType { Home = 0, Restart = 1, NextLevel = 2, LastLevel = 3 }

    public const string TweenId = "UIResult";
    public const float CanvasFadeSeconds = 0.5f;
    public const int UILayer = 5;

    public bool ShowingExtraPanel;

    private RawImage? _background;
    private Canvas? _backgroundCanvas;
    private Light? _directionalLight;
    private Camera? _cameraResult;
    private GameObject? _zuboResult;
    private UIResultZuboAnimation? _zuboAnim;
    private Transform? _zuboPosStart;
    private Transform? _zuboPosCenterIntro;
    private Transform? _zuboPosEnd;
    /// <summary>
    /// The order here is also the order in which pages slide in. Entries may be null and are
    /// skipped.
    /// </summary>
    private UIResultPage?[] _resultPages = Array.Empty<UIResultPage?>();
    private UIFinishedLastLevel? _finishLastLevelDialog;

    [NotAuthored] private RenderTexture? _bgRenderTexture;
    [NotAuthored] private readonly RenderSettingsContainer _savedRenderSettings = new();
    [NotAuthored] private bool _isBonusLevel;
    /// <summary>
    /// Keeps the handler on the scene event, so it can be removed on a scene load, on a repeated
    /// show or on destruction.
    /// </summary>
    [NotAuthored] private Action<Scene>? _onSceneChange;

    public RenderTexture? BackgroundTexture => _bgRenderTexture;
    public bool IsBonusLevel => _isBonusLevel;

    public UIResultPage? GetPage(ResultPageId pageId) => (int)pageId < _resultPages.Length ? _resultPages[(int)pageId] : null;

    protected override void Awake()
    {
        base.Awake();
        _cameraResult?.GameObject.SetActive(false);
        _zuboResult?.SetActive(false);
    }

    protected override void Start()
    {
        // The texture follows the screen size times the scaling factor, with fractions cut off:
        // 1920 × 1080 at 0.5 gives 960 × 540. Camera and background share it, which is how the
        // stage reaches the canvas.
        float factor = RenderWorld.Of(Host).Quality.ResolutionScalingFixedDPIFactor;
        _bgRenderTexture = new RenderTexture((int)(Host.Screen.Width * factor), (int)(Host.Screen.Height * factor), depth: 0);
        if (_cameraResult != null) _cameraResult.TargetTexture = _bgRenderTexture;
        if (_background != null) _background.Texture = _bgRenderTexture;
    }

    public override void Show(bool instant)
    {
        // Ends an intro or outro still running, which would otherwise move the same pages and ape
        // as the new intro.
        StopAllSequences();
        TransitionAnimation(true, true, null);
        // The dialog is made visible at once but transparent, leaving the fade to IntroSequence.
        if (_canvasGroup != null) _canvasGroup.Alpha = 0f;
        // Read once per show, so that intro and outro take the same branch even if the current
        // level changes in between.
        _isBonusLevel = ScreenLinks.Level is { IsBonusLevel: true };
        if (_backgroundCanvas != null) _backgroundCanvas.Enabled = !_isBonusLevel;
        foreach (var page in _resultPages) page?.Place(page.PosStart);
        StartSequence(IntroSequence());
    }

    public override void Hide(bool instant)
    {
        TransitionAnimation(false, instant, null);
        _zuboResult?.SetActive(false);
        _cameraResult?.GameObject.SetActive(false);
        if (_backgroundCanvas != null) _backgroundCanvas.Enabled = false;
        // OutroSequence calls Hide as its last step, so this also stops the sequence that is
        // calling.
        StopAllSequences();
        if (AudioManager.Instance is { } audio) audio.SoundVolumeOverrideResult = 1f;
    }

    public IEnumerator IntroSequence()
    {
        // Kills page and ape moves by their shared id. The camera's pivot turn does not carry that
        // id and loops without end, so it is killed through its transform below.
        Tween.KillTweensOf(TweenId);
        if (_zuboResult != null)
        {
            _zuboResult.SetActive(true);
            PlaceAt(_zuboResult.Transform, _zuboPosStart);
        }
        if (_cameraResult is { } camera)
        {
            camera.Transform.KillTweens();
            camera.Transform.Parent?.KillTweens();
            camera.Transform.LocalRotation = MathUtil.FromEuler(19f, -52f, -13f);
            camera.FieldOfView = 40f;
            camera.GameObject.SetActive(true);
        }
        UpdateRenderSettings();

        bool bonus = _isBonusLevel;
        if (_canvasGroup is { } group)
            Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, CanvasFadeSeconds).SetTarget(this).OnComplete(() =>
            {
                // Once the canvas is opaque the level need not be drawn behind it. A bonus level
                // has its backdrop canvas off and keeps its camera. The restart branch of
                // OutroSequence turns the camera on again.
                if (!bonus && ScreenLinks.Level?.LevelCamera is { } levelCamera) levelCamera.Enabled = false;
            });
        // Fades the override from 1 to 0 in unscaled time, so it advances even when game time is
        // slowed or stopped. OutroSequence and Hide set it back to 1.
        if (AudioManager.Instance is { } audio)
            Tween.Value(1f, 0f, CanvasFadeSeconds, v => audio.SoundVolumeOverrideResult = v).SetUnscaledTime().SetTarget(this);
        _zuboAnim?.Refresh();
        // A bonus level skips the ape's entrance and poses and goes straight to the pages.
        if (!bonus)
        {
            yield return ZuboMoveToCenterUp();
            if (_zuboAnim != null) _zuboAnim.StartSequence(_zuboAnim.PlayRandomAnimationSequence());
        }
        yield return ShowResultCanvasSequence();
    }

    /// <summary>A sequence (id "UIResult") that takes the ape to an anchor's place and turn; the camera's part is inserted beside it.</summary>
    private Tween ApeMove(Transform? anchor, float seconds, Ease ease)
    {
        var sequence = Tween.Sequence().SetId(TweenId);
        // An empty sequence instead of null lets the callers add the camera's part and wait as
        // usual.
        if (_zuboResult == null || anchor == null) return sequence;
        var ape = _zuboResult.Transform;
        sequence.Insert(0f, ape.TweenLocalPosition(anchor.LocalPosition, seconds).SetEase(ease));
        sequence.Insert(0f, ape.TweenLocalRotation(anchor.LocalRotation, seconds));
        return sequence;
    }

    public IEnumerator ZuboMoveToCenterUp()
    {
        var sequence = ApeMove(_zuboPosCenterIntro, 0.65f, Ease.OutQuint);
        if (_cameraResult is { } camera)
        {
            var pivot = camera.Transform.Parent;
            sequence.Insert(0f, camera.Transform.TweenLocalRotation(new Vector3(-18f, 0f, 0f), 1.45f).SetEase(Ease.OutCirc).OnStart(() =>
            {
                // One full turn takes 20 s and repeats for ever, so it is started beside the
                // sequence and not put in it; inside, the wait below would not end.
                // ZuboMoveToBottom or the next intro kills it.
                pivot?.TweenRotation(new Vector3(0f, 360f, 0f), 20f, RotateMode.WorldAxisAdd).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
            }));
        }
        yield return sequence;
    }

    public IEnumerator ZuboMoveToBottom()
    {
        var sequence = ApeMove(_zuboPosEnd, 0.5f, Ease.InQuad);
        if (_cameraResult is { } camera)
        {
            var pivot = camera.Transform.Parent;
            // Adds the turn to the camera's present rotation, and stops the pivot's endless turn
            // as the move begins.
            sequence.Insert(0f, camera.Transform.TweenLocalRotation(new Vector3(19f, 52f, 13f), 0.5f, RotateMode.LocalAxisAdd).SetEase(Ease.InQuad)
                .OnStart(() => pivot?.KillTweens()));
        }
        yield return sequence;
    }

    /// <summary>The experience page, an unlock page when a new level brought one, and the buttons, one after another.</summary>
    public IEnumerator ShowResultCanvasSequence()
    {
        GetPage(ResultPageId.Exp)?.SetPageActive(true);
        bool unlock = ShouldShowShopUnlock();
        GetPage(ResultPageId.ShopUnlock)?.SetPageActive(unlock);
        GetPage(ResultPageId.Advert)?.SetPageActive(false);
        GetPage(ResultPageId.Rating)?.SetPageActive(false);
        // Must be set before the pages play: it picks where earlier pages come to rest, and the
        // experience page reads it to decide whether to collapse.
        ShowingExtraPanel = unlock;

        UIResultPage? previous = null;
        foreach (var page in _resultPages)
        {
            if (page == null || !page.IsPageActive) continue;
            // Called just before the page slides in, so its content reflects the save data at that
            // moment.
            page.Initialize();
            var sequence = Tween.Sequence().SetId(TweenId);
            // The page before makes room while the new one arrives. Without an unlock, the
            // experience page goes to its PosEndCenter when the buttons come; with one, it goes to
            // its PosEndTop.
            if (previous != null) sequence.Join(previous.MoveTo(ShowingExtraPanel ? previous.PosEndTop : previous.PosEndCenter));
            sequence.Join(page.MoveTo(page.PosCenter));
            yield return sequence;
            // The next page waits for this one to finish, so a page that waits for a tap holds up
            // the column.
            yield return page.PlaySequence();
            previous = page;
        }
    }

    /// <summary>Not in the first-time tour, not in a bonus level, the experience level rose, and the new level unlocks an item.</summary>
    public static bool ShouldShowShopUnlock()
    {
        var data = GameData.Instance;
        if (data == null || data.CurrentGameFlowState == GameData.GameFlowState.ReachedExpLevel3) return false;
        if (ScreenLinks.Level is not { IsBonusLevel: false } level) return false;
        // Compares levels, not points: a gain that stays within the same experience level shows no
        // unlock page.
        if (GameData.GetLevelForExp(level.InitialExpAmount) >= GameData.GetLevelForExp(data.ExpTotal)) return false;
        return UIResultShopUnlock.UnlockAtCurrentLevel() != null;
    }

    public IEnumerator HideResultCanvasSequence()
    {
        var sequence = Tween.Sequence().SetId(TweenId);
        foreach (var page in _resultPages)
            if (page != null && page.IsPageActive) sequence.Insert(0f, page.MoveTo(page.PosFinish));
        // The slide itself takes 1 s, but only half of it is waited for, so the outro's next step
        // overlaps the pages leaving.
        yield return new WaitSeconds(0.5f);
    }

    public IEnumerator OutroSequence(OutroType type)
    {
        yield return HideResultCanvasSequence();
        if (type == OutroType.LastLevel && _finishLastLevelDialog is { } farewell)
        {
            // Three waits in order: until the farewell has finished showing, until a tap, and
            // until it is hidden. After that this type goes to the hub just like Home.
            farewell.Show(false);
            while (farewell.IsShowing) yield return null;
            yield return new YieldExt.WaitForTap();
            farewell.Hide(false);
            while (farewell.IsVisible) yield return null;
        }
        if (!_isBonusLevel) yield return ZuboMoveToBottom();
        if (AudioManager.Instance is { } audio) audio.SoundVolumeOverrideResult = 1f;
        var game = GameManager.Instance;
        switch (type)
        {
            case OutroType.Restart:
                if (ScreenLinks.Level is { } level)
                {
                    // Undoes the intro's switch-off, without which the restarted level would run
                    // with its camera disabled.
                    if (level.LevelCamera != null) level.LevelCamera.Enabled = true;
                    level.RestartLevel();
                }
                break;
            case OutroType.Home:
            case OutroType.LastLevel:
                GameManager.TransitionTarget = null;
                // An ordinary level loads behind this screen, which stays up until loading ends
                // and then fades. A bonus level uses the loading transition and does not wait
                // here.
                GameManager.ShowLoadingTransition = _isBonusLevel;
                game?.LoadHub();
                if (!_isBonusLevel) while (GameManager.IsLoadingLevel) yield return null;
                break;
            case OutroType.NextLevel:
                GameManager.ShowLoadingTransition = false;
                int next = game?.NextLevelIndex ?? -1;
                // The boss level is entered through its intro scene, loaded by path and with the
                // loading transition; other levels load by index.
                if (next == GameData.BOSS_LEVEL_ID)
                {
                    GameManager.TransitionTarget = null;
                    GameManager.ShowLoadingTransition = true;
                    game?.LoadLevel(GameData.BOSS_INTRO_SCENEPATH);
                }
                else
                {
                    game?.LoadLevel(next);
                }
                while (GameManager.IsLoadingLevel) yield return null;
                break;
        }
        if (_canvasGroup is { } group) yield return Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, CanvasFadeSeconds).SetTarget(this);
        Hide(true);
    }

    /// <summary>On to the next level, or home after the last one; a next level that does not ship is refused with a notice and the screen stays.</summary>
    public void OnButtonContinue()
    {
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        var game = GameManager.Instance;
        int next = game?.NextLevelIndex ?? -1;
        if (next == -1)
        {
            StartOutro(OutroType.Home);
            return;
        }
        bool ships = next == GameData.BOSS_LEVEL_ID ? game!.ConfirmInBuild(GameData.BOSS_INTRO_SCENEPATH) : game!.ConfirmLevelInBuild(next);
        if (ships) StartOutro(OutroType.NextLevel);
    }

    public void OnButtonRestart()
    {
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        StartOutro(OutroType.Restart);
    }

    public void OnButtonHome()
    {
        UIManager.Instance?.PlayBackSoundEffect(1f);
        StartOutro(OutroType.Home);
    }

    /// <summary>The unlock page's shop button: home, where the shop opens on <paramref name="menu"/>.</summary>
    public void OnButtonShop(UIShop.MenuId menu)
    {
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        UIManager.ShopScreen?.RequestOnReturnToHub(menu);
        StartOutro(OutroType.Home);
    }

    public void OnButtonCompletedLastLevel()
    {
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        StartOutro(OutroType.LastLevel);
    }

    private void StartOutro(OutroType type) => StartSequence(OutroSequence(type));

    /// <summary>
    /// The stage is seen under the level's sky (the render settings' sky, which every camera
    /// clearing to the sky draws). With a level light, the stage's own light takes that light's
    /// direction and colour and lights the interface layer alone, and the level's ambient light is
    /// kept to be put back when the hub is loaded next.
    /// </summary>
    public void UpdateRenderSettings()
    {
        if (ScreenLinks.Level?.DirectionalLight is not { } levelLight) return;
        if (_directionalLight != null)
        {
            _directionalLight.Transform.Rotation = levelLight.Transform.Rotation;
            _directionalLight.Color = levelLight.Color;
            _directionalLight.CullingMask = 1 << UILayer;
        }
        // Clears bit 5 and leaves the other layers, so the level's light and the stage's light do
        // not both fall on the interface layer.
        levelLight.CullingMask &= ~(1 << UILayer);
        _savedRenderSettings.SaveRenderSettings();
        _onSceneChange ??= OnSceneChange;
        // Removing first keeps a single subscription however often the screen is shown; removing a
        // handler that is not there does nothing.
        Host.Scenes.SceneLoaded -= _onSceneChange;
        Host.Scenes.SceneLoaded += _onSceneChange;
    }

    /// <summary>The next content scene came: the saved ambient light goes back when it is the hub.</summary>
    public void OnSceneChange(Scene newScene)
    {
        // Works once per subscription: the handler goes at the first scene loaded, hub or not. If
        // that is another level, the saved ambient is not applied, and the next show with a level
        // light saves anew.
        if (_onSceneChange != null) Host.Scenes.SceneLoaded -= _onSceneChange;
        if (newScene.Path == GameManager.HubScenePath) _savedRenderSettings.RestoreRenderSettings();
    }

    /// <summary>The ape and its anchors stand side by side on the stage, so places are taken locally (the stage moves with the canvas).</summary>
    private static void PlaceAt(Transform transform, Transform? anchor)
    {
        if (anchor == null) return;
        transform.LocalPosition = anchor.LocalPosition;
        transform.LocalRotation = anchor.LocalRotation;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The scene event would otherwise keep calling into a screen that has been destroyed.
        if (_onSceneChange != null) Host.Scenes.SceneLoaded -= _onSceneChange;
    }
}
