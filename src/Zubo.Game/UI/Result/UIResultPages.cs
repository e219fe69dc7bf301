/*
 * Fills and plays the individual pages of the result screen's column. For each active page in
 * turn, UIResult's canvas sequence calls Initialize, slides the page in and runs PlaySequence to
 * its end before it starts the next, so Initialize must leave everything PlaySequence relies on.
 * What is new in a run comes from comparing the level's data from before the run with the data now
 * stored in GameData. Counting and coin pages animate, let a touch cut the wait short, then write
 * the final values outright. The buttons page ends the column and hands control back to UIResult,
 * which starts the outro.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Localization;
using Zubo.Game.Save;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>Counts a label from 0 to a number (OutQuad) and can be completed at once.</summary>
internal static class CountUp
{
    /// <summary>
    /// The cast drops the fraction, so the target number appears only once the tween reaches its
    /// end. A missing label gives Tween.None, which lets callers complete the result without a
    /// check of their own.
    /// </summary>
    public static Tween Start(Text? label, int to, float seconds) =>
        label == null
            ? Tween.None
            : Tween.Value(0f, to, seconds, v => label.Value = NumberStrings.Of((int)v)).SetEase(Ease.OutQuad).SetTarget(label);
}

/// <summary>
/// The experience page: the level's name, the bananas counted up, the level's coins (those new in
/// this run pop in), and the experience bar filling for the completion (+20) and each new coin
/// (+35).
/// </summary>
public sealed class UIResultEXP : UIResultPage
{
    private UIExpProgress? _expProgress;
    private Text? _labelBananas;
    private Text? _labelLevelName;
    /// <summary>
    /// Indexed by coin id, the same number that picks the coin's bit (1 &lt;&lt; id) in the level
    /// flags.
    /// </summary>
    private Image[] _coinImages = Array.Empty<Image>();
    private Sprite? _coinSpriteFound;
    private Sprite? _coinSpriteNotFound;
    private RectTransform? _rtPanelBottom;
    private RectTransform? _rtCoinGroup;
    private UIResult? _result;

    /// <summary>
    /// Experience at which the next bar fill begins: Initialize sets it to the amount from before
    /// the run, and PlaySequence raises it after each gain.
    /// </summary>
    [NotAuthored] private int _expStart;
    [NotAuthored] private int _expFinish;
    [NotAuthored] private Tween _count;

    public bool IsExpanded { get; private set; }

    public override void Initialize()
    {
        SetExpanded(true);
        _expStart = Level?.InitialExpAmount ?? 0;
        _expFinish = GameData.Instance?.ExpTotal ?? 0;
        _expProgress?.Initialize(_expStart);
        if (_labelBananas != null)
        {
            // The final number goes into the label first, only to be measured: the label gets that
            // width plus 40, and a height no smaller than it had. Then the text returns to "0", so
            // the layout holds still while the digits grow in number during the count.
            var size = _labelBananas.RectTransform.SizeDelta;
            _labelBananas.Value = (Level?.NumBananasCollectedInLevel ?? 0).ToString(CultureInfo.InvariantCulture);
            var preferred = _labelBananas.GetPreferredValues(0f);
            _labelBananas.RectTransform.SizeDelta = new Vector2(preferred.X + 40f, MathF.Max(size.Y, preferred.Y));
            _labelBananas.Value = "0";
        }
        bool bonus = IsBonusLevel;
        if (_labelLevelName != null)
            _labelLevelName.Value = bonus ? "" : GameManager.WorldData?.GetLevelName(GameManager.Instance?.CurrentLevelIndex ?? 0, LocalizationKeys.MAP_LEVEL.Text()) ?? "";
        _rtCoinGroup?.GameObject.SetActive(!bonus);
        // Only coins held before this run show as found here. Those won in the run start as not
        // found, so that PlaySequence has something to pop in.
        var initial = Level?.InitialLevelData;
        for (int i = 0; i < _coinImages.Length && i < 3; i++)
            _coinImages[i].Sprite = initial != null && initial.GetCoinFound(i) ? _coinSpriteFound : _coinSpriteNotFound;
    }

    /// <summary>Expanded, the bottom panel hangs below (y −20); collapsed it tucks up (y 110) to make room for an extra page.</summary>
    public void SetExpanded(bool expand)
    {
        // The flag changes at once, with or without a panel; the panel itself takes 0.25 s to
        // follow.
        IsExpanded = expand;
        if (_rtPanelBottom is not { } panel) return;
        Tween.To(() => panel.AnchoredPosition.Y, y => panel.AnchoredPosition = panel.AnchoredPosition with { Y = y }, expand ? -20f : 110f, 0.25f)
            .SetEase(Ease.InOutQuad).SetTarget(panel);
    }

    public void ShowCoin(int coinId)
    {
        // PlaySequence asks for coins 0 to 2 however many icons are authored, so an id without an
        // icon is ignored. The pop is started and not waited for, so it runs beside the bar's
        // fill.
        if (coinId < 0 || coinId >= _coinImages.Length) return;
        var icon = _coinImages[coinId];
        ScreenTweens.CoinPop(icon, _coinSpriteFound).SetDelay(0.25f);
    }

    public override IEnumerator PlaySequence()
    {
        var current = CurrentLevelData;
        var initial = Level?.InitialLevelData;
        // XOR keeps just the flags that differ between before and now. With coin 0 held before
        // (binary 001) and coins 0 and 2 held now (101), the result is 100, so only coin 2 pops
        // and earns experience. Missing data counts as no flags.
        var progress = (current?.GetFlags() ?? 0) ^ (initial?.GetFlags() ?? 0);
        int bananas = Level?.NumBananasCollectedInLevel ?? 0;
        // A tenth of a second per banana, at most one second: 4 bananas take 0.4 s, 10 or more
        // take 1 s. It is not awaited, so it runs while the bar fills.
        _count = CountUp.Start(_labelBananas, bananas, MathF.Min(bananas * 0.1f, 1f));
        if (_expProgress != null)
        {
            if ((progress & GameData.LevelData.Flags.LevelCompleted) != 0)
            {
                yield return _expProgress.PlaySequence(_expStart, _expStart + GameData.EXP_LEVEL);
                // Each fill must begin where the last one ended. From 100, a completion worth 20
                // fills 100 to 120, and a coin worth 35 then fills 120 to 155.
                _expStart += GameData.EXP_LEVEL;
            }
            for (int coin = 0; coin < 3; coin++)
            {
                if (((int)progress & (1 << coin)) == 0) continue;
                ShowCoin(coin);
                yield return _expProgress.PlaySequence(_expStart, _expStart + GameData.EXP_COIN);
                _expStart += GameData.EXP_COIN;
            }
        }
        yield return WaitOrTouch(1f);
        // A touch can end the wait while the count is still running, so it is finished by force
        // before the exact number is written.
        _count.Complete();
        if (_labelBananas != null) _labelBananas.Value = bananas.ToString(CultureInfo.InvariantCulture);
        // Settles the icons from the stored data, which also covers the case without an experience
        // bar, where no coin was popped.
        for (int i = 0; i < _coinImages.Length && i < 3; i++)
            if (current != null && current.GetCoinFound(i)) _coinImages[i].Sprite = _coinSpriteFound;
        yield return new WaitSeconds(MinimalWaitTime);
        // UIResult sets ShowingExtraPanel before the first page plays, so the unlock page finds
        // its room already cleared when it slides in.
        if (_result is { ShowingExtraPanel: true }) SetExpanded(false);
    }
}

/// <summary>The page that announces the hat or decoration a new experience level put in the shop; its button goes home to that shop list.</summary>
public sealed class UIResultShopUnlock : UIResultPage
{
    private Image? _icon;
    private Text? _labelHeader;
    private Text? _labelItemName;
    private UIResult? _result;

    /// <summary>The item unlocked at the current experience level: a hat first, else a hub item; null for none.</summary>
    public static (string icon, string localizationId, LocalizationKeys header)? UnlockAtCurrentLevel()
    {
        int level = GameData.GetLevelForExp(GameData.Instance?.ExpTotal ?? 0);
        // An answer of -1 means nothing unlocks at this level. A hat returns at once, so a hub
        // item for the same level is not reported beside it. UIResult also relies on the null at
        // the end to keep this page switched off.
        if (GameManager.PlayerCustomizationData is { } hats && hats.GetUnlockForLevel(level) is var hat and not -1)
            return (hats.GetIconSprite(hat), hats.GetLocalizationId(hat), LocalizationKeys.RESULT_UNLOCK_HAT);
        if (GameManager.HubCustomizationData is { } items && items.GetUnlockForLevel(level) is var item and not -1)
            return (items.GetIconSprite(item), items.GetLocalizationId(item), LocalizationKeys.RESULT_UNLOCK_HOUSE);
        return null;
    }

    public override void Initialize()
    {
        // The unlock is looked up afresh instead of being passed in. With none, or with no sprite
        // found for the icon, the authored content stays.
        if (UnlockAtCurrentLevel() is not { } unlock) return;
        if (_icon != null && ItemIcons.Find(Host, unlock.icon) is { } sprite) _icon.Sprite = sprite;
        if (_labelHeader != null) _labelHeader.Value = unlock.header.Text();
        if (_labelItemName != null) _labelItemName.Value = LocalizationSheets.SHOP.Text(unlock.localizationId);
    }

    /// <summary>Back home, where the shop opens on the new item's list.</summary>
    public void OnButtonShop()
    {
        if (UnlockAtCurrentLevel() is not { } unlock) return;
        // The header key is the only part of the tuple that tells a hat from a hub item, so the
        // two kinds must keep different headers.
        _result?.OnButtonShop(unlock.header == LocalizationKeys.RESULT_UNLOCK_HAT ? UIShop.MenuId.HeadGear : UIShop.MenuId.Hub);
    }
}

/// <summary>
/// The last page: continue, restart and home, or a "tap to continue" label where the way on is
/// fixed (the first time past experience level 2, a bonus level, the boss level during the
/// hub's second visit, the last level).
/// </summary>
public sealed class UIResultButtons : UIResultPage
{
    private CanvasGroup? _buttonsCanvasGroup;
    private Text? _labelTapToContinue;
    private UIResult? _result;

    public static bool IsTapMode
    {
        // These conditions must match the branches of PlaySequence that wait for a tap. If they
        // drift apart, the buttons may be hidden while the sequence expects a press, or shown
        // while it waits for a tap. A missing game manager counts as having no next level, hence
        // tap mode.
        get
        {
            var data = GameData.Instance;
            var flow = data?.CurrentGameFlowState ?? GameData.GameFlowState.None;
            int current = GameManager.Instance?.CurrentLevelIndex ?? -1;
            return flow == GameData.GameFlowState.ReachedExpLevel3
                || IsBonusLevel
                || (GameManager.Instance?.NextLevelIndex ?? -1) == -1
                || (current == GameData.BOSS_LEVEL_ID && flow == GameData.GameFlowState.SecondTimeHubCompleted);
        }
    }

    public override void Initialize()
    {
        bool tap = IsTapMode;
        if (_labelTapToContinue != null) _labelTapToContinue.Enabled = tap;
        if (_buttonsCanvasGroup == null) return;
        // Alpha only hides the group, so its input is switched along with it and unseen buttons do
        // not take the tap.
        _buttonsCanvasGroup.Alpha = tap ? 0f : 1f;
        _buttonsCanvasGroup.Interactable = !tap;
        _buttonsCanvasGroup.BlocksRaycasts = !tap;
    }

    public override IEnumerator PlaySequence()
    {
        var data = GameData.Instance;
        var flow = data?.CurrentGameFlowState ?? GameData.GameFlowState.None;
        int current = GameManager.Instance?.CurrentLevelIndex ?? -1;
        // Tested first because only this branch advances the game flow; a bonus level caught by
        // the next test would leave the flow where it was. Missing data reads as None, so data is
        // present in here.
        if (flow == GameData.GameFlowState.ReachedExpLevel3)
        {
            yield return new YieldExt.WaitForTap();
            // The flow is moved on before the outro starts, and so before the hub is loaded.
            data!.ProgressGameFlow(GameData.GameFlowState.ReachedExpLevel3Completed);
            _result?.OnButtonHome();
        }
        else if (IsBonusLevel || (current == GameData.BOSS_LEVEL_ID && flow == GameData.GameFlowState.SecondTimeHubCompleted))
        {
            yield return new YieldExt.WaitForTap();
            _result?.OnButtonHome();
        }
        else if ((GameManager.Instance?.NextLevelIndex ?? -1) != -1)
        {
            // Nothing is awaited here: the sequence ends, and the next step comes from UIResult's
            // button handlers.
            if (_buttonsCanvasGroup != null) _buttonsCanvasGroup.Interactable = true;
        }
        else
        {
            // No next level and no special case above: the tap starts the outro that shows the
            // farewell before going home.
            yield return new YieldExt.WaitForTap();
            _result?.OnButtonCompletedLastLevel();
        }
    }
}

/// <summary>A "did you have fun?" page with confirm, cancel and rate answers; the result screen keeps it hidden.</summary>
public sealed class UIResultRating : UIResultPage
{
    /// <summary>
    /// A combination names the buttons to show; ShowButtons hides those left out.
    /// </summary>
    [Flags]
    public enum ButtonFlags { None = 0, Confirm = 1, Cancel = 2, Rate = 4 }

    public const float FadeSeconds = 0.125f;

    private Text? _label;
    private CanvasGroup? _canvasGroupButtonConfirm;
    private CanvasGroup? _canvasGroupButtonCancel;
    private CanvasGroup? _canvasGroupButtonnRate;

    public override void Initialize()
    {
        if (_label != null) _label.Value = LocalizationKeys.RESULT_RATING_FUN_ASK.Text();
        ShowButtons(ButtonFlags.Confirm | ButtonFlags.Cancel, instant: true);
    }

    public void OnButtonConfirm()
    {
        ChangeLabel(LocalizationKeys.RESULT_RATING_RATE_ASK);
        ShowButtons(ButtonFlags.Rate, instant: false);
    }

    public void OnButtonCancel()
    {
        ChangeLabel(LocalizationKeys.RESULT_RATING_TOO_BAD);
        // None takes all three buttons away, leaving only the reply text.
        ShowButtons(ButtonFlags.None, instant: false);
    }

    public void OnButtonRate()
    {
        if (GameData.Instance is { } data)
        {
            // The time and version are stored before the store page is tried, so they are kept
            // even when no page is configured.
            data.TimeLastAskedForRating.SetToNow();
            data.VersionLastRated = typeof(UIResultRating).Assembly.GetName().Version?.ToString() ?? "";
            data.Save();
        }
        if (SaveServices.Settings.StorePage is { } store) ExternalLink.Open(store);
        else Log.Info("No store page is configured");
    }

    private void ChangeLabel(LocalizationKeys key)
    {
        if (_label is not { } label) return;
        var sequence = Tween.Sequence().SetTarget(this);
        // The text is swapped at the end of the fade-out, while the label is invisible; the whole
        // change takes two fades, 0.25 s.
        sequence.Append(ScreenTweens.Fade(label, 0f, FadeSeconds).SetEase(Ease.InQuad).OnComplete(() => label.Value = key.Text()));
        sequence.Append(ScreenTweens.Fade(label, 1f, FadeSeconds).SetEase(Ease.OutQuad));
    }

    private void ShowButtons(ButtonFlags flags, bool instant)
    {
        var groups = new[] { (_canvasGroupButtonConfirm, ButtonFlags.Confirm), (_canvasGroupButtonCancel, ButtonFlags.Cancel), (_canvasGroupButtonnRate, ButtonFlags.Rate) };
        if (instant)
        {
            foreach (var (group, flag) in groups) group?.GameObject.SetActive((flags & flag) != 0);
            return;
        }
        // All groups fade out, wanted or not, so a button that was hidden also starts its fade-in
        // from zero. Input stays off until the sequence completes, which keeps a press from
        // starting a second change midway. After a confirm, all three go to alpha 0 and only the
        // rate button comes back to 1.
        var sequence = Tween.Sequence().SetTarget(this);
        foreach (var (group, _) in groups)
        {
            if (group == null) continue;
            group.Interactable = false;
            sequence.Join(Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeSeconds));
        }
        sequence.AppendCallback(() =>
        {
            foreach (var (group, flag) in groups) group?.GameObject.SetActive((flags & flag) != 0);
        });
        foreach (var (group, flag) in groups)
            if (group != null && (flags & flag) != 0) sequence.Join(Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, FadeSeconds));
        sequence.OnComplete(() =>
        {
            foreach (var (group, _) in groups)
                if (group != null) group.Interactable = true;
        });
    }
}

/// <summary>A page that only counts the bananas collected.</summary>
public sealed class UIResultBananas : UIResultPage
{
    private Text? _label;

    public override void Initialize()
    {
        if (_label != null) _label.Value = "";
    }

    public override IEnumerator PlaySequence()
    {
        int bananas = Level?.NumBananasCollectedInLevel ?? 0;
        // 0.15 s per banana up to 3 s, reached at 20. The wait below outlasts the count by at
        // least a second: 10 bananas count for 1.5 s and wait 2.5 s, none wait 2 s.
        float d = MathF.Min(bananas * 0.15f, 3f);
        var count = CountUp.Start(_label, bananas, d);
        yield return WaitOrTouch(MathF.Max(d, 1f) + 1f);
        // After a touch the count may be unfinished; completing it puts the full number in the
        // label.
        count.Complete();
        yield return new WaitSeconds(MinimalWaitTime);
    }
}

/// <summary>A page that only shows the level's coins, the new ones popping in.</summary>
public sealed class UIResultCoins : UIResultPage
{
    private Image[] _coinImages = Array.Empty<Image>();
    private Sprite? _coinSpriteFound;
    private Sprite? _coinSpriteNotFound;

    public override void Initialize()
    {
        var initial = Level?.InitialLevelData;
        for (int i = 0; i < _coinImages.Length && i < 3; i++)
            _coinImages[i].Sprite = initial != null && initial.GetCoinFound(i) ? _coinSpriteFound : _coinSpriteNotFound;
    }

    public override IEnumerator PlaySequence()
    {
        var current = CurrentLevelData;
        var initial = Level?.InitialLevelData;
        var sequence = Tween.Sequence().SetTarget(this);
        // Missing data on either side counts as not found. The pops are appended, so they play one
        // after another, and their total length sets the wait below.
        for (int i = 0; i < _coinImages.Length && i < 3; i++)
            if ((current?.GetCoinFound(i) ?? false) != (initial?.GetCoinFound(i) ?? false))
                sequence.Append(ScreenTweens.CoinPop(_coinImages[i], _coinSpriteFound));
        yield return WaitOrTouch(sequence.FullDuration + 1f);
        // Ends pops that a touch cut short, before the loop below sets the icons from the stored
        // data.
        sequence.Complete();
        for (int i = 0; i < _coinImages.Length && i < 3; i++)
            if (current != null && current.GetCoinFound(i)) _coinImages[i].Sprite = _coinSpriteFound;
        yield return new WaitSeconds(MinimalWaitTime);
    }
}
