using System.Diagnostics;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Raylib;
using Zubo.Engine.Rendering;

namespace Zubo;

/// <summary>
/// Draws a generated level of 1,500 static meshes (ground, rocks, bushes, barrels, pickups)
/// with the camera panning along it, and prints milliseconds per frame and bytes allocated per
/// steady frame. Needs a display (run it under Xvfb on a headless machine).
/// </summary>
internal static class RenderBenchmark
{
    public const int MeshCount = 1500;
    private const int WarmupFrames = 30;

    public static int Run(string contentRoot, int frames)
    {
        var assets = StopgapAssets.LoadAll(contentRoot);
        var backend = new RaylibBackend(new DesktopOptions { ContentRoot = contentRoot, VSync = false, TargetFrameRate = 0, Title = "Zubo render benchmark" });
        using var host = new GameHost(backend);
        var scene = host.Scenes.CreateScene("Bench");
        var camera = Build(scene, assets);

        var times = new double[frames];
        long steadyBytes = 0, worstBytes = 0;
        for (int i = 0; i < WarmupFrames + frames && !backend.ShouldClose; i++)
        {
            float t = Math.Max(0, i - WarmupFrames) / (float)frames;
            camera.Transform.LocalPosition = new Vector3(-120f + t * 240f, 4f, -24f);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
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
        Array.Sort(times);
        Console.WriteLine($"Render benchmark: {MeshCount} static meshes in {batches} merged batches, {drawCalls} draw calls in the last frame, {host.Screen.Width}x{host.Screen.Height}");
        Console.WriteLine($"  {frames} frames: min {times[0]:0.00} ms, median {times[frames / 2]:0.00} ms, max {times[^1]:0.00} ms per frame");
        Console.WriteLine($"  allocated: {steadyBytes / (double)frames:0.#} bytes per steady frame on average, {worstBytes} at most");
        return 0;
    }

    private static Camera Build(Scene scene, ILookup<string, Asset> assets)
    {
        var lighting = scene.CreateObject("Lighting").AddComponent<SceneRenderSettings>().Settings;
        lighting.Fog = true;
        lighting.FogStartDistance = 30f;
        lighting.FogEndDistance = 160f;
        lighting.Skybox = StopgapAssets.Find(assets, "Sky", typeof(Material)) as Material;
        var camObject = scene.CreateObject("Camera");
        camObject.Tag = Camera.MainCameraTag;
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        var sun = scene.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(45f, 35f, 0f);
        sun.AddComponent<Light>();

        string[] models = ["GroundBlock", "Rock", "Bush", "Barrel", "Banana", "Coin"];
        var rng = new Random(1234);
        for (int i = 0; i < MeshCount; i++)
        {
            var go = new GameObject($"Piece {i}");
            // A strip 400 units long and 60 deep, as a long level with scenery behind it.
            go.Transform.LocalPosition = new Vector3(-200f + 400f * i / MeshCount, (float)rng.NextDouble() * 14f - 4f, (float)rng.NextDouble() * 60f);
            go.Transform.LocalEulerAngles = new Vector3(0f, (float)rng.NextDouble() * 360f, 0f);
            var r = go.AddComponent<MeshRenderer>();
            r.Model = StopgapAssets.Find(assets, models[i % models.Length], typeof(Model)) as Model;
            r.IsStatic = true;
            scene.Add(go);
        }
        return camera;
    }
}
