using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;
using Zubo.Game.Flow;
using Zubo.Game.Save;
using Zubo.Game.Tests.Support;
using Zubo.Game.UI;

namespace Zubo.Game.Tests.UI.Screens;

/// <summary>
/// The real game started in the sample jungle (the persistent scene beside it, stores in memory;
/// the hub would run scenes of its own), with helpers to play a stand-in level and to step, tap
/// and press the back key.
/// </summary>
public sealed class ScreenRun : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public ScreenRun(IPreferenceStore? local = null)
    {
        Run = new GameRun(local).BeginWithoutHub();
        Frames(2);
    }

    public GameRun Run { get; }
    public GameHost Host => Run.Host;
    public GameData Data => GameData.Instance!;
    public GameManager Game => Run.GameManager;

    /// <summary>Plays a stand-in level: level <paramref name="levelId"/> of the main catalogue.</summary>
    public FakeLevel EnterLevel(int levelId = 2, bool bonus = false)
    {
        var scene = Host.Scenes.CreateScene("Test Level");
        var go = new GameObject("Level");
        scene.Add(go);
        var level = go.AddComponent<FakeLevel>();
        level.Bonus = bonus;
        Game.CurrentLevelIndex = levelId;
        Game.SetGameState(GameState.Playing);
        Zubo.Game.Core.Signals.Get<Signal_LevelInit>().Dispatch();   // as the level manager does when the level starts
        Frame();
        return level;
    }

    public void EnterHub() => Game.SetGameState(GameState.Hub);

    /// <summary>Lives as given, regenerating (the unlimited-lives flag taken away).</summary>
    public void SetLives(int lives)
    {
        Data.RemoveFlag(GameData.Flags.UNLIMITED_LIVES);
        Data.SetLives(lives);
    }

    public void Frame() => Host.Frame(FrameSeconds);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameSeconds));

    public void Tap(Vector2 at)
    {
        Host.Input.Press(at);
        Frame();
        Host.Input.Release(at);
        Frame();
    }

    public void Tap(Component element) => Tap(UITestBed.ScreenCentre(element));

    public void Back()
    {
        Host.Input.PressBack();
        Frame();
    }

    public void Dispose() => Run.Dispose();
}

/// <summary>A level being played, as the screens read it; it writes down the restarts asked for.</summary>
public sealed class FakeLevel : Component, IPlayedLevel
{
    [NotAuthored] public bool Bonus;
    [NotAuthored] public readonly List<string> Calls = new();

    public bool IsBonusLevel => Bonus;
    public int InitialExpAmount { get; set; }
    public GameData.LevelData InitialLevelData { get; } = new(null);
    public int NumBananasCollectedInLevel { get; set; }
    public Camera? LevelCamera { get; set; }
    public Light? DirectionalLight { get; set; }
    public void RestartLevel() => Calls.Add("restart");
    public void GameReset(bool resetToLastBarrel) => Calls.Add(resetToLastBarrel ? "reset to last barrel" : "full reset");
}
