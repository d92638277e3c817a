namespace DriveDash.Engine.Desktop.Rendering;

/// <summary>Where a lit surface's lights are summed; unlit surfaces take none.</summary>
internal enum SurfaceLighting
{
    Unlit,
    PerPixel,
    PerVertex,
}

/// <summary>GLSL 330 sources of the built-in shaders.</summary>
internal static class ShaderSources
{
    public const int MaxLights = 4;

    /// <summary>
    /// Surfaces: texture offset/scale, and the material colour times the vertex colour, in the
    /// vertex stage; optional per-instance matrices; with <paramref name="lighting"/> PerVertex the
    /// lights are summed here and multiplied into that colour (for meshes whose triangles each have
    /// one normal, where the light is the same all over a triangle, so that equals summing them per
    /// pixel). <paramref name="lights"/> is how many lights the program sums, fixed when it is
    /// compiled: a software renderer runs a loop of known length without its test.
    /// </summary>
    public static string SurfaceVertex(bool instanced, SurfaceLighting lighting = SurfaceLighting.PerPixel, int lights = MaxLights) =>
        "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + (lighting == SurfaceLighting.PerVertex ? "#define LIGHT_VERTEX\n" : "")
        + $"#define LIGHTS {Math.Clamp(lights, 0, MaxLights)}\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 texST;
        uniform vec4 colDiffuse;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        #ifdef LIGHT_VERTEX
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform vec3 ambient;
        #endif
        void main()
        {
            fragTexCoord = vertexTexCoord * texST.xy + texST.zw;
            fragColor = colDiffuse * vertexColor;
        #ifdef INSTANCED
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        #ifdef LIGHT_VERTEX
            vec3 n = normalize(fragNormal);
            vec3 light = ambient;
            for (int i = 0; i < LIGHTS; i++)
                light += lightColor[i] * max(dot(n, -lightDir[i]), 0.0);
            fragColor.rgb *= light;
        #endif
        }
        """;

    /// <summary>
    /// Texture × the vertex stage's colour, lit by up to four directional lights and ambient, per
    /// pixel (<paramref name="lights"/> of them, fixed when compiled) or already in that colour;
    /// each variant holds only what it uses (no texture read for an untextured surface, whose
    /// texture would be plain white; no lighting when unlit or lit per vertex).
    /// </summary>
    public static string SurfaceFragment(SurfaceLighting lighting, bool textured, int lights = MaxLights) =>
        "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (lighting == SurfaceLighting.PerPixel ? "#define LIGHT_PIXEL\n" : "")
        + $"#define LIGHTS {Math.Clamp(lights, 0, MaxLights)}\n" + """
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float flipV;
        #ifdef LIGHT_PIXEL
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform vec3 ambient;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec2 uv = fragTexCoord;
            if (flipV > 0.5) uv.y = 1.0 - uv.y;
            vec4 base = texture(texture0, uv) * fragColor;
        #else
            vec4 base = fragColor;
        #endif
        #ifdef LIGHT_PIXEL
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 light = ambient;
            for (int i = 0; i < LIGHTS; i++)
                light += lightColor[i] * max(dot(n, -lightDir[i]), 0.0);
            finalColor = vec4(base.rgb * light, base.a);
        #else
            finalColor = base;
        #endif
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 skyDir;
        void main()
        {
            skyDir = vertexPosition;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            // At the far end of the depth range, so anything drawn covers it.
            gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
        }
        """;

    /// <summary>
    /// A gradient by the view direction's height, or (with <paramref name="panorama"/>) an
    /// equirectangular panorama. Two programs rather than a uniform switch: a software renderer
    /// runs both sides of a branch for every pixel, so the gradient alone is far cheaper.
    /// </summary>
    public static string SkyFragment(bool panorama) => "#version 330\n" + (panorama ? "#define PANORAMA\n" : "") + """
        in vec3 skyDir;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 topColor;
        uniform vec4 horizonColor;
        uniform vec4 bottomColor;
        uniform float flipV;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(skyDir);
        #ifdef PANORAMA
            vec2 uv = vec2(atan(d.x, -d.z) / 6.2831853 + 0.5, asin(clamp(d.y, -1.0, 1.0)) / 3.1415927 + 0.5);
            if (flipV > 0.5) uv.y = 1.0 - uv.y;
            finalColor = vec4(texture(texture0, uv).rgb * colDiffuse.rgb, 1.0);
        #else
            // One pow for either half: the sky above the horizon bends with 0.55, the ground below with 0.4.
            float t = d.y;
            bool up = t >= 0.0;
            vec3 c = mix(horizonColor.rgb, up ? topColor.rgb : bottomColor.rgb, pow(abs(t), up ? 0.55 : 0.4));
            finalColor = vec4(c, 1.0);
        #endif
        }
        """;
}
