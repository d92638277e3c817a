using System.Numerics;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Effects.Particles;
using DriveDash.Game.Play;
using DriveDash.Game.State;

namespace DriveDash.Content.Tests.Effects;

/// <summary>The burst from the car's shape at a level's finish: looks only, once, on a controller of its own.</summary>
[Collection(GameStateCollection.Name)]
public sealed class FinishBurstTests : InstalledGameTests
{
    public FinishBurstTests()
    {
        LoadFirstLevel();
        Host.RunFrames(5);
    }

    [Fact]
    public void TheCarCrossingTheFinishBurstsFromItsShapeOnceAndTheLevelStillCompletes()
    {
        var burst = Host.Runtime.FindObjectOfType<FinishBurst>()!;
        var c = burst.Particle!;
        var registry = CurlParticleSystem.Instance(Host.Runtime)!;
        var lent = registry.FreeCount;
        var smoke = Host.Runtime.FindObjectOfType<SmokeVents>()?.Particle?._curlParticleProfile;
        Assert.NotNull(smoke);
        Assert.False(c.IsActive);
        Assert.NotSame(ParticleLooks.Of(Host.Runtime).Live, c._curlParticleProfile);

        var session = Host.Runtime.FindObjectOfType<LevelSession>()!;
        var car = session.player!;
        car.Transform.Position = burst.Transform.Position + new Vector3(0, 0.5f, 0);
        Host.RunFrame();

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
        var (lifeTime, at) = (c.LifeTime, Host.Runtime.Time.Time);
        car.Transform.Position += new Vector3(0, 30f, 0);
        Host.RunFrames(2);
        car.Transform.Position -= new Vector3(0, 30f, 0);
        Host.RunFrames(2);
        Assert.Equal(lifeTime - (Host.Runtime.Time.Time - at), c.LifeTime, 3); // counting down, not restarted
        Assert.False(GameConstants.isLevelComplete);
        Host.RunSeconds(2.2);
        Assert.True(GameConstants.isLevelComplete);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
