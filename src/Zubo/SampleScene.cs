/*
 * Builds a small demonstration scene in code and keeps it moving. SampleSceneSource answers for a
 * single scene path; its Build creates the lighting, camera, scenery, ape, pickups and caption,
 * using Place to position objects, Model to give them a mesh and Get to look up assets by name. A
 * failed lookup logs a warning and yields null, and building carries on. Build also attaches the
 * two components defined here: SampleMotion moves the pickups in Update, and SampleCaption draws
 * its panel and text again in each LateUpdate.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo;

/// <summary>
/// The desktop sample "Scenes/Sample": a stretch of jungle with the ape, barrel cannons, a
/// banana trail, a coin, the backdrop, sparkles and a caption. Built in code until the content
/// loader is merged, then written out as content/Scenes/Sample.scene.json.
/// </summary>
internal sealed class SampleSceneSource(ILookup<string, Asset> assets) : ISceneSource
{
    public const string Path = "Scenes/Sample";

    /// <summary>
    /// The match is exact and case-sensitive.
    /// </summary>
    public bool Exists(string path) => path == Path;

    public bool Build(string path, Scene scene)
    {
        // Another path is refused before anything is added to the scene.
        if (path != Path) return false;

        var lighting = scene.CreateObject("Lighting").AddComponent<SceneRenderSettings>().Settings;
        lighting.AmbientMode = AmbientMode.Trilight;
        lighting.AmbientSkyColor = Color.FromHex("#9CCBF2");
        lighting.AmbientEquatorColor = Color.FromHex("#8FB89A");
        lighting.AmbientGroundColor = Color.FromHex("#6B5A40");
        lighting.AmbientIntensity = 0.75f;
        lighting.Fog = true;
        lighting.FogColor = Color.FromHex("#C6E9FA");
        lighting.FogMode = FogMode.Linear;
        lighting.FogStartDistance = 25f;
        lighting.FogEndDistance = 150f;
        lighting.Skybox = Get<Material>("Sky");

        var cameraObject = Place(scene, "Main Camera", new Vector3(0f, 3.5f, -24f), new Vector3(4f, 0f, 0f));
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.FarClipPlane = 400f;

        var sun = Place(scene, "Sun", Vector3.Zero, new Vector3(45f, 35f, 0f)).AddComponent<Light>();
        sun.Color = Color.FromHex("#FFF1D6");
        sun.Intensity = 1.0f;

        Model(scene, "Backdrop", "JungleBackdrop", Vector3.Zero, Vector3.Zero, isStatic: true);
        // The scenery and ape below are placed by hand against these heights: Rock 1 at y = -2.9
        // is 0.3 above its block at -3.2, and Rock 2 at -0.9 is 0.3 above the last one at -1.2.
        // Changing a height means moving what stands there too.
        float[] heights = [-3.2f, -3.2f, -2.2f, -3.2f, -1.2f];
        for (int i = 0; i < heights.Length; i++)
            Model(scene, $"Ground {i + 1}", "GroundBlock", new Vector3(-16f + i * 8.2f, heights[i], 0f), Vector3.Zero, isStatic: true);
        Model(scene, "Rock 1", "Rock", new Vector3(-13.5f, -2.9f, 0.6f), new Vector3(0, 20, 0), isStatic: true);
        Model(scene, "Rock 2", "Rock", new Vector3(12.5f, -0.9f, 0.4f), new Vector3(0, -40, 0), isStatic: true);
        Model(scene, "Bush 1", "Bush", new Vector3(-5.5f, -2.9f, 0.8f), Vector3.Zero, isStatic: true);
        Model(scene, "Bush 2", "Bush", new Vector3(7.5f, -3.0f, 1.0f), new Vector3(0, 30, 0), isStatic: true);

        var ape = Model(scene, "Zubo", "Ape", new Vector3(-9.5f, -2.9f, 0f), new Vector3(0f, 25f, 0f), isStatic: false);
        ape.Transform.LocalScale = new Vector3(1.4f);
        ape.AddComponent<Animator>().Controller = Get<AnimatorController>("Ape");

        Model(scene, "Barrel 1", "Barrel", new Vector3(-4.5f, 2.2f, 0f), new Vector3(0, 0, -35f), isStatic: false);
        Model(scene, "Barrel 2", "Barrel", new Vector3(2.5f, 5.0f, 0f), new Vector3(0, 0, -80f), isStatic: false);
        Model(scene, "Barrel 3", "Barrel", new Vector3(9.5f, 2.8f, 0f), new Vector3(0, 0, 20f), isStatic: false);

        for (int i = 0; i < 7; i++)
        {
            // Dividing by 6 makes t run from 0 to 1 over the seven bananas, which form an arch.
            // The first is at (-2.6, 3.4) tilted -20, the fourth, with t = 0.5, at (-0.5, 5.6)
            // upright, and the last at (1.6, 3.4) tilted 20.
            float t = i / 6f;
            var p = new Vector3(-2.6f + t * 4.2f, 3.4f + MathF.Sin(t * MathF.PI) * 2.2f, 0f);
            var banana = Model(scene, $"Banana {i + 1}", "Banana", p, new Vector3(0, 0, -20f + t * 40f), isStatic: false);
            banana.Transform.LocalScale = new Vector3(1.1f);
            banana.AddComponent<SampleMotion>().Bob = 0.12f;
        }

        var coin = Model(scene, "Coin", "Coin", new Vector3(6.2f, 7.0f, 0f), Vector3.Zero, isStatic: false);
        coin.Transform.LocalScale = new Vector3(1.1f);
        coin.AddComponent<SampleMotion>().Spin = 90f;
        // The sparkles are a separate object, not a child of the coin, so moving the coin means
        // changing both positions. Their z of -0.2 puts them slightly nearer the camera, which is
        // at z = -24.
        var sparkles = Place(scene, "Coin Sparkles", new Vector3(6.2f, 7.0f, -0.2f), Vector3.Zero).AddComponent<ParticleSystem>();
        sparkles.Shape = ParticleShape.Sphere;
        sparkles.ShapeRadius = 0.9f;
        sparkles.EmissionRate = 14f;
        sparkles.StartSpeed = new FloatRange(0.2f, 0.6f);
        sparkles.StartSize = new FloatRange(0.15f, 0.35f);
        sparkles.StartLifetime = new FloatRange(0.6f, 1.2f);
        sparkles.Material = Get<Material>("Sparkle");
        sparkles.ColorOverLifetimeStart = Color.White;
        sparkles.ColorOverLifetimeEnd = Color.FromHex("#FFB02000");
        sparkles.Seed = 7;

        scene.CreateObject("Caption").AddComponent<SampleCaption>().Panel = Get<Sprite>("Panel");
        return true;
    }

    /// <summary>
    /// Model is both this method and the asset type that Get is asked for. If the asset is missing,
    /// the object is still created and returned, with a null model on its renderer.
    /// </summary>
    private GameObject Model(Scene scene, string name, string model, Vector3 position, Vector3 euler, bool isStatic)
    {
        var go = Place(scene, name, position, euler);
        var r = go.AddComponent<MeshRenderer>();
        r.Model = Get<Model>(model);
        r.IsStatic = isStatic;
        return go;
    }

    /// <summary>
    /// The object is already in the scene when it is returned, so callers add their components
    /// after that.
    /// </summary>
    private static GameObject Place(Scene scene, string name, Vector3 position, Vector3 euler)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = euler;
        scene.Add(go);
        return go;
    }

    private T? Get<T>(string name) where T : Asset
    {
        // The type takes part in the search because names repeat across types: Build asks for
        // "Ape" both as a Model and as an AnimatorController.
        if (StopgapAssets.Find(assets, name, typeof(T)) is T t) return t;
        Log.Warning($"Sample scene: no {typeof(T).Name} named '{name}'");
        return null;
    }
}

/// <summary>Spins and bobs an object, for the sample's pickups.</summary>
internal sealed class SampleMotion : Component
{
    public float Spin;
    public float Bob;
    private Vector3 _start;
    private float _phase;

    protected override void Start()
    {
        // The bob swings around this position, so the object must be in place before Start runs.
        _start = Transform.LocalPosition;
        // Using X as the phase keeps neighbours out of step: bananas 0.7 apart in X are 0.7
        // radians apart in the wave.
        _phase = _start.X;
    }

    protected override void Update()
    {
        float t = Time.Time;
        // Spin is a rate per second, added to the rotation in proportion to the frame's time.
        if (Spin != 0f) Transform.Rotate(new Vector3(0f, Spin * Time.DeltaTime, 0f));
        // The position is worked out from _start each time, not from the last one, so no drift
        // builds up. While Bob is not zero, this overwrites any other change to the local
        // position.
        if (Bob != 0f) Transform.LocalPosition = _start + new Vector3(0f, MathF.Sin(t * 3f + _phase) * Bob, 0f);
    }
}

/// <summary>The sample's caption on a rounded panel (a nine-slice sprite), drawn through the 2D overlay every frame.</summary>
internal sealed class SampleCaption : Component
{
    public Sprite? Panel;

    private const string Title = "Zubo — jungle sample";
    private const string Languages = "Bananas! · Бананы! · Plátanos · Muz · Μπανάνες";

    protected override void LateUpdate()
    {
        var overlay = RenderWorld.Of(Host).Overlay;
        var screen = Host.Screen;
        // Sizes are written for a screen 720 high and scaled from there: a height of 1080 gives
        // 1.5, and anything below 360 stays at 0.5 so that the text does not shrink further.
        float scale = MathF.Max(0.5f, screen.Height / 720f);
        var panel = new Rect(24f * scale, screen.Height - 128f * scale, 560f * scale, 104f * scale);
        // The shadow is drawn before the panel, which then covers all of it but the offset edge.
        overlay.FillRoundedRect(new Rect(panel.X + 4f * scale, panel.Y - 5f * scale, panel.Width, panel.Height), 22f * scale, new Color(0f, 0f, 0f, 0.22f));
        // Without the sprite, a plain rounded rectangle of the same size and colour takes its
        // place.
        if (Panel != null) overlay.DrawNineSlice(Panel, panel, Color.FromHex("#FFF6E0"), scale);
        else overlay.FillRoundedRect(panel, 22f * scale, Color.FromHex("#FFF6E0"));
        overlay.FillGradient(new Rect(panel.X + 20f * scale, panel.Y + 14f * scale, panel.Width - 40f * scale, 4f * scale), Color.FromHex("#FFB300"), Color.FromHex("#FF6F3C"), horizontal: true);
        // At scale 1 this leaves a text area 516 by 70; the title (34) and the languages (20)
        // share it by being aligned to opposite edges.
        var inner = new Rect(panel.X + 22f * scale, panel.Y + 22f * scale, panel.Width - 44f * scale, panel.Height - 34f * scale);
        overlay.DrawText(Title, inner, 34f * scale, Color.FromHex("#5A3416"), TextAlign.Left, VerticalAlign.Top);
        overlay.DrawText(Languages, inner, 20f * scale, Color.FromHex("#8A5A2E"), TextAlign.Left, VerticalAlign.Bottom);
    }
}
