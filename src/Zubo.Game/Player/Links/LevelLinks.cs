using Zubo.Engine;
using Zubo.Engine.Splines;
using Zubo.Game.Level;

// What the ape needs from the level objects it touches and from the level it plays in. The
// barrels, pickups, tubes, vines, crates, bosses and the level manager implement these; until
// they exist, tests use small fixtures.
namespace Zubo.Game.Ape;

/// <summary>Which barrels the ape treats specially.</summary>
public enum BarrelKind
{
    Plain = 0,
    /// <summary>Turns by itself (or on hold); the camera does not look ahead in it.</summary>
    Rotating = 1,
    /// <summary>The level's last barrel: firing from it finishes the level.</summary>
    Finish = 2,
    /// <summary>In the spiral boss arena: firing from it finishes the attack run.</summary>
    BossAttack = 3,
}

/// <summary>A barrel cannon as the ape sees it.</summary>
public interface IBarrel
{
    /// <summary>The barrel itself, which the ape enters, is updated in and is fired from.</summary>
    LevelEntity Entity { get; }
    bool IsDestroyed { get; }

    /// <summary>May serve as a respawn checkpoint.</summary>
    bool IsSafeForRespawn { get; }
    BarrelKind Kind { get; }
}

/// <summary>A banana or a coin lying in the level.</summary>
public interface IPickup
{
    bool IsTypeCoin { get; }

    /// <summary>Which of the level's three coins (0, 1 or 2).</summary>
    int CoinId { get; }

    /// <summary>Bananas it is worth.</summary>
    int Amount { get; }

    /// <summary>Plays the collect effect and takes it out of play.</summary>
    void Collect();
}

/// <summary>A swaying vine, the parent of its path's object.</summary>
public interface IVine
{
    /// <summary>The present sway, −1 to 1.</summary>
    float CurrentVineTime { get; }
}

/// <summary>A mouth of a tube: the ape slides in at one and is fired out at the other.</summary>
public interface ITubeEnd
{
    LevelEntity Entity { get; }

    /// <summary>Another tube's mouth is touching this end.</summary>
    bool IsConnected { get; }

    /// <summary>The follower of the tube's path.</summary>
    SplineFollower? SplineTracer { get; }

    /// <summary>Fires the ape out of this end.</summary>
    void ShootOnExit(Player player);

    /// <summary>The swell of the ape going in.</summary>
    void AnimationIn();

    /// <summary>The small swell of the ape passing on into a connected tube.</summary>
    void AnimationNext(float delay);
}

/// <summary>A crate of the boar run.</summary>
public interface IMountDestructable
{
    void Destroy();
}

/// <summary>The spiral boss, rammed by the ape.</summary>
public interface IAttackableBoss
{
    /// <summary>Holds the markers "ZuboAttackTarget", "ZuboAttackApex" and "ZuboAttackFinish".</summary>
    Transform? TargetsParent { get; }

    void Hit();
}

/// <summary>The level being played (its level manager), and restarting it.</summary>
public interface ILevelSession
{
    /// <summary>True during the opening shot; the ape is not hurt meanwhile.</summary>
    bool LevelStarting { get; }

    /// <summary>A bonus level (the boar run) costs no life.</summary>
    bool IsBonusLevel { get; }

    int NumBananasCollectedInLevel { get; set; }

    /// <summary>The level's first barrel; may be none.</summary>
    IBarrel? StartBarrel { get; }

    void OnLevelFinish();

    /// <summary>Restarts the level, from the last barrel or fully (the game manager's reset).</summary>
    void GameReset(bool resetToLastBarrel);
}
