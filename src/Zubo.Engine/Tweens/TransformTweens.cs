using System.Numerics;

namespace Zubo.Engine.Tweens;

/// <summary>
/// Tweens of a transform's position, scale and rotation, and its shakes and punches. The
/// transform is the tween's target: <see cref="KillTweens"/> stops them, and they stop by
/// themselves when its object is destroyed. Start values are read when a tween starts.
/// </summary>
public static class TransformTweens
{
    private const byte AxisX = 1, AxisY = 2, AxisZ = 4;

    public static Tween TweenPosition(this Transform transform, Vector3 end, float duration) => Move(TweenKind.Position, transform, end, duration, 0);
    public static Tween TweenPositionX(this Transform transform, float x, float duration) => Move(TweenKind.Position, transform, new Vector3(x, 0, 0), duration, AxisX);
    public static Tween TweenPositionY(this Transform transform, float y, float duration) => Move(TweenKind.Position, transform, new Vector3(0, y, 0), duration, AxisY);
    public static Tween TweenPositionZ(this Transform transform, float z, float duration) => Move(TweenKind.Position, transform, new Vector3(0, 0, z), duration, AxisZ);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 end, float duration) => Move(TweenKind.LocalPosition, transform, end, duration, 0);
    public static Tween TweenLocalPositionX(this Transform transform, float x, float duration) => Move(TweenKind.LocalPosition, transform, new Vector3(x, 0, 0), duration, AxisX);
    public static Tween TweenLocalPositionY(this Transform transform, float y, float duration) => Move(TweenKind.LocalPosition, transform, new Vector3(0, y, 0), duration, AxisY);
    public static Tween TweenLocalPositionZ(this Transform transform, float z, float duration) => Move(TweenKind.LocalPosition, transform, new Vector3(0, 0, z), duration, AxisZ);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) => Move(TweenKind.LocalScale, transform, end, duration, 0);
    public static Tween TweenScale(this Transform transform, float end, float duration) => Move(TweenKind.LocalScale, transform, new Vector3(end), duration, 0);

    /// <summary>Turns the world rotation to <paramref name="end"/> the shortest way.</summary>
    public static Tween TweenRotation(this Transform transform, Quaternion end, float duration) => Turn(TweenKind.Rotation, transform, end, duration);

    /// <summary>Turns the local rotation to <paramref name="end"/> the shortest way.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Quaternion end, float duration) => Turn(TweenKind.LocalRotation, transform, end, duration);

    /// <summary>Turns the world rotation by Euler degrees, as <paramref name="mode"/> says (for the axis modes the angles are the rotation to add).</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        TurnEuler(transform, eulerDegrees, duration, mode, local: false);

    /// <summary>Turns the local rotation by Euler degrees, as <paramref name="mode"/> says.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        TurnEuler(transform, eulerDegrees, duration, mode, local: true);

    /// <summary>Shakes the local position: <paramref name="vibrato"/> jumps per second of up to <paramref name="strength"/> per axis.</summary>
    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenKind.VibratePosition, transform, duration, strength, vibrato, randomness, fadeOut);

    public static Tween ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenKind.VibratePosition, transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> Euler degrees per axis.</summary>
    public static Tween ShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenKind.VibrateRotation, transform, duration, strength, vibrato, randomness, fadeOut);

    public static Tween ShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenKind.VibrateRotation, transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> per axis.</summary>
    public static Tween ShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenKind.VibrateScale, transform, duration, strength, vibrato, randomness, fadeOut);

    public static Tween ShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenKind.VibrateScale, transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Punches the local position towards <paramref name="punch"/> and lets it swing back to rest,
    /// <paramref name="vibrato"/> swings per second; <paramref name="elasticity"/> (0..1) is how far
    /// it swings past the rest value (0: only between the punch and the rest).
    /// </summary>
    public static Tween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(TweenKind.VibratePosition, transform, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local rotation by <paramref name="punch"/> Euler degrees.</summary>
    public static Tween PunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(TweenKind.VibrateRotation, transform, punch, duration, vibrato, elasticity);

    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(TweenKind.VibrateScale, transform, punch, duration, vibrato, elasticity);

    /// <summary>Kills this transform's tweens and the sequences animating it; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        TweenSystem.For(transform).ApplyToMatching(transform, TweenSystem.Control.Kill, complete);

    public static int CompleteTweens(this Transform transform, bool withCallbacks = true) =>
        TweenSystem.For(transform).ApplyToMatching(transform, TweenSystem.Control.Complete, withCallbacks);

    private static Tween Move(TweenKind kind, Transform transform, Vector3 end, float duration, byte axes)
    {
        var core = TweenSystem.For(transform).RentTransform(kind, transform, duration);
        core.To = new Vector4(end, 0);
        core.AxisMask = axes;
        return new Tween(core);
    }

    private static Tween Turn(TweenKind kind, Transform transform, Quaternion end, float duration)
    {
        var core = TweenSystem.For(transform).RentTransform(kind, transform, duration);
        core.ToRotation = end;
        return new Tween(core);
    }

    private static Tween TurnEuler(Transform transform, Vector3 euler, float duration, RotateMode mode, bool local)
    {
        switch (mode)
        {
            case RotateMode.FastBeyond360:
                return Move(local ? TweenKind.LocalEulerAngles : TweenKind.EulerAngles, transform, euler, duration, 0);
            case RotateMode.LocalAxisAdd:
            case RotateMode.WorldAxisAdd:
                float angle = euler.Length();
                var core = TweenSystem.For(transform).RentTransform(
                    mode == RotateMode.LocalAxisAdd ? TweenKind.RotateAroundLocal : TweenKind.RotateAroundWorld, transform, duration);
                core.To = new Vector4(angle > 0f ? euler / angle : Vector3.UnitZ, angle);
                return new Tween(core);
            default:
                return Turn(local ? TweenKind.LocalRotation : TweenKind.Rotation, transform, MathUtil.FromEuler(euler), duration);
        }
    }

    private static Tween Shake(TweenKind kind, Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var core = TweenSystem.For(transform).RentTransform(kind, transform, duration);
        Vibration.Shake(core, strength, duration, vibrato, randomness, fadeOut);
        return new Tween(core);
    }

    private static Tween Punch(TweenKind kind, Transform transform, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var core = TweenSystem.For(transform).RentTransform(kind, transform, duration);
        Vibration.Punch(core, punch, duration, vibrato, elasticity);
        return new Tween(core);
    }
}
