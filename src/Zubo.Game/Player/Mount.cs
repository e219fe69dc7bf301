using Zubo.Engine;

namespace Zubo.Game.Ape;

/// <summary>
/// Base of the rideable mounts (the boar): a physics entity of its own that carries the ape at
/// <see cref="PlayerAttachmentParent"/> while the ape is in its mount state.
/// </summary>
public class Mount : PhysicsEntity
{
    /// <summary>Where the rider sits.</summary>
    public Transform? PlayerAttachmentParent;

    /// <summary>The ape has just mounted.</summary>
    public virtual void OnPlayerMounted(Player player) { }
}
