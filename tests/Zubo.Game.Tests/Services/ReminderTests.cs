/*
 * Covers the come-back reminder from the focus change to the system command that shows it. The
 * tests with Fixture drive RemindNotifier through the host's focus reports and read the result
 * from RecordingNotifications. The others go straight to DesktopNotificationService, moving a
 * manual clock past the due time, and to NotifySend, checking how the texts reach the command.
 * Localizer is static, so Fixture installs its own texts and puts an empty table and English back
 * at the end.
 */
using Zubo.Engine;
using Zubo.Engine.Localization;
using Zubo.Game.Save;
using Zubo.Game.Services;

namespace Zubo.Game.Tests.Services;

public class ReminderTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture(bool notificationsEnabled)
        {
            // Notifications is already set here, because property initializers run before the
            // constructor body.
            Bed = new ServiceTestBed(notifications: Notifications);
            var texts = new StringTable();
            texts.Set("UI", LanguageCode.EN, "NOTIFICATION_REMINDER_TITLE", "Come back");
            texts.Set("UI", LanguageCode.EN, "NOTIFICATION_REMINDER_MESSAGE", "The barrels miss you");
            // French gets a title but no message, which gives the language test a missing text to
            // fall back from.
            texts.Set("UI", LanguageCode.FR, "NOTIFICATION_REMINDER_TITLE", "Reviens !");
            Localizer.Install(texts);
            // The game data and its flag are in place before the notifier is made, and the frame
            // stepped after that lets the notifier start before a test reports focus.
            var data = Bed.StartGameData();
            if (notificationsEnabled) data.AddFlag(GameData.Flags.NOTIFICATIONS_ENABLED);
            Notifier = Bed.Scene.CreateObject("RemindNotifier").AddComponent<RemindNotifier>();
            Bed.Host.StepFrames(1);
        }

        public ServiceTestBed Bed { get; }
        public RecordingNotifications Notifications { get; } = new();
        public RemindNotifier Notifier { get; }
        public ApplicationFocus Focus => Bed.Host.Focus;

        public void Dispose()
        {
            Bed.Dispose();
            Localizer.SetLanguage(LanguageCode.EN);
            Localizer.Install(new StringTable());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // minimised
    public void Leaving_the_window_schedules_the_reminder_and_coming_back_cancels_it(bool minimised)
    {
        using var f = new Fixture(notificationsEnabled: true);

        f.Focus.Report(false, isPaused: minimised);
        var reminder = Assert.Single(f.Notifications.Scheduled);
        Assert.Equal(new LocalNotification("reminder", "Come back", "The barrels miss you", TimeSpan.FromDays(2)), reminder);

        f.Notifier.ScheduleReminders(); // in the background again: the same id, scheduled again
        // The recorder replaces an entry with the same id, so a single entry shows that the id
        // stayed the same on the second call.
        Assert.Single(f.Notifications.Scheduled);

        f.Focus.Report(true, isPaused: false);
        Assert.Empty(f.Notifications.Scheduled);
        // One cancel in the whole test means that neither starting the notifier nor scheduling
        // twice cancels anything; only the returning focus does.
        Assert.Equal(1, f.Notifications.Cancels);
    }

    [Fact]
    public void With_notifications_off_nothing_is_scheduled_and_the_focus_still_cancels()
    {
        using var f = new Fixture(notificationsEnabled: false);
        // A notification from elsewhere makes both halves visible: losing the focus neither adds
        // nor removes anything, and regaining it clears even what the notifier did not schedule.
        f.Notifications.Schedule(new LocalNotification("left over", "", "", TimeSpan.FromHours(1)));

        f.Focus.Report(false, isPaused: false);
        Assert.Equal(["left over"], f.Notifications.Scheduled.Select(n => n.Id));
        f.Focus.Report(true, isPaused: false);
        Assert.Empty(f.Notifications.Scheduled);
    }

    [Fact]
    public void The_texts_are_in_the_players_language()
    {
        using var f = new Fixture(notificationsEnabled: true);
        // The language changes after the notifier has started, so the texts have to be looked up
        // when the reminder is scheduled.
        Localizer.SetLanguage(LanguageCode.FR);
        f.Focus.Report(false, isPaused: false);
        var reminder = Assert.Single(f.Notifications.Scheduled);
        // The message has no French text yet: it falls back to English.
        Assert.Equal(("Reviens !", "The barrels miss you"), (reminder.Title, reminder.Body));
    }

    [Fact]
    public void A_disabled_notifier_no_longer_follows_the_focus()
    {
        using var f = new Fixture(notificationsEnabled: true);
        f.Notifier.Enabled = false;
        f.Focus.Report(false, isPaused: false);
        Assert.Empty(f.Notifications.Scheduled);
    }

    [Fact]
    public void The_desktop_shows_a_reminder_once_when_it_is_due_unless_it_was_cancelled()
    {
        using var bed = new ServiceTestBed();
        var shown = new List<(string, string)>();
        // The bed comes first because it puts the manual clock in place, and advancing that clock
        // is what makes the reminder due.
        var service = new DesktopNotificationService(new RecordingPresenter(shown));
        var reminder = new LocalNotification("reminder", "Title", "Body", TimeSpan.FromDays(2));

        service.Schedule(reminder);
        // Scheduling the same id twice must replace the first entry, or the reminder would be
        // shown twice.
        service.Schedule(reminder);
        bed.Clock.Advance(TimeSpan.FromDays(2) - TimeSpan.FromSeconds(1));
        service.Update();
        Assert.Empty(shown);
        // This second brings the clock to exactly two days, which already counts as due. The
        // second update finds nothing left to show.
        bed.Clock.Advance(TimeSpan.FromSeconds(1));
        service.Update();
        service.Update();
        Assert.Equal([("Title", "Body")], shown);

        // Scheduled again on day 2, this one would be due on day 4. It is cancelled on day 3, so
        // the update on day 5 adds nothing to the one already shown.
        service.Schedule(reminder);
        bed.Clock.Advance(TimeSpan.FromDays(1));
        service.CancelAll();
        bed.Clock.Advance(TimeSpan.FromDays(2));
        service.Update();
        Assert.Single(shown);
    }

    [Theory]
    [InlineData(true, "Notification request status: Authorized")]
    [InlineData(false, "Notification request status: Denied")]
    public void Asking_for_permission_logs_the_answer(bool hasNotificationService, string line)
    {
        // A null presenter means the desktop has no way to show notifications, and the request is
        // then answered with Denied.
        using var bed = new ServiceTestBed(notifications: new DesktopNotificationService(hasNotificationService ? new RecordingPresenter(new()) : null));
        using var log = Log.Capture();
        RemindNotifier.RegisterForNotifications();
        Assert.True(log.Contains(LogLevel.Info, line));
    }

    [Fact]
    public void The_notification_command_gets_the_texts_as_separate_arguments_without_a_shell()
    {
        const string title = "Zubo \"misses\" you; $(touch pwned) `id`";
        // The body starts like an option on purpose. The "--" argument ends the options, so the
        // command takes what follows as plain text.
        const string body = "--urgency=critical & rm -rf ~";
        var start = new NotifySend("/usr/bin/notify-send").StartInfo(title, body);

        Assert.Equal("/usr/bin/notify-send", start.FileName);
        Assert.False(start.UseShellExecute);
        // The texts travel in ArgumentList, so Arguments has to stay empty: .NET refuses to start
        // a process that has both set.
        Assert.Equal("", start.Arguments);
        Assert.Equal(["--app-name=Zubo", "--", title, body], start.ArgumentList);
    }

    [Fact]
    public void The_notification_command_receives_the_texts_literally()
    {
        // Elsewhere the test returns at once and counts as passed, since the script below needs a
        // Unix shell and file modes.
        if (!OperatingSystem.IsLinux()) return;
        using var bed = new ServiceTestBed();
        string output = Path.Combine(bed.Folder, "arguments.txt");
        string command = Path.Combine(bed.Folder, "notify-send");
        // The script stands in for the command and writes each argument on its own line. It writes
        // to a .part file and renames it, so the wait below never sees a half-written file.
        File.WriteAllText(command, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{output}.part' && mv '{output}.part' '{output}'\n");
        File.SetUnixFileMode(command, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        const string title = "Back? $(touch pwned)";

        new NotifySend(command).Present(title, "-x");

        // The command runs as its own process, so its output is polled for up to five seconds. If
        // it does not come, reading the file throws and the test fails.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (!File.Exists(output) && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.Equal(["--app-name=Zubo", "--", title, "-x"], File.ReadAllLines(output));
        // A shell would have run the touch in the title. Both the bed's folder and the current
        // folder are checked for the file it would leave.
        Assert.False(File.Exists(Path.Combine(bed.Folder, "pwned")));
        Assert.False(File.Exists("pwned"));
    }

    /// <summary>
    /// Adds to the list the test passed in, so the test reads the shown texts from its own
    /// variable.
    /// </summary>
    private sealed class RecordingPresenter(List<(string, string)> shown) : INotificationPresenter
    {
        public void Present(string title, string body) => shown.Add((title, body));
    }
}
