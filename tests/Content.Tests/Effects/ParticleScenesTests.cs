/*
 * Checks how the particle demo scenes borrow controllers from the shared registry, fill them,
 * return them and take on a picked look. The base class installs the services and registers the
 * scenes, so each test only loads a scene by name, runs frames and compares the registry, the
 * controllers and the emitter.
 */
using DriveDash.Engine.Input;
using DriveDash.Game.Effects.Particles;
using DriveDash.Game.Effects.Particles.Demo;
using DriveDash.Game.Effects.Particles.Emitters;

namespace DriveDash.Content.Tests.Effects;

/// <summary>The two particle demo scenes as the game registers them, headless on the CPU backend.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ParticleScenesTests : InstalledGameTests
{
    [Fact]
    public void TheStressSceneRunsEveryControllerFull()
    {
        Host.Runtime.LoadSceneNow("ParticleStress");
        // The fifth burst starts at 4 × 0.6 = 2.4 s, so a shorter run would miss it and the full
        // counts below would fail.
        Host.RunSeconds(2.5); // the five start their bursts 0.6 s apart
        var stress = Host.Runtime.FindObjectOfType<ParticleStress>()!;
        Assert.Equal(5, stress.Controllers);
        Assert.Equal(50_000, stress.LiveParticles);
        var registry = CurlParticleSystem.Instance(Host.Runtime)!;
        Assert.Equal(0, registry.FreeCount);
        Assert.All(registry.Controllers, c => Assert.True(c.IsActive));

        // Leaving gives every controller back, with its own lifetimes.
        Host.Runtime.Scenes.LoadScene("Particles");
        Host.RunFrames(2);
        // The registry holds five controllers, so two free ones mean that the stress scene
        // returned its five and the new scene took three.
        Assert.Equal(2, registry.FreeCount);
        Assert.All(registry.Controllers, c => Assert.Equal((1.5f, 4f), (c._minLifeTime, c._maxLifeTime)));
    }

    [Fact]
    public void ThePickedLookReachesTheControllersAndEPuffs()
    {
        var input = new ScriptedInput();
        Host.Runtime.Input.Source = input;
        Host.Runtime.LoadSceneNow("Particles");
        Host.RunFrames(2);
        var picker = Host.Runtime.FindObjectOfType<ParticleLookPicker>()!;
        picker.Pick("fire");
        var emitter = Host.Runtime.FindObjectOfType<CurlParticleEmitter>()!;
        Assert.Equal(ParticleLooks.Of(Host.Runtime).Find("fire")!.ParticleColor, emitter._particleColor);
        // The controller keeps pointing at the shared Live profile, and picking a look changes the
        // values in it, so RisingForce is compared by value with the named look.
        Assert.Same(ParticleLooks.Of(Host.Runtime).Live, emitter.Particle!._curlParticleProfile);
        Assert.Equal(ParticleLooks.Of(Host.Runtime).Find("fire")!.RisingForce, emitter.Particle._curlParticleProfile!.RisingForce);

        input.Then(held => held.KeysHeld.Add(Key.E));
        Host.RunFrames(40);
        Assert.True(emitter.Particle.IsActive);
        Assert.True(picker.LiveCount >= 496, $"{picker.LiveCount} live");
    }
}
