namespace Nordvane.Ads;

/// <summary>The ads manager: the player's consent, the SDK's start-up and the loading overlay.</summary>
public interface IAdsManager
{
    event Action<bool>? onConsentCompleted;
    event Action? onAdMobInitialized;
    event Action<bool>? onLoadingVisible;

    bool isAdMobInitialized { get; }

    bool ShouldRequestTrackingAuthorization();
    bool ShouldRequestConsent();
    void RequestConsent();
    void RequestTrackingAuthorization();
    void InitializePrivacyConsent();
    bool CanLoadAds();
    void SetLoadingVisible(bool visible);
    void SetAdMaxContentRating(int age);
}

/// <summary>
/// A rewarded ad unit. Callers add their listeners, call <see cref="Show"/>, take
/// <see cref="onRewarded"/> as the reward earned and <see cref="onClosed"/> as the ad gone, and
/// remove their listeners afterwards.
/// </summary>
public interface IRewardedAd
{
    event Action? onRewarded;
    event Action? onClosed;

    void Show();
}

/// <summary>What the mediation partners were told.</summary>
public readonly record struct MediatorInfo(bool hasConsent, bool doNotSell, bool isTrackingEnabled);

/// <summary>The SDK's ad-unit identifiers of one unit, per store platform; as text it is the Android one.</summary>
public sealed class AdUnitId(string android, string iOS)
{
    public string android { get; } = android;
    public string iOS { get; } = iOS;

    public override string ToString() => android;

    public static implicit operator string(AdUnitId id) => id.ToString();
}

public static class AdsExtensions
{
    /// <summary>Units load on demand when shown; kept for callers that ask for a load.</summary>
    public static void Load(this IRewardedAd ad) { }
}
