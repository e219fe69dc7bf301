namespace Zubo.Game.Ape;

/// <summary>
/// A death on the boar: the death path with a higher top, and it ends the boar run as a finish
/// (on the plain duration, without the underwater lengthening).
/// </summary>
public sealed class PlayerStateDeadBoar(Player player) : PlayerStateDeadAnim(PlayerStateId.DeadBoar, player)
{
    protected override float ApexHeight => 0.5f;

    protected override bool IsOver(float timeInState) => timeInState > _player.DeathSequenceDuration;

    protected override void OnPathEnd() => _player.ChangeState(PlayerStateId.Finish);

    public override void Exit() { }
}
