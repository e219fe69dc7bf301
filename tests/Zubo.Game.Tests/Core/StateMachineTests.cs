/*
 * Exercises StateMachine with states built from handlers, from a State subclass and from a
 * sequence run on an owner component. Recorded handlers append to one shared list, so a test can
 * assert the exact order of enter, update and exit calls. The sequence tests go through
 * HostWithOwner, where the sequence and the exit handler both write to the owner's list, which
 * shows their order relative to each other. ChangeState acts at once, while a sequence moves on
 * only as the host steps frames.
 */
using System.Collections;
using Zubo.Engine;
using Zubo.Game.Core;

namespace Zubo.Game.Tests.Core;

public class StateMachineTests
{
    private const int Idle = 0, Run = 1, Intro = 2;

    private readonly StateMachine _fsm = new();
    private readonly List<string> _calls = new();

    /// <summary>
    /// The handlers read CurrentStateId when they run, not when they are registered, so the logged
    /// number shows which id the machine holds during each enter and exit.
    /// </summary>
    private void AddRecorded(int id, string name) =>
        _fsm.CreateState(id, () => _calls.Add(name + ".Update"), () => _calls.Add($"{name}.Enter {_fsm.CurrentStateId}"),
            () => _calls.Add($"{name}.Exit {_fsm.CurrentStateId}"));

    [Fact]
    public void A_new_machine_has_no_state_and_its_first_change_exits_nothing()
    {
        AddRecorded(Idle, "idle");
        Assert.Equal(-1, _fsm.CurrentStateId);

        _fsm.ChangeState(Idle);
        _fsm.UpdateState();

        Assert.Equal(new[] { "idle.Enter 0", "idle.Update" }, _calls);
        Assert.Equal(Idle, _fsm.CurrentStateId);
    }

    [Fact]
    public void A_change_exits_under_the_old_id_and_enters_under_the_new_one_even_to_the_same_state()
    {
        AddRecorded(Idle, "idle");
        AddRecorded(Run, "run");
        _fsm.ChangeState(Idle);
        _fsm.ChangeState(Run);
        // A change to the current state is a full exit and enter, not a no-op: it adds "run.Exit
        // 1" and "run.Enter 1".
        _fsm.ChangeState(Run);

        Assert.Equal(new[] { "idle.Enter 0", "idle.Exit 0", "run.Enter 1", "run.Exit 1", "run.Enter 1" }, _calls);
    }

    [Fact]
    public void An_enter_that_changes_state_leaves_the_machine_in_the_state_it_changed_to()
    {
        AddRecorded(Run, "run");
        // Run is entered while ChangeState(Idle) is still on the stack. If the machine wrote its
        // current state after calling the enter handler, the outer call would put Idle back.
        _fsm.CreateState(Idle, enterHandler: () => _fsm.ChangeState(Run));
        _fsm.ChangeState(Idle);

        Assert.Equal(Run, _fsm.CurrentStateId);
        _fsm.UpdateState();
        Assert.Equal(new[] { "run.Enter 1", "run.Update" }, _calls);
    }

    [Fact]
    public void A_state_with_only_an_update_handler_enters_and_exits_silently()
    {
        _fsm.CreateState(Idle, () => _calls.Add("update"));
        _fsm.CreateState(Run);
        _fsm.ChangeState(Idle);
        _fsm.UpdateState();
        _fsm.ChangeState(Run);
        _fsm.UpdateState();

        Assert.Equal(new[] { "update" }, _calls);
    }

    /// <summary>
    /// Counts its updates in a field of its own, so a test can show that the machine drives this
    /// very instance and not a wrapper or copy.
    /// </summary>
    private sealed class Jump(int id, List<string> calls) : StateMachine.State(id)
    {
        public int Jumps;
        public override void Enter() => calls.Add("jump");
        public override void Update() => Jumps++;
        public override void Exit() { }
    }

    [Fact]
    public void Owner_states_are_added_and_reached_through_the_indexer()
    {
        var jump = new Jump(Run, _calls);
        _fsm.AddState(jump);
        _fsm.ChangeState(Run);
        _fsm.UpdateState();

        Assert.Same(jump, _fsm[Run]);
        Assert.Equal(1, ((Jump)_fsm[Run]).Jumps);
        Assert.Equal(Run, jump.StateId);
    }

    [Fact]
    public void Ids_must_be_unique_and_registered()
    {
        _fsm.CreateState(Idle);
        Assert.Throws<ArgumentException>(() => _fsm.CreateState(Idle));
        Assert.Throws<InvalidOperationException>(() => _fsm.UpdateState());
        _fsm.ChangeState(Idle);
        // The failed change must leave Idle current, so the target has to be looked up before the
        // old state is given up.
        Assert.Throws<InvalidOperationException>(() => _fsm.ChangeState(Run));
        Assert.Equal(Idle, _fsm.CurrentStateId);
    }

    private sealed class Owner : Component
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// Three steps with two yields between them: the first runs on starting, and two more
        /// frames finish the sequence.
        /// </summary>
        public IEnumerator IntroSequence()
        {
            Steps.Add("intro 1");
            yield return null;
            Steps.Add("intro 2");
            yield return null;
            Steps.Add("intro 3");
        }
    }

    private (GameHost host, Owner owner) HostWithOwner()
    {
        var host = new GameHost();
        var owner = host.Scenes.CreateScene("Hub").Add(new GameObject("HubManager")).AddComponent<Owner>();
        _fsm.CreateState(Idle);
        // RunningCount is read when the exit handler runs, so a logged 0 proves the sequence was
        // already off the host by then. The sequence is passed as a method, which gives each entry
        // a fresh enumerator.
        _fsm.CreateState(Intro, owner, owner.IntroSequence, () => owner.Steps.Add($"exit, running: {host.Sequences.RunningCount}"));
        return (host, owner);
    }

    [Fact]
    public void Leaving_a_sequence_state_stops_its_sequence_before_the_exit_handler_runs()
    {
        var (host, owner) = HostWithOwner();
        using var _ = host;
        _fsm.ChangeState(Intro);
        host.StepFrames(1);
        _fsm.ChangeState(Idle);
        // Three more frames are enough to reach "intro 3" if the sequence were still running.
        host.StepFrames(3);

        Assert.Equal(new[] { "intro 1", "intro 2", "exit, running: 0" }, owner.Steps);
    }

    [Fact]
    public void Entering_a_sequence_state_again_restarts_its_sequence_from_the_beginning()
    {
        var (host, owner) = HostWithOwner();
        using var _ = host;
        _fsm.ChangeState(Intro);
        host.StepFrames(1);
        // Re-entering after "intro 2" runs the exit first, then "intro 1" again; the three frames
        // that follow bring the remaining two steps.
        _fsm.ChangeState(Intro);
        host.StepFrames(3);

        Assert.Equal(new[] { "intro 1", "intro 2", "exit, running: 0", "intro 1", "intro 2", "intro 3" }, owner.Steps);
        Assert.Equal(Intro, _fsm.CurrentStateId);
    }

    [Fact]
    public void A_sequence_state_whose_sequence_ended_stays_current_and_still_exits()
    {
        var (host, owner) = HostWithOwner();
        using var _ = host;
        _fsm.ChangeState(Intro);
        // The sequence needs two frames, so five leave it well finished. Its end does not change
        // the state; only ChangeState does.
        host.StepFrames(5);
        Assert.Equal(Intro, _fsm.CurrentStateId);

        _fsm.ChangeState(Idle);
        Assert.Equal(new[] { "intro 1", "intro 2", "intro 3", "exit, running: 0" }, owner.Steps);
    }

    [Fact]
    public void A_sequence_state_ends_with_its_owner()
    {
        var (host, owner) = HostWithOwner();
        using var _ = host;
        _fsm.ChangeState(Intro);
        GameObject.Destroy(owner.GameObject);
        host.StepFrames(3);

        // The object goes at the end of the frame: the sequence makes that frame's step, no more.
        Assert.Equal(new[] { "intro 1", "intro 2" }, owner.Steps);
        Assert.Equal(0, host.Sequences.RunningCount);
    }
}
