using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.Flow;
using Zubo.Game.Save;

namespace Zubo;

/// <summary>
/// <c>--quality N</c>: the run draws at level N from its first frame, and as soon as the saved data
/// is ready the level is chosen through the game manager, as the settings screen would choose it:
/// saved, announced, and not replaced by the start-up's own choice.
/// </summary>
internal sealed class LaunchQuality : IEngineSystem
{
    private readonly int _level;
    private bool _chosen;

    private LaunchQuality(int level) => _level = level;

    public static void Install(GameHost host, int level)
    {
        RenderWorld.Of(host).Quality.SetQualityLevel(level);
        host.AddSystem(new LaunchQuality(level));
    }

    public void LateFrame()
    {
        if (_chosen || GameData.Instance is not { Initialized: true } || GameManager.Instance is not { } manager) return;
        manager.SetQualityLevel(_level, force: true);
        _chosen = true;
    }
}
