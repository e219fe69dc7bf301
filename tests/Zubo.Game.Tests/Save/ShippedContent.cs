using Zubo.Engine;
using Zubo.Engine.Content;

namespace Zubo.Game.Tests.Save;

/// <summary>The repository's content folder, opened once with the game's content loader.</summary>
public static class ShippedContent
{
    private static readonly Lazy<ContentLibrary> Library = new(() =>
        ContentLibrary.Open(ContentRoot.FindAbove(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory)));

    /// <summary>The named asset; fails with the loader's problems when it is missing or broken.</summary>
    public static T Asset<T>(string name) where T : Asset =>
        Library.Value.Assets.Get<T>(name) ?? throw new InvalidDataException($"asset '{name}' is missing or broken: {string.Join("; ", Library.Value.Problems)}");
}
