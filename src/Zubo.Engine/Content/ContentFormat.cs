namespace Zubo.Engine.Content;

/// <summary>
/// File names and the format version. Every content file carries <c>"version"</c>; when the
/// format changes, the number goes up and files of older versions get an upgrade step here.
/// </summary>
public static class ContentFormat
{
    public const int Version = 1;

    public const string SceneExtension = SceneNames.Extension;
    public const string TemplateExtension = ".template.json";
    public const string AssetExtension = ".asset.json";
    public const string BuildListFile = "build.json";

    /// <summary>Checks the file's version; false (with the problem recorded) when it cannot be read.</summary>
    internal static bool CheckVersion(JsonNode root, string file, List<ContentProblem> problems)
    {
        if (root.Kind != JsonKind.Object)
        {
            problems.Add(new ContentProblem(file, root.Line, "", "", "", $"expected an object at the top of the file, found {root.Describe()}"));
            return false;
        }
        if (!root.TryGetMember("version", out var version))
        {
            problems.Add(new ContentProblem(file, root.Line, "", "", "", $"missing \"version\": {Version}"));
            return false;
        }
        if (version.Value.Kind != JsonKind.Number)
        {
            problems.Add(new ContentProblem(file, version.Line, "", "", "", $"expected \"version\": {Version}, found {version.Value.Describe()}"));
            return false;
        }
        if (version.Value.Number != Version)
        {
            string found = version.Value.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            problems.Add(new ContentProblem(file, version.Line, "", "", "", $"unsupported version {found} (this build reads version {Version})"));
            return false;
        }
        return true;
    }

    /// <summary>Reports the top-level keys of a file that are not among <paramref name="known"/>.</summary>
    internal static void CheckKeys(JsonNode node, string file, string objectPath, string[] known, List<ContentProblem> problems)
    {
        foreach (var m in node.Members)
            if (Array.IndexOf(known, m.Name) < 0)
                problems.Add(new ContentProblem(file, m.Line, objectPath, "", "", $"unknown key \"{m.Name}\" (expected {string.Join(", ", known)})"));
    }
}
