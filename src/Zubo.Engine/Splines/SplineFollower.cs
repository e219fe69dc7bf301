namespace Zubo.Engine.Splines;

/// <summary>
/// Moves its object along a <see cref="SplinePath"/>: at a speed or in a set time per pass,
/// forwards or backwards, stopping at the ends, looping or going back and forth, every frame
/// or every physics step. It sets the object's world position and, optionally, its rotation
/// (facing the way it moves). Placing it by fraction or distance moves the object at once,
/// even while the component is disabled, so other components can drive it by hand.
/// </summary>
public sealed class SplineFollower : Component
{
    public enum WrapMode { Clamp = 0, Loop = 1, PingPong = 2 }

    /// <summary>How the pace is given: units per second, or seconds for one end-to-end pass.</summary>
    public enum FollowMode { Speed = 0, Duration = 1 }

    public enum UpdateMode { Frame = 0, PhysicsStep = 1 }

    /// <summary>The path to follow; when not set, the path on the same object (if any) when it wakes.</summary>
    private SplinePath? _path;
    private FollowMode _followMode = FollowMode.Speed;
    private float _speed = 1f;
    private float _duration = 1f;
    private WrapMode _wrapMode = WrapMode.Clamp;
    private SplineDirection _direction = SplineDirection.Forward;
    private double _startPercent;
    private bool _autoFollow = true;
    private UpdateMode _updateMode = UpdateMode.Frame;
    private bool _applyRotation = true;

    [NotAuthored] private double _percent;
    [NotAuthored] private bool _percentSet;

    /// <summary>Raised when moving backwards brings the follower to fraction 0.</summary>
    public event Action? BeginningReached;

    /// <summary>Raised when moving forwards brings the follower to fraction 1.</summary>
    public event Action? EndReached;

    public SplinePath? Path { get => _path; set => _path = value; }

    public SplineDirection Direction { get => _direction; set => _direction = value; }

    public WrapMode Wrap { get => _wrapMode; set => _wrapMode = value; }

    public FollowMode Mode { get => _followMode; set => _followMode = value; }

    /// <summary>Whether it moves in the frame updates or in the physics steps.</summary>
    public UpdateMode Timing { get => _updateMode; set => _updateMode = value; }

    /// <summary>When off, the follower stays where it is until placed or switched on again.</summary>
    public bool AutoFollow { get => _autoFollow; set => _autoFollow = value; }

    public bool ApplyRotation { get => _applyRotation; set => _applyRotation = value; }

    /// <summary>Units per second, in <see cref="FollowMode.Speed"/>.</summary>
    public float Speed { get => _speed; set => _speed = value; }

    /// <summary>Seconds for one pass, in <see cref="FollowMode.Duration"/>.</summary>
    public float Duration { get => _duration; set => _duration = value; }

    /// <summary>Seconds one end-to-end pass takes at the current pace (infinite when it does not move).</summary>
    public float PassDuration
    {
        get
        {
            if (_followMode == FollowMode.Duration) return _duration > 0f ? _duration : float.PositiveInfinity;
            float length = _path?.Length ?? 0f;
            return _speed > 0f ? length / _speed : float.PositiveInfinity;
        }
    }

    /// <summary>The fraction the follower starts from until it is first placed, clamped to 0..1.</summary>
    public double StartPercent
    {
        get => Math.Clamp(_startPercent, 0.0, 1.0);
        set => _startPercent = value;
    }

    /// <summary>Where the follower stands, as a fraction of the path's length.</summary>
    public double Percent => _percentSet ? _percent : StartPercent;

    /// <summary>Where the follower stands, in units from the path's start.</summary>
    public float Distance => (float)(Percent * (_path?.Length ?? 0f));

    /// <summary>The path's sample where the follower stands.</summary>
    public SplineSample Result => _path?.Evaluate(Percent) ?? default;

    /// <summary>Puts the follower at a fraction of the path and moves the object there.</summary>
    public void SetPercent(double percent)
    {
        _percent = Math.Clamp(percent, 0.0, 1.0);
        _percentSet = true;
        Apply();
    }

    /// <summary>Puts the follower <paramref name="distance"/> units from the path's start and moves the object there.</summary>
    public void SetDistance(float distance) => SetPercent(_path?.Travel(0.0, distance) ?? 0.0);

    protected override void Awake() => _path ??= GetComponent<SplinePath>();

    protected override void Update()
    {
        if (_updateMode == UpdateMode.Frame) Follow(Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (_updateMode == UpdateMode.PhysicsStep) Follow(Time.FixedDeltaTime);
    }

    private void Follow(float dt)
    {
        if (!_autoFollow || _path == null || dt <= 0f) return;
        float length = _path.Length;
        if (length <= 0f) return;
        double step = _followMode == FollowMode.Speed ? _speed * dt / (double)length
            : _duration > 0f ? dt / (double)_duration : 0.0;
        if (step <= 0.0) return;

        double before = Percent;
        double p = before + (_direction == SplineDirection.Forward ? step : -step);
        bool reachedEnd = false, reachedBeginning = false;
        switch (_wrapMode)
        {
            case WrapMode.Loop:
                if (p >= 1.0) { p -= Math.Floor(p); reachedEnd = true; }
                else if (p < 0.0) { p -= Math.Floor(p); reachedBeginning = true; }
                break;
            case WrapMode.PingPong:
                if (p >= 1.0) { p = Math.Max(0.0, 2.0 - p); _direction = SplineDirection.Backward; reachedEnd = true; }
                else if (p <= 0.0) { p = Math.Min(1.0, -p); _direction = SplineDirection.Forward; reachedBeginning = true; }
                break;
            default:
                if (p >= 1.0) { p = 1.0; reachedEnd = before < 1.0; }
                else if (p <= 0.0) { p = 0.0; reachedBeginning = before > 0.0; }
                break;
        }
        SetPercent(p);
        // Raised after the move, so handlers see the object at the end and may turn or re-route it.
        if (reachedEnd) EndReached?.Invoke();
        if (reachedBeginning) BeginningReached?.Invoke();
    }

    private void Apply()
    {
        if (_path == null) return;
        var sample = _path.Evaluate(_percent);
        Transform.Position = sample.Position;
        if (!_applyRotation) return;
        Transform.Rotation = _direction == SplineDirection.Forward
            ? sample.Rotation
            : MathUtil.LookRotation(-sample.Direction, sample.Up);
    }
}
