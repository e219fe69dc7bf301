using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Zubo.Engine.Audio;

/// <summary>
/// Reads audio asset files (sound recipes, music, mixers) on their own, by the rules of the
/// content format: for auditioning sounds (rendering them to WAV files), for the audio tests
/// and benchmarks. The game loads them with all its other content.
/// </summary>
public static class AudioAssetFile
{
    public const string Extension = ".asset.json";

    private static readonly Type[] AudioTypes = { typeof(AudioClip), typeof(MusicTrack), typeof(AudioMixer) };

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { UseAuthoredFields } },
    };

    /// <summary>Reads one file; null (with <paramref name="error"/> saying where and why) when it cannot, or when it holds no audio asset.</summary>
    public static Asset? Read(string path, out string? error)
    {
        error = null;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (node is not JsonObject root) return Fail(path, "not a JSON object", out error);
            if (root["version"]?.GetValue<int>() != 1) return Fail(path, "\"version\": 1 is missing", out error);
            string typeName = root["type"]?.GetValue<string>() ?? "";
            var type = Array.Find(AudioTypes, t => t.Name == typeName);
            if (type == null) return Fail(path, $"'{typeName}' is not an audio asset type", out error);
            root.Remove("version");
            root.Remove("type");
            var asset = (Asset)root.Deserialize(type, Options)!;
            if (asset.Name.Length == 0) asset.Name = Path.GetFileName(path)[..^Extension.Length];
            return asset;
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            return Fail(path, e.Message, out error);
        }
    }

    /// <summary>Reads every audio asset file under <paramref name="folder"/>; problems are appended to <paramref name="errors"/>.</summary>
    public static List<Asset> ReadFolder(string folder, List<string> errors)
    {
        var assets = new List<Asset>();
        foreach (var path in Directory.EnumerateFiles(folder, "*" + Extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var asset = Read(path, out var error);
            if (asset != null) assets.Add(asset);
            else errors.Add(error!);
        }
        return assets;
    }

    private static Asset? Fail(string path, string message, out string error)
    {
        error = $"{path}: {message}";
        return null;
    }

    /// <summary>Maps JSON members to exactly the authored fields (plus an asset's name), as content loading does.</summary>
    private static void UseAuthoredFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        bool isAsset = typeof(Asset).IsAssignableFrom(info.Type);
        if (!isAsset && !AuthoredFields.IsRecordType(info.Type)) return;
        info.Properties.Clear();
        foreach (var field in AuthoredFields.Of(info.Type))
        {
            var property = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
            property.Get = field.GetValue;
            property.Set = field.SetValue;
            info.Properties.Add(property);
        }
        if (isAsset)
        {
            var name = info.CreateJsonPropertyInfo(typeof(string), "name");
            name.Get = a => ((Asset)a).Name;
            name.Set = (a, v) => ((Asset)a).Name = (string?)v ?? "";
            info.Properties.Add(name);
        }
    }
}
