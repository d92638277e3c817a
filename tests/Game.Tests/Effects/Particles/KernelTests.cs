using System.Numerics;
using DriveDash.Engine.Compute;
using DriveDash.Engine.Core;
using DriveDash.Engine.Desktop;
using DriveDash.Game.Effects.Particles;

namespace DriveDash.Game.Tests.Effects.Particles;

// In the collection that runs alone: the kernels keep every core busy, which upsets allocation-counting tests elsewhere.
/// <summary>The kernels keep the free list equal to the dead slots, whatever the order of bursts, emits and deaths.</summary>
[Collection(SingletonCollection.Name)]
public class KernelTests
{
    [Fact]
    public void InitLeavesEverySlotDeadAndOnTheList()
    {
        using var rig = new KernelRig(new CpuComputeDevice(), 1000, new CurlParticleProfile());
        Assert.Equal(1000, rig.FreeCount());
        Assert.Equal(Enumerable.Range(0, 1000).Select(i => (uint)i), rig.FreeList().Order());
        var records = rig.Read();
        Assert.All(records, p => Assert.Equal(0, p.active));
        Assert.Equal(Enumerable.Range(0, 1000), records.Select(p => p.id));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheFreeListIsTheDeadSlotsAfterAnyMixOfBurstsEmitsAndDeaths(int seed)
    {
        var random = new EngineRandom(seed);
        using var rig = new KernelRig(new CpuComputeDevice(), 800, new CurlParticleProfile());
        for (var step = 0; step < 120; step++)
        {
            var roll = random.Range(0, 10);
            if (roll == 0)
                rig.Burst(random.Range(0, 900), new Vector3(random.Range(-1f, 1f), 0, 0), delay: random.Range(0, 3) == 0 ? 0.1f : 0f);
            else if (roll <= 3)
                rig.Emit(Vector3.Zero, Math.Min(random.Range(0, 30), rig.FreeCount() / 8));
            rig.Step(1f / 30f);
            AssertListMatchesDeadSlots(rig);
        }
    }

    [Theory]
    [InlineData("default", 1)]
    [InlineData("magic", 1)]
    [InlineData("magic", 15)]
    [InlineData("fake", 4)]
    public void AStepMovesTheMovingSlotsByTheFieldAndOnlyCountsDownTheOthers(string look, int threads)
    {
        var profile = FlowFieldTests.Look(look);
        // 1003 slots: the last three are past the last whole group and never touched.
        using var rig = new KernelRig(new CpuComputeDevice(threads), 1003, profile) { Time = 6.5f };
        var random = new EngineRandom(5);
        var records = rig.Read();
        for (var i = 0; i < records.Length; i++)
        {
            ref var p = ref records[i];
            // Runs of each kind, so that a group of eight holds a mix and batches span groups.
            var kind = (i / 3) % 5;
            p.active = kind == 0 ? 0 : 1;
            p.position = new Vector3(random.Range(-3f, 3f), random.Range(-1f, 5f), random.Range(-3f, 3f));
            p.delay = kind == 1 ? 0.5f : 0f;
            p.time = kind == 4 ? 2f : 0.25f;
            p.liefTime = 1f;
            p.scale = 1f;
        }
        rig.Particles.SetData(records);
        var time = rig.Time;
        const float Dt = 1f / 60f;
        rig.Step(Dt);

        var after = rig.Read();
        var settings = FlowSettings.From(profile);
        var grid = DriveDash.Game.Effects.Particles.Utility.CurlParticleUtility.CreateGrid(CurlParticleProfile.ClampSeed(profile.Seed));
        for (var i = 0; i < records.Length; i++)
        {
            var (before, now) = (records[i], after[i]);
            var kind = (i / 3) % 5;
            if (i >= 1000 || kind == 0 || kind == 1)
            {
                Assert.Equal(before.position, now.position);
                Assert.Equal(before.active, now.active);
                Assert.Equal(i >= 1000 || kind == 0 ? before.delay : before.delay - Dt, now.delay);
            }
            else if (kind == 4)
            {
                Assert.Equal(0, now.active);
            }
            else
            {
                var v = CurlFlowField.Velocity(settings, grid, before.position, time);
                var where = $"slot {i}: {now.position} against {before.position + (v * Dt)}";
                if (settings.UseFake)
                    Assert.True(Vector3.Distance(now.position, before.position + (v * Dt)) < 1e-6f, where);
                else
                    Assert.True(now.position == before.position + (v * Dt) && now.velocity == v, where);
                Assert.Equal(before.time + Dt, now.time);
            }
        }
        // The expired slots went onto the list.
        Assert.Equal(Enumerable.Range(0, 1000).Count(i => (i / 3) % 5 == 4), rig.FreeCount() - 1000);
    }

    internal static void AssertListMatchesDeadSlots(KernelRig rig)
    {
        var records = rig.Read();
        var dead = records.Where(p => p.active == 0).Select(p => (uint)p.id).Order().ToArray();
        var listed = rig.FreeList();
        Assert.Equal(dead.Length, listed.Length);
        Assert.Equal(dead, listed.Order());
    }
}

/// <summary>
/// Both backends on the same inputs give the same records, free lists and counters: the GPU in
/// a hidden window (Xvfb's llvmpipe offers OpenGL 4.5), the CPU beside it.
/// </summary>
/// <summary>One hidden window whose GL context the GPU backend runs on; none where there is no display.</summary>
public sealed class GpuWindowFixture : IDisposable
{
    private readonly DesktopWindow? _window;

    public GpuWindowFixture()
    {
        if (!DesktopWindow.HasDisplay())
            return;
        _window = DesktopWindow.Open(new DesktopWindowOptions { Width = 64, Height = 64, Hidden = true, Msaa = false, Resizable = false });
        _window.Attach(Runtime);
    }

    public EngineRuntime Runtime { get; } = new();

    public bool HasWindow => _window is not null;

    public void Dispose() => _window?.Dispose();
}

[Collection(SingletonCollection.Name)]
public sealed class ConformanceTests(GpuWindowFixture fixture) : IClassFixture<GpuWindowFixture>
{
    [Theory]
    [InlineData(CurlNoiseType.Normal)]
    [InlineData(CurlNoiseType.Fake)]
    public void GpuAndCpuAgreeOnRecordsListsAndCounters(CurlNoiseType variant)
    {
        if (!fixture.HasWindow)
            return; // No display: nothing to compare the CPU with (test.sh runs under Xvfb).
        var gpu = ComputeDevice.Of(fixture.Runtime);
        Assert.True(gpu.IsGpu, gpu.Name);
        var profile = new CurlParticleProfile { CurlNoiseType = variant };
        using var a = new KernelRig(gpu, 1600, profile);
        using var b = new KernelRig(new CpuComputeDevice(), 1600, profile);
        Compare(a, b, "after Init");

        foreach (var rig in new[] { a, b })
        {
            rig.Burst(600, new Vector3(0.5f, 0, 0.2f));
            rig.Emit(new Vector3(-0.5f, 0.3f, 0), 10);
        }
        Compare(a, b, "after a burst and an emit");
        for (var step = 0; step < 40; step++)
        {
            foreach (var rig in new[] { a, b })
            {
                rig.Step(1f / 30f);
                // Which slots an emit takes after deaths depends on the order in which the deaths were
                // appended, which threads decide; so the backends are compared with an emit before any dies.
                if (step == 3)
                    rig.Emit(new Vector3(0, 1, 0), 20, delay: 0.1f);
            }
            Compare(a, b, $"after step {step}");
        }
        KernelTests.AssertListMatchesDeadSlots(a);
    }

    private static void Compare(KernelRig gpu, KernelRig cpu, string when)
    {
        Assert.True(gpu.FreeCount() == cpu.FreeCount(), $"{when}: free counts {gpu.FreeCount()} (GPU) and {cpu.FreeCount()} (CPU)");
        var (gl, cl) = (gpu.FreeList().Order().ToArray(), cpu.FreeList().Order().ToArray());
        Assert.True(gl.SequenceEqual(cl), $"{when}: free lists differ; only the GPU's has {string.Join(", ", gl.Except(cl).Take(10))}, only the CPU's {string.Join(", ", cl.Except(gl).Take(10))}");
        var g = gpu.Read();
        var c = cpu.Read();
        for (var i = 0; i < g.Length; i++)
        {
            Assert.True(g[i].active == c[i].active && g[i].id == c[i].id, $"{when}: slot {i} active {g[i].active} / {c[i].active}");
            if (c[i].active == 0)
                continue;
            var where = $"{when}: slot {i}";
            Assert.True(Vector3.Distance(g[i].position, c[i].position) < 2e-3f, $"{where}: position {g[i].position} (GPU) and {c[i].position} (CPU)");
            Assert.True(Vector3.Distance(g[i].color, c[i].color) < 1e-6f, where);
            Assert.True(MathF.Abs(g[i].time - c[i].time) < 1e-5f && MathF.Abs(g[i].liefTime - c[i].liefTime) < 1e-5f, $"{where}: time {g[i].time}/{c[i].time}, life {g[i].liefTime}/{c[i].liefTime}");
            Assert.True(MathF.Abs(g[i].delay - c[i].delay) < 1e-5f && MathF.Abs(g[i].scale - c[i].scale) < 1e-3f, where);
        }
    }
}
