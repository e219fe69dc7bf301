using System.Collections;
using System.Numerics;
using Zubo.Engine;
using Zubo.Game.Core;

namespace Zubo.Game.Ape;

// Ramming the spiral boss: a dash (or a jump) onto the boss, the hit, a bounce off it, then the
// flight homes back to a barrel. The placement runs after each physics step, so it overrides the
// state's own movement of that step.
public sealed partial class Player
{
    private const float AttackDashSeconds = 0.35f;
    private const float AttackJumpSeconds = 1f;
    private const float BounceMinMoveSquared = 0.001f;

    /// <summary>Attacks the boss (one attack at a time: a running one is stopped first).</summary>
    public void AttackBoss(IAttackableBoss boss, Transform? returnToBarrel, bool shoot)
    {
        StopSequence(_attackSequence);
        _attackSequence = StartSequence(AttackSequence(boss, returnToBarrel, shoot));
    }

    private IEnumerator AttackSequence(IAttackableBoss boss, Transform? returnToBarrel, bool shoot)
    {
        var markers = boss.TargetsParent;
        var target = markers?.Find("ZuboAttackTarget");
        var apex = markers?.Find("ZuboAttackApex");
        var finish = markers?.Find("ZuboAttackFinish");
        if (target == null || apex == null || finish == null)
        {
            Log.Error($"{Name}: the boss has no attack markers");
            yield break;
        }

        _homingTarget = null;
        _timeSinceLastShot = 0f;
        IsInvulnerable = true;
        ChangeState(PlayerStateId.Shoot);
        SendPlayerEvent(PlayerEvent.Shoot);
        _currLevelEntity = null;
        var start = Rigidbody.Position;
        var last = start;
        // τ counts whole steps, so a duration of 50 steps is not stretched to 51 by rounding.
        int steps = 0;
        yield return Wait.PhysicsStep;

        float approach = shoot ? AttackDashSeconds : AttackJumpSeconds;
        while (true)
        {
            float tau = ++steps * StepLength;
            var position = shoot
                ? start + (target.Position - start) * Math.Clamp(tau / AttackDashSeconds, 0f, 1f)
                : Bezier.GetPoint(start, apex.Position, finish.Position, _attackJumpCurve.Evaluate(tau / AttackJumpSeconds));
            Rigidbody.Position = position;
            if (!IsInsideBarrel) _visuals?.Spin(position - last);
            last = position;
            if (tau >= approach) break;
            yield return Wait.PhysicsStep;
        }

        boss.Hit();
        SendPlayerEvent(PlayerEvent.HitBoss);
        start = Rigidbody.Position;
        steps = 0;
        var lastMove = Vector3.Zero;
        // The hit step ends at the target; the bounce starts with the next step.
        while (true)
        {
            yield return Wait.PhysicsStep;
            float tau = ++steps * StepLength;
            var position = CatmullRom.GetPoint(start, apex.Position, finish.Position, _attackJumpCurve.Evaluate(tau / _attackJumpDuration));
            Rigidbody.Position = position;
            var move = position - last;
            if (move.LengthSquared() > BounceMinMoveSquared) lastMove = move;
            last = position;
            if (!IsInsideBarrel) _visuals?.Spin(lastMove);
            if (tau >= _attackJumpDuration) break;
        }

        _velocity = NormalizedOrZero(lastMove);
        if (returnToBarrel != null) SetHomingTarget(returnToBarrel);
        IsInvulnerable = false;
    }
}
