using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Game.Cameras;

/// <summary>
/// Slowly turns the sky: the scene's sky material is replaced by a copy of its own (so the
/// shared asset is never changed) whose "_Rotation" grows by <see cref="rotationSpeed"/> degrees
/// per second of the physics clock.
/// </summary>
public sealed class CamSkyboxRotate : Component
{
    public const string RotationProperty = "_Rotation";

    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 1f;

    /// <summary>The sky material in use (this component's copy).</summary>
    [NotAuthored] public Material? Mat;

    /// <summary>The current angle in degrees.</summary>
    [NotAuthored] public float timer;

    protected override void FixedUpdate()
    {
        var settings = RenderWorld.Of(Host).Settings;
        if (Mat != settings.Skybox && settings.Skybox is { } sky)
        {
            Mat = new Material(sky) { Name = sky.Name + "(Instance)" };
            settings.Skybox = Mat;
        }
        if (Mat == null || rotationSpeed == 0f) return;
        timer += Time.FixedDeltaTime * rotationSpeed % 360f;
        Mat.SetFloat(RotationProperty, timer);
    }
}
