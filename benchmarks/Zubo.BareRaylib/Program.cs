using System.Diagnostics;
using System.Globalization;
using Zubo.BareRaylib;
using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Engine.Raylib;
using Zubo.Engine.Rendering;
using Zubo.Game.Autoplay;

// The game's frame against a bare raylib program drawing the same frame (see BareFrame), side
// by side in one window: for each level, the heaviest frame of its stored autoplay run (the most
// vertices the main camera draws) is played to, the game is held there (time scale 0), and then
// frames of the game, of the bare drawing and of an empty window are drawn in turn.
const string Usage = "usage: dotnet run -c Release --project benchmarks/Zubo.BareRaylib -- [LEVEL] [--rounds N] [--content DIR]";
var inv = CultureInfo.InvariantCulture;
string? level = null;
int rounds = 300;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], out int n) && n > 0) rounds = n;
    else if (args[i] == ContentRoot.Option && i + 1 < args.Length) i++;
    else if (!args[i].StartsWith("--", StringComparison.Ordinal) && level == null) level = args[i];
    else
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
if (!ContentRoot.TryResolve(args, out var root, out var error))
{
    Console.Error.WriteLine(error);
    return 2;
}
var content = ContentLibrary.Open(root);
var levels = level != null ? [level] : StoredRuns.LevelsInBuild(content);
if (level != null && !content.SceneExists(level))
{
    Console.Error.WriteLine($"No scene '{level}' in {root}");
    return 2;
}
var runs = new StoredRuns(content);
var summary = new List<string>();
foreach (var scene in levels)
{
    var run = runs.Get(scene).Result;
    if (!run.Finished)
    {
        Console.Error.WriteLine($"{scene}: no run finishes the level");
        return 1;
    }
    summary.Add(Measure(scene, run.Plan));
}
Console.WriteLine("Game frame / bare raylib frame (median of the pairs), at each level's heaviest frame:");
foreach (var line in summary) Console.WriteLine("  " + line);
return 0;

string Measure(string scene, IReadOnlyList<AutoplayAction> plan)
{
    var (heaviest, vertices) = HeaviestFrame(content, scene, plan);
    var window = new RaylibBackend(new DesktopOptions { ContentRoot = root, VSync = false, TargetFrameRate = 0, FrameLimit = heaviest, Title = "Zubo: game and bare raylib" });
    using var simulation = LevelSimulation.Start(content, scene, window);
    // The window asks to close at the heaviest frame, which stops the replay there (or a few frames on, inside a press).
    simulation.Play(plan);
    var host = simulation.Host;
    host.Time.TimeScale = 0f;
    using var bare = new BareFrame(CapturedFrame.Of(host, root));
    int at = host.Time.FrameCount;

    var game = new double[rounds];
    var drawing = new double[rounds];
    var empty = new double[rounds];
    var ratios = new double[rounds];
    for (int i = -30; i < rounds; i++)
    {
        double g = Time(() => host.Frame(host.Time.FixedDeltaTime));
        double b = Time(bare.Draw);
        double e = Time(static () =>
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib_cs.Raylib.EndDrawing();
        });
        if (i < 0) continue; // warming up
        (game[i], drawing[i], empty[i], ratios[i]) = (g, b, e, g / b);
    }
    Console.WriteLine($"{scene}: frame {at} (the heaviest, {vertices:N0} vertices, is frame {heaviest}), {host.Screen.Width}x{host.Screen.Height}, quality \"{RenderWorld.Of(host).Quality.Current.name}\", {rounds} rounds");
    Console.WriteLine(string.Format(inv, "  game frame:   median {0:0.00} ms, 95th percentile {1:0.00} ms ({2} draw calls, {3:N0} vertices, the interface and the game's frame with it)", Median(game), Percentile(game, 95), window.DrawCalls, window.Vertices));
    Console.WriteLine(string.Format(inv, "  bare raylib:  median {0:0.00} ms, 95th percentile {1:0.00} ms ({2} draw calls, {3:N0} vertices, one directional light)", Median(drawing), Percentile(drawing, 95), bare.DrawCalls, bare.Vertices));
    Console.WriteLine(string.Format(inv, "  empty frame:  median {0:0.00} ms", Median(empty)));
    Console.WriteLine(string.Format(inv, "  game / bare raylib: {0:0.00} (median of the pairs); game / empty: {1:0.0}", Median(ratios), Median(game) / Median(empty)));
    return string.Format(inv, "{0}: {1:0.00} ({2:0.00} ms / {3:0.00} ms)", scene, Median(ratios), Median(game), Median(drawing));
}

// The frame of the run whose main camera draws the most vertices, found headless.
static (int frame, int vertices) HeaviestFrame(ContentLibrary content, string scene, IReadOnlyList<AutoplayAction> plan)
{
    using var simulation = LevelSimulation.Start(content, scene);
    var load = simulation.Host.AddSystem(new DrawLoad(simulation.Host));
    if (simulation.Play(plan) == SimulationStop.Finished) simulation.PlayToLevelEnd();
    return (load.HeaviestFrame, load.MostVertices);
}

static double Time(Action frame)
{
    long start = Stopwatch.GetTimestamp();
    frame();
    return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
}

static double Median(double[] values) => values.Order().ElementAt(values.Length / 2);

static double Percentile(double[] values, int percent) => values.Order().ElementAt(Math.Min(values.Length - 1, values.Length * percent / 100));

/// <summary>What the main camera would draw each frame, counted headless.</summary>
internal sealed class DrawLoad(GameHost host) : IEngineSystem
{
    private readonly RenderQueue _queue = new();

    public int HeaviestFrame { get; private set; }
    public int MostVertices { get; private set; }

    public void LateFrame()
    {
        var world = RenderWorld.Of(host);
        if (world.MainCamera is not { } camera) return;
        world.Collect(camera, _queue);
        int vertices = 0;
        foreach (var item in _queue.Opaque) vertices += item.Mesh.VertexCount;
        foreach (var item in _queue.Transparent) vertices += item.Mesh.VertexCount;
        if (vertices <= MostVertices) return;
        MostVertices = vertices;
        HeaviestFrame = host.Time.FrameCount;
    }
}
