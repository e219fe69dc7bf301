using System.Numerics;
using Zubo.Engine;
using Zubo.Game.Ape;

namespace Zubo.Game.Level;

/// <summary>
/// A level object the ape enters or passes (barrels, tubes, pads, balloons): the ape reports
/// entering it, every physics step inside it and leaving it, and fires itself out of it along
/// <see cref="GetDirectionFacing"/> with the entity's shot multipliers.
/// </summary>
public class LevelEntity : LevelObject
{
    /// <summary>Shot speed and distance multipliers the ape takes while it uses this entity.</summary>
    public PhysicsConfigModifier _playerConfigModifier = new();

    /// <summary>Where the ape homes in after being fired from here; none for a straight shot.</summary>
    public Transform? _homingTarget;

    [NotAuthored] public Action<Player>? PlayerEnterHandler;
    [NotAuthored] public Action<Player>? PlayerUpdateHandler;
    [NotAuthored] public Action<Player>? PlayerExitHandler;
    [NotAuthored] public Action? ResetHandler;

    public Transform? HomingTarget => _homingTarget;

    /// <summary>Where the ape leaves the entity.</summary>
    public virtual Vector3 ExitPosition => Transform.Position;

    public override void OnRetry() => ResetHandler?.Invoke();

    public virtual void OnPlayerEnter(Player player) => PlayerEnterHandler?.Invoke(player);

    public virtual void OnPlayerUpdate(Player player) => PlayerUpdateHandler?.Invoke(player);

    public virtual void OnPlayerExit(Player player) => PlayerExitHandler?.Invoke(player);

    /// <summary>The direction the ape is fired in: the entity's up axis.</summary>
    public virtual Vector3 GetDirectionFacing() => Transform.Up;

    public virtual Quaternion GetRotationFacing() => Transform.LocalRotation;
}
