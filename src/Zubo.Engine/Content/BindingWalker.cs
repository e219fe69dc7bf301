using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Zubo.Engine.Content;

/// <summary>
/// Finds the bindings among the authored values of a component or an asset (values that are an
/// <see cref="IContentBinding"/>, fields marked with a <see cref="BindingFieldAttribute"/>) and
/// checks each. Which types can hold one is learnt once per type, so the many components that
/// hold none cost one lookup. References to objects and assets are not followed: their bindings
/// are checked where they are authored.
/// </summary>
internal static class BindingWalker
{
    private readonly record struct BoundField(FieldInfo Field, BindingFieldAttribute? Binding);

    private static readonly ConcurrentDictionary<Type, BoundField[]> Fields = new();
    [ThreadStatic] private static HashSet<Type>? t_visiting;
    [ThreadStatic] private static bool t_cycle;

    /// <summary>Whether a component, record or asset of this type may hold a binding.</summary>
    public static bool CanHold(Type type) => typeof(IContentBinding).IsAssignableFrom(type) || FieldsOf(type).Length > 0;

    /// <summary>
    /// Checks the bindings in <paramref name="value"/> that are not in <paramref name="done"/> yet
    /// (and adds them). With a field <paramref name="path"/> (an override's), only those at or
    /// below it and the fields looked up through it; the value at the path was read from
    /// <paramref name="pathNode"/>.
    /// </summary>
    public static void Check(object value, BindingCheck check, HashSet<object> done, ReadOnlySpan<string> path = default, JsonNode? pathNode = null)
    {
        if (path.Length == 0 && pathNode != null)
        {
            check = check.On(pathNode);
            pathNode = null;
        }
        if (value is IContentBinding binding)
        {
            if (done.Add(binding)) binding.CheckBinding(check);
            return;
        }
        if (value is IList list)
        {
            if (path.Length == 0)
            {
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is { } item) Check(item, check.Item(i), done);
            }
            else if (int.TryParse(path[0], NumberStyles.None, CultureInfo.InvariantCulture, out int index) && index < list.Count && list[index] is { } item)
            {
                Check(item, check.Item(index), done, path[1..], pathNode);
            }
            return;
        }
        foreach (var (field, bound) in FieldsOf(value.GetType()))
        {
            bool onPath = path.Length == 0 || field.Name == path[0];
            if (!onPath && (bound == null || Array.IndexOf(bound.Through, path[0]) < 0)) continue;
            var member = check.Member(field.Name);
            var fieldValue = field.GetValue(value);
            if (bound != null)
            {
                if (!done.Add((value, field))) continue;
                if (onPath && path.Length == 1 && pathNode != null) member = member.On(pathNode);
                bound.CheckBinding(fieldValue, member);
            }
            else if (fieldValue != null)
            {
                Check(fieldValue, member, done, path.Length == 0 ? path : path[1..], pathNode);
            }
        }
    }

    /// <summary>The authored fields of a type that are bindings or may hold one.</summary>
    private static BoundField[] FieldsOf(Type type)
    {
        if (Fields.TryGetValue(type, out var known)) return known;
        var visiting = t_visiting ??= new HashSet<Type>();
        if (!visiting.Add(type))
        {
            // A record holding its own type (a tree of parts): judged where the loop started.
            t_cycle = true;
            return [];
        }
        bool outerCycle = t_cycle;
        t_cycle = false;
        var fields = new List<BoundField>();
        foreach (var f in AuthoredFields.Of(type))
        {
            var binding = f.GetCustomAttribute<BindingFieldAttribute>();
            if (binding != null || MayHold(f.FieldType)) fields.Add(new BoundField(f, binding));
        }
        visiting.Remove(type);
        bool inCycle = t_cycle;
        t_cycle = outerCycle || inCycle;
        var result = fields.ToArray();
        // A type inside a loop was judged with the loop cut short: only its start is sure.
        if (!inCycle || visiting.Count == 0) Fields[type] = result;
        return result;
    }

    private static bool MayHold(Type t)
    {
        if (AuthoredFields.IsObjectReference(t) || typeof(Asset).IsAssignableFrom(t)) return false;
        if (typeof(IContentBinding).IsAssignableFrom(t)) return true;
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return false;
        if (t.IsArray) return MayHold(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return MayHold(t.GetGenericArguments()[0]);
        if (Nullable.GetUnderlyingType(t) is { } inner) return MayHold(inner);
        return (t.IsValueType || AuthoredFields.IsRecordType(t)) && FieldsOf(t).Length > 0;
    }
}
