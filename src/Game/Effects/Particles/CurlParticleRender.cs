using DriveDash.Engine.Compute;
using DriveDash.Engine.Rendering;

namespace DriveDash.Game.Effects.Particles;

/// <summary>
/// The render shader of the particles. Each vertex finds its particle at "_IdOffset" plus the
/// copy number in texture channel 1, and the copy becomes a camera-facing soft disc at the
/// particle's position, sized by base scale × scale, tinted by its colour and faded over its life;
/// a copy that cannot show (dead, still delayed, faded out, past the buffer's end) collapses to a
/// point outside the view. The record is read as four RGBA float texels: on GL compute from a
/// buffer texture over the compute buffer "_Particles" itself, on the CPU backend from a float
/// texture of the same name (256 records a row) that the window fills from the buffer each frame.
/// The template mesh is <see cref="Triangle"/>.
/// </summary>
public static class CurlParticleRender
{
    // The record as four vec4s: (id, active, px, py) (pz, vx, vy, vz) (r, g, b, scale) (baseScale, time, life, delay).
    // A copy that cannot show (dead, still delayed, faded out, no size, past the buffer's end) reads three
    // of them and collapses to one point outside the view, so it costs no triangle and no pixel.
    private const string Body = """
        uniform float _IdOffset;
        uniform mat4 matView;
        uniform mat4 matProjection;
        out vec2 fragUV;
        out vec4 fragColor;
        void main() {
            int id = int(_IdOffset + 0.5) + int(vertexTexCoord2.x + 0.5);
            int at = min(id, count() - 1);
            vec4 head = texel(at, 0);
            vec4 tail = texel(at, 3);
            float life = tail.z > 0.0 ? clamp(tail.y / tail.z, 0.0, 1.0) : 1.0;
            float alpha = (1.0 - life) * (1.0 - life * 0.5);
            vec4 tint = texel(at, 2);
            float size = tail.x * tint.w;
            fragUV = vertexTexCoord;
            if (id >= count() || floatBitsToInt(head.y) == 0 || tail.w > 0.0 || alpha < 0.002 || size <= 0.0) {
                gl_Position = vec4(0.0, 0.0, -2.0, 1.0);
                fragColor = vec4(0.0);
                return;
            }
            vec3 position = vec3(head.z, head.w, texel(at, 1).x);
            vec3 right = vec3(matView[0][0], matView[1][0], matView[2][0]);
            vec3 up = vec3(matView[0][1], matView[1][1], matView[2][1]);
            vec3 world = position + (right * vertexPosition.x + up * vertexPosition.y) * size;
            gl_Position = matProjection * (matView * vec4(world, 1.0));
            fragColor = vec4(tint.rgb, alpha);
        }
        """;

    private const string Attributes = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;

        """;

    /// <summary>Reads "_Particles" as a buffer texture over the GL compute buffer (GL compute).</summary>
    public const string TexelBufferVertex = "#version 330\n" + Attributes + """
        uniform samplerBuffer _Particles;
        int count() { return textureSize(_Particles) / 4; }
        vec4 texel(int id, int k) { return texelFetch(_Particles, id * 4 + k); }

        """ + Body;

    /// <summary>Reads "_Particles" as a float texture (CPU backend).</summary>
    public const string TextureVertex = "#version 330\n" + Attributes + """
        uniform sampler2D _Particles;
        uniform float _Particles_Count;
        int count() { return int(_Particles_Count + 0.5); }
        vec4 texel(int id, int k) { return texelFetch(_Particles, ivec2((id % 256) * 4 + k, id / 256), 0); }

        """ + Body;

    // A disc whose alpha falls to nothing at its rim; pixels that would add less than half a step
    // of 8-bit colour are dropped, not blended.
    private const string FragmentFor = """
        in vec2 fragUV;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() {
            vec2 d = fragUV * 2.0 - 1.0;
            float r = min(dot(d, d), 1.0);
            float a = fragColor.a * (1.0 - r) * (1.0 - r);
            if (a < 0.002) discard;
            finalColor = vec4(fragColor.rgb, a);
        }
        """;

    public static Shader TexelBuffer { get; } = Shader.Custom("CurlParticle (buffer texture)", TexelBufferVertex, "#version 330\n" + FragmentFor);

    public static Shader Texture { get; } = Shader.Custom("CurlParticle (float texture)", TextureVertex, "#version 330\n" + FragmentFor);

    /// <summary>The variant that reads what <paramref name="device"/> writes.</summary>
    public static Shader ShaderFor(ComputeDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.IsGpu ? TexelBuffer : Texture;
    }

    /// <summary>
    /// The particle template: one triangle round the unit disc of the fragment shader (the disc
    /// of diameter 1 at the origin, in x/y, is the triangle's inscribed circle; texture
    /// coordinates 0.5 ± x, 0.5 ± y). Three vertices and one triangle a particle, where a quad
    /// takes four and two: on a software renderer the per-vertex and per-triangle work, done on
    /// one thread, costs far more than the extra pixels, which are dropped unblended.
    /// </summary>
    public static Mesh Triangle()
    {
        var h = MathF.Sqrt(3f) / 2f;
        var triangle = new Mesh("ParticleTriangle")
        {
            Vertices = [new(0f, 1f, 0f), new(-h, -0.5f, 0f), new(h, -0.5f, 0f)],
            UV = [new(0.5f, 1.5f), new(0.5f - h, 0f), new(0.5f + h, 0f)],
        };
        triangle.SetTriangles([0, 1, 2], 0);
        return triangle;
    }
}
