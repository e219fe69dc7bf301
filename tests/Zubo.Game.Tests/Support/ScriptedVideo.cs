using Nordvane.Ads;

namespace Zubo.Game.Tests.Support;

/// <summary>A rewarded video that the test ends, with or without its reward.</summary>
public sealed class ScriptedVideo : IRewardedAd
{
    public int Shows;
    public event Action? onRewarded;
    public event Action? onClosed;
    public void Show() => Shows++;
    public void Reward() => onRewarded?.Invoke();
    public void Close() => onClosed?.Invoke();
}
