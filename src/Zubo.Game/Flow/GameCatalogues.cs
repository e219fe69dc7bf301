using Zubo.Engine;
using Zubo.Game.Save;

namespace Zubo.Game.Flow;

/// <summary>
/// The authored catalogues that game data, screens and the hub of the running host look up: the
/// main and bonus levels and the hat and hub-item catalogues. The game manager publishes the ones
/// it is given when it wakes; tests set them directly.
/// </summary>
public static class GameCatalogues
{
    private sealed class Published
    {
        public WorldData? WorldData;
        public WorldData? BonusLevels;
        public PlayerCustomizationData? PlayerCustomizationData;
        public HubCustomizationData? HubCustomizationData;
    }

    private static Published Current => HostServices.Current.Get<Published>();

    public static WorldData? WorldData { get => Current.WorldData; set => Current.WorldData = value; }
    public static WorldData? BonusLevels { get => Current.BonusLevels; set => Current.BonusLevels = value; }
    public static PlayerCustomizationData? PlayerCustomizationData { get => Current.PlayerCustomizationData; set => Current.PlayerCustomizationData = value; }
    public static HubCustomizationData? HubCustomizationData { get => Current.HubCustomizationData; set => Current.HubCustomizationData = value; }

    public static void Clear() => HostServices.Current.Set<Published>(null);
}
