using Zubo.Engine;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Save;

namespace Zubo.Game.UI;

/// <summary>
/// The seven days of the daily present: bananas growing from 15 to 100 over six days, then an
/// item for the seventh (150 bananas once every item has been given).
/// </summary>
public static class UIDailyRewardConfig
{
    public const int DaysPerWeek = 7;

    /// <summary>Paid on an item day when neither catalogue has an item left.</summary>
    public const int NoItemLeftBananas = 150;

    private static readonly int[] BananaDays = [15, 30, 45, 60, 75, 100];

    /// <summary>The reward of streak day <paramref name="dayIndex"/> (0 is the first day; the week repeats).</summary>
    public static RewardInfo GetDailyReward(int dayIndex)
    {
        int day = NVUtils.Mod(dayIndex, DaysPerWeek);
        if (day < BananaDays.Length) return new RewardInfo(RewardType.Banana, BananaDays[day]);
        return GetRandomItemReward(RewardInfo.ItemType.Any) ?? new RewardInfo(RewardType.Banana, NoItemLeftBananas);
    }

    /// <summary>
    /// An item the player does not own yet, drawn at random from the catalogue asked for; for
    /// <c>Any</c> a coin toss says which catalogue is tried first. Null when none is left.
    /// </summary>
    public static RewardInfo? GetRandomItemReward(RewardInfo.ItemType itemType)
    {
        Span<RewardInfo.ItemType> order = stackalloc RewardInfo.ItemType[2];
        int count;
        if (itemType != RewardInfo.ItemType.Any)
        {
            order[0] = itemType;
            count = 1;
        }
        else
        {
            bool hubFirst = Rng.Value > 0.5f;
            order[0] = hubFirst ? RewardInfo.ItemType.Hub : RewardInfo.ItemType.Hat;
            order[1] = hubFirst ? RewardInfo.ItemType.Hat : RewardInfo.ItemType.Hub;
            count = 2;
        }
        for (int i = 0; i < count; i++)
        {
            int id = order[i] == RewardInfo.ItemType.Hat
                ? PickAvailable(GameCatalogues.PlayerCustomizationData)
                : PickAvailable(GameCatalogues.HubCustomizationData);
            if (id >= 0) return new RewardInfo(order[i], id);
        }
        return null;
    }

    /// <summary>A random item of the catalogue's rewards the player does not own, or −1.</summary>
    private static int PickAvailable<T>(CustomizationCatalogue<T>? catalogue) where T : CustomizationEntry
    {
        var available = catalogue?.GetAvailableRewards();
        return available is { Count: > 0 } ? available[Rng.Range(0, available.Count)].Id : -1;
    }
}
