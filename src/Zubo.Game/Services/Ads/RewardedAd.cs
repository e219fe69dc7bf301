using Zubo.Engine;
using Zubo.Game.Services;
using Zubo.Game.Services.AdSdk;

namespace Nordvane.Ads;

/// <summary>Base of the ad units: the identifier, the manager, and the SDK they load from.</summary>
public abstract class AdBase
{
    protected AdBase(IAdsManager adsManager, AdUnitId adUnitId)
    {
        this.adsManager = adsManager;
        this.adUnitId = adUnitId;
        Sdk = GameServices.Ads;
    }

    public AdUnitId adUnitId { get; }
    public IAdsManager adsManager { get; }

    /// <summary>Request the SDK maker's test unit instead of <see cref="adUnitId"/>.</summary>
    public bool useTestAdUnitId { get; set; }

    protected IAdsSdk Sdk { get; }

    /// <summary>Logs an ad error with whatever of it can be read.</summary>
    public static void LogError(AdError? adError)
    {
        const string missing = "[null]";
        Log.Error(string.Format("Ad failed Error Code: {0} Cause: {1} Message: {2}\nError: {3}",
            adError?.Code ?? -1, adError?.Cause?.ToString() ?? missing, adError?.Message ?? missing, adError?.ToString() ?? missing));
    }
}

/// <summary>
/// A rewarded ad unit. It cycles idle → loading → loaded → showing → closed or failed → idle; the
/// SDK's ad is destroyed after every close or failure and the next show loads a fresh one (or
/// takes one the preloader keeps ready). A show before the player's consent asks for it first and
/// goes on once the SDK has started. Every SDK callback comes to the main thread through the
/// <see cref="MainThreadDispatcher"/>.
/// </summary>
public sealed class RewardedAd : AdBase, IRewardedAd
{
    /// <summary>The house SDK's test unit.</summary>
    public static readonly AdUnitId testAdUnitId = new("house/test/rewarded", "house/test/rewarded");

    private const int PreloadBufferSize = 2;

    private bool loading;
    private bool showAfterLoadCompletes;
    private bool showing;
    private IRewardedAdObject? ad;
    private string preloadId = "";

    public RewardedAd(IAdsManager adsManager, AdUnitId adUnitId, string? overridePreloadId = null) : base(adsManager, adUnitId)
    {
        string id = string.IsNullOrEmpty(overridePreloadId) ? adUnitId.ToString() : overridePreloadId;
        if (adsManager.isAdMobInitialized) InitializePreloader(id);
        else adsManager.onAdMobInitialized += () => InitializePreloader(id);
    }

    public event Action? onLoaded;
    public event Action? onRewarded;
    public event Action? onClosed;
    public event Action? onFailed;
    public event Action<Reward>? onReward;

    public bool IsLoading() => loading;
    public bool IsLoaded() => ad != null;
    public bool IsShowing => showing;

    private string RequestedUnitId => useTestAdUnitId ? testAdUnitId : adUnitId;

    public void InitializePreloader(string preloadId)
    {
        this.preloadId = preloadId;
        if (Sdk.Preloader.HasConfiguration(preloadId)) return;
        Sdk.Preloader.Preload(preloadId, new PreloadConfiguration(RequestedUnitId, new AdRequest(), PreloadBufferSize),
            onAdAvailable: _ => { },
            onAdFailedToPreload: (_, error) => MainThreadDispatcher.InvokeOnMainThread(() => LogError(error)),
            onAdsExhausted: _ => { });
    }

    public void Load()
    {
        if (!adsManager.CanLoadAds())
        {
            loading = false;
            showing = false;
            adsManager.SetLoadingVisible(false);
            // A show that waited for this load must hear that nothing will come.
            if (showAfterLoadCompletes)
            {
                showAfterLoadCompletes = false;
                onFailed?.Invoke();
            }
            return;
        }
        if (Sdk.Preloader.IsAdAvailable(preloadId) && Sdk.Preloader.DequeueAd(preloadId) is { } preloaded)
        {
            ad = preloaded;
            OnLoaded(preloaded, null);
            return;
        }
        if (loading || ad != null) return;
        loading = true;
        Sdk.LoadRewardedAd(RequestedUnitId, new AdRequest(),
            (loaded, error) => MainThreadDispatcher.InvokeOnMainThread(() => OnLoaded(loaded, error)));
    }

    public void Show()
    {
        showing = true;
        adsManager.onAdMobInitialized -= Show;
        adsManager.onConsentCompleted -= OnConsent;

        if (adsManager.ShouldRequestConsent())
        {
            adsManager.onAdMobInitialized += Show;
            adsManager.onConsentCompleted += OnConsent;
            adsManager.RequestConsent();
            return;
        }

        if (!loading && ad == null)
        {
            showAfterLoadCompletes = true;
            adsManager.SetLoadingVisible(true);
            Load();
            return;
        }
        // A show asked for again while the load runs keeps waiting for it: the ad is shown when it arrives.
        if (loading) return;

        showAfterLoadCompletes = false;
        if (ad != null && CanShowAd())
            ad.Show(reward => MainThreadDispatcher.InvokeOnMainThread(() => OnReward(reward)));
    }

    public bool CanShowAd() => Sdk.Preloader.IsAdAvailable(preloadId) || (ad?.CanShowAd() ?? false);

    private void OnLoaded(IRewardedAdObject? loaded, AdError? error)
    {
        MainThreadDispatcher.AssertMainThread();
        loading = false;
        if (error != null || loaded == null)
        {
            LogError(error);
            showing = false;
            adsManager.SetLoadingVisible(false);
            onFailed?.Invoke();
            return;
        }
        ad = loaded;
        loaded.OnAdFullScreenContentFailed += e => MainThreadDispatcher.InvokeOnMainThread(() => OnFailed(loaded, e));
        loaded.OnAdFullScreenContentClosed += () => MainThreadDispatcher.InvokeOnMainThread(() => OnClosed(loaded));
        onLoaded?.Invoke();
        adsManager.SetLoadingVisible(false);
        if (showAfterLoadCompletes) Show();
    }

    /// <summary>
    /// The consent question was answered. A refusal fails the show and also drops the pending
    /// show, so a consent given later (for another unit) does not pop this one up unasked.
    /// </summary>
    private void OnConsent(bool success)
    {
        adsManager.onConsentCompleted -= OnConsent;
        if (success) return;
        adsManager.onAdMobInitialized -= Show;
        showing = false;
        onFailed?.Invoke();
    }

    private void OnReward(Reward reward)
    {
        MainThreadDispatcher.AssertMainThread();
        onReward?.Invoke(reward);
        onRewarded?.Invoke();
    }

    private void OnFailed(IRewardedAdObject failed, AdError error)
    {
        MainThreadDispatcher.AssertMainThread();
        LogError(error);
        loading = false;
        showing = false;
        DropAd(failed);
        onFailed?.Invoke();
    }

    private void OnClosed(IRewardedAdObject closed)
    {
        MainThreadDispatcher.AssertMainThread();
        loading = false;
        showing = false;
        DropAd(closed);
        onClosed?.Invoke();
    }

    private void DropAd(IRewardedAdObject which)
    {
        which.Destroy();
        if (ad == which) ad = null;
    }
}
