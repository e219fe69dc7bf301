using Zubo.Engine;

namespace Zubo.Game.Level;

/// <summary>
/// Base of every interactive object of a level: the level manager may switch it off when it is
/// far from the camera, and calls it when the level restarts fully or from the last barrel.
/// </summary>
public class LevelObject : Component
{
    /// <summary>Whether the level manager may switch this object off far from the camera.</summary>
    public virtual bool ShouldCull() => true;

    /// <summary>The level restarts fully.</summary>
    public virtual void OnReset() { }

    /// <summary>The level restarts, fully or from the last barrel.</summary>
    public virtual void OnRetry() { }
}
