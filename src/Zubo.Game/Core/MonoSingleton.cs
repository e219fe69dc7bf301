using Zubo.Engine;

namespace Zubo.Game.Core;

/// <summary>
/// Base of the game's managers: <see cref="Instance"/> finds the active component of type T in
/// the loaded scenes and caches it until it is destroyed. Nothing is created when none exists.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    protected static T? s_Instance;

    public static T? Instance
    {
        get
        {
            if (s_Instance == null || s_Instance.IsDestroyed || s_Instance.Host != GameHost.Current)
                s_Instance = GameObject.FindObjectOfType<T>();
            return s_Instance;
        }
    }

    /// <summary>Clears the cache when the cached instance goes; subclasses that override it call it.</summary>
    protected override void OnDestroy()
    {
        if (s_Instance == this) s_Instance = null;
    }
}
