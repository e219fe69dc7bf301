/*
 * Covers what happens between a scene and the drawing of it: camera projection, collecting visible
 * renderers into a RenderQueue, merging static pieces, camera order, and the choice of light and
 * scene settings. Host makes a scene with a camera and Place adds renderers to it, with
 * RenderWorld.Of giving the world that belongs to that host. Collect does the gathering and brings
 * the static batches up to date, so tests call it again after a change before looking at the
 * result.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Engine.Tests.Rendering;

public class RenderWorldTests
{
    /// <summary>
    /// Shared by the tests and compared by reference when a static batch is looked up by its
    /// material.
    /// </summary>
    private static readonly Material Stone = new() { Name = "Stone" };
    /// <summary>
    /// The alpha of 0.5 is what sends its items to the transparent list instead of the opaque one.
    /// </summary>
    private static readonly Material Glass = new() { Name = "Glass", Color = new Color(1, 1, 1, 0.5f) };

    private static Model Cube(Material material)
    {
        var m = new Model { Name = "Cube" };
        m.Parts.Add(new ModelPart { shape = PartShape.Box, material = material });
        return m;
    }

    /// <summary>
    /// The camera stands at z -10 and looks along +z, so an object at z 5 is 15 units in front of
    /// it. The caller disposes the host.
    /// </summary>
    private static GameHost Host(out Scene scene, out Camera camera)
    {
        var host = new GameHost();
        scene = host.Scenes.CreateScene("Test");
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        camera = cam.AddComponent<Camera>();
        return host;
    }

    /// <summary>
    /// Layer, position, model and static flag are set before the object enters the scene, so the
    /// render world first meets a finished piece.
    /// </summary>
    private static MeshRenderer Place(Scene scene, Model model, Vector3 position, bool isStatic = false, int layer = 0)
    {
        var go = new GameObject("Piece") { Layer = layer };
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Model = model;
        r.IsStatic = isStatic;
        scene.Add(go);
        return r;
    }

    [Fact]
    public void Viewport_points_run_from_the_bottom_left_and_convert_back()
    {
        using var host = Host(out _, out var camera);
        // The window size fixes both the aspect ratio and the pixel result below, where half of
        // 1280 × 720 is (640, 360).
        host.Screen.Width = 1280;
        host.Screen.Height = 720;
        var centre = camera.WorldToViewportPoint(new Vector3(0, 0, 5));
        // The third component is the distance in front of the camera, 5 - (-10) = 15, in world
        // units and not a 0 to 1 depth.
        Assert.Equal(new Vector3(0.5f, 0.5f, 15f), centre);
        var upRight = camera.WorldToViewportPoint(new Vector3(3, 2, 5));
        Assert.True(upRight.X > 0.5f && upRight.Y > 0.5f);
        // The way back needs that distance in Z, as a viewport x and y alone describe a whole line
        // of points.
        var back = camera.ViewportToWorldPoint(upRight);
        Assert.Equal(3f, back.X, 3);
        Assert.Equal(2f, back.Y, 3);
        Assert.Equal(5f, back.Z, 3);
        var screen = camera.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(new Vector3(640f, 360f, 15f), screen);
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        // OrthographicSize is half the view's height, so a point 5 up touches the top edge, 1,
        // however far away it is.
        Assert.Equal(1f, camera.WorldToViewportPoint(new Vector3(0, 5, 100)).Y, 4);
    }

    [Fact]
    public void Only_what_the_camera_sees_on_its_layers_is_collected()
    {
        using var host = Host(out var scene, out var camera);
        var cube = Cube(Stone);
        Place(scene, cube, new Vector3(0, 0, 5));            // in view
        Place(scene, cube, new Vector3(0, 0, -20));          // behind the camera
        Place(scene, cube, new Vector3(200, 0, 5));          // far to the side
        Place(scene, cube, new Vector3(1, 0, 5), layer: 5);  // on a layer the camera skips
        // Clears bit 5 and leaves the other layers visible, so the fourth cube is skipped though
        // it is in view.
        camera.CullingMask = ~(1 << 5);
        var queue = new RenderQueue();

        RenderWorld.Of(host).Collect(camera, queue);

        Assert.Single(queue.Opaque);
        Assert.Equal(new Vector3(0, 0, 5), queue.Opaque[0].World.Translation);
    }

    [Fact]
    public void See_through_items_come_farthest_first()
    {
        using var host = Host(out var scene, out var camera);
        var glass = Cube(Glass);
        // Placed in neither rising nor falling order, so the sorted result cannot come from
        // insertion order. Blending needs the far items drawn before the near ones.
        foreach (float z in new[] { 3f, 30f, 10f }) Place(scene, glass, new Vector3(0, 0, z));
        var queue = new RenderQueue();

        RenderWorld.Of(host).Collect(camera, queue);

        Assert.Empty(queue.Opaque);
        Assert.Equal([30f, 10f, 3f], queue.Transparent.Select(i => i.World.Translation.Z));
    }

    [Fact]
    public void Static_pieces_merge_per_material_and_area_and_leave_when_hidden()
    {
        using var host = Host(out var scene, out var camera);
        var stone = Cube(Stone);
        var glass = Cube(Glass);
        var pieces = new List<MeshRenderer>();
        for (int i = 0; i < 10; i++) pieces.Add(Place(scene, stone, new Vector3(i, 0, 5), isStatic: true));
        Place(scene, glass, new Vector3(0, 1, 5), isStatic: true);
        Place(scene, stone, new Vector3(StaticBatches.CellSize * 3, 0, 5), isStatic: true); // another area
        var world = RenderWorld.Of(host);
        var queue = new RenderQueue();

        world.Collect(camera, queue);
        // One batch for the ten near stones, one for the glass and one for the stone three cells
        // away.
        Assert.Equal(3, world.StaticBatches.Count);
        var merged = world.StaticBatches.Single(b => b.Material == Stone && b.Bounds.Min.X < 1f);
        // A box has 6 faces with 4 vertices of their own, 24 in all, so ten merged boxes hold 240.
        Assert.Equal(10 * 24, merged.Mesh.VertexCount);
        Assert.Empty(world.DynamicRenderers);

        pieces[3].GameObject.SetActive(false);
        world.Collect(camera, queue);
        // A changed batch gets a new mesh, and the old one is handed out here so that whoever
        // holds resources for it can let them go.
        var retired = new List<MeshData>();
        world.TakeRetiredMeshes(retired);
        Assert.Contains(merged.Mesh, retired);
        Assert.Equal(9 * 24, world.StaticBatches.Single(b => b.Material == Stone && b.Bounds.Min.X < 1f).Mesh.VertexCount);

        // Becoming dynamic moves a piece out of the merged geometry.
        pieces[0].IsStatic = false;
        world.Collect(camera, queue);
        Assert.Single(world.DynamicRenderers);
        // Piece 3 is still hidden and piece 0 has left, so 8 of 10 remain. The batch now begins at
        // piece 1, hence the wider limit of 2 for finding it.
        Assert.Equal(8 * 24, world.StaticBatches.Single(b => b.Material == Stone && b.Bounds.Min.X < 2f).Mesh.VertexCount);
    }

    [Fact]
    public void Cameras_draw_by_depth_and_the_main_one_is_tagged()
    {
        using var host = Host(out var scene, out var first);
        first.Depth = 5;
        var second = scene.CreateObject("UI Camera").AddComponent<Camera>();
        second.Depth = -1;
        var main = scene.CreateObject("Main");
        main.Tag = Camera.MainCameraTag;
        var third = main.AddComponent<Camera>();
        var order = new List<Camera>();

        RenderWorld.Of(host).GetCamerasInDrawOrder(order);

        // The third camera keeps its default depth, which sorts between -1 and 5, so neither
        // creation order nor the tag decides.
        Assert.Equal([second, third, first], order);
        Assert.Same(third, Camera.Main);
        main.SetActive(false);
        // The tag is still set, but a camera on an inactive object does not count as the main one.
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void The_sun_is_the_first_directional_light_that_lights_the_layer()
    {
        using var host = Host(out var scene, out _);
        var lamp = scene.CreateObject("Lamp").AddComponent<Light>();
        // The lamp was created first, so it would win if the light's type were not checked.
        lamp.Type = LightType.Point;
        var levelSun = scene.CreateObject("Sun").AddComponent<Light>();
        levelSun.CullingMask = ~(1 << 5);
        var uiSun = scene.CreateObject("UI Sun").AddComponent<Light>();
        uiSun.CullingMask = 1 << 5;
        var world = RenderWorld.Of(host);

        // SunFor takes a layer number, not a mask. Layer 5 is cut out of the first sun's mask, so
        // the search goes on to the second.
        Assert.Same(levelSun, world.SunFor(0));
        Assert.Same(uiSun, world.SunFor(5));
        levelSun.Enabled = false;
        // The UI sun is still on but its mask covers layer 5 alone, and the lamp is a point light,
        // so layer 0 has no sun.
        Assert.Null(world.SunFor(0));
    }

    [Fact]
    public void A_scene_brings_its_lighting_when_it_loads()
    {
        using var host = new GameHost();
        var scene = host.Scenes.CreateScene("Level");
        var go = new GameObject("Lighting");
        var settings = go.AddComponent<SceneRenderSettings>().Settings;
        settings.Fog = true;
        settings.FogColor = Color.Red;
        settings.AmbientLight = Color.Blue;
        // Filling in the component changes nothing for the world until its object is in the scene.
        Assert.False(RenderWorld.Of(host).Settings.Fog);

        scene.Add(go);

        var current = RenderWorld.Of(host).Settings;
        Assert.True(current.Fog);
        Assert.Equal(Color.Red, current.FogColor);
        // AmbientLight was set, and its colour arrives as the sky part of the ambient light.
        Assert.Equal(Color.Blue, current.AmbientSkyColor);
    }
}
