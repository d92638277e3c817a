using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Game.Effects.Particles;
using DriveDash.Game.Effects.Particles.Demo;
using DriveDash.Game.Effects.Particles.Emitters;
using DriveDash.Game.Services;
using DriveDash.Game.State;
using DriveDash.Platform;
using DriveDash.Platform.Ads;

namespace DriveDash.Content.Tests.Effects;

/// <summary>The two particle demo scenes as the game registers them, headless on the CPU backend.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ParticleScenesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("drivedash-particles-");

    public ParticleScenesTests()
    {
        GameConstants.ResetForNewRun();
        GameServices.Uninstall();
        PlatformServices.Install(_host.Runtime, _folder.FullName, new AdSimulationSettings { Network = NetworkMode.Offline });
        GameContent.RegisterScenes(_host.Runtime);
    }

    public void Dispose()
    {
        GameServices.Uninstall();
        _folder.Delete(recursive: true);
    }

    [Fact]
    public void TheStressSceneRunsEveryControllerFull()
    {
        _host.Runtime.LoadSceneNow("ParticleStress");
        _host.RunSeconds(2.5); // the five start their bursts 0.6 s apart
        var stress = _host.Runtime.FindObjectOfType<ParticleStress>()!;
        Assert.Equal(5, stress.Controllers);
        Assert.Equal(50_000, stress.LiveParticles);
        var registry = CurlParticleSystem.Instance(_host.Runtime)!;
        Assert.Equal(0, registry.FreeCount);
        Assert.All(registry.Controllers, c => Assert.True(c.IsActive));

        // Leaving gives every controller back, with its own lifetimes.
        _host.Runtime.Scenes.LoadScene("Particles");
        _host.RunFrames(2);
        Assert.Equal(2, registry.FreeCount);
        Assert.All(registry.Controllers, c => Assert.Equal((1.5f, 4f), (c._minLifeTime, c._maxLifeTime)));
    }

    [Fact]
    public void ThePickedLookReachesTheControllersAndEPuffs()
    {
        var input = new ScriptedInput();
        _host.Runtime.Input.Source = input;
        _host.Runtime.LoadSceneNow("Particles");
        _host.RunFrames(2);
        var picker = _host.Runtime.FindObjectOfType<ParticleLookPicker>()!;
        picker.Pick("fire");
        var emitter = _host.Runtime.FindObjectOfType<CurlParticleEmitter>()!;
        Assert.Equal(ParticleLooks.Of(_host.Runtime).Find("fire")!.ParticleColor, emitter._particleColor);
        Assert.Same(ParticleLooks.Of(_host.Runtime).Live, emitter.Particle!._curlParticleProfile);
        Assert.Equal(ParticleLooks.Of(_host.Runtime).Find("fire")!.RisingForce, emitter.Particle._curlParticleProfile!.RisingForce);

        input.Then(held => held.KeysHeld.Add(Key.E));
        _host.RunFrames(40);
        Assert.True(emitter.Particle.IsActive);
        Assert.True(picker.LiveCount >= 496, $"{picker.LiveCount} live");
    }
}
