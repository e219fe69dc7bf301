using Zubo.Engine;

namespace Zubo.Game.Flow;

/// <summary>
/// When a run begins in a content scene (a level or the hub, for development), brings the
/// persistent scene "Game" up beside it so the singletons exist; the game manager then plays the
/// scene already there instead of loading the hub.
/// </summary>
public static class SceneAutoLoader
{
    private static readonly string[] IgnoredScenes = ["Init"];

    private sealed class StartState
    {
        public bool LoadedScene;
    }

    /// <summary>True from a start in a content scene until the game manager's start-up has seen it (for the running host).</summary>
    public static bool LoadedScene
    {
        get => HostServices.Current.Get<StartState>().LoadedScene;
        set => HostServices.Current.Get<StartState>().LoadedScene = value;
    }

    /// <summary>Runs once at program start, with the path of the scene the run begins in.</summary>
    public static void Run(GameHost host, string startScenePath)
    {
        string name = SceneNames.NameOf(startScenePath);
        if (name == Bootstrap.GameScene || Array.IndexOf(IgnoredScenes, name) >= 0) return;
        host.Scenes.LoadSceneAsync(Bootstrap.GameScene, LoadSceneMode.Additive);
        host.Services.Get<StartState>().LoadedScene = true;
    }
}
