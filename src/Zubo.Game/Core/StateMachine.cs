using System.Collections;
using Zubo.Engine;

namespace Zubo.Game.Core;

/// <summary>
/// A small state machine keyed by int ids (owners cast their own enumeration). It does not tick
/// by itself: the owner calls <see cref="UpdateState"/> at the rate it chooses.
/// </summary>
public sealed class StateMachine
{
    private readonly Dictionary<int, State> _states = new();
    private int _currentStateId = -1;

    /// <summary>The current id; -1 before the first <see cref="ChangeState"/>.</summary>
    public int CurrentStateId => _currentStateId;

    /// <summary>The state registered under <paramref name="idx"/>.</summary>
    public State this[int idx] => Registered(idx);

    /// <summary>Adds a state made of callbacks; any of them may be left out.</summary>
    public void CreateState(int state, Action? updateHandler = null, Action? enterHandler = null, Action? exitHandler = null) =>
        AddState(new StateDelegated(state, updateHandler, enterHandler, exitHandler));

    /// <summary>Adds a state that runs a new sequence from <paramref name="sequence"/> on <paramref name="context"/> while it is current.</summary>
    public void CreateState(int state, Component context, Func<IEnumerator> sequence, Action? exitHandler = null) =>
        AddState(new StateSequence(state, context, sequence, exitHandler));

    /// <summary>Adds a state under its id; a second state under the same id is a programming error.</summary>
    public void AddState(State state)
    {
        if (!_states.TryAdd(state.StateId, state))
            throw new ArgumentException($"A state with id {state.StateId} is already registered.", nameof(state));
    }

    /// <summary>
    /// Exits the current state and enters <paramref name="stateId"/>, even when it is the current
    /// one. The new id is stored before its Enter runs.
    /// </summary>
    public void ChangeState(int stateId)
    {
        var next = Registered(stateId);
        if (_currentStateId != -1) _states[_currentStateId].Exit();
        _currentStateId = stateId;
        next.Enter();
    }

    public void UpdateState() => Registered(_currentStateId).Update();

    private State Registered(int stateId) =>
        _states.TryGetValue(stateId, out var state)
            ? state
            : throw new InvalidOperationException($"No state registered under id {stateId}.");

    /// <summary>Base of every state: an id and the enter, update and exit steps.</summary>
    public abstract class State
    {
        protected int _stateId = -1;

        protected State(int stateId) => _stateId = stateId;

        public virtual int StateId => _stateId;
        public abstract void Enter();
        public abstract void Update();
        public abstract void Exit();
    }

    /// <summary>A state whose steps are optional callbacks.</summary>
    public sealed class StateDelegated : State
    {
        private readonly Action? _updateHandler;
        private readonly Action? _enterHandler;
        private readonly Action? _exitHandler;

        public StateDelegated(int stateId, Action? updateHandler, Action? enterHandler, Action? exitHandler) : base(stateId)
        {
            _updateHandler = updateHandler;
            _enterHandler = enterHandler;
            _exitHandler = exitHandler;
        }

        public override void Enter() => _enterHandler?.Invoke();
        public override void Update() => _updateHandler?.Invoke();
        public override void Exit() => _exitHandler?.Invoke();
    }

    /// <summary>
    /// A state that starts a fresh sequence on its context at every entry and stops it on exit.
    /// A sequence that ends by itself leaves the state current.
    /// </summary>
    public sealed class StateSequence : State
    {
        private readonly Component _context;
        private readonly Func<IEnumerator> _sequence;
        private readonly Action? _exitHandler;
        private SequenceHandle _running;

        public StateSequence(int stateId, Component context, Func<IEnumerator> sequence, Action? exitHandler) : base(stateId)
        {
            _context = context;
            _sequence = sequence;
            _exitHandler = exitHandler;
        }

        public override void Enter() => _running = _context.StartSequence(_sequence());

        public override void Update() { }

        public override void Exit()
        {
            if (_running.IsValid) _context.StopSequence(_running);
            _running = SequenceHandle.None;
            _exitHandler?.Invoke();
        }
    }
}
