namespace Zubo.Game.Services;

/// <summary>A local notification: shown once, <see cref="Delay"/> after it was scheduled.</summary>
public sealed record LocalNotification(string Id, string Title, string Body, TimeSpan Delay);

public enum NotificationPermission { NotDetermined, Denied, Authorized }

/// <summary>The platform's local notifications.</summary>
public interface INotificationService
{
    /// <summary>Asks to show alerts; the callback gets the answer, or an error text.</summary>
    void RequestAuthorization(Action<NotificationPermission, string?> answered);

    /// <summary>Schedules a notification; one already scheduled under the same id is replaced.</summary>
    void Schedule(LocalNotification notification);

    void CancelAll();

    /// <summary>Shows what is due; called once a frame on the main thread.</summary>
    void Update();
}

/// <summary>Shows one notification now.</summary>
public interface INotificationPresenter
{
    void Present(string title, string body);
}
