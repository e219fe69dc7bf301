using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Engine.Rendering;
using Zubo.Game.Flow;

namespace Zubo.Game.UI;

/// <summary>The pictures of the hats and hub items, found by the sprite names their catalogues give.</summary>
public static class ItemIcons
{
    /// <summary>The sprite of that name in the host's content, or null.</summary>
    public static Sprite? Find(GameHost host, string spriteName) =>
        string.IsNullOrEmpty(spriteName) ? null : host.GetSystem<ContentLibrary>()?.Assets.Get<Sprite>(spriteName);

    public static Sprite? Hat(GameHost host, int id) => Find(host, GameCatalogues.PlayerCustomizationData?.GetIconSprite(id) ?? "");

    public static Sprite? HubItem(GameHost host, int id) => Find(host, GameCatalogues.HubCustomizationData?.GetIconSprite(id) ?? "");
}
