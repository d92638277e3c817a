/*
 * Tests the particle controller in a test world that reports the dispatches of each kernel, the
 * slot records and the frame's draws. A typical test takes a controller from the world, starts
 * particles with a burst, an emit, a vertex list or a mesh, runs frames, and compares what was
 * dispatched, drawn or stored. Two rules run through the checks: a slot is either live or counted
 * as free, and the controller stays active until its lifetime countdown reaches zero. The drawing
 * tests cover how one combined mesh of many template copies is split over several draws without
 * passing the end of the buffer.
 */
using System.Numerics;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Effects.Particles;
using DriveDash.Game.Effects.Particles.Utility;
using K = DriveDash.Game.Effects.Particles.CurlParticleKernels;

namespace DriveDash.Game.Tests.Effects.Particles;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other, so state reached
/// through singletons is not shared between two running tests.
/// </summary>
[Collection(SingletonCollection.Name)]
public class CurlParticleTests
{
    /// <summary>
    /// The x value goes into both position and red, so a record read back can be traced to the
    /// parameter that made it.
    /// </summary>
    private static ParticleParam At(float x, float delay = 0f) => new() { Position = new Vector3(x, 0, 0), Color = new Vector3(x, 1, 0), Delay = delay };

    [Fact]
    public void TheDefaultsDispatch1250GroupsAndA24VertexTemplateDrawsInFourBlocks()
    {
        var world = new ParticleWorld();
        var c = world.Controller();
        // 10,000 slots at 8 to a group.
        Assert.Equal([1250], world.GroupsOf("Init"));
        // The vertex cap divided by the template's 24 vertices, rounded down. Three blocks would
        // hold only 8190 particles, so 10,000 need a fourth.
        Assert.Equal(2730, c.ParticleNumPerMesh);
        Assert.Equal(4, c.MeshNum);
        Assert.Equal([0f, 2730f, 5460f, 8190f], c.PropertyBlocks.Select(b => b.GetFloat("_IdOffset")));
        Assert.Equal(10_000, c.FreeCount);

        c.Burst([At(0)], 100);
        world.Host.RunFrame();

        Assert.Equal([1250], world.GroupsOf("Stop"));
        Assert.Equal([1250], world.GroupsOf("CurlNoiseMain"));
        var draws = RenderSystem.Of(world.Runtime).Frame.Draws.Where(d => ReferenceEquals(d.Mesh, c.CombinedMesh)).ToList();
        Assert.Equal([0f, 2730f, 5460f, 8190f], draws.Select(d => d.GetFloat("_IdOffset")));
        Assert.All(draws, d => Assert.Same(c.ParticlesBuffer, d.Material.Buffers["_Particles"]));

        // The combined mesh keeps its 2730 copies; the last draw takes a sub-mesh of the 1810 copies
        // left (slots 8190 … 9999), so no copy past the buffer's end is shaded.
        Assert.Equal(2730 * 24, c.CombinedMesh!.VertexCount);
        // Sub-mesh 0 holds all the copies; sub-mesh 1 is the trimmed one for the last draw.
        Assert.Equal([0, 0, 0, 1], draws.Select(d => d.SubMesh));
        Assert.Equal(2730 * 36, c.CombinedMesh.GetIndexSpan(0).Length);
        // Copy numbers start at 0 in each draw and the block's offset is added: 8190 + 1809 =
        // 9999, the last slot.
        Assert.Equal((0, 1809), CopiesIn(c.CombinedMesh, 1));
    }

    [Theory]
    [InlineData(10_000, true, 21844, 1, 10_000)] // the game's triangle: one draw, trimmed to the buffer
    [InlineData(8190, false, 2730, 3, 2730)] // a whole number of blocks: nothing to trim
    [InlineData(1, false, 2730, 1, 1)]
    public void TheLastDrawShadesOnlyTheCopiesLeftInTheBuffer(int limit, bool triangle, int perMesh, int draws, int lastCopies)
    {
        var world = new ParticleWorld();
        var template = triangle ? CurlParticleRender.Triangle() : MeshBuilder.Box(Vector3.One);
        var templateVertices = template.VertexCount;
        var c = world.Controller(p =>
        {
            p._particleNumLimit = limit;
            p._mesh = template;
        });
        c.Burst([At(0)], limit);
        world.Host.RunFrame();

        var drawn = RenderSystem.Of(world.Runtime).Frame.Draws.Where(d => ReferenceEquals(d.Mesh, c.CombinedMesh)).ToList();
        Assert.Equal(perMesh, c.ParticleNumPerMesh);
        Assert.Equal(perMesh * templateVertices, c.CombinedMesh!.VertexCount);
        Assert.Equal(draws, drawn.Count);
        Assert.All(drawn.SkipLast(1), d => Assert.Equal(0, d.SubMesh));
        // With nothing to trim this is the full range, 0 to 2729 in the second row.
        Assert.Equal((0, lastCopies - 1), CopiesIn(c.CombinedMesh, drawn[^1].SubMesh));
        // Checks that the row's numbers cover the limit exactly, as in 2 × 2730 + 2730 = 8190.
        Assert.Equal(limit, ((draws - 1) * perMesh) + lastCopies);
    }

    [Fact]
    public void ControllersOfOneTemplateShareTheCombinedMeshEachDrawingItsOwnCopies()
    {
        var world = new ParticleWorld();
        var template = CurlParticleRender.Triangle();
        // Made with the same copy count the controllers work out for this template; a mesh with
        // another count is turned down, as the next test shows.
        var shared = CurlParticleUtility.CreateCombinedMesh(template, CurlParticleUtility.MAX_VERTEX_NUM / template.VertexCount);
        // ToArray creates the controllers once. Left lazy, the query would build new ones each
        // time it was enumerated.
        var controllers = new[] { 1024, 10_000, 1024 }.Select(n => world.Controller(p =>
        {
            p._particleNumLimit = n;
            p._mesh = template;
            p.SharedCombinedMesh = shared;
        })).ToArray();
        foreach (var c in controllers)
            c.Burst([At(0)], c._particleNumLimit);
        world.Host.RunFrame();

        Assert.All(controllers, c => Assert.Same(shared, c.CombinedMesh));
        var draws = RenderSystem.Of(world.Runtime).Frame.Draws.Where(d => ReferenceEquals(d.Mesh, controllers[0].CombinedMesh)).ToList();
        Assert.Equal([(0, 1023), (0, 9999), (0, 1023)], draws.Select(d => CopiesIn(d.Mesh, d.SubMesh)));
        // Equal limits need the same trim, so the first and third controllers use one sub-mesh
        // between them.
        Assert.Equal(draws[0].SubMesh, draws[2].SubMesh);
        // The full mesh, the trim to 1024 and the trim to 10,000.
        Assert.Equal(3, controllers[0].CombinedMesh!.SubMeshCount);
    }

    [Fact]
    public void ACombinedMeshMadeAheadForAnotherCopyCountIsNotUsed()
    {
        var world = new ParticleWorld();
        var template = CurlParticleRender.Triangle();
        var wrong = CurlParticleUtility.CreateCombinedMesh(template, 10);
        var c = world.Controller(p =>
        {
            p._mesh = template;
            p.SharedCombinedMesh = wrong;
        });
        world.Host.RunFrame();

        Assert.NotSame(wrong, c.CombinedMesh);
        Assert.Equal(c.ParticleNumPerMesh * template.VertexCount, c.CombinedMesh!.VertexCount);
        // The mesh that was turned down gained no trimmed sub-mesh either.
        Assert.Equal(1, wrong.SubMeshCount);
    }

    /// <summary>The lowest and highest copy number (texture channel 1) among the vertices a sub-mesh uses.</summary>
    private static (int First, int Last) CopiesIn(Mesh mesh, int subMesh)
    {
        var uv2 = mesh.UV2;
        var copies = mesh.GetTriangles(subMesh).Select(i => (int)uv2[i].X).ToArray();
        return (copies.Min(), copies.Max());
    }

    [Fact]
    public void ABurstOfThreeParametersMakesRunsOfLiveSlotsAndCountsDownFromTheLongest()
    {
        var world = new ParticleWorld();
        var c = world.Controller();
        // Each parameter fills a run of 1000 slots, in order, so slots 0 to 2999 are live.
        c.Burst([At(1, 0.5f), At(2), At(3, 0.25f)], 1000);

        var records = ParticleWorld.Read(c);
        for (var i = 0; i < records.Length; i++)
        {
            var p = records[i];
            Assert.Equal(i < 3000 ? 1 : 0, p.active);
            Assert.Equal(i, p.id);
            if (i >= 3000)
                continue;
            // Slot 1500 gives 1500 / 1000 + 1 = 2, the parameter At(2).
            var k = (i / 1000) + 1;
            Assert.Equal(new Vector3(k, 1, 0), p.color);
            // The offset is bounded per axis, so the farthest a particle can start from its
            // parameter is the diagonal, √3 times the range.
            Assert.InRange(Vector3.Distance(p.position, new Vector3(k, 0, 0)), 0f, MathF.Sqrt(3) * c._randomRange);
            Assert.InRange(p.liefTime, c._minLifeTime, c._maxLifeTime);
        }
        // Delay counts too: a particle with a delay ends that much later, and the controller must
        // stay active until the last one has ended.
        var longest = records.Take(3000).Max(p => p.liefTime + p.delay);
        Assert.Equal(longest, c.LifeTime);
        Assert.True(c.IsActive);
        world.Host.RunFrame();
        Assert.Equal(7000, c.FreeCount);
    }

    /// <summary>
    /// Groups are the smaller of free and count, divided by 8 and rounded down: 500 / 8 = 62, 100 /
    /// 8 = 12, 7 / 8 = 0. The last row still records a dispatch, of zero groups, and activates the
    /// controller, unlike the case of too few free slots below.
    /// </summary>
    [Theory]
    [InlineData(10_000, 500, 62)]
    [InlineData(100, 500, 12)]
    [InlineData(10_000, 7, 0)]
    public void EmitTakesBatchesOfEightFromTheFreeSlots(int free, int count, int groups)
    {
        var world = new ParticleWorld();
        var c = world.Controller();
        // Sets the free count directly, without having to fill slots first.
        c.PoolBuffer!.SetCounterValue((uint)free);
        c.Emit(At(0), count);
        Assert.Equal([groups], world.GroupsOf("Emit"));
        Assert.Equal(free - (groups * 8), c.FreeCount);
        Assert.True(c.IsActive);
        Assert.Equal(c._maxLifeTime, c.LifeTime);
    }

    [Fact]
    public void EmitWithSevenFreeSlotsChangesNothing()
    {
        var world = new ParticleWorld();
        var c = world.Controller();
        // One short of a batch of eight, so Emit returns before it dispatches or starts the
        // countdown.
        c.PoolBuffer!.SetCounterValue(7);
        c.Emit(At(0), 500);
        Assert.Empty(world.GroupsOf("Emit"));
        Assert.False(c.IsActive);
        Assert.Equal(0f, c.LifeTime);
        Assert.Equal(7, c.FreeCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACountdownReachingExactlyZeroDeactivatesInThatFrame(bool autoRelease)
    {
        // 0.25 and 0.5 are exact in binary, so two frames bring the countdown to exactly 0 with no
        // rounding left over.
        var world = new ParticleWorld(frameSeconds: 0.25f);
        var c = world.Controller(p => p._maxLifeTime = 0.5f);
        c.AutoRelease = autoRelease;
        var stops = 0;
        c.OnStop += _ => stops++;
        c.Emit(At(0), 64);

        world.Host.RunFrame();
        Assert.True(c.IsActive);
        Assert.Equal(0, stops);
        world.Host.RunFrame();

        Assert.False(c.IsActive);
        // OnStop is raised only when the controller releases itself.
        Assert.Equal(autoRelease ? 1 : 0, stops);
        // The frame that reaches zero runs no flow step, so two frames give one dispatch.
        Assert.Single(world.GroupsOf("CurlNoiseMain"));
    }

    [Fact]
    public void AnEmptyVertexListLeavesEverySlotDeadAndDeactivatesNextFrame()
    {
        var world = new ParticleWorld();
        var c = world.Controller();
        c.EmitWithVertices([], 10, 0f);
        Assert.True(c.IsActive);
        // The longest lifetime of an empty list stays at its starting value, far below zero, so
        // the next frame ends the countdown at once.
        Assert.Equal(float.MinValue, c.LifeTime);
        Assert.All(ParticleWorld.Read(c), p => Assert.Equal(0, p.active));
        world.Host.RunFrame();
        Assert.False(c.IsActive);
        Assert.Empty(world.GroupsOf("CurlNoiseMain"));
    }

    [Fact]
    public void EmitWithMeshBurstsFromTheVerticesPlacedInTheWorld()
    {
        var world = new ParticleWorld();
        // Without random offsets the particles sit exactly on the vertices, so the range check
        // below can be tight.
        var c = world.Controller(p => p._randomRange = 0f);
        var holder = new Engine.Core.SceneObject("Holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        var filter = holder.AddComponent<MeshFilter>();
        filter.Mesh = MeshBuilder.Box(Vector3.One);
        world.Runtime.Scenes.Active!.Add(holder);

        c.EmitWithMesh(filter, 2, 0.5f);

        var records = ParticleWorld.Read(c);
        // 24 box vertices with two particles each. The box is one unit wide around X = 10, hence
        // 9.5 to 10.5.
        Assert.Equal(48, records.Count(p => p.active == 1));
        Assert.All(records.Take(48), p => Assert.InRange(p.position.X, 9.5f, 10.5f));
        Assert.All(records.Take(48), p => Assert.Equal(0.5f, p.delay));
    }

    [Fact]
    public void TheFreeCountIsTheDeadSlotsAfterBurstsEmitsAndDeathsInAnyOrder()
    {
        var world = new ParticleWorld(frameSeconds: 0.1f, limit: 0);
        // Short lifetimes against 0.1 s frames make particles die throughout the run, and 800
        // slots are few enough for bursts to overfill: 2 × 450 asks for 900.
        var c = world.Controller(p => (p._particleNumLimit, p._minLifeTime, p._maxLifeTime) = (800, 0.2f, 0.8f));
        var random = new Engine.Core.EngineRandom(4);
        for (var frame = 0; frame < 100; frame++)
        {
            // The remaining values start nothing, so some frames see only ageing and deaths. The
            // fixed seed makes a failing sequence repeat.
            switch (random.Range(0, 6))
            {
                case 0:
                    c.Burst([At(0), At(1)], random.Range(1, 500));
                    break;
                case 1 or 2:
                    c.Emit(At(2, random.Range(0, 2) * 0.1f), random.Range(0, 300));
                    break;
            }
            world.Host.RunFrame();
            var dead = ParticleWorld.Read(c).Count(p => p.active == 0);
            Assert.Equal(dead, c.FreeCount);
        }
    }

    [Fact]
    public void TheProfileIsReadAtEveryActiveFrameAndClamped()
    {
        var world = new ParticleWorld();
        var c = world.Controller();
        c.Emit(At(0), 64);
        // Changed after the emit, so the values can only arrive if the profile is read again
        // during the frame.
        world.Profile.Octaves = 40;
        world.Profile.Frequency = 0f;
        world.Profile.NoiseGain[1] = 7f;
        world.Profile.CurlNoiseType = CurlNoiseType.Fake;
        world.Host.RunFrame();
        // Octaves come down from 40 to 16 and frequency goes up from 0 to 0.1, while the gain of 7
        // passes unchanged.
        Assert.Equal(16, world.Program.GetInt(K.Octaves));
        Assert.Equal(0.1f, world.Program.GetFloat(K.Frequency));
        Assert.Equal(7f, world.Program.GetFloats(K.NoiseGain)[1]);
        Assert.Equal(1, world.Program.GetInt(K.UseFake));
    }

    [Fact]
    public void DisposeReleasesTheBuffers()
    {
        var world = new ParticleWorld();
        var c = world.Controller();
        // Kept in a local so the buffer itself can be checked once its controller is destroyed.
        var buffer = c.ParticlesBuffer!;
        c.Destroy(c.SceneObject);
        world.Host.RunFrame();
        Assert.False(buffer.IsValid);
        Assert.False(c.IsActive);
    }
}
