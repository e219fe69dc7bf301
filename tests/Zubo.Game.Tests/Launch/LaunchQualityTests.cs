/*
 * Runs the game three times over one in-memory preference store: the first run stores quality
 * level 3, the second has level 1 installed from outside, and the third is given no level and must
 * still come up at 1.
 */
using Zubo.Engine.Rendering;
using Zubo.Game.Flow;
using Zubo.Game.Save;
using Zubo.Game.Tests.Save;
using Zubo.Game.Tests.Support;

namespace Zubo.Game.Tests.Launch;

public class LaunchQualityTests
{
    [Theory]
    [InlineData(GameBoot.StartScene)]
    [InlineData("Scenes/Sample")]
    public void The_level_from_the_command_line_replaces_the_stored_choice_and_is_kept(string startScene)
    {
        var local = new MemoryPreferenceStore();
        using (var first = new GameRun(local).Begin())
        {
            first.StepUntilLoaded(GameManager.HubScenePath);
            first.GameManager.SetQualityLevel(3, force: true);
        }
        using (var launched = new GameRun(local))
        {
            // Installed before Begin, so the level already holds on the first frame; loading the
            // stored preferences must not bring back 3.
            LaunchQuality.Install(launched.Host, 1);
            Assert.Equal(1, RenderWorld.Of(launched.Host).Quality.Level); // from the first frame
            launched.Begin(startScene);
            launched.StepUntilLoaded(startScene == GameBoot.StartScene ? GameManager.HubScenePath : startScene);
            launched.Host.StepFrames(5);
            Assert.Equal(1, RenderWorld.Of(launched.Host).Quality.Level);
            Assert.Equal(1, GameData.Instance!.QualityLevel);
        }
        using var next = new GameRun(local).Begin();
        next.StepUntilLoaded(GameManager.HubScenePath);
        Assert.Equal(1, RenderWorld.Of(next.Host).Quality.Level);
    }
}
