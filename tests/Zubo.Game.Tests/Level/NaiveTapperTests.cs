using Xunit.Abstractions;
using Zubo.Engine.Content;
using Zubo.Game.Autoplay;
using Zubo.Game.Tests.Support;

namespace Zubo.Game.Tests.Levels;

/// <summary>The naive tapper plays a level once through with human timing: it dies, comes back where the game respawns it, and goes on.</summary>
public class NaiveTapperTests(ITestOutputHelper output)
{
    private const string FirstFlight = "Scenes/World1 Jungle/1 First Flight";
    private const string SpinningBarrels = "Scenes/World1 Jungle/2 Spinning Barrels";

    private static readonly Lazy<ContentLibrary> Content = new(() => ContentLibrary.Open(GameRun.ContentRoot));

    /// <summary>No found run to follow: every turning barrel is aimed at the nearest barrel not yet visited.</summary>
    private static AutoplayResult NoGuide(string scene) => new(scene, true, [], [], 0f, 0, 0, 0, 0, TimeSpan.Zero);

    private NaiveTapperResult Play(string scene, AutoplayResult guide)
    {
        var result = new NaiveTapper(Content.Value, scene, guide).Run();
        output.WriteLine(result.Describe());
        return result;
    }

    [Fact]
    public void The_first_level_is_finished_without_a_death_by_following_the_autoplay()
    {
        // The stored run replayed (searched only when it is out of date).
        var guide = new StoredRuns(Content.Value).Get(FirstFlight).Result;
        var result = Play(FirstFlight, guide);
        Assert.True(result.Finished);
        Assert.Equal(0, result.Deaths);
        // Human timing is slower than the found run.
        Assert.True(result.Seconds > guide.Seconds, $"{result.Seconds} s against the autoplay's {guide.Seconds} s");
    }

    [Fact]
    public void A_death_is_counted_and_play_goes_on_from_the_barrel_the_game_respawns_in()
    {
        var result = Play(SpinningBarrels, NoGuide(SpinningBarrels));
        Assert.True(result.Deaths >= 1);
        Assert.True(result.Finished, result.Describe());
        Assert.Equal(result.Deaths, result.RespawnedIn.Count);
        // Every barrel a shot can miss from here is a checkpoint: the ape comes back in it.
        Assert.Equal(result.DiedAfter, result.RespawnedIn);
    }

    [Fact]
    public void A_seed_always_plays_the_same_way()
    {
        var first = Play(SpinningBarrels, NoGuide(SpinningBarrels));
        var second = Play(SpinningBarrels, NoGuide(SpinningBarrels));
        Assert.Equal((first.Finished, first.Seconds, first.Deaths), (second.Finished, second.Seconds, second.Deaths));
        Assert.Equal(first.DiedAfter, second.DiedAfter);
    }
}
