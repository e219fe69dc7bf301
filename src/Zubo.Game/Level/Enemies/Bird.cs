namespace Zubo.Game.Level;

/// <summary>A bird that bursts like any creature; its flight comes from the movers and animations it sits under.</summary>
public sealed class Bird : BaseEnemy
{
}
