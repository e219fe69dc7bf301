using Zubo.Engine;
using Zubo.Game.Localization;
using Zubo.Game.Save;

namespace Zubo.Game.Services;

/// <summary>
/// Reminds the player to come back: when the window loses the focus (on the desktop that is how
/// the game is left; minimising and sending an app to the background lose it too) one
/// notification is scheduled for two days later, if the player wants
/// notifications; when it gets the focus back everything scheduled is cancelled. The texts are
/// "NOTIFICATION_REMINDER_TITLE" and "NOTIFICATION_REMINDER_MESSAGE" of sheet "UI" in the player's
/// language. Lives in the persistent scene.
/// </summary>
public sealed class RemindNotifier : Component
{
    public static readonly TimeSpan AttentionNotificationDelay = TimeSpan.FromDays(2);
    public const string ReminderId = "reminder";

    [NotAuthored] private ApplicationFocus? _focus;

    /// <summary>Asks the notification service whether alerts may be shown, and logs the answer.</summary>
    public static void RegisterForNotifications() =>
        GameServices.Notifications.RequestAuthorization((permission, error) =>
        {
            if (error != null) Log.Error("failed requesting notification status: " + error);
            else Log.Info("Notification request status: " + permission);
        });

    protected override void OnEnable()
    {
        _focus = Host.Focus;
        _focus.FocusChanged += OnApplicationFocus;
    }

    protected override void OnDisable()
    {
        if (_focus != null) _focus.FocusChanged -= OnApplicationFocus;
        _focus = null;
    }

    protected override void Update() => GameServices.Notifications.Update();

    public void ScheduleReminders()
    {
        if (GameData.Instance is not { NotificationsEnabled: true }) return;
        GameServices.Notifications.Schedule(new LocalNotification(ReminderId,
            LocalizationKeys.NOTIFICATION_REMINDER_TITLE.Text(), LocalizationKeys.NOTIFICATION_REMINDER_MESSAGE.Text(), AttentionNotificationDelay));
    }

    public void CancelReminders() => GameServices.Notifications.CancelAll();

    private void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) CancelReminders();
        else ScheduleReminders();
    }
}
