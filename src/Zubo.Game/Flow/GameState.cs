namespace Zubo.Game.Flow;

/// <summary>The global state of the game's flow.</summary>
public enum GameState
{
    None = 0,
    Hub = 1,
    Playing = 2,
    Paused = 3,
    Finished = 4,
}
