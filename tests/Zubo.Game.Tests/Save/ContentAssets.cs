/*
 * Turns a JSON asset file into an object by reflection, so that a test fails when a file and its
 * type disagree. Load finds the content folder, checks the header and hands the rest to Fill,
 * which sets one field per property. Fill asks Read for each value, and Read calls Fill again for
 * nested records, so both follow the file to any depth. The where text grows along the way and
 * names the exact place in an error.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Zubo.Engine;

namespace Zubo.Game.Tests.Save;

/// <summary>
/// Reads the catalogue asset files of content/ into their types by the authored-field rule, failing
/// on any field the type does not have, so the files are checked against the code.
/// </summary>
public static class ContentAssets
{
    /// <summary>
    /// Walks up from the folder of the test binaries until one holds Zubo.slnx, so the tests don't
    /// depend on the working directory.
    /// </summary>
    public static string ContentFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Zubo.slnx"))) return Path.Combine(dir.FullName, "content");
            throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
        }
    }

    public static T Load<T>(string relativePath) where T : Asset, new()
    {
        string path = Path.Combine(ContentFolder, relativePath);
        // The files are written by hand and may hold comments and trailing commas, which the
        // parser refuses by default.
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        Assert.Equal(typeof(T).Name, root.GetProperty("type").GetString());
        var asset = new T { Name = root.GetProperty("name").GetString()! };
        // The header properties are already dealt with and are not authored fields, so they are
        // skipped at the top level. Nested records skip nothing.
        Fill(asset, root, path, "version", "type", "name");
        return asset;
    }

    private static void Fill(object target, JsonElement json, string where, params string[] skip)
    {
        foreach (var property in json.EnumerateObject())
        {
            if (Array.IndexOf(skip, property.Name) >= 0) continue;
            var field = AuthoredFields.Find(target.GetType(), property.Name)
                ?? throw new InvalidDataException($"{where}: {target.GetType().Name} has no authored field {property.Name}");
            // A field the file leaves out keeps the value its constructor gave it.
            field.SetValue(target, Read(field.FieldType, property.Value, $"{where}: {property.Name}"));
        }
    }

    private static object? Read(Type type, JsonElement json, string where)
    {
        if (type == typeof(int)) return json.GetInt32();
        if (type == typeof(float)) return json.GetSingle();
        if (type == typeof(bool)) return json.GetBoolean();
        if (type == typeof(string)) return json.GetString();
        // Enums may be given as a number or a name. A number is taken even if no member has it,
        // while an unknown or wrongly cased name makes Enum.Parse throw.
        if (type.IsEnum) return json.ValueKind == JsonValueKind.Number ? Enum.ToObject(type, json.GetInt32()) : Enum.Parse(type, json.GetString()!);
        if (type.IsArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            // Collects into a list first, then copies to an array if the field is one. The index
            // goes into the error text, as in "dataArray[2]: cost".
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            int i = 0;
            foreach (var item in json.EnumerateArray()) list.Add(Read(element, item, $"{where}[{i++}]"));
            if (!type.IsArray) return list;
            var array = Array.CreateInstance(element, list.Count);
            list.CopyTo(array, 0);
            return array;
        }
        if (AuthoredFields.IsRecordType(type))
        {
            var record = Activator.CreateInstance(type)!;
            Fill(record, json, where);
            return record;
        }
        throw new InvalidDataException($"{where}: the test reader does not read {type.Name}");
    }
}
