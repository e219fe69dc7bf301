/*
 * Keeps the overlay's groups in step with one stored set of style flags. A layout passed to Show,
 * or a signal that lives or bananas changed, ends in Refresh, which updates the counters, switches
 * the buttons and builds one tween sequence to fade and move the groups. The fade that other
 * screens request for the pause group runs in a tween of its own, apart from that sequence. Banana
 * pickups and counts are handed straight to the pickup counter. Unset group and counter references
 * are skipped.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Save;
using Zubo.Game.Ape;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The always-on overlay of levels and the hub: lives, bananas (with bananas flying in), the
/// level's coins and the pause or options button. A layout of style flags says which groups show;
/// the shown ones are stacked from the top left, and a new layout fades and slides them into
/// their slots.
/// </summary>
public sealed class UIHud : UIDialog, IPickupHud
{
    /// <summary>
    /// Single flags are distinct bits, so layouts combine them: Level is 1 + 2 + 4 + 8 = 15 and Hub
    /// is 1 + 2 + 16 = 19.
    /// </summary>
    [Flags]
    public enum LayoutStyleFlags
    {
        None = 0,
        Lives = 1,
        Bananas = 2,
        Coins = 4,
        Pause = 8,
        Options = 16,
        Hub = Lives | Bananas | Options,
        Level = Lives | Bananas | Coins | Pause,
        Reward = Lives | Bananas,
        Bonus = Lives | Bananas | Pause,
        Default = Hub,
    }

    public const float LayoutSeconds = 0.5f;
    public const float PauseButtonFadeSeconds = 0.5f;

    private UILivesCounterNew? _livesCounter;
    private UIPickupCounter? _pickupsCounter;
    private UICoinCounter? _coinsCounter;
    private CanvasGroup? _canvasGroupPause;
    private CanvasGroup? _canvasGroupLives;
    private CanvasGroup? _canvasGroupBananas;
    private CanvasGroup? _canvasGroupCoins;
    private GameObject? _buttonPause;
    private GameObject? _buttonOptions;

    /// <summary>
    /// The layout used when Show(bool) runs before one has been given.
    /// </summary>
    [NotAuthored] private LayoutStyleFlags _currentLayoutStyleFlags = LayoutStyleFlags.Hub;
    [NotAuthored] private Tween _layoutTween;
    [NotAuthored] private Tween _pauseButtonTween;
    [NotAuthored] private Action? _onRefresh;

    public override bool IsBackgroundScreen => true;

    public LayoutStyleFlags CurrentLayout => _currentLayoutStyleFlags;

    protected override void Awake()
    {
        base.Awake();
        // Kept in a field so that OnDestroy removes the same delegate, and sees from null that
        // Awake never subscribed.
        _onRefresh = Refresh;
        Signals.Get<Signal_GameDataLivesChanged>().AddListener(_onRefresh);
        Signals.Get<Signal_GameDataBananasChanged>().AddListener(_onRefresh);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _layoutTween.Kill();
        _pauseButtonTween.Kill();
        if (_onRefresh == null) return;
        Signals.Get<Signal_GameDataLivesChanged>().RemoveListener(_onRefresh);
        Signals.Get<Signal_GameDataBananasChanged>().RemoveListener(_onRefresh);
    }

    /// <summary>Takes a new layout: re-laid out when already up, else shown with it.</summary>
    public void Show(LayoutStyleFlags styleFlags, bool instant)
    {
        // Stored first, because both branches read it through Refresh. The instant argument counts
        // only while the HUD is hidden.
        _currentLayoutStyleFlags = styleFlags;
        if (IsVisible) Refresh();
        else Show(instant);
    }

    public override void Show(bool instant)
    {
        // Laid out before the transition starts: while IsVisible is still false, the groups reach
        // their slots in 0.001 s instead of sliding there.
        Refresh();
        TransitionAnimation(true, instant, null);
    }

    public override void Hide(bool instant) => TransitionAnimation(false, instant, null);

    /// <summary>Refreshes the counters and moves the groups to the current layout (over half a second when the HUD is up).</summary>
    public void Refresh()
    {
        _pickupsCounter?.Refresh(false);
        _livesCounter?.Refresh();
        _coinsCounter?.Refresh();
        var flags = _currentLayoutStyleFlags;
        _buttonPause?.SetActive(Has(flags, LayoutStyleFlags.Pause));
        _buttonOptions?.SetActive(Has(flags, LayoutStyleFlags.Options));

        // A signal can arrive in the middle of an animation; the old sequence is stopped so that
        // two never write the same alphas and positions.
        _layoutTween.Kill();
        float d = IsVisible ? LayoutSeconds : 0.001f;
        // Unscaled time keeps the layout moving even when game time is slowed or stopped.
        var sequence = Tween.Sequence().SetUnscaledTime().SetTarget(this);
        sequence.Join(FadeGroup(_canvasGroupLives, Has(flags, LayoutStyleFlags.Lives) ? 1f : 0f, d));
        sequence.Join(FadeGroup(_canvasGroupBananas, Has(flags, LayoutStyleFlags.Bananas) ? 1f : 0f, d));
        sequence.Join(FadeGroup(_canvasGroupCoins, Has(flags, LayoutStyleFlags.Coins) ? 1f : 0f, d));
        // The pause and options buttons share this group, so either flag keeps it visible.
        sequence.Join(FadeGroup(_canvasGroupPause, Has(flags, LayoutStyleFlags.Pause) || Has(flags, LayoutStyleFlags.Options) ? 1f : 0f, d));

        float spacing = 5f, left = 10f, top = 10f;
        if (_canvasGroupLives?.Transform.Parent?.GameObject.GetComponent<VerticalLayoutGroup>() is { } column)
        {
            // An active layout group would place its children itself and overwrite the tweened
            // positions, so only its spacing and padding are used; without one, the defaults above
            // apply.
            column.Enabled = false;
            spacing = column.Spacing;
            left = column.Padding.left;
            top = column.Padding.top;
        }
        if (_livesCounter != null) _livesCounter.Enabled = Has(flags, LayoutStyleFlags.Lives);
        // Slots run downwards as negative y, and only a shown group moves y on, so the next one
        // takes a hidden group's place. With top 10, spacing 5 and a lives height of 40, bananas
        // go to -55, or to -10 when lives are hidden.
        float y = -top;
        sequence.Join(MoveGroup(_canvasGroupLives, new Vector2(left, y), d));
        if (Has(flags, LayoutStyleFlags.Lives)) y -= spacing + HeightOf(_canvasGroupLives);
        sequence.Join(MoveGroup(_canvasGroupBananas, new Vector2(left, y), d));
        if (Has(flags, LayoutStyleFlags.Bananas)) y -= spacing + HeightOf(_canvasGroupBananas);
        sequence.Join(MoveGroup(_canvasGroupCoins, new Vector2(left, y), d));
        _layoutTween = sequence;
    }

    /// <summary>Fades the pause button in (usable once faded in) or down to <paramref name="alpha"/> (unusable at once).</summary>
    public void SetPauseButtonVisible(bool visible, float alpha)
    {
        if (_canvasGroupPause is not { } group) return;
        // The earlier fade must stop before a new one drives the same alpha. The alpha argument
        // matters only when hiding; showing fades to 1.
        _pauseButtonTween.Kill();
        if (!visible) group.Interactable = false;
        _pauseButtonTween = Tween.To(() => group.Alpha, a => group.Alpha = a, visible ? 1f : alpha, PauseButtonFadeSeconds)
            .SetUnscaledTime().SetTarget(group)
            .OnComplete(visible ? () => group.Interactable = true : null);
    }

    /// <summary>The pause button: opens the pause screen, or closes it while the game is paused.</summary>
    public void OnButtonPause()
    {
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        var pause = UIManager.PauseScreen;
        if (pause == null) return;
        if (GameManager.IsGamePaused) pause.Hide(false);
        else pause.Show(false);
    }

    public void PickupItem(Transform from, int amount) => _pickupsCounter?.PickupItem(from, amount);

    public void SetPickupCount(int numPickups) => _pickupsCounter?.SetPickupcount(numPickups);

    /// <summary>
    /// True if any bit is shared, so pass a single flag: Hub as the second argument would match on
    /// Lives alone.
    /// </summary>
    private static bool Has(LayoutStyleFlags flags, LayoutStyleFlags flag) => (flags & flag) != 0;

    /// <summary>
    /// A missing group yields Tween.None, which lets Refresh join the result without checking.
    /// </summary>
    private static Tween FadeGroup(CanvasGroup? group, float alpha, float seconds) => group == null
        ? Tween.None
        : Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, seconds);

    private static Tween MoveGroup(CanvasGroup? group, Vector2 to, float seconds) =>
        group?.GameObject.GetComponent<RectTransform>() is not { } rt
            ? Tween.None
            : Tween.To(() => rt.AnchoredPosition, p => rt.AnchoredPosition = p, to, seconds);

    /// <summary>
    /// Without a rectangle the height is 0, so a shown group then adds only the spacing.
    /// </summary>
    private static float HeightOf(CanvasGroup? group) => group?.GameObject.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0f;
}
