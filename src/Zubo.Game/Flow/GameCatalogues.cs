using Zubo.Game.Save;

namespace Zubo.Game.Flow;

/// <summary>
/// The authored catalogues that game data, screens and the hub look up: the main and bonus levels
/// and the hat and hub-item catalogues. The game manager publishes the ones it is given when it
/// wakes; tests set them directly.
/// </summary>
public static class GameCatalogues
{
    public static WorldData? WorldData { get; set; }
    public static WorldData? BonusLevels { get; set; }
    public static PlayerCustomizationData? PlayerCustomizationData { get; set; }
    public static HubCustomizationData? HubCustomizationData { get; set; }

    public static void Clear()
    {
        WorldData = null;
        BonusLevels = null;
        PlayerCustomizationData = null;
        HubCustomizationData = null;
    }
}
