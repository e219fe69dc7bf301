namespace Zubo.Engine.Rendering;

/// <summary>How ambient light is worked out (numbered as the authored data stores them).</summary>
public enum AmbientMode
{
    /// <summary>From the sky: like <see cref="Trilight"/> with the sky's colours.</summary>
    Skybox = 0,

    /// <summary>Sky colour from above, equator colour from the sides, ground colour from below.</summary>
    Trilight = 1,

    /// <summary>One colour from every side: the sky colour.</summary>
    Flat = 3,
}

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>
/// The lighting of the whole picture: ambient colours, fog and the sky. One set is current
/// (<see cref="RenderWorld.Settings"/>); a scene brings its own with a <see cref="SceneRenderSettings"/>.
/// </summary>
[AuthoredRecord]
public sealed class RenderSettings
{
    private Color _ambientSkyColor = new(0.62f, 0.78f, 0.95f);
    private Color _ambientEquatorColor = new(0.55f, 0.6f, 0.55f);
    private Color _ambientGroundColor = new(0.35f, 0.3f, 0.25f);
    private float _ambientIntensity = 1f;
    private AmbientMode _ambientMode = AmbientMode.Trilight;
    private bool _fog;
    private Color _fogColor = new(0.7f, 0.85f, 0.95f);
    private FogMode _fogMode = FogMode.Linear;
    private float _fogStartDistance = 20f;
    private float _fogEndDistance = 200f;
    private float _fogDensity = 0.01f;

    /// <summary>Sky material: "_Color" at the top, "_HorizonColor" at the horizon, times "_Tint" when set. None: ambient sky colour over fog colour.</summary>
    private Material? _skybox;

    public Color AmbientSkyColor { get => _ambientSkyColor; set => _ambientSkyColor = value; }
    public Color AmbientEquatorColor { get => _ambientEquatorColor; set => _ambientEquatorColor = value; }
    public Color AmbientGroundColor { get => _ambientGroundColor; set => _ambientGroundColor = value; }
    public float AmbientIntensity { get => _ambientIntensity; set => _ambientIntensity = value; }
    public AmbientMode AmbientMode { get => _ambientMode; set => _ambientMode = value; }

    /// <summary>The flat ambient colour; the same value as <see cref="AmbientSkyColor"/>.</summary>
    public Color AmbientLight { get => _ambientSkyColor; set => _ambientSkyColor = value; }

    public bool Fog { get => _fog; set => _fog = value; }
    public Color FogColor { get => _fogColor; set => _fogColor = value; }
    public FogMode FogMode { get => _fogMode; set => _fogMode = value; }
    public float FogStartDistance { get => _fogStartDistance; set => _fogStartDistance = value; }
    public float FogEndDistance { get => _fogEndDistance; set => _fogEndDistance = value; }
    public float FogDensity { get => _fogDensity; set => _fogDensity = value; }
    public Material? Skybox { get => _skybox; set => _skybox = value; }

    public void CopyFrom(RenderSettings other)
    {
        _ambientSkyColor = other._ambientSkyColor;
        _ambientEquatorColor = other._ambientEquatorColor;
        _ambientGroundColor = other._ambientGroundColor;
        _ambientIntensity = other._ambientIntensity;
        _ambientMode = other._ambientMode;
        _fog = other._fog;
        _fogColor = other._fogColor;
        _fogMode = other._fogMode;
        _fogStartDistance = other._fogStartDistance;
        _fogEndDistance = other._fogEndDistance;
        _fogDensity = other._fogDensity;
        _skybox = other._skybox;
    }
}

/// <summary>A scene's lighting: made current when the component becomes active (the scene loads).</summary>
public sealed class SceneRenderSettings : Component
{
    private RenderSettings _settings = new();

    public RenderSettings Settings => _settings;

    protected override void OnEnable() => RenderWorld.Of(Host).Settings.CopyFrom(_settings);
}
