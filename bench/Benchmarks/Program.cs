using BenchmarkDotNet.Running;

// Run all: dotnet run -c Release --project bench/Benchmarks -- --filter '*'
// A whole level, frame by frame: dotnet run -c Release --project bench/Benchmarks -- level 1 6
// Particle timings for side-by-side runs: dotnet run -c Release --project bench/Benchmarks -- particles flow 50000 15 magic
// The Paint scene with 10,000 dabs in a window, batching off then on: dotnet run -c Release --project bench/Benchmarks -- paint 10000
if (args.Length > 0 && args[0] == "level")
    DriveDash.Benchmarks.LevelRun.Run(args[1..]);
else if (args.Length > 0 && args[0] == "paint")
    DriveDash.Benchmarks.PaintRun.Run(args[1..]);
else if (args.Length > 0 && args[0] == "kdtree")
    DriveDash.Benchmarks.KdTreeRun.Run(args[1..]);
else if (args.Length > 0 && args[0] == "particles")
    DriveDash.Benchmarks.ParticleRun.Run(args[1..]);
else if (args.Length > 0 && args[0] == "startup")
    DriveDash.Benchmarks.StartupRun.Run(args[1..]);
else
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

internal sealed partial class Program;
