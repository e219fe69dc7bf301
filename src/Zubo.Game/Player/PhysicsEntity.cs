using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Splines;
using Zubo.Game.Core;
using Zubo.Game.Level;

namespace Zubo.Game.Ape;

/// <summary>What the latest integration step did.</summary>
public enum PhysicsType
{
    None = 0,
    Normal = 1,
    Shoot = 2,
    Surf = 3,
    Swing = 4,
    Homing = 5,
    Tube = 6,
}

/// <summary>
/// The game's own movement integrator, base of the ape and the mounts. The body is kinematic:
/// each physics step the owner's state calls <see cref="PhysicsUpdate"/>, which picks one of five
/// modes (straight shot, free flight, surfing, homing, swinging), works out the velocity in units
/// per step and moves the rigid body by it. The engine's physics then sweeps the body there and
/// reports the volumes it met. Nothing here allocates.
/// </summary>
public class PhysicsEntity : Component
{
    /// <summary>Radius of the capsule that looks for surf curves under the body.</summary>
    public const float SurfCapsuleRadius = 3f;

    /// <summary>Height above a surf segment up to which the body counts as touching it.</summary>
    private const float SurfContactHeight = 0.35f;

    /// <summary>Distance to the predicted curve point below which a surfing body sticks to the curve.</summary>
    private const float SurfStickDistance = 3f;

    /// <summary>Fraction of the way a surfing body turns towards the curve's orientation each step.</summary>
    private const float SurfTurnRate = 0.15f;

    /// <summary>Seconds to swing from one end of a vine to the other.</summary>
    internal const float SwingPassSeconds = 1.5f;

    /// <summary>How far along a vine the body comes to hang.</summary>
    internal const float SwingMaxFraction = 0.98f;
    private const float SwingEndFraction = 0.95f;
    private const float TinyLength = 0.00001f;

    /// <summary>The tuning in use; owners swap it (default, underwater, surf...).</summary>
    public PhysicsConfig config = new();

    /// <summary>Multipliers of the current shot, copied in by the launcher.</summary>
    public PhysicsConfigModifier configModifier = new();

    /// <summary>The kinematic body that is moved; the one on this object when not set.</summary>
    public Rigidbody? _rigidbody;

    /// <summary>The layer(s) of surf curve colliders.</summary>
    public LayerMask _surfSplineLayerMask;

    [NotAuthored] protected PhysicsType _physicsType;
    [NotAuthored] protected Vector3 _velocity;
    [NotAuthored] protected float _timeSinceLastShot;
    [NotAuthored] protected float _timeLastBounce;
    [NotAuthored] protected float _timeLastJump;
    [NotAuthored] protected SplineSample _splineResult;
    [NotAuthored] protected Transform? _homingTarget;
    [NotAuthored] protected Vector3 _homingInitialDirection;
    [NotAuthored] protected float _homingDuration;
    [NotAuthored] protected readonly Collider[] _surfSplineColliders = new Collider[32];

    /// <summary>Jumps since the last <see cref="Reset"/>.</summary>
    public int JumpCount { get; protected set; }

    /// <summary>The vine path the body hangs on; while set, Swing mode runs.</summary>
    public SplineFollower? SwingSpline { get; set; }

    /// <summary>The tube path the body rides.</summary>
    public SplineFollower? TubeSpline { get; set; }

    /// <summary>A surf segment was found under the body in this step.</summary>
    public bool ConnectedToSurfSpline { get; private set; }
    public bool ConnectedToSurfSplinePrevFrame { get; private set; }

    /// <summary>The body is on (or below) the surf curve in this step.</summary>
    public bool CollidingWithSpline { get; private set; }

    /// <summary>Set to <see cref="CollidingWithSpline"/> in every step.</summary>
    public bool CollidingWithSplinePredicted { get; private set; }
    public bool CollidingWithSplinePrevFrame { get; private set; }

    public bool IsUnderWater { get; protected set; }

    public PhysicsType CurrentPhysicsType => _physicsType;
    public Rigidbody Rigidbody => _rigidbody!;
    public Vector3 Velocity => _velocity;

    /// <summary>The surf curve sample the body was last projected onto.</summary>
    public SplineSample SurfSample => _splineResult;

    /// <summary>The surf curve of that sample: the one found under the body in the latest step it found one.</summary>
    public SurfSpline? SurfCurve { get; private set; }

    public float TimeSinceLastShot => _timeSinceLastShot;
    public void ResetTimeSinceLastShot() => _timeSinceLastShot = 0f;
    public float TimeSinceLastBounce => PhysicsClock - _timeLastBounce;
    public void ResetTimeSinceLastBounce() => _timeLastBounce = PhysicsClock;
    public float TimeSinceLastJump => PhysicsClock - _timeLastJump;
    public void ResetTimeSinceLastJump() => _timeLastJump = PhysicsClock;

    /// <summary>The body's up axis is within <c>surfJumpMaxAngle</c> of world up (boundary included).</summary>
    public bool CanJump => MathF.Cos(config.surfJumpMaxAngle * MathUtil.Deg2Rad) <= Transform.Up.Y;

    /// <summary>Seconds the straight shot lasts: the shot's distance at the shot's speed.</summary>
    public float PhysicsDelay =>
        StepLength * (config.shootDistance * configModifier.shootDistanceMultiplier) / (config.shootSpeed * configModifier.shootSpeedMultiplier);

    protected float StepLength => Time.FixedDeltaTime;
    /// <summary>The level's physics clock (<see cref="SceneClock"/>).</summary>
    protected float PhysicsClock => SceneClock.Of(this);

    public void SetVelocity(Vector3 velocity) => _velocity = velocity;
    public void AddVelocity(Vector3 velocity) => _velocity += velocity;
    public void ResetVelocity() => _velocity = Vector3.Zero;

    /// <summary>Scales the velocity down to <paramref name="max"/> when it is strictly longer.</summary>
    public void ClampVelocity(float max)
    {
        float length = _velocity.Length();
        if (length > max) _velocity *= max / length;
    }

    public void ClampVelocity() => ClampVelocity(config.maxSpeed);

    protected override void Awake()
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        if (_rigidbody == null) Log.Error($"{Name}: a physics entity needs a rigid body");
    }

    /// <summary>Back to rest: no rotation, no velocity, no homing, multipliers 1.</summary>
    public virtual void Reset()
    {
        Transform.Rotation = Quaternion.Identity;
        var body = Rigidbody;
        body.Rotation = Quaternion.Identity;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.UseGravity = false;
        body.IsKinematic = true;
        _velocity = Vector3.Zero;
        configModifier.Reset();
        _splineResult = default;
        _homingTarget = null;
        _timeSinceLastShot = 0f;
        JumpCount = 0;
    }

    protected override void FixedUpdate() => _timeSinceLastShot += StepLength;

    /// <summary>The body has landed on a surf curve.</summary>
    protected virtual void OnConnectSurfSpline() { }

    /// <summary>The body has left the end of a surf curve.</summary>
    protected virtual void OnSurfSplineEndReached() { }

    /// <summary>The swing has come within the last stretch of the vine (called every step there).</summary>
    protected virtual void OnVineSwingNearEnd() { }

    public void ResetHomingTarget() => _homingTarget = null;

    /// <summary>
    /// Turns the flight from its present direction towards <paramref name="target"/> over the time
    /// a straight shot would take to get there.
    /// </summary>
    public virtual void SetHomingTarget(Transform target)
    {
        _homingTarget = target;
        _homingInitialDirection = NormalizedOrZero(_velocity);
        _homingDuration = StepLength * Vector3.Distance(Transform.Position, target.Position)
            / (config.shootSpeed * configModifier.shootSpeedMultiplier);
        _timeSinceLastShot = 0f;
    }

    public virtual void Jump()
    {
        _timeLastJump = PhysicsClock;
        JumpCount++;
    }

    public virtual void OnEnterWater()
    {
        IsUnderWater = true;
        _velocity *= 0.45f;
    }

    public virtual void OnExitWater()
    {
        IsUnderWater = false;
        _velocity *= 1.5f;
    }

    /// <summary>One integration step; the owner's state calls it at most once per physics step.</summary>
    public void PhysicsUpdate()
    {
        _physicsType = PhysicsType.None;
        var position = Rigidbody.Position;
        var searchRotation = ConnectedToSurfSpline ? _splineResult.Rotation : Quaternion.Identity;

        ConnectedToSurfSplinePrevFrame = ConnectedToSurfSpline;
        ConnectedToSurfSpline = ProjectOnSurfSpline(position, searchRotation, out float height);
        CollidingWithSplinePrevFrame = CollidingWithSpline;
        // NaN (nothing found) compares false.
        CollidingWithSpline = CollidingWithSplinePredicted = height <= SurfContactHeight;

        if (ConnectedToSurfSpline && !CollidingWithSplinePrevFrame && CollidingWithSpline) OnConnectSurfSpline();
        if (!ConnectedToSurfSpline && ConnectedToSurfSplinePrevFrame) OnSurfSplineEndReached();

        if (_homingTarget != null) HomingStep(position);
        else if (SwingSpline != null) SwingStep(position);
        else if (_timeSinceLastShot <= PhysicsDelay) ShootStep(position);
        // Right after a jump the body stays in free flight for one longest frame, so it can leave the curve.
        else if (ConnectedToSurfSpline && CollidingWithSpline && PhysicsClock - _timeLastJump > Time.MaximumDeltaTime) SurfStep(position);
        else NormalStep(position);
    }

    private void ShootStep(Vector3 position)
    {
        _physicsType = PhysicsType.Shoot;
        Rigidbody.MovePosition(position + _velocity);
    }

    private void NormalStep(Vector3 position)
    {
        _physicsType = PhysicsType.Normal;
        float shotEnd = PhysicsDelay;
        float fadeEnd = shotEnd + config.physicsFadeInTime;
        float fade = shotEnd == fadeEnd ? 0f : Math.Clamp((_timeSinceLastShot - shotEnd) / (fadeEnd - shotEnd), 0f, 1f);
        // On a curve the pull points into the curve, whatever its slope.
        var gravity = ConnectedToSurfSpline ? _splineResult.Up * config.gravity.Y : config.gravity;
        _velocity = (_velocity + gravity * fade) * config.drag;

        if (ConnectedToSurfSpline)
        {
            var right = _splineResult.Right;
            _velocity -= right * Vector3.Dot(_velocity, right);
            TurnTowardsCurve();
            // Pulled 15 % of the way back onto the curve's plane sideways each step.
            var offset = _splineResult.Position - position;
            position += right * (Vector3.Dot(offset, right) * SurfTurnRate);
        }
        else
        {
            ClampVelocity(config.maxSpeed);
        }
        Rigidbody.MovePosition(position + _velocity);
    }

    private void SurfStep(Vector3 position)
    {
        _physicsType = PhysicsType.Surf;
        var direction = _splineResult.Direction;
        var normal = Vector3.Cross(direction, _splineResult.Right);

        _velocity += config.gravity - Project(config.gravity, normal);
        _velocity += position - _splineResult.Position;
        _velocity = Project(_velocity, direction);
        if (Vector3.Dot(_velocity, direction) < 0f) _velocity = -_velocity;

        float speed = _velocity.Length();
        if (speed > 0f)
        {
            if (speed < config.surfMinSpeed) _velocity *= config.surfMinSpeed / speed;
            speed = _velocity.Length();
            if (speed > config.surfMaxSpeed) _velocity *= config.surfMaxSpeed / speed;
        }
        TurnTowardsCurve();
        ClampVelocity(config.maxSpeed);

        var next = position + _velocity;
        if (ProjectOnSurfSpline(next, _splineResult.Rotation, out float predicted) && MathF.Abs(predicted) < SurfStickDistance)
            Rigidbody.MovePosition(_splineResult.Position);
        else
            Rigidbody.MovePosition(next);
    }

    private void HomingStep(Vector3 position)
    {
        _physicsType = PhysicsType.Homing;
        var towardsTarget = _homingTarget!.Position - Transform.Position;
        var toTarget = NormalizedOrZero(towardsTarget);
        float t = _homingDuration == 0f ? 0f : Math.Clamp(_timeSinceLastShot / _homingDuration, 0f, 1f);
        var direction = _homingInitialDirection + (toTarget - _homingInitialDirection) * t;
        // Only the part of the flight along the new direction is kept: the speed never rises.
        _velocity = Project(_velocity, direction);
        Rigidbody.MovePosition(position + _velocity);
    }

    private void SwingStep(Vector3 position)
    {
        _physicsType = PhysicsType.Swing;
        var path = SwingSpline!.Path;
        if (path == null) return;
        double u = path.Project(position).Percent + StepLength / SwingPassSeconds;
        u = Math.Clamp(u, 0.0, SwingMaxFraction);
        var sample = path.Evaluate(u);
        Rigidbody.MovePosition(sample.Position);
        Rigidbody.MoveRotation(sample.Rotation);
        if (u >= SwingEndFraction) OnVineSwingNearEnd();
    }

    /// <summary>Turns the body part of the way towards the curve's orientation, its +x along the curve.</summary>
    private void TurnTowardsCurve()
    {
        var goal = _splineResult.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -90f * MathUtil.Deg2Rad);
        Rigidbody.MoveRotation(Quaternion.Slerp(Rigidbody.Rotation, goal, SurfTurnRate));
    }

    /// <summary>
    /// Finds the surf segment nearest under the body (searching a capsule turned by
    /// <paramref name="rotation"/>) and leaves its sample in <see cref="_splineResult"/>.
    /// <paramref name="height"/> is the signed height above it, NaN when none was found.
    /// </summary>
    private bool ProjectOnSurfSpline(Vector3 position, Quaternion rotation, out float height)
    {
        height = float.NaN;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        int found = Physics.OverlapCapsuleNonAlloc(position + up * 1.5f, position - up * 9f, SurfCapsuleRadius,
            _surfSplineColliders, _surfSplineLayerMask, includeTriggers: true);

        SurfSpline? best = null;
        int bestIndex = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < found; i++)
        {
            var collider = _surfSplineColliders[i];
            var spline = collider.GetComponentInParent<SurfSpline>();
            if (spline == null) continue;
            int index = spline.GetSegmentIndex(collider);
            float distance = MathF.Abs(ProjectOnSurfSegment(position, up, spline, index, ref _splineResult));
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = spline;
                bestIndex = index;
            }
        }
        Array.Clear(_surfSplineColliders, 0, found);
        if (best == null) return false;
        height = ProjectOnSurfSegment(position, up, best, bestIndex, ref _splineResult);
        SurfCurve = best;
        return true;
    }

    /// <summary>
    /// Signed height of the body above segment <paramref name="index"/> of the curve along its
    /// normal (negative below), writing the point under the body into <paramref name="target"/>;
    /// −∞ with <paramref name="target"/> unchanged when the body is not over the segment.
    /// </summary>
    private static float ProjectOnSurfSegment(Vector3 position, Vector3 up, SurfSpline spline, int index, ref SplineSample target)
    {
        var path = spline.Path;
        if (path == null || index < 0 || index + 1 >= path.SampleCount) return float.NegativeInfinity;
        var a = path.GetSample(index);
        var b = path.GetSample(index + 1);
        var p = position - a.Position;
        var q = up == Vector3.Zero ? p : p - up * (Vector3.Dot(p, up) / up.LengthSquared());
        var segment = b.Position - a.Position;
        float k = Vector3.Dot(segment, q);
        float lengthSquared = segment.LengthSquared();
        if (lengthSquared == 0f || k < 0f || k > lengthSquared) return float.NegativeInfinity;
        target = SplineSample.Lerp(a, b, k / lengthSquared);
        var normal = Vector3.Cross(target.Direction, target.Right);
        return Vector3.Dot(p, normal);
    }

    /// <summary>The part of <paramref name="v"/> along <paramref name="axis"/>; zero for a zero axis.</summary>
    protected static Vector3 Project(Vector3 v, Vector3 axis)
    {
        float lengthSquared = axis.LengthSquared();
        return lengthSquared == 0f ? Vector3.Zero : axis * (Vector3.Dot(v, axis) / lengthSquared);
    }

    /// <summary>The unit vector along <paramref name="v"/>; zero when it is 0.00001 long or less.</summary>
    protected internal static Vector3 NormalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length <= TinyLength ? Vector3.Zero : v / length;
    }
}
