using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Audio;

namespace Zubo.Game.Services;

/// <summary>
/// Makes a source louder the faster its target turns (a creaking wheel, a rotating barrel): every
/// physics step the volume follows the angle turned since the last step, never below
/// <see cref="minimalVolume"/>; optionally the sound stops while the target stands still.
/// </summary>
public sealed class PlaySoundOnMovement : Component
{
    private const float BoostVolumeMinimum = 0.1f;

    public Transform? target;
    public AudioSource? audioSource;
    public float boostVolume = 1f;
    public float minimalVolume;
    public bool stopWhenNoRotation;

    [NotAuthored] private Quaternion oldRotation = Quaternion.Identity;
    [NotAuthored] private float angle;

    /// <summary>Degrees the target turned in the last physics step.</summary>
    public float Angle => angle;

    protected override void Awake()
    {
        boostVolume = MathF.Max(BoostVolumeMinimum, boostVolume);
        if (target != null) oldRotation = target.Rotation;
    }

    protected override void FixedUpdate()
    {
        if (target == null || audioSource == null) return;
        var rotation = target.Rotation;
        angle = AngleBetween(rotation, oldRotation);
        oldRotation = rotation;
        if (stopWhenNoRotation)
        {
            if (angle == 0f) audioSource.Stop();
            else if (!audioSource.IsPlaying) audioSource.Play();
        }
        audioSource.Volume = MathF.Max(minimalVolume, MathF.Min(1f, MathF.Abs(angle * boostVolume)));
    }

    /// <summary>Degrees between two rotations; 0 when they are practically the same.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(a, b));
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(MathF.Min(dot, 1f)) * (180f / MathF.PI);
    }
}
