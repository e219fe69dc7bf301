using Nordvane.Ads;
using Zubo.Engine;
using Zubo.Game.Save;
using Zubo.Game.Services;
using Zubo.Game.Services.AdSdk;
using Zubo.Game.Tests.Save;
using Zubo.Game.UI;

namespace Zubo.Game.Tests.Services;

/// <summary>
/// A host with a "Game" scene holding the main-thread dispatcher, an interface manager with its
/// wait overlay, stand-ins for the sponsor card and the consent question, a temporary data
/// folder, memory save stores and a manual wall clock, all of them its host's own.
/// </summary>
public sealed class ServiceTestBed : IDisposable
{
    public static readonly DateTime Start = new(2024, 5, 1, 12, 0, 0);

    public ServiceTestBed(IAnalyticsService? analytics = null, IAdsSdk? ads = null, INotificationService? notifications = null)
    {
        Folder = Directory.CreateTempSubdirectory("zubo-services-").FullName;
        Host = new GameHost();
        WallClock.Current = Clock;
        SaveServices.Settings = new SaveSettings { DataFolder = Folder };
        SaveServices.Use(new MemoryPreferenceStore(), new MemoryCloudStore(), new JsonRemoteConfigService(null));
        GameServices.Use(analytics, ads, notifications);
        Scene = Host.Scenes.CreateScene("Game");
        var screens = Scene.CreateObject("Screens");
        screens.AddComponent<MainThreadDispatcher>();
        SponsorCards = screens.AddComponent<TestSponsorCardView>();
        ConsentQuestions = screens.AddComponent<TestConsentQuestionView>();
        var ui = new GameObject("UIManager");
        var overlay = new GameObject("Wait Overlay");
        overlay.Transform.SetParent(ui.Transform);
        WaitOverlay = overlay.AddComponent<UIWaitOverlay>();
        ui.AddComponent<UIManager>();
        Scene.Add(ui);
    }

    public string Folder { get; }
    public ManualWallClock Clock { get; } = new(Start);
    public GameHost Host { get; }
    public Scene Scene { get; }
    public TestSponsorCardView SponsorCards { get; }
    public TestConsentQuestionView ConsentQuestions { get; }
    public UIWaitOverlay WaitOverlay { get; }

    /// <summary>The wait overlay is shown or coming up (not on its way out).</summary>
    public bool WaitOverlayUp => WaitOverlay.IsVisible && !WaitOverlay.IsHiding;

    public string ConsentPath => Path.Combine(Folder, GameServices.ConsentFileName);
    public string AnalyticsPath => Path.Combine(Folder, GameServices.AnalyticsFileName);

    /// <summary>Writes a kept consent, as if the player had said yes in an earlier run.</summary>
    public void GrantConsentEarlier() => new ConsentFile(ConsentPath).SaveGranted(Start);

    /// <summary>The desktop ad SDK over the data folder's consent file, with these cards.</summary>
    public HouseAdSdk UseHouseAds(params SponsorCard[] cards)
    {
        var sdk = new HouseAdSdk(new HouseConsentService(new ConsentFile(ConsentPath)))
        {
            Sponsors = new SponsorCatalogue { cards = cards },
        };
        GameServices.Use(ads: sdk, notifications: new RecordingNotifications());
        return sdk;
    }

    public GameData StartGameData()
    {
        var data = Scene.CreateObject("GameData").AddComponent<GameData>();
        Host.StepFrames(1);
        Assert.True(data.Initialized);
        return data;
    }

    /// <summary>
    /// Runs frames until the condition holds, giving the SDK's worker threads time between them;
    /// fails after thirty real seconds (the worker threads may be slow on a busy machine).
    /// </summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"timed out waiting for {what}");
            Host.StepFrames(1);
            if (!condition()) Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}

public static class Cards
{
    public static SponsorCard Of(string id, string rating = "G", float seconds = 5f) =>
        new() { id = id, sponsor = id + " Ltd", message = "Buy " + id, rating = rating, seconds = seconds };
}

/// <summary>Keeps the cards the house ads show; the test plays the player.</summary>
public sealed class TestSponsorCardView : Component, ISponsorCardView
{
    public List<SponsorCardSession> Shown { get; } = new();
    public SponsorCardSession Current => Shown[^1];

    public void Show(SponsorCardSession session) => Shown.Add(session);
}

/// <summary>Answers the consent question with <see cref="Answer"/> at once, or keeps it for the test when null.</summary>
public sealed class TestConsentQuestionView : Component, IConsentQuestionView
{
    public bool? Answer { get; set; }
    public List<ConsentQuestion> Asked { get; } = new();

    public void Ask(ConsentQuestion question)
    {
        Asked.Add(question);
        if (Answer is { } answer) question.Answer(answer);
    }
}

public sealed class RecordingAnalytics : IAnalyticsService
{
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;
    public List<(string Name, Analytics.Parameter[] Parameters)> Events { get; } = new();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(Status);

    public void LogEvent(string name, IReadOnlyList<Analytics.Parameter> parameters) => Events.Add((name, parameters.ToArray()));
}

public sealed class RecordingNotifications : INotificationService
{
    public List<LocalNotification> Scheduled { get; } = new();
    public int Cancels { get; private set; }

    public void RequestAuthorization(Action<NotificationPermission, string?> answered) => answered(NotificationPermission.Authorized, null);

    public void Schedule(LocalNotification notification)
    {
        Scheduled.RemoveAll(n => n.Id == notification.Id);
        Scheduled.Add(notification);
    }

    public void CancelAll()
    {
        Scheduled.Clear();
        Cancels++;
    }

    public void Update() { }
}

/// <summary>A consent service whose answers the test sets; callbacks run at once, on the calling thread.</summary>
public sealed class ScriptedConsent : IConsentService
{
    public ConsentStatus ConsentStatus { get; set; } = ConsentStatus.Unknown;
    public ConsentStatus StatusAfterUpdate { get; set; } = ConsentStatus.Required;
    public FormError? UpdateError { get; set; }
    public FormError? LoadError { get; set; }
    public int FormsShown { get; private set; }

    public bool CanRequestAds() => ConsentStatus is ConsentStatus.NotRequired or ConsentStatus.Obtained;

    public void Update(Action<FormError?> onUpdated)
    {
        ConsentStatus = StatusAfterUpdate;
        onUpdated(UpdateError);
    }

    public void LoadForm(Action<FormError?> onLoaded) => onLoaded(LoadError);

    public void ShowPrivacyOptionsForm(Action<FormError?> onDismissed)
    {
        FormsShown++;
        onDismissed(null);
    }
}

/// <summary>
/// An ad SDK that the test drives: it starts at once, keeps every ad request until the test
/// answers it, never has preloaded ads, and its ads report back from another thread.
/// </summary>
public sealed class ManualAdsSdk : IAdsSdk
{
    public ScriptedConsent ScriptedConsent { get; } = new() { ConsentStatus = ConsentStatus.Obtained, StatusAfterUpdate = ConsentStatus.Obtained };
    public IConsentService Consent => ScriptedConsent;
    public HouseMediationPartner Partner { get; } = new();
    public IDataProtectionPartner FirstPartner => Partner;
    public IDataUsePartner SecondPartner => Partner;
    public IRewardedAdPreloader Preloader { get; } = new EmptyPreloader();
    public RequestConfiguration? Configuration { get; private set; }
    public int Starts { get; private set; }
    public List<(string AdUnitId, Action<IRewardedAdObject?, AdError?> Answer)> Requests { get; } = new();
    public List<ManualAd> Ads { get; } = new();

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;
    public void SetAppPauseOnBackground(bool pause) { }

    public void Initialize(Action onInitialized)
    {
        Starts++;
        onInitialized();
    }

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAdObject?, AdError?> onLoaded) => Requests.Add((adUnitId, onLoaded));

    /// <summary>Answers request <paramref name="index"/> with a new ad, from another thread.</summary>
    public ManualAd Fill(int index = 0)
    {
        var ad = new ManualAd();
        Ads.Add(ad);
        OnOtherThread(() => Requests[index].Answer(ad, null));
        return ad;
    }

    public void Fail(int index, AdError error) => OnOtherThread(() => Requests[index].Answer(null, error));

    public static void OnOtherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    private sealed class EmptyPreloader : IRewardedAdPreloader
    {
        private readonly HashSet<string> _ids = new();
        public bool HasConfiguration(string preloadId) => _ids.Contains(preloadId);
        public void Preload(string preloadId, PreloadConfiguration configuration, Action<string> onAdAvailable, Action<string, AdError> onAdFailedToPreload, Action<string> onAdsExhausted) => _ids.Add(preloadId);
        public bool IsAdAvailable(string preloadId) => false;
        public IRewardedAdObject? DequeueAd(string preloadId) => null;
    }
}

public sealed class ManualAd : IRewardedAdObject
{
    private Action<Reward>? _reward;

    public int Shows { get; private set; }
    public bool Destroyed { get; private set; }

    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdFullScreenContentClosed;

    public bool CanShowAd() => Shows == 0 && !Destroyed;

    public void Show(Action<Reward> onUserEarnedReward)
    {
        Shows++;
        _reward = onUserEarnedReward;
    }

    public void Reward() => ManualAdsSdk.OnOtherThread(() => _reward!(new Reward("coins", 1)));
    public void Close() => ManualAdsSdk.OnOtherThread(() => OnAdFullScreenContentClosed?.Invoke());
    public void FailToShow() => ManualAdsSdk.OnOtherThread(() => OnAdFullScreenContentFailed?.Invoke(new AdError(AdError.InternalError, "the screen went away")));
    public void Destroy() => Destroyed = true;
}
