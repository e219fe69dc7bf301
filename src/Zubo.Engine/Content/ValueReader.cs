/*
 * Converts parsed JSON into typed .NET values and writes them into objects by reflection.
 * ReadFields fills a whole object from a node, while TryAssign follows a field path to a single
 * value; both end in TryRead, which picks a reader by the type's Kind and recurses into records,
 * structs, arrays and lists. Failure is a false result plus a problem already added to the
 * ReadContext, so callers pass the false on without reporting again. Objects, templates and assets
 * are looked up through the context's scope, which must be able to resolve paths by then. The two
 * caches at the top are the only state kept between calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Zubo.Engine.Content;

/// <summary>
/// Turns JSON values into the values of authored fields, by the field's type (see
/// docs/content-format.md for each type's form). Wrong values are reported and leave the field
/// as it was. What is learnt about a type (its kind, its authored fields) is kept per type.
/// </summary>
internal static class ValueReader
{
    /// <summary>
    /// Classify chooses the kind of a type; it decides which JSON form is accepted and how
    /// TryAssign steps into a value. A new kind needs a branch in Classify and a case in TryRead,
    /// or it ends as a field that cannot be authored.
    /// </summary>
    private enum Kind
    {
        Unsupported, Boolean, Integer, Real, Char, String, Enum, Vector2, Vector3, Vector4, Quaternion, Color,
        Curve, Keyframe, Array, List, Record, Struct, Nullable, GameObject, Transform, Component, Asset,
    }

    /// <summary>
    /// Both caches are concurrent, so readers on several threads may share them. Entries are not
    /// dropped, as the answer for a type does not change.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Kind> Kinds = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> Shapes = new();

    /// <summary>
    /// Reads <paramref name="node"/> as a <paramref name="type"/>. Records and structs are filled
    /// into <paramref name="existing"/> when there is one, so fields not written keep their defaults.
    /// </summary>
    public static bool TryRead(JsonNode node, Type type, object? existing, ReadContext ctx, out object? value)
    {
        value = null;
        var kind = KindOf(type);
        // A null clears a reference of any kind, before its form is looked at. For value types it
        // goes on to the switch, where Nullable accepts it and the others report it.
        if (node.Kind == JsonKind.Null && !type.IsValueType) return true;
        switch (kind)
        {
            case Kind.Boolean:
                if (node.Kind != JsonKind.Boolean) return Mismatch(node, "true or false", ctx);
                value = node.Boolean;
                return true;
            case Kind.Integer:
                return TryReadInteger(node, type, ctx, out value);
            case Kind.Real:
                if (node.Kind != JsonKind.Number) return Mismatch(node, "a number", ctx);
                // Casting a larger number to float would silently give infinity, so 1e39 is
                // reported for a float field. A double takes the number as it is.
                if (type != typeof(double) && Math.Abs(node.Number) > (type == typeof(float) ? float.MaxValue : (double)decimal.MaxValue))
                {
                    ctx.Problem(node.Line, $"{node.Number.ToString(CultureInfo.InvariantCulture)} is out of range for {type.Name}");
                    return false;
                }
                // The cast to object makes each branch box its own type. A float field needs a
                // boxed float, because reflection refuses a boxed double for it.
                value = type == typeof(float) ? (float)node.Number : type == typeof(double) ? node.Number : (object)(decimal)node.Number;
                return true;
            case Kind.Char:
                // Counts UTF-16 units, so a symbol stored as a surrogate pair has length 2 and is
                // refused.
                if (node.Kind != JsonKind.String || node.Text!.Length != 1) return Mismatch(node, "a one-character string", ctx);
                value = node.Text[0];
                return true;
            case Kind.String:
                if (node.Kind != JsonKind.String) return Mismatch(node, "a string", ctx);
                value = node.Text;
                return true;
            case Kind.Enum:
                return TryReadEnum(node, type, ctx, out value);
            case Kind.Vector2:
                if (!TryReadNumbers(node, 2, 2, "[x, y]", ctx, out var v2)) return false;
                value = new Vector2(v2[0], v2[1]);
                return true;
            case Kind.Vector3:
                if (!TryReadNumbers(node, 3, 3, "[x, y, z]", ctx, out var v3)) return false;
                value = new Vector3(v3[0], v3[1], v3[2]);
                return true;
            case Kind.Vector4:
                if (!TryReadNumbers(node, 4, 4, "[x, y, z, w]", ctx, out var v4)) return false;
                value = new Vector4(v4[0], v4[1], v4[2], v4[3]);
                return true;
            case Kind.Quaternion:
                if (!TryReadNumbers(node, 3, 3, "Euler degrees [x, y, z]", ctx, out var e)) return false;
                value = MathUtil.FromEuler(e[0], e[1], e[2]);
                return true;
            case Kind.Color:
                return TryReadColor(node, ctx, out value);
            case Kind.Keyframe:
                if (!TryReadKeyframe(node, ctx, out var key)) return false;
                value = key;
                return true;
            case Kind.Curve:
                return TryReadCurve(node, ctx, out value);
            case Kind.Array:
            case Kind.List:
                return TryReadSequence(node, type, kind, ctx, out value);
            case Kind.Record:
            case Kind.Struct:
                if (node.Kind != JsonKind.Object) return Mismatch(node, $"an object of {type.Name} fields", ctx);
                // An existing value is filled in place. For a record class that is the very object
                // the field holds; for a struct it is a boxed copy the caller has to store back.
                if ((value = existing) == null && !TryCreate(type, node, ctx, out value)) return false;
                // On failure the out value is set but only partly read. ReadFields then stores
                // nothing, so a struct field keeps its old value whole, while a record object
                // keeps the members that did read.
                return ReadFields(node, value!, ctx, static _ => false);
            case Kind.Nullable:
                if (node.Kind == JsonKind.Null) return true;
                // A boxed nullable is either null or the boxed inner value, so both the existing
                // value and the result pass through without conversion: 2.5 for a float? comes
                // back as a boxed float.
                return TryRead(node, Nullable.GetUnderlyingType(type)!, existing, ctx, out value);
            case Kind.GameObject:
            case Kind.Transform:
            case Kind.Component:
                return TryReadObjectReference(node, type, kind, ctx, out value);
            case Kind.Asset:
                if (node.Kind != JsonKind.String) return Mismatch(node, "an asset name", ctx);
                // A found asset is returned without a problem; for null, the scope's reason is
                // reported at this node.
                value = ctx.Scope.FindAsset(node.Text!, type, node.Line, out var assetError);
                if (value == null) ctx.Problem(node.Line, assetError!);
                return value != null;
            default:
                ctx.Problem(node.Line, $"fields of type {type.Name} cannot be authored");
                return false;
        }
    }

    /// <summary>
    /// Sets the authored fields of <paramref name="target"/> (an object or a boxed struct) from the
    /// members of <paramref name="node"/>, except those <paramref name="skip"/> claims.
    /// </summary>
    public static bool ReadFields(JsonNode node, object target, ReadContext ctx, Func<string, bool> skip)
    {
        // Uses the runtime type of the target, so fields are found on the actual class rather than
        // on the declared type of the field holding it.
        var shape = ShapeOf(target.GetType());
        bool ok = true;
        foreach (var member in node.Members)
        {
            if (skip(member.Name)) continue;
            // Extends the field path for nested problems, for example "config" to
            // "config.gravity". It is restored at the end of the turn, so the next member does not
            // start from this one's path.
            string outer = ctx.EnterMember(member.Name);
            if (!shape.TryGetValue(member.Name, out var field))
            {
                ctx.Problem(member.Line, UnknownField(target.GetType(), member.Name));
                ok = false;
            }
            else if (TryRead(member.Value, field.FieldType, field.GetValue(target), ctx, out var value))
            {
                // Needed for structs, where the reader changed a boxed copy. For a record filled
                // in place it stores the same object again.
                field.SetValue(target, value);
            }
            else
            {
                // The loop goes on after a wrong member, so one load reports them all and the
                // correct ones are still set.
                ok = false;
            }
            ctx.Field = outer;
        }
        return ok;
    }

    /// <summary>
    /// Sets the value at a field path below <paramref name="container"/> ("config.gravity",
    /// "_points.2"): the overrides of template instances.
    /// </summary>
    public static bool TryAssign(object container, ReadOnlySpan<string> path, JsonNode node, ReadContext ctx)
    {
        // The path must hold at least one segment. The recursion keeps to that, as TryAssignChild
        // returns here only with segments left over. The context's field is not touched, since the
        // caller has set the full path.
        var type = container.GetType();
        string segment = path[0];
        var kind = KindOf(type);
        if (container is IList list && kind is Kind.Array or Kind.List)
        {
            // NumberStyles.None refuses a minus sign, so the upper bound is the one left to test.
            // An index equal to the count is refused too: an override replaces elements and does
            // not append.
            if (!int.TryParse(segment, NumberStyles.None, CultureInfo.InvariantCulture, out int index) || index >= list.Count)
            {
                ctx.Problem(node.Line, $"no element '{segment}' in a list of {list.Count}");
                return false;
            }
            var elementType = kind == Kind.Array ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (!TryAssignChild(list[index], elementType, path, node, ctx, out var element)) return false;
            // Written back because a struct element was changed as a boxed copy.
            list[index] = element;
            return true;
        }
        if (!ShapeOf(type).TryGetValue(segment, out var field))
        {
            ctx.Problem(node.Line, UnknownField(type, segment));
            return false;
        }
        if (!TryAssignChild(field.GetValue(container), field.FieldType, path, node, ctx, out var value)) return false;
        // Each level stores its child on the way out. For "config.gravity" with a struct config,
        // gravity is set in a boxed copy, and without this line the copy would be lost. On failure
        // below, nothing is stored.
        field.SetValue(container, value);
        return true;
    }

    /// <summary>The new value of the member named by path[0]: the node itself, or the member with the rest of the path set.</summary>
    private static bool TryAssignChild(object? current, Type type, ReadOnlySpan<string> path, JsonNode node, ReadContext ctx, out object? value)
    {
        // The last segment takes the node as its value. The current value goes along, so an object
        // written over a record changes just the members it names.
        if (path.Length == 1) return TryRead(node, type, current, ctx, out value);
        value = current;
        if (current == null)
        {
            // An empty record or struct can be created and then filled. An empty list has no
            // element to step into, and an empty nullable is refused here as well, since its kind
            // is Nullable.
            if (KindOf(type) is not (Kind.Record or Kind.Struct))
            {
                ctx.Problem(node.Line, $"'{path[0]}' is empty and has no fields to set");
                return false;
            }
            if (!TryCreate(type, node, ctx, out value)) return false;
        }
        return TryAssign(value!, path[1..], node, ctx);
    }

    /// <summary>A new record or struct to fill; a record class without a parameterless constructor is reported.</summary>
    private static bool TryCreate(Type type, JsonNode node, ReadContext ctx, out object? instance)
    {
        try
        {
            // Private parameterless constructors are accepted. A class without one raises
            // MissingMethodException; one that throws arrives wrapped, so the inner message is
            // preferred below.
            instance = Activator.CreateInstance(type, nonPublic: true);
            return true;
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
        {
            instance = null;
            ctx.Problem(node.Line, $"{type.Name} cannot be created: {(e.InnerException ?? e).Message}");
            return false;
        }
    }

    /// <summary>
    /// Under a race Classify may run twice for one type, which does no harm because it depends on
    /// the type alone.
    /// </summary>
    private static Kind KindOf(Type type) => Kinds.GetOrAdd(type, Classify);

    /// <summary>
    /// The order matters: particular types come before the general tests that would also match
    /// them. Vectors, quaternions and nullables are value types and would otherwise end as Struct,
    /// written as an object of fields.
    /// </summary>
    private static Kind Classify(Type t)
    {
        if (t == typeof(bool)) return Kind.Boolean;
        if (t == typeof(string)) return Kind.String;
        if (t == typeof(char)) return Kind.Char;
        if (t.IsEnum) return Kind.Enum;
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return Kind.Real;
        // bool, char, float and double are primitives too and must have been taken out above. The
        // native integers are excluded because they have no type code of their own and would get
        // the ulong range in IntegerRange.
        if (t.IsPrimitive) return t == typeof(nint) || t == typeof(nuint) ? Kind.Unsupported : Kind.Integer;
        if (t == typeof(Vector2)) return Kind.Vector2;
        if (t == typeof(Vector3)) return Kind.Vector3;
        if (t == typeof(Vector4)) return Kind.Vector4;
        if (t == typeof(Quaternion)) return Kind.Quaternion;
        if (t == typeof(Color)) return Kind.Color;
        if (t == typeof(Keyframe)) return Kind.Keyframe;
        if (t == typeof(AnimationCurve)) return Kind.Curve;
        if (Nullable.GetUnderlyingType(t) != null) return Kind.Nullable;
        if (t == typeof(GameObject)) return Kind.GameObject;
        if (t == typeof(Transform)) return Kind.Transform;
        if (typeof(Component).IsAssignableFrom(t)) return Kind.Component;
        if (typeof(Asset).IsAssignableFrom(t)) return Kind.Asset;
        // An array of several dimensions has no form here; a jagged array does, as an array whose
        // elements are arrays.
        if (t.IsArray) return t.GetArrayRank() == 1 ? Kind.Array : Kind.Unsupported;
        // Matches List<T> itself, not classes derived from it or other collections.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Kind.List;
        if (AuthoredFields.IsRecordType(t)) return Kind.Record;
        return t.IsValueType ? Kind.Struct : Kind.Unsupported;
    }

    private static Dictionary<string, FieldInfo> ShapeOf(Type type) => Shapes.GetOrAdd(type, static t =>
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // If two authored fields share a name, the first one listed is kept and the other cannot
        // be reached from a file.
        foreach (var f in AuthoredFields.Of(t)) fields.TryAdd(f.Name, f);
        return fields;
    });

    private static string UnknownField(Type type, string name)
    {
        string message = $"unknown field '{name}' of {type.Name}";
        // The commonest slip: a public name for an underscored field or the other way round, or another case.
        string bare = name.TrimStart('_');
        // Names must match exactly to be read; this looser comparison serves the hint alone.
        // "Speed" against a field "_speed" compares as "Speed" and "speed" and suggests "_speed".
        foreach (var known in ShapeOf(type).Keys)
            if (string.Equals(known.TrimStart('_'), bare, StringComparison.OrdinalIgnoreCase))
                return message + $" (did you mean '{known}'?)";
        return message;
    }

    /// <summary>
    /// Returns false so that a reader can report and leave in one statement.
    /// </summary>
    private static bool Mismatch(JsonNode node, string expected, ReadContext ctx)
    {
        ctx.Problem(node.Line, $"expected {expected}, found {node.Describe()}");
        return false;
    }

    private static bool TryReadInteger(JsonNode node, Type type, ReadContext ctx, out object? value)
    {
        value = null;
        if (node.Kind != JsonKind.Number) return Mismatch(node, "a whole number", ctx);
        double d = node.Number;
        // Looks at the value and not at how it is written: 3.0 equals its floor and passes, 2.5
        // does not.
        if (Math.Floor(d) != d) return Mismatch(node, "a whole number", ctx);
        var (min, max) = IntegerRange(type);
        if (d < min || d > max)
        {
            ctx.Problem(node.Line, $"{d.ToString(CultureInfo.InvariantCulture)} is out of range for {type.Name} ({min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)})");
            return false;
        }
        // Gives a boxed value of exactly the field's type, which reflection and Enum.ToObject can
        // take. For a byte, 200 becomes a boxed byte, while 300 was reported above with the range
        // 0 to 255.
        value = Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>
    /// Of the types classed as Integer, ulong is the one that reaches the last branch.
    /// </summary>
    private static (double Min, double Max) IntegerRange(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        TypeCode.Int64 => (long.MinValue, long.MaxValue),
        _ => (ulong.MinValue, ulong.MaxValue),
    };

    /// <summary>A member name ("Loop"), several flag names ("A, B"), or the number.</summary>
    private static bool TryReadEnum(JsonNode node, Type type, ReadContext ctx, out object? value)
    {
        value = null;
        if (node.Kind == JsonKind.Number)
        {
            // A number is checked against the range of the underlying type, not against the
            // declared members.
            if (!TryReadInteger(node, Enum.GetUnderlyingType(type), ctx, out var raw)) return false;
            value = Enum.ToObject(type, raw!);
            return true;
        }
        if (node.Kind != JsonKind.String) return Mismatch(node, $"a {type.Name} name", ctx);
        var names = Enum.GetNames(type);
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        foreach (var part in node.Text!.Split(','))
        {
            string name = part.Trim();
            // The lengths are equal only if the text has no comma, so "A, B" passes for a flags
            // enum and is reported for another. Checking names first also keeps digits in a string
            // out, which Enum.Parse would accept.
            if (Array.IndexOf(names, name) >= 0 && (flags || part.Length == node.Text.Length)) continue;
            ctx.Problem(node.Line, $"'{node.Text}' is not a {type.Name} (expected {(flags ? "names from " : "one of ")}{string.Join(", ", names)})");
            return false;
        }
        // Each name is known by now. Parse trims the parts and combines several flags into one
        // value.
        value = Enum.Parse(type, node.Text);
        return true;
    }

    /// <summary>
    /// Reads between min and max numbers, and the length of the result tells the caller how many
    /// were written. The array may be empty or half filled when the result is false.
    /// </summary>
    private static bool TryReadNumbers(JsonNode node, int min, int max, string form, ReadContext ctx, out float[] numbers)
    {
        numbers = Array.Empty<float>();
        if (node.Kind != JsonKind.Array || node.Items.Count < min || node.Items.Count > max) return Mismatch(node, form, ctx);
        numbers = new float[node.Items.Count];
        for (int i = 0; i < numbers.Length; i++)
        {
            var item = node.Items[i];
            // Reported at the item's own line, which helps when an array is spread over several
            // lines.
            if (item.Kind != JsonKind.Number) return Mismatch(item, $"numbers in {form}", ctx);
            if (Math.Abs(item.Number) > float.MaxValue)
            {
                ctx.Problem(item.Line, $"{item.Number.ToString(CultureInfo.InvariantCulture)} is out of range for Single");
                return false;
            }
            numbers[i] = (float)item.Number;
        }
        return true;
    }

    private static bool TryReadColor(JsonNode node, ReadContext ctx, out object? value)
    {
        value = null;
        const string form = "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]";
        if (node.Kind == JsonKind.String)
        {
            // The '#' is required here whatever else the parser accepts, so that files keep to the
            // forms named in the message.
            if (!Color.TryParseHex(node.Text!, out var parsed) || !node.Text!.StartsWith('#')) return Mismatch(node, form, ctx);
            value = parsed;
            return true;
        }
        // Tested before TryReadNumbers so that a wrong kind is answered with the string forms as
        // well as the array form.
        if (node.Kind != JsonKind.Array) return Mismatch(node, form, ctx);
        if (!TryReadNumbers(node, 3, 4, "[r, g, b, a]", ctx, out var c)) return false;
        // Three numbers give an opaque colour, with alpha 1.
        value = new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
        return true;
    }

    private static bool TryReadKeyframe(JsonNode node, ReadContext ctx, out Keyframe key)
    {
        key = default;
        if (!TryReadNumbers(node, 2, 4, "a key [time, value] or [time, value, inTangent, outTangent]", ctx, out var k)) return false;
        // The count check lets 2 to 4 through, but three would be an in tangent without its
        // partner. [0, 1] and [0, 1, 0, 2] are keys; [0, 1, 0] is not.
        if (k.Length == 3) return Mismatch(node, "a key [time, value] or [time, value, inTangent, outTangent]", ctx);
        key = k.Length == 2 ? new Keyframe(k[0], k[1]) : new Keyframe(k[0], k[1], k[2], k[3]);
        return true;
    }

    /// <summary>{ "keys": [[t, v], [t, v, in, out]…] }; the keys are put in time order.</summary>
    private static bool TryReadCurve(JsonNode node, ReadContext ctx, out object? value)
    {
        value = null;
        if (node.Kind != JsonKind.Object) return Mismatch(node, "a curve { \"keys\": [[time, value], …] }", ctx);
        bool ok = true;
        var keys = new List<Keyframe>();
        // A curve without "keys" passes the loop untouched and becomes a curve with no keys.
        foreach (var member in node.Members)
        {
            string outer = ctx.EnterMember(member.Name);
            if (member.Name != "keys")
            {
                ctx.Problem(member.Line, $"unknown key \"{member.Name}\" of a curve (expected keys)");
                ok = false;
            }
            else if (member.Value.Kind != JsonKind.Array)
            {
                ok = Mismatch(member.Value, "an array of keys", ctx);
            }
            else
            {
                for (int i = 0; i < member.Value.Items.Count; i++)
                {
                    // Gives problems a place such as "keys[2]"; the saved field is put back before
                    // the next key.
                    string field = ctx.EnterIndex(i);
                    if (TryReadKeyframe(member.Value.Items[i], ctx, out var key)) keys.Add(key);
                    else ok = false;
                    ctx.Field = field;
                }
            }
            ctx.Field = outer;
        }
        // Built only when every key was read, so a curve with one wrong key is not stored with
        // that key missing. The keys go in as written; no sorting happens here.
        if (ok) value = new AnimationCurve(keys.ToArray());
        return ok;
    }

    private static bool TryReadSequence(JsonNode node, Type type, Kind kind, ReadContext ctx, out object? value)
    {
        value = null;
        if (node.Kind != JsonKind.Array) return Mismatch(node, "an array", ctx);
        var elementType = kind == Kind.Array ? type.GetElementType()! : type.GetGenericArguments()[0];
        var items = node.Items;
        // The count means different things: an array is created at its full length, a list merely
        // gets the capacity and stays empty. That is why items are set by index in one case and
        // added in the other.
        IList list = kind == Kind.Array
            ? Array.CreateInstance(elementType, items.Count)
            : (IList)Activator.CreateInstance(type, items.Count)!;
        bool ok = true;
        for (int i = 0; i < items.Count; i++)
        {
            string outer = ctx.EnterIndex(i);
            // Items start from nothing, with no existing value passed. Writing a list thus
            // replaces it whole, and members left out of a record item take the defaults of a new
            // one.
            bool read = TryRead(items[i], elementType, null, ctx, out var item);
            ok &= read;
            // An item that did not read is reported; a list of values keeps its place with the default.
            if (!read && elementType.IsValueType) item = Activator.CreateInstance(elementType);
            if (kind == Kind.Array) list[i] = item;
            else list.Add(item);
            ctx.Field = outer;
        }
        // Handed out even after a failure, with the false result telling the caller not to store
        // it.
        value = list;
        return ok;
    }

    /// <summary>{ "ref": "path" } to an object of the same file, or { "template": "Name" } to a template's root.</summary>
    private static bool TryReadObjectReference(JsonNode node, Type type, Kind kind, ReadContext ctx, out object? value)
    {
        value = null;
        const string form = "{ \"ref\": \"path\" } or { \"template\": \"Name\" }";
        // Exactly one member is allowed, so a node with both "ref" and "template" is refused
        // rather than one of them being preferred.
        if (node.Kind != JsonKind.Object || node.Members.Count != 1 || node.Members[0].Value.Kind != JsonKind.String)
            return Mismatch(node, form, ctx);
        var member = node.Members[0];
        if (member.Name is not ("ref" or "template")) return Mismatch(node, form, ctx);
        string? error;
        // A "ref" is read in the file's own tree, which the builder has completed by the time
        // fields are read. A "template" gives the template's root object, not a new instance.
        var target = member.Name == "ref"
            ? ctx.Scope.FindObject(member.Value.Text!, out error)
            : ctx.Scope.FindTemplate(member.Value.Text!, out error);
        if (target == null)
        {
            ctx.Problem(node.Line, error!);
            return false;
        }
        // The file names an object, and the field's type decides what is taken from it: the
        // object, its transform or a component of that type.
        value = kind switch
        {
            Kind.GameObject => target,
            Kind.Transform => target.Transform,
            _ => target.GetComponent(type),
        };
        if (value == null)
        {
            ctx.Problem(node.Line, $"'{member.Value.Text}' has no {type.Name} component");
            return false;
        }
        return true;
    }
}
