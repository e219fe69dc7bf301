using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Save;
using Zubo.Game.Services;
using Zubo.Game.Services.AdSdk;
using Zubo.Game.Tests.Save;
using Zubo.Game.Tests.Services;

namespace Zubo.Game.Tests.Support;

/// <summary>
/// The real game on the null backend: the repository's content, memory stores, recording outside
/// services and a manual wall clock, all of them its host's own.
/// </summary>
public sealed class GameRun : IDisposable
{
    public static readonly string ContentRoot =
        Engine.Content.ContentRoot.FindAbove(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No content folder above the tests");

    public GameRun(IPreferenceStore? local = null, DateTime? now = null)
    {
        // Made first, the host is the running one: what follows is installed in it.
        Host = GameBoot.CreateHost(ContentRoot);
        WallClock.Current = Clock = new ManualWallClock(now ?? new DateTime(2024, 5, 1, 12, 0, 0));
        Local = local ?? new MemoryPreferenceStore();
        SaveServices.Settings = new SaveSettings { DataFolder = Path.GetTempPath() };
        SaveServices.Use(Local, new MemoryCloudStore(), new JsonRemoteConfigService(null));
        // The player has consented, so analytics records what the run sends.
        GameServices.Use(Analytics, new HouseAdSdk(new ScriptedConsent { ConsentStatus = ConsentStatus.Obtained, StatusAfterUpdate = ConsentStatus.Obtained }), Notifications);
        Rng.Seed(Seed);
    }

    /// <summary>The run's seed of the gameplay random source, as <c>--seed</c> gives it.</summary>
    public const int Seed = 1234;

    public GameHost Host { get; }
    public ManualWallClock Clock { get; }
    public IPreferenceStore Local { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingNotifications Notifications { get; } = new();

    public GameManager GameManager => GameManager.Instance ?? throw new InvalidOperationException("No game manager");

    /// <summary>Starts the run in a scene and steps until the persistent scene is up.</summary>
    public GameRun Begin(string scene = GameBoot.StartScene)
    {
        GameBoot.Begin(Host, scene);
        Assert.True(Host.StepUntil(() => GameManager.Instance != null, 20), "the persistent scene did not come up");
        return this;
    }

    /// <summary>
    /// Starts the run in the sample jungle instead of the hub: the persistent scene comes up beside
    /// it and the game data is in, but no hub runs its scenes (its splash, its age question), so a
    /// level or a screen can be played at once.
    /// </summary>
    public GameRun BeginWithoutHub()
    {
        Begin(SampleScene);
        Assert.True(Host.StepUntil(() => GameData.Instance is { Initialized: true } && Host.Scenes.GetSceneByPath(SampleScene) != null, 50),
            "the persistent scene did not come up beside the sample");
        return this;
    }

    public const string SampleScene = "Scenes/Sample";

    /// <summary>Steps until no load sequence runs and the scene at this path is loaded.</summary>
    public void StepUntilLoaded(string scenePath, int maxFrames = 200) =>
        Assert.True(Host.StepUntil(() => !GameManager.IsLoadingLevel && Host.Scenes.GetSceneByPath(scenePath) != null, maxFrames),
            $"{scenePath} did not finish loading");

    public void Dispose() => Host.Dispose();
}
