// What the level manager needs from the screens. They implement these; until they exist the
// level goes without them.
namespace Zubo.Game.Flow;

/// <summary>The HUD over a level.</summary>
public interface ILevelHud
{
    bool IsVisible { get; }

    /// <summary>Its show or hide transition runs.</summary>
    bool IsInTransition { get; }

    /// <summary>Shows the groups of <paramref name="layoutStyleFlags"/> (lives 1, bananas 2, coins 4, pause 8, options 16).</summary>
    void Show(int layoutStyleFlags, bool instant);

    void Hide(bool instant);

    /// <summary>What the HUD's pause button does.</summary>
    void OnButtonPause();
}

/// <summary>The pause screen.</summary>
public interface IPauseScreen
{
    bool IsVisible { get; }
}

/// <summary>The screen shown when a level is finished.</summary>
public interface IResultScreen
{
    void Show(bool instant);
}
