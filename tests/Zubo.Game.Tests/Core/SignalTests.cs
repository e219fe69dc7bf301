/*
 * Checks the rules of the game's signals: a signal type has one shared instance, made on first
 * request, and its listeners run in the order they were added. The instances live on a static bus
 * that outlasts a test, so each test declares signal types of its own and no listener from one
 * test is heard in another. Most tests hand a list to Listener objects, dispatch, and compare the
 * list with the calls expected in order.
 */
using Zubo.Engine;
using Zubo.Game.Core;

namespace Zubo.Game.Tests.Core;

/// <summary>The signal bus of the flow's own services (no host runs here).</summary>
public class SignalTests
{
    /// <summary>
    /// The name tells listeners apart in the shared list, while delegate equality depends on the
    /// object. Two listeners with the same name are therefore still different to RemoveListener.
    /// </summary>
    private sealed class Listener(string name, List<string> heard)
    {
        public void Hear() => heard.Add(name);
        public void HearInt(int value) => heard.Add($"{name} {value}");
    }

    /// <summary>
    /// Used by no other test, since the IsBound check needs a type that nothing has requested yet.
    /// </summary>
    private sealed class Signal_FreshA : ASignal;
    private sealed class Signal_FreshB : ASignal;

    [Fact]
    public void The_first_request_creates_the_one_instance_and_a_second_bind_is_refused()
    {
        Assert.False(Signals.Bus.IsBound(typeof(Signal_FreshA)));
        var heard = new List<string>();
        Signals.Get<Signal_FreshA>().AddListener(new Listener("a", heard).Hear);

        Signals.Get<Signal_FreshA>().Dispatch();
        Assert.Equal(new[] { "a" }, heard);

        // Log output is captured from here so that the error of the second bind can be checked.
        // Bind does not throw: it logs and hands back the instance already registered.
        using var capture = Log.Capture();
        var first = Signals.Get<Signal_FreshB>();
        Assert.Same(first, Signals.Bind(typeof(Signal_FreshB)));
        Assert.True(capture.Contains(LogLevel.Error, "Signal already registered for type Signal_FreshB"));
        Assert.Same(first, Signals.Get<Signal_FreshB>());
    }

    private sealed class Signal_Nobody : ASignal<int>;

    [Fact]
    public void Dispatching_with_no_listeners_does_nothing()
    {
        var signal = Signals.Get<Signal_Nobody>();
        signal.Dispatch(3);
        // This lambda was never added, so removing it must be harmless and leave the count at
        // zero.
        signal.RemoveListener(_ => { });
        Assert.Equal(0, signal.ListenerCount);
    }

    private sealed class Signal_Twice : ASignal;

    [Fact]
    public void A_listener_added_twice_is_called_twice_until_removed_once_by_an_equal_delegate()
    {
        var heard = new List<string>();
        var listener = new Listener("x", heard);
        var signal = Signals.Get<Signal_Twice>();
        signal.AddListener(listener.Hear);
        signal.AddListener(listener.Hear);
        signal.Dispatch();
        Assert.Equal(2, heard.Count);

        signal.RemoveListener(new Action(listener.Hear));   // made separately: equal by object and operation
        heard.Clear();
        signal.Dispatch();
        // One of the two equal entries is left, so this dispatch is heard once: a removal takes
        // out a single entry, not all that match.
        Assert.Equal(new[] { "x" }, heard);

        signal.RemoveListener(new Listener("x", heard).Hear);   // another object: not equal
        Assert.Equal(1, signal.ListenerCount);
        signal.RemoveListener(listener.Hear);
        Assert.Equal(0, signal.ListenerCount);
    }

    private sealed class Signal_LastMatch : ASignal;

    [Fact]
    public void Removal_takes_the_last_equal_entry()
    {
        var heard = new List<string>();
        var a = new Listener("a", heard);
        var signal = Signals.Get<Signal_LastMatch>();
        signal.AddListener(a.Hear);
        signal.AddListener(new Listener("b", heard).Hear);
        signal.AddListener(a.Hear);

        // The entries are a, b, a. Taking the last match leaves a, b; taking the first would leave
        // b, a, which the order below would show.
        signal.RemoveListener(a.Hear);
        signal.Dispatch();

        Assert.Equal(new[] { "a", "b" }, heard);
    }

    private sealed class Signal_ButtonBackLike : ASignal;

    [Fact]
    public void Listeners_are_called_in_the_order_they_were_added()
    {
        var heard = new List<string>();
        var signal = Signals.Get<Signal_ButtonBackLike>();
        signal.AddListener(new Listener("level manager", heard).Hear);
        signal.AddListener(new Listener("dialog shown later", heard).Hear);
        signal.AddListener(new Listener("popup", heard).Hear);
        signal.Dispatch();

        Assert.Equal(new[] { "level manager", "dialog shown later", "popup" }, heard);
    }

    private sealed class Signal_SelfRemoving : ASignal;

    [Fact]
    public void A_listener_that_removes_itself_is_called_once_for_that_dispatch_and_not_again()
    {
        int calls = 0;
        var signal = Signals.Get<Signal_SelfRemoving>();
        // Declared before it is assigned because the lambda refers to itself; by the time it runs,
        // the variable holds the delegate that was added.
        Action? self = null;
        self = () => { calls++; signal.RemoveListener(self!); };
        signal.AddListener(self);

        signal.Dispatch();
        signal.Dispatch();

        Assert.Equal(1, calls);
    }

    private sealed class Signal_Changing : ASignal;

    [Fact]
    public void Changes_made_during_a_dispatch_apply_from_the_next_one()
    {
        var heard = new List<string>();
        var signal = Signals.Get<Signal_Changing>();
        var late = new Listener("added during dispatch", heard);
        var removed = new Listener("removed by the first", heard);
        // While it runs, the first listener adds one listener and removes another. The running
        // dispatch still calls the removed one and skips the new one; the second dispatch does the
        // reverse.
        signal.AddListener(() =>
        {
            heard.Add("first");
            signal.AddListener(late.Hear);
            signal.RemoveListener(removed.Hear);
        });
        signal.AddListener(removed.Hear);

        signal.Dispatch();
        Assert.Equal(new[] { "first", "removed by the first" }, heard);

        // The second dispatch also adds and removes again, but those changes would show only in a
        // third.
        heard.Clear();
        signal.Dispatch();
        Assert.Equal(new[] { "first", "added during dispatch" }, heard);
    }

    private sealed class Signal_Failing : ASignal<int>;

    [Fact]
    public void A_failing_listener_ends_the_dispatch_and_reaches_the_sender()
    {
        var heard = new List<string>();
        var signal = Signals.Get<Signal_Failing>();
        signal.AddListener(new Listener("before", heard).HearInt);
        signal.AddListener(_ => throw new InvalidOperationException("listener failed"));
        signal.AddListener(new Listener("after", heard).HearInt);

        // The exception comes out of Dispatch unwrapped, and the listener after the failing one is
        // not called.
        var failure = Assert.Throws<InvalidOperationException>(() => signal.Dispatch(1));
        Assert.Equal("listener failed", failure.Message);
        Assert.Equal(new[] { "before 1" }, heard);
    }

    private sealed class Signal_ThreeValues : ASignal<string, int, bool>;
    private sealed class Signal_TwoValues : ASignal<int, bool>;

    [Fact]
    public void Payload_values_reach_every_listener_in_order()
    {
        var heard = new List<string>();
        Signals.Get<Signal_ThreeValues>().AddListener((s, i, b) => heard.Add($"{s} {i} {b}"));
        Signals.Get<Signal_TwoValues>().AddListener((i, b) => heard.Add($"{i} {b}"));

        Signals.Get<Signal_ThreeValues>().Dispatch("hub item", 4, true);
        Signals.Get<Signal_TwoValues>().Dispatch(7, false);

        Assert.Equal(new[] { "hub item 4 True", "7 False" }, heard);
    }
}
