namespace Zubo.Game.Services.AdSdk;

/// <summary>
/// An advertising SDK as the ad library uses it: a consent service, two mediation partners,
/// rewarded ads loaded one at a time or kept ready by a preloader, and its start-up. Every
/// callback may arrive on any thread.
/// </summary>
public interface IAdsSdk
{
    IConsentService Consent { get; }
    IDataProtectionPartner FirstPartner { get; }
    IDataUsePartner SecondPartner { get; }
    IRewardedAdPreloader Preloader { get; }

    void SetRequestConfiguration(RequestConfiguration configuration);

    /// <summary>Whether the app pauses while an ad covers the screen.</summary>
    void SetAppPauseOnBackground(bool pause);

    void Initialize(Action onInitialized);

    /// <summary>Requests one rewarded ad; the callback gets the ad, or null and the error.</summary>
    void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAdObject?, AdError?> onLoaded);
}

public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }

/// <summary>The consent service: what the player agreed to, and the form that asks.</summary>
public interface IConsentService
{
    ConsentStatus ConsentStatus { get; }

    /// <summary>Whether ads may be requested now.</summary>
    bool CanRequestAds();

    /// <summary>Brings the status up to date; the callback gets null on success.</summary>
    void Update(Action<FormError?> onUpdated);

    void LoadForm(Action<FormError?> onLoaded);

    /// <summary>Shows the consent question; the callback runs when it is dismissed.</summary>
    void ShowPrivacyOptionsForm(Action<FormError?> onDismissed);
}

/// <summary>A failure of the consent service or its form.</summary>
public sealed class FormError(int errorCode, string message)
{
    public int ErrorCode { get; } = errorCode;
    public string Message { get; } = message;

    public override string ToString() => $"FormError {ErrorCode}: {Message}";
}

/// <summary>A failed ad load or show; <see cref="Cause"/> is the underlying error when there is one.</summary>
public sealed class AdError(int code, string message, AdError? cause = null)
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NoFill = 3;

    public int Code { get; } = code;
    public string Message { get; } = message;
    public AdError? Cause { get; } = cause;

    public override string ToString() => $"AdError {Code}: {Message}";
}

/// <summary>An ad request; the house ads take no targeting.</summary>
public sealed class AdRequest;

/// <summary>The most mature ads the app accepts, from G (everyone) to MA (mature audiences).</summary>
public readonly record struct MaxAdContentRating
{
    private static readonly string[] Order = ["G", "PG", "T", "MA"];

    private MaxAdContentRating(string value) => Value = value;

    public static MaxAdContentRating G => new("G");
    public static MaxAdContentRating PG => new("PG");
    public static MaxAdContentRating T => new("T");
    public static MaxAdContentRating MA => new("MA");

    public string Value { get; }

    /// <summary>Position from G (0) to MA (3); -1 for an unknown rating.</summary>
    public int Rank => Array.IndexOf(Order, Value);

    public static bool TryParse(string text, out MaxAdContentRating rating)
    {
        rating = new MaxAdContentRating(text);
        return rating.Rank >= 0;
    }

    public override string ToString() => Value;
}

public sealed class RequestConfiguration
{
    /// <summary>None: every rating may be served.</summary>
    public MaxAdContentRating? MaxAdContentRating { get; set; }
}

public readonly record struct Reward(string Type, double Amount);

/// <summary>A loaded rewarded ad. It can be shown once; destroy it after it closed or failed.</summary>
public interface IRewardedAdObject
{
    bool CanShowAd();

    /// <summary>Shows the ad; the callback runs when the player has earned the reward.</summary>
    void Show(Action<Reward> onUserEarnedReward);

    event Action<AdError>? OnAdFullScreenContentFailed;
    event Action? OnAdFullScreenContentClosed;

    void Destroy();
}

public sealed record PreloadConfiguration(string AdUnitId, AdRequest Request, int BufferSize);

/// <summary>Keeps a buffer of loaded ads ready under a preload id.</summary>
public interface IRewardedAdPreloader
{
    bool HasConfiguration(string preloadId);

    /// <summary>Starts keeping <see cref="PreloadConfiguration.BufferSize"/> ads ready; the callbacks get the preload id.</summary>
    void Preload(string preloadId, PreloadConfiguration configuration,
        Action<string> onAdAvailable, Action<string, AdError> onAdFailedToPreload, Action<string> onAdsExhausted);

    bool IsAdAvailable(string preloadId);

    /// <summary>Takes one ready ad out of the buffer (the buffer refills itself), or null.</summary>
    IRewardedAdObject? DequeueAd(string preloadId);
}

/// <summary>The first mediation partner's privacy settings.</summary>
public interface IDataProtectionPartner
{
    /// <summary>The privacy law's "do not sell my data" status.</summary>
    void SetDoNotSell(bool doNotSell);

    void SetDataProtectionConsent(bool consent, string consentMessageVersion);
}

public enum SaleOfDataConsent { OptIn, OptOut }

/// <summary>The second mediation partner's privacy settings.</summary>
public interface IDataUsePartner
{
    void SetDataUseConsent(bool consent);
    void SetSaleOfDataConsent(SaleOfDataConsent consent);
}
