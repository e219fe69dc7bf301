using Zubo.Engine;

namespace Zubo.Game.Core;

/// <summary>An authored reference to a scene: its path relative to the content folder, without extension.</summary>
[AuthoredRecord]
public sealed class SceneField
{
    public string sceneName = "";

    public string SceneName => sceneName;

    public override string ToString() => sceneName;

    public static implicit operator string(SceneField field) => field.sceneName;
}
