using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.Save;

// What the screens around a level need from the level being played and from the hub. The level
// manager and the hub manager implement these; until one exists the screens go without it.
namespace Zubo.Game.UI;

/// <summary>The level being played, as the screens read it (the level manager).</summary>
public interface IPlayedLevel
{
    bool IsBonusLevel { get; }

    /// <summary>The experience total when the level started.</summary>
    int InitialExpAmount { get; }

    /// <summary>The level's saved flags when it started.</summary>
    GameData.LevelData InitialLevelData { get; }
    int NumBananasCollectedInLevel { get; }

    /// <summary>The camera the level is seen through; the result screen switches it off while it shows its own picture.</summary>
    Camera? LevelCamera { get; }
    Light? DirectionalLight { get; }

    /// <summary>A full restart followed by the level start.</summary>
    void RestartLevel();

    /// <summary>Restarts from the last safe barrel (true) or fully (false) and plays on.</summary>
    void GameReset(bool resetToLastBarrel);
}

/// <summary>What the hub's dialogs ask of the hub manager.</summary>
public interface IHubButtons
{
    /// <summary>The continue question was answered yes: the ape is fired towards the next level.</summary>
    void ButtonContinue();

    /// <summary>The continue question was turned down.</summary>
    void ButtonContinueAbort();

    /// <summary>A close-up or an invitation was left: back to the hub's overview.</summary>
    void ButtonBackToHub();

    /// <summary>Where the transition closes when the boar bonus run starts.</summary>
    Transform? BoarCameraTarget { get; }
}

/// <summary>
/// Finds the level and the hub in the running host's loaded scenes. What was found is kept, for
/// that host, while it stays active, as banana pickups ask for the level several times a frame
/// and a search walks every object before it.
/// </summary>
public static class ScreenLinks
{
    private sealed class Kept
    {
        public IPlayedLevel? Level;
        public IHubButtons? Hub;
    }

    public static IPlayedLevel? Level => Find(ref HostServices.Current.Get<Kept>().Level);
    public static IHubButtons? Hub => Find(ref HostServices.Current.Get<Kept>().Hub);

    private static T? Find<T>(ref T? kept) where T : class
    {
        if (kept is Component { IsDestroyed: false } c && c.GameObject.ActiveInHierarchy && c.GameObject.Scene != null)
            return kept;
        return kept = GameObject.FindObjectOfType<T>();
    }
}
