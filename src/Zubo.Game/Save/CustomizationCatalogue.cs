using Zubo.Engine;

namespace Zubo.Game.Save;

/// <summary>How an item can be had: sold in the shop once its experience level is reached, only given as a reward, or not offered.</summary>
public enum CustomizationType
{
    SHOP = 0,
    REWARD = 1,
    HIDDEN = 2,
}

/// <summary>
/// One item the player can own. Its id is its index in the catalogue and the bit index of the
/// ownership arrays in the game data.
/// </summary>
[AuthoredRecord]
public abstract class CustomizationEntry
{
    public int id;
    /// <summary>Name of the model asset that shows the item.</summary>
    public string modelname = "";
    /// <summary>Localisation key of the item's name in sheet "SHOP".</summary>
    public string localizationid = "";
    /// <summary>Price in bananas.</summary>
    public int cost;
    /// <summary>Experience level from which a SHOP item can be bought.</summary>
    public int unlock;
    /// <summary>Name of the item's icon sprite.</summary>
    public string iconspritename = "";
    public CustomizationType customizationtype;

    public int Id => id;
    public string Modelname => modelname;
    public string Localizationid => localizationid;
    public int Cost => cost;
    public int Unlock => unlock;
    public CustomizationType CustomizationType => customizationtype;
    /// <summary>The icon shown in menus, by sprite name.</summary>
    public string Icon => iconspritename;
}

/// <summary>
/// A catalogue of ownable items in id order. Ownership is not kept here but in the game data,
/// which each catalogue asks through <see cref="IsOwned"/>.
/// </summary>
public abstract class CustomizationCatalogue<TEntry> : Asset where TEntry : CustomizationEntry
{
    /// <summary>The spreadsheet the catalogue is imported from (informational).</summary>
    public string SheetName = "";
    public string WorksheetName = "";
    /// <summary>The entries in id order.</summary>
    public TEntry[] dataArray = Array.Empty<TEntry>();

    protected TEntry[] Entries => dataArray ?? Array.Empty<TEntry>();

    public int NumOptions => Entries.Length;

    /// <summary>The entry with this id, or nothing for an id outside the catalogue.</summary>
    public TEntry? GetData(int id) => id >= 0 && id < Entries.Length ? Entries[id] : null;

    public string GetModelName(int id) => GetData(id)?.Modelname ?? "";
    public string GetLocalizationId(int id) => GetData(id)?.Localizationid ?? "";
    public int GetCost(int id) => GetData(id)?.Cost ?? 0;
    public int GetUnlock(int id) => GetData(id)?.Unlock ?? 0;

    /// <summary>The entry's icon sprite name ("" for an unknown id).</summary>
    public string GetIconSprite(int id) => GetData(id)?.Icon ?? "";

    /// <summary>The id of the first SHOP entry that unlocks at exactly <paramref name="level"/>, or -1.</summary>
    public int GetUnlockForLevel(int level)
    {
        foreach (var entry in Entries)
            if (entry.CustomizationType == CustomizationType.SHOP && entry.Unlock == level) return entry.Id;
        return -1;
    }

    /// <summary>
    /// Whether the shop lists the entry: SHOP items always; REWARD items once owned; HIDDEN items
    /// once owned where the catalogue shows them (<see cref="ListsOwnedHiddenItems"/>); nothing else.
    /// </summary>
    public bool GetVisibleInShop(int id)
    {
        var entry = GetData(id);
        if (entry == null) return false;
        return entry.CustomizationType switch
        {
            CustomizationType.SHOP => true,
            CustomizationType.REWARD => IsOwned(id),
            CustomizationType.HIDDEN => ListsOwnedHiddenItems && IsOwned(id),
            _ => false,
        };
    }

    /// <summary>Every REWARD entry the player does not own yet, in catalogue order.</summary>
    public List<TEntry> GetAvailableRewards()
    {
        var rewards = new List<TEntry>();
        foreach (var entry in Entries)
            if (entry.CustomizationType == CustomizationType.REWARD && !IsOwned(entry.Id)) rewards.Add(entry);
        return rewards;
    }

    public bool HasAvailableRewards
    {
        get
        {
            foreach (var entry in Entries)
                if (entry.CustomizationType == CustomizationType.REWARD && !IsOwned(entry.Id)) return true;
            return false;
        }
    }

    /// <summary>Whether the player owns item <paramref name="id"/> (false without game data).</summary>
    protected abstract bool IsOwned(int id);

    /// <summary>Whether an owned HIDDEN item shows in the shop.</summary>
    protected abstract bool ListsOwnedHiddenItems { get; }
}
