using Nordvane.Ads;
using Zubo.Engine;
using Zubo.Game.Save;
using Zubo.Game.Services.AdSdk;

namespace Zubo.Game.Services;

/// <summary>
/// The outside services of the game's services layer: the analytics service, the advertising SDK
/// with its consent service, and local notifications. Each is made on first use in its desktop
/// form, in the data folder of <see cref="SaveServices.Settings"/>; tests install stand-ins with
/// <see cref="Use"/> and put everything back with <see cref="Reset"/>. Each host has its own.
/// </summary>
public static class GameServices
{
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string ConsentFileName = "consent.json";

    private sealed class Installed
    {
        public IAnalyticsService? Analytics;
        public IAdsSdk? Ads;
        public INotificationService? Notifications;
    }

    private static Installed Current => HostServices.Current.Get<Installed>();

    /// <summary>Events as JSON lines in "analytics.jsonl" of the data folder.</summary>
    public static IAnalyticsService Analytics =>
        Current.Analytics ??= new AnalyticsFile(Path.Combine(SaveServices.Settings.DataFolder, AnalyticsFileName));

    /// <summary>House sponsor cards, with the player's consent kept in "consent.json" of the data folder.</summary>
    public static IAdsSdk Ads =>
        Current.Ads ??= new HouseAdSdk(new HouseConsentService(new ConsentFile(Path.Combine(SaveServices.Settings.DataFolder, ConsentFileName))));

    /// <summary>The desktop's notification service ("notify-send") where there is one.</summary>
    public static INotificationService Notifications =>
        Current.Notifications ??= new DesktopNotificationService(NotifySend.Find());

    /// <summary>Installs the given services (the others are made when first used).</summary>
    public static void Use(IAnalyticsService? analytics = null, IAdsSdk? ads = null, INotificationService? notifications = null)
    {
        Zubo.Game.Services.Analytics.Shutdown();
        MainThreadDispatcher.Clear();
        var installed = Current;
        installed.Analytics = analytics;
        installed.Ads = ads;
        installed.Notifications = notifications;
    }

    /// <summary>Forgets every service, the analytics start-up and the callbacks still queued for the main thread.</summary>
    public static void Reset() => Use();
}
