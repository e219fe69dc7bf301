using Zubo.Game.Core;

namespace Zubo.Game.Ape;

/// <summary>
/// Base of the ape's states. The base entry records when the state was entered (on the physics
/// clock); update and exit do nothing. <see cref="PlayerStateId.Idle"/> is a plain one: the ape
/// stays where it is put.
/// </summary>
public class PlayerState : StateMachine.State
{
    protected readonly Player _player;
    protected readonly PhysicsEntity _physics;

    public PlayerState(PlayerStateId stateId, Player player) : base((int)stateId)
    {
        _player = player;
        _physics = player;
    }

    /// <summary>Physics clock at the latest recorded entry.</summary>
    public float TimeEnterState { get; private set; }

    public float TimeInState => _player.Clock - TimeEnterState;

    protected PlayerVisuals? _visuals => _player.PlayerVisuals;

    public override void Enter() => TimeEnterState = _player.Clock;

    public override void Update() { }

    public override void Exit() { }
}
