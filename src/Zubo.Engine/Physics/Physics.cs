using System.Numerics;

namespace Zubo.Engine;

/// <summary>
/// Game code's door to the physics of the running host (<see cref="GameHost.Current"/>): queries,
/// ray casts, gravity and the layer matrix. Without an installed <see cref="PhysicsWorld"/>
/// queries find nothing.
/// </summary>
public static class Physics
{
    public const int AllLayers = LayerMask.Everything;
    /// <summary>Every layer except "Ignore Raycast": what ray casts look at unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>The current host's world, or none.</summary>
    public static PhysicsWorld? World => GameHost.Current is { } host ? PhysicsWorld.Of(host) : null;

    public static Vector3 Gravity
    {
        // Reading without a world gives 9.81 downwards, while a value set then is dropped and not
        // kept for a later world.
        get => World?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set { if (World is { } w) w.Gravity = value; }
    }

    /// <summary>
    /// Without a world the results array is left untouched, so only entries below the returned
    /// count may be read.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true) =>
        World?.OverlapSphereNonAlloc(center, radius, results, layerMask, includeTriggers) ?? 0;

    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true) =>
        World?.OverlapCapsuleNonAlloc(point0, point1, radius, results, layerMask, includeTriggers) ?? 0;

    /// <summary>
    /// The orientation has no default and comes before the mask, unlike the other optional
    /// arguments.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, bool includeTriggers = true) =>
        World?.OverlapBoxNonAlloc(center, halfExtents, results, orientation, layerMask, includeTriggers) ?? 0;

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true)
    {
        // Needed because the null-conditional call below may not run, and hit must be assigned
        // either way.
        hit = default;
        return World?.Raycast(ray, out hit, maxDistance, layerMask, includeTriggers) ?? false;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, includeTriggers);

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        World?.RaycastNonAlloc(ray, results, maxDistance, layerMask, includeTriggers) ?? 0;

    /// <summary>
    /// Without a world this is the shared empty array, so callers can loop over the result without
    /// a null check.
    /// </summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        World?.RaycastAll(ray, maxDistance, layerMask, includeTriggers) ?? Array.Empty<RaycastHit>();

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World?.IgnoreLayerCollision(layerA, layerB, ignore);

    /// <summary>
    /// Without a world no pair is reported as ignored, even after IgnoreLayerCollision was called,
    /// since that call had nowhere to store it.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World?.GetIgnoreLayerCollision(layerA, layerB) ?? false;

    /// <summary>Makes queries see transforms moved by hand since the last look.</summary>
    public static void SyncTransforms() => World?.SyncTransforms();
}
