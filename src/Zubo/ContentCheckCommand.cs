using Zubo.Engine.Content;

namespace Zubo;

/// <summary>
/// <c>zubo check [--content DIR]</c>: loads every content file (and reads those of the game's own
/// kinds, such as the levels' stored runs) and prints each problem on its own line
/// ("file:line: object path: component.field: message"); exits 1 when there are any.
/// </summary>
internal static class ContentCheckCommand
{
    public const string Name = "check";

    public static int Run(IReadOnlyList<string> args)
    {
        if (!ContentRoot.TryResolve(args, out var root, out var error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        var result = ContentLibrary.Open(root).Check();
        foreach (var problem in result.Problems) Console.WriteLine(problem);
        string files = string.Concat(result.Files.Select(f => ", " + Plural(f.Count, f.Noun)));
        string counts = $"{Plural(result.Scenes, "scene")} ({Plural(result.SceneObjects, "object")}), {Plural(result.Templates, "template")}, {Plural(result.Assets, "asset")}{files} in {root}";
        if (result.Problems.Count > 0)
        {
            Console.WriteLine($"{Plural(result.Problems.Count, "problem")}; checked {counts}");
            return 1;
        }
        Console.WriteLine($"Content OK: {counts}");
        return 0;
    }

    private static string Plural(int n, string word) => n == 1 ? $"1 {word}" : $"{n} {word}s";
}
