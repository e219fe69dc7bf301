using System.Numerics;
using Raylib_cs;
using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.BareRaylib;

/// <summary>A run of the same mesh and material in a frame, with its instances' world transforms (the engine's convention).</summary>
internal sealed record CapturedRun(MeshData Mesh, Zubo.Engine.Rendering.Material? Material, Matrix4x4[] Transforms, bool SeeThrough);

/// <summary>
/// What the level's main camera draws in one frame, read from the game's render world: the runs
/// of equal mesh and material the game's renderer would draw as one call each, the camera's view
/// and projection (raylib's convention, z mirrored into GL's axes as the game does) and the sun.
/// </summary>
internal sealed record CapturedFrame(IReadOnlyList<CapturedRun> Runs, Matrix4x4 View, Matrix4x4 Projection, Vector3 SunDirection, Vector3 SunColor, Vector3 Ambient, string ContentRoot)
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static CapturedFrame Of(GameHost host, string contentRoot)
    {
        var world = RenderWorld.Of(host);
        var camera = world.MainCamera ?? throw new InvalidOperationException("The level has no main camera");
        var queue = new RenderQueue();
        world.Collect(camera, queue);
        var runs = new List<CapturedRun>();
        AddRuns(queue.Opaque, seeThrough: false, runs);
        AddRuns(queue.Transparent, seeThrough: true, runs);
        float aspect = host.Screen.Height > 0 ? host.Screen.Width / (float)host.Screen.Height : 1f;
        var projection = camera.Orthographic
            ? Raymath.MatrixOrtho(-camera.OrthographicSize * aspect, camera.OrthographicSize * aspect, -camera.OrthographicSize, camera.OrthographicSize, camera.NearClipPlane, camera.FarClipPlane)
            : Raymath.MatrixPerspective(camera.FieldOfView * MathUtil.Deg2Rad, aspect, camera.NearClipPlane, camera.FarClipPlane);
        var sun = world.SunFor(camera.GameObject.Layer);
        var s = world.Settings;
        var ambient = s.AmbientSkyColor * s.AmbientIntensity;
        return new CapturedFrame(runs, Matrix4x4.Transpose(camera.WorldToCameraMatrix * MirrorZ), projection,
            sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY,
            sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : Vector3.Zero,
            new Vector3(ambient.R, ambient.G, ambient.B), contentRoot);
    }

    /// <summary>Consecutive items of the same mesh and material, as the game's renderer groups them.</summary>
    private static void AddRuns(List<DrawItem> items, bool seeThrough, List<CapturedRun> runs)
    {
        for (int i = 0; i < items.Count;)
        {
            var first = items[i];
            var transforms = new List<Matrix4x4>();
            while (i < items.Count && ReferenceEquals(items[i].Mesh, first.Mesh) && ReferenceEquals(items[i].Material, first.Material))
                transforms.Add(items[i++].World);
            runs.Add(new CapturedRun(first.Mesh, first.Material, transforms.ToArray(), seeThrough));
        }
    }
}
