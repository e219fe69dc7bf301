namespace Zubo.Engine.Content;

/// <summary>
/// Finds the content folder: the one named by <c>--content DIR</c>, else a <c>content</c> folder
/// holding build.json in the current directory or one above it, else the same search from the
/// program's own directory (so runs from a build output folder inside the repository work).
/// </summary>
public static class ContentRoot
{
    public const string Option = "--content";
    public const string FolderName = "content";

    public static bool TryResolve(IReadOnlyList<string> args, out string root, out string error)
    {
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] != Option) continue;
            if (i + 1 >= args.Count)
            {
                root = "";
                error = $"{Option} needs a folder";
                return false;
            }
            root = Path.GetFullPath(args[i + 1]);
            if (Directory.Exists(root)) return true;
            error = $"No content folder at '{root}'";
            return false;
        }
        root = FindAbove(Directory.GetCurrentDirectory()) ?? FindAbove(AppContext.BaseDirectory) ?? "";
        if (root.Length > 0) return true;
        error = $"No '{FolderName}' folder with {ContentFormat.BuildListFile} found above '{Directory.GetCurrentDirectory()}' or '{AppContext.BaseDirectory}'; pass {Option} DIR";
        return false;
    }

    /// <summary>The nearest <c>content</c> folder holding build.json in <paramref name="start"/> or above it.</summary>
    public static string? FindAbove(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, FolderName);
            if (File.Exists(Path.Combine(candidate, ContentFormat.BuildListFile))) return candidate;
        }
        return null;
    }
}
