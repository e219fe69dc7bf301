using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Content;
using Zubo.Engine.Tweens;
using Zubo.Game.Localization;

namespace Zubo.Game.Flow;

/// <summary>
/// Puts a host together the way the game runs: content as the scene source, physics, tweens,
/// and the start scene with the persistent scene brought up beside it when needed. The program
/// and the tests that play real scenes both start here.
/// </summary>
public static class GameBoot
{
    /// <summary>The scene a normal run begins in.</summary>
    public const string StartScene = "Init";

    /// <param name="prepareAudio">Render every sound and music loop in the background when a device plays them (the program does; tests leave it to first play).</param>
    public static GameHost CreateHost(string contentRoot, IPlatformBackend? backend = null, bool prepareAudio = false)
    {
        if (backend == null) return CreateHost(ContentLibrary.Open(contentRoot), null, prepareAudio);
        // The content folder is read on a thread of its own (not one of the pool's, which this one
        // waits for) while the backend opens its window.
        var opening = Task.Factory.StartNew(() => ContentLibrary.Open(contentRoot), TaskCreationOptions.LongRunning);
        var host = new GameHost(backend);
        ContentLibrary content;
        try
        {
            content = opening.GetAwaiter().GetResult();
        }
        catch
        {
            host.Dispose();
            throw;
        }
        return Install(host, content, prepareAudio);
    }

    /// <summary>A host on content already open (runs that make many hosts read the folder once).</summary>
    public static GameHost CreateHost(ContentLibrary content, IPlatformBackend? backend = null, bool prepareAudio = false) =>
        Install(new GameHost(backend), content, prepareAudio);

    private static GameHost Install(GameHost host, ContentLibrary content, bool prepareAudio)
    {
        content.Install(host);
        PhysicsWorld.Install(host);
        TweenSystem.Of(host);
        AudioSystem.Of(host).UseContent(content.Assets, prepareAudio);
        GameTexts.Load(content.Root);
        return host;
    }

    /// <summary>Asks for the start scene; it and "Game" (when the run begins elsewhere) load in the next frame.</summary>
    public static void Begin(GameHost host, string startScenePath = StartScene)
    {
        SceneAutoLoader.LoadedScene = false;
        host.Scenes.LoadSceneAsync(startScenePath, LoadSceneMode.Single);
        SceneAutoLoader.Run(host, startScenePath);
    }
}
