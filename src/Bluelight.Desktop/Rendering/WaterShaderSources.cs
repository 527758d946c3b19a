namespace Bluelight.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the water shader: lit per pixel by the sun with rippled normals from three moving wave
/// trains, the sky mirrored at grazing angles, a glint of the sun, and foam that laps along the shore (the first
/// texture coordinate is 1 at the waterline). Kept short: it fills much of the screen on the coast.
/// </summary>
internal static class WaterShaderSources
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        out vec4 fragColor;
        out float fragShore;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragColor = vertexColor;
            fragShore = vertexTexCoord.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec4 fragColor;
        in float fragShore;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 skyColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform float time;
        out vec4 finalColor;
        void main()
        {
            vec2 p = fragPosition.xz;
            // Slopes of three wave trains: a long swell, a cross swell and a fast chop.
            float a = 0.31 * p.x + 0.19 * p.y + time * 1.1;
            float b = -0.17 * p.x + 0.37 * p.y + time * 0.8;
            float c = 0.83 * (p.x + 0.6 * p.y) - time * 2.3;
            vec2 slope = vec2(0.31, 0.19) * cos(a) * 0.16 + vec2(-0.17, 0.37) * cos(b) * 0.14 + vec2(0.83, 0.5) * cos(c) * 0.05;
            vec3 n = normalize(vec3(-slope.x, 1.0, -slope.y));
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 0.0001);
            vec3 l = -sunDir;
            vec3 base = fragColor.rgb * colDiffuse.rgb;
            vec3 col = base * (ambientSky * 0.9 + sunColor * (0.35 + 0.65 * max(dot(n, l), 0.0)));
            float fresnel = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            col = mix(col, skyColor * 0.9 + fogColor * 0.2, fresnel * 0.55);
            vec3 h = normalize(l + v);
            col += sunColor * pow(max(dot(n, h), 0.0), 90.0) * 0.9;
            // Foam rides in and out with the swell along the waterline.
            float lap = fragShore + 0.12 * sin(time * 1.7 - fragShore * 9.0 + 0.3 * p.x) + 0.05 * sin(c);
            float broken = 0.55 + 0.45 * sin(p.x * 1.3 + 2.0 * sin(p.y * 0.9) + time * 0.7);
            float foam = smoothstep(0.8, 0.97, lap) * broken * step(0.001, fragShore);
            col = mix(col, (ambientSky + sunColor) * 0.85, foam * 0.75);
            float f = dist * fogDensity;
            col = mix(col, fogColor, clamp(1.0 - exp(-f * f), 0.0, 1.0));
            finalColor = vec4(col, 1.0);
        }
        """;
}
