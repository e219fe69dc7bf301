namespace Zubo.Game.Save;

public sealed class HubCustomizationDataData : CustomizationEntry;

/// <summary>The decorations of the hub (at most 1024: the size of the game data's ownership arrays).</summary>
public sealed class HubCustomizationData : CustomizationCatalogue<HubCustomizationDataData>
{
    /// <summary>The id field of entry <paramref name="id"/> (-1 for an id outside the catalogue).</summary>
    public int GetId(int id) => GetData(id)?.Id ?? -1;

    protected override bool IsOwned(int id) => GameData.Instance?.IsHubCustomizationUnlocked(id) ?? false;

    protected override bool ListsOwnedHiddenItems => false;
}
