using System.Collections;
using Zubo.Engine;

namespace Zubo.Game.Cameras;

/// <summary>
/// Rolls the camera on impacts: each <see cref="Shake"/> runs its own timed sequence that sets the
/// roll to the curve's value times <see cref="rotation"/> and the multiplier, keeping the camera's
/// pitch and yaw. Several may run at once; the latest write of a frame wins.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>Seconds one shake lasts.</summary>
    public float duration = 0.35f;

    /// <summary>Degrees of roll at curve value 1 and multiplier 1.</summary>
    public float rotation = 5f;

    /// <summary>Roll over the shake's progress 0..1.</summary>
    public AnimationCurve cameraShake = new();

    /// <summary>The camera's transform (this object's).</summary>
    public Transform? _cameraTransform;

    protected override void Awake() => _cameraTransform ??= Transform;

    public void Shake(float multiplier)
    {
        if (GameObject.ActiveInHierarchy) StartSequence(ShakeSequence(multiplier));
    }

    private IEnumerator ShakeSequence(float multiplier)
    {
        var shaken = Transform;
        var camera = _cameraTransform ?? Transform;
        float t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime;
            var angles = camera.LocalEulerAngles;
            shaken.LocalEulerAngles = new System.Numerics.Vector3(angles.X, angles.Y, cameraShake.Evaluate(t / duration) * rotation * multiplier);
            yield return null;
        }
        var end = shaken.LocalEulerAngles;
        shaken.LocalEulerAngles = new System.Numerics.Vector3(end.X, end.Y, 0f);
    }
}
