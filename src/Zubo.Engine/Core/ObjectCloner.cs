/*
 * Cloning takes two passes over one map from originals to copies. CopyTree first builds the whole
 * tree of new objects and components and records each pair; only then does CopyFields fill the
 * components, with CopyValue looking up references in the map. The order matters because a field
 * may point to an object anywhere in the tree, including one visited later. The returned copy has
 * no parent and is in no scene.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Zubo.Engine;

/// <summary>
/// Copies an object tree: objects, transforms and components with their authored fields.
/// References that point inside the copied tree are redirected to the copies; references
/// outside it, and assets, are kept.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Clone(GameObject original)
    {
        // Keys are compared by identity, so a type's own Equals cannot merge two originals.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        foreach (var (from, to) in map)
        {
            if (from is Component src) CopyFields(src, to, map);
        }
        return copy;
    }

    private static GameObject CopyTree(GameObject src, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            // Destroyed components get no copy and no map entry.
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.Enabled = c.Enabled;
            map[c] = cc;
        }
        for (int i = 0; i < src.Transform.ChildCount; i++)
        {
            var child = CopyTree(src.Transform.GetChild(i).GameObject, map);
            // Keeps the local position, rotation and scale just copied, rather than recomputing
            // them from world values.
            child.Transform.SetParent(dst.Transform, worldPositionStays: false);
        }
        // Attach after the fields are filled (below) would be ideal, but the copy is detached:
        // nothing wakes until it is placed in a scene.
        foreach (var c in src.Components)
            if (map.TryGetValue(c, out var cc)) dst.AttachComponent((Component)cc);
        return dst;
    }

    private static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in AuthoredFields.Of(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType, map));
    }

    /// <summary>
    /// Chooses by kind of value, with references to engine objects tested first. For a list holding
    /// A from inside the tree and X from outside, the result is a new list holding A's copy and X
    /// itself. Copied containers are not entered in the map, so a list shared by two fields becomes
    /// two lists.
    /// </summary>
    private static object? CopyValue(object? value, Type type, Dictionary<object, object> map)
    {
        if (value == null) return null;
        // The runtime type is checked too, since a field declared with a broader type can still
        // hold an object reference.
        if (AuthoredFields.IsObjectReference(type) || AuthoredFields.IsObjectReference(value.GetType()))
            return map.TryGetValue(value, out var mapped) ? mapped : value;
        if (value is Array array)
        {
            var elementType = type.GetElementType() ?? typeof(object);
            var copy = Array.CreateInstance(elementType, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), elementType, map), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType)
        {
            var elementType = type.GetGenericArguments()[0];
            // Built from the declared field type, which therefore needs a parameterless
            // constructor.
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) copy.Add(CopyValue(item, elementType, map));
            return copy;
        }
        if (AuthoredFields.IsRecordType(value.GetType()))
        {
            var copy = Activator.CreateInstance(value.GetType(), nonPublic: true)!;
            CopyFields(value, copy, map);
            return copy;
        }
        if (value.GetType().IsValueType && HoldsReferences(value.GetType()))
        {
            // A struct holding references (look-at settings…) is copied field by field so they are redirected too.
            var copy = RuntimeHelpers.GetObjectValue(value)!;
            // Fields are set inside the boxed copy, which the caller then stores.
            CopyFields(value, copy, map);
            return copy;
        }
        // What remains is shared or copied by plain assignment: strings, numbers, enums, structs
        // without references and class instances matched by no case above.
        return value;
    }

    private static readonly ConcurrentDictionary<Type, bool> StructsWithReferences = new();

    private static bool HoldsReferences(Type structType) => StructsWithReferences.GetOrAdd(structType, static t =>
    {
        foreach (var f in AuthoredFields.Of(t))
        {
            var ft = f.FieldType;
            if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string)) continue;
            // Nested structs are searched as well. A struct of three floats gives false; one with
            // a float and a list gives true. Strings are passed over because they are immutable
            // and can be shared.
            if (!ft.IsValueType || HoldsReferences(ft)) return true;
        }
        return false;
    });
}
