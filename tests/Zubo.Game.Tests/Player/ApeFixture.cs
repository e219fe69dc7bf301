using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Content;
using Zubo.Engine.Splines;
using Zubo.Game.Ape;
using Zubo.Game.Core;
using Zubo.Game.Level;
using Zubo.Game.Services;

namespace Zubo.Game.Tests.Ape;

/// <summary>
/// A headless host with physics, a touch input, a level camera, sounds and a level stand-in, and
/// the ape: built from its parts with the tuning records' defaults, or the content's template.
/// One frame is one physics step.
/// </summary>
internal sealed class ApeFixture : IDisposable
{
    public const int SurfLayer = 9;
    public static readonly Vector2 ScreenCentre = new(640, 360);

    /// <summary>The repository's content, opened once.</summary>
    public static readonly Lazy<ContentLibrary> Content = new(() =>
        ContentLibrary.Open(ContentRoot.FindAbove(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no content folder")));

    private readonly List<(Player Sender, PlayerEvent Event, PlayerEventData? Data)> _events = new();
    private readonly Action<Player, PlayerEvent, PlayerEventData?> _record;

    public ApeFixture(bool fromContent = false)
    {
        Rng.Seed(7);
        Host = new GameHost();
        World = PhysicsWorld.Install(Host);
        if (fromContent) Content.Value.Install(Host);
        Scene = Host.Scenes.CreateScene("Ape Test");
        Input = Scene.CreateObject("Input").AddComponent<PlayerInput>();
        Camera = Scene.CreateObject("Camera").AddComponent<TestCamera>();
        Camera.Transform.Position = new Vector3(0, 0, -20);
        Level = Scene.CreateObject("Level").AddComponent<TestLevel>();
        Audio = BuildAudioManager();
        var start = new Vector3(0, 20, 0);
        Ape = fromContent ? FromTemplate(start) : BuildApe(start);
        _record = (p, e, d) => _events.Add((p, e, d));
        Signals.Get<Signal_PlayerEvent>().AddListener(_record);
        Host.StepFrames(1);
        Level.Player = Ape;
    }

    public GameHost Host { get; }
    public PhysicsWorld World { get; }
    public Scene Scene { get; }
    public PlayerInput Input { get; }
    public TestCamera Camera { get; }
    public TestLevel Level { get; }
    public Player Ape { get; }
    public AudioManager Audio { get; }

    /// <summary>The names of the world sounds playing now (the silent device plays them out in real time).</summary>
    public List<string> PlayingSounds()
    {
        var names = new List<string>();
        foreach (var source in Audio.sfxSources)
            if (source.IsPlaying && source.Clip != null) names.Add(source.Clip.Name);
        return names;
    }

    public bool UnderwaterMix => Audio.audioMixer?.CurrentSnapshot?.Name == AudioManager.UnderwaterSnapshot;

    /// <summary>The player events sent so far, in order.</summary>
    public IReadOnlyList<(Player Sender, PlayerEvent Event, PlayerEventData? Data)> Events => _events;

    public List<PlayerEvent> EventKinds()
    {
        var kinds = new List<PlayerEvent>();
        foreach (var e in _events) kinds.Add(e.Event);
        return kinds;
    }

    public void ClearEvents() => _events.Clear();

    public void Step(int steps = 1) => Host.StepFrames(steps);

    /// <summary>A tap: down in one frame, up in the next (each a physics step).</summary>
    public void Tap()
    {
        Host.Input.Press(ScreenCentre);
        Step();
        Host.Input.Release();
        Step();
    }

    /// <summary>The audio manager with the content's mixer and one world-effect source, as in the persistent scene.</summary>
    private AudioManager BuildAudioManager()
    {
        var go = new GameObject("AudioManager");
        var first = new GameObject("SFX01");
        first.Transform.SetParent(go.Transform);
        var source = first.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        var audio = go.AddComponent<AudioManager>();
        // The content is shared by tests running side by side: the mix is this host's own.
        audio.audioMixer = Content.Value.Assets.Get<AudioMixer>("Mixer")!.Copy();
        audio.sfxSources.Add(source);
        Scene.Add(go);
        return audio;
    }

    private Player FromTemplate(Vector3 position)
    {
        var template = Content.Value.GetTemplate("Ape") ?? throw new InvalidDataException("no ape template");
        return GameObject.Instantiate(template, position, Quaternion.Identity).GetComponent<Player>()!;
    }

    private Player BuildApe(Vector3 position)
    {
        var go = new GameObject("Ape");
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var surf = go.AddComponent<CapsuleCollider>();
        surf.Radius = 0.5f;
        surf.Height = 1f;
        var swing = go.AddComponent<SphereCollider>();
        swing.Radius = 0.5f;
        swing.Enabled = false;
        var follower = go.AddComponent<SplineFollower>();
        follower.AutoFollow = false;
        follower.Timing = SplineFollower.UpdateMode.PhysicsStep;
        follower.Speed = 20f;
        var ape = go.AddComponent<Player>();
        ape.configDefault = new PhysicsConfig { name = "default" };
        ape.configUnderwater = new PhysicsConfig { name = "underwater", shootSpeed = 0.3f, gravity = new Vector3(0, -0.01f, 0) };
        ape.configSurf = new PhysicsConfig { name = "surf" };
        ape.config = ape.configDefault;
        ape._colliderSurf = surf;
        ape._colliderSwing = swing;
        ape._splineFollower = follower;
        ape._surfSplineLayerMask = 1 << SurfLayer;
        Scene.Add(go);
        return ape;
    }

    /// <summary>A bare physics entity (no states) with its own kinematic body, searching the surf layer.</summary>
    public PhysicsEntity Entity(Vector3 position, PhysicsConfig? config = null)
    {
        var go = new GameObject("Entity");
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var entity = go.AddComponent<PhysicsEntity>();
        entity.config = config ?? new PhysicsConfig();
        entity._surfSplineLayerMask = 1 << SurfLayer;
        Scene.Add(go);
        return entity;
    }

    /// <summary>Presses in one frame, so that the next frame's first physics step sees the tap.</summary>
    public void Press()
    {
        Host.Input.Press(ScreenCentre);
        Step();
        Host.Input.Release();
    }

    /// <summary>Puts the ape in <paramref name="barrel"/> and fires it with a tap; the next step is the shot's first.</summary>
    public void ShootFrom(TestBarrel barrel)
    {
        Ape.ResetToBarrel(barrel);
        Press();
        Step();
        Assert.Equal(PlayerStateId.Shoot, Ape.CurrentState);
    }

    /// <summary>A barrel at <paramref name="position"/> that fires along its up axis, turned by <paramref name="zDegrees"/>.</summary>
    public TestBarrel Barrel(string name, Vector3 position, float zDegrees = 0f, bool safe = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.FromEuler(0, 0, zDegrees);
        var volume = go.AddComponent<SphereCollider>();
        volume.Radius = 0.8f;
        volume.IsTrigger = true;
        var barrel = go.AddComponent<TestBarrel>();
        barrel.IsSafeForRespawn = safe;
        Scene.Add(go);
        return barrel;
    }

    /// <summary>A trigger box carrying a world collider of <paramref name="kind"/>.</summary>
    public WorldCollider Volume(string name, WorldCollider.TriggerType kind, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var marker = go.AddComponent<WorldCollider>();
        marker.Type = kind;
        Scene.Add(go);
        return marker;
    }

    /// <summary>
    /// A surf curve through <paramref name="points"/> (a straight line between each pair): one
    /// thin trigger capsule per sample segment on the surf layer, each indexed by its first sample.
    /// </summary>
    public SurfSpline SurfCurve(string name, params Vector3[] points)
    {
        var surf = SurfSpline.Create(name, points, SplinePath.CurveType.Linear, samplesPerSegment: 1, colliderRadius: 0.2f, SurfLayer);
        Scene.Add(surf.GameObject);
        return surf;
    }

    public void Dispose()
    {
        Signals.Get<Signal_PlayerEvent>().RemoveListener(_record);
        // Unloading destroys the objects, so listeners they added to the shared signals go with them.
        Host.Scenes.UnloadSceneAsync(Scene);
        Host.StepFrames(1);
        Host.Dispose();
    }
}

/// <summary>A barrel stand-in: fires on a tap (or after a delay), safe for respawn unless told otherwise.</summary>
internal sealed class TestBarrel : LevelEntity, IBarrel
{
    private float _timeEntered;

    public BarrelKind Kind { get; set; }
    /// <summary>Broken by a hazard (the engine's own IsDestroyed means the object is gone).</summary>
    public bool Broken { get; set; }
    bool IBarrel.IsDestroyed => Broken;
    public bool IsSafeForRespawn { get; set; } = true;

    /// <summary>Seconds after entry at which it fires by itself; negative: on a tap.</summary>
    public float AutoShootDelay { get; set; } = -1f;
    public int Entered { get; private set; }
    public int Exited { get; private set; }
    LevelEntity IBarrel.Entity => this;

    public override void OnPlayerEnter(Player player)
    {
        base.OnPlayerEnter(player);
        player.configModifier.Copy(_playerConfigModifier);
        _timeEntered = Time.FixedTime;
        Entered++;
    }

    public override void OnPlayerUpdate(Player player)
    {
        base.OnPlayerUpdate(player);
        bool fire = AutoShootDelay >= 0f
            ? Time.FixedTime >= _timeEntered + AutoShootDelay
            : GameObject.FindObjectOfType<PlayerInput>() is { Pressed: true };
        if (fire) player.Shoot(this);
    }

    public override void OnPlayerExit(Player player)
    {
        base.OnPlayerExit(player);
        Exited++;
    }
}

/// <summary>A level camera stand-in that says whether its target is in view and records its calls.</summary>
internal sealed class TestCamera : Component, ILevelCamera
{
    public bool ShouldCameraFollow { get; set; } = true;
    public bool ShouldCameraLookAhead { get; set; }
    public CameraConfig Config { get; private set; }
    public Transform? Target { get; private set; }
    public List<float> Shakes { get; } = new();

    /// <summary>What <see cref="TargetInView"/> and <see cref="CurrentTargetInView"/> answer.</summary>
    public bool InView { get; set; } = true;

    public void SetCameraConfig(CameraConfig config) => Config = config;
    public void SetTarget(Transform target) => Target = target;
    public void Shake(float multiplier) => Shakes.Add(multiplier);
    public bool TargetInView(Transform target) => InView;
    public bool CurrentTargetInView => InView;
}

/// <summary>A level manager stand-in: counts finishes and bananas, restarts from the last barrel.</summary>
internal sealed class TestLevel : Component, ILevelSession
{
    public Player? Player { get; set; }
    public bool LevelStarting { get; set; }
    public bool IsBonusLevel { get; set; }
    public int NumBananasCollectedInLevel { get; set; }
    public IBarrel? StartBarrel { get; set; }
    public int Finished { get; private set; }
    public List<bool> Resets { get; } = new();

    public void OnLevelFinish() => Finished++;

    public void GameReset(bool resetToLastBarrel)
    {
        Resets.Add(resetToLastBarrel);
        if (resetToLastBarrel) Player?.ResetToLastBarrel();
    }
}
