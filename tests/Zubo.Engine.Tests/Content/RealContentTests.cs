using Zubo.Engine.Content;

namespace Zubo.Engine.Tests.Content;

/// <summary>The content check of the program (<c>zubo check</c>), run over the repository's own content folder.</summary>
public class RealContentTests
{
    [Fact]
    public void Every_file_under_content_loads_without_problems()
    {
        string? root = ContentRoot.FindAbove(AppContext.BaseDirectory);
        Assert.True(root != null, "no content folder above " + AppContext.BaseDirectory);

        var result = ContentLibrary.Open(root).Check();

        Assert.True(result.Problems.Count == 0, string.Join("\n", result.Problems));
        Assert.True(result.Scenes > 0);
    }
}
