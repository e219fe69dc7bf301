namespace Zubo.Game.Save;

public sealed class PlayerCustomizationDataData : CustomizationEntry;

/// <summary>The hats the ape can wear (at most 256: the size of the game data's ownership array).</summary>
public sealed class PlayerCustomizationData : CustomizationCatalogue<PlayerCustomizationDataData>
{
    /// <summary>Whether any SHOP hat unlocks at <paramref name="level"/> or below.</summary>
    public bool HasUnlockedAnyForLevel(int level)
    {
        foreach (var entry in Entries)
            if (entry.CustomizationType == CustomizationType.SHOP && entry.Unlock <= level) return true;
        return false;
    }

    protected override bool IsOwned(int id) => GameData.Instance?.IsPlayerCustomizationUnlocked(id) ?? false;

    /// <summary>An owned hidden hat (a gift) can still be chosen in the shop.</summary>
    protected override bool ListsOwnedHiddenItems => true;
}
