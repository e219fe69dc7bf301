using System.Globalization;
using System.Reflection;
using Zubo.Engine.Content;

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
    [NotAuthored] private object? _argumentValue;
    [NotAuthored] private bool _reported;

    /// <summary>Refused when its event was bound (it reaches outside its scene, or does not resolve): it never runs.</summary>
    [NotAuthored] private bool _refused;

    internal void Invoke(object? value, Type? valueType)
    {
        if (_refused || !Resolve(valueType)) return;
        object?[]? args = _method!.GetParameters().Length == 0 ? null : [argument.Length > 0 ? _argumentValue : value];
        try { _method.Invoke(_receiver, args); }
        catch (TargetInvocationException e) { Log.Error($"{target?.Name}.{method} failed: {e.InnerException}"); }
    }

    private bool Resolve(Type? valueType)
    {
        if (_method != null && _receiver is { IsDestroyed: false }) return true;
        _method = null;
        if (TryBind(valueType, out _receiver, out _method, out _argumentValue, out var error, out _)) return true;
        if (!_reported)
        {
            _reported = true;
            Log.Error($"Event call {target?.Name ?? "(none)"} {component}.{method}: {error}");
        }
        return false;
    }

    /// <summary>
    /// The component and method the call runs and its argument converted to the method's
    /// parameter, or why there are none and which field is at fault. The game calls it before a
    /// first run and the content check calls it on the built objects, so both find the same.
    /// </summary>
    internal bool TryBind(Type? valueType, out Component? receiver, out MethodInfo? found, out object? argumentValue, out string error, out string field)
    {
        receiver = null;
        found = null;
        argumentValue = null;
        error = "";
        field = nameof(method);
        if (target == null)
        {
            (error, field) = ($"no target object to call '{method}' on", nameof(target));
            return false;
        }
        var candidates = new List<Type>();
        foreach (var c in target.Components)
        {
            if (c.IsDestroyed || (component.Length > 0 && c.GetType().Name != component)) continue;
            candidates.Add(c.GetType());
            var m = Find(c.GetType(), valueType);
            if (m == null) continue;
            (receiver, found) = (c, m);
            if (argument.Length == 0 || m.GetParameters() is not [var parameter]) return true;
            if (TryConvert(argument, parameter.ParameterType, out argumentValue)) return true;
            (error, field) = ($"{Signature(m)} cannot take the argument \"{argument}\": it is not {Describe(parameter.ParameterType)}", nameof(argument));
            return false;
        }
        if (candidates.Count == 0) (error, field) = (MissingComponent(), nameof(component));
        else error = MissingMethod(candidates, valueType);
        return false;
    }

    /// <summary>
    /// Binds the call at once for an event kept to <paramref name="scene"/>'s objects: a call that
    /// reaches another scene (or a template) or does not resolve is logged now and refused.
    /// </summary>
    internal void BindWithin(Scene? scene, Type? valueType)
    {
        string? error = target != null && target.Scene != scene ? OutsideScene() : null;
        if (error == null && Resolve(valueType)) return;
        _refused = true;
        if (error != null) Log.Error($"Event call {target!.Name} {component}.{method}: {error}");
    }

    /// <summary>The content check of an event's calls: each must bind as <see cref="TryBind"/> would when it first runs.</summary>
    internal static void CheckCalls(List<UIEventCall> calls, Type? valueType, BindingCheck check, bool withinFile = false)
    {
        var list = check.Member("_calls", shown: false);
        for (int i = 0; i < calls.Count; i++) calls[i].Check(valueType, list.Item(i), withinFile);
    }

    private void Check(Type? valueType, BindingCheck check, bool withinFile)
    {
        if (withinFile && target != null && !check.IsInFile(target)) check.Problem(OutsideScene(), nameof(target));
        else if (!TryBind(valueType, out _, out var found, out _, out var error, out var field)) check.Problem(error, field);
        else if (argument.Length > 0 && found!.GetParameters().Length == 0) check.Problem($"{Signature(found)} takes no argument: \"{argument}\" would be ignored", nameof(argument));
    }

    private string OutsideScene() => $"'{target!.Name}' is not an object of this scene: these calls may only reach the scene's own objects";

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

    private string MissingComponent()
    {
        string message = $"'{target!.Name}' has no component '{component}'";
        var type = TypeCatalog.Components.Find(component, out _);
        if (type == null) return message + " (no component type has that name)";
        return type.Name == component ? message : message + $" (name the type without its namespace: '{type.Name}')";
    }

    private string MissingMethod(List<Type> candidates, Type? valueType)
    {
        var overloads = new List<string>();
        foreach (var type in candidates)
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
                if (m.Name == method && !overloads.Contains(Signature(m))) overloads.Add(Signature(m));
        if (overloads.Count == 0)
            return component.Length > 0 ? $"no public operation '{method}' on {component}" : $"no public operation '{method}' on any component of '{target!.Name}'";
        string passed = argument.Length > 0 ? $"the argument \"{argument}\" (a string, int, float, bool or enum parameter takes one)"
            : valueType != null ? $"no argument nor the event's {TypeName(valueType)} value" : "no argument";
        return $"{string.Join(", ", overloads)} cannot be called with {passed}";
    }

    private static string Signature(MethodInfo m) =>
        $"{m.DeclaringType!.Name}.{m.Name}({string.Join(", ", m.GetParameters().Select(p => TypeName(p.ParameterType)))})";

    private static string TypeName(Type t) =>
        t == typeof(int) ? "int" : t == typeof(float) ? "float" : t == typeof(bool) ? "bool" : t == typeof(string) ? "string" : t.Name;

    private static string Describe(Type t) => t.IsEnum ? $"a {t.Name} name" : t == typeof(int) ? "an int" : $"a {TypeName(t)}";

    private static bool CanConvert(Type t) => t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(bool) || t.IsEnum;

    private static bool TryConvert(string text, Type t, out object? value)
    {
        value = null;
        if (t == typeof(string)) value = text;
        else if (t == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) value = i;
        else if (t == typeof(float) && float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out float f)) value = f;
        else if (t == typeof(bool) && bool.TryParse(text, out bool b)) value = b;
        else if (t.IsEnum && Enum.TryParse(t, text, out var e)) value = e;
        return value != null;
    }
}

/// <summary>
/// A control's event (a click, a new value): listeners added in code run first, in the order
/// added, then the calls set in content.
/// </summary>
[AuthoredRecord]
public class UIEvent : IContentBinding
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

    void IContentBinding.CheckBinding(BindingCheck check) => UIEventCall.CheckCalls(_calls, null, check);
}

/// <summary>
/// An event whose authored calls may only reach objects of the scene it is in (a level's
/// triggers calling the level's own objects). Its owner binds it when it wakes, as the scene
/// loads: each call is resolved and type-checked then, and one that reaches another scene or a
/// template, or does not resolve, is logged and never runs. The content check reports the same.
/// </summary>
[AuthoredRecord]
public sealed class SceneEvent : UIEvent, IContentBinding
{
    /// <summary>Resolves every authored call now, within <paramref name="owner"/>'s scene.</summary>
    public void Bind(Component owner)
    {
        foreach (var call in Calls) call.BindWithin(owner.GameObject.Scene, null);
    }

    void IContentBinding.CheckBinding(BindingCheck check) => UIEventCall.CheckCalls(Calls, null, check, withinFile: true);
}

/// <summary>An event with a value (a toggle's state, a slider's value…).</summary>
[AuthoredRecord]
public class UIEvent<T> : IContentBinding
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

    void IContentBinding.CheckBinding(BindingCheck check) => UIEventCall.CheckCalls(_calls, typeof(T), check);
}
