/*
 * Loads asset files into objects by reflection, in two passes. LoadAll first creates and names an
 * empty asset for each readable file, then builds the lookup by name, and only then has Fill set
 * the fields; this lets an asset refer to another whatever the order of their files. Fill and
 * Convert call each other to work down through nested objects, arrays and lists, and Convert uses
 * Find to turn a name into an asset.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Zubo.Engine;

namespace Zubo;

/// <summary>
/// Reads the content's *.asset.json files so the desktop sample can show the art before the
/// content loader is merged. It understands only what the art uses and reports what it skips;
/// it goes away when the sample becomes content/Scenes/Sample.scene.json.
/// </summary>
internal static class StopgapAssets
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Every asset under the content folder, by name (names are unique per asset type).</summary>
    public static ILookup<string, Asset> LoadAll(string contentRoot)
    {
        // The "type" in a file is matched to the simple class name. Abstract classes are left out
        // because they cannot be instantiated.
        var types = new Dictionary<string, Type>();
        foreach (var t in typeof(Asset).Assembly.GetTypes())
            if (typeof(Asset).IsAssignableFrom(t) && !t.IsAbstract) types[t.Name] = t;

        var docs = new List<(Asset asset, JsonElement root, string file)>();
        var all = new List<Asset>();
        // Sorting makes the load order independent of how the file system lists files; Find
        // returns the first match in that order.
        foreach (var file in Directory.EnumerateFiles(contentRoot, "*.asset.json", SearchOption.AllDirectories).Order())
        {
            try
            {
                // The document must not be disposed here: root reads from its memory, and the
                // second pass still needs it.
                var root = JsonDocument.Parse(File.ReadAllText(file), Options).RootElement;
                string typeName = root.GetProperty("type").GetString() ?? "";
                if (!types.TryGetValue(typeName, out var type)) { Log.Warning($"{file}: unknown asset type '{typeName}'"); continue; }
                var asset = (Asset)Activator.CreateInstance(type)!;
                // Without a "name", the file name is used with the whole double extension cut off,
                // so Rock.asset.json becomes "Rock".
                asset.Name = root.TryGetProperty("name", out var n) ? n.GetString() ?? "" : Path.GetFileName(file)[..^".asset.json".Length];
                all.Add(asset);
                docs.Add((asset, root, file));
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                Log.Error($"{file}: {e.Message}");
            }
        }
        // The lookup holds the same objects that Fill completes afterwards, so a reference to an
        // asset not yet filled is still valid. It is keyed by the names as they are now, so a name
        // must not change later.
        var byName = all.ToLookup(a => a.Name);
        foreach (var (asset, root, file) in docs) Fill(asset, root, file, byName, skip: ["version", "type", "name"]);
        return byName;
    }

    /// <summary>The asset of that name whose type fits <paramref name="type"/>.</summary>
    public static Asset? Find(ILookup<string, Asset> assets, string name, Type type)
    {
        // An unknown name gives an empty sequence here, not an exception, and so ends in null. An
        // asset of a derived type also matches.
        foreach (var a in assets[name])
            if (type.IsInstanceOfType(a)) return a;
        return null;
    }

    /// <summary>
    /// Only LoadAll passes skip, so in a nested object a property called "name" or "type" is
    /// treated as an ordinary field. Fields that the JSON does not mention keep the values their
    /// constructor gave them.
    /// </summary>
    private static void Fill(object target, JsonElement obj, string file, ILookup<string, Asset> assets, string[]? skip = null)
    {
        foreach (var prop in obj.EnumerateObject())
        {
            if (skip != null && skip.Contains(prop.Name)) continue;
            var field = AuthoredFields.Find(target.GetType(), prop.Name);
            if (field == null) { Log.Warning($"{file}: {target.GetType().Name} has no field '{prop.Name}'"); continue; }
            field.SetValue(target, Convert(prop.Value, field.FieldType, file, assets));
        }
    }

    private static object? Convert(JsonElement e, Type t, string file, ILookup<string, Asset> assets)
    {
        if (t == typeof(string)) return e.GetString();
        // A nullable type is unwrapped and converted again as its inner type, so the checks below
        // need no nullable cases.
        if (Nullable.GetUnderlyingType(t) is { } inner) return e.ValueKind == JsonValueKind.Null ? null : Convert(e, inner, file, assets);
        if (t == typeof(float)) return e.GetSingle();
        if (t == typeof(int)) return e.GetInt32();
        if (t == typeof(bool)) return e.GetBoolean();
        if (t.IsEnum) return e.ValueKind == JsonValueKind.Number ? Enum.ToObject(t, e.GetInt32()) : Enum.Parse(t, e.GetString()!);
        if (t == typeof(Vector2)) return new Vector2(e[0].GetSingle(), e[1].GetSingle());
        if (t == typeof(Vector3)) return new Vector3(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
        if (t == typeof(Vector4)) return new Vector4(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle(), e[3].GetSingle());
        // A colour is a hex string or an array whose fourth number is optional: [1, 0.5, 0] gets
        // an alpha of 1.
        if (t == typeof(Color))
            return e.ValueKind == JsonValueKind.String ? Color.FromHex(e.GetString()!)
                : new Color(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle(), e.GetArrayLength() > 3 ? e[3].GetSingle() : 1f);
        // Assets are referred to by name, never written inline, so this check has to come before
        // the general object case.
        if (typeof(Asset).IsAssignableFrom(t))
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            string name = e.GetString()!;
            if (Find(assets, name, t) is { } a) return a;
            Log.Warning($"{file}: no {t.Name} named '{name}'");
            return null;
        }
        if (t.IsArray)
        {
            var element = t.GetElementType()!;
            var array = Array.CreateInstance(element, e.GetArrayLength());
            int i = 0;
            // Each item is converted by the element type, so arrays of assets, enums or nested
            // objects need no code of their own.
            foreach (var item in e.EnumerateArray()) array.SetValue(Convert(item, element, file, assets), i++);
            return array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            var element = t.GetGenericArguments()[0];
            foreach (var item in e.EnumerateArray()) list.Add(Convert(item, element, file, assets));
            return list;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            // Private parameterless constructors are accepted. A struct stays boxed in this
            // variable, so the fields Fill sets are kept in the value returned.
            var record = Activator.CreateInstance(t, nonPublic: true)!;
            if (t == typeof(AnimationCurve))
            {
                var keys = new List<Keyframe>();
                // Each key is an array of two to four numbers, the missing ones being 0: [0, 1]
                // becomes Keyframe(0, 1, 0, 0).
                foreach (var k in e.GetProperty("keys").EnumerateArray())
                    keys.Add(new Keyframe(k[0].GetSingle(), k[1].GetSingle(), k.GetArrayLength() > 2 ? k[2].GetSingle() : 0f, k.GetArrayLength() > 3 ? k[3].GetSingle() : 0f));
                return new AnimationCurve(keys.ToArray());
            }
            Fill(record, e, file, assets);
            return record;
        }
        // Reached when the value is not an object and no case above handles the type. LoadAll's
        // catch covers only its first pass, so this exception goes on to its caller.
        throw new InvalidOperationException($"{file}: cannot read a {t.Name} from {e.ValueKind}");
    }
}
