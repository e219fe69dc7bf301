using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.Core;

namespace Zubo.Game.Effects;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// Looping motion of a prop: a move back and forth (or round a loop), turns, a pulse of scale and
/// a scrolling texture, each shaped by a curve over one cycle. It runs on the physics clock, or on
/// real time when <see cref="_moveUnscaled"/>; <see cref="FadeOutIntensity"/> 1 stills it.
/// </summary>
public sealed class SimpleAnimate : Component
{
    public enum MovementType { PingPong = 0, Loop = 1 }

    [AuthoredRecord]
    public sealed class Movement
    {
        public MovementType movementType = MovementType.PingPong;
        public float speed;
        public float offset;
        public Vector3 direction;
        public AnimationCurve? curve;
    }

    [AuthoredRecord]
    public sealed class Rotation
    {
        public Vector3 rotationsPerSecond;
        public Vector3 offset;
        public AnimationCurve? curve;
    }

    [AuthoredRecord]
    public sealed class Scale
    {
        public float speed;
        public float offset;
        public Vector3 direction;
        public AnimationCurve? curve;
    }

    [AuthoredRecord]
    public sealed class UV
    {
        public Vector3 uvPerSecond;
        public Vector3 offset;
        public AnimationCurve? curve;
        public Renderer? meshRenderer;
    }

    public bool _moveUnscaled;

    /// <summary>The transform moved; its own when none is set.</summary>
    public Transform? objectToMove;
    public Movement _movement = new();
    public Rotation _rotation = new();
    public Scale _scale = new();
    public UV _uv = new();

    /// <summary>0 moves fully, 1 stills every motion.</summary>
    [NotAuthored] public float FadeOutIntensity;

    /// <summary>Seconds taken off the scene's physics clock, so a motion can start again from its beginning.</summary>
    [NotAuthored] private float _clockOffset;

    [NotAuthored] private Vector3 startPos;
    [NotAuthored] private Quaternion startRot;
    [NotAuthored] private Vector3 startScale;
    [NotAuthored] private Vector3 moveAmount;
    [NotAuthored] private bool _updateMovement, _updateRotation, _updateScale, _updateUv;

    public Vector3 MoveAmount => moveAmount;

    protected override void Awake()
    {
        objectToMove ??= Transform;
        startPos = objectToMove.LocalPosition;
        startRot = objectToMove.LocalRotation;
        startScale = objectToMove.LocalScale;
        _updateMovement = _movement.curve != null && _movement.direction != Vector3.Zero;
        _updateRotation = _rotation.curve != null && _rotation.rotationsPerSecond != Vector3.Zero;
        _updateScale = _scale.curve != null && _scale.direction != Vector3.Zero;
        _updateUv = _uv.curve != null && _uv.uvPerSecond != Vector3.Zero && _uv.meshRenderer != null;
    }

    protected override void FixedUpdate()
    {
        if (!_moveUnscaled) Animate(SceneClock.Of(this) - _clockOffset);
    }

    protected override void Update()
    {
        if (_moveUnscaled) Animate(Time.UnscaledTime);
    }

    /// <summary>The motion starts again from its beginning at the next physics step.</summary>
    public void RestartMotion() => _clockOffset = SceneClock.Of(this);

    /// <summary>Poses the object at clock time <paramref name="t"/>.</summary>
    public void Animate(float t)
    {
        var target = objectToMove!;
        float f = Math.Clamp(1f - FadeOutIntensity, 0f, 1f);
        if (_updateMovement)
        {
            var m = _movement;
            if (m.movementType == MovementType.PingPong)
            {
                float d = Math.Clamp(m.curve!.Evaluate(PingPong(m.speed * t + 2f * m.offset, 1f)), 0f, 1f);
                moveAmount = (2f * d - 1f) * m.direction * f;
            }
            else moveAmount = m.curve!.Evaluate(Repeat(m.offset + m.speed * t)) * m.direction;
            target.LocalPosition = startPos + moveAmount;
        }
        if (_updateRotation)
        {
            var r = _rotation;
            var angles = new Vector3(Angle(r.rotationsPerSecond.X, r.offset.X), Angle(r.rotationsPerSecond.Y, r.offset.Y), Angle(r.rotationsPerSecond.Z, r.offset.Z));
            target.LocalRotation = startRot * MathUtil.FromEuler(angles);

            float Angle(float perSecond, float offset) =>
                perSecond == 0f ? 0f : f * r.curve!.Evaluate(Repeat(offset + MathF.Abs(perSecond) * t)) * -360f * (perSecond < 0f ? -1f : 1f);
        }
        if (_updateScale)
        {
            float d = f * _scale.curve!.Evaluate(PingPong(_scale.speed * t + 2f * _scale.offset, 1f));
            target.LocalScale = startScale + _scale.direction * d;
        }
        if (_updateUv)
        {
            var uv = _uv;
            float u = f * uv.curve!.Evaluate(Repeat(uv.offset.X + MathF.Abs(uv.uvPerSecond.X) * t)) * (uv.uvPerSecond.X >= 0f ? -1f : 1f);
            float v = f * uv.curve!.Evaluate(Repeat(uv.offset.Y + MathF.Abs(uv.uvPerSecond.Y) * t)) * (uv.uvPerSecond.Y >= 0f ? -1f : 1f);
            uv.meshRenderer!.Material.MainTextureST = new Vector4(1f, 1f, u, v);
        }
    }

    /// <summary>The triangle wave that rises from 0 to <paramref name="length"/> and back as <paramref name="v"/> goes from 0 to twice the length.</summary>
    public static float PingPong(float v, float length) => length - MathF.Abs(Repeat(v, 2f * length) - length);

    private static float Repeat(float v, float length = 1f) => v - MathF.Floor(v / length) * length;
}
