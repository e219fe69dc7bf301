/*
 * Checks how QualitySettings picks its starting level, looks levels up by name, clamps a requested
 * index and reports changes. The tests need no host, since a settings object works on its own with
 * built-in levels or a given list.
 */
using Zubo.Engine.Rendering;

namespace Zubo.Engine.Tests.Rendering;

public class QualitySettingsTests
{
    [Fact]
    public void Five_levels_from_lowest_with_High_in_use_at_first()
    {
        var q = new QualitySettings();
        Assert.Equal(5, q.Count);
        Assert.Equal(["Very Low", "Low", "Medium", "High", "Very High"], q.Names);
        Assert.Equal(3, q.IndexOf("High"));
        Assert.Equal(3, q.Level);
        Assert.Equal(1f, q.ResolutionScalingFixedDPIFactor);
        // An unknown name gives -1 instead of an exception.
        Assert.Equal(-1, q.IndexOf("Ultra"));
        // Lower levels draw at a smaller share of the window, never a larger one.
        for (int i = 1; i < q.Count; i++)
            Assert.True(q.Levels[i].resolutionScalingFixedDPIFactor >= q.Levels[i - 1].resolutionScalingFixedDPIFactor);
    }

    [Theory]
    [InlineData(0, 0, 0.5f)]
    [InlineData(4, 4, 1f)]
    [InlineData(9, 4, 1f)]
    [InlineData(-2, 0, 0.5f)]
    public void Setting_a_level_clamps_it_and_tells_once(int asked, int expected, float factor)
    {
        var q = new QualitySettings();
        var changes = new List<int>();
        q.Changed += changes.Add;

        q.SetQualityLevel(asked);
        // The repeated request must not raise Changed again. Asking for 9 twice clamps to 4 both
        // times and reports a single 4, the level used and not the one asked for.
        q.SetQualityLevel(asked);

        Assert.Equal(expected, q.Level);
        Assert.Equal(factor, q.ResolutionScalingFixedDPIFactor);
        // Level 3 is in use from the start, so choosing it would report no change.
        Assert.Equal(expected == 3 ? [] : new[] { expected }, changes);
    }

    [Fact]
    public void Without_a_level_named_High_the_last_one_is_used()
    {
        var q = new QualitySettings([new QualityLevel("Fast", 0.5f, 0), new QualityLevel("Pretty", 1f, 4)]);
        Assert.Equal(1, q.Level);
        // An empty list leaves no level to fall back on, so it is refused.
        Assert.Throws<ArgumentException>(() => new QualitySettings([]));
    }
}
