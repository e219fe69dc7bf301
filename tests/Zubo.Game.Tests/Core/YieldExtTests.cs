/*
 * Checks the wait conditions that sequences yield, by the exact frame in which each lets its
 * sequence go on. The constructor runs frame 1, so the first frame a test steps is frame 2. Await
 * starts a sequence on a component and notes the frame in which the wait ended; the condition is
 * already polled once at that start, before another frame is stepped. Tests press and release
 * fingers on the host's input between steps.
 */
using System.Collections;
using System.Numerics;
using Zubo.Engine;
using Zubo.Game.Core;

namespace Zubo.Game.Tests.Core;

public class YieldExtTests : IDisposable
{
    private sealed class Runner : Component;

    private readonly GameHost _host = new();
    private readonly Runner _runner;
    /// <summary>
    /// Stays at -1 as long as the sequence is still waiting.
    /// </summary>
    private int _endedInFrame = -1;

    public YieldExtTests()
    {
        _host.Screen.Width = 800;
        _host.Screen.Height = 600;
        _runner = _host.Scenes.CreateScene("UI").Add(new GameObject("dialog")).AddComponent<Runner>();
        _host.StepFrames(1);
    }

    public void Dispose()
    {
        // The area is static, so one left set would restrict the taps of later tests.
        YieldExt.TouchDetectArea = null;
        _host.Dispose();
    }

    private void Await(object wait)
    {
        IEnumerator Waiting()
        {
            yield return wait;
            _endedInFrame = _host.Time.FrameCount;
        }
        _runner.StartSequence(Waiting());
    }

    [Fact]
    public void A_tap_ends_the_wait_in_the_frame_it_begins_not_while_the_finger_is_held()
    {
        _host.Input.Press(new Vector2(100, 100));
        _host.StepFrames(2);            // frame 2: the touch begins; frame 3: it is held
        Await(new YieldExt.WaitForTap());
        _host.StepFrames(2);            // frames 4 and 5: still held
        Assert.Equal(-1, _endedInFrame);

        _host.Input.Release();
        _host.StepFrames(1);
        _host.Input.Press(new Vector2(200, 200));
        // The touch begins in frame 7 and is held in frame 8. Stepping both shows that the wait
        // ended on the beginning.
        _host.StepFrames(2);
        Assert.Equal(7, _endedInFrame);
    }

    [Theory]
    [InlineData(5f, 5f, false)]       // inside the border
    [InlineData(10f, 10f, true)]      // the minimum edges count
    [InlineData(789.9f, 300f, true)]
    [InlineData(790f, 300f, false)]   // the maximum edges do not
    [InlineData(400f, 590f, false)]
    public void Only_taps_inside_the_touch_detection_area_count(float x, float y, bool counts)
    {
        // The area covers x from 10 up to but not including 790, and y from 10 up to but not
        // including 590.
        YieldExt.TouchDetectArea = () => new Rect(10, 10, 780, 580);
        Await(new YieldExt.WaitForTap());
        _host.Input.Press(new Vector2(x, y));
        _host.StepFrames(1);

        Assert.Equal(counts, _endedInFrame == 2);
    }

    [Fact]
    public void Without_a_touch_input_the_whole_screen_counts()
    {
        Await(new YieldExt.WaitForTap());
        // This point lies outside the area the other tests set, yet counts when no area is given.
        _host.Input.Press(new Vector2(0, 599));
        _host.StepFrames(1);
        Assert.Equal(2, _endedInFrame);
    }

    [Fact]
    public void The_newest_touch_decides_a_tap()
    {
        YieldExt.TouchDetectArea = () => new Rect(10, 10, 780, 580);
        _host.Input.Press(new Vector2(100, 100), finger: 0);
        _host.StepFrames(2);
        Await(new YieldExt.WaitForTap());
        // Finger 0 still rests inside the area, but the newer finger decides, so the wait goes on.
        _host.Input.Press(new Vector2(1, 1), finger: 1);   // begins outside the area
        _host.StepFrames(2);

        Assert.Equal(-1, _endedInFrame);
    }

    [Fact]
    public void Any_touch_in_any_phase_ends_the_wait_for_input()
    {
        _host.Input.Press(new Vector2(1, 1));
        _host.StepFrames(2);
        Await(new YieldExt.WaitForInput());
        // The touch is merely held in frame 3, and the first poll at the start of the sequence is
        // enough to end the wait.
        Assert.Equal(3, _endedInFrame);
    }

    [Theory]
    [InlineData(1f, 51)]
    [InlineData(0.5f, 100)] // 99 frames of 0.01 game seconds reach 0.99 s: the clock does not drift behind
    public void The_seconds_wait_follows_the_game_clock(float timeScale, int expectedFrame)
    {
        _host.Time.TimeScale = timeScale;
        // A frame lasts 0.02 s. At full speed 49 frames give 0.98 s and 50 give 1 s, so the wait
        // begun in frame 1 ends in frame 51.
        Await(new YieldExt.WaitForSeconds(0.99f));
        _host.StepFrames(120);
        Assert.Equal(expectedFrame, _endedInFrame);
    }

    private sealed class Counted(bool endsAt, int[] pollCount, int index, Func<bool> ends) : IWaitCondition
    {
        public bool KeepWaiting
        {
            get
            {
                // Counting happens on each read, so the totals show which conditions the race
                // looked at.
                pollCount[index]++;
                return !(endsAt && ends());
            }
        }
    }

    [Fact]
    public void A_race_ends_with_its_first_condition_to_end_and_polls_no_further_that_frame()
    {
        bool tapped = false;
        var polls = new int[3];
        Await(new YieldExt.Race(
            new Counted(false, polls, 0, () => false),
            new Counted(true, polls, 1, () => tapped),
            new Counted(false, polls, 2, () => false)));
        _host.StepFrames(2);
        tapped = true;
        _host.StepFrames(2);

        Assert.Equal(4, _endedInFrame);
        // There is one poll at the start and one each in frames 2 and 3. In frame 4 the second
        // condition ends the race, so the third is not asked and stays at 3.
        Assert.Equal(new[] { 4, 4, 3 }, polls);
    }

    [Fact]
    public void A_race_of_a_timeout_and_input_ends_on_whichever_comes_first()
    {
        Await(new YieldExt.Race(new YieldExt.WaitForSeconds(1f), new YieldExt.WaitForInput()));
        _host.StepFrames(10);
        _host.Input.Press(new Vector2(5, 5));
        _host.StepFrames(1);
        // Frames 2 to 11 pass without input and the press is seen in frame 12, long before the
        // second is over.
        Assert.Equal(12, _endedInFrame);
    }
}
