/*
 * Times the particle simulation from the command line in two ways, each ending in one printed
 * summary line. Run hands over to Stress when the first argument is "stress"; otherwise it drops
 * that first word and passes the rest to Flow, which also runs on defaults when there are no
 * arguments. Flow drives one kernel directly, with its own device, buffers and seeded particles,
 * while Stress loads a whole scene and times complete frames. Both leave warm-up out of the
 * figures, take times inside the allocation readings, and sort the samples to find a median.
 */
using System.Diagnostics;
using System.Numerics;
using DriveDash.Content;
using DriveDash.Engine.Compute;
using DriveDash.Engine.Core;
using DriveDash.Game.Effects.Particles;
using DriveDash.Game.Effects.Particles.Utility;
using DriveDash.Platform;
using K = DriveDash.Game.Effects.Particles.CurlParticleKernels;

namespace DriveDash.Benchmarks;

/// <summary>
/// Quick particle timings for comparing two builds side by side, alternating (the machine is
/// shared, so only ratios within one sitting count):
/// <c>-- particles flow N THREADS|gl normal|fake|magic|lava [STEPS [LIVE]]</c> times one CurlNoiseMain step over N
/// slots (all live, or LIVE of them spread evenly) (median and best of STEPS, after a warm-up) and what a step allocates;
/// <c>-- particles stress [FRAMES]</c> runs the headless ParticleStress scene (CPU backend, every
/// core) and prints the median frame, the compute dispatches a frame and the bytes a frame allocates
/// (every thread). BenchmarkDotNet gives the figures of record (FlowFieldBenchmarks, ParticleStressBenchmarks).
/// </summary>
internal static class ParticleRun
{
    public static void Run(IReadOnlyList<string> args)
    {
        if (args.Count > 0 && args[0] == "stress")
        {
            // The sampler exists only with --alloc, and every use below tolerates null. In "stress
            // --alloc" the second argument is no number, so the frame count falls back to 300.
            using var sampler = args.Contains("--alloc") ? new AllocationSampler() : null;
            Stress(args.Count > 1 && int.TryParse(args[1], out var frames) ? frames : 300, sampler);
            sampler?.Print();
        }
        else
            Flow(args.Skip(1).ToArray());
    }

    private static void Flow(string[] args)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var n = args.Length > 0 ? int.Parse(args[0], inv) : 50_000;
        var gl = args.Length > 1 && args[1] == "gl";
        // The second argument is either "gl" or a thread count. The 0 is not used under GL: no CPU
        // device is created and the summary prints "GL" instead. "flow 50000 15 magic" gives
        // 50,000 slots, 15 threads, the magic look, 60 steps and every slot live.
        var threads = gl ? 0 : args.Length > 1 ? int.Parse(args[1], inv) : Environment.ProcessorCount;
        var look = args.Length > 2 ? args[2] : "normal";
        var steps = args.Length > 3 ? int.Parse(args[3], inv) : 60;
        // Optionally only every (N / LIVE)-th slot live, the rest dead, as in a sparse controller.
        var live = args.Length > 4 ? int.Parse(args[4], inv) : n;
        var profile = look switch
        {
            "fake" => new CurlParticleProfile { CurlNoiseType = CurlNoiseType.Fake },
            // The lava smoke's look (src/Content/particles/lava.json).
            "lava" => new CurlParticleProfile
            {
                CurlNoiseType = CurlNoiseType.Fake, CurlNoiseIntencity = 0.45f, NoiseScales = [0.25f, 0.12f], NoiseGain = [1f, 0.5f],
                PlumeHeight = 0, RingMagnitude = 0, RisingForce = new Vector3(0, 1.1f, 0), Seed = 77, Octaves = 2, Frequency = 2f,
            },
            "magic" => Magic(),
            _ => new CurlParticleProfile(),
        };
        DriveDash.Engine.Desktop.DesktopWindow? window = null;
        ComputeDevice device;
        if (gl)
        {
            // GL compute needs a context, which the small hidden window supplies. If the runtime
            // still yields a device that is not a GPU, the run stops, because its times would be
            // printed under the GL label.
            window = DriveDash.Engine.Desktop.DesktopWindow.Open(new DriveDash.Engine.Desktop.DesktopWindowOptions { Width = 64, Height = 64, Hidden = true, Msaa = false });
            var runtime = new EngineRuntime();
            window.Attach(runtime);
            device = ComputeDevice.Of(runtime);
            if (!device.IsGpu)
                throw new InvalidOperationException($"No GL compute here: {device.Name} ({device.Reason}).");
        }
        else
        {
            device = new CpuComputeDevice(threads);
        }
        var probe = new uint[1];
        var program = device.LoadProgram(K.Source);
        var kernel = program.FindKernel("CurlNoiseMain");
        var particles = device.CreateBuffer(n, 64);
        var dead = device.CreateBuffer(n, 4, ComputeBufferType.Append);
        var grid = device.CreateBuffer(512, 4);
        grid.SetData(CurlParticleUtility.CreateGrid(CurlParticleProfile.ClampSeed(profile.Seed)));
        // The fixed seed gives every run with the same N the same starting positions, within 2 of
        // the origin on each axis, which lets the hashes of two runs be compared.
        var random = new Random(7);
        var records = new Particle[n];
        for (var i = 0; i < n; i++)
        {
            // Live slots are picked by a whole-number stride: N 50,000 and LIVE 5,000 give 10, so
            // 5,000 slots are active. The stride rounds down, so LIVE 30,000 gives 1 and all are
            // active; LIVE 0 still leaves slot 0 active.
            records[i] = new Particle
            {
                id = i,
                active = live >= n || i % Math.Max(1, n / Math.Max(1, live)) == 0 ? 1 : 0,
                position = new Vector3((float)random.NextDouble() * 4 - 2, (float)random.NextDouble() * 4 - 2, (float)random.NextDouble() * 4 - 2),
                scale = 1,
                baseScale = 0.02f,
                time = 0.5f,
                liefTime = 1e9f,
            };
        }
        particles.SetData(records);
        dead.SetCounterValue(0);
        // Profile and buffers are bound once for the whole run; the loop changes only the time.
        FlowStepParameters.Set(program, kernel, profile, particles, dead);
        program.SetBuffer(kernel, K.P, grid);
        var time = 5f;
        var times = new List<double>();
        long bytes = 0, own = 0;
        // The first 10 steps are warm-up and go unrecorded. STEPS must be at least 1, since the
        // summary indexes into the recorded times.
        for (var s = 0; s < steps + 10; s++)
        {
            time += 1f / 60f;
            program.SetFloat(K.Time, time);
            // The allocation counters are read outside the stopwatch span, so their own cost,
            // notably the precise total over all threads, is not timed.
            var before = GC.GetTotalAllocatedBytes(true);
            var ownBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            // The group count rounds down, so N needs to be a multiple of ThreadsPerGroup for the
            // groups to cover every slot.
            program.Dispatch(kernel, n / K.ThreadsPerGroup, 1, 1);
            // A GL dispatch can return before the GPU has finished. Reading one element back from
            // a buffer bound to the kernel brings that wait inside the timed span.
            if (gl)
                dead.GetData(probe);
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var ownAfter = GC.GetAllocatedBytesForCurrentThread();
            var after = GC.GetTotalAllocatedBytes(true);
            if (s >= 10)
            {
                times.Add(elapsed);
                bytes += after - before;
                own += ownAfter - ownBefore;
            }
        }
        // The final records are hashed bit by bit and in slot order, so a build that computes even
        // slightly different values shows up beside its timings. The read-back comes before the
        // window, and with it the GL context, is disposed.
        particles.GetData(records);
        var hash = 17L;
        foreach (var r in records)
            hash = (hash * 31) + BitConverter.SingleToInt32Bits(r.position.X) + (3L * BitConverter.SingleToInt32Bits(r.position.Y)) + (7L * BitConverter.SingleToInt32Bits(r.velocity.Z));
        window?.Dispose();
        var sorted = times.Order().ToArray();
        Console.WriteLine(string.Create(inv,
            $"flow {n} {look} {(gl ? "GL" : $"{threads} threads")}: median {sorted[sorted.Length / 2]:F3} ms, best {sorted[0]:F3} ms, {bytes / (double)steps:F0} B a step ({own / (double)steps:F0} B on the dispatching thread), records hash {hash:X}"));
    }

    private static CurlParticleProfile Magic()
    {
        // The look ParticleStress starts with (src/Content/particles/magic.json).
        return new CurlParticleProfile
        {
            CurlNoiseIntencity = 0.8f,
            SpeedFactor = 0.7f,
            NoiseScales = [0.3f, 0.15f],
            NoiseGain = [1.0f, 0.5f],
            PlumeBase = -0.5f,
            PlumeHeight = 5,
            PlumeCeiling = 2,
            RingRadius = 1.0f,
            RingMagnitude = 2.0f,
            RingFalloff = 0.6f,
            RingSpeed = 0.5f,
            RingPerSecond = 0.4f,
            RisingForce = new Vector3(0, 0.1f, 0),
            Seed = 2024,
            Octaves = 3,
            Frequency = 2.0f,
        };
    }

    private static void Stress(int frames, AllocationSampler? sampler)
    {
        var host = new HeadlessHost();
        PlatformServices.Install(host.Runtime, Path.Combine(Path.GetTempPath(), "drivedash-bench-particles"));
        GameContent.RegisterScenes(host.Runtime);
        host.Runtime.LoadSceneNow("ParticleStress");
        var device = ComputeDevice.Of(host.Runtime);
        host.RunSeconds(4);
        // Drops what was sampled during loading and the four settling seconds, so the sampler
        // covers only the measured frames.
        sampler?.Clear();
        var times = new List<double>();
        var dispatch = new List<double>();
        long bytes = 0;
        for (var f = 0; f < frames; f++)
        {
            // DispatchSeconds is a running total, so the difference across the frame is that
            // frame's share, turned into milliseconds below.
            var d = device.DispatchSeconds;
            var before = GC.GetTotalAllocatedBytes(true);
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            bytes += GC.GetTotalAllocatedBytes(true) - before;
            dispatch.Add((device.DispatchSeconds - d) * 1000);
        }
        // Frame and dispatch times are sorted separately, so the two medians may come from
        // different frames. With 300 frames the median is entry 150 and the p90 entry 270; at
        // least one frame is needed.
        var t = times.Order().ToArray();
        var c = dispatch.Order().ToArray();
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"stress {frames} frames ({device.Name}): frame median {t[t.Length / 2]:F2} ms (p90 {t[t.Length * 9 / 10]:F2}), dispatches median {c[c.Length / 2]:F2} ms a frame, {bytes / (double)frames:F0} B a frame"));
    }
}
