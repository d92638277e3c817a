using DriveDash.Content.Scenes;
using DriveDash.Game.Effects.Particles;

namespace DriveDash.Content.Tests.Effects;

/// <summary>Smoke over a level's lava: looks only, on one controller of its own that goes with the scene and leaves the registry's pool alone.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelSmokeTests : InstalledGameTests
{
    public LevelSmokeTests() => LoadFirstLevel();


    [Fact]
    public void TheLavaOfTheLevelSmokesThroughOneControllerThatGoesWithTheScene()
    {
        Host.RunFrames(60);
        var vents = Host.Runtime.FindObjectOfType<SmokeVents>();
        Assert.NotNull(vents);
        var c = vents.Particle;
        Assert.NotNull(c);
        Assert.True(c.IsActive);
        Assert.InRange(c._particleNumLimit - c.FreeCount, 8, c._particleNumLimit);
        var registry = CurlParticleSystem.Instance(Host.Runtime)!;
        var free = registry.FreeCount;

        Host.Runtime.Scenes.LoadScene(GamePlay.Name);
        Host.RunFrames(2);
        Assert.True(c.SceneObject.IsDestroyed);
        Assert.Equal(free, registry.FreeCount);
        Assert.Equal(5, registry.Controllers.Count); // the registry's pool holds its five, no more
    }
}
