namespace Ostravel.Desktop.Rendering;

/// <summary>
/// Our GLSL: a lit shader for every solid surface (one sun, ambient light from sky and ground, a
/// world-space texture pattern, distance fog) drawn instanced with each instance's colour in its matrix, and a water shader whose waves move with
/// time. Positions reach them in OpenGL's axes.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// The lit vertex shader. Surfaces with a shine are lit per pixel (the highlight needs it); matte ones
    /// are lit here, per vertex, for both faces: on a software GPU the pixels are the frame's cost, and a
    /// matte surface lit at its corners looks the same as one lit at each pixel.
    /// </summary>
    public static string LitVertex(bool glossy) => "#version 330\n" + (glossy ? "#define GLOSSY\n" : "") + LitVertexBody;

    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        #ifndef GLOSSY
        out vec3 fragLight;
        out vec3 fragLightBack;
        #endif
        void main()
        {
            // The instance's colour rides in the matrix's last row, which is (0, 0, 0, 1) for any placement.
            mat4 t = instanceTransform;
            fragColor = vertexColor * vec4(t[0][3], t[1][3], t[2][3], t[3][3]);
            t[0][3] = 0.0;
            t[1][3] = 0.0;
            t[2][3] = 0.0;
            t[3][3] = 1.0;
            vec4 world = t * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            // For a rotation times a scale the inverse transpose is the matrix with each column divided by
            // its squared length; far cheaper than inverse() per vertex on a software GPU.
            mat3 m = mat3(t);
            vec3 lengths2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(lengths2, vec3(1e-8)));
        #ifndef GLOSSY
            vec3 n = normalize(fragNormal);
            vec3 shade = ambient * vec3(0.55, 0.5, 0.45);
            fragLight = mix(shade, ambient, n.y * 0.5 + 0.5) + lightColor * max(dot(n, -lightDir), 0.0);
            fragLightBack = mix(shade, ambient, 0.5 - n.y * 0.5) + lightColor * max(dot(n, lightDir), 0.0);
        #endif
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The lit fragment shader for surfaces with or without a pattern and a shine: each kind is compiled
    /// on its own, so that a software GPU spends nothing per pixel on what a surface does not have.
    /// </summary>
    public static string LitFragment(bool textured, bool glossy) =>
        "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (glossy ? "#define GLOSSY\n" : "") + LitFragmentBody;

    private const string LitFragmentBody = """
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        #ifndef GLOSSY
        in vec3 fragLight;
        in vec3 fragLightBack;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float texScale;
        uniform float texStrength;
        uniform float gloss;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
        #ifdef TEXTURED
            // one lookup, projected along the axis the surface faces most: a software GPU pays per lookup
            vec3 w = abs(fragNormal);
            vec3 p = fragWorld * texScale;
            vec2 uv = (w.y >= w.x && w.y >= w.z) ? p.xz : (w.x >= w.z ? p.zy : p.xy);
            float t = texture(texture0, uv).r;
            base.rgb *= mix(1.0, 2.0 * t, texStrength);
        #endif
            vec3 toEye = viewPos - fragWorld;
        #ifdef GLOSSY
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 hemi = mix(ambient * vec3(0.55, 0.5, 0.45), ambient, n.y * 0.5 + 0.5);
            vec3 colour = base.rgb * (hemi + lightColor * diffuse);
            vec3 h = normalize(normalize(toEye) - lightDir);
            colour += lightColor * pow(max(dot(n, h), 0.0), 8.0 + 88.0 * gloss) * gloss * step(0.0, diffuse);
        #else
            vec3 colour = base.rgb * (gl_FrontFacing ? fragLight : fragLightBack);
        #endif
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((length(toEye) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                colour = mix(colour, fogColor, f);
            }
            finalColor = vec4(colour, base.a);
        }
        """;

    public const string WaterVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform float time;
        uniform float waveHeight;
        uniform float waveLength;
        uniform float waveSpeed;
        out vec3 fragWorld;
        float wave(vec2 p, vec2 dir, float k, float phase) { return sin(dot(p, dir) * k + phase); }
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            float k = 6.2831853 / waveLength;
            float ph = time * waveSpeed * 6.2831853;
            float y = wave(world.xz, vec2(0.8, 0.6), k, ph) * 0.6 + wave(world.xz, vec2(-0.3, 0.95), k * 1.7, ph * 1.3) * 0.4;
            vec3 local = vertexPosition + vec3(0.0, y * waveHeight, 0.0);
            vec4 displaced = matModel * vec4(local, 1.0);
            fragWorld = displaced.xyz;
            gl_Position = mvp * vec4(local, 1.0);
        }
        """;

    /// <summary>The water's fragment shader; plain, without the small ripples and the sun's glint (the cheap picture).</summary>
    public static string WaterFragment(bool plain) => "#version 330\n" + (plain ? "#define PLAIN\n" : "") + WaterFragmentBody;

    private const string WaterFragmentBody = """
        in vec3 fragWorld;
        uniform vec4 shallowColor;
        uniform vec4 deepColor;
        uniform vec3 skyColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform float time;
        uniform float waveHeight;
        uniform float waveLength;
        uniform float waveSpeed;
        out vec4 finalColor;
        vec2 slope(vec2 p, vec2 dir, float k, float phase, float amp) { return dir * k * amp * cos(dot(p, dir) * k + phase); }
        void main()
        {
            float k = 6.2831853 / waveLength;
            float ph = time * waveSpeed * 6.2831853;
            vec2 p = fragWorld.xz;
            vec2 s = slope(p, vec2(0.8, 0.6), k, ph, 0.6) + slope(p, vec2(-0.3, 0.95), k * 1.7, ph * 1.3, 0.4);
            s *= waveHeight;
        #ifndef PLAIN
            s += slope(p, vec2(0.95, -0.31), k * 4.1, ph * 2.1, 0.05) + slope(p, vec2(-0.7, -0.7), k * 6.3, ph * 2.7, 0.035);
            s += slope(p, vec2(0.2, 0.98), k * 9.7, ph * 3.3, 0.02);
        #endif
            vec3 n = normalize(vec3(-s.x, 1.0, -s.y));
            vec3 toEye = viewPos - fragWorld;
            vec3 v = normalize(toEye);
            float fresnel = pow(1.0 - max(dot(n, v), 0.0), 4.0);
            float facing = clamp(1.0 - v.y, 0.0, 1.0);
            vec4 water = mix(shallowColor, deepColor, facing * 0.6 + 0.2);
            vec3 colour = water.rgb * (0.35 + 0.65 * max(dot(n, -lightDir), 0.0)) ;
            colour = mix(colour, skyColor, clamp(fresnel * 0.8, 0.0, 0.7));
        #ifndef PLAIN
            vec3 h = normalize(v - lightDir);
            colour += lightColor * pow(max(dot(n, h), 0.0), 180.0) * 1.4;
        #endif
            float alpha = clamp(water.a + fresnel * 0.3, 0.0, 1.0);
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((length(toEye) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                colour = mix(colour, fogColor, f);
                alpha = mix(alpha, 1.0, f);
            }
            finalColor = vec4(colour, alpha);
        }
        """;
}
