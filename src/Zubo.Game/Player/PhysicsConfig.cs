using System.Numerics;
using Zubo.Engine;

namespace Zubo.Game.Ape;

/// <summary>
/// Movement tuning shared by name (content/Tuning). Speeds are world units per physics step and
/// gravity is units per step per step, so the feel depends on the engine's step length.
/// </summary>
public sealed class PhysicsConfig : Asset
{
    /// <summary>Label for authoring.</summary>
    public string name = "";

    /// <summary>Added to the velocity each step, scaled by the fade-in after a straight shot.</summary>
    public Vector3 gravity = new(0f, -0.025f, 0f);

    /// <summary>Speed of the straight shot out of a launcher.</summary>
    public float shootSpeed = 0.45f;

    /// <summary>Length in units of the straight, gravity-free shot.</summary>
    public float shootDistance = 5f;

    /// <summary>Speed cap of free flight.</summary>
    public float maxSpeed = 1f;

    /// <summary>Factor applied to the velocity in each free-flight step.</summary>
    public float drag = 0.98f;

    /// <summary>Seconds over which gravity fades in after the straight shot.</summary>
    public float physicsFadeInTime = 0.2f;

    /// <summary>Degrees of visual spin per unit of speed.</summary>
    public float rotationSpeed = 50f;

    public float surfMinSpeed = 0.3f;
    public float surfMaxSpeed = 1f;

    /// <summary>Speed added along the curve's up axis by a jump off a surf curve.</summary>
    public float surfJumpSpeed = 0.75f;

    /// <summary>Largest tilt in degrees of the body's up axis from world up at which a mount may jump.</summary>
    public float surfJumpMaxAngle = 55f;
}

/// <summary>
/// How fast and how far the current shot flies, relative to the config. Every launcher owns one
/// and copies it into the entity before firing it.
/// </summary>
[AuthoredRecord]
public sealed class PhysicsConfigModifier
{
    public float shootSpeedMultiplier = 1f;
    public float shootDistanceMultiplier = 1f;

    public void Reset()
    {
        shootSpeedMultiplier = 1f;
        shootDistanceMultiplier = 1f;
    }

    public void Copy(PhysicsConfigModifier from)
    {
        shootSpeedMultiplier = from.shootSpeedMultiplier;
        shootDistanceMultiplier = from.shootDistanceMultiplier;
    }
}
