/*
 * Checks that the screen density is read from the window system only when something suggests it
 * may have changed. A fake window counts the queries, and Settled runs enough updates for the
 * first reading to be done before a test alters anything.
 */
using System.Numerics;
using Zubo.Engine.Raylib;

namespace Zubo.Game.Tests.Desktop;

public class ScreenDensityTests
{
    /// <summary>A window system that counts how often the density is asked for.</summary>
    private sealed class FakePlacement : IWindowPlacement
    {
        public Vector2 Position { get; set; }
        public int MonitorCount { get; set; } = 1;
        public float Dpi { get; set; } = 96f;
        public int DpiAsked { get; private set; }

        public float MonitorDpi()
        {
            DpiAsked++;
            return Dpi;
        }
    }

    /// <summary>
    /// The hundred updates use the same size and mode as the tests that follow, so later queries
    /// come from the change a test makes.
    /// </summary>
    private static (FakePlacement window, ScreenDensity density) Settled()
    {
        var window = new FakePlacement();
        var density = new ScreenDensity(window);
        for (int i = 0; i < 100; i++) density.Update(1280, 720, false);
        return (window, density);
    }

    [Fact]
    public void A_window_that_stays_put_is_asked_its_density_once()
    {
        var (window, density) = Settled();
        for (int i = 0; i < 1000; i++) density.Update(1280, 720, false);
        Assert.Equal(1, window.DpiAsked);
        Assert.Equal(96f, density.Dpi);
    }

    /// <summary>Each change, made after the window settled, and the frames within which it must be seen.</summary>
    public static TheoryData<string, int> Changes => new()
    {
        { "resized", 1 },
        { "full screen", 1 },
        { "monitor plugged in", 1 },
        { "moved", ScreenDensity.PositionInterval },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_seen_in_time_and_asks_once(string change, int withinFrames)
    {
        var (window, density) = Settled();
        // The new density shows only through another query, so a reading of 144 proves that the
        // window was asked again.
        window.Dpi = 144f;
        int width = 1280;
        bool fullScreen = false;
        switch (change)
        {
            case "resized": width = 1024; break;
            case "full screen": fullScreen = true; break;
            case "monitor plugged in": window.MonitorCount = 2; break;
            case "moved": window.Position = new Vector2(1920, 0); break;
        }
        int frames = 0;
        // Stops at the first frame that sees the change, or when the allowed frames are used up;
        // the assertion then fails.
        while (density.Dpi != 144f && frames < withinFrames) { density.Update(width, 720, fullScreen); frames++; }
        Assert.Equal(144f, density.Dpi);
        for (int i = 0; i < 200; i++) density.Update(width, 720, fullScreen);
        // One query came from settling and one from the change; the 200 further updates must add
        // none.
        Assert.Equal(2, window.DpiAsked);
    }
}
