using System.Numerics;
using Zubo.Engine;
using Zubo.Game.Ape;

namespace Zubo.Game.Level;

/// <summary>
/// A rotating barrel that turns only while the finger is held, from wherever it stands, and fires
/// on release along its nearest angle step. Once the ape has left, it settles back to its nearest
/// step (or its initial rotation).
/// </summary>
public class BarrelRotateInput : BarrelRotating
{
    public enum ReturnMode { None = 0, InitialRotation = 1, NearestLimit = 2 }

    /// <summary>Where the barrel settles after firing.</summary>
    public ReturnMode returnMode = ReturnMode.NearestLimit;

    /// <summary>Share of the remaining turn made each physics step while settling.</summary>
    private const float ReturnRate = 0.1f;

    [NotAuthored] private bool _rotateReturn;

    /// <summary>Shifts the motion's start so that <see cref="BarrelRotating.Rotate"/> continues from the present angle.</summary>
    public void SetInitialPosition() => _startTime = StartTimeContinuingFrom(Transform.LocalEulerAngles.Z, PhysicsClock);

    /// <summary>
    /// The local z angle the barrel turns to when the finger goes down at physics time
    /// <paramref name="pressClock"/> and is held until <paramref name="heldUntil"/> (a preview of a
    /// shot; the barrel does not move).
    /// </summary>
    public float AngleAfterHold(float pressClock, float heldUntil)
    {
        float start = _startTime;
        _startTime = StartTimeContinuingFrom(Transform.LocalEulerAngles.Z, pressClock);
        float angle = AngleAt(heldUntil);
        _startTime = start;
        return angle;
    }

    private float StartTimeContinuingFrom(float angle, float clock)
    {
        float x = MathF.Round(_startAngle - angle + 360f, MidpointRounding.ToEven);
        float c = x % 360f;
        float share = playbackMode == PlaybackMode.PingPong ? c / angleMax * 0.5f : c / angleMax;
        return clock - share * duration;
    }

    public override void OnPlayerEnter(Player player)
    {
        base.OnPlayerEnter(player);
        SetInitialPosition();
        _rotateReturn = false;
    }

    public override void OnPlayerUpdate(Player player)
    {
        var input = Input;
        if (input == null)
        {
            PlayerUpdateHandler?.Invoke(player);
            return;
        }
        if (input.Pressed) SetInitialPosition();
        if (input.Down)
        {
            Rotate();
            if (_sfxRotate is { IsPlaying: false, Clip: { } clip } loop)
            {
                loop.PlaybackTime = Effects.EffectRandom.Range(0f, clip.Length);
                loop.Play();
            }
        }
        if (input.Released)
        {
            // The base rule fires on a press: the release counts as one in this step.
            input.Pressed = true;
            base.OnPlayerUpdate(player);
            _sfxRotate?.Stop();
        }
        else
        {
            PlayerUpdateHandler?.Invoke(player);
        }
    }

    public override void OnPlayerExit(Player player)
    {
        base.OnPlayerExit(player);
        _rotateReturn = true;
    }

    /// <summary>Every physics step: no turning of its own; settling after a shot, then the hazard check.</summary>
    protected override void FixedUpdate()
    {
        if (_rotateReturn)
        {
            if (returnMode == ReturnMode.None)
            {
                _rotateReturn = false;
                return;
            }
            var target = returnMode == ReturnMode.NearestLimit ? GetRotationFacing() : _initialRotation;
            if (MathUtil.Angle(Transform.LocalRotation, target) == 0f)
            {
                _rotateReturn = false;
                Transform.LocalRotation = GetRotationFacing();
            }
            else
            {
                Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, target, ReturnRate);
            }
        }
        CheckHazards();
    }

    /// <summary>Back to the authored pose, then the base retry.</summary>
    public override void OnRetry()
    {
        Transform.LocalPosition = _initialPosition;
        Transform.LocalRotation = _initialRotation;
        base.OnRetry();
    }
}
