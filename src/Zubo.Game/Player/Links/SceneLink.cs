using Zubo.Engine;

namespace Zubo.Game.Ape;

/// <summary>
/// A component of the loaded scenes found by what it does (a class or an interface), kept while
/// it lives. A miss is looked for again at the next call, so callers ask at events, not every step.
/// </summary>
internal struct SceneLink<T> where T : class
{
    private T? _found;

    public T? Get()
    {
        if (_found is Component { IsDestroyed: false } c && c.GameObject.Scene is { IsLoaded: true } scene && scene.Host == GameHost.Current)
            return _found;
        _found = GameObject.FindObjectOfType<T>();
        return _found;
    }
}
