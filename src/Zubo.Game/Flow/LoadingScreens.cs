using System.Collections;
using Zubo.Engine;

namespace Zubo.Game.Flow;

/// <summary>The splash screen as the start-up and load sequences drive it.</summary>
public interface ISplashScreen
{
    bool IsVisible { get; }
    void Show(bool instant);
    void Hide(bool instant);

    /// <summary>Asks the player to press the screen to start (the first level of a run started from the splash).</summary>
    void ShowPressStart();
}

/// <summary>The screen transition around a scene load: the mask closes towards a point, then opens.</summary>
public interface ITransitionMask
{
    IEnumerator FadeIn(Transform? target);
    IEnumerator FadeOut();
}
