using Zubo.Engine;

namespace Zubo.Game.Core;

public static class SceneClock
{
    /// <summary>
    /// The clock a level's things time themselves by: physics seconds since their scene loaded
    /// (<see cref="Scene.PhysicsClock"/>), so that a level plays the same whichever way it was
    /// entered and however long the game ran before it; the host's physics clock outside a scene.
    /// </summary>
    public static float Of(Component component) =>
        component.GameObject.Scene is { } scene ? scene.PhysicsClock : component.Host.Time.FixedTime;
}
