using System.Numerics;
using Raylib_cs;
using Zubo.Engine.Rendering;
using EngineColor = Zubo.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Zubo.Engine.Raylib;

/// <summary>
/// Draws the 3D scene through every camera, lowest depth first: the sky or clear colour, the
/// solid meshes grouped into instanced draws of the same mesh and material, the see-through
/// ones back to front, then the particles. Below full resolution (the quality level's factor)
/// the window's cameras draw into a smaller picture that is stretched over the window. The engine's left-handed world reaches GL through a
/// mirror of z folded into the view matrix; the meshes' winding was flipped when uploaded.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private const int MaxInstances = 1024;
    private const int GlFloat = 0x1406;
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Where the sky lies in the 2D drawing's depth (0 … −1 maps to the near … far end): just short of the cleared depth, so it passes where nothing was drawn.</summary>
    private const float SkyDepth = -0.9999f;

    private readonly GpuCache _gpu;
    private readonly SceneShader _shader;
    private readonly ParticleDrawer _particles;
    private const int AttributeVec4 = 3;
    // Room for more instanced draws than a frame makes, so the list never grows in play.
    private readonly List<uint> _instanceBuffers = new(256);
    private int _nextBuffer;
    private readonly Matrix4x4[] _instances = new Matrix4x4[MaxInstances];
    private readonly RenderQueue _queue = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshData> _retired = new();
    private RenderTexture2D? _scaled;

    public SceneDrawer(GpuCache gpu, ParticleDrawer particles)
    {
        _gpu = gpu;
        _shader = gpu.Shader;
        _particles = particles;
    }

    /// <summary>Draw calls in the last frame (instanced groups count once).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices sent to the GPU in the last frame.</summary>
    public int Vertices { get; private set; }

    public void DrawCameras(RenderWorld world)
    {
        DrawCalls = 0;
        Vertices = 0;
        _nextBuffer = 0;
        _retired.Clear();
        world.TakeRetiredMeshes(_retired);
        foreach (var m in _retired) _gpu.Release(m);
        UploadAhead(world);

        world.GetCamerasInDrawOrder(_cameras);
        int width = Raylib_cs.Raylib.GetScreenWidth(), height = Raylib_cs.Raylib.GetScreenHeight();
        var scaled = ScaledTarget(world.Quality.ResolutionScalingFixedDPIFactor, width, height);
        bool drewToWindow = false;
        foreach (var camera in _cameras)
        {
            if (camera.TargetTexture is { } rt)
            {
                Raylib_cs.Raylib.BeginTextureMode(_gpu.RenderTarget(rt));
                DrawCamera(world, camera, rt.Width, rt.Height);
                Raylib_cs.Raylib.EndTextureMode();
            }
            else if (scaled is { } target)
            {
                Raylib_cs.Raylib.BeginTextureMode(target);
                DrawCamera(world, camera, target.Texture.Width, target.Texture.Height);
                Raylib_cs.Raylib.EndTextureMode();
                drewToWindow = true;
            }
            else DrawCamera(world, camera, width, height);
        }
        // A lower quality level draws the scene at a share of the window's pixels and stretches it.
        if (drewToWindow && scaled is { } picture)
        {
            var source = new Raylib_cs.Rectangle(0, 0, picture.Texture.Width, -picture.Texture.Height);
            Raylib_cs.Raylib.DrawTexturePro(picture.Texture, source, new Raylib_cs.Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
        }
    }

    /// <summary>The smaller picture the window's cameras draw into below full resolution, or none at full resolution.</summary>
    private RenderTexture2D? ScaledTarget(float factor, int width, int height)
    {
        if (factor >= 0.999f || factor <= 0f)
        {
            ReleaseScaled();
            return null;
        }
        int w = Math.Max(1, (int)(width * factor)), h = Math.Max(1, (int)(height * factor));
        if (_scaled is { } current && current.Texture.Width == w && current.Texture.Height == h) return current;
        ReleaseScaled();
        var target = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        _scaled = target;
        return target;
    }

    private void ReleaseScaled()
    {
        if (_scaled is { } old) Raylib_cs.Raylib.UnloadRenderTexture(old);
        _scaled = null;
    }

    /// <summary>Uploads every mesh the world may show as soon as it exists, so nothing stalls when it comes into view.</summary>
    public void UploadAhead(RenderWorld world)
    {
        var batches = world.StaticBatches;
        for (int i = 0; i < batches.Count; i++) _gpu.Mesh(batches[i].Mesh);
        var renderers = world.DynamicRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { Model: { } model }) continue;
            var segments = model.Geometry.Segments;
            for (int s = 0; s < segments.Count; s++) _gpu.Mesh(segments[s].Mesh);
        }
    }

    private void DrawCamera(RenderWorld world, Camera camera, int width, int height)
    {
        var settings = world.Settings;
        Clear(camera, settings);

        world.Collect(camera, _queue);
        var view = camera.WorldToCameraMatrix * MirrorZ;
        var projection = Matrix4x4.Transpose(Projection(camera, width, height));
        var viewProjection = view * projection;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableShader(_shader.Shader.Id);
        Rlgl.SetUniformMatrix(_shader.ViewProjection, Matrix4x4.Transpose(viewProjection));
        SetFrameUniforms(settings, camera.Transform.Position);

        DrawItems(world, _queue.Opaque);
        if (camera.ClearFlags == CameraClearFlags.Skybox) DrawSkyBehind(settings, width, height);
        if (_queue.Transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            DrawItems(world, _queue.Transparent);
            Rlgl.EnableDepthMask();
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();

        _particles.Draw(world, camera, Matrix4x4.Transpose(view), Matrix4x4.Transpose(projection));
        Rlgl.DisableDepthTest();
    }

    private static void Clear(Camera camera, RenderSettings settings)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                // The lower fifth is horizon colour; the gradient above it is drawn behind the solid things (DrawSkyBehind).
                Raylib_cs.Raylib.ClearBackground(ToRl(SkyColors(settings).horizon));
                break;
            case CameraClearFlags.SolidColor:
                Raylib_cs.Raylib.ClearBackground(ToRl(camera.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                GL.ClearDepth();
                break;
        }
    }

    /// <summary>
    /// The sky, brightest at the horizon and deepening upwards, as a picture at the far end of the
    /// depth range drawn after the solid things: where they cover it its pixels are rejected by the
    /// depth test instead of being shaded and then painted over.
    /// </summary>
    private static void DrawSkyBehind(RenderSettings settings, int width, int height)
    {
        var (top, horizon) = SkyColors(settings);
        var t = ToRl(top);
        var h = ToRl(horizon);
        Rlgl.DrawRenderBatchActive();
        var savedView = Rlgl.GetMatrixModelview();
        var savedProjection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        float bottom = height * 0.8f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(t.R, t.G, t.B, t.A);
        Rlgl.Vertex3f(0, 0, SkyDepth);
        Rlgl.Color4ub(h.R, h.G, h.B, h.A);
        Rlgl.Vertex3f(0, bottom, SkyDepth);
        Rlgl.Vertex3f(width, bottom, SkyDepth);
        Rlgl.Color4ub(t.R, t.G, t.B, t.A);
        Rlgl.Vertex3f(width, 0, SkyDepth);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.SetMatrixProjection(savedProjection);
    }

    /// <summary>Top and horizon colours: the sky material's, else the ambient sky colour over the fog colour.</summary>
    private static (EngineColor top, EngineColor horizon) SkyColors(RenderSettings s)
    {
        if (s.Skybox is { } sky)
        {
            var tint = sky.HasProperty("_Tint") ? sky.GetColor("_Tint") : EngineColor.White;
            var horizon = sky.HasProperty("_HorizonColor") ? sky.GetColor("_HorizonColor") : s.FogColor;
            return (sky.Color * tint, horizon * tint);
        }
        return (s.AmbientSkyColor, s.Fog ? s.FogColor : s.AmbientEquatorColor);
    }

    private static Matrix4x4 Projection(Camera camera, int width, int height)
    {
        double aspect = height > 0 ? (double)width / height : 1.0;
        if (camera.Orthographic)
        {
            double h = camera.OrthographicSize, w = h * aspect;
            return Raymath.MatrixOrtho(-w, w, -h, h, camera.NearClipPlane, camera.FarClipPlane);
        }
        return Raymath.MatrixPerspective(camera.FieldOfView * MathUtil.Deg2Rad, aspect, camera.NearClipPlane, camera.FarClipPlane);
    }

    private void SetFrameUniforms(RenderSettings s, Vector3 cameraPosition)
    {
        float k = s.AmbientIntensity;
        var (skyTop, _) = s.AmbientMode == AmbientMode.Skybox ? SkyColors(s) : (s.AmbientSkyColor, s.AmbientSkyColor);
        SceneShader.Set(_shader.AmbientSky, skyTop * k);
        SceneShader.Set(_shader.AmbientEquator, s.AmbientEquatorColor * k);
        SceneShader.Set(_shader.AmbientGround, s.AmbientGroundColor * k);
        SceneShader.Set(_shader.AmbientFlat, s.AmbientMode == AmbientMode.Flat ? 1 : 0);
        SceneShader.Set(_shader.CameraPosition, cameraPosition);
        SceneShader.Set(_shader.FogMode, s.Fog ? (int)s.FogMode : 0);
        SceneShader.Set(_shader.FogColor, s.FogColor);
        SceneShader.Set(_shader.FogParams, new Vector3(s.FogStartDistance, s.FogEndDistance, s.FogDensity));
        SceneShader.Set(_shader.Texture, 0);
    }

    /// <summary>Draws runs of items that share mesh, material and sun as one instanced call each.</summary>
    private void DrawItems(RenderWorld world, List<DrawItem> items)
    {
        int i = 0;
        while (i < items.Count)
        {
            var first = items[i];
            var sun = world.SunFor(first.Layer);
            int n = 0;
            while (i < items.Count && n < MaxInstances)
            {
                var item = items[i];
                if (!ReferenceEquals(item.Mesh, first.Mesh) || !ReferenceEquals(item.Material, first.Material)
                    || (item.Layer != first.Layer && world.SunFor(item.Layer) != sun)) break;
                _instances[n++] = item.World;
                i++;
            }
            SetMaterial(first.Material, sun);
            Draw(_gpu.Mesh(first.Mesh), n);
            Vertices += first.Mesh.VertexCount * n;
        }
    }

    private void SetMaterial(Rendering.Material? m, Light? sun)
    {
        var s = _shader;
        if (m == null)
        {
            SceneShader.Set(s.BaseColor, Vector4.One);
            SceneShader.Set(s.MainST, new Vector4(1, 1, 0, 0));
            SceneShader.Set(s.DetailAmount, 0f);
            SceneShader.Set(s.Emission, Vector3.Zero);
            SceneShader.Set(s.Grayscale, 0f);
            SceneShader.Set(s.Shading, 0);
            BindTexture(_gpu.White.Id);
        }
        else
        {
            SceneShader.Set(s.BaseColor, m.Color.ToVector4());
            SceneShader.Set(s.MainST, m.MainTextureST);
            SceneShader.Set(s.DetailST, m.DetailTextureST);
            SceneShader.Set(s.DetailAmount, DetailAmount(m));
            SceneShader.Set(s.Emission, m.EmissionColor);
            SceneShader.Set(s.Grayscale, m.GrayscaleAmount);
            SceneShader.Set(s.Shading, (int)m.Shader);
            BindTexture(_gpu.Texture(m.MainTexture).Id);
            Rlgl.SetBlendMode(m.Blend == Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        }
        if (sun != null)
        {
            SceneShader.Set(s.SunDirection, Vector3.Normalize(sun.Direction));
            SceneShader.Set(s.SunColor, sun.Color * sun.Intensity);
        }
        else SceneShader.Set(s.SunColor, Vector3.Zero);
    }

    private static float DetailAmount(Rendering.Material m) => m.MainTexture != null && m.HasProperty("_DetailAmount") ? m.GetFloat("_DetailAmount") : 0f;

    /// <summary>Reads once what drawing the material reads, so that its first draw in play makes nothing (its named values are gathered on first use).</summary>
    public static void Prepare(Rendering.Material m) => DetailAmount(m);

    private static void BindTexture(uint id)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(id);
    }

    private void Draw(GpuMesh mesh, int count)
    {
        DrawCalls++;
        Rlgl.EnableVertexArray(mesh.Vao);
        uint loc = (uint)_shader.InstanceAttribute;
        if (count == 1)
        {
            // One instance: the transform as constant attributes, no buffer to update.
            for (uint c = 0; c < 4; c++) Rlgl.DisableVertexAttribute(loc + c);
            fixed (Matrix4x4* m = _instances)
            {
                var rows = (Vector4*)m;
                for (uint c = 0; c < 4; c++) Rlgl.SetVertexAttributeDefault((int)(loc + c), rows + c, AttributeVec4, 4);
            }
        }
        else
        {
            // A buffer of its own for every instanced draw of the frame: rewriting one the GPU
            // still has to read would make a software driver finish all queued drawing first.
            uint buffer = NextInstanceBuffer();
            Rlgl.EnableVertexBuffer(buffer);
            fixed (Matrix4x4* p = _instances) Rlgl.UpdateVertexBuffer(buffer, p, count * sizeof(Matrix4x4), 0);
            // The engine's row-vector matrices, read as four column attributes, are the GL transforms.
            for (uint c = 0; c < 4; c++)
            {
                Rlgl.EnableVertexAttribute(loc + c);
                Rlgl.SetVertexAttribute(loc + c, 4, GlFloat, false, sizeof(Matrix4x4), (int)(c * sizeof(Vector4)));
                Rlgl.SetVertexAttributeDivisor(loc + c, 1);
            }
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, count);
    }

    private uint NextInstanceBuffer()
    {
        if (_nextBuffer == _instanceBuffers.Count)
        {
            fixed (Matrix4x4* p = _instances) _instanceBuffers.Add(Rlgl.LoadVertexBuffer(p, MaxInstances * sizeof(Matrix4x4), true));
        }
        return _instanceBuffers[_nextBuffer++];
    }

    internal static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        ReleaseScaled();
        foreach (var b in _instanceBuffers) Rlgl.UnloadVertexBuffer(b);
    }
}
