using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Ape;

namespace Zubo.Game.Level;

/// <summary>The spiral boss, as a trigger sets off its homing bomb.</summary>
public interface IBossHomingAttack
{
    void AttackHomingBomb();
}

/// <summary>The ship riding beside the course, as a trigger sets off its homing bomb.</summary>
public interface IShipHomingAttack
{
    void AttackHomingBomb();
}

/// <summary>
/// A volume that acts on the living ape entering (or leaving) it: makes it jump off a surf curve,
/// home on a target or stop homing, sets a checkpoint, sets off a boss's homing bomb, or runs its
/// authored calls. A dead ape sets nothing off.
/// </summary>
public sealed class TriggerAction : Component, ITriggerHandler
{
    public enum ActionType
    {
        PlayerJump = 0,
        PlayerSetHomingTarget = 1,
        PlayerSurfSplineSwitch = 2,
        Event = 3,
        PlayerCheckpoint = 4,
        BossAttackHoming = 5,
        ShipAttackHoming = 6,
        PlayerResetHomingTarget = 7,
    }

    public enum TriggerType { Enter = 0, Exit = 1 }

    public ActionType _actionType;
    public TriggerType _triggerType;

    /// <summary>The calls of <see cref="ActionType.Event"/>: operations of this level's own objects.</summary>
    public SceneEvent _event = new();

    /// <summary>The homing target, or the object of the checkpoint barrel.</summary>
    public Transform? _target;

    [NotAuthored] private SceneLink<IBossHomingAttack> _boss;
    [NotAuthored] private SceneLink<IShipHomingAttack> _ship;

    protected override void Awake() => _event.Bind(this);

    public void OnTriggerEnter(Collider other)
    {
        if (_triggerType == TriggerType.Enter) TriggerEvent(other.GetComponentInParent<Player>());
    }

    public void OnTriggerExit(Collider other)
    {
        if (_triggerType == TriggerType.Exit) TriggerEvent(other.GetComponentInParent<Player>());
    }

    /// <summary>Performs the action for <paramref name="player"/>; nothing without one or when it is dead.</summary>
    public void TriggerEvent(Player? player)
    {
        if (player == null || player.IsDead) return;
        switch (_actionType)
        {
            case ActionType.PlayerJump:
                if (player.IsSurfing) player.Jump();
                break;
            case ActionType.PlayerSetHomingTarget:
                if (_target != null) player.SetHomingTarget(_target);
                break;
            case ActionType.Event:
                _event.Invoke();
                break;
            case ActionType.PlayerCheckpoint:
                player.SetCheckpoint(_target?.GameObject.GetComponent<IBarrel>());
                break;
            case ActionType.BossAttackHoming:
                _boss.Get()?.AttackHomingBomb();
                break;
            case ActionType.ShipAttackHoming:
                _ship.Get()?.AttackHomingBomb();
                break;
            case ActionType.PlayerResetHomingTarget:
                player.ResetHomingTarget();
                break;
        }
    }
}
