using System.Collections;
using System.Globalization;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;
using Zubo.Game.Localization;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The present that opens on screen over a won reward: the box shakes, its lid flies off and the
/// reward rises out of it with a hint (the amount, or what kind of item it is).
/// </summary>
public sealed class UIDailyRewardPresent : Component
{
    public const string StartSequenceTrigger = "StartSequence";
    public const string ClosedState = "Closed";
    public const float SequenceSeconds = 2.5f;

    private Image? _rewardIcon;
    private Text? _labelHint;
    private UIDailyRewardIcons? _rewardIcons;
    private Animator? _animator;

    public string HintText => _labelHint?.Value ?? "";
    public Sprite? RewardSprite => _rewardIcon?.Sprite;

    public void SetReward(RewardInfo reward)
    {
        Sprite? icon;
        string hint;
        if (reward.IsItem)
        {
            bool hat = reward.itemType == RewardInfo.ItemType.Hat;
            icon = hat ? ItemIcons.Hat(Host, reward.id) : ItemIcons.HubItem(Host, reward.id);
            hint = (hat ? LocalizationKeys.DAILY_REWARD_HINT_HAT : LocalizationKeys.DAILY_REWARD_HINT_HUB).Text();
        }
        else
        {
            icon = _rewardIcons?.GetIcon(reward.type);
            hint = reward.amount.ToString(CultureInfo.InvariantCulture);
        }
        if (_rewardIcon != null) _rewardIcon.Sprite = icon;
        if (_labelHint != null) _labelHint.Value = hint;
    }

    /// <summary>Closes the box again, out of sight, for the next present.</summary>
    public void ResetPresent() => _animator?.Play(ClosedState);

    /// <summary>Opens the present and waits until the reward is out.</summary>
    public IEnumerator ShowPresentSequence()
    {
        _animator?.SetTrigger(StartSequenceTrigger);
        yield return new WaitSeconds(SequenceSeconds);
    }
}
