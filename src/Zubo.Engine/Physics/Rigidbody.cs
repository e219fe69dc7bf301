using System.Numerics;

namespace Zubo.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force acting over one physics step (mass-dependent).</summary>
    Force,
    /// <summary>An acceleration acting over one physics step (ignores mass).</summary>
    Acceleration,
    /// <summary>An instant push (mass-dependent).</summary>
    Impulse,
    /// <summary>An instant change of velocity (ignores mass).</summary>
    VelocityChange,
}

/// <summary>
/// Makes its object a physics body that carries the colliders on it and its children (up to the
/// next body). A kinematic body is moved by game code: <see cref="MovePosition"/> and
/// <see cref="MoveRotation"/> move it in the next physics step and its colliders meet every
/// volume along the way; setting <see cref="Position"/> or <see cref="Rotation"/>, or the
/// transform, places it at once. A dynamic body falls under gravity, takes forces and impulses
/// and collides with solid colliders. Each physics step keeps the pose it started from, so
/// drawing can interpolate (<see cref="GetInterpolatedPose"/>).
/// </summary>
public sealed class Rigidbody : Component
{
    private const float MinMass = 1e-6f;

    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _maxAngularVelocity = 7f;
    private float _friction = 0.6f;
    private float _bounciness;

    [NotAuthored] private Vector3 _velocity;
    [NotAuthored] private Vector3 _angularVelocity;
    [NotAuthored] private Vector3 _pendingImpulse;
    [NotAuthored] private Vector3 _pendingVelocityChange;
    [NotAuthored] private Vector3 _pendingAngularImpulse;
    [NotAuthored] private Vector3 _pendingAngularVelocityChange;
    [NotAuthored] private Vector3 _previousPosition;
    [NotAuthored] private Quaternion _previousRotation = Quaternion.Identity;
    [NotAuthored] private Vector3 _targetPosition;
    [NotAuthored] private Quaternion _targetRotation = Quaternion.Identity;
    [NotAuthored] private bool _hasTargetPosition;
    [NotAuthored] private bool _hasTargetRotation;
    [NotAuthored] internal readonly List<Collider> Colliders = new();
    /// <summary>Transform version after the physics last placed the body; a different one means it was moved by hand.</summary>
    [NotAuthored] internal int PoseVersion = -1;
    [NotAuthored] internal int RegistryIndex = -1;
    /// <summary>Where a kinematic body ends the current step.</summary>
    [NotAuthored] internal Vector3 StepEndPosition;
    [NotAuthored] internal Quaternion StepEndRotation = Quaternion.Identity;

    internal PhysicsWorld? World { get; set; }
    internal bool IsRegistered => RegistryIndex >= 0;

    /// <summary>The simulation's copy of a body that needs one (see <see cref="DynamicsSimulation"/>).</summary>
    internal Jitter2.Dynamics.RigidBody? Simulated { get; set; }
    /// <summary>The simulation must take the body's pose or velocities from here before its next step.</summary>
    internal bool SimulatedPoseStale { get; set; } = true;
    internal bool SimulatedVelocityStale { get; set; } = true;
    internal bool SimulatedShapesStale { get; set; } = true;
    /// <summary>Stopped: the simulation must also drop the velocity change it carries into its next step.</summary>
    internal bool SimulatedStopped { get; set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            _hasTargetPosition = false;
            Transform.Position = value;
            Placed();
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            _hasTargetRotation = false;
            Transform.Rotation = value;
            Placed();
        }
    }

    /// <summary>World units per second (dynamic bodies; a kinematic body keeps it but is moved only by game code).</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = value; SimulatedVelocityStale = true; }
    }

    /// <summary>Radians per second about the vector's direction.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set { _angularVelocity = value; SimulatedVelocityStale = true; }
    }

    /// <summary>Kinematic bodies ignore gravity, forces and collisions. Switching either way stops the body.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Stop();
            World?.OnBodyModeChanged(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>Kilograms; never below a tiny positive value (an authored 0 would make every push infinite).</summary>
    public float Mass
    {
        get => MathF.Max(_mass, MinMass);
        set
        {
            _mass = MathF.Max(value, MinMass);
            SimulatedShapesStale = true;
        }
    }

    /// <summary>Linear damping per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(value, 0f);
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(value, 0f);
    }

    /// <summary>Cap on the spin in radians per second, so torque impulses cannot make a body spin wildly.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = MathF.Max(value, 0f);
    }

    /// <summary>Resistance to sliding on contact (0: ice).</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = MathF.Max(value, 0f);
    }

    /// <summary>0: no bounce, 1: fully elastic.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pose at the start of the latest physics step (the current one after a placement).</summary>
    public Vector3 PreviousPosition => _previousPosition;
    public Quaternion PreviousRotation => _previousRotation;

    /// <summary>Kinematic: move there in the next physics step, meeting the volumes on the way. Dynamic: place there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!_isKinematic) { Position = position; return; }
        _targetPosition = position;
        _hasTargetPosition = true;
    }

    /// <summary>Kinematic: turn to it in the next physics step. Dynamic: set it.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic) { Rotation = rotation; return; }
        _targetRotation = Quaternion.Normalize(rotation);
        _hasTargetRotation = true;
    }

    /// <summary>Pushes a dynamic body; takes effect in the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingImpulse += force * StepLength; break;
            case ForceMode.Acceleration: _pendingVelocityChange += force * StepLength; break;
            case ForceMode.Impulse: _pendingImpulse += force; break;
            default: _pendingVelocityChange += force; break;
        }
    }

    /// <summary>Spins a dynamic body about the torque's direction; takes effect in the next physics step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingAngularImpulse += torque * StepLength; break;
            case ForceMode.Acceleration: _pendingAngularVelocityChange += torque * StepLength; break;
            case ForceMode.Impulse: _pendingAngularImpulse += torque; break;
            default: _pendingAngularVelocityChange += torque; break;
        }
    }

    /// <summary>
    /// A blast at <paramref name="position"/>: a push of <paramref name="force"/> away from it that
    /// falls off linearly to nothing at <paramref name="radius"/> (no fall-off when the radius is 0).
    /// The direction is taken from a centre <paramref name="upwardsModifier"/> units lower, which
    /// throws bodies upwards. Distance is measured to the body's position.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var at = Position;
        float distance = Vector3.Distance(at, position);
        if (radius > 0f && distance >= radius) return;
        float strength = radius > 0f ? force * (1f - distance / radius) : force;
        var away = at - (position - new Vector3(0f, upwardsModifier, 0f));
        float len = away.Length();
        var direction = len > 1e-6f ? away / len : Vector3.UnitY;
        AddForce(direction * strength, mode);
    }

    /// <summary>Places the body at a pose at rest: no velocity, no pending push, no interpolation from the old pose.</summary>
    public void ResetPose(Vector3 position, Quaternion rotation)
    {
        Stop();
        _hasTargetPosition = _hasTargetRotation = false;
        Transform.SetPositionAndRotation(position, rotation);
        Placed();
    }

    /// <summary>The pose to draw at <paramref name="t"/> (0: start of the latest step, 1: now), as from <see cref="EngineTime.InterpolationFactor"/>.</summary>
    public void GetInterpolatedPose(float t, out Vector3 position, out Quaternion rotation)
    {
        var transform = Transform;
        position = transform.Position;
        rotation = transform.Rotation;
        if (transform.Version != PoseVersion) return; // placed by hand since the step: no in-between
        t = Math.Clamp(t, 0f, 1f);
        position = Vector3.Lerp(_previousPosition, position, t);
        rotation = Quaternion.Slerp(_previousRotation, rotation, t);
    }

    protected override void OnEnable() => PhysicsWorld.Of(Host)?.Register(this);

    protected override void OnDisable() => World?.Unregister(this);

    // ---- for the world ----------------------------------------------------------------------

    private float StepLength => (World?.StepLength) ?? GameHost.Current?.Time.FixedDeltaTime ?? 0.02f;

    /// <summary>
    /// The step starts here: the sweep of its colliders and the drawing interpolation start from
    /// this pose, and a kinematic body's pending move says where the step ends.
    /// </summary>
    internal void BeginStep()
    {
        var transform = Transform;
        if (transform.Version != PoseVersion) Placed();
        _previousPosition = transform.Position;
        _previousRotation = transform.Rotation;
        StepEndPosition = _hasTargetPosition ? _targetPosition : _previousPosition;
        StepEndRotation = _hasTargetRotation ? _targetRotation : _previousRotation;
        _hasTargetPosition = _hasTargetRotation = false;
    }

    /// <summary>The simulation moved the body.</summary>
    internal void WritePose(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        PoseVersion = Transform.Version;
    }

    internal void WriteVelocities(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    /// <summary>Pushes gathered since the last step: linear velocity change and the angular impulse and velocity change.</summary>
    internal bool TakePendingPushes(out Vector3 velocityChange, out Vector3 angularImpulse, out Vector3 angularVelocityChange)
    {
        velocityChange = _pendingImpulse / Mass + _pendingVelocityChange;
        angularImpulse = _pendingAngularImpulse;
        angularVelocityChange = _pendingAngularVelocityChange;
        bool any = _pendingImpulse != Vector3.Zero || _pendingVelocityChange != Vector3.Zero
            || _pendingAngularImpulse != Vector3.Zero || _pendingAngularVelocityChange != Vector3.Zero;
        _pendingImpulse = _pendingVelocityChange = _pendingAngularImpulse = _pendingAngularVelocityChange = Vector3.Zero;
        return any;
    }

    /// <summary>Placed by hand: no interpolation from the old pose; the simulation and the colliders follow.</summary>
    internal void Placed()
    {
        var transform = Transform;
        _previousPosition = transform.Position;
        _previousRotation = transform.Rotation;
        PoseVersion = transform.Version;
        SimulatedPoseStale = true;
        World?.OnBodyPlaced(this);
    }

    private void Stop()
    {
        _velocity = _angularVelocity = Vector3.Zero;
        _pendingImpulse = _pendingVelocityChange = _pendingAngularImpulse = _pendingAngularVelocityChange = Vector3.Zero;
        SimulatedVelocityStale = true;
        SimulatedStopped = true;
    }
}
