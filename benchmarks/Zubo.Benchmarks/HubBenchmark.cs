using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Game.Flow;
using Zubo.Game.Hub;
using Zubo.Game.Save;

namespace Zubo.Benchmarks;

/// <summary>
/// The hub headless, as a returning player sees it: how long the hub scene takes to load, and a
/// steady frame of the idle hub (camera, day and night, lamps, the ape's idle, the map's
/// swinging buttons…) by day and at night, with the bytes allocated per frame.
/// </summary>
public sealed class HubBenchmark : IBenchmark
{
    private const float Frame = 1f / 60f;

    public string Name => "hub";

    public void Run()
    {
        string content = ContentRoot.FindAbove(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No content folder");
        foreach (int hour in new[] { 12, 23 })
        {
            WallClock.Current = new ManualWallClock(new DateTime(2024, 5, 1, hour, 0, 0));
            SaveServices.Use(new MemoryPreferenceStore(), new UnavailableCloudStore(), new JsonRemoteConfigService(null));
            using var host = GameBoot.CreateHost(content);
            GameBoot.Begin(host);
            host.StepUntil(() => GameData.Instance is { Initialized: true }, 100, Frame);
            GameData.Instance!.PlayerAge = 30;
            GameData.Instance.ProgressGameFlow(GameData.GameFlowState.TutorialCompleted);
            host.StepUntil(() => HubManager.Instance != null && !GameManager.IsLoadingLevel, 300, Frame);

            // Through the press-start page, then the ape's fall into its chair.
            host.StepFrames(60, Frame);
            var middle = new Vector2(host.Screen.Width / 2f, host.Screen.Height / 2f);
            host.Input.Press(middle);
            host.StepFrames(1, Frame);
            host.Input.Release(middle);
            host.StepUntil(() => HubManager.Instance!.IsInteractable, 600, Frame);
            Measure.Print($"idle hub frame at {hour}:00", 600, 3000, () => host.Frame(Frame));

            var load = System.Diagnostics.Stopwatch.StartNew();
            GameManager.Instance!.LoadHub();
            host.StepUntil(() => !GameManager.IsLoadingLevel, 300, Frame);
            Console.WriteLine($"  hub loaded again in {load.Elapsed.TotalMilliseconds:0} ms (with the five frames the load waits)");
            SaveServices.Reset();
        }
        WallClock.Current = new SystemWallClock();
    }
}
