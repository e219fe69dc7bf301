/*
 * Feeds sequences of window reports into ApplicationFocus and checks the events raised and the
 * final state. Each report goes through Report, whose two events append to one shared list, so the
 * order between focus and pause events is checked too.
 */
using Zubo.Engine;

namespace Zubo.Engine.Tests.Core;

public class ApplicationFocusTests
{
    /// <summary>Reports as "focused,paused" pairs separated by spaces ("1,0 0,1"), and the events they raise in order.</summary>
    [Theory]
    [InlineData("1,0", "")]
    [InlineData("0,0", "focus lost")]
    [InlineData("0,0 0,0 1,0 1,0", "focus lost, focus gained")]
    [InlineData("0,1", "focus lost, paused")]
    [InlineData("0,1 1,0", "focus lost, paused, resumed, focus gained")]
    [InlineData("0,0 0,1 0,0 1,0", "focus lost, paused, resumed, focus gained")]
    [InlineData("1,1", "focus lost, paused")] // some window systems call a minimised window focused
    [InlineData("1,1 0,0", "focus lost, paused, resumed")]
    public void Reports_raise_one_event_per_change_losing_focus_before_pausing_and_resuming_before_regaining_it(string reports, string expected)
    {
        // A new instance counts as focused and running, so the first row, "1,0", raises nothing.
        var focus = new ApplicationFocus();
        var events = new List<string>();
        focus.FocusChanged += gained => events.Add(gained ? "focus gained" : "focus lost");
        focus.PauseChanged += paused => events.Add(paused ? "paused" : "resumed");

        // In each three-character report, position 0 is the focus digit and position 2 the pause
        // digit.
        foreach (var report in reports.Split(' '))
            focus.Report(hasFocus: report[0] == '1', isPaused: report[2] == '1');

        Assert.Equal(expected, string.Join(", ", events));
        var last = reports.Split(' ')[^1];
        // Being paused overrides reported focus: after "1,1", HasFocus is false and IsPaused true,
        // so only "1,0" leaves the application focused.
        Assert.Equal((last == "1,0", last[2] == '1'), (focus.HasFocus, focus.IsPaused));
    }
}
