using Zubo.Engine;
using Zubo.Game.Services;
using Zubo.Game.Services.AdSdk;

namespace Nordvane.Ads;

/// <summary>
/// The ads manager over the advertising SDK. It goes from consent not yet known, through consent
/// (possibly the consent question), to the SDK started; until then <see cref="CanLoadAds"/> is
/// false. Every SDK callback comes to the main thread through the <see cref="MainThreadDispatcher"/>.
/// Failures are logged and reported through <see cref="onConsentCompleted"/> (false); nothing is thrown.
/// </summary>
public sealed class GMAManager : IAdsManager
{
    public const string ConsentMessageVersion = "v1.0.0";

    private readonly IAdsSdk _sdk;
    private bool isConsentInformationInitialized;
    private bool isLoadingVisible;
    private bool isShowingPrivacyConsentForm;
    private MaxAdContentRating? maxAdContentRating;

    /// <summary>A manager over the installed SDK (<see cref="GameServices.Ads"/>), which its units use too.</summary>
    public GMAManager() => _sdk = GameServices.Ads;

    public event Action? onConsentInitialized;
    public event Action<bool>? onConsentCompleted;
    public event Action? onAdMobInitialized;
    public event Action<bool>? onLoadingVisible;
    public event Action<MediatorInfo>? onMediatorsInitialized;

    public bool isAdMobInitialized { get; private set; }

    /// <summary>The content rating handed to the SDK at start-up; none until an age of 3 or more is set.</summary>
    public MaxAdContentRating? ContentRating => maxAdContentRating;

    private ConsentStatus Status => _sdk.Consent.ConsentStatus;

    public bool ShouldRequestTrackingAuthorization() => false;

    public void RequestTrackingAuthorization() { }

    public bool ShouldRequestConsent() => Status is ConsentStatus.Unknown or ConsentStatus.Required;

    public bool HasConsent() => Status is ConsentStatus.NotRequired or ConsentStatus.Obtained;

    public bool CanLoadAds() => isAdMobInitialized && _sdk.Consent.CanRequestAds();

    public void InitializePrivacyConsent()
    {
        if (isConsentInformationInitialized) return;
        _sdk.Consent.Update(error => MainThreadDispatcher.InvokeOnMainThread(() => OnConsentInfoUpdate(error)));
    }

    public void RequestConsent()
    {
        if (ShouldRequestConsent()) ShowPrivacyConsentForm();
    }

    public void ShowPrivacyConsentForm()
    {
        if (isShowingPrivacyConsentForm) return;
        isShowingPrivacyConsentForm = true;
        if (!isLoadingVisible) onLoadingVisible?.Invoke(true);
        isLoadingVisible = true;
        _sdk.Consent.ShowPrivacyOptionsForm(error => MainThreadDispatcher.InvokeOnMainThread(() => OnShowConsentFormFinished(error)));
    }

    public void SetLoadingVisible(bool visible)
    {
        if (visible != isLoadingVisible) onLoadingVisible?.Invoke(visible);
        isLoadingVisible = visible;
    }

    /// <summary>The most mature ads for a player of <paramref name="age"/>; below 3 (or -1, never asked) keeps the rating as it was.</summary>
    public void SetAdMaxContentRating(int age)
    {
        if (age > 15) maxAdContentRating = MaxAdContentRating.MA;
        else if (age >= 12) maxAdContentRating = MaxAdContentRating.T;
        else if (age >= 7) maxAdContentRating = MaxAdContentRating.PG;
        else if (age >= 3) maxAdContentRating = MaxAdContentRating.G;
    }

    public static string GetFormattedError(FormError? error) =>
        error == null ? "Success!" : string.Format("Error code {0} Message: {1} Error: {2}", error.ErrorCode, error.Message, error);

    private void OnConsentInfoUpdate(FormError? formError)
    {
        MainThreadDispatcher.AssertMainThread();
        isConsentInformationInitialized = true;
        switch (Status)
        {
            case ConsentStatus.Unknown:
                Log.Error("AdsManager: failed to get consent status after updating it... this should never happen");
                onConsentCompleted?.Invoke(false);
                onLoadingVisible?.Invoke(false);
                break;
            case ConsentStatus.NotRequired or ConsentStatus.Obtained:
                onConsentInitialized?.Invoke();
                onConsentCompleted?.Invoke(true);
                InitializeAdMob();
                break;
            case ConsentStatus.Required when formError == null:
                _sdk.Consent.LoadForm(error => MainThreadDispatcher.InvokeOnMainThread(() => OnLoadConsentFormFinished(error)));
                break;
            default:
                Log.Error(string.Format("AdsManager: failed to update consent info. {0}", GetFormattedError(formError)));
                onConsentCompleted?.Invoke(false);
                onLoadingVisible?.Invoke(false);
                break;
        }
    }

    private void OnLoadConsentFormFinished(FormError? error)
    {
        if (error != null) Log.Error(string.Format("AdsManager: failed to load consent form. {0}", GetFormattedError(error)));
        else onConsentInitialized?.Invoke();
    }

    private void OnShowConsentFormFinished(FormError? formError)
    {
        MainThreadDispatcher.AssertMainThread();
        isShowingPrivacyConsentForm = false;
        if (formError != null)
        {
            Log.Error("AdsManager: failed to show consent form. " + GetFormattedError(formError));
            HideLoading();
            onConsentCompleted?.Invoke(false);
            return;
        }
        if (HasConsent())
        {
            HideLoading();
            onConsentCompleted?.Invoke(true);
            InitializeAdMob();
            return;
        }
        // The form closed without consent and without an error. A waiting show must still hear
        // that it failed, or it would wait for ever.
        Log.Error("AdsManager: failed to get consent after showing form... this should never happen");
        HideLoading();
        onConsentCompleted?.Invoke(false);
    }

    private void HideLoading()
    {
        if (isLoadingVisible) onLoadingVisible?.Invoke(false);
        isLoadingVisible = false;
    }

    private void InitializeAdMob()
    {
        if (isAdMobInitialized) return;
        InitializeMediators();
        var configuration = new RequestConfiguration();
        if (maxAdContentRating is { } rating) configuration.MaxAdContentRating = rating;
        _sdk.SetRequestConfiguration(configuration);
        _sdk.SetAppPauseOnBackground(true);
        _sdk.Initialize(() => MainThreadDispatcher.InvokeOnMainThread(OnAdMobInitialized));
    }

    private void OnAdMobInitialized()
    {
        MainThreadDispatcher.AssertMainThread();
        isAdMobInitialized = true;
        HideLoading();
        onAdMobInitialized?.Invoke();
    }

    /// <summary>Tells both mediation partners what the player agreed to; a partner that fails is logged and the rest goes on.</summary>
    private void InitializeMediators()
    {
        bool consent = HasConsent();
        try
        {
            _sdk.FirstPartner.SetDoNotSell(true);
            _sdk.FirstPartner.SetDataProtectionConsent(consent, ConsentMessageVersion);
        }
        catch (Exception e)
        {
            Log.Error($"AdsManager: first mediation partner: {e.Message}");
        }
        _sdk.SecondPartner.SetDataUseConsent(consent);
        _sdk.SecondPartner.SetSaleOfDataConsent(SaleOfDataConsent.OptOut);
        if (onMediatorsInitialized == null) return;
        try
        {
            onMediatorsInitialized(new MediatorInfo(consent, doNotSell: true, isTrackingEnabled: false));
        }
        catch (Exception e)
        {
            Log.Error($"AdsManager: mediation listener: {e.Message}");
        }
    }
}

/// <summary>Makes the ads manager and rewarded units.</summary>
public static class NVAdsManager
{
    public static IAdsManager Create() => new GMAManager();

    public static IRewardedAd CreateRewardedAd(IAdsManager adsManager, string android, string iOS, string? overridePreloadId = null) =>
        new RewardedAd(adsManager, new AdUnitId(android, iOS), overridePreloadId);
}
