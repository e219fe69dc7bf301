using Zubo.Engine;

namespace Zubo.Game.UI;

/// <summary>
/// Takes the splash screen away when its scene starts. The hub's stand-in scene uses it until the
/// hub's own start-up sequences (which show the press-start page first) take the splash away.
/// </summary>
public sealed class SplashScreenHider : Component
{
    protected override void Start() => UIManager.SplashScreen?.Hide(true);
}
