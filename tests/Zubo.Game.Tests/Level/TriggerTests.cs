/*
 * Drives the trigger relays with the ape fixture and reads the outcome from a Recorder, whose
 * Calls list keeps each authored call in order. The constructor tags the ape "Player" and puts it
 * in Idle. Volume then builds a trigger box with the relay under test, wired to ring the recorder.
 * Some tests move objects in and out of the box through physics steps, while others call the relay
 * or send player events directly. The boxes sit at y = -30, well away from the ape, so nothing
 * touches them during set-up.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Ape;
using Zubo.Game.Level;
using Zubo.Game.Tests.Ape;

namespace Zubo.Game.Tests.Levels;

/// <summary>The relays from contacts and player events to the ape and to authored calls.</summary>
public class TriggerTests : IDisposable
{
    /// <summary>What authored calls reach, and the boss and ship a trigger sets off.</summary>
    private sealed class Recorder : Component, IBossHomingAttack, IShipHomingAttack
    {
        public List<string> Calls { get; } = new();
        public void Ring() => Calls.Add("Ring");
        /// <summary>
        /// Answers for both the boss and the ship interface, so "bomb" alone does not tell which
        /// was set off; the action under test does.
        /// </summary>
        public void AttackHomingBomb() => Calls.Add("bomb");
    }

    private readonly ApeFixture _f = new();
    private readonly Recorder _recorder;

    public TriggerTests()
    {
        _recorder = _f.Scene.CreateObject("Recorder").AddComponent<Recorder>();
        // The tag is what lets a TriggerEvent tell the ape from the untagged crate.
        _f.Ape.GameObject.Tag = "Player";
        _f.Ape.ChangeState(PlayerStateId.Idle);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A trigger box at <paramref name="position"/> whose authored call rings the recorder.</summary>
    private T Volume<T>(Vector3 position, Func<T, SceneEvent> calls, Action<T>? setUp = null) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        // Reaches one unit from its centre, so a box at y = -30 spans -31 to -29 and an object
        // moved back to the origin is clearly outside.
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        var relay = go.AddComponent<T>();
        // The call holds its method by name; nameof keeps that name in step with Ring.
        calls(relay).Calls.Add(new UIEventCall { target = _recorder.GameObject, method = nameof(Recorder.Ring) });
        setUp?.Invoke(relay);
        // Added to the scene only after the calls and settings are in place, so the relay never
        // runs half configured.
        _f.Scene.Add(go);
        _f.Step();
        return relay;
    }

    /// <summary>
    /// The last column is the trace expected, empty when nothing should happen. A jump needs a
    /// surfing ape, so Idle gives nothing, and the spline switch gives nothing because its target
    /// is a barrel without a surf curve.
    /// </summary>
    public static TheoryData<TriggerAction.ActionType, PlayerStateId, string> Actions => new()
    {
        { TriggerAction.ActionType.Event, PlayerStateId.Idle, "Ring" },
        { TriggerAction.ActionType.Event, PlayerStateId.Dead, "" },
        { TriggerAction.ActionType.PlayerJump, PlayerStateId.Surf, "Jump" },
        { TriggerAction.ActionType.PlayerJump, PlayerStateId.Idle, "" },
        { TriggerAction.ActionType.PlayerJump, PlayerStateId.Dead, "" },
        { TriggerAction.ActionType.PlayerSurfSplineSwitch, PlayerStateId.Surf, "" },
        { TriggerAction.ActionType.PlayerCheckpoint, PlayerStateId.Idle, "checkpoint Target" },
        { TriggerAction.ActionType.PlayerCheckpoint, PlayerStateId.Dead, "" },
        { TriggerAction.ActionType.BossAttackHoming, PlayerStateId.Idle, "bomb" },
        { TriggerAction.ActionType.ShipAttackHoming, PlayerStateId.Dead, "" },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_trigger_action_acts_on_a_living_ape_only(TriggerAction.ActionType action, PlayerStateId state, string expected)
    {
        var target = _f.Barrel("Target", new Vector3(10, 0, 0));
        var trigger = Volume<TriggerAction>(new Vector3(0, -30, 0), t => t._event, t => (t._actionType, t._target) = (action, target.Transform));
        _f.Ape.ChangeState(state);
        // Clears what set-up and the state change sent, so that a Jump seen later can only come
        // from the trigger.
        _f.ClearEvents();

        trigger.TriggerEvent(_f.Ape);

        // Each kind of action leaves its mark in a different place: the recorder, the player
        // events or the ape's previous barrel. They are joined into one string, so an unwanted
        // extra effect fails the case too.
        var seen = new List<string>(_recorder.Calls);
        if (_f.EventKinds().Contains(PlayerEvent.Jump)) seen.Add("Jump");
        if (_f.Ape.PreviousBarrel == target) seen.Add("checkpoint Target");
        Assert.Equal(expected, string.Join(", ", seen));
    }

    [Theory]
    [InlineData(TriggerAction.TriggerType.Enter, "Ring", "Ring")]
    [InlineData(TriggerAction.TriggerType.Exit, "", "Ring")]
    public void A_trigger_action_acts_on_entering_or_on_leaving(TriggerAction.TriggerType when, string afterEntering, string afterLeaving)
    {
        Volume<TriggerAction>(new Vector3(0, -30, 0), t => t._event, t => (t._actionType, t._triggerType) = (TriggerAction.ActionType.Event, when));

        _f.Ape.Transform.Position = new Vector3(0, -30, 0);
        _f.Step(2);
        Assert.Equal(afterEntering, string.Join(", ", _recorder.Calls));
        _f.Ape.Transform.Position = new Vector3(0, 0, 0);
        _f.Step(2);
        // Calls are not cleared between the two checks, so the Enter row still expecting a single
        // "Ring" shows that leaving adds none.
        Assert.Equal(afterLeaving, string.Join(", ", _recorder.Calls));
    }

    [Fact]
    public void A_trigger_event_answers_its_tag_only_on_entering_and_leaving()
    {
        var relay = Volume<TriggerEvent>(new Vector3(0, -30, 0), t => t._onEnter);
        relay._onExit.AddListener(() => _recorder.Calls.Add("left"));
        var crate = _f.Scene.CreateObject("Crate");
        // The kinematic body and collider let the crate touch the box as the ape does, leaving the
        // tag to make the difference.
        crate.AddComponent<Rigidbody>().IsKinematic = true;
        crate.AddComponent<SphereCollider>().Radius = 0.5f;

        crate.Transform.Position = new Vector3(0, -30, 0);
        _f.Step(2);
        crate.Transform.Position = Vector3.Zero;
        _f.Step(2);
        // Checked before the ape moves, so the two calls below can only be the ape's.
        Assert.Empty(_recorder.Calls);

        _f.Ape.Transform.Position = new Vector3(0, -30, 0);
        _f.Step(2);
        _f.Ape.Transform.Position = Vector3.Zero;
        _f.Step(2);
        Assert.Equal(["Ring", "left"], _recorder.Calls);
    }

    [Fact]
    public void A_player_event_action_runs_its_calls_on_its_kind_of_event_only()
    {
        Volume<PlayerEventAction>(new Vector3(0, -30, 0), t => t._event, t => t._playerEvent = PlayerEvent.Jump);

        // The wanted kind is sent between two others; a relay that ignored the kind would ring
        // three times.
        _f.Ape.SendPlayerEvent(PlayerEvent.Shoot);
        _f.Ape.SendPlayerEvent(PlayerEvent.Jump);
        _f.Ape.SendPlayerEvent(PlayerEvent.Kill);

        Assert.Equal(["Ring"], _recorder.Calls);
    }
}
