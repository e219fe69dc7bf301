using Zubo.Engine.Content;

namespace Zubo.Engine.Tests.Content;

/// <summary>A content folder in a temporary directory, written file by file by a test.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        // A new GUID in the name keeps tests that run at the same time out of each other's
        // folders.
        Root = Path.Combine(Path.GetTempPath(), "zubo-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // An empty build list is present from the start; a test replaces it by writing build.json
        // again.
        Write("build.json", """{ "version": 1, "scenes": [] }""");
    }

    public string Root { get; }

    /// <summary>
    /// Creates missing parent folders, overwrites an existing file, and returns the fixture so
    /// calls can be chained.
    /// </summary>
    public ContentFixture Write(string path, string text)
    {
        string full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public ContentLibrary Open() => ContentLibrary.Open(Root);

    /// <summary>Builds a scene that must have no problems.</summary>
    public IReadOnlyList<GameObject> LoadValid(string scenePath)
    {
        var scene = Open().LoadScene(scenePath);
        Assert.True(scene.IsValid, string.Join("\n", scene.Problems));
        return scene.Roots;
    }

    public void Dispose()
    {
        // A folder that cannot be deleted for an I/O reason is left behind rather than failing the
        // test.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Fixture files and the problem the check must find in them: a fragment of its message, and its place.</summary>
public sealed record ProblemCase(string Fragment, string File, int Line, string ObjectPath, string Component, string Field, params (string Path, string Text)[] Files)
{
    public ContentFixture Write()
    {
        var content = new ContentFixture();
        foreach (var (path, text) in Files) content.Write(path, text);
        return content;
    }

    public void AssertIs(ContentProblem? problem)
    {
        Assert.True(problem != null && problem.Message.Contains(Fragment, StringComparison.Ordinal), $"'{Fragment}' expected, found: {problem}");
        Assert.Equal((File, Line, ObjectPath, Component, Field), (problem.File, problem.Line, problem.ObjectPath, problem.Component, problem.Field));
    }
}
