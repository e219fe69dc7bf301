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
/// The GPU copies of engine meshes, textures, render textures and fonts, kept while their engine
/// objects live: made when a scene that may draw them loads (<see cref="Upload(SceneDrawables)"/>),
/// else on first use.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int GlFloat = 0x1406;

    /// <summary>
    /// Weak keys let an engine mesh be collected while its handles remain listed in _allMeshes,
    /// where Dispose can still free them.
    /// </summary>
    private readonly ConditionalWeakTable<MeshData, Box<GpuMesh>> _meshes = new();
    private readonly List<GpuMesh> _allMeshes = new();
    /// <summary>
    /// Keys are compared by reference, so two texture objects describing the same picture get
    /// separate GPU copies.
    /// </summary>
    private readonly Dictionary<Rendering.Texture, RlTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Rendering.RenderTexture, RenderTexture2D> _renderTextures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Rendering.Font, RlFont> _fonts = new(ReferenceEqualityComparer.Instance);
    private readonly string _contentRoot;

    public GpuCache(string contentRoot, SceneShader shader)
    {
        _contentRoot = contentRoot;
        Shader = shader;
        // One opaque white pixel leaves a tint colour unchanged, so untextured drawing can share
        // the textured path.
        White = Pictures.Upload(new Picture(new byte[] { 255, 255, 255, 255 }, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1), repeat: true, smooth: false);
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
    /// The copy is made once: later edits to the mesh's arrays show up only if Release is called
    /// before the next request.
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
        // Both records must go before the buffers do, or Dispose would free the same handles
        // again.
        _meshes.Remove(mesh);
        _allMeshes.Remove(box.Value);
        Unload(box.Value);
    }

    public RlTexture Texture(Rendering.Texture? texture)
    {
        if (texture == null) return White;
        // Render textures are looked up separately because their target can be replaced between
        // calls.
        if (texture is Rendering.RenderTexture rt) return RenderTarget(rt).Texture;
        if (_textures.TryGetValue(texture, out var t)) return t;
        return Add(texture, Pictures.Of(texture, _contentRoot));
    }

    private RlTexture Add(Rendering.Texture texture, Picture? picture)
    {
        var t = picture is { } p ? Pictures.Upload(p, texture.Repeat, texture.Filter) : White;
        // A failed picture is stored as White too, so it is not loaded again on each draw.
        _textures[texture] = t;
        return t;
    }

    public RenderTexture2D RenderTarget(Rendering.RenderTexture rt)
    {
        // A pending release is honoured before the lookup, so the same call frees the old target
        // and builds one at the current Width and Height.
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
        return Add(font, Pictures.Pack(font, _contentRoot));
    }

    private RlFont Add(Rendering.Font font, PackedFont? packed)
    {
        var f = packed is { } p ? Pictures.Upload(p) : Raylib_cs.Raylib.GetFontDefault();
        _fonts[font] = f;
        return f;
    }

    /// <summary>
    /// Makes everything loaded scenes may draw that is not on the GPU yet: the models' meshes, the
    /// pictures with their smaller levels and the fonts' atlases are worked out side by side on
    /// all cores, then uploaded here.
    /// </summary>
    public void Upload(SceneDrawables drawables)
    {
        // Distinct matters: a texture listed twice would be uploaded twice and the first handle
        // lost.
        var textures = drawables.Textures.Where(t => !_textures.ContainsKey(t)).Distinct().ToArray();
        var fonts = drawables.Fonts.Append(drawables.UsesDefaultFont ? DefaultFont : null).OfType<Rendering.Font>()
            .Where(f => !_fonts.ContainsKey(f)).Distinct().ToArray();
        var pictures = new Picture?[textures.Length];
        var packed = new PackedFont?[fonts.Length];
        // The fonts first: one atlas takes longest, the rest fill the other cores meanwhile.
        int fontCount = fonts.Length, textureEnd = fontCount + textures.Length;
        // One index range covers three kinds of work: with 2 fonts, 3 textures and 4 models, 0-1
        // are fonts, 2-4 textures and 5-8 models. Each font or texture job writes its own array
        // slot, so no lock is needed.
        Parallel.For(0, textureEnd + drawables.Models.Count, i =>
        {
            if (i < fontCount) packed[i] = Pictures.Pack(fonts[i], _contentRoot);
            else if (i < textureEnd) pictures[i - fontCount] = Pictures.Of(textures[i - fontCount], _contentRoot);
            else _ = drawables.Models[i - textureEnd].Geometry;
        });
        // Uploads wait until the parallel work ends, since GL calls and these dictionaries must
        // stay on one thread.
        for (int i = 0; i < fonts.Length; i++) Add(fonts[i], packed[i]);
        for (int i = 0; i < textures.Length; i++) Add(textures[i], pictures[i]);
        foreach (var model in drawables.Models)
        {
            var segments = model.Geometry.Segments;
            for (int i = 0; i < segments.Count; i++) Mesh(segments[i].Mesh);
        }
    }

    private GpuMesh Upload(MeshData mesh)
    {
        var s = Shader;
        uint vao = Rlgl.LoadVertexArray();
        // While bound, the vertex array records the attribute layouts and the index buffer set
        // below, so it is unbound only after the last of them.
        Rlgl.EnableVertexArray(vao);
        uint positions = Buffer(MemoryMarshal.AsBytes(mesh.Positions.AsSpan()), s.PositionAttribute, 3);
        uint normals = Buffer(MemoryMarshal.AsBytes(mesh.Normals.AsSpan()), s.NormalAttribute, 3);
        uint uvs = Buffer(MemoryMarshal.AsBytes(mesh.UVs.AsSpan()), s.UVAttribute, 2);
        // The engine's faces wind the other way round once z is mirrored into GL's axes: swap two corners.
        var indices = new ushort[mesh.Indices.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            // A triangle 0, 1, 2 becomes 0, 2, 1.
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
            // A negative location means the shader lacks this attribute; the buffer is still
            // created and returned so Unload can treat all meshes alike.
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

    private static RlTexture MakeSoftDot(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Texel centres map to -1..1: at size 64, x = 0 gives about -0.984 and x = 31 about
            // -0.016.
            float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
            float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            // Smoothstep eases both ends of the fade: at distance 0.75, a goes from 0.25 to about
            // 0.156, stored as alpha 39.
            a = a * a * (3f - 2f * a);
            int i = (y * size + x) * 4;
            // Colour stays white even where alpha is zero, so filtering does not darken the rim.
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * 255f);
        }
        return Pictures.Upload(Pictures.FromPixels(px, size, size, PixelFormat.UncompressedR8G8B8A8, smooth: true), repeat: false, smooth: true);
    }

    public void Dispose()
    {
        foreach (var m in _allMeshes) Unload(m);
        _allMeshes.Clear();
        // Entries that fell back to White share its handle, which is freed once at the end.
        foreach (var t in _textures.Values) if (t.Id != White.Id) Raylib_cs.Raylib.UnloadTexture(t);
        foreach (var rt in _renderTextures.Values) Raylib_cs.Raylib.UnloadRenderTexture(rt);
        // The built-in font belongs to Raylib, so entries using its atlas are skipped.
        var builtIn = Raylib_cs.Raylib.GetFontDefault();
        foreach (var f in _fonts.Values) if (f.Texture.Id != builtIn.Texture.Id) Raylib_cs.Raylib.UnloadFont(f);
        Raylib_cs.Raylib.UnloadTexture(SoftDot);
        Raylib_cs.Raylib.UnloadTexture(White);
    }

    /// <summary>
    /// ConditionalWeakTable accepts only reference types as values, hence this wrapper around the
    /// struct.
    /// </summary>
    private sealed class Box<T>(T value)
    {
        public T Value { get; } = value;
    }
}
