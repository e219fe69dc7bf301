using System.Numerics;
using Zubo.Engine;
using Zubo.Game.Ape;
using Zubo.Game.Core;

namespace Zubo.Game.Level;

/// <summary>
/// A barrel that turns by itself, on the physics clock: one cycle of <see cref="angleMax"/>
/// degrees every |<see cref="duration"/>| seconds (a positive duration turns clockwise). It fires
/// along the nearest multiple of <see cref="angleLimit"/> degrees, so a shot always leaves along
/// one of its angle steps.
/// </summary>
public class BarrelRotating : Barrel
{
    public enum PlaybackMode { Loop = 0, PingPong = 1, Once = 2 }

    public enum MovementMode { Normal = 0, Step = 1 }

    /// <summary>Seconds per turn; the sign sets the direction.</summary>
    public float duration = 3f;

    /// <summary>Fraction of <see cref="duration"/> added to the time (the phase).</summary>
    public float offset;

    /// <summary>The firing angle step in degrees; 0 fires along the barrel's actual axis.</summary>
    public float angleLimit = 45f;

    public float angleLimitOffset;

    /// <summary>Degrees turned per cycle.</summary>
    public float angleMax = 360f;

    public PlaybackMode playbackMode = PlaybackMode.Loop;
    public Easing.EasingType easingMode = Easing.EasingType.Linear;
    public AnimationCurve _customEaseCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public MovementMode movementMode = MovementMode.Normal;

    [NotAuthored] protected float _startTime;
    [NotAuthored] protected float _startAngle;
    [NotAuthored] protected float _initialAngle;
    [NotAuthored] protected Vector3 _initialLocalEulerAngles;

    public override BarrelKind Kind => BarrelKind.Rotating;

    protected override void Awake()
    {
        base.Awake();
        _initialLocalEulerAngles = Transform.LocalEulerAngles;
        _initialAngle = _startAngle = _initialLocalEulerAngles.Z;
    }

    /// <summary>Every physics step: turn, then the hazard check.</summary>
    protected override void FixedUpdate()
    {
        Rotate();
        CheckHazards();
    }

    /// <summary>Sets the angle the motion gives at the physics clock now.</summary>
    public void Rotate() =>
        Transform.LocalEulerAngles = new Vector3(_initialLocalEulerAngles.X, _initialLocalEulerAngles.Y, AngleAt(PhysicsClock));

    /// <summary>The local z angle (degrees) the motion gives at physics time <paramref name="clock"/>.</summary>
    public float AngleAt(float clock)
    {
        float a = clock - _startTime + duration * offset;
        float b = MathF.Abs(duration);
        a = playbackMode switch
        {
            PlaybackMode.Once => MathF.Min(a, duration),
            PlaybackMode.PingPong => 2f * PingPong(a, b * 0.5f),
            _ => a % duration,
        };
        float s = duration > 0f ? -1f : 1f;
        float t = a / b;
        if (movementMode == MovementMode.Step)
        {
            float steps = 360f / angleLimit;
            float u = Frac(t * steps);
            float f = u < 0.5f ? 0.5f * Pow4(2f * u) : 0.5f + 0.5f * (1f - Pow4(2f * (1f - u)));
            return s * (angleLimit * MathF.Floor(a / (b / steps)) + angleLimit * f);
        }
        float e = easingMode == Easing.EasingType.Custom ? _customEaseCurve.Evaluate(t) : Easing.EaseInOut(t, easingMode);
        return _startAngle + s * e * angleMax;
    }

    /// <summary>The nearest angle step (halves to even), as a rotation about the barrel's forward axis.</summary>
    public override Quaternion GetRotationFacing() =>
        angleLimit > 0f ? FacingForAngle(Transform.LocalEulerAngles.Z) : base.GetRotationFacing();

    public override Vector3 GetDirectionFacing() =>
        angleLimit > 0f ? Vector3.Transform(Vector3.UnitY, GetRotationFacing()) : Transform.Up;

    /// <summary>Where the barrel would fire when turned to local z angle <paramref name="angle"/> (a preview of a shot).</summary>
    public Vector3 DirectionForAngle(float angle)
    {
        if (angleLimit > 0f) return Vector3.Transform(Vector3.UnitY, FacingForAngle(angle));
        var local = MathUtil.FromEuler(_initialLocalEulerAngles.X, _initialLocalEulerAngles.Y, angle);
        var parent = Transform.Parent?.Rotation ?? Quaternion.Identity;
        return Vector3.Transform(Vector3.UnitY, parent * local);
    }

    private Quaternion FacingForAngle(float angle)
    {
        float k = MathF.Round((MathUtil.Wrap360(angle) + angleLimitOffset) / angleLimit, MidpointRounding.ToEven);
        float degrees = k * angleLimit - angleLimitOffset;
        return Quaternion.CreateFromAxisAngle(Transform.Forward, degrees * MathUtil.Deg2Rad);
    }

    /// <summary>The triangle wave that rises from 0 to <paramref name="length"/> and back as t goes from 0 to twice the length.</summary>
    protected static float PingPong(float t, float length)
    {
        if (length <= 0f) return 0f;
        float r = NVUtils.Mod(t, length * 2f);
        return length - MathF.Abs(r - length);
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    private static float Pow4(float x) => x * x * x * x;
}
