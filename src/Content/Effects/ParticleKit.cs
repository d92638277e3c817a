using DriveDash.Engine.Compute;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Effects.Particles;
using DriveDash.Game.Effects.Particles.Utility;

namespace DriveDash.Content.Effects;

/// <summary>
/// The particle controller's template ("CurlParticle"), from which the registry makes its pool:
/// a triangle round a soft disc, the render shader that reads what the runtime's compute device writes, the
/// four kernels, and the runtime's live look.
/// </summary>
public static class ParticleKit
{
    public const int ParticlesPerController = 10_000;

    // One particle mesh and one combined mesh of its copies for every runtime of the run: the
    // controllers made from the template only read them (each adds at most the sub-mesh its last
    // draw uses, on the main thread), and the combined mesh can be made ahead of the first scene
    // on the warm-up thread (ContentWarmUp).
    private static readonly Lazy<Mesh> SharedTriangle = new(CurlParticleRender.Triangle);
    private static readonly Lazy<Mesh> SharedCombined = new(() =>
        CurlParticleUtility.CreateCombinedMesh(ParticleMesh, CurlParticleUtility.MAX_VERTEX_NUM / ParticleMesh.VertexCount));

    /// <summary>The mesh each particle is drawn with.</summary>
    public static Mesh ParticleMesh => SharedTriangle.Value;

    /// <summary>The controllers' combined mesh of particle copies (as each controller makes it), made now if not yet made.</summary>
    public static Mesh CombinedParticleMesh() => SharedCombined.Value;

    /// <summary>Registers the template once per runtime (the registry, made once, keeps what it made from it).</summary>
    public static void RegisterTemplate(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Templates.TryGet(CurlParticleSystem.TemplateName, out _))
            return;
        var triangle = ParticleMesh;
        runtime.Templates.Register(CurlParticleSystem.TemplateName, () =>
        {
            var obj = new SceneObject();
            var c = obj.AddComponent<CurlParticle>();
            c._particleNumLimit = ParticlesPerController;
            c._minLifeTime = 1.5f;
            c._maxLifeTime = 4f;
            c._baseScale = 0.07f;
            c._randomRange = 0.05f;
            c._mesh = triangle;
            c.SharedCombinedMesh = CombinedParticleMesh();
            c._shader = CurlParticleRender.ShaderFor(ComputeDevice.Of(runtime));
            c._computeShader = CurlParticleKernels.Source;
            c._curlParticleProfile = ParticleLooks.Of(runtime).Live;
            return obj;
        });
    }
}
