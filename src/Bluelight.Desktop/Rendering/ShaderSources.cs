/*
 * Holds the GLSL text that SceneRenderer.Load compiles in vertex and fragment pairs through
 * WorldShader. The full pair lights each pixel, while both cheap pairs share two bodies and differ
 * only in the prefix joined in front of them. WorldShader finds most uniforms by name, so a
 * uniform renamed here must be renamed there too, or its value silently stops arriving. Attribute
 * names, the matrices, texture0 and colDiffuse are the names raylib itself looks for. Within a
 * pair, each fragment input needs a vertex output of the same name and type.
 */
namespace Bluelight.Desktop.Rendering;

/// <summary>GLSL 330 sources of the world shaders (full, cheap, cheap untextured). Positions and directions are in raylib's space.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// The world position and normal go on to the fragment stage, which lights there because
    /// viewPos and lightPos are given in the same z-negated space. The normal is multiplied with w
    /// = 0 so that a translation cannot shift it. It is normalised here and again per pixel, as
    /// interpolating between two unit vectors shortens them. gl_Position starts from the local
    /// position because mvp already contains the model matrix.
    /// </summary>
    public const string FullVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Sun (Lambert plus a soft highlight), sky/ground ambient, up to eight point lights, exp² fog.
    public const string FullFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float unlit;
        uniform float vertexGlow;
        uniform float smoothness;
        uniform int lightCount;
        uniform vec3 lightPos[8];
        uniform vec3 lightColor[8];
        uniform float lightRange[8];
        out vec4 finalColor;
        vec3 softKnee(vec3 c)
        {
            // Above 0.75 colours bend smoothly towards 1 instead of clipping: sunlit walls keep their tint.
            vec3 over = max(c - 0.75, 0.0);
            return min(c, 0.75) + 0.25 * (1.0 - exp(-over * 4.0));
        }
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 0.0001);
            vec3 col;
            if (unlit > 0.5)
            {
                col = base.rgb;
            }
            else
            {
                vec3 l = -sunDir;
                float ndl = max(dot(n, l), 0.0);
                vec3 amb = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 h = normalize(l + v);
                float shine = pow(max(dot(n, h), 0.0), 8.0 + smoothness * 120.0) * smoothness * ndl;
                vec3 point = vec3(0.0);
                for (int i = 0; i < 8; i++)
                {
                    if (i >= lightCount) break;
                    vec3 d = lightPos[i] - fragPosition;
                    float dl = length(d);
                    float att = clamp(1.0 - dl / lightRange[i], 0.0, 1.0);
                    att *= att;
                    float wrap = max(dot(n, d / max(dl, 0.0001)), 0.0) * 0.7 + 0.3;
                    point += lightColor[i] * att * wrap;
                }
                col = base.rgb * (amb + sunColor * ndl + point) + sunColor * shine;
                col = mix(col, base.rgb, vertexGlow * (1.0 - fragColor.a));
            }
            col = softKnee(col) + emission;
            float fog = 1.0 - exp(-(dist * fogDensity) * (dist * fogDensity));
            col = mix(col, fogColor, clamp(fog, 0.0, 1.0));
            finalColor = vec4(col, mix(base.a, colDiffuse.a, vertexGlow));
        }
        """;

    // Lit per vertex: sun and ambient only, fog per vertex; for software renderers and weak devices. The light is
    // folded into the vertex colour so a triangle carries fewer values to interpolate: a software renderer sets
    // each one up per triangle on the thread that submits. Untextured materials (most of the world) use the plain
    // variant: no texture coordinates, no texture read.
    public const string CheapVertex = Textured + CheapVertexBody;

    /// <summary>
    /// Must carry the same prefix as CheapVertex: fragTexCoord exists on both sides only when
    /// TEXTURED is defined in both.
    /// </summary>
    public const string CheapFragment = Textured + CheapFragmentBody;

    /// <summary>
    /// SceneRenderer picks this pair for a cheap material without a texture, and falls back to the
    /// textured cheap pair if this one is not valid.
    /// </summary>
    public const string CheapPlainVertex = Plain + CheapVertexBody;

    /// <summary>
    /// Gives the colour the textured variant would give with a plain white texel, since the texture
    /// factor is simply left out.
    /// </summary>
    public const string CheapPlainFragment = Plain + CheapFragmentBody;

    /// <summary>
    /// GLSL wants #version before anything else, so it sits in the prefix and the bodies must not
    /// repeat it. The closing line break matters: without it the body's first declaration would
    /// join the #define line.
    /// </summary>
    private const string Textured = "#version 330\n#define TEXTURED\n";

    /// <summary>
    /// With TEXTURED undefined, the #ifdef blocks in both bodies drop out, and with them the
    /// coordinate and the sampler.
    /// </summary>
    private const string Plain = "#version 330\n";

    /// <summary>
    /// Ambient light blends by the normal's height: n.y = 1 takes all sky, 0 half of each, -1 all
    /// ground. With vertexGlow at 1, a vertex alpha of 0.25 gives glow 0.75, so the light moves
    /// three quarters of the way to plain white and the alpha passed on becomes 1. With vertexGlow
    /// at 0 the light is untouched and the alpha passes through. Fog grows with the square of
    /// distance times density: a product of 1 gives about 0.63, and a density of 0 gives none.
    /// </summary>
    private const string CheapVertexBody = """
        in vec3 vertexPosition;
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform float unlit;
        uniform float vertexGlow;
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            vec3 wp = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 amb = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 light = unlit > 0.5 ? vec3(1.0) : amb + sunColor * max(dot(n, -sunDir), 0.0);
            // A glowing vertex's alpha is how lit it is; the draw itself stays opaque.
            float glow = vertexGlow * (1.0 - vertexColor.a);
            light = mix(light, vec3(1.0), glow);
            float d = length(viewPos - wp) * fogDensity;
            fragFog = clamp(1.0 - exp(-d * d), 0.0, 1.0);
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
            fragColor = vec4(vertexColor.rgb * light, mix(vertexColor.a, 1.0, vertexGlow));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The light already sits in fragColor, so one product gives the lit colour. softKnee leaves
    /// 0.5 as it is and turns 1.0 into about 0.91 (0.75 + 0.25 · (1 − e⁻¹)); its slope is 1 on both
    /// sides of 0.75, so no edge shows. Emission is added after the knee so that it is not
    /// compressed, and fog is mixed last so that glowing surfaces fade with distance too. The same
    /// knee stands in FullFragment; change both together or the tiers will differ in brightness.
    /// </summary>
    private const string CheapFragmentBody = """
        in vec4 fragColor;
        in float fragFog;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec3 emission;
        out vec4 finalColor;
        vec3 softKnee(vec3 c)
        {
            // Above 0.75 colours bend smoothly towards 1 instead of clipping: sunlit walls keep their tint.
            vec3 over = max(c - 0.75, 0.0);
            return min(c, 0.75) + 0.25 * (1.0 - exp(-over * 4.0));
        }
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            vec3 col = softKnee(base.rgb) + emission;
            finalColor = vec4(mix(col, fogColor, fragFog), base.a);
        }
        """;
}
