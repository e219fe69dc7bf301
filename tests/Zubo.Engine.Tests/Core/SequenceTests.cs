/*
 * Checks sequences, the iterator methods that a component runs over several frames: when each kind
 * of wait ends, how sequences nest and wait for one another, and what stops them. The fixture has
 * one active runner and has already run frame 1, so expected frame numbers count on from there.
 * StartSequence runs the iterator at once up to its first real wait, and later frames resume it.
 * Record turns a list of waits into a sequence that notes the frame in which each ended.
 */
using System.Collections;
using Zubo.Engine;

namespace Zubo.Engine.Tests.Core;

public class SequenceTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly Runner _runner;
    private readonly List<int> _resumedAt = new();

    public SequenceTests()
    {
        _runner = _host.Scenes.CreateScene("Main").Add(new GameObject("runner")).AddComponent<Runner>();
        // Gets waking and starting out of the way; the frame numbers in the tests below depend on
        // this one frame.
        _host.StepFrames(1);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Yields each wait in turn and records the frame in which it went on.</summary>
    private IEnumerator Record(params object?[] waits)
    {
        foreach (var wait in waits)
        {
            yield return wait;
            // Reached only once the wait is over; a wait that ends at once notes frame 1.
            _resumedAt.Add(_host.Time.FrameCount);
        }
    }

    /// <summary>
    /// 0.095 lies between two frame ends, so rounding cannot shift the result. At full scale four
    /// frames give 0.08 s and five 0.10 s, so it ends in frame 6; at half scale ten frames of 0.01
    /// s are needed, so frame 11. At scale 0 game time stands still and no physics step comes,
    /// while real time runs on.
    /// </summary>
    public static TheoryData<string, float, int[]> WaitCases => new()
    {
        // wait, time scale, frames in which the sequence went on; it starts after frame 1 and
        // each frame lasts 0.02 s (game seconds: 0.02 × the time scale)
        { "null", 1f, new[] { 2 } },
        { "3 frames", 1f, new[] { 4 } },
        { "0.095 game s", 1f, new[] { 6 } },
        { "0.095 game s", 0.5f, new[] { 11 } },
        { "0.095 game s", 0f, Array.Empty<int>() },
        { "0.095 real s", 0f, new[] { 6 } },
        { "end of frame", 1f, new[] { 2 } },
        { "physics step", 1f, new[] { 2 } },
        { "physics step", 0f, Array.Empty<int>() },
        { "null, null, 2 frames", 1f, new[] { 2, 3, 5 } },
    };

    /// <summary>
    /// Turns the readable names of the test cases into fresh wait objects for each run; an unknown
    /// name throws, so a misspelt case cannot pass unnoticed.
    /// </summary>
    private static object?[] Waits(string name) => name switch
    {
        "null" => new object?[] { null },
        "3 frames" => new object?[] { new WaitFrames(3) },
        "0.095 game s" => new object?[] { new WaitSeconds(0.095f) },
        "0.095 real s" => new object?[] { new WaitRealSeconds(0.095f) },
        "end of frame" => new object?[] { Wait.EndOfFrame },
        "physics step" => new object?[] { Wait.PhysicsStep },
        "null, null, 2 frames" => new object?[] { null, null, new WaitFrames(2) },
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Each_wait_resumes_in_its_frame(string wait, float timeScale, int[] expectedFrames)
    {
        _host.Time.TimeScale = timeScale;
        _runner.StartSequence(Record(Waits(wait)));
        // Runs frames 2 to 16, enough for the longest case and long enough to show that the waits
        // without a result do not end.
        _host.StepFrames(15);

        Assert.Equal(expectedFrames, _resumedAt);
    }

    [Fact]
    public void A_condition_is_checked_when_yielded_and_then_once_per_frame()
    {
        int checks = 0;
        bool open = false;
        // Checked once when yielded in frame 1, then in frames 2, 3 and 4. It holds in frame 4,
        // and frame 5 does not ask again, which makes four checks.
        _runner.StartSequence(Record(new WaitUntil(() => { checks++; return open; })));
        _host.StepFrames(2);
        open = true;
        _host.StepFrames(2);

        Assert.Equal(new[] { 4 }, _resumedAt);
        Assert.Equal(4, checks);
    }

    [Fact]
    public void A_condition_that_already_holds_does_not_wait()
    {
        // The check happens inside StartSequence, so the sequence goes straight on and notes frame
        // 1 without a frame being run.
        _runner.StartSequence(Record(new WaitWhile(() => false)));
        Assert.Equal(new[] { 1 }, _resumedAt);
    }

    private IEnumerator Outer(List<string> steps)
    {
        steps.Add("outer start");
        // Yielding an iterator runs it in place: it starts at once, and this method resumes in the
        // same frame in which the inner one ends.
        yield return Inner(steps);
        steps.Add("outer end " + _host.Time.FrameCount);
    }

    private IEnumerator Inner(List<string> steps)
    {
        steps.Add("inner start");
        yield return null;
        steps.Add("inner end " + _host.Time.FrameCount);
    }

    [Fact]
    public void A_nested_sequence_runs_inside_its_parent_which_goes_on_when_it_ends()
    {
        var steps = new List<string>();
        _runner.StartSequence(Outer(steps));
        Assert.Equal(new[] { "outer start", "inner start" }, steps);
        _host.StepFrames(1);

        Assert.Equal(new[] { "outer start", "inner start", "inner end 2", "outer end 2" }, steps);
    }

    [Fact]
    public void Yielding_a_handle_waits_until_that_sequence_ends()
    {
        var other = _runner.StartSequence(Record(new WaitFrames(3)));
        // The first sequence ends in frame 4 and the one waiting on its handle goes on in that
        // same frame, not a frame later.
        var waiter = _runner.StartSequence(Record(other));
        _host.StepFrames(6);

        Assert.False(other.IsRunning || waiter.IsRunning);
        Assert.Equal(new[] { 4, 4 }, _resumedAt);
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    public static TheoryData<string> StopCases => new() { "deactivate", "deactivate parent", "destroy", "StopSequence", "StopAllSequences" };

    [Theory]
    [MemberData(nameof(StopCases))]
    public void A_sequence_stops_with_its_object_or_when_asked(string how)
    {
        // The owner gets a parent of its own, so that either can be switched off without touching
        // the runner that holds the bystander.
        var parent = _runner.GameObject.Scene!.Add(new GameObject("parent"));
        var owner = parent.AddChild("owner").AddComponent<Runner>();
        var stopped = owner.StartSequence(Forever());
        var bystander = _runner.StartSequence(Forever());

        switch (how)
        {
            case "deactivate": owner.GameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": GameObject.Destroy(owner.GameObject); break;
            case "StopSequence": owner.StopSequence(stopped); break;
            case "StopAllSequences": owner.StopAllSequences(); break;
        }
        // Needed for the "destroy" case, which takes effect only at the end of a frame.
        _host.StepFrames(1);

        Assert.False(stopped.IsRunning);
        Assert.True(bystander.IsRunning);
        // Just the bystander is left.
        Assert.Equal(1, _host.Sequences.RunningCount);
    }

    [Fact]
    public void Disabling_the_component_keeps_its_sequences_running()
    {
        var handle = _runner.StartSequence(Forever());
        // Sequences depend on the object being active, not on the component being enabled.
        _runner.Enabled = false;
        _host.StepFrames(1);
        Assert.True(handle.IsRunning);
    }

    [Fact]
    public void A_sequence_stopped_from_inside_goes_no_further()
    {
        var steps = new List<string>();
        SequenceHandle self = default;
        IEnumerator StopsItself()
        {
            // Puts the stop in a later frame, when StartSequence has returned and self holds the
            // real handle instead of the default.
            yield return null;
            // Stopping cannot break into code that is already running: the iterator goes on to its
            // next yield and is then not resumed, so "after stop" is logged and "never" is not.
            _runner.StopSequence(self);
            steps.Add("after stop");
            yield return null;
            steps.Add("never");
        }
        self = _runner.StartSequence(StopsItself());
        _host.StepFrames(3);

        Assert.Equal(new[] { "after stop" }, steps);
        Assert.False(self.IsRunning);
    }

    [Fact]
    public void Stale_handles_do_not_stop_a_later_sequence_that_reuses_the_slot()
    {
        // The array is spelled out because a bare null would be taken as the whole params array,
        // and the loop in Record would fail on it.
        var first = _runner.StartSequence(Record(new object?[] { null }));
        _host.StepFrames(2);
        var second = _runner.StartSequence(Forever());
        // This handle belongs to a sequence that ended in frame 2, so stopping it must leave the
        // newer one alone.
        _runner.StopSequence(first);
        _host.StepFrames(1);

        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
    }

    private static IEnumerator Fails()
    {
        // Moves the exception out of StartSequence into a frame, where the host is the caller.
        yield return null;
        throw new InvalidOperationException("sequence broke");
    }

    [Fact]
    public void A_failing_sequence_is_logged_and_ends_alone()
    {
        using var capture = Log.Capture();
        // Started before the other sequence, which must still be resumed after this one throws.
        var failing = _runner.StartSequence(Fails());
        var other = _runner.StartSequence(Forever());
        _host.StepFrames(2);

        Assert.False(failing.IsRunning);
        Assert.True(other.IsRunning);
        Assert.True(capture.ContainsText("sequence broke"));
    }

    [Fact]
    public void A_sequence_cannot_start_on_an_inactive_object()
    {
        using var capture = Log.Capture();
        _runner.GameObject.SetActive(false);
        var handle = _runner.StartSequence(Forever());

        // Refusal shows as an invalid handle and a logged warning naming the object, not as an
        // exception.
        Assert.False(handle.IsValid);
        Assert.Equal(0, _host.Sequences.RunningCount);
        Assert.True(capture.Contains(LogLevel.Warning, "Sequence not started: 'runner' is inactive"));
    }
}
