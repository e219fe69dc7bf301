/*
 * Turns a mesh vertex and its instance's transform into a fogged, lit pixel, in two GLSL stages
 * joined by fragWorld, fragNormal and fragUV, whose names and types must agree on both sides.
 * SceneDrawer supplies the rest: SetFrameUniforms the ambient, fog and camera values for each
 * camera, SetMaterial the surface and sun for each run of items. The integer modes arrive as casts
 * of C# enums, so their numbering must stay in step with the comparisons made here.
 */
namespace Zubo.Engine.Raylib;

/// <summary>
/// The scene shader (GLSL 330). Positions, normals, the sun and the camera are in the engine's
/// world space; only the view-projection matrix carries the mirror into GL's axes.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// The mat4 attribute takes four consecutive locations, which SceneDrawer.Draw fills with one
    /// vec4 each. Dividing the normal by the squared column lengths before multiplying by m leaves
    /// the inverse scale: with x scaled by 2, s2.x is 4 and the normal's x ends up halved (2 / 4).
    /// The floor of 1e-8 avoids dividing by zero on a flattened axis. A zero normal stays zero,
    /// which the fragment stage reads as a faceted vertex.
    /// </summary>
    public const string SceneVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 viewProjection;

        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUV;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Inverse-transpose of a rotation times a scale, without a matrix inverse.
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(s2, vec3(1e-8)));
            fragWorld = world.xyz;
            fragUV = vertexTexCoord;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// Order matters: emission is added before the grey mix, so it loses its colour too, while fog
    /// comes last and keeps its own. Detail samples the same texture again and doubles it, so a
    /// mid-grey 0.5 changes nothing. Wrapped diffuse gives 0.2 where the light grazes (d = 0) and
    /// reaches zero at d = -0.25. In linear fog f is the share of scene colour kept: start 10, end
    /// 50 and distance 20 give 30 / 40 = 0.75.
    /// </summary>
    public const string SceneFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUV;

        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec4 mainST;
        uniform vec4 detailST;
        uniform float detailAmount;
        uniform vec3 emission;
        uniform float grayscale;
        uniform int shading;          // 0 lit, 1 unlit, 2 sky (no fog)

        uniform vec3 sunDirection;    // direction the light travels
        uniform vec3 sunColor;        // colour times intensity; black without a sun
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform int ambientFlat;

        uniform vec3 cameraPosition;
        uniform int fogMode;          // 0 off, 1 linear, 2 exp, 3 exp2
        uniform vec3 fogColor;
        uniform vec3 fogParams;       // start, end, density

        out vec4 finalColor;

        vec3 ambient(vec3 n)
        {
            if (ambientFlat == 1) return ambientSky;
            return n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
        }

        void main()
        {
            vec4 texel = texture(texture0, fragUV * mainST.xy + mainST.zw);
            if (detailAmount > 0.0)
                texel.rgb *= mix(vec3(1.0), texture(texture0, fragUV * detailST.xy + detailST.zw).rgb * 2.0, detailAmount);
            vec4 base = texel * baseColor;
            vec3 color = base.rgb;
            if (shading == 0)
            {
                vec3 n;
                if (dot(fragNormal, fragNormal) < 1e-8)
                {
                    // Faceted vertex: the face's own normal, towards the viewer (screen y × screen x in the engine's axes).
                    n = normalize(cross(dFdy(fragWorld), dFdx(fragWorld)));
                }
                else
                {
                    n = normalize(fragNormal);
                    if (!gl_FrontFacing) n = -n;
                }
                // Wrapped diffuse keeps shadowed sides readable in the bright cartoon look.
                float d = dot(n, -sunDirection);
                float diffuse = clamp(d * 0.8 + 0.2, 0.0, 1.0);
                color = base.rgb * (ambient(n) + sunColor * diffuse);
            }
            color += emission;
            if (grayscale > 0.0)
            {
                float g = dot(color, vec3(0.299, 0.587, 0.114));
                color = mix(color, vec3(g), clamp(grayscale, 0.0, 1.0));
            }
            if (fogMode > 0 && shading != 2)
            {
                float dist = length(fragWorld - cameraPosition);
                // One exponential serves both exponential modes: a software driver runs every branch of an if.
                float x = fogParams.z * dist;
                if (fogMode == 3) x *= x;
                float f = fogMode == 1 ? clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 1e-4), 0.0, 1.0) : exp(-x);
                color = mix(fogColor, color, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;
}
