using Zubo.Engine;
using Zubo.Game.Save;

namespace Zubo.Game.Services;

/// <summary>
/// Reminds the player to come back: when the window loses the focus (the app goes to the
/// background) one notification is scheduled for two days later, if the player wants
/// notifications; when it gets the focus back everything scheduled is cancelled. Lives in the
/// persistent scene.
/// </summary>
public sealed class RemindNotifier : Component
{
    public static readonly TimeSpan AttentionNotificationDelay = TimeSpan.FromDays(2);
    public const string ReminderId = "reminder";
    public const string TextSheet = "UI";
    public const string TitleKey = "NOTIFICATION_REMINDER_TITLE";
    public const string MessageKey = "NOTIFICATION_REMINDER_MESSAGE";

    /// <summary>The texts used while no localisation table answers for the keys.</summary>
    public string _title = "";
    public string _message = "";

    [NotAuthored] private ApplicationFocus? _focus;

    /// <summary>Looks a text up by sheet and key in the localisation table; null when it has none (the interface installs it).</summary>
    public static Func<string, string, string?>? LocalizedText { get; set; }

    /// <summary>Asks the notification service whether alerts may be shown, and logs the answer.</summary>
    public static void RegisterForNotifications() =>
        GameServices.Notifications.RequestAuthorization((permission, error) =>
        {
            if (error != null) Log.Error("failed requesting notification status: " + error);
            else Log.Info("Notification request status: " + permission);
        });

    protected override void OnEnable()
    {
        _focus = ApplicationFocus.Of(Host);
        _focus.Changed += OnApplicationFocus;
    }

    protected override void OnDisable()
    {
        if (_focus != null) _focus.Changed -= OnApplicationFocus;
        _focus = null;
    }

    protected override void Update() => GameServices.Notifications.Update();

    public void ScheduleReminders()
    {
        if (GameData.Instance is not { NotificationsEnabled: true }) return;
        GameServices.Notifications.Schedule(new LocalNotification(ReminderId, Text(TitleKey, _title), Text(MessageKey, _message), AttentionNotificationDelay));
    }

    public void CancelReminders() => GameServices.Notifications.CancelAll();

    private void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) CancelReminders();
        else ScheduleReminders();
    }

    private static string Text(string key, string fallback) => LocalizedText?.Invoke(TextSheet, key) ?? fallback;
}
