using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.Splines;

namespace Zubo.Game.Level;

/// <summary>
/// A porcupine walking back and forth along a path; authored waiting, it sets off when the ape
/// comes within its volume. The follower turns it round at once at each end, and the body
/// catches up over 0.4 seconds. It never bursts: its spikes carry the Enemy marker.
/// </summary>
public sealed class Porcupine : LevelObject, ITriggerHandler
{
    public const string SpeedParameter = "Speed";
    private const float TurnRate = 2.5f;

    public float animationSpeed = 1f;

    /// <summary>What moves it; the follower on its own object when none is set.</summary>
    public SplineFollower? follower;

    [NotAuthored] private Transform? visuals;
    [NotAuthored] private Animator? animator;
    [NotAuthored] private bool startAutoFollow;
    [NotAuthored] private double startPercent;
    [NotAuthored] private SplineDirection startDirection;
    [NotAuthored] private Quaternion _visualsStartRotation = Quaternion.Identity;

    [NotAuthored] private bool _turning;
    [NotAuthored] private float _turnTime;
    [NotAuthored] private Quaternion _turnFrom, _turnTo;

    public bool IsTurning => _turning;
    public Transform? Visuals => visuals;

    protected override void Awake()
    {
        follower ??= GetComponent<SplineFollower>();
        visuals = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        animator = visuals?.GameObject.GetComponentInChildren<Animator>();
        animator?.SetFloat(SpeedParameter, animationSpeed);
        if (visuals != null) _visualsStartRotation = visuals.LocalRotation;
        if (follower == null) return;
        follower.BeginningReached += OnBeginningReached;
        follower.EndReached += OnEndReached;
        startAutoFollow = follower.AutoFollow;
        startPercent = follower.Percent;
        startDirection = follower.Direction;
    }

    protected override void OnDestroy()
    {
        if (follower == null) return;
        follower.BeginningReached -= OnBeginningReached;
        follower.EndReached -= OnEndReached;
    }

    protected override void Update()
    {
        // Clamped, so the follower stops at each end and says so.
        if (follower != null) follower.Wrap = SplineFollower.WrapMode.Clamp;
        if (!_turning || visuals == null) return;
        _turnTime += Time.DeltaTime * TurnRate;
        if (_turnTime >= 1f)
        {
            visuals.LocalRotation = _turnTo;
            animator?.SetFloat(SpeedParameter, animationSpeed);
            _turning = false;
        }
        else visuals.LocalRotation = Quaternion.Slerp(_turnFrom, _turnTo, _turnTime);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(BaseEnemy.PlayerTag) && follower != null) follower.AutoFollow = true;
    }

    public void OnEndReached()
    {
        if (follower is not { Direction: SplineDirection.Forward }) return;
        follower.Direction = SplineDirection.Backward;
        RotateVisuals();
    }

    public void OnBeginningReached()
    {
        if (follower is not { Direction: SplineDirection.Backward }) return;
        follower.Direction = SplineDirection.Forward;
        RotateVisuals();
    }

    /// <summary>The body swings round half a turn about its own up axis, slowing its steps meanwhile.</summary>
    public void RotateVisuals()
    {
        if (visuals == null) return;
        animator?.SetFloat(SpeedParameter, animationSpeed * 0.5f);
        var target = _turning ? _turnTo : visuals.LocalRotation;
        _turnTo = target;
        _turnFrom = target * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        _turnTime = 0f;
        _turning = true;
    }

    public override void OnRetry()
    {
        if (follower == null) return;
        follower.Direction = startDirection;
        follower.AutoFollow = startAutoFollow;
        follower.SetPercent(startPercent);
        // The body faces the way it walks again, whichever way it was going.
        _turning = false;
        if (visuals != null) visuals.LocalRotation = _visualsStartRotation;
        animator?.SetFloat(SpeedParameter, animationSpeed);
    }
}
