using System.Globalization;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// One won reward on show: its picture (experience stacks one to three high by the amount), the
/// amount of bananas or lives, and a burst of its kind when it is paid out.
/// </summary>
public sealed class UIDailyRewardButton : Component
{
    /// <summary>Experience above this shows a second icon; from <see cref="ThirdIconExp"/> a third.</summary>
    public const int SecondIconExp = 54;
    public const int ThirdIconExp = 70;
    public const int MinBananaBurst = 5;

    [NotAuthored] public RewardInfo? Reward;
    public CanvasGroup? CanvasGroup;
    private Image[] _imageRewards = Array.Empty<Image>();
    private Text? _labelAmount;
    private UIDailyRewardIcons? _rewardIcons;
    private ParticleSystem? _particlesBananas;
    private ParticleSystem? _particlesLifes;
    private ParticleSystem? _particlesExp;

    /// <summary>The amount shown; empty when none is.</summary>
    public string AmountText => _labelAmount is { GameObject.ActiveInHierarchy: true } label ? label.Value : "";

    public void SetReward(RewardInfo reward)
    {
        Reward = reward;
        bool counted = reward.type is RewardType.Life or RewardType.Banana;
        if (_labelAmount != null)
        {
            _labelAmount.Value = counted ? reward.amount.ToString(CultureInfo.InvariantCulture) : "";
            // The amount sits on a tag of its own, which goes with it.
            (_labelAmount.Transform.Parent?.GameObject ?? _labelAmount.GameObject).SetActive(counted);
        }
        var icon = _rewardIcons?.GetIcon(reward.type);
        for (int i = 0; i < _imageRewards.Length; i++)
        {
            _imageRewards[i].Sprite = icon;
            _imageRewards[i].GameObject.SetActive(i switch
            {
                0 => true,
                1 => reward.type == RewardType.Exp && reward.amount > SecondIconExp,
                _ => reward.type == RewardType.Exp && reward.amount >= ThirdIconExp,
            });
        }
    }

    /// <summary>One burst of the reward's particles: as many as the experience or lives, a fifth of the bananas (at least 5); none for an item.</summary>
    public void PlayRewardEffect()
    {
        if (Reward is not { } reward) return;
        var (particles, count) = reward.type switch
        {
            RewardType.Exp => (_particlesExp, reward.amount),
            RewardType.Banana => (_particlesBananas, Math.Max(reward.amount / 5, MinBananaBurst)),
            RewardType.Life => (_particlesLifes, reward.amount),
            _ => (null, 0),
        };
        if (particles == null) return;
        particles.Bursts.Clear();
        particles.Bursts.Add(new ParticleBurst { time = 0f, count = count });
        particles.Play();
    }
}
