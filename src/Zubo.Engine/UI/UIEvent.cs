using System.Globalization;
using System.Reflection;

namespace Zubo.Engine.UI;

/// <summary>
/// One call an interface event makes, set in content: the public method <see cref="method"/> of
/// the component named <see cref="component"/> (by type name; empty: the first component that
/// has the method) on <see cref="target"/>, with <see cref="argument"/> converted to its one
/// parameter, or with the event's own value when the argument is empty, or with nothing.
/// </summary>
[AuthoredRecord]
public sealed class UIEventCall
{
    public GameObject? target;
    public string component = "";
    public string method = "";
    public string argument = "";

    [NotAuthored] private Component? _receiver;
    [NotAuthored] private MethodInfo? _method;
    [NotAuthored] private bool _reported;

    internal void Invoke(object? value, Type? valueType)
    {
        if (!Resolve(valueType)) return;
        var parameters = _method!.GetParameters();
        object?[]? args = null;
        if (parameters.Length == 1)
        {
            var type = parameters[0].ParameterType;
            args = [argument.Length > 0 ? Convert(argument, type) : value];
        }
        try { _method.Invoke(_receiver, args); }
        catch (TargetInvocationException e) { Log.Error($"{target?.Name}.{method} failed: {e.InnerException}"); }
    }

    private bool Resolve(Type? valueType)
    {
        if (_method != null && _receiver is { IsDestroyed: false }) return true;
        _method = null;
        if (target != null)
        {
            foreach (var c in target.Components)
            {
                if (c.IsDestroyed || (component.Length > 0 && c.GetType().Name != component)) continue;
                var m = Find(c.GetType(), valueType);
                if (m == null) continue;
                _receiver = c;
                _method = m;
                return true;
            }
        }
        if (!_reported)
        {
            _reported = true;
            Log.Error($"Event call not found: {target?.Name ?? "(none)"} {component}.{method}");
        }
        return false;
    }

    private MethodInfo? Find(Type type, Type? valueType)
    {
        MethodInfo? best = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != method) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0 && best == null) best = m;
            else if (ps.Length == 1 && (argument.Length > 0 ? CanConvert(ps[0].ParameterType) : ps[0].ParameterType == valueType)) return m;
        }
        return best;
    }

    private static bool CanConvert(Type t) => t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(bool) || t.IsEnum;

    private static object? Convert(string text, Type t)
    {
        if (t == typeof(string)) return text;
        if (t == typeof(int)) return int.Parse(text, CultureInfo.InvariantCulture);
        if (t == typeof(float)) return float.Parse(text, CultureInfo.InvariantCulture);
        if (t == typeof(bool)) return bool.Parse(text);
        return Enum.Parse(t, text);
    }
}

/// <summary>
/// A control's event (a click, a new value): listeners added in code run first, in the order
/// added, then the calls set in content.
/// </summary>
[AuthoredRecord]
public class UIEvent
{
    private List<UIEventCall> _calls = new();

    [NotAuthored] private readonly List<Action> _listeners = new();

    public List<UIEventCall> Calls => _calls;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
        for (int i = 0; i < _calls.Count; i++) _calls[i].Invoke(null, null);
    }
}

/// <summary>An event with a value (a toggle's state, a slider's value…).</summary>
[AuthoredRecord]
public class UIEvent<T>
{
    private List<UIEventCall> _calls = new();

    [NotAuthored] private readonly List<Action<T>> _listeners = new();

    public List<UIEventCall> Calls => _calls;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < _listeners.Count; i++) _listeners[i](value);
        for (int i = 0; i < _calls.Count; i++) _calls[i].Invoke(value, typeof(T));
    }
}
