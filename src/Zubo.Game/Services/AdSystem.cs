using System.Collections;
using Nordvane.Ads;
using Zubo.Engine;
using Zubo.Game.Save;
using Zubo.Game.Services.AdSdk;
using Zubo.Game.UI;

namespace Zubo.Game.Services;

/// <summary>
/// The game's ads, in the persistent scene: the ads manager and the two rewarded units (lives
/// refill after a game over, doubling a daily present), made when the scene starts. The house
/// SDK is given the authored sponsor cards.
/// </summary>
public sealed class AdSystem : Component
{
    /// <summary>The running host's ad holder, set when it wakes.</summary>
    public static AdSystem? instance
    {
        get => HostServices.Current.Find<AdSystem>();
        set => HostServices.Current.Set(value);
    }

    public string _livesRefillAndroid = "";
    public string _livesRefillIOS = "";
    public string _dailyRewardAndroid = "";
    public string _dailyRewardIOS = "";
    public SponsorCatalogue? _sponsors;

    [NotAuthored] public IAdsManager? adsManager;
    [NotAuthored] public IRewardedAd? AdRewardVideoLivesRefill;
    [NotAuthored] public IRewardedAd? AdRewardVideoDailyReward;

    protected override void Awake() => Host.Services.Set(this);

    protected override void Start() => StartSequence(SetUp());

    protected override void OnDestroy()
    {
        if (adsManager != null) adsManager.onLoadingVisible -= SetWaitOverlayVisible;
        if (Host.Services.Find<AdSystem>() == this) Host.Services.Set<AdSystem>(null);
    }

    private IEnumerator SetUp()
    {
        // The content rating follows the stored age, so the stored data must be in first.
        while (GameData.Instance is { Initialized: false }) yield return null;

        if (_sponsors != null && GameServices.Ads is HouseAdSdk house) house.Sponsors = _sponsors;
        adsManager = NVAdsManager.Create();
        adsManager.SetAdMaxContentRating(GameData.Instance?.PlayerAge ?? -1);
        adsManager.onLoadingVisible += SetWaitOverlayVisible;
        AdRewardVideoLivesRefill = NVAdsManager.CreateRewardedAd(adsManager, _livesRefillAndroid, _livesRefillIOS);
        AdRewardVideoDailyReward = NVAdsManager.CreateRewardedAd(adsManager, _dailyRewardAndroid, _dailyRewardIOS);
        if (adsManager.ShouldRequestTrackingAuthorization()) adsManager.RequestTrackingAuthorization();
        else adsManager.InitializePrivacyConsent();
    }

    /// <summary>The interface's wait overlay is up while an ad or the consent question is on its way.</summary>
    private static void SetWaitOverlayVisible(bool visible) => UIManager.loadingOverlay?.SetVisible(visible, instant: false);
}
