/*
 * Maps engine objects to their GPU copies by object identity: each accessor returns the stored
 * copy, or creates and records one on first request. Meshes go through Upload, which binds their
 * buffers to the shader's attribute locations; textures go through LoadPixels or LoadImageFile;
 * render textures and fonts are loaded from Raylib in their accessors. Fallbacks such as White can
 * be shared by several entries, so Dispose must tell shared handles from owned ones. Everything
 * here needs a live OpenGL context, from construction to Dispose.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zubo.Engine.Rendering;
using RlTexture = Raylib_cs.Texture2D;
using RlFont = Raylib_cs.Font;

namespace Zubo.Engine.Raylib;

/// <summary>A mesh on the GPU: its vertex array and buffers.</summary>
internal readonly record struct GpuMesh(uint Vao, uint Positions, uint Normals, uint UVs, uint Indices, int IndexCount);

/// <summary>
/// The GPU copies of engine meshes, textures, render textures and fonts, made on first use and
/// kept while their engine objects live.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int GlFloat = 0x1406;

    /// <summary>
    /// Weak keys let a MeshData be collected although it has a GPU copy.
    /// </summary>
    private readonly ConditionalWeakTable<MeshData, Box<GpuMesh>> _meshes = new();
    /// <summary>
    /// Handles of the uploaded meshes not yet released. Dispose works from this list because a
    /// collected MeshData has vanished from the weak table while its buffers still exist.
    /// </summary>
    private readonly List<GpuMesh> _allMeshes = new();
    /// <summary>
    /// Compared by reference, so two textures with equal contents get separate copies. Several keys
    /// may hold White's handle.
    /// </summary>
    private readonly Dictionary<Rendering.Texture, RlTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Rendering.RenderTexture, RenderTexture2D> _renderTextures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Rendering.Font, RlFont> _fonts = new(ReferenceEqualityComparer.Instance);
    private readonly string _contentRoot;

    public GpuCache(string contentRoot, SceneShader shader)
    {
        _contentRoot = contentRoot;
        Shader = shader;
        White = LoadPixels(new byte[] { 255, 255, 255, 255 }, 1, 1, repeat: true, filter: false);
        SoftDot = MakeSoftDot(64);
        DefaultFont = new Rendering.Font { Name = "Default", File = "Fonts/Comfortaa-Bold.ttf" };
    }

    public SceneShader Shader { get; }
    public RlTexture White { get; }

    /// <summary>A round spot fading to transparent: the default particle.</summary>
    public RlTexture SoftDot { get; }

    /// <summary>The font used when a text names none.</summary>
    public Rendering.Font DefaultFont { get; }

    /// <summary>
    /// Uploads only on first request. Changes made to the mesh's arrays afterwards reach the GPU
    /// only if Release is called, so that the next request uploads again.
    /// </summary>
    public GpuMesh Mesh(MeshData mesh)
    {
        if (_meshes.TryGetValue(mesh, out var box)) return box.Value;
        var gpu = Upload(mesh);
        _meshes.Add(mesh, new Box<GpuMesh>(gpu));
        _allMeshes.Add(gpu);
        return gpu;
    }

    /// <summary>Frees the GPU copy of a mesh that will not be drawn again.</summary>
    public void Release(MeshData mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var box)) return;
        _meshes.Remove(mesh);
        _allMeshes.Remove(box.Value);
        Unload(box.Value);
    }

    public RlTexture Texture(Rendering.Texture? texture)
    {
        if (texture == null) return White;
        // Render textures are answered before the dictionary lookup, so they never enter _textures
        // and their release requests are checked on each use.
        if (texture is Rendering.RenderTexture rt) return RenderTarget(rt).Texture;
        if (_textures.TryGetValue(texture, out var t)) return t;
        t = texture switch
        {
            GeneratedTexture g => LoadPixels(g.Pixels, g.PixelWidth, g.PixelHeight, g.Repeat, g.Filter),
            ImageTexture image => LoadImageFile(image),
            _ => White,
        };
        // A fallback to White is stored too, so a missing or unreadable image is tried and logged
        // once rather than at every draw.
        _textures[texture] = t;
        return t;
    }

    public RenderTexture2D RenderTarget(Rendering.RenderTexture rt)
    {
        // A pending release request discards the old target first; the lines below then build a
        // new one from the current Width and Height.
        if (rt.TakeReleaseRequest() && _renderTextures.Remove(rt, out var old)) Raylib_cs.Raylib.UnloadRenderTexture(old);
        if (_renderTextures.TryGetValue(rt, out var target)) return target;
        target = Raylib_cs.Raylib.LoadRenderTexture(rt.Width, rt.Height);
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        _renderTextures[rt] = target;
        rt.MarkCreated();
        return target;
    }

    public RlFont Font(Rendering.Font? font)
    {
        font ??= DefaultFont;
        if (_fonts.TryGetValue(font, out var f)) return f;
        string path = Path.Combine(_contentRoot, font.File);
        if (File.Exists(path))
        {
            var codePoints = font.CodePoints();
            // The raster size is held between 8 and 256, so a request for 300 loads at 256.
            f = Raylib_cs.Raylib.LoadFontEx(path, Math.Clamp(font.RasterSize, 8, 256), codePoints, codePoints.Length);
            Raylib_cs.Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        }
        else
        {
            Log.Warning($"Font file not found: {path}");
            f = Raylib_cs.Raylib.GetFontDefault();
        }
        // The built-in font is cached under this key as well when the file is missing, which
        // limits the warning to one per font.
        _fonts[font] = f;
        return f;
    }

    private GpuMesh Upload(MeshData mesh)
    {
        var s = Shader;
        uint vao = Rlgl.LoadVertexArray();
        // The vertex array must be bound before the buffers are made, because it records the
        // attribute layouts and the index buffer. It is unbound only after the index buffer is
        // loaded.
        Rlgl.EnableVertexArray(vao);
        uint positions = Buffer(MemoryMarshal.AsBytes(mesh.Positions.AsSpan()), s.PositionAttribute, 3);
        uint normals = Buffer(MemoryMarshal.AsBytes(mesh.Normals.AsSpan()), s.NormalAttribute, 3);
        uint uvs = Buffer(MemoryMarshal.AsBytes(mesh.UVs.AsSpan()), s.UVAttribute, 2);
        // The engine's faces wind the other way round once z is mirrored into GL's axes: swap two corners.
        var indices = new ushort[mesh.Indices.Length];
        // A triangle (4, 5, 6) is stored as (4, 6, 5).
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            indices[i] = mesh.Indices[i];
            indices[i + 1] = mesh.Indices[i + 2];
            indices[i + 2] = mesh.Indices[i + 1];
        }
        uint ebo;
        fixed (ushort* p = indices) ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return new GpuMesh(vao, positions, normals, uvs, ebo, indices.Length);

        static uint Buffer(ReadOnlySpan<byte> data, int attribute, int components)
        {
            uint id;
            fixed (byte* p = data) id = Rlgl.LoadVertexBuffer(p, data.Length, false);
            // A negative location means the shader has no such attribute. The buffer is still
            // created, so Unload can treat all meshes alike.
            if (attribute >= 0)
            {
                Rlgl.SetVertexAttribute((uint)attribute, components, GlFloat, false, 0, 0);
                Rlgl.EnableVertexAttribute((uint)attribute);
            }
            return id;
        }
    }

    private static void Unload(GpuMesh m)
    {
        Rlgl.UnloadVertexBuffer(m.Positions);
        Rlgl.UnloadVertexBuffer(m.Normals);
        Rlgl.UnloadVertexBuffer(m.UVs);
        Rlgl.UnloadVertexBuffer(m.Indices);
        Rlgl.UnloadVertexArray(m.Vao);
    }

    private static RlTexture LoadPixels(byte[] rgba, int width, int height, bool repeat, bool filter)
    {
        RlTexture t;
        fixed (byte* p = rgba)
        {
            // The image points straight into the pinned managed array, so it is valid only inside
            // this block and must not be passed to Raylib's UnloadImage.
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Configure(ref t, repeat, filter);
        return t;
    }

    private RlTexture LoadImageFile(ImageTexture image)
    {
        string path = Path.Combine(_contentRoot, image.File);
        if (!File.Exists(path))
        {
            Log.Warning($"Image file not found: {path}");
            return White;
        }
        var t = Raylib_cs.Raylib.LoadTexture(path);
        // Raylib reports a failed load as texture id 0.
        if (t.Id == 0)
        {
            Log.Warning($"Image file could not be read: {path}");
            return White;
        }
        Configure(ref t, image.Repeat, image.Filter);
        return t;
    }

    private static void Configure(ref RlTexture t, bool repeat, bool filter)
    {
        // Mipmaps must exist before trilinear filtering can blend between them. A texture one
        // pixel wide gets point filtering even when filter is true.
        if (filter && t.Width > 1)
        {
            Raylib_cs.Raylib.GenTextureMipmaps(ref t);
            Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        }
        else Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(t, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    private static RlTexture MakeSoftDot(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Maps pixel centres to the range -1 to 1: for size 64, x = 0 gives about -0.984 and x
            // = 32 about 0.016.
            float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
            // Opacity falls from the centre to zero at distance 1; the corners, about 1.39 away,
            // would go negative without the clamp.
            float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            // Smoothstep flattens both ends of the fade: 0.5 stays 0.5, while 0.25 becomes 0.156,
            // stored as alpha 39.
            a = a * a * (3f - 2f * a);
            int i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * 255f);
        }
        return LoadPixels(px, size, size, repeat: false, filter: true);
    }

    public void Dispose()
    {
        foreach (var m in _allMeshes) Unload(m);
        _allMeshes.Clear();
        // Entries that fell back to White share its handle, which is unloaded once at the end.
        foreach (var t in _textures.Values) if (t.Id != White.Id) Raylib_cs.Raylib.UnloadTexture(t);
        foreach (var rt in _renderTextures.Values) Raylib_cs.Raylib.UnloadRenderTexture(rt);
        var builtIn = Raylib_cs.Raylib.GetFontDefault();
        // Raylib owns its built-in font, so entries that fell back to it are recognised by texture
        // id and left alone.
        foreach (var f in _fonts.Values) if (f.Texture.Id != builtIn.Texture.Id) Raylib_cs.Raylib.UnloadFont(f);
        Raylib_cs.Raylib.UnloadTexture(SoftDot);
        Raylib_cs.Raylib.UnloadTexture(White);
    }

    /// <summary>
    /// ConditionalWeakTable accepts only reference types as values, and GpuMesh is a struct.
    /// </summary>
    private sealed class Box<T>(T value)
    {
        public T Value { get; } = value;
    }
}
