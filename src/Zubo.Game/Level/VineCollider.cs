using Zubo.Engine;
using Zubo.Engine.Splines;

namespace Zubo.Game.Level;

/// <summary>
/// Sits on each collision segment of a vine, beside a <see cref="WorldCollider"/> of kind Vine:
/// the follower of the vine's path, which the ape swings along when it touches the segment.
/// </summary>
public sealed class VineCollider : Component
{
    public SplineFollower? splineTracer;
}
