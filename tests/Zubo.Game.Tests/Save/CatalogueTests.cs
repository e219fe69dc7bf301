/*
 * Checks the rules that level and item lookups keep, on shipped catalogues and on small ones built
 * inside a test. The level tests compare the main levels with a fixed plan and look levels up by
 * index, path, entry, chance and build list. The item tests mostly use short lists where position
 * is id, so an expected id can be read off the list. Shop and reward lookups take ownership from
 * the running game data rather than a parameter, so those tests start a save bed first.
 */
using Zubo.Engine;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Save;

namespace Zubo.Game.Tests.Save;

public class LevelCatalogueTests
{
    private static WorldData Main => ShippedContent.Asset<WorldData>("Main Levels");

    /// <summary>The level plan: eight levels to a world, in play order.</summary>
    private static readonly (string World, string[] Levels)[] Plan =
    {
        ("World1 Jungle", new[] { "1 First Flight", "2 Spinning Barrels", "3 Auto Cannons", "4 Hold and Release", "5 Vine Swing", "6 Canopy Surf", "7 Falling Rocks", "8 Jungle Run" }),
        ("World2 Reef", new[] { "1 Shallows", "2 Crab Beach", "3 Jellyfish Bay", "4 Sea Mines", "5 Jump Pads", "6 Coral Tubes", "7 Secret Grotto", "8 The Ship" }),
        ("World3 Volcano", new[] { "1 Hot Rocks", "2 Steam Vents", "3 Flame Throwers", "4 Mine Carts", "5 Lava Surf", "6 Moving Platforms", "7 Magma Tubes", "8 Eruption" }),
        ("World4 Hills", new[] { "1 Windy Hills", "2 Porcupine Ridge", "3 Snowy Peaks", "4 Tornado Alley", "5 Thunderstorm", "6 Spin Gauntlet", "7 The Long Climb", "8 Boss" }),
    };

    [Fact]
    public void Main_catalogue_lists_the_level_plan_in_order_with_ids_equal_to_indexes()
    {
        var main = Main;
        Assert.Equal(32, main.NumLevels);
        // Id and index must agree because BOSS_LEVEL_ID is used below as a plain array index;
        // moving an entry without renumbering it would break this.
        for (int i = 0; i < main.NumLevels; i++) Assert.Equal(i, main._levels[i].id);
        Assert.Equal("Scenes/World4 Hills/8 Boss", main._levels[GameData.BOSS_LEVEL_ID].levelName.SceneName);
        Assert.Null(main.GetLevelInfo(GameData.BOSS_INTRO_SCENEPATH));
        Assert.All(main._levels, l => Assert.NotNull(l.music));
        // Flattens the plan world by world, so index 0 is "Scenes/World1 Jungle/1 First Flight"
        // and index 8 is "Scenes/World2 Reef/1 Shallows". The comparison below is ordered, so two
        // swapped levels fail it.
        var planned = Plan.SelectMany(w => w.Levels.Select(level => $"Scenes/{w.World}/{level}"));
        Assert.Equal(planned, main._levels.Select(l => l.levelName.SceneName));
    }

    [Fact]
    public void Bonus_catalogue_holds_the_three_boar_runs()
    {
        var bonus = ShippedContent.Asset<WorldData>("Bonus Levels");
        Assert.Equal(new[] { "Scenes/Bonus/1 Boar Dash", "Scenes/Bonus/2 Crate Smash", "Scenes/Bonus/3 Downhill" }, bonus._levels.Select(l => l.levelName.SceneName));
    }

    [Theory]
    [InlineData(0, "1-1", "1_1")]
    [InlineData(7, "1-8", "1_8")]
    [InlineData(8, "2-1", "2_1")]
    [InlineData(31, "4-8", "4_8")]
    public void Level_index_names_world_and_level(int index, string mapName, string signName)
    {
        var main = Main;
        // The format gets the world as {0} and the level within it as {1}, both counted from 1:
        // index 8 is 8 / 8 + 1 = 2 and 8 % 8 + 1 = 1, giving "2-1".
        Assert.Equal(mapName, main.GetLevelName(index, "{0}-{1}"));
        Assert.Equal(signName, main.GetLevelName(index, "{0}_{1}"));
        Assert.Equal(index / 8 + 1, main.GetLevelInfo(index)!.World);
    }

    [Theory]
    [InlineData(2, "1-3 Auto Cannons")]
    [InlineData(15, "2-8 The Ship")]
    [InlineData(31, "4-8 Boss")]
    public void Full_level_name_is_world_and_scene_name(int index, string expected) =>
        Assert.Equal(expected, Main.GetLevelInfo(index)!.LevelNameFull);

    /// <summary>
    /// The entry is made by hand since the catalogue has none for this scene; its id 31 is what
    /// puts it in world 4.
    /// </summary>
    [Fact]
    public void Full_name_of_the_boss_intro_scene() =>
        Assert.Equal("4-8 Boss Intro", new LevelInfo { id = 31, levelName = new SceneField { sceneName = GameData.BOSS_INTRO_SCENEPATH } }.LevelNameFull);

    [Fact]
    public void Lookups_by_name_and_entry()
    {
        var main = Main;
        var third = main.GetLevelInfo("Scenes/World1 Jungle/3 Auto Cannons");
        Assert.Same(main._levels[2], third);
        Assert.Equal(2, main.GetLevelIndex(third));
        Assert.Null(main.GetLevelInfo("_StartHub"));
        Assert.Null(main.GetLevelInfo("scenes/world1 jungle/3 auto cannons"));
        Assert.Equal(-1, main.GetLevelIndex(null));
        // A new object with a listed path still gives -1: the path alone doesn't identify an
        // entry, so callers must pass one taken from the catalogue.
        Assert.Equal(-1, main.GetLevelIndex(new LevelInfo { levelName = new SceneField { sceneName = "Scenes/World1 Jungle/3 Auto Cannons" } }));
    }

    [Fact]
    public void Index_outside_the_catalogue_finds_nothing_and_logs()
    {
        // Capture has to start before the lookup to catch its message; 32 is the first index past
        // the end.
        using var log = Log.Capture();
        Assert.Null(Main.GetLevelInfo(32));
        Assert.True(log.ContainsText("No level 32"));
    }

    [Fact]
    public void Random_entry_of_one_is_always_it_and_of_none_is_nothing()
    {
        var one = SaveTestBed.Catalogue(1);
        for (int i = 0; i < 20; i++) Assert.Same(one._levels[0], one.GetRandomLevelInfo());
        Assert.Null(new WorldData().GetRandomLevelInfo());
    }

    [Theory]
    [InlineData(new[] { 1, 3 }, new[] { 1, 3 })]   // only the entries taken are drawn, each of them
    [InlineData(new[] { 2 }, new[] { 2 })]
    [InlineData(new int[0], new int[0])]           // none taken: nothing
    public void A_random_entry_among_those_taken_is_one_of_them(int[] taken, int[] drawn)
    {
        var catalogue = SaveTestBed.Catalogue(4);
        var seen = new HashSet<int>();
        // With { 1, 3 } taken, 200 draws make it all but certain that both turn up if they are
        // equally likely, so a pick stuck on the first match fails. A null pick is skipped, which
        // leaves the set empty when none are taken.
        for (int i = 0; i < 200; i++)
            if (catalogue.GetRandomLevelInfo(level => taken.Contains(level.id)) is { } pick) seen.Add(pick.id);
        Assert.Equal(drawn, seen.Order());
    }

    private sealed class Scenes(params string[] paths) : ISceneSource
    {
        public bool Exists(string path) => paths.Contains(path);
        public bool Build(string path, Scene scene) => true;
    }

    [Fact]
    public void Level_in_build_follows_the_build_list_of_the_main_catalogue()
    {
        using var host = new GameHost();
        var main = Main;
        // LevelInBuild reads the main catalogue from this static property, so it must be set
        // before the first question.
        GameCatalogues.WorldData = main;
        try
        {
            string first = main._levels[0].levelName.SceneName, second = main._levels[1].levelName.SceneName;
            host.Scenes.Source = new Scenes(first, second);
            // The second level exists in the source but isn't on this list, which is why index 1
            // gives false below: a scene must be listed as well.
            host.Scenes.BuildList = new BuildList(new[] { "Init", "Game", "_StartHub", first });
            Assert.True(main.LevelInBuild(0));
            Assert.False(main.LevelInBuild(1));
            Assert.False(main.LevelInBuild(-1));
            Assert.False(main.LevelInBuild(32));
            // Asked on the bonus catalogue, the index still means a main level.
            Assert.True(SaveTestBed.Catalogue(3, "Scenes/Bonus").LevelInBuild(0));
        }
        finally
        {
            // The property is static and outlives the test, so it's cleared even when an assertion
            // throws.
            GameCatalogues.Clear();
        }
    }
}

public class CustomizationCatalogueTests
{
    [Fact]
    public void Shipped_catalogues_have_enough_items_with_ids_equal_to_indexes_and_names()
    {
        var hats = ShippedContent.Asset<PlayerCustomizationData>("Hats");
        var hub = ShippedContent.Asset<HubCustomizationData>("Hub Items");
        Assert.InRange(hats.NumOptions, 24, 256);
        Assert.InRange(hub.NumOptions, 40, 1024);
        foreach (var entries in new CustomizationEntry[][] { hats.dataArray, hub.dataArray })
        {
            for (int i = 0; i < entries.Length; i++)
            {
                var e = entries[i];
                Assert.Equal(i, e.Id);
                Assert.False(string.IsNullOrEmpty(e.Modelname) || string.IsNullOrEmpty(e.Localizationid) || string.IsNullOrEmpty(e.Icon), $"item {i} lacks a name");
                // && binds tighter than ||, so a non-shop item passes outright, while a shop item
                // needs both a cost above 0 and an unlock level from 0 to MAX_LEVEL.
                Assert.True(e.CustomizationType != CustomizationType.SHOP || e.Cost > 0 && e.Unlock is >= 0 and <= GameData.MAX_LEVEL, $"shop item {i} needs a price and an unlock level");
            }
            Assert.Equal(entries.Length, entries.Select(e => e.Modelname).Distinct().Count());
        }
        Assert.Equal("Hat_Pirate", hats.GetIconSprite(hats.dataArray.First(h => h.Modelname == "Hat_Pirate").Id));
        Assert.True(hats.HasUnlockedAnyForLevel(0));
        Assert.Contains(hats.dataArray, h => h.CustomizationType == CustomizationType.REWARD);
        Assert.Contains(hub.dataArray, h => h.CustomizationType == CustomizationType.REWARD);
    }

    /// <summary>
    /// Builds a catalogue where an item's id is its position in the arguments. Cost is the same
    /// throughout, as no test using it looks at the price.
    /// </summary>
    private static T Catalogue<T, TEntry>(params (CustomizationType Type, int Unlock)[] items)
        where T : CustomizationCatalogue<TEntry>, new() where TEntry : CustomizationEntry, new()
    {
        var entries = items.Select((item, i) => new TEntry { id = i, modelname = $"Item{i}", customizationtype = item.Type, unlock = item.Unlock, cost = 100 }).ToArray();
        return new T { dataArray = entries };
    }

    private static PlayerCustomizationData Hats(params (CustomizationType, int)[] items) => Catalogue<PlayerCustomizationData, PlayerCustomizationDataData>(items);
    private static HubCustomizationData HubItems(params (CustomizationType, int)[] items) => Catalogue<HubCustomizationData, HubCustomizationDataData>(items);

    [Fact]
    public void Unlock_for_level_is_the_first_shop_item_of_exactly_that_level()
    {
        // Index 0 fits level 3 but is a reward and is passed over; indexes 1 and 2 are both shop
        // items for it, and the lower wins. Level 4 has no item and gives -1 rather than the
        // nearest one.
        var hats = Hats((CustomizationType.REWARD, 3), (CustomizationType.SHOP, 3), (CustomizationType.SHOP, 3), (CustomizationType.SHOP, 5));
        Assert.Equal(1, hats.GetUnlockForLevel(3));
        Assert.Equal(3, hats.GetUnlockForLevel(5));
        Assert.Equal(-1, hats.GetUnlockForLevel(4));
        Assert.True(hats.HasUnlockedAnyForLevel(3));
        Assert.False(hats.HasUnlockedAnyForLevel(2));
    }

    /// <summary>
    /// Ownership brings a reward into both shops. A hidden item shows the one difference: once
    /// owned it's listed among hats but not among hub items. The last row casts 7 to the kind and
    /// expects no listing even when owned.
    /// </summary>
    [Theory]
    // kind, owned, listed in the hat shop, listed in the hub shop
    [InlineData(CustomizationType.SHOP, false, true, true)]
    [InlineData(CustomizationType.SHOP, true, true, true)]
    [InlineData(CustomizationType.REWARD, false, false, false)]
    [InlineData(CustomizationType.REWARD, true, true, true)]
    [InlineData(CustomizationType.HIDDEN, false, false, false)]
    [InlineData(CustomizationType.HIDDEN, true, true, false)]
    [InlineData((CustomizationType)7, true, false, false)]
    public void Shop_lists_items_by_kind_and_ownership(CustomizationType kind, bool owned, bool hatListed, bool hubListed)
    {
        using var bed = new SaveTestBed();
        // Needed before the catalogues are asked, since GetVisibleInShop gets just an index and
        // takes ownership from the game data started here.
        var data = bed.StartGameData();
        data.SetPlayerCustomizationUnlocked(0, owned);
        data.SetHubCustomizationUnlocked(0, owned);
        Assert.Equal(hatListed, Hats((kind, 0)).GetVisibleInShop(0));
        Assert.Equal(hubListed, HubItems((kind, 0)).GetVisibleInShop(0));
        Assert.False(Hats((kind, 0)).GetVisibleInShop(1));
    }

    [Fact]
    public void Rewards_run_out_once_all_are_owned()
    {
        using var bed = new SaveTestBed();
        var data = bed.StartGameData();
        var hats = Hats((CustomizationType.SHOP, 0), (CustomizationType.REWARD, 0), (CustomizationType.HIDDEN, 0), (CustomizationType.REWARD, 0));
        Assert.Equal(new[] { 1, 3 }, hats.GetAvailableRewards().Select(h => h.Id));
        // The same catalogue object is asked again after each unlock, so its list has to follow
        // present ownership and not the first answer.
        data.SetPlayerCustomizationUnlocked(1, true);
        Assert.Equal(new[] { 3 }, hats.GetAvailableRewards().Select(h => h.Id));
        data.SetPlayerCustomizationUnlocked(3, true);
        Assert.False(hats.HasAvailableRewards);
        Assert.Empty(hats.GetAvailableRewards());
    }

    [Fact]
    public void Lookups_of_unknown_ids_and_empty_catalogues_give_nothing()
    {
        var empty = new HubCustomizationData();
        Assert.Equal(0, empty.NumOptions);
        Assert.Null(empty.GetData(0));
        Assert.Equal(-1, empty.GetId(0));
        // GetId answers -1 for an unknown index, so that result can be handed on here and gives an
        // empty name.
        Assert.Equal("", empty.GetModelName(-1));
        Assert.Equal(-1, empty.GetUnlockForLevel(0));
        Assert.False(empty.HasAvailableRewards);
    }
}
