using System.Numerics;

namespace Zubo.Engine.Rendering;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>Which value of a part a motion moves, relative to the part's rest pose.</summary>
public enum PartChannel { PositionX, PositionY, PositionZ, RotationX, RotationY, RotationZ, Scale }

[AuthoredRecord]
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type = AnimatorParameterType.Float;
    public float defaultValue;
}

/// <summary>A test on a parameter: If/IfNot for bools and triggers, comparisons with <see cref="threshold"/> for numbers.</summary>
[AuthoredRecord]
public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode = AnimatorConditionMode.If;
    public float threshold;
}

/// <summary>Moves from a state (empty: from any state) to another when every condition holds and, if set, the exit time is reached.</summary>
[AuthoredRecord]
public sealed class AnimatorTransition
{
    public string from = "";
    public string to = "";
    public List<AnimatorCondition> conditions = new();

    /// <summary>Normalised time of the source state before the transition may happen; below 0 for none.</summary>
    public float exitTime = -1f;
}

/// <summary>One channel of one named part following a curve over the state's normalised time (0..1).</summary>
[AuthoredRecord]
public sealed class PartMotion
{
    public string part = "";
    public PartChannel channel = PartChannel.RotationZ;
    public AnimationCurve curve = new();
}

[AuthoredRecord]
public sealed class AnimatorState
{
    public string name = "";

    /// <summary>Seconds one pass of the state lasts.</summary>
    public float length = 1f;
    public bool loop = true;
    public List<PartMotion> motions = new();
}

/// <summary>Parameters, states and transitions of an <see cref="Animator"/>.</summary>
public sealed partial class AnimatorController : Asset
{
    private List<AnimatorParameter> _parameters = new();
    private List<AnimatorState> _states = new();
    private List<AnimatorTransition> _transitions = new();

    /// <summary>The state entered first; empty for the first state.</summary>
    private string _defaultState = "";

    public List<AnimatorParameter> Parameters => _parameters;
    public List<AnimatorState> States => _states;
    public List<AnimatorTransition> Transitions => _transitions;
    public string DefaultState { get => _defaultState; set => _defaultState = value; }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.name == name) return s;
        return null;
    }
}

/// <summary>
/// Drives a model's named parts from a small state machine. Game code sets int, bool, float
/// and trigger parameters; transitions whose conditions hold change the state (a trigger is
/// used up by the transition it fires); the state's motions move the parts found by name
/// below this object. <see cref="ParameterChanged"/> lets code react to parameters directly.
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController? _controller;
    private float _speed = 1f;
    private bool _useUnscaledTime;

    [NotAuthored] private readonly Dictionary<string, float> _values = new();
    [NotAuthored] private readonly Dictionary<string, AnimatorParameterType> _types = new();
    [NotAuthored] private readonly Dictionary<string, PartRest> _parts = new();
    [NotAuthored] private AnimatorState? _state;
    [NotAuthored] private float _stateTime;

    private readonly record struct PartRest(Transform? Transform, Vector3 Position, Quaternion Rotation, Vector3 Scale);

    /// <summary>Raised after a parameter was set (name); triggers are raised when set.</summary>
    public event Action<Animator, string>? ParameterChanged;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            ResetState();
        }
    }

    public float Speed { get => _speed; set => _speed = value; }
    public bool UseUnscaledTime { get => _useUnscaledTime; set => _useUnscaledTime = value; }

    public string CurrentStateName => _state?.name ?? "";

    /// <summary>Seconds one pass of the current state lasts (0 without a state).</summary>
    public float CurrentStateLength => _state?.length ?? 0f;

    /// <summary>Passes of the current state so far (1.5 = halfway through the second pass).</summary>
    public float CurrentStateNormalizedTime => _state is { length: > 0f } s ? _stateTime / s.length : 0f;

    public bool IsInState(string name) => _state != null && _state.name == name;

    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);
    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => _values[name] = 0f;

    public float GetFloat(string name) => _values.TryGetValue(name, out var v) ? v : 0f;
    public int GetInteger(string name) => (int)MathF.Round(GetFloat(name));
    public bool GetBool(string name) => GetFloat(name) != 0f;

    public bool HasParameter(string name) => _types.ContainsKey(name);

    /// <summary>Jumps straight to a state (normalised time 0).</summary>
    public void Play(string stateName)
    {
        var s = _controller?.FindState(stateName);
        if (s == null)
        {
            Log.Warning($"Animator on '{Name}': no state '{stateName}'");
            return;
        }
        Enter(s);
    }

    /// <summary>Moves the state machine on by <paramref name="dt"/> seconds and poses the parts.</summary>
    public void Step(float dt)
    {
        if (_state == null) return;
        _stateTime += dt * _speed;
        if (!_state.loop && _stateTime > _state.length) _stateTime = _state.length;
        var next = FindTransition();
        if (next != null) Enter(next);
        Pose();
    }

    private void Set(string name, float value, AnimatorParameterType type)
    {
        _values[name] = value;
        _types.TryAdd(name, type);
        ParameterChanged?.Invoke(this, name);
    }

    private AnimatorState? FindTransition()
    {
        var c = _controller!;
        foreach (var t in c.Transitions)
        {
            if (t.from.Length > 0 && t.from != _state!.name) continue;
            if (t.from.Length == 0 && t.to == _state!.name) continue; // "any state" does not re-enter the current one
            if (t.exitTime >= 0f && CurrentStateNormalizedTime < t.exitTime) continue;
            if (!ConditionsHold(t)) continue;
            foreach (var cond in t.conditions)
                if (_types.TryGetValue(cond.parameter, out var type) && type == AnimatorParameterType.Trigger) _values[cond.parameter] = 0f;
            return c.FindState(t.to);
        }
        return null;
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var cond in t.conditions)
        {
            float v = GetFloat(cond.parameter);
            bool ok = cond.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cond.threshold,
                AnimatorConditionMode.Less => v < cond.threshold,
                AnimatorConditionMode.Equals => MathF.Abs(v - cond.threshold) < 1e-4f,
                AnimatorConditionMode.NotEqual => MathF.Abs(v - cond.threshold) >= 1e-4f,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Enter(AnimatorState state)
    {
        if (_state != null) RestoreParts();
        _state = state;
        _stateTime = 0f;
    }

    private void Pose()
    {
        if (_state == null || _state.motions.Count == 0) return;
        float t = _state.length > 0f ? _stateTime / _state.length : 0f;
        if (_state.loop) t -= MathF.Floor(t);
        RestoreParts();
        foreach (var m in _state.motions)
        {
            var rest = Part(m.part);
            if (rest.Transform == null) continue;
            float v = m.curve.Evaluate(t);
            var tr = rest.Transform;
            switch (m.channel)
            {
                case PartChannel.PositionX: tr.LocalPosition += new Vector3(v, 0, 0); break;
                case PartChannel.PositionY: tr.LocalPosition += new Vector3(0, v, 0); break;
                case PartChannel.PositionZ: tr.LocalPosition += new Vector3(0, 0, v); break;
                case PartChannel.RotationX: tr.LocalRotation *= MathUtil.FromEuler(v, 0, 0); break;
                case PartChannel.RotationY: tr.LocalRotation *= MathUtil.FromEuler(0, v, 0); break;
                case PartChannel.RotationZ: tr.LocalRotation *= MathUtil.FromEuler(0, 0, v); break;
                case PartChannel.Scale: tr.LocalScale *= v; break;
            }
        }
    }

    private void RestoreParts()
    {
        foreach (var rest in _parts.Values)
        {
            if (rest.Transform == null) continue;
            rest.Transform.LocalPosition = rest.Position;
            rest.Transform.LocalRotation = rest.Rotation;
            rest.Transform.LocalScale = rest.Scale;
        }
    }

    private PartRest Part(string name)
    {
        if (_parts.TryGetValue(name, out var rest)) return rest;
        var t = FindDeep(Transform, name);
        rest = t == null ? default : new PartRest(t, t.LocalPosition, t.LocalRotation, t.LocalScale);
        _parts[name] = rest;
        return rest;
    }

    private static Transform? FindDeep(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var c = root.GetChild(i);
            if (c.GameObject.Name == name) return c;
            var found = FindDeep(c, name);
            if (found != null) return found;
        }
        return null;
    }

    private void ResetState()
    {
        if (_state != null) RestoreParts();
        _state = null;
        if (_controller == null) return;
        foreach (var p in _controller.Parameters)
        {
            _values.TryAdd(p.name, p.defaultValue);
            _types.TryAdd(p.name, p.type);
        }
        var first = _controller.DefaultState.Length > 0 ? _controller.FindState(_controller.DefaultState) : null;
        first ??= _controller.States.Count > 0 ? _controller.States[0] : null;
        if (first != null) Enter(first);
    }

    protected override void Awake() => ResetState();

    protected override void Update() => Step(_useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
}
