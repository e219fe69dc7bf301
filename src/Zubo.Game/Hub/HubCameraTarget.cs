using Zubo.Engine;

namespace Zubo.Game.Hub;

/// <summary>The spots of the hub the camera can zoom onto.</summary>
public enum HubCameraTargetId
{
    /// <summary>A free spot given by its transform.</summary>
    Unknown = -2,

    /// <summary>Not zoomed.</summary>
    Default = -1,
    Start = 0,
    Map = 1,
    Cannon = 2,
    Zubo = 3,
    Shop = 4,
    ShopRight = 5,
    ShopLeft = 6,
    TutorialMap = 7,
    TutorialCannon = 8,
    TutorialZubo = 9,
    TutorialShop = 10,
    WheelOfFortune = 11,
    CustomizeItem = 12,
    Boar = 13,
    ZuboIntroCloseup = 14,
}

/// <summary>
/// Marks a spot the hub camera can zoom to: the camera takes this object's position and rotation.
/// <c>CustomizeItem</c> spots name the hub item they show.
/// </summary>
public sealed class HubCameraTarget : Component
{
    public HubCameraTargetId targetId = HubCameraTargetId.Default;

    /// <summary>The hub item shown from this spot (for <c>CustomizeItem</c> spots).</summary>
    public int CustomizeItemID = -1;
}
