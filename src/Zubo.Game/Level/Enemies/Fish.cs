using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Game.Level;

/// <summary>
/// A fish swimming about at random inside a box around where it was placed: it heads for a
/// target drawn inside the ellipsoid of the box's half-extents, and draws another when it gets
/// close or has swum long enough. Only its first child, the body, swims.
/// </summary>
public sealed class Fish : Component
{
    /// <summary>Draws of a target before the last one is kept even if it lies too near the previous target.</summary>
    public const int MaxTargetDraws = 16;
    public const string IdleState = "Idle";

    public float moveSpeed = 5f;
    public float rotationSpeed = 5f;

    /// <summary>At least 0.5.</summary>
    public float animationSpeed = 1f;

    /// <summary>Half-extents of the swimming area around the start.</summary>
    public Vector3 areaSize = Vector3.One;
    public float minimalDistanceNextTarget = 1f;
    public float maxTimeNextTarget = 3f;

    [NotAuthored] private Transform? visuals;
    [NotAuthored] private Animator? _animation;
    [NotAuthored] private Vector3 startPos;
    [NotAuthored] private Vector3 targetPos;
    [NotAuthored] private float currentMoveSpeed;
    [NotAuthored] private float timer;

    public Vector3 StartPosition => startPos;
    public Vector3 TargetPosition => targetPos;
    public Transform? Visuals => visuals;

    protected override void Awake()
    {
        animationSpeed = MathF.Max(animationSpeed, 0.5f);
        visuals = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        _animation = GetComponentInChildren<Animator>();
        _animation?.Play(IdleState);
        startPos = Transform.Position;
        targetPos = startPos;
        SetTargetPos();
    }

    /// <summary>
    /// A new target at least <see cref="minimalDistanceNextTarget"/> from the previous one. An area
    /// too small for that distance has no such point, so after <see cref="MaxTargetDraws"/> draws
    /// the last one is kept.
    /// </summary>
    public void SetTargetPos()
    {
        timer = 0f;
        currentMoveSpeed = moveSpeed * Rng.Range(0.7f, 1.3f);
        var previous = targetPos;
        for (int draw = 0; draw < MaxTargetDraws; draw++)
        {
            targetPos = startPos + InsideUnitSphere() * areaSize;
            if (Vector3.Distance(targetPos, previous) >= minimalDistanceNextTarget) return;
        }
    }

    protected override void Update()
    {
        if (visuals == null) return;
        float dt = Time.DeltaTime;
        timer += dt;
        if (_animation != null) _animation.Speed = animationSpeed * currentMoveSpeed * 0.5f;
        if (Vector3.Distance(visuals.Position, targetPos) < areaSize.Length() * 0.125f || timer > maxTimeNextTarget) SetTargetPos();
        var forward = Vector3.Transform(Vector3.UnitZ, visuals.Rotation);
        visuals.Position += forward * (dt * currentMoveSpeed);
        var toTarget = targetPos - visuals.Position;
        if (toTarget.LengthSquared() > 1e-8f)
            visuals.Rotation = Lerp(visuals.Rotation, MathUtil.LookRotation(Vector3.Normalize(toTarget), Vector3.UnitY), dt * rotationSpeed);
    }

    /// <summary>A point inside the unit sphere, from the gameplay source: a fish's path is part of play.</summary>
    private static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    private static Quaternion Lerp(Quaternion from, Quaternion to, float t) => Quaternion.Lerp(from, to, Math.Clamp(t, 0f, 1f));
}
