using Zubo.Engine;

namespace Zubo.Game.Level;

/// <summary>
/// Says what a collision volume is to whoever touches it (the ape, a barrel, the boar). It has
/// no behaviour of its own: all lethal contact in the game is read from this marker's kind.
/// </summary>
public sealed class WorldCollider : Component
{
    public enum TriggerType
    {
        Collision = 1,
        Kill = 2,
        Fire = 3,
        Enemy = 4,
        Tornado = 5,
        Water = 6,
        Vine = 7,
        Tube = 8,
        Mount = 9,
        MountFinish = 10,
        Destructable = 11,
        BoostStart = 12,
        BoostEnd = 13,
        Ice = 14,
        Snow = 15,
        Lava = 16,
        Spikes = 17,
        Steam = 18,
    }

    public TriggerType Type = TriggerType.Collision;

    public bool IsCollision => Type == TriggerType.Collision;
    public bool IsEnemy => Type == TriggerType.Enemy;
    public bool IsTornado => Type == TriggerType.Tornado;
    public bool IsWater => Type == TriggerType.Water;
    public bool IsFire => Type == TriggerType.Fire;
}
