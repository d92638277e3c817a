using System.Diagnostics;
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Game.Play;
using DriveDash.Game.Services;
using DriveDash.Game.Spatial;
using DriveDash.Game.State;
using DriveDash.Platform;

namespace DriveDash.Benchmarks;

/// <summary>
/// A whole level, headless, driven by the autopilot from the start line to the finish (or 150 s of
/// game time), after three warm-up runs of it: every frame timed and its allocation counted, then the median, 99th percentile and
/// worst frame, the bytes allocated in the steady state (after the first second; also split into
/// the drive up to the finish line and the frames from the finish line on: the burst, the confetti,
/// the completion) and the collections, and how much of the frame the compute dispatches (the
/// particles) took. Run with
/// <c>-- level N [N...] [--alloc] [--threads T]</c>; <c>--alloc</c> also samples what allocates,
/// <c>--threads</c> gives the CPU compute backend T threads (every core by default).
/// </summary>
internal static class LevelRun
{
    private const int WarmUpRuns = 3;

    public static void Run(IReadOnlyList<string> args)
    {
        var sample = args.Contains("--alloc");
        var at = args.ToList().IndexOf("--threads");
        var threads = at >= 0 && at + 1 < args.Count && int.TryParse(args[at + 1], out var t) ? t : 0;
        var levels = args.Where((a, i) => (at < 0 || i != at + 1) && int.TryParse(a, out _)).Select(int.Parse).DefaultIfEmpty(1).ToList();
        using var listener = sample ? new AllocationSampler() : null;
        foreach (var level in levels)
        {
            // Warm-up runs first, so the figures are of the code the game runs once it has settled:
            // the runtime compiles a hot method up to three times (quick, instrumented, optimised,
            // loops switched over mid-run), and after one run of a level the frame is still some
            // 1.5-2.5x slower than after three. Each is followed by a pause for the background compiler.
            for (var warm = 0; warm < WarmUpRuns; warm++)
            {
                Run(level, threads, report: false, sampler: null);
                Thread.Sleep(500);
            }
            Run(level, threads, report: true, listener);
            listener?.Print();
        }
    }

    private static void Run(int level, int threads, bool report, AllocationSampler? sampler)
    {
        var folder = Directory.CreateTempSubdirectory("drivedash-level-").FullName;
        try
        {
            var host = LevelDriveBenchmarks.NewLevelHost(level, folder, threads > 0 ? new Engine.Compute.CpuComputeDevice(threads) : null);
            var gpm = host.Runtime.FindObjectOfType<GamePlayManager>()!;
            var limit = 150 * 60;
            // Sized up front: a list growing inside the measured window would count as the frame's allocation.
            var times = new List<double>(limit);
            var allocations = new List<long>(limit);
            var compute = new List<double>(limit);
            var device = Engine.Compute.ComputeDevice.Of(host.Runtime);
            var finish = host.Runtime.FindObjectOfType<Game.Effects.Particles.FinishBurst>();
            var finishFrame = -1;
            var gcBefore = GC.CollectionCount(0);
            for (var frame = 0; frame < limit && !GameConstants.isLevelComplete && !GameConstants.isLevelFail && !gpm.adCheck; frame++)
            {
                if (frame == 60)
                    sampler?.Clear();
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var dispatched = device.DispatchSeconds;
                var start = Stopwatch.GetTimestamp();
                host.RunFrame();
                var elapsed = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                allocations.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
                times.Add(elapsed);
                compute.Add((device.DispatchSeconds - dispatched) * 1e6);
                if (finishFrame < 0 && finish?.Done == true)
                    finishFrame = frame;
            }
            var collections = GC.CollectionCount(0) - gcBefore;
            if (!report)
                return;
            var sorted = times.Order().ToArray();
            var dispatch = compute.Order().ToArray();
            var steady = allocations.Skip(60).ToArray();
            var drive = allocations.Take(finishFrame < 0 ? allocations.Count : finishFrame).Skip(60).ToArray();
            var afterFinish = finishFrame < 0 ? [] : allocations.Skip(finishFrame).ToArray();
            var outcome = GameConstants.isLevelComplete ? "completed" : GameConstants.isLevelFail ? "failed" : "stopped";
            Console.WriteLine(
                $"Level {level}: {sorted.Length} frames ({outcome}), median {sorted[sorted.Length / 2]:0.0} µs, " +
                $"p99 {sorted[(int)(sorted.Length * 0.99)]:0.0} µs, worst {sorted[^1]:0.0} µs " +
                $"(of which compute dispatches: median {dispatch[dispatch.Length / 2]:0.0} µs, p99 {dispatch[(int)(dispatch.Length * 0.99)]:0.0} µs); " +
                $"steady state {steady.Sum() / (double)Math.Max(1, steady.Length):0.0} B per frame " +
                $"({steady.Count(b => b > 0)} of {steady.Length} frames allocate, {steady.Sum()} B in all: " +
                $"driving to the finish line {drive.Sum()} B in {drive.Count(b => b > 0)} of {drive.Length} frames, " +
                $"from the finish line on {afterFinish.Sum()} B in {afterFinish.Count(b => b > 0)} of {afterFinish.Length}), gen-0 collections {collections}");
        }
        finally
        {
            GameServices.Uninstall();
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>
/// How long a scene takes to load and show its first frame headless, from a fresh runtime (the first
/// load in the process pays for the JIT too): <c>-- startup GamePlay MainMenu</c>.
/// </summary>
internal static class StartupRun
{
    public static void Run(IReadOnlyList<string> scenes)
    {
        foreach (var scene in scenes.DefaultIfEmpty("GamePlay"))
        {
            for (var round = 1; round <= 3; round++)
            {
                var folder = Directory.CreateTempSubdirectory("drivedash-start-").FullName;
                try
                {
                    GameServices.Uninstall();
                    GameConstants.ResetForNewRun();
                    var host = new HeadlessHost();
                    PlatformServices.Install(host.Runtime, folder, new Platform.Ads.AdSimulationSettings { Network = Platform.Ads.NetworkMode.Offline });
                    Content.GameContent.RegisterScenes(host.Runtime);
                    var start = Stopwatch.GetTimestamp();
                    host.Runtime.LoadSceneNow(scene);
                    var loaded = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    host.RunFrame();
                    var first = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    var objects = host.Runtime.AllObjects().Count();
                    Console.WriteLine($"{scene} load {round}: set-up and load {loaded:0.0} ms, first frame done {first:0.0} ms; {objects} objects");
                }
                finally
                {
                    GameServices.Uninstall();
                    Directory.Delete(folder, recursive: true);
                }
            }
        }
    }
}

/// <summary>
/// The k-d tree beside its flat-array yardstick without BenchmarkDotNet's ceremony, for a quick look
/// while tuning: <c>-- kdtree 100000 1000000</c> prints the time per search and per visited node.
/// </summary>
internal static class KdTreeRun
{
    public static void Run(IReadOnlyList<string> args)
    {
        if (args.Count > 0 && args[0] == "memory")
        {
            foreach (var items in args.Skip(1).Select(int.Parse).DefaultIfEmpty(1_000_000))
                Memory(items);
            return;
        }
        foreach (var items in args.Select(int.Parse).DefaultIfEmpty(100_000))
        {
            var bench = new KdTreeBenchmarks { Items = items };
            bench.SetUp();
            var visits = bench.VisitsPerSearch;
            for (var round = 0; round < 3; round++)
            {
                var tree = Time(() => bench.FindClosest());
                var flat = Time(() => bench.FlatFindClosest());
                Console.WriteLine($"{items} items: tree {tree / 1000:0.00} µs a search ({tree / visits:0.0} ns a visit), flat {flat / 1000:0.00} µs ({flat / visits:0.0} ns), ratio {tree / flat:0.00}");
            }
        }
    }

    /// <summary>Heap bytes per item: the benchmark's items (root objects of a loaded scene, one component each), then one tree over them.</summary>
    private static void Memory(int items)
    {
        var before = GC.GetTotalMemory(forceFullCollection: true);
        var host = new HeadlessHost();
        var made = new KdItem[items];
        var random = new Random(12345);
        host.Runtime.Scenes.Register("Items", scene =>
        {
            for (var i = 0; i < items; i++)
            {
                var obj = scene.Create($"item{i}");
                obj.Transform.Position = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 100;
                made[i] = obj.AddComponent<KdItem>();
            }
        });
        host.Runtime.LoadSceneNow("Items");
        host.RunFrame();
        var withItems = GC.GetTotalMemory(forceFullCollection: true);
        var tree = new KdTree<KdItem>();
        tree.AddAll(made);
        tree.FindClosest(Vector3.Zero);
        var withTree = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"{items} items: {(withItems - before) / (double)items:0} B an item, the tree {(withTree - withItems) / (double)items:0} B an item, {(withTree - before) / 1e6:0} MB in all");
        GC.KeepAlive(host);
        GC.KeepAlive(tree);
    }

    /// <summary>Nanoseconds per search, over enough batches of 4,096 searches to take half a second.</summary>
    private static double Time(Func<object?> batch)
    {
        batch();
        var watch = Stopwatch.StartNew();
        var batches = 0;
        while (watch.ElapsedMilliseconds < 500)
        {
            batch();
            batches++;
        }
        return watch.Elapsed.TotalNanoseconds / (batches * 4096.0);
    }
}
