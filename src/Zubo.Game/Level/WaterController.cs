using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Game.Level;

/// <summary>
/// Gives every water material of a level the same underwater fog: the colour towards the
/// surface, the deep colour and the depth gradient. Each renderer gets its own copy of its
/// material, so shared materials stay as authored. Without authored renderers it takes every
/// renderer of its scene whose material has a "_FogColorDown" value.
/// </summary>
public sealed class WaterController : Component
{
    public const string FogColorDownName = "_FogColorDown";
    public const string DeepColorName = "_DeepColor";
    public const string GradientOffsetDeepName = "_GradientOffsetDeep";
    public const string GradientScaleDeepName = "_GradientScaleDeep";

    public Color fogColor = new(0f, 0f, 0f, 0f);
    public Color fogColorDeep = new(0.298f, 0.298f, 0.439f, 1f);
    public float gradientOffsetDeep;
    public float gradientScaleDeep = 0.36f;
    public List<Renderer> renderers = new();

    // At Start rather than Awake, so that every object of a scene being loaded is there to be found.
    protected override void Start()
    {
        if (renderers.Count == 0) GetRenderers();
        Apply();
    }

    /// <summary>Collects the water renderers of this scene; one without a material is reported.</summary>
    public void GetRenderers()
    {
        renderers.Clear();
        if (GameObject.Scene is not { } scene) return;
        var all = new List<Renderer>();
        scene.GetComponents(all, includeInactive: true);
        foreach (var renderer in all)
        {
            var material = renderer.SharedMaterial;
            if (material == null)
            {
                Log.Warning($"<b>Scene:</b> {scene.Name}, <b>Transform:</b> {Name}, <b>Object:</b> {renderer.GameObject.Name} has a <b>WaterController Error</b>");
                continue;
            }
            if (material.HasProperty(FogColorDownName)) renderers.Add(renderer);
        }
    }

    public void Apply()
    {
        foreach (var renderer in renderers)
        {
            if (renderer == null) continue;
            var own = renderer.Material;
            own.SetColor(FogColorDownName, fogColor);
            own.SetColor(DeepColorName, fogColorDeep);
            own.SetFloat(GradientOffsetDeepName, gradientOffsetDeep);
            own.SetFloat(GradientScaleDeepName, gradientScaleDeep);
        }
    }
}
