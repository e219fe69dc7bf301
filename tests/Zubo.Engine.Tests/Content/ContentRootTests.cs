/*
 * Checks the two ways to locate the content folder: TryResolve reads it from the command line, and
 * FindAbove searches upwards from a starting folder.
 */
using Zubo.Engine.Content;

namespace Zubo.Engine.Tests.Content;

public class ContentRootTests
{
    [Fact]
    public void The_option_names_the_folder()
    {
        using var content = new ContentFixture();

        // The option is recognised after another argument, and the folder comes back as a full
        // path.
        Assert.True(ContentRoot.TryResolve(["check", "--content", content.Root], out var root, out _));
        Assert.Equal(Path.GetFullPath(content.Root), root);
        Assert.False(ContentRoot.TryResolve(["--content", Path.Combine(content.Root, "missing")], out _, out var error));
        Assert.Contains("No content folder at", error);
        // An option without a value gets its own message, distinct from a folder that does not
        // exist.
        Assert.False(ContentRoot.TryResolve(["--content"], out _, out error));
        Assert.Equal("--content needs a folder", error);
    }

    [Fact]
    public void The_folder_is_found_from_below_it()
    {
        using var repo = new ContentFixture();
        repo.Write("content/build.json", """{ "version": 1, "scenes": [] }""");
        string deep = Path.Combine(repo.Root, "src", "Zubo", "bin");
        Directory.CreateDirectory(deep);

        Assert.Equal(Path.Combine(repo.Root, "content"), ContentRoot.FindAbove(deep));
        // The search includes the starting folder itself. That folder holds a build.json of its
        // own from the fixture, yet the result is still its "content" subfolder.
        Assert.Equal(Path.Combine(repo.Root, "content"), ContentRoot.FindAbove(repo.Root));
    }
}
