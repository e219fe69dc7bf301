using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Game.UI;

/// <summary>The picture of each kind of reward (bananas, lives, experience, an item).</summary>
public sealed class UIDailyRewardIcons : Asset
{
    [AuthoredRecord]
    public sealed class Icons
    {
        public RewardType Reward;
        public Sprite? Sprite;
    }

    private Icons[] _icons = Array.Empty<Icons>();

    /// <summary>The sprite of the first entry for that kind of reward, or null.</summary>
    public Sprite? GetIcon(RewardType type)
    {
        foreach (var icon in _icons)
            if (icon.Reward == type) return icon.Sprite;
        return null;
    }
}
