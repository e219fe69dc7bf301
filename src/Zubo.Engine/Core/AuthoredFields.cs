using System.Collections;
using System.Reflection;

namespace Zubo.Engine;

/// <summary>
/// Which fields of a component or record are authored data, the same rule for content loading
/// and for copying objects: every instance field (public or not, inherited too) that is not
/// marked [NotAuthored] and whose type is data — numbers, text, enums, structs, scene objects,
/// components, assets, [AuthoredRecord] classes, and arrays or lists of those.
/// </summary>
/// <summary>Marks a plain class as authored data: copied and loaded field by field.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class AuthoredRecordAttribute : Attribute;

/// <summary>Marks a field as run-time state: never loaded from content nor copied.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotAuthoredAttribute : Attribute;

public static class AuthoredFields
{
    private static readonly Dictionary<Type, FieldInfo[]> Cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NotAuthoredAttribute), true) || f.IsInitOnly || f.Name.Contains('<') || !IsData(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            fields = list.ToArray();
            Cache[type] = fields;
            return fields;
        }
    }

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
            if (f.Name == name) return f;
        return null;
    }

    /// <summary>True for types whose values are authored data.</summary>
    public static bool IsData(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsValueType) return true;
        if (IsObjectReference(t) || typeof(Asset).IsAssignableFrom(t)) return true;
        if (t.IsArray) return IsData(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsData(t.GetGenericArguments()[0]);
        return IsRecordType(t);
    }

    /// <summary>Scene objects and components: references remapped when a tree is copied.</summary>
    public static bool IsObjectReference(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> RecordTypes = new();

    /// <summary>A plain class marked [AuthoredRecord]: copied field by field, never shared. (Asked for every copied value, so the answer is kept per type.)</summary>
    public static bool IsRecordType(Type t) => RecordTypes.GetOrAdd(t, static t =>
        t.IsClass && !t.IsAbstract && t.IsDefined(typeof(AuthoredRecordAttribute), true) && !typeof(Asset).IsAssignableFrom(t)
        && !IsObjectReference(t) && !typeof(IEnumerable).IsAssignableFrom(t));
}
