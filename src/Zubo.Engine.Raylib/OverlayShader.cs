using Raylib_cs;

namespace Zubo.Engine.Raylib;

/// <summary>
/// The 2D overlay's fragment shader (GLSL 330, over raylib's default vertex shader): texel
/// times colour, drained towards grey by one amount. The amount is a uniform, so the drawing
/// queued so far is flushed only when it changes, which a frame of ungreyed widgets never does.
/// </summary>
internal sealed class OverlayShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float grayscale;

        out vec4 finalColor;

        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float grey = dot(color.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(color.rgb, vec3(grey), clamp(grayscale, 0.0, 1.0)), color.a);
        }
        """;

    private readonly int _grayscaleLocation;
    private float _grayscale;

    public OverlayShader()
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(null, Fragment);
        if (Shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("The overlay shader did not compile (see the log above).");
        _grayscaleLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "grayscale");
        Raylib_cs.Raylib.SetShaderValue(Shader, _grayscaleLocation, 0f, ShaderUniformDataType.Float);
    }

    public Shader Shader { get; }

    /// <summary>Sets how grey what is drawn next comes out; what was queued before keeps its amount.</summary>
    public void SetGrayscale(float amount)
    {
        if (amount == _grayscale) return;
        Rlgl.DrawRenderBatchActive();
        _grayscale = amount;
        Raylib_cs.Raylib.SetShaderValue(Shader, _grayscaleLocation, amount, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);
}
