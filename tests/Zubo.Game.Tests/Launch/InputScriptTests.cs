/*
 * Checks how script lines become touches, clock changes and a quit request on a GameHost without
 * the game. Load writes the text to a file, parses it and adds the attached script to the host as
 * a system, after which only StepFrames moves it on. Times in the scripts are seconds, and at 0.02
 * s a step 50 frames make one second.
 */
using System.Numerics;
using Zubo.Engine;

namespace Zubo.Game.Tests.Launch;

/// <summary>The finger played from a script on a bare host, one physics step a frame.</summary>
public sealed class InputScriptTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zubo-script-").FullName;
    private readonly GameHost _host = new();

    public void Dispose()
    {
        // The host goes first, while the script's folder still exists.
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private InputScript Load(string text)
    {
        string path = Path.Combine(_folder, "run.script");
        File.WriteAllText(path, text);
        Assert.True(InputScript.TryLoad(path, out var script, out var error), error);
        _host.AddSystem(script!.Attach(_host, null));
        return script;
    }

    [Theory]
    [InlineData("jump 1 2")]
    [InlineData("tap 640")]
    [InlineData("wait soon")]
    [InlineData("hold 1 2")]
    [InlineData("wait -1")]
    [InlineData("until-log")]
    [InlineData("clock tomorrow")]
    [InlineData("clock 2024-05-02")]
    [InlineData("clock 2024-13-02 10:00")]
    [InlineData("experience lots")]
    [InlineData("experience 1.5")]
    public void A_line_that_cannot_be_read_is_reported_with_its_place(string line)
    {
        string path = Path.Combine(_folder, "bad.script");
        File.WriteAllText(path, "# a run\nwait 1\n" + line + "\n");
        Assert.False(InputScript.TryLoad(path, out _, out var error));
        Assert.StartsWith(path + ":3:", error);
    }

    [Fact]
    public void Taps_come_at_their_times_after_the_log_line_in_window_pixels_from_the_top()
    {
        var script = Load("until-log level started\nat 0.1\ntap 100 20\nat 0.5\nhold 300 700 0.2\n");
        _host.Screen.Height = 720;
        // No touch in these ten frames (0.2 s) shows that the 0.1 s tap is not counted from the
        // start of the run.
        _host.StepFrames(10);
        Assert.Equal(0, _host.Input.TouchCount);
        Log.Info("The level started");
        var seen = new List<(int frame, Vector2 at, TouchPhase phase)>();
        for (int i = 0; i < 60; i++)
        {
            _host.StepFrames(1);
            if (_host.Input.TouchCount > 0)
            {
                var t = _host.Input.GetTouch(0);
                seen.Add((_host.Time.FrameCount, t.Position, t.Phase));
            }
        }
        Assert.True(_host.QuitRequested);
        Assert.False(script.Failed);
        var began = seen.Where(s => s.phase == TouchPhase.Began).ToList();
        // Scripts measure y from the top and the host from the bottom: with a height of 720, y 20
        // becomes 700 and y 700 becomes 20.
        Assert.Equal([new Vector2(100, 700), new Vector2(300, 20)], began.Select(s => s.at));
        // 0.4 s (20 steps) between the two presses; the hold lasts 0.2 s (10 steps).
        Assert.Equal(20, began[1].frame - began[0].frame);
        int holdEnded = seen.First(s => s.phase == TouchPhase.Ended && s.frame > began[1].frame).frame;
        Assert.Equal(10, holdEnded - began[1].frame);
    }

    [Fact]
    public void The_clock_line_sets_the_games_wall_clock_which_runs_on_with_the_run()
    {
        Load("wait 0.5\nclock 2024-05-02 03:59\nwait 90\n");
        // The wait of 0.5 s is 25 steps, so after 20 the system clock is still in place and ten
        // more pass the clock line.
        _host.StepFrames(20);
        Assert.IsType<SystemWallClock>(WallClock.Current);
        _host.StepFrames(10);
        var set = WallClock.Current.Now;
        Assert.Equal(new DateTime(2024, 5, 2, 3, 59, 0), set, TimeSpan.FromSeconds(0.5));
        Assert.Equal(DateTimeKind.Local, set.Kind);
        // 4000 frames are 80 s, which takes 03:59:00 to 04:00:20. The script's final wait of 90 s
        // keeps it running beyond that.
        _host.StepFrames(50 * 80);
        Assert.Equal(new DateTime(2024, 5, 2, 4, 0, 20), WallClock.Current.Now, TimeSpan.FromSeconds(0.5));
    }

    [Fact]
    public void Times_count_from_the_first_frame_a_scene_is_loaded()
    {
        Load("until-scene Levels/Test\nat 0.2\npress 10 10\n");
        _host.StepFrames(5);
        _host.Scenes.CreateScene("Levels/Test");
        // The scene is created between two frames, so the next one is the first to find it loaded.
        int loaded = _host.Time.FrameCount + 1;
        int pressed = -1;
        for (int i = 0; i < 30 && pressed < 0; i++)
        {
            _host.StepFrames(1);
            if (_host.Input.TouchCount > 0) pressed = _host.Time.FrameCount;
        }
        // Asked in the frame 0.2 s (ten steps) after the first loaded one, seen in the next.
        Assert.Equal(11, pressed - loaded);
    }

    [Fact]
    public void A_log_line_that_never_comes_fails_the_run()
    {
        var script = Load("until-log nothing like this\ntap 1 1\n");
        // Steps just past the timeout, with five frames to spare. The tap after the failed wait
        // must not be played.
        _host.StepFrames((int)(InputScript.LogTimeoutSeconds / _host.Time.FixedDeltaTime) + 5);
        Assert.True(script.Failed);
        Assert.True(_host.QuitRequested);
        Assert.Equal(0, _host.Input.TouchCount);
    }
}
