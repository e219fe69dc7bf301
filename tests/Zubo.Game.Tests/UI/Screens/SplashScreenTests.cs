/*
 * Follows the splash screen through its life: the plain start-up cover, the change to the logo and
 * the start label, the fade-out, and its second job of covering the game while the player is away.
 * Each test builds a UITestBed, calls the dialog directly and steps frames of a sixtieth of a
 * second to land at chosen points of an animation. The dialog's state decides what coming back to
 * the game does, so it links the tests.
 */
using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.UI;

namespace Zubo.Game.Tests.UI.Screens;

public class SplashScreenTests
{
    private static UISplashScreen Splash => UIManager.GetDialog<UISplashScreen>()!;
    /// <summary>
    /// Asks for the base type Graphic, so one helper reads the alpha of pictures and texts alike.
    /// </summary>
    private static float AlphaOf(Component dialog, string path) => UITestBed.Find<Graphic>(dialog, path).Color.A;

    [Fact]
    public void At_start_up_it_shows_the_background_and_the_loading_dots_but_no_logo_or_label()
    {
        using var bed = new UITestBed();
        var splash = Splash;

        splash.Show(true);
        bed.Frame();

        Assert.True(splash.IsVisible);
        Assert.Equal(UISplashScreen.State.Splash, splash.CurrentState);
        Assert.Equal(1f, AlphaOf(splash, "Background"));
        Assert.Equal(0f, AlphaOf(splash, "Logo/Badge"));
        Assert.Equal(0f, AlphaOf(splash, "Press Start"));
        Assert.True(splash.Transform.Find("Background/Dots")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Press_start_swaps_the_background_for_the_logo_then_brings_the_label_and_bounces_it_every_two_and_a_half_seconds()
    {
        using var bed = new UITestBed();
        var splash = Splash;
        splash.Show(true);
        bed.Frame();

        splash.TransitionSplashToPressStart();
        Assert.False(splash.Transform.Find("Background/Dots")!.GameObject.ActiveSelf);
        bed.Frames(33); // 0.55 s
        Assert.Equal(0f, AlphaOf(splash, "Background"));
        Assert.Equal(1f, AlphaOf(splash, "Logo/Badge/Name"));
        bed.Frames(9);  // 0.7 s
        var label = UITestBed.Find<Text>(splash, "Press Start");
        Assert.Equal(1f, label.Color.A);
        Assert.Equal("Tap to start", label.Value);

        var scales = new List<float>();
        // 360 frames are six seconds, long enough for two wobbles 2.5 seconds apart wherever in
        // the cycle the window opens.
        for (int i = 0; i < 60 * 6; i++)
        {
            bed.Frame();
            scales.Add(label.Transform.LocalScale.Y);
        }
        // Each wobble peaks at 1.35 tall; two more come within the next five seconds (2.5 s apart).
        int peaks = 0;
        // Counts a local high point above 1.3. With >= on the left and > on the right, a top that
        // stays level for several frames is counted once.
        for (int i = 1; i < scales.Count - 1; i++)
            if (scales[i] > 1.3f && scales[i] >= scales[i - 1] && scales[i] > scales[i + 1]) peaks++;
        Assert.InRange(peaks, 2, 3);
    }

    [Fact]
    public void An_animated_hide_fades_out_in_half_a_second_of_real_time_even_while_paused()
    {
        using var bed = new UITestBed();
        var splash = Splash;
        splash.Show(true);
        bed.Frame();
        // Stops game time, so the fade can finish only if it runs on real time.
        bed.Host.Time.TimeScale = 0f;

        splash.Hide(false);
        Assert.Equal(UISplashScreen.State.None, splash.CurrentState);
        // 15 frames are 0.25 seconds, halfway through the fade. The 20 after them make about 0.58
        // seconds, just past its end.
        bed.Frames(15);
        Assert.True(splash.IsVisible);
        bed.Frames(20);
        Assert.False(splash.IsVisible);
        Assert.False(splash.GameObject.GetComponent<Canvas>()!.Enabled);
    }

    [Fact]
    public void Leaving_the_game_covers_it_and_coming_back_uncovers_it_only_once_the_splash_is_done()
    {
        using var bed = new UITestBed();
        var splash = Splash;

        // Still starting up (state Splash): coming back keeps the splash.
        splash.OnApplicationFocus(false);
        Assert.True(splash.IsVisible);
        splash.OnApplicationFocus(true);
        Assert.True(splash.IsVisible);

        // Hiding takes the state from Splash to None, and from then on a return of the focus may
        // uncover the game.
        splash.Hide(true);
        splash.OnApplicationFocus(false);
        Assert.True(splash.IsVisible);
        Assert.Equal(1f, AlphaOf(splash, "Background"));
        splash.OnApplicationFocus(true);
        Assert.False(splash.IsVisible);
    }
}
