using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Rendering;
using Zubo.Game.Effects;
using Zubo.Game.Services;

namespace Zubo.Game.Hub;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// Day and night in the hub, following the local time of day: four lighting presets (night,
/// morning, day, evening) blended by the hour, the music fading out before 22:00 and back
/// before 04:00, and the night's ambience, stars and lamps fading in while it is away.
/// </summary>
public sealed class HubWeather : Component
{
    /// <summary>One time of day's look.</summary>
    [AuthoredRecord]
    public sealed class Preset
    {
        public Color sunColor = Grey;
        /// <summary>The sun's pitch and yaw, degrees.</summary>
        public Vector2 sunRotation;
        public Color aSkyColor = Grey;
        public Color aEquatorColor = Grey;
        public Color aGroundColor = Grey;
        public Color fogColor = Grey;
        public Color skyboxColor = Grey;
        public Color spriteRayColor = Grey;

        private static Color Grey => new(0.5f, 0.5f, 0.5f, 1f);
    }

    /// <summary>The boom box, which dances less at night.</summary>
    [AuthoredRecord]
    public sealed class Boombox
    {
        public SimpleAnimate[] simpleAnimatesBoombox = Array.Empty<SimpleAnimate>();
        public ParticleSystem? particleSystem;
    }

    public const string TintProperty = "_Tint";

    /// <summary>Follow the wall clock; otherwise <see cref="currentTime"/> runs on by <see cref="speedUp"/>.</summary>
    public bool updateRealtime = true;

    /// <summary>Hours, 0 … 24.</summary>
    public float currentTime = 12f;
    public float speedUp = 1f;
    public Preset nightPreset = new();
    public Preset morningPreset = new();
    public Preset dayPreset = new();
    public Preset eveningPreset = new();
    public Light? sunLight;
    public AudioSource? audioAmbient;

    /// <summary>The renderer of the stars; their material fades in at night.</summary>
    public Renderer? skyStarMaterial;
    public Renderer[] spritesRays = Array.Empty<Renderer>();
    public Boombox boomBox = new();

    [NotAuthored] public float intensityNight;
    [NotAuthored] public float intensityMorning;
    [NotAuthored] public float intensityDay;
    [NotAuthored] public float intensityEvening;

    /// <summary>0 by day, 1 at night: the night ambience's share.</summary>
    public float AmbientVol { get; private set; }

    /// <summary>The music's share, 1 by day, 0 at night.</summary>
    public float MusicFactor { get; private set; } = 1f;

    [NotAuthored] private Material? _sky;

    protected override void Awake()
    {
        // The hub tints its own copy of the sky, never the shared asset the levels use too.
        var settings = RenderWorld.Of(Host).Settings;
        if (settings.Skybox is { } sky) _sky = settings.Skybox = new Material(sky);
    }

    protected override void OnEnable()
    {
        if (_sky != null) RenderWorld.Of(Host).Settings.Skybox = _sky;
    }

    protected override void Update()
    {
        AdvanceTime();
        float t = currentTime;
        intensityNight = Clamp01(t <= 6f ? (6f - t) / 6f : (t - 18f) / 6f);
        intensityMorning = Clamp01(t <= 6f ? t / 6f : (12f - t) / 6f);
        intensityDay = Clamp01(t <= 12f ? (t - 6f) / 6f : (18f - t) / 6f);
        intensityEvening = Clamp01(t <= 18f ? (t - 12f) / 6f : (24f - t) / 6f);
        MusicFactor = MusicFactorAt(t);
        AmbientVol = 1f - MusicFactor;

        if (AudioManager.Instance is { } audio) audio.MusicVolumeOverrideHub = MusicFactor;
        if (audioAmbient != null) audioAmbient.Volume = AmbientVol;
        if (skyStarMaterial != null) skyStarMaterial.Material.Color = Color.White.WithAlpha(AmbientVol);
        foreach (var animate in boomBox.simpleAnimatesBoombox)
            if (animate != null) animate.FadeOutIntensity = AmbientVol;
        if (boomBox.particleSystem != null) boomBox.particleSystem.StartColor = boomBox.particleSystem.StartColor.WithAlpha(MusicFactor);

        Apply(nightPreset, intensityNight);
        Apply(morningPreset, intensityMorning);
        Apply(dayPreset, intensityDay);
        Apply(eveningPreset, intensityEvening);
    }

    /// <summary>The hour from the wall clock (its minutes scaled by 0.0167), or run on by <see cref="speedUp"/>.</summary>
    private void AdvanceTime()
    {
        if (updateRealtime)
        {
            var now = WallClock.Current.Now;
            currentTime = now.Hour + (now.Minute + now.Second / 60f) * 0.0167f;
            return;
        }
        currentTime += speedUp / 5f;
        if (currentTime > 24f) currentTime = 0f;
        else if (currentTime < 0f) currentTime = 24f;
    }

    /// <summary>1 by day; falls to 0 over the fifth of an hour before 22:00 and rises back over the one before 04:00.</summary>
    public static float MusicFactorAt(float hours) =>
        hours > 6f ? Clamp01((22f - hours) / 0.20000076f) : Clamp01((hours - 3.8f) / 0.20000005f);

    /// <summary>Moves the light, the ambient colours, the fog, the sky and the rays towards the preset by its share.</summary>
    private void Apply(Preset preset, float intensity)
    {
        float i = Clamp01(intensity);
        var settings = RenderWorld.Of(Host).Settings;
        if (sunLight != null)
        {
            sunLight.Color = Color.Lerp(sunLight.Color, preset.sunColor, i);
            var goal = MathUtil.FromEuler(preset.sunRotation.X, preset.sunRotation.Y, 0f);
            sunLight.Transform.Rotation = Quaternion.Lerp(sunLight.Transform.Rotation, goal, i);
        }
        settings.AmbientSkyColor = Color.Lerp(settings.AmbientSkyColor, preset.aSkyColor, i);
        settings.AmbientEquatorColor = Color.Lerp(settings.AmbientEquatorColor, preset.aEquatorColor, i);
        settings.AmbientGroundColor = Color.Lerp(settings.AmbientGroundColor, preset.aGroundColor, i);
        settings.FogColor = Color.Lerp(settings.FogColor, preset.fogColor, i);
        if (_sky != null && _sky.HasProperty(TintProperty))
            _sky.SetColor(TintProperty, Color.Lerp(_sky.GetColor(TintProperty), preset.skyboxColor, i));
        foreach (var ray in spritesRays)
            if (ray != null) ray.Material.Color = Color.Lerp(ray.Material.Color, preset.spriteRayColor, i);
    }

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
