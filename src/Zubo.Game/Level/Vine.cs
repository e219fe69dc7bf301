using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Splines;
using Zubo.Game.Ape;
using Zubo.Game.Core;

namespace Zubo.Game.Level;

/// <summary>
/// A hanging vine that sways by itself, from the level's clock alone: the whole vine turns about
/// its anchor, the points of its path swing out the further the lower they hang (the anchor and
/// the first point stay), and its collision segments after the first bend with it. The ape that
/// touches a segment (<see cref="VineCollider"/>) hangs on the path, and jumping off it is thrown
/// by the sway of the moment (<see cref="CurrentVineTime"/>). No reset of its own: where it is
/// depends only on the clock.
/// </summary>
public sealed class Vine : LevelObject, IVine
{
    /// <summary>Radians of sway phase per second.</summary>
    public float speed = 1f;

    /// <summary>Sideways reach of the lowest point of the path.</summary>
    public float movementRange = 10f;

    /// <summary>Swing angle in degrees.</summary>
    public float rotationRange = 20f;

    /// <summary>Phase offset in whole cycles.</summary>
    public float offset;

    /// <summary>The vine's path; the first among its children when not set.</summary>
    public SplinePath? tube;

    /// <summary>The collision segments, from the anchor down.</summary>
    public Transform[] colliders = Array.Empty<Transform>();

    /// <summary>The path's control points in its own space as authored.</summary>
    [NotAuthored] private Vector3[] _startPositions = Array.Empty<Vector3>();

    /// <summary>The present sway, the sine of the phase: −1 (swung left) to 1 (swung right).</summary>
    public float CurrentVineTime { get; private set; }

    protected override void Awake()
    {
        tube ??= GetComponentInChildren<SplinePath>();
        if (tube == null)
        {
            Log.Error($"Vine '{Name}' has no path among its children");
            return;
        }
        _startPositions = new Vector3[tube.PointCount];
        for (int i = 0; i < _startPositions.Length; i++) _startPositions[i] = tube.GetPointPosition(i, SplinePath.Space.Local);
    }

    /// <summary>The sway at a time of the level's clock (what <see cref="CurrentVineTime"/> will read then).</summary>
    public float SwayAt(float clock) => MathF.Sin(PhaseAt(clock));

    private float PhaseAt(float clock) => 2f * MathF.PI * offset + clock * speed;

    protected override void FixedUpdate() => Sway(SceneClock.Of(this));

    private void Sway(float clock)
    {
        float phase = PhaseAt(clock);
        float sway = MathF.Sin(phase);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotationRange * sway * MathUtil.Deg2Rad);
        Transform.Rotation = turn;
        CurrentVineTime = sway;
        if (tube != null)
        {
            int n = _startPositions.Length;
            // Points 0 and 1 stay; the reach grows towards the free end, which rises a little at the ends of the swing.
            float lift = -0.25f * MathF.Cos(2f * phase);
            for (int i = 1; i < n; i++)
            {
                float reach = movementRange * (i - 1) / n;
                tube.SetPointPosition(i, _startPositions[i] + new Vector3(reach * sway, reach * lift, 0f), SplinePath.Space.Local);
            }
            // At once, so that the ape swinging on it this step follows the moved curve.
            tube.Rebuild();
        }
        for (int k = 1; k < colliders.Length; k++)
            if (colliders[k] != null) colliders[k].LocalRotation = turn;
    }
}
