namespace Zubo.Game.UI;

/// <summary>What a reward pays.</summary>
public enum RewardType
{
    None = -1,
    Item = 0,
    Exp = 1,
    Life = 2,
    Banana = 3,
    NumRewards = 4,
}

/// <summary>
/// One reward: an amount of bananas, lives or experience, or an item of a catalogue. An item
/// with id −1 stands for "some item of that catalogue", chosen when the reward is paid.
/// </summary>
public sealed class RewardInfo
{
    /// <summary>The catalogue of an item reward.</summary>
    public enum ItemType { Any = 0, Hat = 1, Hub = 2 }

    /// <summary>Weight in a weighted draw (0 for rewards the day table builds).</summary>
    public int chance;
    public RewardType type;

    /// <summary>Bananas, lives or experience; 1 for items.</summary>
    public int amount;
    public ItemType itemType;

    /// <summary>The item's id; −1 until one is chosen.</summary>
    public int id = -1;

    public RewardInfo(int chance, RewardType type, int amount)
    {
        this.chance = chance;
        this.type = type;
        this.amount = amount;
    }

    public RewardInfo(RewardType type, int amount) : this(0, type, amount) { }

    /// <summary>An item of a catalogue (<paramref name="id"/> −1: to be chosen when paid).</summary>
    public RewardInfo(ItemType itemType, int id) : this(0, RewardType.Item, 1)
    {
        this.itemType = itemType;
        this.id = id;
    }

    public bool IsItem => type == RewardType.Item;

    public override string ToString() => IsItem ? $"{type} {itemType} {id}" : $"{type} {amount}";
}
