/*
 * Lets the autoplay search for a finishing run of each level scene in the content's build list,
 * and checks that a fixed plan of taps gives equal results when played twice. The search relies on
 * that repeatability: a plan that worked once has to work again.
 */
using Xunit.Abstractions;
using Zubo.Engine.Content;
using Zubo.Game.Autoplay;
using Zubo.Game.Tests.Support;

namespace Zubo.Game.Tests.Levels;

/// <summary>Every level in the build can be finished: the autoplay finds the taps, and the run replays to the finish.</summary>
public class AutoplayTests(ITestOutputHelper output)
{
    /// <summary>
    /// Opened on first use and shared by the level listing and the tests.
    /// </summary>
    private static readonly Lazy<ContentLibrary> Content = new(() => ContentLibrary.Open(GameRun.ContentRoot));

    public static IEnumerable<object[]> Levels() =>
        Content.Value.BuildList.Paths.Where(p => p.StartsWith("Scenes/World", StringComparison.Ordinal)).Select(p => new object[] { p });

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autoplay_finishes_the_level(string scene)
    {
        var result = new LevelAutoplay(Content.Value, scene).Run();
        output.WriteLine(result.Describe());
        Assert.True(result.Finished, $"no finishing run of {scene} found");
        Assert.NotEmpty(result.Presses);
        Assert.True(result.Seconds > 0f);
    }

    [Fact]
    public void The_same_plan_plays_out_the_same_way_every_time()
    {
        const string scene = "Scenes/World1 Jungle/2 Spinning Barrels";
        var plan = new List<AutoplayAction>();
        (SimulationStop stop, float time, int bananas, System.Numerics.Vector3 ape) Play()
        {
            // A fresh simulation for each call, so nothing carries over from the first play to the
            // second.
            using var simulation = LevelSimulation.Start(Content.Value, scene);
            var stop = simulation.Play(plan);
            return (stop, simulation.Time, simulation.Bananas, simulation.Player!.Transform.Position);
        }
        // Taps at 0, 7, 14 and 21.
        for (int i = 0; i < 4; i++) plan.Add(AutoplayAction.Tap(i * 7));
        var first = Play();
        var second = Play();
        Assert.Equal(first, second);
    }
}
