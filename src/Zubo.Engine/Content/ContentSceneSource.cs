namespace Zubo.Engine.Content;

/// <summary>Builds the host's scenes from the content folder. A scene with problems is not loaded: each problem is logged.</summary>
public sealed class ContentSceneSource(ContentLibrary library) : ISceneSource
{
    public bool Exists(string path) => library.SceneExists(path);

    public bool Build(string path, Scene scene)
    {
        var content = library.LoadScene(path);
        if (!content.IsValid)
        {
            foreach (var problem in content.Problems) Log.Error(problem.ToString());
            return false;
        }
        foreach (var root in content.Roots) scene.Add(root);
        return true;
    }
}
