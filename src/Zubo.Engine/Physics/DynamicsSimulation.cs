using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SimBody = Jitter2.Dynamics.RigidBody;

namespace Zubo.Engine;

/// <summary>
/// The dynamic bodies' simulation, done by Jitter2 (deterministic solver, single-threaded). It
/// holds a copy of every body (dynamic ones simulated, kinematic ones moved along so they push)
/// with its solid colliders as shapes, and a static copy of every solid collider without a body.
/// Trigger colliders never enter it: trigger contacts and queries are the world's own.
/// Shapes are taken when a body's colliders change; later changes of scale are not followed.
/// </summary>
internal sealed class DynamicsSimulation : IBroadPhaseFilter, IDisposable
{
    private const float MinExtent = 1e-3f;

    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly Dictionary<Collider, StaticCopy> _statics = new();

    private sealed class StaticCopy(SimBody body, Vector3 size)
    {
        public SimBody Body { get; } = body;
        public Vector3 Size { get; set; } = size;
    }

    public DynamicsSimulation(PhysicsWorld owner)
    {
        _owner = owner;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Our step (0.02 s by default) is longer than the solver likes; two sub-steps keep stacks steady.
            SubstepCount = 2,
            BroadPhaseFilter = this,
        };
    }

    public void AddBody(Rigidbody rb)
    {
        if (rb.Simulated != null) return;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        rb.Simulated = body;
        rb.SimulatedShapesStale = rb.SimulatedPoseStale = rb.SimulatedVelocityStale = true;
    }

    public void RemoveBody(Rigidbody rb)
    {
        if (rb.Simulated is { } body) _world.Remove(body);
        rb.Simulated = null;
    }

    /// <summary>Keeps the static copy of a body-less collider in step: made, moved, rebuilt or dropped.</summary>
    public void UpdateStatic(Collider c, bool rebuild)
    {
        bool wanted = c.IsRegistered && !c.IsTrigger && c.AttachedRigidbody == null;
        _statics.TryGetValue(c, out var copy);
        if (!wanted)
        {
            RemoveStatic(c);
            return;
        }
        Describe(c.Shape, out var position, out var rotation, out var size);
        if (copy != null && !rebuild && copy.Size == size)
        {
            copy.Body.Position = position;
            copy.Body.Orientation = rotation;
            return;
        }
        RemoveStatic(c);
        var body = _world.CreateRigidBody();
        body.Tag = c;
        body.AddShape(MakeShape(c.Shape), MassInertiaUpdateMode.Preserve);
        body.Position = position;
        body.Orientation = rotation;
        body.MotionType = MotionType.Static;
        _statics[c] = new StaticCopy(body, size);
    }

    public void RemoveStatic(Collider c)
    {
        if (!_statics.Remove(c, out var copy)) return;
        _world.Remove(copy.Body);
    }

    /// <summary>Hands the bodies' state to the solver, steps it, and takes back the dynamic bodies' poses and velocities.</summary>
    public void Step(float dt, List<Rigidbody> bodies, Vector3 gravity)
    {
        bool anyDynamic = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Simulated is not { } body) continue;
            if (rb.SimulatedShapesStale) Rebuild(rb, body);
            var type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (body.MotionType != type) body.MotionType = type;
            if (rb.SimulatedPoseStale)
            {
                body.Position = rb.PreviousPosition;
                body.Orientation = rb.PreviousRotation;
                rb.SimulatedPoseStale = false;
            }
            if (rb.IsKinematic) MoveKinematic(rb, body, dt);
            else
            {
                anyDynamic = true;
                Configure(rb, body, dt);
                PushVelocities(rb, body);
            }
        }
        if (!anyDynamic) return;

        _world.Gravity = gravity;
        _world.Step(dt, false);

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsKinematic || rb.Simulated is not { } body) continue;
            Vector3 angular = body.AngularVelocity;
            if (ClampSpin(ref angular, rb.MaxAngularVelocity)) body.AngularVelocity = angular;
            rb.WritePose(body.Position, body.Orientation);
            rb.WriteVelocities(body.Velocity, angular);
        }
    }

    /// <summary>Puts the kinematic copies exactly where game code moved the bodies.</summary>
    public void AfterKinematicMoves(List<Rigidbody> bodies)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.IsKinematic || rb.Simulated is not { } body) continue;
            Vector3 at = body.Position;
            if (Vector3.DistanceSquared(at, rb.StepEndPosition) > 1e-10f) body.Position = rb.StepEndPosition;
            Quaternion facing = body.Orientation;
            if (MathF.Abs(Quaternion.Dot(facing, rb.StepEndRotation)) < 0.9999999f) body.Orientation = rb.StepEndRotation;
        }
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        return _owner.LayersInteract(LayerOf(sa.RigidBody), LayerOf(sb.RigidBody));
    }

    public void Dispose()
    {
        if (!_world.IsDisposed) _world.Dispose();
    }

    private static int LayerOf(SimBody? body) => body?.Tag is Component c ? c.GameObject.Layer : 0;

    /// <summary>A kinematic copy moves at the speed that brings it to the step's end pose, so it pushes what it meets.</summary>
    private static void MoveKinematic(Rigidbody rb, SimBody body, float dt)
    {
        var velocity = (rb.StepEndPosition - rb.PreviousPosition) / dt;
        var delta = rb.StepEndRotation * Quaternion.Inverse(rb.PreviousRotation);
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        var angular = sin > 1e-7f ? axis / sin * (2f * MathF.Atan2(sin, delta.W) / dt) : Vector3.Zero;
        if ((Vector3)body.Velocity != velocity) body.Velocity = velocity;
        if ((Vector3)body.AngularVelocity != angular) body.AngularVelocity = angular;
    }

    private static void Configure(Rigidbody rb, SimBody body, float dt)
    {
        if (body.AffectedByGravity != rb.UseGravity) body.AffectedByGravity = rb.UseGravity;
        var damping = (DampingPerStep(rb.Drag, dt), DampingPerStep(rb.AngularDrag, dt));
        if (body.Damping != damping) body.Damping = damping;
        if (body.Friction != rb.Friction) body.Friction = rb.Friction;
        if (body.Restitution != rb.Bounciness) body.Restitution = rb.Bounciness;
    }

    /// <summary>Velocities set by game code and the pushes gathered since the last step.</summary>
    private static void PushVelocities(Rigidbody rb, SimBody body)
    {
        if (rb.SimulatedStopped)
        {
            // The solver applies each step's gravity in the step after; a body put at rest must not get it.
            ref var data = ref body.Data;
            data.DeltaVelocity = JVector.Zero;
            data.DeltaAngularVelocity = JVector.Zero;
            rb.SimulatedStopped = false;
        }
        bool pushed = rb.TakePendingPushes(out var velocityChange, out var angularImpulse, out var angularVelocityChange);
        if (!pushed && !rb.SimulatedVelocityStale) return;
        var velocity = rb.Velocity + velocityChange;
        var angular = rb.AngularVelocity + angularVelocityChange + ToAngularVelocity(body, angularImpulse);
        ClampSpin(ref angular, rb.MaxAngularVelocity);
        body.Velocity = velocity;
        body.AngularVelocity = angular;
        rb.WriteVelocities(velocity, angular);
        rb.SimulatedVelocityStale = false;
    }

    /// <summary>Angular velocity change of an angular impulse: the world-space inverse inertia applied to it.</summary>
    private static Vector3 ToAngularVelocity(SimBody body, Vector3 impulse)
    {
        if (impulse == Vector3.Zero) return Vector3.Zero;
        JVector j = impulse;
        var orientation = body.Orientation;
        var inverseInertia = body.InverseInertia;
        var local = JVector.ConjugatedTransform(j, orientation);
        local = JVector.Transform(local, inverseInertia);
        return JVector.Transform(local, orientation);
    }

    private static bool ClampSpin(ref Vector3 angular, float max)
    {
        float len2 = angular.LengthSquared();
        if (len2 <= max * max) return false;
        angular *= max / MathF.Sqrt(len2);
        return true;
    }

    /// <summary>Damping as a rate per second turned into the solver's fraction per step.</summary>
    private static float DampingPerStep(float perSecond, float dt) => Math.Clamp(perSecond * dt / (1f + perSecond * dt), 0f, 1f);

    private static void Rebuild(Rigidbody rb, SimBody body)
    {
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var framePosition = rb.Transform.Position;
        var inverseFrame = Quaternion.Inverse(rb.Transform.Rotation);
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger) continue;
            Describe(c.Shape, out var position, out var rotation, out _);
            JVector offset = Vector3.Transform(position - framePosition, inverseFrame);
            var relative = JMatrix.CreateFromQuaternion(inverseFrame * rotation);
            body.AddShape(new TransformedShape(MakeShape(c.Shape), offset, relative), MassInertiaUpdateMode.Preserve);
        }
        body.SetMassInertia(rb.Mass);
        rb.SimulatedShapesStale = false;
    }

    /// <summary>The solver's primitive for a shape, centred on its own origin.</summary>
    private static RigidBodyShape MakeShape(in WorldShape shape) => shape.Kind switch
    {
        ShapeKind.Sphere => new SphereShape(MathF.Max(shape.Radius, MinExtent)),
        ShapeKind.Capsule when shape.HalfLength > MinExtent => new CapsuleShape(MathF.Max(shape.Radius, MinExtent), 2f * shape.HalfLength),
        ShapeKind.Capsule => new SphereShape(MathF.Max(shape.Radius, MinExtent)),
        _ => new BoxShape(Vector3.Max(shape.HalfExtents * 2f, new Vector3(MinExtent))),
    };

    /// <summary>Where the primitive sits and how it is turned; <paramref name="size"/> tells when it must be rebuilt.</summary>
    private static void Describe(in WorldShape shape, out Vector3 position, out Quaternion rotation, out Vector3 size)
    {
        position = shape.Center;
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                rotation = Quaternion.Identity;
                size = new Vector3(shape.Radius, 0f, 0f);
                break;
            case ShapeKind.Capsule:
                rotation = FromTo(Vector3.UnitY, shape.Axis);
                size = new Vector3(shape.Radius, shape.HalfLength, 0f);
                break;
            default:
                var axes = new Matrix4x4(
                    shape.AxisX.X, shape.AxisX.Y, shape.AxisX.Z, 0f,
                    shape.AxisY.X, shape.AxisY.Y, shape.AxisY.Z, 0f,
                    shape.AxisZ.X, shape.AxisZ.Y, shape.AxisZ.Z, 0f,
                    0f, 0f, 0f, 1f);
                rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(axes));
                size = shape.HalfExtents;
                break;
        }
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }
}
