using Zubo.Engine;
using Zubo.Game.Level;

namespace Zubo.Game.Ape;

/// <summary>A volume that fires the ape along its up axis the moment the ape enters it.</summary>
public sealed class PlayerJumper : LevelEntity
{
    public CapsuleCollider? _collider;

    public override void OnPlayerEnter(Player player)
    {
        base.OnPlayerEnter(player);
        player.configModifier.Copy(_playerConfigModifier);
        player.Shoot(this);
    }
}
