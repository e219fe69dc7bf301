using System.Numerics;
using Zubo.Engine;

namespace Zubo.Game.Effects;

/// <summary>
/// Turns a wheel by the distance it moved each physics step, about its local y axis (its axle):
/// a full turn per circumference of its sphere volume, so it rolls without sliding. It turns one
/// way moving to the left (or not along x at all) and the other way moving to the right.
/// </summary>
public sealed class WheelRotation : Component
{
    public const float DegreesPerCircumference = 360f;

    private static readonly Vector3 RotationAxis = Vector3.UnitY;
    private static readonly Vector3 WorldRight = Vector3.UnitX;

    [NotAuthored] private float _wheelCircumference;
    [NotAuthored] private Vector3 _lastPosition;

    public float Circumference => _wheelCircumference;

    protected override void Awake()
    {
        float radius = GetComponent<SphereCollider>() is { } sphere ? sphere.Radius * MaxAbs(Transform.LossyScale) : 0f;
        _wheelCircumference = 2f * MathF.PI * radius;
        _lastPosition = Transform.Position;
    }

    protected override void FixedUpdate()
    {
        var position = Transform.Position;
        var moved = position - _lastPosition;
        _lastPosition = position;
        if (_wheelCircumference <= 0f) return;
        float degrees = DegreesPerCircumference * moved.Length() / _wheelCircumference;
        if (Vector3.Dot(moved, WorldRight) > 0f) degrees = -degrees;
        Transform.Rotate(RotationAxis * degrees);
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
