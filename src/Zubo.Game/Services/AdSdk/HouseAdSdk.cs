using Zubo.Engine;

namespace Zubo.Game.Services.AdSdk;

/// <summary>
/// The desktop's advertising SDK: rewarded "videos" are house sponsor cards from a
/// <see cref="SponsorCatalogue"/>, served in turn, that count down and then reward. A request
/// for an empty ad unit is invalid; when no card fits the content rating (or there are none)
/// there is no fill. Start-up and loads finish on worker threads, as an SDK's would; the card
/// itself is shown on the main thread by the <see cref="ISponsorCardView"/> of the loaded scenes.
/// </summary>
public sealed class HouseAdSdk : IAdsSdk
{
    private readonly HouseMediationPartner _partner = new();
    private volatile SponsorCard[] _cards = Array.Empty<SponsorCard>();
    private volatile RequestConfiguration _configuration = new();
    private int _nextCard;

    public HouseAdSdk(IConsentService consent)
    {
        Consent = consent;
        Preloader = new HouseRewardedAdPreloader(this);
    }

    public IConsentService Consent { get; }
    public IDataProtectionPartner FirstPartner => _partner;
    public IDataUsePartner SecondPartner => _partner;
    public IRewardedAdPreloader Preloader { get; }

    /// <summary>The privacy settings the partners were given (the house cards collect no data either way).</summary>
    public HouseMediationPartner Partner => _partner;

    /// <summary>The cards to serve; the ad holder hands over its authored catalogue.</summary>
    public SponsorCatalogue? Sponsors
    {
        set => _cards = value?.cards.Where(c => c != null).ToArray() ?? Array.Empty<SponsorCard>();
    }

    public void SetRequestConfiguration(RequestConfiguration configuration) => _configuration = configuration;

    /// <summary>The card is one of the game's own screens, shown over a game its caller has already stopped.</summary>
    public void SetAppPauseOnBackground(bool pause) { }

    public void Initialize(Action onInitialized) => Task.Run(onInitialized);

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAdObject?, AdError?> onLoaded)
    {
        var cards = _cards;
        var maxRating = _configuration.MaxAdContentRating;
        Task.Run(() =>
        {
            if (string.IsNullOrWhiteSpace(adUnitId))
            {
                onLoaded(null, new AdError(AdError.InvalidRequest, "The ad unit id is empty"));
                return;
            }
            var card = NextCard(cards, maxRating);
            if (card == null) onLoaded(null, new AdError(AdError.NoFill, "No sponsor card to show"));
            else onLoaded(new SponsorAd(card), null);
        });
    }

    /// <summary>The next card in turn that the rating allows, or null.</summary>
    private SponsorCard? NextCard(SponsorCard[] cards, MaxAdContentRating? maxRating)
    {
        for (int tries = 0; tries < cards.Length; tries++)
        {
            var card = cards[(int)((uint)Interlocked.Increment(ref _nextCard) % (uint)cards.Length)];
            if (Allowed(card, maxRating)) return card;
        }
        return null;
    }

    private static bool Allowed(SponsorCard card, MaxAdContentRating? maxRating)
    {
        if (!MaxAdContentRating.TryParse(card.rating, out var rating)) return false;
        return maxRating is not { } max || rating.Rank <= max.Rank;
    }

    /// <summary>A loaded sponsor card: shown once, through the sponsor card view.</summary>
    private sealed class SponsorAd(SponsorCard card) : IRewardedAdObject
    {
        private bool _shown, _destroyed;

        public event Action<AdError>? OnAdFullScreenContentFailed;
        public event Action? OnAdFullScreenContentClosed;

        public bool CanShowAd() => !_shown && !_destroyed;

        public void Show(Action<Reward> onUserEarnedReward)
        {
            if (_destroyed)
            {
                OnAdFullScreenContentFailed?.Invoke(new AdError(AdError.InternalError, "The sponsor card was destroyed"));
                return;
            }
            if (_shown)
            {
                Log.Warning($"Sponsor card '{card.id}' is already shown");
                return;
            }
            var view = GameObject.FindObjectOfType<ISponsorCardView>();
            if (view == null)
            {
                OnAdFullScreenContentFailed?.Invoke(new AdError(AdError.InternalError, "There is no sponsor card view to show the card"));
                return;
            }
            _shown = true;
            view.Show(new SponsorCardSession(card, onUserEarnedReward, () => OnAdFullScreenContentClosed?.Invoke()));
        }

        public void Destroy() => _destroyed = true;
    }
}

/// <summary>Keeps loaded sponsor cards ready per preload id, refilling the buffer after every take.</summary>
internal sealed class HouseRewardedAdPreloader(IAdsSdk sdk) : IRewardedAdPreloader
{
    private readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);

    public bool HasConfiguration(string preloadId)
    {
        lock (_slots) return _slots.ContainsKey(preloadId);
    }

    public void Preload(string preloadId, PreloadConfiguration configuration,
        Action<string> onAdAvailable, Action<string, AdError> onAdFailedToPreload, Action<string> onAdsExhausted)
    {
        Slot slot;
        lock (_slots)
        {
            if (_slots.ContainsKey(preloadId)) return;
            slot = new Slot(preloadId, configuration, onAdAvailable, onAdFailedToPreload, onAdsExhausted);
            _slots.Add(preloadId, slot);
        }
        Fill(slot);
    }

    public bool IsAdAvailable(string preloadId)
    {
        lock (_slots) return _slots.TryGetValue(preloadId, out var slot) && slot.Ready.Count > 0;
    }

    public IRewardedAdObject? DequeueAd(string preloadId)
    {
        Slot? slot;
        IRewardedAdObject? ad = null;
        bool exhausted = false;
        lock (_slots)
        {
            if (!_slots.TryGetValue(preloadId, out slot) || slot.Ready.Count == 0) return null;
            ad = slot.Ready.Dequeue();
            exhausted = slot.Ready.Count == 0;
        }
        if (exhausted) slot.OnExhausted(preloadId);
        Fill(slot);
        return ad;
    }

    private void Fill(Slot slot)
    {
        int missing;
        lock (_slots)
        {
            missing = Math.Max(0, slot.Configuration.BufferSize - slot.Ready.Count - slot.Loading);
            slot.Loading += missing;
        }
        for (int i = 0; i < missing; i++)
        {
            sdk.LoadRewardedAd(slot.Configuration.AdUnitId, slot.Configuration.Request, (ad, error) =>
            {
                lock (_slots)
                {
                    slot.Loading--;
                    if (ad != null) slot.Ready.Enqueue(ad);
                }
                if (ad != null) slot.OnAvailable(slot.Id);
                else slot.OnFailed(slot.Id, error ?? new AdError(AdError.InternalError, "The ad did not load"));
            });
        }
    }

    private sealed class Slot(string id, PreloadConfiguration configuration, Action<string> onAvailable, Action<string, AdError> onFailed, Action<string> onExhausted)
    {
        public string Id { get; } = id;
        public PreloadConfiguration Configuration { get; } = configuration;
        public Queue<IRewardedAdObject> Ready { get; } = new();
        public int Loading;
        public Action<string> OnAvailable { get; } = onAvailable;
        public Action<string, AdError> OnFailed { get; } = onFailed;
        public Action<string> OnExhausted { get; } = onExhausted;
    }
}

/// <summary>Both mediation partners of the house ads: they only keep the privacy settings they are given.</summary>
public sealed class HouseMediationPartner : IDataProtectionPartner, IDataUsePartner
{
    public bool? DoNotSell { get; private set; }
    public bool? DataProtectionConsent { get; private set; }
    public string? ConsentMessageVersion { get; private set; }
    public bool? DataUseConsent { get; private set; }
    public SaleOfDataConsent? SaleOfData { get; private set; }

    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;

    public void SetDataProtectionConsent(bool consent, string consentMessageVersion) =>
        (DataProtectionConsent, ConsentMessageVersion) = (consent, consentMessageVersion);

    public void SetDataUseConsent(bool consent) => DataUseConsent = consent;

    public void SetSaleOfDataConsent(SaleOfDataConsent consent) => SaleOfData = consent;
}
