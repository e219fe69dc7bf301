using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.Ape;
using Zubo.Game.Effects;

namespace Zubo.Game.Level;

/// <summary>
/// A shot of the bosses: flies straight, or steers towards a target within a window of time,
/// marks the barrel it aims at, and ends when it touches the ape or a barrel or its lifetime runs
/// out. What it does to them comes from the world collider marker on its object, not from here.
/// </summary>
public sealed class Projectile : Component, ITriggerHandler
{
    /// <summary>The tuning of one shot, authored per projectile or per boss attack.</summary>
    [AuthoredRecord]
    public sealed class ProjectileConfig
    {
        /// <summary>Distance moved per physics step.</summary>
        public float MoveSpeed = 0.2f;

        /// <summary>Seconds.</summary>
        public float Lifetime = 5f;

        /// <summary>A random extra lifetime between x and y, per shot.</summary>
        public Vector2 LifetimeVariation;

        /// <summary>The target when a shot names none.</summary>
        public Transform? HomingTarget;

        /// <summary>Degrees per physics step.</summary>
        public float MaxTurnRate = 3f;

        /// <summary>Seconds after the shot after which steering starts; negative: never steers.</summary>
        public float HomingStartTime = -1f;

        public Vector2 HomingStartTimeVariation;

        /// <summary>Seconds after the shot at which steering stops; negative: steers until it ends.</summary>
        public float HomingEndTime = -1f;

        public Vector2 HomingEndTimeVariation;
    }

    private const float SameSpotDistance = 0.00001f;

    public ProjectileConfig Config = new();
    public Rigidbody? _rigidbody;
    public Collider? _collider;
    public Renderer? _renderer;
    public FXRef? _fxFly;
    public FXRef? _fxImpact;

    [NotAuthored] private float _maxLifetime;
    [NotAuthored] private float _speed;
    [NotAuthored] private float _maxTurnRate;
    [NotAuthored] private Transform? _homingTarget;
    [NotAuthored] private float _homingStartTime;
    [NotAuthored] private float _homingEndTime;
    /// <summary>The physics step of the shot: its age is counted in steps from it, whenever in the run it flies.</summary>
    [NotAuthored] private int _shotStep;
    [NotAuthored] private Barrel? _targetedBarrel;

    public Transform? HomingTarget { get => _homingTarget; set => _homingTarget = value; }
    public float HomingStartTime { get => _homingStartTime; set => _homingStartTime = value; }
    public float HomingEndTime { get => _homingEndTime; set => _homingEndTime = value; }
    public float Speed { get => _speed; set => _speed = value; }

    /// <summary>A shot is under way.</summary>
    public bool IsMoving => Enabled;

    public Barrel? TargetedBarrel => _targetedBarrel;

    /// <summary>Waits hidden at the world origin until shot.</summary>
    protected override void Start() => Reset();

    public void Shoot(Transform origin) => Launch(origin, null);

    public void Shoot(Transform origin, Transform homingTarget) => Launch(origin, homingTarget);

    public void Shoot(Transform origin, ProjectileConfig config, Transform homingTarget)
    {
        Config = config;
        Launch(origin, homingTarget);
    }

    private void Launch(Transform origin, Transform? homingTarget)
    {
        Enabled = true;
        if (_renderer != null) _renderer.Enabled = true;
        _shotStep = Time.PhysicsStepCount;
        _maxLifetime = Config.Lifetime + Draw(Config.LifetimeVariation);
        _maxTurnRate = Config.MaxTurnRate;
        _speed = Config.MoveSpeed;
        _homingTarget = homingTarget ?? Config.HomingTarget;
        _homingStartTime = Config.HomingStartTime + Draw(Config.HomingStartTimeVariation);
        _homingEndTime = Config.HomingEndTime + Draw(Config.HomingEndTimeVariation);
        Place(origin.Position, MathUtil.LookRotation(origin.Forward, Vector3.UnitY));
        if (homingTarget != null)
        {
            _targetedBarrel = homingTarget.GameObject.GetComponent<Barrel>();
            _targetedBarrel?.SetTargeted(true);
        }
        _fxFly?.Play();
    }

    protected override void FixedUpdate()
    {
        float age = Time.SecondsSinceStep(_shotStep);
        if (age > _maxLifetime)
        {
            Hit();
            return;
        }
        var forward = Transform.Forward;
        var position = Transform.Position;
        bool steers = _homingTarget != null && _homingStartTime >= 0f && age > _homingStartTime && (_homingEndTime < 0f || age < _homingEndTime);
        if (steers)
        {
            var toTarget = _homingTarget!.Position - position;
            var wanted = toTarget.Length() < SameSpotDistance ? Vector3.Zero : Vector3.Normalize(toTarget);
            forward = RotateTowards(forward, wanted, _maxTurnRate * MathUtil.Deg2Rad);
            Move(position + forward * _speed, MathUtil.LookRotation(forward, Vector3.UnitY));
        }
        else
        {
            Move(position + forward * _speed, Transform.Rotation);
        }
    }

    /// <summary>Ends the shot with the impact effect; a shot ends once.</summary>
    public void Hit()
    {
        if (!IsMoving) return;
        Reset();
        _fxImpact?.Play();
        _targetedBarrel?.SetTargeted(false);
    }

    /// <summary>Ends the shot silently and parks the projectile at the world origin.</summary>
    public void Reset()
    {
        Enabled = false;
        if (_renderer != null) _renderer.Enabled = false;
        Place(Vector3.Zero, Transform.Rotation);
        _fxFly?.Stop();
        _fxImpact?.Stop();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Barrel>() != null || other.GetComponent<Player>() != null) Hit();
    }

    private void Place(Vector3 position, Quaternion rotation)
    {
        if (_rigidbody != null) _rigidbody.ResetPose(position, rotation);
        else Transform.SetPositionAndRotation(position, rotation);
    }

    private void Move(Vector3 position, Quaternion rotation)
    {
        if (_rigidbody != null)
        {
            _rigidbody.MovePosition(position);
            _rigidbody.MoveRotation(rotation);
        }
        else
        {
            Transform.SetPositionAndRotation(position, rotation);
        }
    }

    private static float Draw(Vector2 range) => Rng.Range(range.X, range.Y);

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxRadians"/>, keeping its length.</summary>
    private static Vector3 RotateTowards(Vector3 from, Vector3 to, float maxRadians)
    {
        float length = from.Length();
        if (length < 1e-9f || to.LengthSquared() < 1e-12f) return from;
        var a = from / length;
        var b = Vector3.Normalize(to);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        if (angle <= maxRadians) return b * length;
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f) axis = MathF.Abs(a.Y) < 0.9f ? Vector3.Cross(a, Vector3.UnitY) : Vector3.Cross(a, Vector3.UnitX);
        var turned = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians));
        return turned * length;
    }
}
