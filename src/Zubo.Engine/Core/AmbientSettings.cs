namespace Zubo.Engine;

/// <summary>How the renderer lights what no light reaches.</summary>
public enum AmbientMode
{
    /// <summary>From the sky: the sky colour above, blended towards the ground colour below.</summary>
    Skybox = 0,

    /// <summary>A gradient of sky (up), equator (sideways) and ground (down) colours.</summary>
    Trilight = 1,

    /// <summary>One colour from every side: the sky colour.</summary>
    Flat = 2,
}

/// <summary>
/// The ambient lighting of the rendered world. The renderer reads it every frame; screens and
/// day-and-night effects change it (and may save and restore it around their own lighting).
/// </summary>
public sealed class AmbientSettings
{
    public AmbientMode Mode { get; set; } = AmbientMode.Trilight;
    public Color SkyColor { get; set; } = new(0.212f, 0.227f, 0.259f);
    public Color EquatorColor { get; set; } = new(0.114f, 0.125f, 0.133f);
    public Color GroundColor { get; set; } = new(0.047f, 0.043f, 0.035f);

    /// <summary>Multiplier on the ambient colours.</summary>
    public float Intensity { get; set; } = 1f;
}
