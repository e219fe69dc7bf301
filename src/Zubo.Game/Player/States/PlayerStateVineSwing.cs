/*
 * Steps the physics, eases the model into a fixed hanging pose and jumps on a press; the swing
 * collider set on entry is swapped back to the ball on exit.
 */
using System.Numerics;
using Zubo.Engine;

namespace Zubo.Game.Ape;

/// <summary>Hanging on a vine, carried along its path; a tap jumps off.</summary>
public sealed class PlayerStateVineSwing(Player player) : PlayerState(PlayerStateId.VineSwing, player)
{
    private static readonly Vector3 HangingPosition = new(0f, 0f, 0.2f);
    private static readonly Quaternion HangingRotation = MathUtil.FromEuler(90f, -180f, 0f);

    public override void Enter()
    {
        _player.SetColliderConfig(ColliderConfig.Swing);
        _player.LevelCamera?.SetCameraConfig(CameraConfig.Swing);
        _player.SendPlayerEvent(PlayerEvent.VineSwingStart);
    }

    public override void Update()
    {
        _physics.PhysicsUpdate();
        if (_visuals != null)
        {
            var model = _visuals.Transform;
            // The share of the remaining gap closed per update: a step of 0.02 gives 0.2, so about
            // a third of the gap is left after five updates.
            float rate = 10f * _player.Step;
            model.LocalPosition = Vector3.Lerp(model.LocalPosition, HangingPosition, Math.Clamp(rate, 0f, 1f));
            model.LocalRotation = Quaternion.Slerp(model.LocalRotation, HangingRotation, rate);
        }
        if (_player.Input is { Pressed: true }) _player.Jump();
    }

    public override void Exit() => _player.SetColliderConfig(ColliderConfig.Ball);
}
