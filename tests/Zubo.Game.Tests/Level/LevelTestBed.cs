using System.Numerics;
using Zubo.Engine;
using Zubo.Game.Ape;
using Zubo.Game.Cameras;
using Zubo.Game.Flow;
using Zubo.Game.Level;
using Zubo.Game.Tests.Support;

namespace Zubo.Game.Tests.Levels;

/// <summary>
/// The real game (persistent scene, touch input, pools) with a small level built in code from the
/// content's templates: barrels, pickups and volumes placed by the test, then the camera, the
/// level manager and the ape. One frame is one physics step.
/// </summary>
internal sealed class LevelTestBed : IDisposable
{
    public static readonly Vector2 ScreenCentre = new(640, 360);

    private readonly GameRun _run;

    public LevelTestBed()
    {
        _run = new GameRun().BeginWithoutHub();
        Scene = Host.Scenes.CreateScene("Test Level");
        Host.Scenes.SetActiveScene(Scene);
    }

    public GameHost Host => _run.Host;
    public Services.RecordingAnalytics Analytics => _run.Analytics;
    public GameManager GameManager => _run.GameManager;
    public Scene Scene { get; }
    public LevelManager Level { get; private set; } = null!;
    public Player Ape { get; private set; } = null!;
    public Cam Camera { get; private set; } = null!;

    /// <summary>An instance of a content template in the test level.</summary>
    public GameObject Place(string template, string name, Vector3 position, float zDegrees = 0f)
    {
        var source = Host.GetSystem<Engine.Content.ContentLibrary>()!.GetTemplate(template) ?? throw new InvalidDataException($"no template {template}");
        var copy = GameObject.Instantiate(source, position, MathUtil.FromEuler(0, 0, zDegrees));
        copy.Name = name;
        return copy;
    }

    public T Place<T>(string template, string name, Vector3 position, float zDegrees = 0f) where T : Component =>
        Place(template, name, position, zDegrees).GetComponent<T>()!;

    /// <summary>
    /// Adds the camera, the level manager and the ape (after every level object, which the
    /// manager gathers when it wakes) and plays the opening shot into <paramref name="start"/>.
    /// </summary>
    public void Start(Barrel? start, bool waitForLanding = true)
    {
        Camera = Place<Cam>("Level Camera", "Level Camera", Vector3.Zero);
        var manager = new GameObject("Level Manager");
        Level = manager.AddComponent<LevelManager>();
        Level._startBarrel = start;
        Level._camera = Camera;
        Ape = Place("Ape", "Ape", new Vector3(-40, 40, 0)).GetComponent<Player>()!;
        Level._player = Ape;
        Scene.Add(manager);
        if (start != null && waitForLanding) Assert.True(Host.StepUntil(() => Ape.IsInsideBarrel && !Level.LevelStarting, 400), "the opening shot did not land");
        else Step();
    }

    public void Step(int steps = 1) => Host.StepFrames(steps);

    /// <summary>Presses before a frame: the next frame's physics step sees the press.</summary>
    public void Press() => Host.Input.Press(ScreenCentre);

    public void Release() => Host.Input.Release();

    /// <summary>Down for one physics step, then up.</summary>
    public void Tap()
    {
        Press();
        Step();
        Release();
        Step();
    }

    /// <summary>Down for <paramref name="steps"/> physics steps, then up, and one more step that sees the release.</summary>
    public void Hold(int steps)
    {
        Press();
        Step(steps);
        Release();
        Step(2);
    }

    /// <summary>How many instances of a pooled effect are playing now.</summary>
    public static int ActiveInPool(string effect)
    {
        var pooler = Zubo.Game.Core.ObjectPooler.Instance!.Transform;
        for (int i = 0; i < pooler.ChildCount; i++)
        {
            var pool = pooler.GetChild(i);
            if (!pool.GameObject.Name.EndsWith("_" + effect, StringComparison.Ordinal)) continue;
            int active = 0;
            for (int j = 0; j < pool.ChildCount; j++) if (pool.GetChild(j).GameObject.ActiveSelf) active++;
            return active;
        }
        return 0;
    }

    public void Dispose() => _run.Dispose();
}
