using System.Numerics;
using DriveDash.Content.Scenes;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Effects.Particles;
using DriveDash.Game.Play;
using DriveDash.Game.Services;
using DriveDash.Game.State;
using DriveDash.Platform;
using DriveDash.Platform.Ads;

namespace DriveDash.Content.Tests.Effects;

/// <summary>The burst from the car's shape at a level's finish: looks only, once, on a controller of its own.</summary>
[Collection(GameStateCollection.Name)]
public sealed class FinishBurstTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("drivedash-finish-");

    public FinishBurstTests()
    {
        GameConstants.ResetForNewRun();
        GameServices.Uninstall();
        PlatformServices.Install(_host.Runtime, _folder.FullName, new AdSimulationSettings { Network = NetworkMode.Offline });
        GameContent.RegisterScenes(_host.Runtime);
        _host.Runtime.Store.SetInt(GameConstants.unlockedLevels, 1);
        _host.Runtime.LoadSceneNow(GamePlay.Name);
        _host.RunFrames(5);
    }

    public void Dispose()
    {
        GameServices.Uninstall();
        _folder.Delete(recursive: true);
    }

    [Fact]
    public void TheCarCrossingTheFinishBurstsFromItsShapeOnceAndTheLevelStillCompletes()
    {
        var burst = _host.Runtime.FindObjectOfType<FinishBurst>()!;
        var c = burst.Particle!;
        var registry = CurlParticleSystem.Instance(_host.Runtime)!;
        var lent = registry.FreeCount;
        var smoke = _host.Runtime.FindObjectOfType<SmokeVents>()?.Particle?._curlParticleProfile;
        Assert.NotNull(smoke);
        Assert.False(c.IsActive);
        Assert.NotSame(ParticleLooks.Of(_host.Runtime).Live, c._curlParticleProfile);

        var session = _host.Runtime.FindObjectOfType<LevelSession>()!;
        var car = session.player!;
        car.Transform.Position = burst.Transform.Position + new Vector3(0, 0.5f, 0);
        _host.RunFrame();

        Assert.True(burst.Done);
        Assert.True(c.IsActive);
        var body = car.SelfAndDescendants().Select(o => o.GetComponent<MeshFilter>()).Where(f => f?.Mesh is not null).MaxBy(f => f!.Mesh!.VertexCount)!;
        Assert.InRange(c.FreeCount, 0, body.Mesh!.VertexCount - 1); // the slots go in runs over the body's vertices
        var records = new Particle[c._particleNumLimit];
        c.ParticlesBuffer!.GetData(records);
        var bounds = body.Mesh!.Bounds.Transformed(body.Transform.LocalToWorld);
        Assert.All(records.Where(p => p.active == 1), p => Assert.InRange(Vector3.Distance(Vector3.Clamp(p.position, bounds.Min, bounds.Max), p.position), 0f, 1f));
        Assert.Equal(new Vector3(1f, 0.835f, 0.29f), records[0].color, new Vector3Comparer(0.01f));
        Assert.Equal(lent, registry.FreeCount); // the pool is left alone
        Assert.NotSame(smoke, c._curlParticleProfile); // level 1's lava smoke keeps its look

        // Once: crossing again does not restart it, and the level completes as it always did.
        var (lifeTime, at) = (c.LifeTime, _host.Runtime.Time.Time);
        car.Transform.Position += new Vector3(0, 30f, 0);
        _host.RunFrames(2);
        car.Transform.Position -= new Vector3(0, 30f, 0);
        _host.RunFrames(2);
        Assert.Equal(lifeTime - (_host.Runtime.Time.Time - at), c.LifeTime, 3); // counting down, not restarted
        Assert.False(GameConstants.isLevelComplete);
        _host.RunSeconds(2.2);
        Assert.True(GameConstants.isLevelComplete);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
