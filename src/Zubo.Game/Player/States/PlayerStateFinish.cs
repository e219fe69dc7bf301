/*
 * Keeps the physics running for the first second after entry, then reports the finish to the
 * level, while entry has already made the player invulnerable and stopped the camera following.
 */
using Zubo.Game.Services;

namespace Zubo.Game.Ape;

/// <summary>Fired from the finish barrel: flies on for a second, then the level finishes.</summary>
public sealed class PlayerStateFinish(Player player) : PlayerState(PlayerStateId.Finish, player)
{
    private const float FlyOnSeconds = 1f;

    private bool _delayed = true;

    public override void Enter()
    {
        base.Enter();
        _delayed = true;
        _player.IsInvulnerable = true;
        if (_player.LevelCamera is { } camera)
        {
            camera.ShouldCameraFollow = false;
            camera.Shake(2f);
        }
        if (AudioManager.Instance is { } audio) audio.PlayMusic(audio.LevelCompletedMusic, 0.15f, true);
    }

    public override void Update()
    {
        if (TimeInState < FlyOnSeconds)
        {
            _physics.PhysicsUpdate();
            return;
        }
        // The state can stay active after the second is up, so this flag limits OnLevelFinish to
        // one call per entry.
        if (!_delayed) return;
        _delayed = false;
        _player.Level?.OnLevelFinish();
    }
}
