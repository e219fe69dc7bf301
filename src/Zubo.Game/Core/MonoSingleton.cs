using Zubo.Engine;

namespace Zubo.Game.Core;

/// <summary>
/// Base of the game's managers: <see cref="Instance"/> finds the active component of type T in
/// the running host's loaded scenes and keeps it, for that host, until it is destroyed. Nothing
/// is created when none exists.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    // One per host and type, among the host's services.
    private sealed class Kept
    {
        public T? Instance;
    }

    public static T? Instance
    {
        get
        {
            var kept = HostServices.Current.Get<Kept>();
            if (kept.Instance == null || kept.Instance.IsDestroyed) kept.Instance = GameObject.FindObjectOfType<T>();
            return kept.Instance;
        }
    }

    /// <summary>Makes this the instance its host's lookups return (before a search would find it).</summary>
    protected void KeepAsInstance() => Host.Services.Get<Kept>().Instance = (T)this;

    /// <summary>Forgets the instance when it goes; subclasses that override it call it.</summary>
    protected override void OnDestroy()
    {
        var kept = Host.Services.Find<Kept>();
        if (kept != null && kept.Instance == this) kept.Instance = null;
    }
}
