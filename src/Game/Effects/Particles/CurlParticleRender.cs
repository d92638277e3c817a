using DriveDash.Engine.Compute;
using DriveDash.Engine.Rendering;

namespace DriveDash.Game.Effects.Particles;

/// <summary>
/// The render shader of the particles. Each vertex finds its particle at "_IdOffset" plus the
/// copy number in texture channel 1, and the copy becomes a camera-facing soft disc at the
/// particle's position, sized by base scale × scale, tinted by its colour and faded over its life;
/// dead and still-delayed particles are moved out of view. On GL compute the record comes straight
/// from the storage buffer "_Particles"; on the CPU backend from a float texture of the same name
/// (four RGBA texels per record, 256 records a row) that the window fills from the buffer each frame.
/// The template mesh is a quad in x/y from −0.5 to 0.5 (<see cref="Quad"/>).
/// </summary>
public static class CurlParticleRender
{
    private const string Body = """
        uniform float _IdOffset;
        uniform mat4 matView;
        uniform mat4 matProjection;
        out vec2 fragUV;
        out vec4 fragColor;
        void main() {
            int id = int(_IdOffset + 0.5) + int(vertexTexCoord2.x + 0.5);
            Rec p = fetch(id);
            fragUV = vertexTexCoord;
            if (p.alive == 0 || p.delay > 0.0 || id >= count()) {
                gl_Position = vec4(0.0, 0.0, -2.0, 1.0);
                fragColor = vec4(0.0);
                return;
            }
            vec3 right = vec3(matView[0][0], matView[1][0], matView[2][0]);
            vec3 up = vec3(matView[0][1], matView[1][1], matView[2][1]);
            float size = p.baseScale * max(p.scale, 0.0);
            vec3 world = p.position + (right * vertexPosition.x + up * vertexPosition.y) * size;
            gl_Position = matProjection * matView * vec4(world, 1.0);
            float life = p.life > 0.0 ? clamp(p.time / p.life, 0.0, 1.0) : 1.0;
            fragColor = vec4(p.color, (1.0 - life) * (1.0 - life * 0.5));
        }
        """;

    private const string Attributes = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        struct Rec { int alive; vec3 position; vec3 color; float scale; float baseScale; float time; float life; float delay; };

        """;

    /// <summary>Reads "_Particles" as a storage buffer (GL 4.3).</summary>
    public const string StorageVertex = "#version 430\n" + Attributes + """
        struct Particle {
            int id; int active_;
            float px; float py; float pz; float vx; float vy; float vz;
            float cr; float cg; float cb; float scale; float baseScale; float time; float liefTime; float delay;
        };
        layout(std430) readonly buffer _Particles { Particle particles[]; };
        int count() { return particles.length(); }
        Rec fetch(int id) {
            Particle q = particles[min(id, particles.length() - 1)];
            return Rec(q.active_, vec3(q.px, q.py, q.pz), vec3(q.cr, q.cg, q.cb), q.scale, q.baseScale, q.time, q.liefTime, q.delay);
        }

        """ + Body;

    /// <summary>Reads "_Particles" as a float texture (CPU backend).</summary>
    public const string TextureVertex = "#version 330\n" + Attributes + """
        uniform sampler2D _Particles;
        uniform float _Particles_Count;
        int count() { return int(_Particles_Count + 0.5); }
        Rec fetch(int id) {
            ivec2 at = ivec2((id % 256) * 4, id / 256);
            vec4 a = texelFetch(_Particles, at, 0);
            vec4 b = texelFetch(_Particles, at + ivec2(1, 0), 0);
            vec4 c = texelFetch(_Particles, at + ivec2(2, 0), 0);
            vec4 d = texelFetch(_Particles, at + ivec2(3, 0), 0);
            return Rec(floatBitsToInt(a.y), vec3(a.z, a.w, b.x), vec3(c.x, c.y, c.z), c.w, d.x, d.y, d.z, d.w);
        }

        """ + Body;

    private const string FragmentFor = """
        in vec2 fragUV;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() {
            vec2 d = fragUV * 2.0 - 1.0;
            float r = dot(d, d);
            if (r >= 1.0) discard;
            float soft = (1.0 - r) * (1.0 - r);
            finalColor = vec4(fragColor.rgb, fragColor.a * soft);
        }
        """;

    public static Shader Storage { get; } = Shader.Custom("CurlParticle (storage buffer)", StorageVertex, "#version 430\n" + FragmentFor);

    public static Shader Texture { get; } = Shader.Custom("CurlParticle (float texture)", TextureVertex, "#version 330\n" + FragmentFor);

    /// <summary>The variant that reads what <paramref name="device"/> writes.</summary>
    public static Shader ShaderFor(ComputeDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.IsGpu ? Storage : Texture;
    }

    /// <summary>The particle template: a unit quad in x/y, texture coordinates 0 … 1.</summary>
    public static Mesh Quad()
    {
        var quad = new Mesh("ParticleQuad")
        {
            Vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
            UV = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        };
        quad.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        return quad;
    }
}
