/*
 * Holds one captured frame as GPU resources and replays it on demand. The constructor loads both
 * shader variants first, because each material copies one of them, then walks the captured runs,
 * creating a mesh or material on first sight and recording each run as indexes into those lists.
 * Draw only reads this state, so it can be called repeatedly at the same cost in calls. Dispose
 * releases the resources and, like the constructor and Draw, needs a live graphics context.
 */
using System.Numerics;
using Raylib_cs;
using Zubo.Engine.Rendering;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Zubo.BareRaylib;

/// <summary>
/// One frame of a level drawn the plain raylib way: every mesh of the frame uploaded with
/// <c>UploadMesh</c>, every material a default raylib material with its texture and colour, one
/// shader with one directional light and flat ambient light, and the frame's draws made with
/// <c>DrawMesh</c> (one instance) or <c>DrawMeshInstanced</c> (a run of the same mesh and
/// material), solid ones first, see-through ones after. Nothing of the game's own renderer is used.
/// </summary>
internal sealed unsafe class BareFrame : IDisposable
{
    /// <summary>
    /// For a single draw raylib has already multiplied the model matrix into mvp. For an instanced
    /// draw mvp holds only view and projection, so the shader applies each instance's own transform
    /// first.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec2 uv;
        out vec3 normal;
        out vec3 worldPosition;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        #else
            mat4 model = matModel;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            worldPosition = (model * vec4(vertexPosition, 1.0)).xyz;
            normal = mat3(model) * vertexNormal;
            uv = vertexTexCoord;
        }
        """;

    /// <summary>
    /// A normal no longer than 0.5 counts as missing and is replaced by the flat face normal from
    /// screen derivatives. The model's scale is included: a unit normal scaled by 0.4 has squared
    /// length 0.16 and takes that path. The abs lights both sides of a face alike, so the sign of
    /// either normal does not matter.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec2 uv;
        in vec3 normal;
        in vec3 worldPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec3 n = dot(normal, normal) > 0.25 ? normal : cross(dFdx(worldPosition), dFdy(worldPosition));
            vec3 light = ambient + sunColor * abs(dot(normalize(n), sunDirection));
            vec4 texel = texture(texture0, uv) * colDiffuse;
            finalColor = vec4(texel.rgb * light, texel.a);
        }
        """;

    /// <summary>A run of draws: one mesh, one material, its instances' transforms (raylib's convention).</summary>
    private sealed record Run(int Mesh, int Material, Matrix4x4[] Transforms, bool SeeThrough);

    /// <summary>
    /// Run holds positions in this list and in the materials list, so entries are only appended,
    /// never moved or removed.
    /// </summary>
    private readonly List<RlMesh> _meshes = new();
    private readonly List<(RlMaterial single, RlMaterial instanced)> _materials = new();
    /// <summary>
    /// Kept apart from the materials because both materials of a pair share one texture, which must
    /// be unloaded once.
    /// </summary>
    private readonly List<Texture2D> _textures = new();
    private readonly List<Run> _runs = new();
    private readonly Shader _single, _instanced;
    private readonly Matrix4x4 _view, _projection;

    public int DrawCalls => _runs.Count;
    public int Vertices { get; }

    /// <summary>Uploads what a captured frame draws; needs the window open.</summary>
    public BareFrame(CapturedFrame frame)
    {
        _single = LoadShader(instanced: false, frame);
        _instanced = LoadShader(instanced: true, frame);
        _view = frame.View;
        _projection = frame.Projection;
        // Keys are compared by identity, as the runs were grouped, so a mesh or material used by
        // several runs is created once.
        var meshIndex = new Dictionary<MeshData, int>(ReferenceEqualityComparer.Instance);
        var materialIndex = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        // A dictionary key cannot be null, so this object stands for runs without a material,
        // which then share one default entry.
        var noMaterial = new object();
        foreach (var draw in frame.Runs)
        {
            if (!meshIndex.TryGetValue(draw.Mesh, out int mesh)) meshIndex[draw.Mesh] = mesh = Upload(draw.Mesh);
            object key = draw.Material ?? noMaterial;
            if (!materialIndex.TryGetValue(key, out int material)) materialIndex[key] = material = MakeMaterial(draw.Material, frame.ContentRoot);
            // Transposing moves the translation from the fourth row, where System.Numerics keeps
            // it, to the fourth column, where raylib reads it.
            _runs.Add(new Run(mesh, material, draw.Transforms.Select(Matrix4x4.Transpose).ToArray(), draw.SeeThrough));
            // Counted per instance: a 100-vertex mesh with 3 transforms adds 300.
            Vertices += draw.Mesh.VertexCount * draw.Transforms.Length;
        }
    }

    /// <summary>Draws the frame and shows it.</summary>
    public void Draw()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(140, 190, 220, 255));
        // Flushes anything already batched while the window's own matrices are still set, since a
        // batch is drawn with the matrices current at the flush.
        Rlgl.DrawRenderBatchActive();
        // The window's own 2D matrices are put back afterwards: the game draws in the same window between these frames.
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        bool blending = false;
        foreach (var run in _runs)
        {
            // Switches once and stays switched, which relies on the captured runs listing solid
            // ones first. See-through surfaces are still tested against solid depth but write
            // none, so they do not hide one another.
            if (run.SeeThrough && !blending)
            {
                Rlgl.DisableDepthMask();
                blending = true;
            }
            var (single, instanced) = _materials[run.Material];
            // The instanced call reads the transforms through a raw pointer, so the array is
            // pinned while it runs.
            if (run.Transforms.Length == 1) Raylib_cs.Raylib.DrawMesh(_meshes[run.Mesh], single, run.Transforms[0]);
            else fixed (Matrix4x4* t = run.Transforms) Raylib_cs.Raylib.DrawMeshInstanced(_meshes[run.Mesh], instanced, t, run.Transforms.Length);
        }
        // Must be on again before the next frame, because clearing the depth buffer also obeys
        // this mask.
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>The engine's mesh as a raylib mesh: the engine's faces wind the other way once z is mirrored into GL's axes (the view matrix mirrors it).</summary>
    private int Upload(MeshData data)
    {
        // The counts come first because the Alloc calls size their buffers from them.
        var mesh = new RlMesh { VertexCount = data.VertexCount, TriangleCount = data.TriangleCount };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        data.Positions.CopyTo(positions);
        data.Normals.CopyTo(normals);
        data.UVs.CopyTo(uvs);
        // Swapping the last two corners turns triangle 0, 1, 2 into 0, 2, 1. Without it, backface
        // culling would remove the faces meant to be seen.
        for (int i = 0; i + 2 < data.Indices.Length; i += 3)
        {
            indices[i] = data.Indices[i];
            indices[i + 1] = data.Indices[i + 2];
            indices[i + 2] = data.Indices[i + 1];
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        _meshes.Add(mesh);
        return _meshes.Count - 1;
    }

    private int MakeMaterial(Zubo.Engine.Rendering.Material? source, string contentRoot)
    {
        // With no texture, or a render texture, the default material's white texture stays and the
        // colour alone shows.
        var texture = source?.MainTexture is { } t and not RenderTexture ? LoadTexture(t, contentRoot) : (Texture2D?)null;
        var c = source?.Color ?? Zubo.Engine.Color.White;
        // Clamping keeps the byte cast in range, and the cast truncates: 0.5 gives 127, 1.2 gives
        // 255.
        var color = new Raylib_cs.Color((byte)(Math.Clamp(c.R, 0f, 1f) * 255), (byte)(Math.Clamp(c.G, 0f, 1f) * 255), (byte)(Math.Clamp(c.B, 0f, 1f) * 255), (byte)(Math.Clamp(c.A, 0f, 1f) * 255));
        _materials.Add((Make(_single), Make(_instanced)));
        return _materials.Count - 1;

        RlMaterial Make(Shader shader)
        {
            var m = Raylib_cs.Raylib.LoadMaterialDefault();
            m.Shader = shader;
            m.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            if (texture is { } tex) m.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
            return m;
        }
    }

    private Texture2D LoadTexture(Zubo.Engine.Rendering.Texture texture, string contentRoot)
    {
        Texture2D t;
        if (texture is GeneratedTexture g)
        {
            var pixels = g.Pixels;
            // The pixels need pinning only until the upload returns, as the texture keeps its own
            // copy on the GPU.
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = g.PixelWidth, Height = g.PixelHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                t = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
        }
        else if (texture is ImageTexture image) t = Raylib_cs.Raylib.LoadTexture(Path.Combine(contentRoot, image.File));
        else return Raylib_cs.Raylib.LoadTextureFromImage(Raylib_cs.Raylib.GenImageColor(1, 1, Raylib_cs.Color.White));
        // Trilinear filtering blends between mipmap levels, so they are generated first. That call
        // also updates the level count in t, hence the list receives t afterwards.
        if (texture.Filter)
        {
            Raylib_cs.Raylib.GenTextureMipmaps(ref t);
            Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        }
        Raylib_cs.Raylib.SetTextureWrap(t, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures.Add(t);
        return t;
    }

    private static Shader LoadShader(bool instanced, CapturedFrame frame)
    {
        // GLSL requires the version directive first, so the define is inserted just after it.
        string vs = instanced ? VertexShader.Replace("#version 330", "#version 330\n#define INSTANCED") : VertexShader;
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vs, FragmentShader);
        // raylib's instanced drawing feeds the transforms to the attribute its model-matrix slot names.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced
            ? Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceTransform")
            : Raylib_cs.Raylib.GetShaderLocation(shader, "matModel");
        // Uniform values stay with the shader program, so the light is set once here and not per
        // draw.
        Raylib_cs.Raylib.SetShaderValue(shader, Raylib_cs.Raylib.GetShaderLocation(shader, "sunDirection"), frame.SunDirection, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, Raylib_cs.Raylib.GetShaderLocation(shader, "sunColor"), frame.SunColor, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, Raylib_cs.Raylib.GetShaderLocation(shader, "ambient"), frame.Ambient, ShaderUniformDataType.Vec3);
        return shader;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib_cs.Raylib.UnloadMesh(m);
        foreach (var t in _textures) Raylib_cs.Raylib.UnloadTexture(t);
        foreach (var (single, instanced) in _materials)
        {
            // Frees only the map array each default material allocated. UnloadMaterial would also
            // unload the shader and textures, which other materials share.
            Raylib_cs.Raylib.MemFree(single.Maps);
            Raylib_cs.Raylib.MemFree(instanced.Maps);
        }
        Raylib_cs.Raylib.UnloadShader(_single);
        Raylib_cs.Raylib.UnloadShader(_instanced);
    }
}
