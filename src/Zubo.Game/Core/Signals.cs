using Zubo.Engine;

namespace Zubo.Game.Core;

/// <summary>Every signal type implements this marker; the registry stores signals under it.</summary>
public interface ISignal;

public abstract class ABaseSignal : ISignal;

/// <summary>
/// Listener list shared by the four signal bases. Removal matches on the delegate's target and
/// method, so separately created delegates of the same object and operation are equal.
/// Dispatch walks a snapshot: changes made by listeners take effect from the next dispatch.
/// The list is private so that every change goes through Add/Remove and marks the snapshot stale.
/// </summary>
public abstract class SignalBase<TDelegate> : ABaseSignal where TDelegate : Delegate
{
    private readonly List<TDelegate> callback = new();
    private TDelegate[] _snapshot = Array.Empty<TDelegate>();
    private bool _snapshotStale;

    public void AddListener(TDelegate handler)
    {
        callback.Add(handler);
        _snapshotStale = true;
    }

    public void RemoveListener(TDelegate handler)
    {
        for (int i = callback.Count - 1; i >= 0; i--)
        {
            if (callback[i].Target == handler.Target && callback[i].Method == handler.Method)
            {
                callback.RemoveAt(i);
                _snapshotStale = true;
                return;
            }
        }
    }

    public int ListenerCount => callback.Count;

    /// <summary>The listeners as they stand now; reused while the list is unchanged so dispatching does not allocate.</summary>
    protected TDelegate[] Snapshot()
    {
        if (_snapshotStale)
        {
            _snapshot = callback.ToArray();
            _snapshotStale = false;
        }
        return _snapshot;
    }
}

public abstract class ASignal : SignalBase<Action>
{
    public void Dispatch()
    {
        if (ListenerCount == 0) return;
        foreach (var listener in Snapshot()) listener();
    }
}

public abstract class ASignal<T1> : SignalBase<Action<T1>>
{
    public void Dispatch(T1 a)
    {
        if (ListenerCount == 0) return;
        foreach (var listener in Snapshot()) listener(a);
    }
}

public abstract class ASignal<T1, T2> : SignalBase<Action<T1, T2>>
{
    public void Dispatch(T1 a, T2 b)
    {
        if (ListenerCount == 0) return;
        foreach (var listener in Snapshot()) listener(a, b);
    }
}

public abstract class ASignal<T1, T2, T3> : SignalBase<Action<T1, T2, T3>>
{
    public void Dispatch(T1 a, T2 b, T3 c)
    {
        if (ListenerCount == 0) return;
        foreach (var listener in Snapshot()) listener(a, b, c);
    }
}

/// <summary>One game's typed event channels: one instance per signal type, made on first request.</summary>
public sealed class SignalBus
{
    private readonly Dictionary<Type, ISignal> _signals = new();

    public T Get<T>() where T : ISignal, new()
    {
        if (_signals.TryGetValue(typeof(T), out var found)) return (T)found;
        return (T)Bind(typeof(T));
    }

    public ISignal Bind(Type signalType)
    {
        if (_signals.TryGetValue(signalType, out var existing))
        {
            Log.Error(string.Format("Signal already registered for type {0}", signalType.Name));
            return existing;
        }
        var signal = (ISignal)Activator.CreateInstance(signalType)!;
        _signals[signalType] = signal;
        return signal;
    }

    public bool IsBound(Type signalType) => _signals.ContainsKey(signalType);
}

/// <summary>
/// The running host's signal bus, as components reach it: each host has its own, so a signal
/// dispatched in one game is never heard in another running beside it.
/// </summary>
public static class Signals
{
    public static SignalBus Bus => HostServices.Current.Get<SignalBus>();

    /// <summary>The bus of a given host, whichever runs now.</summary>
    public static SignalBus Of(GameHost host) => host.Services.Get<SignalBus>();

    public static T Get<T>() where T : ISignal, new() => Bus.Get<T>();

    public static ISignal Bind(Type signalType) => Bus.Bind(signalType);
}
