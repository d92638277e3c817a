using DriveDash.Content.Scenes;
using DriveDash.Engine.Core;
using DriveDash.Game.Effects.Particles;
using DriveDash.Game.Services;
using DriveDash.Game.State;
using DriveDash.Platform;
using DriveDash.Platform.Ads;

namespace DriveDash.Content.Tests.Effects;

/// <summary>Smoke over a level's lava: looks only, on one controller of its own that goes with the scene and leaves the registry's pool alone.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelSmokeTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("drivedash-smoke-");

    public LevelSmokeTests()
    {
        GameConstants.ResetForNewRun();
        GameServices.Uninstall();
        PlatformServices.Install(_host.Runtime, _folder.FullName, new AdSimulationSettings { Network = NetworkMode.Offline });
        GameContent.RegisterScenes(_host.Runtime);
        _host.Runtime.Store.SetInt(GameConstants.unlockedLevels, 1);
        _host.Runtime.LoadSceneNow(GamePlay.Name);
    }

    public void Dispose()
    {
        GameServices.Uninstall();
        _folder.Delete(recursive: true);
    }

    [Fact]
    public void TheLavaOfTheLevelSmokesThroughOneControllerThatGoesWithTheScene()
    {
        _host.RunFrames(60);
        var vents = _host.Runtime.FindObjectOfType<SmokeVents>();
        Assert.NotNull(vents);
        var c = vents.Particle;
        Assert.NotNull(c);
        Assert.True(c.IsActive);
        Assert.InRange(c._particleNumLimit - c.FreeCount, 8, c._particleNumLimit);
        var registry = CurlParticleSystem.Instance(_host.Runtime)!;
        var free = registry.FreeCount;

        _host.Runtime.Scenes.LoadScene(GamePlay.Name);
        _host.RunFrames(2);
        Assert.True(c.SceneObject.IsDestroyed);
        Assert.Equal(free, registry.FreeCount);
        Assert.Equal(5, registry.Controllers.Count); // the registry's pool holds its five, no more
    }
}
