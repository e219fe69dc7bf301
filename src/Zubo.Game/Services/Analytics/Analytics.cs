using System.Text;
using Nordvane.Ads;
using Zubo.Engine;
using Zubo.Game.Services.AdSdk;

namespace Zubo.Game.Services;

/// <summary>
/// Named gameplay events with typed parameters, sent to the analytics service
/// (<see cref="GameServices.Analytics"/>). It owns the event and parameter names; the callers say
/// when they happen. Events are dropped, never queued, until the service is ready and while the
/// player has not given consent (the consent of the advertising SDK). Each host has its own start-up.
/// </summary>
public static partial class Analytics
{
    private sealed class StartUp
    {
        public bool Initialized;
        public int Generation;
        public bool LogEvents = IsDevelopmentBuild;
    }

    private static StartUp State => HostServices.Current.Get<StartUp>();

    /// <summary>Also write every event sent to the log; on in development builds.</summary>
    public static bool LogEvents
    {
        get => State.LogEvents;
        set => State.LogEvents = value;
    }

    /// <summary>True once the service reported that it can take events.</summary>
    public static bool IsInitialized => State.Initialized;

    /// <summary>Asks the service to check and fix what it depends on; events are sent once it reports success.</summary>
    public static void Initialize()
    {
        int generation = State.Generation;
        var check = GameServices.Analytics.CheckAndFixDependenciesAsync();
        if (check.IsCompleted) OnDependenciesChecked(check, generation);
        else check.ContinueWith(t => MainThreadDispatcher.InvokeOnMainThread(() => OnDependenciesChecked(t, generation)), TaskScheduler.Default);
    }

    public static void Send(IEvent e)
    {
        if (CanSend) Record(e.Name, e.GetAsParameterArray());
    }

    /// <summary>Sends a parameterless event.</summary>
    public static void Send(string name)
    {
        if (CanSend) Record(name, Array.Empty<Parameter>());
    }

    public static void Send(LevelRateEvent e) => Send((IEvent)e);

    /// <summary>
    /// The play time an event reports: <paramref name="end"/> − <paramref name="start"/> in seconds,
    /// or −1 when the difference is approximately zero (a level finished in the step it started).
    /// </summary>
    public static double PlayTime(float start, float end)
    {
        float difference = end - start;
        return MathF.Abs(difference) < MathF.Max(1e-6f * MathF.Abs(difference), float.Epsilon * 8f) ? -1 : difference;
    }

    /// <summary>Forgets the service's start-up; checks still running for it are ignored.</summary>
    internal static void Shutdown()
    {
        var state = State;
        state.Initialized = false;
        state.Generation++;
    }

    private static bool CanSend => State.Initialized && HasConsent;

    private static bool HasConsent => GameServices.Ads.Consent.ConsentStatus is ConsentStatus.NotRequired or ConsentStatus.Obtained;

    private static void OnDependenciesChecked(Task<DependencyStatus> check, int generation)
    {
        var state = State;
        if (generation != state.Generation) return;
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (status == DependencyStatus.Available) state.Initialized = true;
        else Log.Error($"Analytics could not resolve all dependencies: {status}");
    }

    private static void Record(string name, Parameter[] parameters)
    {
        GameServices.Analytics.LogEvent(name, parameters);
        if (LogEvents) Log.Info(Describe(name, parameters));
    }

    private static string Describe(string name, Parameter[] parameters)
    {
        var text = new StringBuilder("Analytics event ").Append(name);
        foreach (var p in parameters) text.Append(' ').Append(p.Name).Append('=').Append(p.ValueText);
        return text.ToString();
    }

#if DEBUG
    private const bool IsDevelopmentBuild = true;
#else
    private const bool IsDevelopmentBuild = false;
#endif
}
