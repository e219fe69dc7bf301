/*
 * Compiles the two GLSL sources from Shaders into one program and looks up its attribute and
 * uniform locations once, in the constructor, so that drawing needs no lookups by name. The static
 * Set overloads take one of these locations and write to whichever program is bound at that
 * moment, so this shader must be enabled before they are called. Dispose releases the program,
 * after which the stored locations mean nothing.
 */
using System.Numerics;
using Raylib_cs;

namespace Zubo.Engine.Raylib;

/// <summary>The compiled scene shader and where its inputs are.</summary>
internal sealed unsafe class SceneShader : IDisposable
{
    /// <summary>
    /// These must match rlgl's own numbering of uniform types, because SetUniform picks the GL call
    /// and the number of components it reads through the pointer from them.
    /// </summary>
    private const int UniformFloat = 0, UniformVec3 = 2, UniformVec4 = 3, UniformInt = 4;

    public SceneShader()
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.SceneVertex, Shaders.SceneFragment);
        // On a compile or link failure raylib hands back its default shader instead of throwing,
        // so comparing ids is how the failure is noticed.
        if (Shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("The scene shader did not compile (see the log above).");
        PositionAttribute = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "vertexPosition");
        NormalAttribute = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "vertexNormal");
        UVAttribute = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "vertexTexCoord");
        // A mat4 attribute takes four consecutive locations, one per column; this is the first,
        // and the columns follow at +1, +2 and +3.
        InstanceAttribute = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        ViewProjection = Raylib_cs.Raylib.GetShaderLocation(Shader, "viewProjection");
        Texture = Raylib_cs.Raylib.GetShaderLocation(Shader, "texture0");
        BaseColor = Raylib_cs.Raylib.GetShaderLocation(Shader, "baseColor");
        MainST = Raylib_cs.Raylib.GetShaderLocation(Shader, "mainST");
        DetailST = Raylib_cs.Raylib.GetShaderLocation(Shader, "detailST");
        DetailAmount = Raylib_cs.Raylib.GetShaderLocation(Shader, "detailAmount");
        Emission = Raylib_cs.Raylib.GetShaderLocation(Shader, "emission");
        Grayscale = Raylib_cs.Raylib.GetShaderLocation(Shader, "grayscale");
        Shading = Raylib_cs.Raylib.GetShaderLocation(Shader, "shading");
        SunDirection = Raylib_cs.Raylib.GetShaderLocation(Shader, "sunDirection");
        SunColor = Raylib_cs.Raylib.GetShaderLocation(Shader, "sunColor");
        AmbientSky = Raylib_cs.Raylib.GetShaderLocation(Shader, "ambientSky");
        AmbientEquator = Raylib_cs.Raylib.GetShaderLocation(Shader, "ambientEquator");
        AmbientGround = Raylib_cs.Raylib.GetShaderLocation(Shader, "ambientGround");
        AmbientFlat = Raylib_cs.Raylib.GetShaderLocation(Shader, "ambientFlat");
        CameraPosition = Raylib_cs.Raylib.GetShaderLocation(Shader, "cameraPosition");
        FogMode = Raylib_cs.Raylib.GetShaderLocation(Shader, "fogMode");
        FogColor = Raylib_cs.Raylib.GetShaderLocation(Shader, "fogColor");
        FogParams = Raylib_cs.Raylib.GetShaderLocation(Shader, "fogParams");
    }

    public Shader Shader { get; }
    public int PositionAttribute { get; }
    public int NormalAttribute { get; }
    public int UVAttribute { get; }
    public int InstanceAttribute { get; }
    public int ViewProjection { get; }
    public int Texture { get; }
    public int BaseColor { get; }
    public int MainST { get; }
    public int DetailST { get; }
    public int DetailAmount { get; }
    public int Emission { get; }
    public int Grayscale { get; }
    public int Shading { get; }
    public int SunDirection { get; }
    public int SunColor { get; }
    public int AmbientSky { get; }
    public int AmbientEquator { get; }
    public int AmbientGround { get; }
    public int AmbientFlat { get; }
    public int CameraPosition { get; }
    public int FogMode { get; }
    public int FogColor { get; }
    public int FogParams { get; }

    public static void Set(int location, float value) => Rlgl.SetUniform(location, &value, UniformFloat, 1);
    /// <summary>
    /// The argument's type picks the overload and must match the GLSL declaration: Set(FogMode, 1)
    /// is right, but the float grayscale needs 1f, since GL rejects an integer written to it.
    /// </summary>
    public static void Set(int location, int value) => Rlgl.SetUniform(location, &value, UniformInt, 1);
    public static void Set(int location, Vector3 value) => Rlgl.SetUniform(location, &value, UniformVec3, 1);
    public static void Set(int location, Vector4 value) => Rlgl.SetUniform(location, &value, UniformVec4, 1);
    /// <summary>
    /// Drops alpha, so it suits vec3 uniforms such as fogColor; the vec4 baseColor needs the
    /// Vector4 overload.
    /// </summary>
    public static void Set(int location, Engine.Color c) => Set(location, new Vector3(c.R, c.G, c.B));

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);
}
