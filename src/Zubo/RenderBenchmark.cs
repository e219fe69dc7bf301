/*
 * Measures what host.Frame costs on a generated scene and prints the figures. Run opens a window
 * without a frame cap, has Build fill the scene through Add, then steps the host while moving the
 * camera, taking time and allocation readings around each step. The warm-up frames run the same
 * way but stay out of the results. Batch, draw call and vertex counts are read once, after the
 * loop.
 */
using System.Diagnostics;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Engine.Raylib;
using Zubo.Engine.Rendering;

namespace Zubo;

/// <summary>
/// Draws a generated level, 400 units long, of 1,500 static meshes (ground, rocks, bushes, trees)
/// plus what moves in a level (60 barrels, 300 bananas, 3 coins, the ape), with the camera
/// panning along it, and prints milliseconds per frame and bytes allocated per steady frame.
/// Needs a display (run it under Xvfb on a headless machine).
/// </summary>
internal static class RenderBenchmark
{
    public const int MeshCount = 1500;
    private const int WarmupFrames = 30;

    public static int Run(LaunchOptions options)
    {
        // Exit code 2 means no content folder and 1, below, no window; ProgramSetup has already
        // printed the reason.
        if (!ProgramSetup.TryStart(options, out var contentRoot)) return 2;
        int frames = options.Frames!.Value;
        // VSync and the frame rate target are off so that the times show work done, not waiting
        // for the display.
        var backend = new RaylibBackend(new DesktopOptions { ContentRoot = contentRoot, VSync = false, TargetFrameRate = 0, Title = "Zubo render benchmark" });
        if (!ProgramSetup.TryCreateHost(contentRoot, backend, prepareAudio: false, out var created)) return 1;
        using var host = created;
        if (options.Quality is { } quality) RenderWorld.Of(host).Quality.SetQualityLevel(quality);
        var scene = host.Scenes.CreateScene("Bench");
        var camera = Build(scene, host.GetSystem<ContentLibrary>()!.Assets);

        var times = new double[frames];
        long steadyBytes = 0, worstBytes = 0;
        for (int i = 0; i < WarmupFrames + frames && !backend.ShouldClose; i++)
        {
            // The camera stands at x = -120 during warm-up and then pans towards 120. With 100
            // frames, i = 30 gives t = 0, and i = 80 gives t = 0.5 and x = 0.
            float t = Math.Max(0, i - WarmupFrames) / (float)frames;
            camera.Transform.LocalPosition = new Vector3(-120f + t * 240f, 4f, -24f);
            // The counter covers this thread only, so allocations made on other threads do not
            // show. It is read outside the two timestamps to keep its own cost out of the time.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            // The step is fixed whatever the real time taken, so a slow machine simulates the same
            // motion per frame as a fast one.
            host.Frame(1f / 60f);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (i < WarmupFrames) continue;
            times[i - WarmupFrames] = ms;
            steadyBytes += bytes;
            worstBytes = Math.Max(worstBytes, bytes);
        }
        int drawCalls = backend.DrawCalls;
        var world = RenderWorld.Of(host);
        int batches = world.StaticBatches.Count;
        // Sorting turns indices into percentiles: of 100 frames, times[50] is printed as the
        // median and times[95] as the 95th percentile.
        Array.Sort(times);
        Console.WriteLine($"Render benchmark: {MeshCount} static meshes in {batches} merged batches, {world.DynamicRenderers.Count} moving ones, {drawCalls} draw calls and {backend.Vertices} vertices in the last frame, {host.Screen.Width}x{host.Screen.Height}, quality \"{world.Quality.Current.name}\"");
        Console.WriteLine($"  {frames} frames: min {times[0]:0.00} ms, median {times[frames / 2]:0.00} ms, 95th percentile {times[frames * 95 / 100]:0.00} ms, max {times[^1]:0.00} ms per frame");
        Console.WriteLine($"  allocated: {steadyBytes / (double)frames:0.#} bytes per steady frame on average, {worstBytes} at most");
        return 0;
    }

    private static Camera Build(Scene scene, AssetRegistry assets)
    {
        var lighting = scene.CreateObject("Lighting").AddComponent<SceneRenderSettings>().Settings;
        lighting.Fog = true;
        lighting.FogStartDistance = 30f;
        lighting.FogEndDistance = 160f;
        lighting.Skybox = assets.Get<Material>("Sky");
        var camObject = scene.CreateObject("Camera");
        camObject.Tag = Camera.MainCameraTag;
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        var sun = scene.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(45f, 35f, 0f);
        sun.AddComponent<Light>();

        // The fixed seed repeats the layout, which keeps runs comparable. Height, depth and angle
        // are drawn in that order for each mesh, so an added or reordered draw changes the whole
        // layout.
        var rng = new Random(1234);
        string[] scenery = ["GroundBlock", "Rock", "Bush", "Tree"];
        for (int i = 0; i < MeshCount; i++)
        {
            // Scenery along the course and up to 40 units behind it.
            var position = new Vector3(-200f + 400f * i / MeshCount, (float)rng.NextDouble() * 12f - 6f, (float)rng.NextDouble() * 40f);
            Add(scene, assets, scenery[i % scenery.Length], position, (float)rng.NextDouble() * 360f, isStatic: true);
        }
        // Barrels run from x = -195 to 188.5 at heights 2, 4 and 6 in turn; the bananas below
        // follow a sine wave between heights 2 and 6.
        for (int i = 0; i < 60; i++) Add(scene, assets, "Barrel", new Vector3(-195f + i * 6.5f, 2f + (i % 3) * 2f, 0f), i * 25f, isStatic: false);
        for (int i = 0; i < 300; i++) Add(scene, assets, "Banana", new Vector3(-198f + i * 1.3f, 4f + MathF.Sin(i * 0.3f) * 2f, 0f), 0f, isStatic: false);
        for (int i = 0; i < 3; i++) Add(scene, assets, "Coin", new Vector3(-100f + i * 100f, 7f, 0f), 0f, isStatic: false);
        Add(scene, assets, "Ape", Vector3.Zero, 0f, isStatic: false);
        return camera;
    }

    private static void Add(Scene scene, AssetRegistry assets, string model, Vector3 position, float angle, bool isStatic)
    {
        var go = new GameObject(model);
        go.Transform.LocalPosition = position;
        // Static scenery turns about the vertical axis, while moving objects tilt about Z.
        go.Transform.LocalEulerAngles = isStatic ? new Vector3(0f, angle, 0f) : new Vector3(0f, 0f, angle);
        var r = go.AddComponent<MeshRenderer>();
        r.Model = assets.Get<Model>(model);
        r.IsStatic = isStatic;
        // The object joins the scene last, with its transform, model and static flag already set.
        scene.Add(go);
    }
}
