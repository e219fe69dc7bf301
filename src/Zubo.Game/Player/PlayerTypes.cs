namespace Zubo.Game.Ape;

/// <summary>The ape's states, the keys of its state machine. No state is registered for <see cref="Result"/>.</summary>
public enum PlayerStateId
{
    Idle = 0,
    Fall = 1,
    InsideBarrel = 2,
    Shoot = 3,
    Dead = 4,
    Finish = 5,
    Surf = 6,
    Jump = 7,
    VineSwing = 9,
    Tube = 10,
    Result = 11,
    Mount = 12,
    GameOver = 13,
    DeadAnim = 14,
    DeadBoar = 15,
}

/// <summary>Why the ape died.</summary>
public enum HitReason
{
    None = 0,
    CollidedWithWorld = 1,
    KillBox = 2,
    Fire = 3,
    Steam = 4,
    Explosion = 5,
    Enemy = 6,
    Tornado = 7,
    BarrelExploded = 8,
}

/// <summary>The power-up in effect; one at a time.</summary>
public enum PowerupId
{
    None = 0,
    PickupMagnet = 1,
    PickupMultiplier = 2,
    PreviewTrajectory = 3,
    Bounce = 4,
    ImmunityFire = 5,
    ImmunityAll = 6,
    SlowdownHazard = 7,
    Slowmotion = 8,
    NumPowerups = 9,
}

/// <summary>What the ape broadcasts over <see cref="Signal_PlayerEvent"/>.</summary>
public enum PlayerEvent
{
    None = 0,
    Reset = 1,
    Retry = 2,
    BarrelEnter = 3,
    BarrelExit = 4,
    SurfLand = 5,
    SurfEnd = 6,
    Shoot = 7,
    Kill = 8,
    Jump = 9,
    Collide = 10,
    WaterEnter = 11,
    WaterBubbles = 12,
    WaterExit = 13,
    VineSwingStart = 14,
    VineSwingEnd = 15,
    Bounce = 16,
    Tube = 17,
    PowerupActivated = 18,
    HitBoss = 19,
}

/// <summary>Which of the ape's two colliders is in use (<see cref="None"/> leaves them as they are).</summary>
public enum ColliderConfig
{
    Ball = 0,
    Surf = 1,
    Swing = 2,
    None = 3,
}

/// <summary>Extra data of a player event.</summary>
public class PlayerEventData
{
    public PlayerEventData(PlayerEvent eventType) => EventType = eventType;

    public PlayerEvent EventType { get; protected set; }
}

/// <summary>The data of a <see cref="PlayerEvent.Kill"/>: why the ape died.</summary>
public sealed class PlayerKillEventData : PlayerEventData
{
    public PlayerKillEventData(HitReason hitReason) : base(PlayerEvent.Kill) => HitReason = hitReason;

    public HitReason HitReason { get; }
}
