/*
 * Checks the level map: which buttons can be pressed, what they show, which page opens, and how
 * the popup and the back key behave. MapBed sets the static clock, save services and catalogue,
 * builds a UI scene with game data in it, and puts these statics back on Dispose. Tests change the
 * game data first and then show the map, either at once through Reachable or with its transition
 * followed by Settle.
 */
using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Localization;
using Zubo.Game.Save;
using Zubo.Game.Tests.Save;
using Zubo.Game.Tests.Support;
using Zubo.Game.UI;

namespace Zubo.Game.Tests.UI;

/// <summary>
/// The real level map over a 32-level catalogue of which only the first levels are in the build
/// (a scene source that reports those as present), with game data on memory stores.
/// </summary>
public sealed class MapBed : IDisposable
{
    public MapBed(int levelsInBuild = 4)
    {
        // The clock, the save services and the catalogue are static and must be in place before
        // GameData is created and initialises itself from them.
        WallClock.Current = new ManualWallClock(SaveTestBed.Start);
        SaveServices.Settings = new SaveSettings { DataFolder = Path.GetTempPath() };
        SaveServices.Use(new MemoryPreferenceStore(), new MemoryCloudStore(), new JsonRemoteConfigService(null));
        GameCatalogues.WorldData = SaveTestBed.Catalogue(32);
        Bed = new UITestBed();
        var inBuild = GameCatalogues.WorldData._levels.Take(levelsInBuild).Select(l => l.levelName.SceneName).ToList();
        // The list is emptied first, so the scenes added next are the ones the map finds in the
        // build.
        Bed.Host.Scenes.BuildList = BuildList.Empty;
        BuildEdits.ShipAsIfAuthored(Bed.Host, inBuild);
        Data = Bed.Scene.CreateObject("GameData").AddComponent<GameData>();
        // GameData needs a frame to initialise; without it the tests would write to data that is
        // not ready.
        Bed.Frame();
        Assert.True(Data.Initialized);
    }

    public UITestBed Bed { get; }
    public GameData Data { get; }
    public UIMap Map => UIManager.MapScreen!;

    public UIMapButton Button(int levelId) => Map.uiMapButtons[levelId];

    /// <summary>The level indices whose buttons can be pressed after the map is shown.</summary>
    public List<int> Reachable()
    {
        Map.Show(true);
        return Map.uiMapButtons.Where(b => b.IsActive).Select(b => b.levelId).ToList();
    }

    public void Dispose()
    {
        // The scene goes first, while the services its objects use still exist. The statics are
        // then reset so that the next test does not inherit this clock, store or catalogue.
        Bed.Dispose();
        SaveServices.Reset();
        GameCatalogues.Clear();
        WallClock.Current = new SystemWallClock();
    }
}

public class MapTests
{
    /// <summary>
    /// Reachable is asked again after each completion: finishing index 0 opens index 1, and
    /// finishing index 1 opens index 2.
    /// </summary>
    [Fact]
    public void A_new_game_reaches_only_the_first_level_and_each_completed_level_opens_the_next()
    {
        using var bed = new MapBed();
        Assert.Equal([0], bed.Reachable());
        bed.Data.GetLevelData(0).SetLevelCompleted();
        Assert.Equal([0, 1], bed.Reachable());
        bed.Data.GetLevelData(1).SetLevelCompleted();
        Assert.Equal([0, 1, 2], bed.Reachable());
    }

    /// <summary>
    /// The flag lifts the need to complete levels, but not the need for a scene in the build: of
    /// indices 0 to 31, just 0 to 3 open and 4 is the first greyed button.
    /// </summary>
    [Fact]
    public void With_all_levels_unlocked_every_level_in_the_build_is_reachable_and_the_others_stay_greyed()
    {
        using var bed = new MapBed(levelsInBuild: 4);
        bed.Data.AddFlag(GameData.Flags.ALL_LEVELS_UNLOCKED);
        Assert.Equal([0, 1, 2, 3], bed.Reachable());

        var missing = bed.Button(4);
        Assert.False(missing.button!.Interactable);
        Assert.Equal(1f, missing.image!.GrayscaleAmount);
        Assert.Equal(UIMapButton.InactiveAlpha, missing.image.Color.A);
        Assert.All(missing.coinImages, coin => Assert.False(coin.GameObject.ActiveSelf));
        var open = bed.Button(3);
        Assert.True(open.button!.Interactable);
        Assert.Equal(0f, open.image!.GrayscaleAmount);
        Assert.All(open.coinImages, coin => Assert.True(coin.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_button_shows_the_coins_of_its_level_and_its_number()
    {
        using var bed = new MapBed();
        bed.Data.GetLevelData(0).SetCoinFound(1);
        bed.Reachable();
        var button = bed.Button(0);
        Assert.Equal(["UI Coin Empty", "UI Coin", "UI Coin Empty"], button.coinImages.Select(c => c.Sprite!.Name));
        Assert.Equal("1-1", button.label!.Value);
        // A page holds eight levels, so index 10 is 8 + 2: the third level of the second page,
        // written 2-3.
        Assert.Equal("2-3", bed.Button(10).label!.Value);
    }

    /// <summary>
    /// The last level played decides when there is one: index 17 is on page 17 / 8 = 2, although
    /// level 3 was the last completed. With -1 for it, completed level 9 gives page 1, and with
    /// neither the map opens on page 0.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, 0)]
    [InlineData(17, 3, 2)]
    [InlineData(-1, 9, 1)]
    [InlineData(31, 31, 3)]
    public void The_map_opens_on_the_page_of_the_last_level_played_else_the_last_completed(int lastPlayed, int lastCompleted, int page)
    {
        using var bed = new MapBed();
        bed.Data.LastPlayedLevelId = lastPlayed;
        // A lastCompleted of -1 runs no pass, which leaves a game without completed levels.
        for (int i = 0; i <= lastCompleted; i++) bed.Data.GetLevelData(i).SetLevelCompleted();
        Assert.Equal(page, UIMap.StartPage());
        bed.Map.Show(false);
        bed.Bed.Settle();
        Assert.Equal(page, bed.Map.CurrentPage);
    }

    [Fact]
    public void The_page_announcing_more_levels_is_there_only_once_the_last_level_is_completed()
    {
        using var bed = new MapBed();
        var snap = UITestBed.Find<ScrollSnap>(bed.Map, "Panel/Pages");
        bed.Map.Show(true);
        // Four pages are 32 levels at eight a page; the fifth panel is the announcement.
        Assert.Equal(4, snap.PanelCount);
        bed.Map.Hide(true);
        bed.Data.GetLevelData(31).SetLevelCompleted();
        bed.Map.Show(true);
        Assert.Equal(5, snap.PanelCount);
        Assert.Equal(LocalizationKeys.MAP_MORE_LEVELS.Text(), UITestBed.Find<Text>(bed.Map, "Panel/Pages/Content/More Levels/Card/Label").Value);
    }

    /// <summary>
    /// The cases fit 100 × (aspect − 1.2), held between 0 and 100: 1.7778 gives 57.78, 2.3333 would
    /// give 113.33 and stops at 100, and 1.0 would give −20 and stops at 0.
    /// </summary>
    [Theory]
    [InlineData(1.3333f, 13.33f)]
    [InlineData(1.7778f, 57.78f)]
    [InlineData(2.3333f, 100f)]
    [InlineData(1.0f, 0f)]
    public void Pages_spread_their_buttons_on_wider_screens(float aspect, float spacing) =>
        Assert.Equal(spacing, UIMap.GridSpacingFor(aspect), 0.01f);

    /// <summary>
    /// An ordinary level loads its own scene, while the boss level goes to its intro first.
    /// </summary>
    [Theory]
    [InlineData(2, "Scenes/Test/3 Level 2")]
    [InlineData(GameData.BOSS_LEVEL_ID, GameData.BOSS_INTRO_SCENEPATH)]
    public void Pressing_a_reachable_level_opens_its_popup_whose_play_button_loads_it(int levelId, string scene)
    {
        using var bed = new MapBed();
        // The boss's intro as if it shipped (a scene not in the build is never loaded).
        BuildEdits.ShipAsIfAuthored(bed.Bed.Host, [GameData.BOSS_INTRO_SCENEPATH]);
        bed.Data.AddFlag(GameData.Flags.ALL_LEVELS_UNLOCKED);
        bed.Data.GetLevelData(levelId).SetCoinFound(2);
        var levels = GameCatalogues.WorldData!;
        bed.Bed.EnterHub();
        // A game manager publishes its own catalogues when it wakes: it gets the test's. (It never
        // starts, so it loads no hub; its load sequences run all the same.)
        GameManager.Instance!._worldData = GameCatalogues.WorldData = levels;
        bed.Map.Show(false);
        bed.Bed.Settle();

        bed.Map.ButtonMap(levelId);
        // The popup counts as visible from the press on, while its transition still runs; the
        // settling below ends that.
        Assert.True(bed.Map.IsPopupVisible);
        bed.Bed.Settle();
        Assert.False(bed.Map.IsPopupTransitioning);
        var window = bed.Map.popupWindow;
        Assert.Equal(GameCatalogues.WorldData!.GetLevelName(levelId, LocalizationKeys.MAP_LEVEL.Text()), window.titleText!.Value);
        // Coin 2 was marked as found and coin 0 was not, so the popup must read this level's own
        // coins.
        Assert.Equal("UI Coin", window.coinImages[2].Sprite!.Name);
        Assert.Equal("UI Coin Empty", window.coinImages[0].Sprite!.Name);

        // Captured just before the tap, so the scene name found below comes from the load that the
        // play button starts.
        using var log = Log.Capture();
        bed.Bed.Tap(window.playButton!);
        Assert.Same(window.playButton!.Transform, GameManager.TransitionTarget);
        Assert.True(GameManager.ShowLoadingTransition);
        bed.Bed.Frames(120);
        Assert.Contains(log.Entries, e => e.Message.Contains($"'{scene}'", StringComparison.Ordinal));
        Assert.False(bed.Map.IsVisible);
    }

    [Fact]
    public void The_back_key_closes_the_popup_first_and_then_the_map()
    {
        using var bed = new MapBed();
        bed.Map.Show(false);
        bed.Bed.Settle();
        bed.Map.ButtonMap(0);
        bed.Bed.Settle();

        bed.Bed.Back();
        Assert.False(bed.Map.IsPopupVisible);
        Assert.True(bed.Map.IsVisible);
        bed.Bed.Settle();
        bed.Bed.Back();
        Assert.True(bed.Map.IsHiding);
        bed.Bed.Settle();
        Assert.False(bed.Map.IsVisible);
        // One click for opening the level's popup and one back sound for each press of the key.
        Assert.Equal(["UIClick", "UIBack", "UIBack"], bed.Bed.Sounds.Played);
    }

    [Fact]
    public void Any_scene_load_closes_the_map_at_once()
    {
        using var bed = new MapBed();
        bed.Map.Show(false);
        bed.Bed.Settle();
        Signals.Get<Signal_GameLoadStart>().Dispatch();
        // No frame is stepped after the signal, so the map must drop its flags, transitions
        // included, within the dispatch.
        Assert.Equal(UIDialog.Flags.None, bed.Map.CurrentFlags);
    }
}
