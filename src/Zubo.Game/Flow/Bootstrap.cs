using Zubo.Engine;

namespace Zubo.Game.Flow;

/// <summary>The start-up scene's one component: replaces the start-up scene with the persistent scene "Game".</summary>
public sealed class Bootstrap : Component
{
    public const string GameScene = "Game";

    protected override void Start() => Host.Scenes.LoadSceneAsync(GameScene, LoadSceneMode.Single);
}
