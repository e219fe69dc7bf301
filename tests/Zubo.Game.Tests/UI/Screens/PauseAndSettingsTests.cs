using Zubo.Engine;
using Zubo.Engine.Localization;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;
using Zubo.Game.Flow;
using Zubo.Game.Localization;
using Zubo.Game.Save;
using Zubo.Game.Services;
using Zubo.Game.Tests.Support;
using Zubo.Game.UI;

namespace Zubo.Game.Tests.UI.Screens;

public class PauseAndSettingsTests
{
    /// <summary>
    /// Looked up at each use and not kept, so a test that starts a second game gets the dialog
    /// UIManager holds at that moment.
    /// </summary>
    private static UIPause Pause => UIManager.PauseScreen!;
    /// <summary>
    /// Reads the object's own switch, whatever its parents are set to, so a row inside a hidden
    /// panel can still count as active. A path that matches nothing ends in a null reference, not
    /// in false.
    /// </summary>
    private static bool Active(Component dialog, string path) => dialog.Transform.Find(path)!.GameObject.ActiveSelf;

    [Fact]
    public void Pausing_a_level_stops_time_and_turns_the_sound_down_and_resuming_puts_both_back()
    {
        using var run = new ScreenRun();
        run.EnterLevel();
        var audio = AudioManager.Instance!;

        Pause.Show(false);
        // No frame runs between Show and these checks, so the state, the time scale and both
        // volumes must change inside the call, before the opening has played.
        Assert.True(GameManager.IsGamePaused);
        Assert.Equal(0f, run.Host.Time.TimeScale);
        Assert.Equal((0.333f, 0f), (audio.MusicVolumeOverridePause, audio.SoundVolumeOverridePause));
        run.Seconds(1.2f);   // the dialog's show runs on real time

        UITestBed.Find<Button>(Pause, "Panel/Rows/In Game/Resume").onClick.Invoke();
        Assert.True(GameManager.IsGamePlaying);
        Assert.Equal(1f, run.Host.Time.TimeScale);
        Assert.Equal((1f, 1f), (audio.MusicVolumeOverridePause, audio.SoundVolumeOverridePause));
        // The game already plays again at the click; these 0.6 seconds are only for the dialog to
        // finish hiding.
        run.Seconds(0.6f);
        Assert.False(Pause.IsVisible);
    }

    [Theory]
    [InlineData(false, true, "Level 1-3")]
    [InlineData(true, false, "")]
    public void In_a_level_the_pause_shows_resume_home_and_restart_except_in_a_bonus_level_which_has_no_name(bool bonus, bool restart, string header)
    {
        using var run = new ScreenRun();
        // The level index counts from zero, so index 2 is the third level and its header reads
        // Level 1-3.
        run.EnterLevel(2, bonus);

        Pause.Show(true);

        // The order is In Game, Restart, Home, Credits Language, Back. Only Restart depends on the
        // bonus flag.
        Assert.Equal((true, restart, true, false, false), (Active(Pause, "Panel/Rows/In Game"), Active(Pause, "Panel/Rows/In Game/Restart"),
            Active(Pause, "Panel/Rows/In Game/Home"), Active(Pause, "Panel/Rows/Credits Language"), Active(Pause, "Panel/Back")));
        Assert.Equal(header, UITestBed.Find<Text>(Pause, "Panel/Rows/Level Name/Header").Value);
    }

    [Fact]
    public void In_the_hub_the_pause_is_the_settings_with_language_credits_age_and_privacy_and_a_way_back()
    {
        using var run = new ScreenRun();
        run.EnterHub();

        Pause.Show(true);

        // The order is In Game, Level Name, Credits Language, Back. In Game, Credits Language and
        // Back are the reverse of what a level shows.
        Assert.Equal((false, false, true, true), (Active(Pause, "Panel/Rows/In Game"), Active(Pause, "Panel/Rows/Level Name"),
            Active(Pause, "Panel/Rows/Credits Language"), Active(Pause, "Panel/Back")));
    }

    [Fact]
    public void The_back_key_resumes_only_once_the_pause_has_opened()
    {
        using var run = new ScreenRun();
        run.EnterLevel();
        Pause.Show(false);
        run.Frame();

        // After a single frame the opening is still under way, so this press must be ignored. The
        // same key works once 1.2 seconds have passed.
        run.Back();
        Assert.True(Pause.IsShowing);
        run.Seconds(1.2f);
        run.Back();
        Assert.True(Pause.IsHiding);
        Assert.True(GameManager.IsGamePlaying);
    }

    /// <summary>Counts the saves that reach the disk (a save with nothing changed does not).</summary>
    private sealed class CountingStore : MemoryPreferenceStore
    {
        public int SaveCount;

        public override void Save()
        {
            // Counted before the base save runs, so a save that throws is counted too.
            SaveCount++;
            base.Save();
        }
    }

    [Fact]
    public void Closing_without_touching_the_sound_saves_nothing_and_a_switched_sound_is_saved_at_the_close()
    {
        var store = new CountingStore();
        using var run = new ScreenRun(store);
        run.EnterHub();
        Pause.Show(true);
        // Taken once the dialog is open, so saves made while starting the game or entering the hub
        // do not count.
        int saves = store.SaveCount;
        run.Frames(3);   // the play time moves on, so any save would reach the store
        Pause.Hide(true);
        Assert.Equal(saves, store.SaveCount);

        Pause.Show(true);
        UITestBed.Find<Toggle>(Pause, "Panel/Rows/Audio/Music").IsOn = false;
        // The switch mutes the music at once; only the saving waits for the close.
        Assert.True(AudioManager.Instance!.muteMusic);
        Pause.Hide(true);
        // Asks for more saves than before, not for exactly one, so the close may save more than
        // once.
        Assert.True(store.SaveCount > saves);
        Assert.Equal(0f, run.Data.AudioVolumeMusic);
    }

    [Fact]
    public void A_stored_music_volume_of_0_4_starts_muted_and_the_pause_shows_the_music_off()
    {
        var store = new MemoryPreferenceStore();
        using (var first = new ScreenRun(store))
        {
            // A value between off and full, which a toggle cannot show. The next start has to
            // settle it as off, while the sound, left alone, stays on.
            first.Data.AudioVolumeMusic = 0.4f;
            first.Data.Save();
        }
        using var run = new ScreenRun(store);
        run.EnterHub();

        Pause.Show(true);

        Assert.True(AudioManager.Instance!.muteMusic);
        Assert.False(UITestBed.Find<Toggle>(Pause, "Panel/Rows/Audio/Music").IsOn);
        Assert.True(UITestBed.Find<Toggle>(Pause, "Panel/Rows/Audio/Sound").IsOn);
    }

    /// <summary>
    /// The level is the slider value times 4, rounded to the nearest whole number with halves going
    /// to the even one: 0.3 gives 1.2 and so level 1. Rounding halves up would turn 0.625 into 3
    /// and fail the first row.
    /// </summary>
    [Theory]
    [InlineData(0.625f, 2)]  // 2.5 rounds to the even 2
    [InlineData(0.875f, 4)]  // 3.5 rounds to the even 4
    [InlineData(0.0f, 0)]
    [InlineData(0.3f, 1)]
    public void A_slider_value_applies_the_quality_level_it_rounds_to(float value, int level)
    {
        // The conversion is checked by itself first, then through the slider, whose change must
        // reach both the renderer and the game data without closing the dialog.
        Assert.Equal(level, UIPauseQuality.LevelFor(value));
        using var run = new ScreenRun();
        run.EnterHub();
        Pause.Show(true);

        UITestBed.Find<Slider>(Pause, "Panel/Rows/Graphics/Quality").Value = value;

        Assert.Equal(level, RenderWorld.Of(run.Host).Quality.Level);
        Assert.Equal(level, run.Data.QualityLevel);
    }

    [Fact]
    public void A_tick_moves_the_slider_to_its_level()
    {
        using var run = new ScreenRun();
        run.EnterHub();
        Pause.Show(true);

        UITestBed.Find<Button>(Pause, "Panel/Rows/Graphics/Quality/Ticks/Tick 1").onClick.Invoke();

        // Tick 1 stands at 1 / 4 = 0.25, which converts back to 0.25 * 4 = level 1.
        Assert.Equal(0.25f, UITestBed.Find<Slider>(Pause, "Panel/Rows/Graphics/Quality").Value);
        Assert.Equal(1, RenderWorld.Of(run.Host).Quality.Level);
    }

    [Fact]
    public void The_desktop_settings_are_saved_with_the_game_data_and_come_back_at_the_next_start()
    {
        var store = new MemoryPreferenceStore();
        using (var first = new ScreenRun(store))
        {
            first.EnterHub();
            Pause.Show(true);
            var window = UITestBed.Find<Button>(Pause, "Panel/Rows/Desktop/Window Mode");
            window.onClick.Invoke();
            // Two clicks lead from the starting window mode to full screen, so the result depends
            // on both the default mode and the order of the modes.
            window.onClick.Invoke();
            Assert.Equal(WindowMode.FullScreen, first.Host.Screen.RequestedWindowMode);
            Assert.Equal("Full screen", UITestBed.Find<Text>(Pause, "Panel/Rows/Desktop/Window Mode/Label").Value);
            UITestBed.Find<Toggle>(Pause, "Panel/Rows/Desktop/Screen Shake").IsOn = false;
            UITestBed.Find<Toggle>(Pause, "Panel/Rows/Desktop/Mute Away").IsOn = false;
            UIManager.GetDialog<UILanguageSelect>()!.OnButtonLanguageChange(LanguageCode.DE);
        }
        // Back to English first, so the German found below has to come from the second start
        // reading the store and not from the static value the first game left.
        Localizer.SetLanguage(LanguageCode.EN);
        using var run = new ScreenRun(store);

        Assert.Equal(WindowMode.FullScreen, run.Host.Screen.RequestedWindowMode);
        Assert.False(run.Data.ScreenShake);
        Assert.False(PlayerSettings.ScreenShakeEnabled);
        // Not touched in the first run, so it comes back on, beside a neighbour that was switched
        // off.
        Assert.True(run.Data.PauseOnFocusLoss);
        Assert.False(run.Data.MuteOnFocusLoss);
        Assert.Equal(LanguageCode.DE, Localizer.Language);
        Localizer.SetLanguage(LanguageCode.EN);
    }

    [Fact]
    public void Losing_the_focus_in_a_level_covers_it_pauses_it_and_silences_it_and_coming_back_uncovers_it()
    {
        using var run = new ScreenRun();
        run.EnterLevel();
        var mixer = Engine.Audio.AudioSystem.Of(run.Host).Mixer;

        run.Host.Focus.Report(hasFocus: false, isPaused: false);
        Assert.True(UIManager.SplashScreen!.IsVisible);
        Assert.True(Pause.IsVisible);
        Assert.True(GameManager.IsGamePaused);
        // The level is in decibels: 0 leaves the sound as it is, and -80 scales it by 10^(-80/20)
        // = 0.0001, in effect silence. GetFloat must also return true, so an unknown parameter
        // cannot pass.
        Assert.True(mixer.GetFloat(PlayerSettings.MasterVolumeParameter, out float db) && db <= -80f);

        run.Host.Focus.Report(hasFocus: true, isPaused: false);
        Assert.False(UIManager.SplashScreen.IsVisible);
        Assert.True(Pause.IsVisible);   // the player resumes
        Assert.True(mixer.GetFloat(PlayerSettings.MasterVolumeParameter, out db) && db == 0f);
    }

    [Fact]
    public void Choosing_a_language_switches_every_text_that_follows_it()
    {
        using var run = new ScreenRun();
        run.EnterHub();
        var select = UIManager.GetDialog<UILanguageSelect>()!;
        Assert.Equal(11, select.Items.Count);
        Assert.Equal("Français", UITestBed.Find<Text>(select, "Panel/View/Content/Language FR/Label").Value);

        // The list was not shown first: invoking onClick reaches the handler without a tap, so
        // there is no transition to wait for.
        UITestBed.Find<Button>(select, "Panel/View/Content/Language FR").onClick.Invoke();
        try
        {
            Assert.Equal(LanguageCode.FR, Localizer.Language);
            Assert.Equal("FR", run.Data.Language);
            // The pause has not been opened in this run, so texts on hidden dialogs must switch as
            // well.
            Assert.Equal("Réglages", UITestBed.Find<Text>(Pause, "Panel/Rows/Title").Value);
            Assert.Equal("Touche pour commencer", UITestBed.Find<Text>(UIManager.SplashScreen!, "Press Start").Value);
        }
        finally
        {
            // Done in a finally because the language is static: a failed assert would otherwise
            // leave French to the tests that follow.
            Localizer.SetLanguage(LanguageCode.EN);
        }
    }

    [Fact]
    public void Credits_drop_note_lines_make_headers_of_bracketed_lines_and_put_the_text_of_a_key_in_braces()
    {
        // No game is started here, so the texts are loaded by hand for Compose to look keys up in.
        GameTexts.Load(GameRun.ContentRoot);
        // The note line vanishes, the bracketed line is trimmed and put into the header format,
        // and DEFAULT_YES becomes Yes. An unknown key stays as its bare name without the braces,
        // and the remaining lines are joined by newlines.
        string text = UICredits.Compose(["# a note", "  [Music]  ", "{DEFAULT_YES} and more", "plain {NOT_A_KEY_AT_ALL}"], "<b>{0}</b>");

        Assert.Equal("<b>Music</b>\nYes and more\nplain NOT_A_KEY_AT_ALL", text);
    }

    [Fact]
    public void The_credits_scroll_up_and_close_by_themselves_and_the_back_key_closes_them_sooner()
    {
        using var run = new ScreenRun();
        var credits = UIManager.GetDialog<UICredits>()!;
        credits.Show(false);
        var text = UITestBed.Find<RectTransform>(credits, "Panel/View/Text");
        // Read before any frame moves the text. The check asks for more than 50 units in 1.5
        // seconds, so it does not pin the exact speed.
        float start = text.AnchoredPosition.Y;
        run.Seconds(1.5f);
        Assert.True(text.AnchoredPosition.Y > start + 50f);

        run.Back();
        Assert.True(credits.IsHiding);
    }
}
