/*
 * Entry takes the life and shows the popup, then Update moves _gameOverState from State1 through
 * State2 to Complete. Each step stores the next value before acting, so its body runs once per
 * entry. Both time limits count from entry, not from the previous step.
 */
using Zubo.Game.Save;
using Zubo.Game.Services;

namespace Zubo.Game.Ape;

/// <summary>
/// The end of a life: a life is taken and the lost-life popup shows; the camera pans to the
/// checkpoint the ape will respawn at; then either the level restarts from it or, with no life
/// left, the game-over dialog opens.
/// </summary>
public sealed class PlayerStateGameOver(Player player) : PlayerState(PlayerStateId.GameOver, player)
{
    public enum GameOverState { Idle = 0, State1 = 1, State2 = 2, Complete = 3 }

    private const float PanSeconds = 0.5f;
    private const float RestartSeconds = 1.5f;

    private GameOverState _gameOverState;

    public override void Enter()
    {
        base.Enter();
        _gameOverState = GameOverState.State1;
        _player.LevelCamera?.Shake(1f);
        var data = GameData.Instance;
        // A missing level also costs a life, since only IsBonusLevel being true skips this. The
        // HasNoLivesLeft check below needs the reduced count.
        if (_player.Level is not { IsBonusLevel: true }) data?.AddLives(-1);
        _player.LostLifePopup?.Show(false);
        if (data is { HasNoLivesLeft: true })
            Analytics.Send(new Analytics.GameOverEvent(_player.LevelName, _player.LastHitReason, _player.Transform.Position));
    }

    public override void Update()
    {
        float t = TimeInState;
        switch (_gameOverState)
        {
            case GameOverState.State1 when t > PanSeconds:
                _gameOverState = GameOverState.State2;
                var camera = _player.LevelCamera;
                // If any of these conditions fails, the camera keeps its target but the sequence
                // still advances.
                if (_player.PreviousBarrel is { } checkpoint && camera != null && camera.TargetInView(checkpoint.Entity.Transform) && LivesLeft)
                {
                    camera.SetTarget(checkpoint.Entity.Transform);
                    camera.ShouldCameraFollow = true;
                    camera.ShouldCameraLookAhead = false;
                }
                break;
            // With limits of 0.5 and 1.5, the pan gets about one second; a popup that is still
            // playing extends it, a missing one does not.
            case GameOverState.State2 when t > RestartSeconds && _player.LostLifePopup is not { IsPlaying: true }:
                _gameOverState = GameOverState.Complete;
                if (LivesLeft) _player.Level?.GameReset(true);
                else _player.GameOverDialog?.Show(false);
                _player.LostLifePopup?.Hide(false);
                _player.LevelCamera?.SetTarget(_player.Transform);
                break;
        }
    }

    public override void Exit()
    {
        if (_player.LostLifePopup is { IsVisible: true } popup) popup.Hide(true);
    }

    /// <summary>
    /// Without game data this is true, so the level resets rather than opening the dialog.
    /// </summary>
    private static bool LivesLeft => GameData.Instance is not { HasNoLivesLeft: true };
}
