using System.Text;
using Xunit.Abstractions;
using Zubo.Engine.Content;

namespace Zubo.Engine.Tests.Content;

/// <summary>
/// Seeded mutations of the repository's own content files, each loaded the way the content check
/// loads that kind of file: nothing throws, every problem names its file, and damage that surely
/// breaks a file is reported against that file.
/// </summary>
public sealed class ContentFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int Seed = 16;
    private const int Mutations = 300;

    private readonly string _root = CopyOfContent();

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private static string CopyOfContent()
    {
        string source = ContentRoot.FindAbove(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
        string copy = Path.Combine(Path.GetTempPath(), "zubo-fuzz-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(source, "*.json", SearchOption.AllDirectories))
        {
            string target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    private delegate byte[] Mutation(byte[] bytes, Random rng);

    // name → how it changes the bytes, and whether the file is then surely broken
    private static readonly (string Name, Mutation Apply, bool Breaks)[] Kinds =
    [
        ("a byte changed", (b, r) => With(b, r.Next(b.Length), [(byte)r.Next(256)], 1), false),
        ("invalid UTF-8 put in", (b, r) => With(b, r.Next(b.Length), [0xC3, 0x28], 0), true),
        ("a lone continuation byte put in", (b, r) => With(b, r.Next(b.Length), [0x9F], 0), true),
        ("cut off", (b, r) => b[..r.Next(b.Length / 2)], true),
        ("a span removed", (b, r) => { int at = r.Next(b.Length); return With(b, at, [], Math.Min(r.Next(1, 64), b.Length - at)); }, false),
        ("a span repeated", (b, r) => { int at = r.Next(b.Length); int n = Math.Min(r.Next(1, 64), b.Length - at); return With(b, at, b[at..(at + n)], 0); }, false),
        ("a number made huge", (b, r) => ReplaceNumber(b, r, r.Next(2) == 0 ? "1e39" : "-1e400"), false),
        ("a number made zero", (b, r) => ReplaceNumber(b, r, "0"), false),
        ("brackets nested deep in front", (b, _) => With(b, 0, Encoding.ASCII.GetBytes(new string('[', 300)), 0), true),
        ("emptied", (_, _) => [], true),
    ];

    [Fact]
    public void Mutated_content_is_reported_with_its_file_and_never_crashes_the_check()
    {
        var rng = new Random(Seed);
        var files = Directory.EnumerateFiles(_root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_root, f).Replace('\\', '/'))
            .Where(f => f.EndsWith(ContentFormat.SceneExtension, StringComparison.Ordinal)
                || f.EndsWith(ContentFormat.TemplateExtension, StringComparison.Ordinal)
                || f.EndsWith(ContentFormat.AssetExtension, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToArray();
        // A third of the draws each: scenes, templates, assets (there are far more assets than the others).
        var groups = new[] { ContentFormat.SceneExtension, ContentFormat.TemplateExtension, ContentFormat.AssetExtension }
            .Select(ext => files.Where(f => f.EndsWith(ext, StringComparison.Ordinal)).ToArray())
            .ToArray();
        var scenes = ContentLibrary.Open(_root);
        var failures = new List<string>();
        int reported = 0, quiet = 0;

        for (int n = 0; n < Mutations; n++)
        {
            var group = groups[rng.Next(groups.Length)];
            string file = group[rng.Next(group.Length)];
            var kind = Kinds[rng.Next(Kinds.Length)];
            string full = Path.Combine(_root, file);
            byte[] original = File.ReadAllBytes(full);
            File.WriteAllBytes(full, kind.Apply(original, rng));
            try
            {
                var problems = LoadAsTheCheckDoes(file, scenes);
                if (problems.Any(p => string.IsNullOrEmpty(p.File))) failures.Add($"{file} ({kind.Name}): a problem without a file");
                bool ownFile = problems.Any(p => p.File == file);
                if (ownFile) reported++;
                else quiet++;
                if (kind.Breaks && !ownFile) failures.Add($"{file} ({kind.Name}): not reported against the file");
            }
            catch (Exception e)
            {
                failures.Add($"{file} ({kind.Name}): crashed with {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                File.WriteAllBytes(full, original);
            }
        }

        output.WriteLine($"{Mutations} mutations (seed {Seed}): {failures.Count} failures, {reported} reported against their file, {quiet} read without a problem");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// A scene is read again on every load, so one library serves them all; a template or an asset
    /// is read when a library is opened or first uses it, so those get a library of their own.
    /// </summary>
    private IReadOnlyList<ContentProblem> LoadAsTheCheckDoes(string file, ContentLibrary scenes)
    {
        if (file.EndsWith(ContentFormat.SceneExtension, StringComparison.Ordinal))
            return scenes.LoadScene(file[..^ContentFormat.SceneExtension.Length]).Problems;
        var library = ContentLibrary.Open(_root);
        if (!file.EndsWith(ContentFormat.TemplateExtension, StringComparison.Ordinal)) return library.Problems;
        string name = file[(file.LastIndexOf('/') + 1)..^ContentFormat.TemplateExtension.Length];
        var entry = library.UseTemplate(name, out var error);
        return entry == null ? [new ContentProblem(file, 0, "", "", "", error!)] : [.. library.Problems, .. entry.Problems];
    }

    private static byte[] With(byte[] bytes, int at, byte[] insert, int remove) =>
        [.. bytes[..at], .. insert, .. bytes[Math.Min(bytes.Length, at + remove)..]];

    /// <summary>Replaces the first number at or after a random place (the bytes unchanged when there is none).</summary>
    private static byte[] ReplaceNumber(byte[] bytes, Random rng, string number)
    {
        int at = rng.Next(bytes.Length);
        while (at < bytes.Length && !char.IsAsciiDigit((char)bytes[at])) at++;
        if (at == bytes.Length) return bytes;
        int end = at;
        while (end < bytes.Length && (char.IsAsciiDigit((char)bytes[end]) || bytes[end] is (byte)'.' or (byte)'e' or (byte)'E' or (byte)'-' or (byte)'+')) end++;
        return With(bytes, at, Encoding.ASCII.GetBytes(number), end - at);
    }
}
