/*
 * Runs the real hub scene through HubRun, mostly over a saved game past the tutorial, and checks
 * its features by stepping frames, moving the run's clock and tapping things. Tests that tap or
 * press hub things first wait until the hub is interactable. Those about the time of day set the
 * clock at the start and may move it later, then step on so that the scene can catch up. Results
 * are read from the live components, the game data and the static managers.
 */
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.Hub;
using Zubo.Game.Save;
using Zubo.Game.Services;
using Zubo.Game.UI;
using Stage = Zubo.Game.Save.GameData.GameFlowState;

namespace Zubo.Game.Tests.Hub;

/// <summary>The hub's small things in the real hub scene: day and night, lamps, music, the ape, the present, the boar, decorations.</summary>
public class HubFeatureTests
{
    /// <summary>
    /// A save with the tutorial done and nothing else; the optional callback edits the data
    /// further, for instance to finish the boss level.
    /// </summary>
    private static IPreferenceStore ReturningPlayer(Action<GameData>? more = null) => HubRun.SavedGame(Stage.TutorialCompleted, more);

    [Fact]
    public void At_21_54_the_music_is_at_half_volume_with_the_lamps_out_and_at_22_00_it_is_silent_with_the_lamps_lit()
    {
        using var hub = new HubRun(ReturningPlayer(), new DateTime(2024, 5, 1, 21, 54, 0));
        var weather = GameObject.FindObjectOfType<HubWeather>()!;
        var lamps = GameObject.FindObjectOfType<HubLamps>()!;
        var ambience = weather.audioAmbient!;
        hub.Frames(2);

        Assert.Equal(0.491f, AudioManager.Instance!.MusicVolumeOverrideHub, 0.005f);
        // The ambience is the complement of the music: as one falls to 0.491 the other rises to
        // 0.509.
        Assert.Equal(1f - 0.491f, ambience.Volume, 0.005f);
        Assert.False(lamps.IsLit);
        Assert.All(lamps.lampLights, light => Assert.False(light.ActiveSelf));

        // Moving the clock does nothing by itself; the frames stepped next let the weather and the
        // lamps read the new time.
        hub.Run.Clock.Now = new DateTime(2024, 5, 1, 22, 0, 0);
        hub.Frames(2);
        Assert.Equal(0f, AudioManager.Instance.MusicVolumeOverrideHub);
        Assert.Equal(1f, ambience.Volume);
        Assert.True(lamps.IsLit);
        Assert.All(lamps.lampLights, light => Assert.True(light.ActiveSelf));
        Assert.All(lamps.fXRef, fx => Assert.True(fx._particleSystems[0].IsPlaying));
        Assert.Equal(1f, weather.skyStarMaterial!.Material.Color.A);

        // Leaving the hub at night stops its silent music and gives the next scene its full volume.
        GameObject.DestroyImmediate(weather.GameObject);
        // Both objects go at once, with no frame in between, so the checks below see what their
        // teardown did: the volume factor is back from 0 to 1 and no loop is left playing.
        GameObject.DestroyImmediate(GameObject.FindObjectOfType<HubMusic>()!.GameObject);
        Assert.Equal(1f, AudioManager.Instance.MusicVolumeOverrideHub);
        Assert.Null(AudioManager.Instance.currentMusicLoop);
    }

    /// <summary>
    /// Hours are decimal, so 21.9018 is about six seconds past 21:54. The factor is still 0 at 3.8
    /// (03:48) and is 1 at 4.0, which puts the whole fade back into those last twelve minutes.
    /// </summary>
    [Theory]
    [InlineData(12.0f, 1f)]
    [InlineData(21.9018f, 0.491f)]
    [InlineData(22.0f, 0f)]
    [InlineData(23.5f, 0f)]
    [InlineData(2.0f, 0f)]
    [InlineData(3.8f, 0f)]
    [InlineData(4.0f, 1f)]
    public void The_music_fades_out_before_22_00_and_back_before_04_00(float hours, float factor) =>
        Assert.Equal(factor, HubWeather.MusicFactorAt(hours), 0.003f);

    [Fact]
    public void The_night_sky_is_the_hubs_own_copy_so_the_shared_sky_keeps_its_colour()
    {
        using var hub = new HubRun(ReturningPlayer(), new DateTime(2024, 5, 1, 23, 0, 0));
        hub.Frames(3);
        var sky = RenderWorld.Of(hub.Host).Settings.Skybox!;
        var shared = hub.Host.GetSystem<Engine.Content.ContentLibrary>()!.Assets.Get<Material>("HubSky")!;
        Assert.NotSame(shared, sky);
        Assert.Equal(Color.White, shared.GetColor(HubWeather.TintProperty));
        // At 23:00 the night tint is on the hub's copy. Were it written to the shared asset, the
        // white check above would fail.
        Assert.NotEqual(Color.White, sky.GetColor(HubWeather.TintProperty));
    }

    [Fact]
    public void The_ape_falls_into_its_chair_in_about_two_seconds_holding_its_banana_only_while_seated_and_a_new_intro_starts_from_the_sky()
    {
        using var hub = new HubRun(ReturningPlayer());
        var ape = hub.Hub.playerHub!;
        var banana = ape.misc.bananaProps[0];
        // Entering the hub plays the intro by itself, so the ape has to land before its seated
        // state can be checked.
        Assert.True(hub.StepUntil(() => !ape.Busy, 3f));
        Assert.Equal(PlayerHub.PlayerState.Idle, ape.playerState);
        Assert.True(banana.ActiveSelf);
        Assert.Equal(ape.chairTarget!.Position, ape.Transform.Position);

        ape.PlayerIntro();
        Assert.True(ape.Busy);
        Assert.Equal(PlayerHub.PlayerState.Fall, ape.playerState);
        Assert.False(banana.ActiveSelf);
        Assert.Equal(ape.startTarget!.Position, ape.Transform.Position);
        // Still falling at 1.9 s and seated by 2.2 s: the two checks bracket the length of the
        // fall.
        hub.Seconds(1.9f);
        Assert.True(ape.Busy);
        hub.Seconds(0.3f);
        Assert.False(ape.Busy);
        Assert.True(banana.ActiveSelf);
    }

    [Fact]
    public void Tapping_the_boom_box_twice_within_a_second_changes_the_tune_once()
    {
        using var hub = new HubRun(ReturningPlayer());
        Assert.True(hub.StepUntil(() => hub.Hub.IsInteractable, 3f));
        var music = hub.Hub.HubMusic!;
        Assert.Equal(music.musicTracks[0], AudioManager.Instance!.currentMusicLoop);

        hub.Hub.ButtonBoombox();
        var first = AudioManager.Instance.currentMusicLoop;
        Assert.NotEqual(music.musicTracks[0], first);
        hub.Seconds(0.5f);
        hub.Hub.ButtonBoombox();
        Assert.Same(first, AudioManager.Instance.currentMusicLoop);
        // This makes 1.1 s since the first tap but only 0.6 s since the ignored one, so an ignored
        // tap must not start the wait again.
        hub.Seconds(0.6f);
        hub.Hub.ButtonBoombox();
        Assert.NotSame(first, AudioManager.Instance.currentMusicLoop);
    }

    /// <summary>
    /// Days count from zero, so the last paper falls on days 6, 13 and 20, where day % 7 is 6; day
    /// 21 starts a new week.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(13, true)]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void The_seventh_day_of_each_week_wraps_the_present_in_the_last_paper(int day, bool last)
    {
        using var hub = new HubRun(ReturningPlayer());
        var present = hub.Hub.HubDailyPresent!;
        // Asking 20 times shows that the last paper comes up on each call for a seventh day and on
        // none for another day, even if the choice among the others varies.
        for (int i = 0; i < 20; i++)
            Assert.Equal(last, present.WrappingFor(day) == present.materials[^1]);
    }

    [Fact]
    public void The_boar_sleeps_for_the_rest_of_the_natural_day_after_a_bonus_run_and_wakes_after_four()
    {
        // The boar only appears once the boss level is completed, so the save has to say so.
        var saved = ReturningPlayer(data => data.GetLevelData(GameData.BOSS_LEVEL_ID).SetLevelCompleted());
        using var hub = new HubRun(saved, new DateTime(2024, 5, 1, 23, 0, 0));
        var boar = hub.Hub.Boar!;
        hub.Frames(2);
        Assert.True(boar.IsVisible);
        Assert.True(boar.IsAvailable);
        Assert.True(boar._visualsAwake!.ActiveSelf);

        hub.Data.TimeLastPetBonusPlay.SetToNow();
        // A little over a second is stepped after each change, to give the boar time to notice it.
        hub.Seconds(1.1f);
        Assert.False(boar.IsAvailable);
        Assert.True(boar._visualsSleeping!.ActiveSelf);
        Assert.False(boar._visualsAwake.ActiveSelf);

        // The date has changed but the natural day has not: it runs on until 04:00, so a run
        // played at 23:00 still counts at 03:59.
        hub.Run.Clock.Now = new DateTime(2024, 5, 2, 3, 59, 0);
        hub.Seconds(1.1f);
        Assert.False(boar.IsAvailable);
        hub.Run.Clock.Now = new DateTime(2024, 5, 2, 4, 1, 0);
        hub.Seconds(1.1f);
        Assert.True(boar.IsAvailable);
    }

    [Fact]
    public void The_boar_stays_away_until_the_boss_is_beaten()
    {
        using var hub = new HubRun(ReturningPlayer());
        hub.Frames(2);
        Assert.False(hub.Hub.Boar!.IsVisible);
    }

    [Fact]
    public void A_decoration_shows_when_placed_and_follows_the_shop_placing_and_removing_it()
    {
        using var hub = new HubRun(ReturningPlayer(data => data.SetHubCustomizationPlaced(3, true)));
        hub.Frames(2);
        var decorations = GameObject.FindObjectsOfType<HubCustomization>();
        Assert.Equal(40, decorations.Count);
        Assert.Equal([3], decorations.Where(d => d.IsShown).Select(d => d._customizationId));

        hub.Data.ApplyHubCustomization(7, remove: false);
        hub.Data.ApplyHubCustomization(3, remove: true);
        // No frame is stepped after the two changes, so the decorations must follow the data at
        // once rather than on a later update.
        Assert.Equal([7], decorations.Where(d => d.IsShown).Select(d => d._customizationId));
        // Every item has its spot for the camera to show it from.
        for (int id = 0; id < 40; id++)
            Assert.NotNull(hub.Hub.GetCameraTarget(HubCameraTargetId.CustomizeItem, id));
    }

    [Fact]
    public void Tapping_the_map_zooms_onto_it_and_opens_the_level_map_and_closing_it_gives_the_hub_back()
    {
        using var hub = new HubRun(ReturningPlayer());
        Assert.True(hub.StepUntil(() => hub.Hub.IsInteractable, 3f));
        var mapBoard = GameObject.FindObjectsOfType<ColliderPointerClickEvent>().First(b => b.Name == "Map");
        hub.TapThing(mapBoard.GameObject);
        var map = UIManager.MapScreen!;
        Assert.True(map.IsVisible);
        Assert.Equal((int)HubCameraTargetId.Map, hub.Hub.CurrentCameraTargetId);
        Assert.False(hub.Hub.IsInteractable);
        // Both the screen's transition and the camera's zoom have to end first, so that the
        // ignored tap below is due to the open map and not to movement still going on.
        Assert.True(hub.StepUntil(() => !map.IsTransitioning && hub.Hub.IsZoomedOnTarget(HubCameraTargetId.Map), 3f));
        // Taps on the hub's things are ignored while the map is up.
        hub.Hub.ButtonContinue();
        Assert.Equal(HubManager.Hubstate.None, hub.Hub.CurrentState);

        hub.Host.Input.PressBack();
        // The back press is taken up on the next frame, which starts the hiding; the map is gone
        // only some frames later.
        hub.Frames(1);
        Assert.True(map.IsHiding);
        Assert.True(hub.StepUntil(() => !map.IsVisible && hub.Hub.CamHub is { isZooming: false }, 2f));
        Assert.True(hub.Hub.IsInteractable);
    }

    [Theory]
    [InlineData(false, new[] { 0 })]
    [InlineData(true, new[] { 0, 1, 2, 3, 6, 7 })]
    public void The_map_of_the_hub_opens_the_first_level_or_with_all_levels_unlocked_every_level_that_ships(bool unlocked, int[] reachable)
    {
        using var hub = new HubRun(ReturningPlayer(data =>
        {
            if (unlocked) data.AddFlag(GameData.Flags.ALL_LEVELS_UNLOCKED);
        }));
        Assert.True(hub.StepUntil(() => hub.Hub.IsInteractable, 3f));
        hub.Hub.ButtonMap();
        var map = UIManager.MapScreen!;
        // The comparison covers order as well as content. This save has no level completed, so
        // without the flag only level 0 is open.
        Assert.Equal(reachable, map.uiMapButtons.Where(b => b.IsActive).Select(b => b.levelId));
        Assert.True(hub.StepUntil(() => !map.IsTransitioning, 2f));

        // A greyed level does nothing; a reachable one opens its popup, whose play button loads it.
        hub.TapElement(map.uiMapButtons[4]);
        Assert.False(map.IsPopupVisible);
        // The last reachable level is 0 in the first case and 7 in the second.
        hub.TapElement(map.uiMapButtons[reachable[^1]]);
        Assert.True(map.IsPopupVisible);
        Assert.True(hub.StepUntil(() => !map.IsPopupTransitioning, 2f));
        hub.TapElement(map.popupWindow.playButton!);
        hub.Run.StepUntilLoaded(hub.Run.GameManager._worldData!.GetLevelInfo(reachable[^1])!.levelName.SceneName, 300);
        Assert.Equal(reachable[^1], hub.Run.GameManager.CurrentLevelIndex);
    }

    [Fact]
    public void A_sign_is_a_clear_hit_area_over_its_icon_and_tapping_it_is_tapping_its_thing()
    {
        using var hub = new HubRun(ReturningPlayer());
        Assert.True(hub.StepUntil(() => hub.Hub.IsInteractable, 3f));
        var sign = GameObject.FindObjectsOfType<UIHubButton>().First(b => b.Transform.Parent!.GameObject.Name == "Map Sign");
        Assert.Equal(0f, sign.imageButton!.Color.A);
        // The tap goes to the sign's place in the world, not to the button itself, so the clear
        // image has to catch it despite its zero alpha.
        hub.TapWorld(sign.Transform.Position);
        Assert.True(UIManager.MapScreen!.IsVisible);
        Assert.Equal((int)HubCameraTargetId.Map, hub.Hub.CurrentCameraTargetId);
    }

    [Fact]
    public void The_shop_opens_on_its_first_page_and_the_closet_on_the_hats_whose_back_leads_home()
    {
        using var hub = new HubRun(ReturningPlayer());
        Assert.True(hub.StepUntil(() => hub.Hub.IsInteractable, 3f));
        var shop = UIManager.ShopScreen!;
        ColliderPointerClickEvent Thing(string name) => GameObject.FindObjectsOfType<ColliderPointerClickEvent>().First(b => b.Name == name);

        hub.TapThing(Thing("Shop").GameObject);
        Assert.True(shop.IsVisible);
        Assert.Same(shop.Main, shop.CurrentVisibleDialog);
        Assert.Equal((int)HubCameraTargetId.Shop, hub.Hub.CurrentCameraTargetId);
        Assert.True(hub.StepUntil(() => !shop.Main!.IsTransitioning, 2f));
        hub.Host.Input.PressBack();
        Assert.True(hub.StepUntil(() => !shop.IsVisible, 2f));
        Assert.True(hub.StepUntil(() => hub.Hub.IsInteractable, 2f));

        hub.TapThing(Thing("Closet").GameObject);
        Assert.Same(shop.HeadGear, shop.CurrentVisibleDialog);
        // With no menu to return to, back closes the whole shop instead of leading to its first
        // page, and the camera goes back to its default spot.
        Assert.Equal(UIShop.MenuId.None, shop.ReturnToMenu);
        Assert.Equal((int)HubCameraTargetId.Zubo, hub.Hub.CurrentCameraTargetId);
        Assert.True(hub.StepUntil(() => !shop.HeadGear!.IsTransitioning, 2f));
        hub.Host.Input.PressBack();
        Assert.True(hub.StepUntil(() => !shop.IsVisible && !shop.HeadGear!.IsVisible, 2f));
        Assert.Equal((int)HubCameraTargetId.Default, hub.Hub.CurrentCameraTargetId);
    }

    [Fact]
    public void Every_spot_the_hub_and_its_screens_zoom_to_is_in_the_scene()
    {
        using var hub = new HubRun(ReturningPlayer());
        foreach (var id in Enum.GetValues<HubCameraTargetId>())
        {
            // These two ids are left out of the check; a new id added to the enum is covered
            // without touching the test.
            if (id is HubCameraTargetId.Unknown or HubCameraTargetId.Default) continue;
            Assert.NotNull(hub.Hub.GetCameraTarget(id));
        }
    }
}
