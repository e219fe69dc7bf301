using Zubo.Engine;

namespace Zubo.Game.Effects;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// Keeps to another object every physics step: its position on the chosen axes (at the offset it
/// had from the target when created, if asked) and its rotation.
/// </summary>
public sealed class FollowObject : Component
{
    public Transform? target;
    public bool followAxisX;
    public bool followAxisY;
    public bool followAxisZ;
    public bool followPosition;

    /// <summary>Keep the offset from the target it had when created; otherwise sit on the target.</summary>
    public bool useStartPosition;
    public bool followRotation;

    [NotAuthored] private System.Numerics.Vector3 startOffset;

    protected override void Awake()
    {
        if (target != null) startOffset = Transform.Position - target.Position;
    }

    protected override void OnEnable() => Follow();

    protected override void FixedUpdate() => Follow();

    private void Follow()
    {
        if (target == null) return;
        if (followPosition)
        {
            var own = Transform.Position;
            var to = target.Position;
            // An axis not followed keeps its own coordinate, offset and all.
            var offset = useStartPosition ? startOffset : System.Numerics.Vector3.Zero;
            Transform.Position = new(
                followAxisX ? to.X + offset.X : own.X,
                followAxisY ? to.Y + offset.Y : own.Y,
                followAxisZ ? to.Z + offset.Z : own.Z);
        }
        if (followRotation) Transform.Rotation = target.Rotation;
    }
}
