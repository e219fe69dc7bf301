using Zubo.Engine;

namespace Zubo.Game.Tests.Support;

/// <summary>A host's build list changed as if other scenes had shipped: some left out, others listed and reported present.</summary>
public static class BuildEdits
{
    /// <summary>Takes the scenes <paramref name="leaveOut"/> picks out of the build list, as if they had not shipped.</summary>
    public static void Unship(GameHost host, Func<string, bool> leaveOut) =>
        host.Scenes.BuildList = new BuildList(host.Scenes.BuildList.Paths.Where(p => !leaveOut(p)));

    /// <summary>Lists <paramref name="scenes"/> in the build and has the scene source report them present (they build nothing).</summary>
    public static void ShipAsIfAuthored(GameHost host, IReadOnlyCollection<string> scenes)
    {
        host.Scenes.BuildList = new BuildList(host.Scenes.BuildList.Paths.Concat(scenes.Where(s => !host.Scenes.BuildList.Contains(s))));
        host.Scenes.Source = new PresentScenes(host.Scenes.Source!, scenes);
    }

    /// <summary>The content's scenes, and the listed ones as if they were authored.</summary>
    private sealed class PresentScenes(ISceneSource content, IReadOnlyCollection<string> listed) : ISceneSource
    {
        public bool Exists(string path) => listed.Contains(path) || content.Exists(path);
        public bool Build(string path, Scene scene) => !listed.Contains(path) && content.Build(path, scene);
    }
}
