using Zubo.Engine;

namespace Zubo.Game.Services;

/// <summary>
/// Local notifications on a desktop, which has no scheduler of its own: the game keeps what is
/// scheduled and shows each through the desktop's notification service once due (by the wall
/// clock), as long as it is still running. Without a notification service nothing is shown and
/// the permission is denied.
/// </summary>
public sealed class DesktopNotificationService(INotificationPresenter? presenter) : INotificationService
{
    private readonly List<(LocalNotification Notification, DateTime DueUtc)> _scheduled = new();

    public void RequestAuthorization(Action<NotificationPermission, string?> answered) =>
        answered(presenter != null ? NotificationPermission.Authorized : NotificationPermission.Denied, null);

    public void Schedule(LocalNotification notification)
    {
        Cancel(notification.Id);
        _scheduled.Add((notification, WallClock.Current.UtcNow + notification.Delay));
    }

    public void CancelAll() => _scheduled.Clear();

    public void Update()
    {
        if (_scheduled.Count == 0) return;
        var now = WallClock.Current.UtcNow;
        for (int i = _scheduled.Count - 1; i >= 0; i--)
        {
            var (notification, due) = _scheduled[i];
            if (due > now) continue;
            _scheduled.RemoveAt(i);
            presenter?.Present(notification.Title, notification.Body);
        }
    }

    private void Cancel(string id) => _scheduled.RemoveAll(s => s.Notification.Id == id);
}
