/*
 * Sets up the runtime that the particle tests share and lets them look inside it. The constructor
 * registers the template and subscribes to the program before it loads the scene, so dispatches
 * made while the scene is being set up are recorded too. Tests then drive frames through Host and
 * read results from Dispatches, Log and the particle buffer.
 */
using System.Numerics;
using DriveDash.Engine.Compute;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Effects.Particles;

namespace DriveDash.Game.Tests.Effects.Particles;

/// <summary>
/// A headless scene on the CPU backend with a camera and the "CurlParticle" template the
/// registry builds from (a 24-vertex box, as the controller's tests expect); every dispatch of
/// the particle program is recorded.
/// </summary>
internal sealed class ParticleWorld
{
    public ParticleWorld(float frameSeconds = 1f / 60f, int limit = 10_000, Action<Scene>? setUp = null, Action<CurlParticle>? configure = null)
    {
        Host = new HeadlessHost(frameSeconds, new RuntimeOptions { Seed = 21 });
        Runtime.Log.AddSink(Log);
        Runtime.Log.MinimumLevel = LogLevel.Debug;
        var box = MeshBuilder.Box(Vector3.One);
        // The factory runs once for each copy, but the copies share one box and one Profile, so a
        // change to Profile reaches them all. The callback runs last and can override any field
        // set here.
        Runtime.Templates.Register(CurlParticleSystem.TemplateName, () =>
        {
            var obj = new SceneObject();
            var c = obj.AddComponent<CurlParticle>();
            c._particleNumLimit = limit;
            c._mesh = box;
            c._computeShader = CurlParticleKernels.Source;
            c._curlParticleProfile = Profile;
            configure?.Invoke(c);
            return obj;
        });
        Program = ComputeDevice.Of(Runtime).LoadProgram(CurlParticleKernels.Source);
        // Recording works only as long as LoadProgram gives the controllers this same program
        // object for the same source.
        Program.Dispatched += (kernel, x, _, _) => Dispatches.Add((kernel, x));
        Runtime.Scenes.Register("Particles", s =>
        {
            var camera = s.Create("Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>();
            setUp?.Invoke(s);
        });
        Runtime.Scenes.Register("Other", _ => { });
        Runtime.LoadSceneNow("Particles");
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public MemoryLogSink Log { get; } = new();

    public CurlParticleProfile Profile { get; } = new();

    public ComputeProgram Program { get; }

    public List<(string Kernel, int Groups)> Dispatches { get; } = [];

    /// <summary>
    /// Evaluated lazily: a sequence kept from earlier also shows dispatches made since.
    /// </summary>
    public IEnumerable<int> GroupsOf(string kernel) => Dispatches.Where(d => d.Kernel == kernel).Select(d => d.Groups);

    /// <summary>A controller of its own (not pooled), set up at once.</summary>
    public CurlParticle Controller(Action<CurlParticle>? configure = null)
    {
        var obj = new SceneObject("Controller");
        var c = obj.AddComponent<CurlParticle>();
        c._mesh = MeshBuilder.Box(Vector3.One);
        c._computeShader = CurlParticleKernels.Source;
        c._curlParticleProfile = Profile;
        configure?.Invoke(c);
        // The object joins the scene only after its fields are filled, because set-up on joining
        // reads them.
        Runtime.Scenes.Active!.Add(obj);
        return c;
    }

    public static Particle[] Read(CurlParticle c)
    {
        // Covers dead slots as well as live ones, and is a fresh array, so an earlier reading
        // stays unchanged for comparison.
        var records = new Particle[c._particleNumLimit];
        c.ParticlesBuffer!.GetData(records);
        return records;
    }
}
