/*
 * Checks LaunchOptions.TryParse from both sides: command lines it accepts, with the mode, frame
 * count and values they produce, and those it refuses, with the message. Most cases need only
 * strings, but the screenshot paths are tried against real files and folders, because the parser
 * itself looks at what is on disk. No run is started here.
 */
using Zubo.Game.Tests.Support;

namespace Zubo.Game.Tests.Launch;

public class LaunchOptionsTests
{
    /// <summary>Command lines that start a run, the mode they choose and the frames it lasts (-1: until the window is closed).</summary>
    public static TheoryData<string[], string, int> GoodCommandLines => new()
    {
        { [], "Window", -1 },
        { ["--frames", "100"], "Window", 100 },
        { ["--scene", "Scenes/World1 Jungle/1 First Flight", "--quality", "0"], "Window", -1 },
        { ["--headless"], "Headless", 300 },
        { ["--seed", "-7", "--headless", "--frames", "12"], "Headless", 12 },
        { ["--screenshot", "shot.png"], "Screenshot", 60 },
        { ["--screenshot", "shot.png", "--frames", "90", "--quality", "4", "--content", "content"], "Screenshot", 90 },
        { ["--bench-render"], "BenchRender", 300 },
        { ["--bench-render", "--frames", "50", "--quality", "2"], "BenchRender", 50 },
        { ["--bench-level", "all"], "BenchLevel", -1 },
        { ["--bench-level", "Scenes/World1 Jungle/1 First Flight", "--quality", "1", "--content", "content"], "BenchLevel", -1 },
        { ["--check-image", "shot.png"], "CheckImage", -1 },
        { ["--script", "run.script", "--seed", "3"], "Window", -1 },
        { ["--headless", "--script", "run.script"], "Headless", 300 },
    };

    /// <summary>
    /// Rows without --frames pin the defaults: 300 for headless and render benchmark runs, 60 for a
    /// screenshot, and no limit for a window. The row with seed -7 shows that a negative number is
    /// taken as a value and not as another option.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void A_good_command_line_chooses_its_mode_and_frame_count(string[] args, string mode, int frames)
    {
        Assert.True(LaunchOptions.TryParse(args, out var options, out var error), error);
        Assert.Equal(mode, options.Mode.ToString());
        // The table uses -1 because its column is a plain int; the option itself is null when
        // there is no frame limit.
        Assert.Equal(frames < 0 ? null : frames, options.Frames);
    }

    [Fact]
    public void Every_value_is_read_into_its_option()
    {
        string[] args = ["--headless", "--scene", "Scenes/Sample", "--data-dir", "/tmp/zubo data", "--content", "../content", "--seed", "42", "--quality", "1"];
        Assert.True(LaunchOptions.TryParse(args, out var options, out var error), error);
        Assert.Equal(("Scenes/Sample", "/tmp/zubo data", "../content", 42, 1), (options.Scene, options.DataDir, options.ContentDir, options.Seed, options.Quality));
        // ContentArgs repeats the option with its value, ready to hand to another command line,
        // and is empty when --content was not given.
        Assert.Equal(["--content", "../content"], options.ContentArgs);
        Assert.True(LaunchOptions.TryParse(["--check-image", "a.png"], out options, out _));
        // An option that was not given stays null, so quality 0 can be told apart from no quality
        // at all.
        Assert.Equal(("a.png", null, null), (options.ImagePath, options.ScreenshotPath, options.Quality));
        Assert.Empty(options.ContentArgs);
        Assert.True(LaunchOptions.TryParse(["--bench-level", "Scenes/World1 Jungle/2 Spinning Barrels"], out options, out _));
        Assert.Equal("Scenes/World1 Jungle/2 Spinning Barrels", options.BenchLevel);
    }

    // where the picture would go, in a folder of the test's own; what the refusal says (null: accepted)
    public static TheoryData<string, string?> ScreenshotPaths => new()
    {
        { "shot.png", null },
        { "new/folder/shot.png", null },
        { "existing.png", null },
        { "folder", "is a folder, not a file" },
        { "existing.png/shot.png", "lies under" },
        { "existing.png/deeper/shot.png", "which is a file, not a folder" },
        { "/dev/null", "is a device, a pipe or a socket" },
        { "pipe", "is a device, a pipe or a socket" },
    };

    /// <summary>
    /// The path is judged while parsing, before any picture is made. Missing folders are accepted
    /// and an existing regular file may be replaced, but a folder, a path that runs through a file,
    /// a device or a pipe is refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreenshotPaths))]
    public void A_screenshot_only_ever_replaces_a_regular_file(string path, string? refusal)
    {
        // The word or belongs to the pattern, so on Windows both rows end here and pass unchecked,
        // while elsewhere neither is skipped.
        if (OperatingSystem.IsWindows() && path is "/dev/null" or "pipe") return;
        string folder = Directory.CreateTempSubdirectory("zubo-shot-").FullName;
        try
        {
            // Everything the rows refer to is built for each case, except new/folder, which stays
            // absent on purpose so that its row tests a missing parent.
            Directory.CreateDirectory(Path.Combine(folder, "folder"));
            File.WriteAllText(Path.Combine(folder, "existing.png"), "an older picture");
            if (path == "pipe") NamedPipe.Make(Path.Combine(folder, "pipe"));
            // Only /dev/null is rooted and used as it stands; the other paths are placed inside
            // the test's folder.
            string full = Path.IsPathRooted(path) ? path : Path.Combine(folder, path);

            bool ok = LaunchOptions.TryParse(["--screenshot", full], out _, out var error);

            Assert.Equal(refusal == null, ok);
            // A refusal has to name the option as well as the reason.
            if (refusal != null) Assert.Contains("--screenshot: ", error);
            if (refusal != null) Assert.Contains(refusal, error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// An option name is not swallowed as a value: in "--scene --headless" the scene counts as
    /// missing. A single dash is different, so "--quality -1" is read and then fails on its range.
    /// Options may come in any order, so whether one applies can be judged only once the mode is
    /// known, as "--seed 1 --bench-render" shows.
    /// </summary>
    [Theory]
    [InlineData("--sceen Scenes/Sample", "Unknown option '--sceen'")]
    [InlineData("play", "Unknown option 'play'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --headless", "--scene needs a value")]
    [InlineData("--headless --frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1")]
    [InlineData("--frames -5", "--frames needs a whole number of at least 1")]
    [InlineData("--frames 1.5", "--frames needs a whole number of at least 1")]
    [InlineData("--frames ten", "--frames needs a whole number of at least 1")]
    [InlineData("--seed x", "--seed needs a whole number")]
    [InlineData("--quality 5", "--quality needs a level from 0 to 4")]
    [InlineData("--quality -1", "--quality needs a level from 0 to 4")]
    [InlineData("--headless --headless", "--headless is given twice")]
    [InlineData("--frames 3 --headless --frames 4", "--frames is given twice")]
    [InlineData("--headless --screenshot a.png", "--headless and --screenshot cannot be used together")]
    [InlineData("--bench-render --check-image a.png", "--bench-render and --check-image cannot be used together")]
    [InlineData("--bench-render --scene Scenes/Sample", "--scene does not apply to --bench-render")]
    [InlineData("--seed 1 --bench-render", "--seed does not apply to --bench-render")]
    [InlineData("--check-image a.png --frames 3", "--frames does not apply to --check-image")]
    [InlineData("--bench-level", "--bench-level needs a value")]
    [InlineData("--bench-level --quality 1", "--bench-level needs a value")]
    [InlineData("--bench-level all --frames 100", "--frames does not apply to --bench-level")]
    [InlineData("--bench-level all --scene Scenes/Sample", "--scene does not apply to --bench-level")]
    [InlineData("--bench-render --bench-level all", "--bench-render and --bench-level cannot be used together")]
    [InlineData("--bench-level all --headless", "--bench-level and --headless cannot be used together")]
    [InlineData("--screenshot a.png --script run.script", "--script does not apply to --screenshot")]
    public void A_bad_command_line_is_refused_with_the_reason(string commandLine, string expected)
    {
        // The line is split at single spaces, so no row can hold a value with a space in it, such
        // as a level's scene path.
        Assert.False(LaunchOptions.TryParse(commandLine.Split(' '), out _, out var error));
        // The whole message is compared, so rewording one in the parser means changing its row
        // too.
        Assert.Equal(expected, error);
    }
}
