/*
 * Tests the HUD's layouts, counters, coin icons and pause button as they change over time. A
 * ScreenRun supplies the game around the HUD and advances it by frames or seconds; tests that need
 * a level or the hub enter it before showing the HUD. Changes arrive as they do in play, through
 * Show, game data or signals. Timed checks sample shortly before and after the expected end, so
 * they pin a duration without depending on an exact frame.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Ape;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.UI;
using static Zubo.Game.UI.UIHud.LayoutStyleFlags;

namespace Zubo.Game.Tests.UI.Screens;

public class HudTests
{
    /// <summary>
    /// These helpers look groups up by path below the HUD, so renaming or moving one in the layout
    /// breaks the tests.
    /// </summary>
    private static float Alpha(UIHud hud, string group) => UITestBed.Find<CanvasGroup>(hud, group).Alpha;
    private static float Y(UIHud hud, string group) => UITestBed.Find<RectTransform>(hud, group).AnchoredPosition.Y;
    private static bool Active(UIHud hud, string path) => hud.Transform.Find(path)!.GameObject.ActiveSelf;

    /// <summary>
    /// Pause and options share the Pause Group, so its alpha is 1 when either is shown; which of
    /// the two is seen depends on the active flags. The last row combines single flags and has
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(UIHud.LayoutStyleFlags.Level, true, true, true, true, false)]
    [InlineData(UIHud.LayoutStyleFlags.Hub, true, true, false, false, true)]
    [InlineData(UIHud.LayoutStyleFlags.Reward, true, true, false, false, false)]
    [InlineData(UIHud.LayoutStyleFlags.Bonus, true, true, false, true, false)]
    [InlineData(Bananas | Coins, false, true, true, false, false)]
    public void A_layout_shows_its_groups_stacked_from_the_top_left_and_its_button(UIHud.LayoutStyleFlags layout,
        bool lives, bool bananas, bool coins, bool pause, bool options)
    {
        using var run = new ScreenRun();
        var hud = UIManager.HudScreen!;

        hud.Show(layout, true);
        run.Frame();

        Assert.Equal([lives ? 1f : 0f, bananas ? 1f : 0f, coins ? 1f : 0f, pause || options ? 1f : 0f],
            new[] { Alpha(hud, "Groups/Lives"), Alpha(hud, "Groups/Bananas"), Alpha(hud, "Groups/Coins"), Alpha(hud, "Pause Group") });
        Assert.Equal((pause, options), (Active(hud, "Pause Group/Pause"), Active(hud, "Pause Group/Options")));
        // Shown groups take their height and the spacing; a hidden one keeps its slot but takes no room.
        float step = 5f + UITestBed.Find<RectTransform>(hud, "Groups/Lives").SizeDelta.Y;
        // Y goes down into negatives from a 10-unit margin. With lives shown, bananas sit 5 plus
        // the lives' height lower; without them they move up to −10.
        Assert.Equal(-10f, Y(hud, "Groups/Lives"));
        Assert.Equal(lives ? -10f - step : -10f, Y(hud, "Groups/Bananas"));
        float bananasStep = 5f + UITestBed.Find<RectTransform>(hud, "Groups/Bananas").SizeDelta.Y;
        // Coins are placed relative to the bananas, and the position is checked even in layouts
        // that hide the coins.
        Assert.Equal(Y(hud, "Groups/Bananas") - (bananas ? bananasStep : 0f), Y(hud, "Groups/Coins"), 3);
    }

    [Fact]
    public void A_new_layout_while_the_hud_is_up_fades_and_slides_the_groups_over_half_a_second()
    {
        using var run = new ScreenRun();
        var hud = UIManager.HudScreen!;
        hud.Show(UIHud.LayoutStyleFlags.Level, true);
        run.Frame();

        hud.Show(Bananas | Coins, false);
        // Halfway through the half second. The ranges are wide, so the test asks only that the
        // change is under way, not which easing curve it follows.
        run.Seconds(0.25f);
        Assert.InRange(Alpha(hud, "Groups/Lives"), 0.2f, 0.8f);
        Assert.InRange(Y(hud, "Groups/Bananas"), -59f, -11f);
        // Brings the total to 0.55 s, just past the end, where the values must be exact.
        run.Seconds(0.3f);
        Assert.Equal(0f, Alpha(hud, "Groups/Lives"));
        Assert.Equal(-10f, Y(hud, "Groups/Bananas"));
    }

    /// <summary>
    /// The time is the difference × 0.05 s, at most 1 s: 10 bananas take 0.5 s, while 40 would take
    /// 2 s and are cut to 1.
    /// </summary>
    [Theory]
    [InlineData(40, 1f)]   // capped at a second
    [InlineData(10, 0.5f)]
    public void The_banana_counter_counts_a_difference_up_at_a_twentieth_of_a_second_a_banana(int difference, float seconds)
    {
        using var run = new ScreenRun();
        run.EnterHub();
        var hud = UIManager.HudScreen!;
        hud.Show(UIHud.LayoutStyleFlags.Hub, true);
        run.Frame();
        var label = UITestBed.Find<Text>(hud, "Groups/Bananas/Count");
        Assert.Equal("0", label.Value);

        run.Data.AddBananas(difference);   // the HUD refreshes on the change
        // The label must still be short of the total 0.05 s before the end and must show it 0.05 s
        // after.
        run.Seconds(seconds - 0.05f);
        Assert.NotEqual(difference.ToString(), label.Value);
        run.Seconds(0.1f);
        Assert.Equal(difference.ToString(), label.Value);
    }

    [Fact]
    public void Thirty_bananas_fly_in_one_at_a_time_and_a_level_reset_in_flight_takes_them_away_and_counts_from_zero()
    {
        using var run = new ScreenRun();
        run.EnterLevel();
        var hud = UIManager.HudScreen!;
        hud.Show(UIHud.LayoutStyleFlags.Level, true);
        run.Frame();
        var counter = UITestBed.Find<UIPickupCounter>(hud, "Groups/Bananas");
        var from = new GameObject("Banana").Transform;
        // The object the bananas fly from is put in the level's scene, so the level has to be
        // entered first.
        run.Host.Scenes.GetSceneByName("Test Level")!.Add(from.GameObject);
        int Flying() => hud.Transform.Find("Groups/Bananas/Flying")!.GameObject.GetComponentsInChildren<UIPickup>().Count;

        hud.PickupItem(from, 30);
        run.Seconds(0.2f);
        Assert.InRange(Flying(), 3, 5);   // 0.06 s apart
        // Thirty launches 0.06 s apart take about 1.8 s, and the rest leaves room for the last
        // flights to land.
        run.Seconds(6f);
        Assert.Equal(30, counter.PickupCount);
        Assert.Equal(0, Flying());

        hud.PickupItem(from, 30);
        run.Seconds(0.3f);
        Assert.True(Flying() > 0);
        // The reset must clear the flying bananas within the dispatch, as no frame runs before the
        // check.
        Signals.Get<Signal_LevelReset>().Dispatch();
        Assert.Equal(0, Flying());
        Assert.Equal("0", UITestBed.Find<Text>(hud, "Groups/Bananas/Count").Value);
        // After 0.3 s most of the thirty were still to be launched. Waiting longer than the whole
        // series takes shows that these are cancelled too and add nothing late.
        run.Seconds(3f);
        Assert.Equal(0, counter.PickupCount);
    }

    [Fact]
    public void Taking_coin_1_turns_only_the_middle_icon_to_found_with_its_bounce()
    {
        using var run = new ScreenRun();
        run.EnterLevel();
        var hud = UIManager.HudScreen!;
        hud.Show(UIHud.LayoutStyleFlags.Level, true);
        run.Frame();
        var icons = Enumerable.Range(0, 3).Select(i => UITestBed.Find<Image>(hud, $"Groups/Coins/Coin {i}")).ToArray();

        // The signal carries the coin's index, counted from 0.
        Signals.Get<Signal_PickupCoin>().Dispatch(1);
        run.Seconds(0.15f);

        Assert.Equal(["UI Coin Empty", "UI Coin", "UI Coin Empty"], icons.Select(i => i.Sprite!.Name));
        // Sampled during the bounce, when the icon is enlarged; by 0.75 s it is back to its normal
        // size. The neighbour must not move at all.
        Assert.True(icons[1].Transform.LocalScale.X > 1.2f);
        Assert.Equal(1f, icons[0].Transform.LocalScale.X);
        run.Seconds(0.6f);
        Assert.Equal(1f, icons[1].Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_pause_button_fades_down_unusable_at_once_and_back_usable_once_faded_in()
    {
        using var run = new ScreenRun();
        var hud = UIManager.HudScreen!;
        hud.Show(UIHud.LayoutStyleFlags.Level, true);
        run.Frame();
        var group = UITestBed.Find<CanvasGroup>(hud, "Pause Group");

        // When hiding, the second argument is the alpha to stop at, so the button stays faintly
        // visible at 0.25. When showing, the fade ends at 1 although 0 is passed.
        hud.SetPauseButtonVisible(false, 0.25f);
        Assert.False(group.Interactable);
        run.Seconds(0.55f);
        Assert.Equal(0.25f, group.Alpha, 3);

        hud.SetPauseButtonVisible(true, 0f);
        run.Seconds(0.3f);
        // Partway through the fade-in the group must still refuse presses; it becomes usable only
        // when the fade is over.
        Assert.False(group.Interactable);
        run.Seconds(0.3f);
        Assert.True(group.Interactable);
        Assert.Equal(1f, group.Alpha);
    }
}
