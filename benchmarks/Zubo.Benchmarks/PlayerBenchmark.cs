using System.Diagnostics;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Content;
using Zubo.Engine.Splines;
using Zubo.Game.Ape;
using Zubo.Game.Level;
using Zubo.Game.Save;

namespace Zubo.Benchmarks;

/// <summary>
/// 1,000 simulated seconds of the ape (the content's template: controller, model, animator,
/// effects and sounds, with the audio manager and the game data of the persistent scene) on an
/// endless loop: an auto-firing barrel shoots it onto a surf curve, it slides down
/// and flies off the end into a second barrel, which fires it homing back into the first. Around
/// the course lie 500 colliders: the curve's pieces, harmless ice and snow volumes the ape flies
/// through, and scenery volumes. Prints physics steps per second and bytes allocated per step.
/// </summary>
public sealed class PlayerBenchmark : IBenchmark
{
    private const int SurfLayer = 9;
    private const int Colliders = 500;
    private const float SimulatedSeconds = 1000f;

    public string Name => "player";

    public void Run()
    {
        var root = ContentRoot.FindAbove(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no content folder");
        var library = ContentLibrary.Open(root);
        Rng.Seed(1);
        using var host = new GameHost();
        PhysicsWorld.Install(host);
        library.Install(host);
        var scene = host.Scenes.CreateScene("Player Benchmark");
        scene.CreateObject("Input").AddComponent<PlayerInput>();
        scene.CreateObject("Camera").AddComponent<StillCamera>().Transform.Position = new Vector3(10, 5, -30);
        // The persistent scene's game data (kept in memory) and audio manager, as in a level.
        SaveServices.Use(new MemoryPreferenceStore(), new UnavailableCloudStore(), new JsonRemoteConfigService(null));
        scene.CreateObject("GameData").AddComponent<GameData>();
        AudioManager(scene, library);
        scene.CreateObject("Level").AddComponent<EndlessLevel>();

        int colliders = 0;
        var curve = SurfSpline.Create("Slope", [new Vector3(7, 8.2f, 0), new Vector3(13, 5, 0), new Vector3(19, 3.2f, 0), new Vector3(24, 2.9f, 0)],
            SplinePath.CurveType.CatmullRom, samplesPerSegment: 10, colliderRadius: 0.25f, SurfLayer);
        scene.Add(curve.GameObject);
        colliders += curve._colliders.Length;

        var start = Barrel(scene, "Start", new Vector3(0, 12, 0), zDegrees: -80f);
        var turn = Barrel(scene, "Turn", new Vector3(33, 8.6f, 0), zDegrees: 100f);
        turn._homingTarget = start.Transform;
        colliders += 2;

        var random = new Random(3);
        float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
        for (int i = 0; colliders < Colliders; i++, colliders++)
        {
            bool onCourse = i < 120;
            var go = scene.CreateObject("Volume " + i);
            go.Transform.Position = onCourse
                ? new Vector3(Range(0, 34), Range(4, 16), 0)
                : new Vector3(Range(-200, 240), Range(-60, 80) + (Range(0, 1) < 0.5f ? 60 : -60), Range(-3, 3));
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(Range(0.3f, 1.5f), Range(0.3f, 1.5f), 1f);
            box.IsTrigger = true;
            go.AddComponent<WorldCollider>().Type = i % 2 == 0 ? WorldCollider.TriggerType.Ice : WorldCollider.TriggerType.Snow;
        }

        var template = library.GetTemplate("Ape") ?? throw new InvalidDataException("no ape template");
        var ape = GameObject.Instantiate(template, start.Transform.Position, Quaternion.Identity).GetComponent<Player>()!;
        host.StepFrames(1);
        ape.ResetToBarrel(start);

        var tally = new Tally(ape, start);
        float step = host.Time.FixedDeltaTime;
        // A minute of play first, in short runs: the pools (effect sources, sound voices, contacts)
        // reach their size and the runtime has compiled the loop for good, so neither counts below.
        for (int i = 0; i < 60; i++) tally.Run(host, (int)(1f / step));
        tally.Clear();
        int lapsBefore = start.Fired;

        int steps = (int)(SimulatedSeconds / step);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps / 100; i++) tally.Run(host, 100);
        double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        SaveServices.Reset();

        Console.WriteLine($"{SimulatedSeconds:0} simulated seconds, {steps} physics steps (one per frame) among {host.GetSystem<PhysicsWorld>()!.ColliderCount} colliders, in {seconds:0.00} s");
        Console.WriteLine($"  {steps / seconds:0} physics steps per second ({steps * step / seconds:0}× real time), {bytes / (double)steps:0.###} bytes allocated per step");
        Console.WriteLine($"  laps {start.Fired - lapsBefore}, steps surfing {tally.Surfing}, flying {tally.Flying}, homing {tally.Homing}, in barrels {tally.InBarrel}, other {tally.Other}, deaths {tally.Deaths}");
    }

    /// <summary>Counts what the ape does, one frame (one physics step) at a time.</summary>
    private sealed class Tally(Player ape, IBarrel respawn)
    {
        public int Surfing, Flying, Homing, InBarrel, Other, Deaths;

        public void Run(GameHost host, int steps)
        {
            for (int i = 0; i < steps; i++) Step(host);
        }

        private void Step(GameHost host)
        {
            host.Frame(host.Time.FixedDeltaTime);
            if (ape.IsDead)
            {
                Deaths++;
                ape.ResetToBarrel(respawn);
            }
            else if (ape.IsInsideBarrel) InBarrel++;
            else if (ape.CurrentPhysicsType == PhysicsType.Surf) Surfing++;
            else if (ape.CurrentPhysicsType == PhysicsType.Homing) Homing++;
            else if (ape.CurrentPhysicsType is PhysicsType.Shoot or PhysicsType.Normal) Flying++;
            else Other++;
        }

        public void Clear() => Surfing = Flying = Homing = InBarrel = Other = Deaths = 0;
    }

    /// <summary>The audio manager as in the persistent scene: the content's mixer and one world-effect source.</summary>
    private static void AudioManager(Scene scene, ContentLibrary library)
    {
        var go = new GameObject("AudioManager");
        var first = new GameObject("SFX01");
        first.Transform.SetParent(go.Transform);
        var source = first.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        var audio = go.AddComponent<Game.Services.AudioManager>();
        audio.audioMixer = library.Assets.Get<AudioMixer>("Mixer");
        audio.sfxSources.Add(source);
        scene.Add(go);
    }

    private static AutoBarrel Barrel(Scene scene, string name, Vector3 position, float zDegrees)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.FromEuler(0, 0, zDegrees);
        var volume = go.AddComponent<SphereCollider>();
        volume.Radius = 1.2f;
        volume.IsTrigger = true;
        var barrel = go.AddComponent<AutoBarrel>();
        scene.Add(go);
        return barrel;
    }

    /// <summary>A barrel that fires the ape a quarter of a second after it enters.</summary>
    private sealed class AutoBarrel : LevelEntity, IBarrel
    {
        private float _entered;

        public int Fired { get; private set; }
        LevelEntity IBarrel.Entity => this;
        bool IBarrel.IsDestroyed => false;
        /// <summary>A barrel that fires by itself is never a checkpoint.</summary>
        public bool IsSafeForRespawn => false;
        public BarrelKind Kind => BarrelKind.Plain;

        public override void OnPlayerEnter(Player player)
        {
            player.configModifier.Copy(_playerConfigModifier);
            _entered = Time.FixedTime;
        }

        public override void OnPlayerUpdate(Player player)
        {
            if (Time.FixedTime < _entered + 0.25f) return;
            Fired++;
            player.Shoot(this);
        }
    }

    private sealed class StillCamera : Component, ILevelCamera
    {
        public bool ShouldCameraFollow { get; set; }
        public bool ShouldCameraLookAhead { get; set; }
        public void SetCameraConfig(CameraConfig config) { }
        public void SetTarget(Transform target) { }
        public void Shake(float multiplier) { }
        public bool TargetInView(Transform target) => true;
        public bool CurrentTargetInView => true;
    }

    private sealed class EndlessLevel : Component, ILevelSession
    {
        public bool LevelStarting => false;
        public bool IsBonusLevel => false;
        public int NumBananasCollectedInLevel { get; set; }
        public IBarrel? StartBarrel => null;
        public void OnLevelFinish() { }
        public void GameReset(bool resetToLastBarrel) { }
    }
}
