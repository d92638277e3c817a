using System.Diagnostics;
using System.Numerics;
using DriveDash.Content.Demo;
using DriveDash.Engine.Core;
using DriveDash.Engine.Desktop;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Drawing;

namespace DriveDash.Benchmarks;

/// <summary>
/// The Paint scene in a real window with <c>N</c> dabs on it (10,000 unless given), drawn as fast
/// as the window goes: the mean frame time over 300 frames with each draw sent on its own, then
/// over 300 with same-mesh, same-material draws batched into instanced draws (after 60 frames of
/// warm-up each), then over 300 with nothing drawn, for the runtime's own share. The dabs are placed as the painting step places them: where a ray from the main
/// camera through a grid of pointer positions meets a collider, 0.1 above, as children of the
/// painting, in the brush colours in turn. Run with <c>-- paint [N]</c> (under xvfb-run without a display).
/// </summary>
internal static class PaintRun
{
    private const int Warmup = 60;
    private const int Measured = 300;

    public static void Run(IReadOnlyList<string> args)
    {
        var dabs = args.Select(a => int.TryParse(a, out var n) ? n : (int?)null).FirstOrDefault(n => n is not null) ?? 10_000;
        var folder = Directory.CreateTempSubdirectory("drivedash-paint-run-").FullName;
        using var window = DesktopWindow.Open(new DesktopWindowOptions { Width = 1280, Height = 720, FrameLimit = (3 * (Warmup + Measured)) + 1 });
        var runtime = new EngineRuntime(new RuntimeOptions { Clock = new SystemClock(), DataFolder = folder });
        window.Attach(runtime);
        runtime.Scenes.Register(PaintScene.Name, PaintScene.SetUp);
        runtime.LoadSceneNow(PaintScene.Name);
        runtime.RunFrame();

        var placed = PlaceDabs(runtime, dabs);
        var meter = runtime.Scenes.Active!.Create("Meter").AddComponent<FrameMeter>();
        meter.Presenter = window.Presenter;
        window.Run(runtime);

        Console.WriteLine($"Paint scene, {placed} dabs, {window.RendererName}, 1280x720:");
        foreach (var (label, ms, calls) in meter.Results)
            Console.WriteLine($"  {label}: {ms:0.00} ms a frame ({1000 / ms:0} fps), {calls} mesh draw calls a frame");
        Directory.Delete(folder, recursive: true);
    }

    private static int PlaceDabs(EngineRuntime runtime, int count)
    {
        var paintable = runtime.FindObjectOfType<Paintable>()!;
        var picker = runtime.FindObjectOfType<BrushPicker>()!;
        var camera = Camera.FindMain(runtime)!;
        var size = runtime.Input.ScreenSize;
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var placed = 0;
        for (var i = 0; i < side * side && placed < count; i++)
        {
            // Over the car and the stand in the middle of the window, past the panel at the left.
            var screen = new Vector2(size.X * (0.35f + (0.4f * (i % side) / side)), size.Y * (0.25f + (0.55f * (i / side) / side)));
            var ray = camera.ScreenPointToRay(screen);
            if (!runtime.Physics.Raycast(ray.Origin, ray.Direction, out var hit))
                continue;
            var brush = picker.brushes[placed % picker.brushes.Count];
            var dab = runtime.Instantiate(brush, hit.Point + new Vector3(0, 0.1f, 0), Quaternion.Identity, paintable.Transform);
            dab.Transform.LocalScale = new Vector3(paintable.BrushSize);
            placed++;
        }
        return placed;
    }

    /// <summary>Times frames from one frame step to the next, first without batching, then with it.</summary>
    private sealed class FrameMeter : Component
    {
        private int _frame;
        private long _start;

        public Engine.Desktop.Rendering.RaylibFramePresenter Presenter { get; set; } = null!;

        public List<(string Label, double Milliseconds, int DrawCalls)> Results { get; } = [];

        protected override void OnFrame()
        {
            var phase = _frame / (Warmup + Measured);
            var inPhase = _frame % (Warmup + Measured);
            if (inPhase == 0 && phase < 2)
                Presenter.InstancedBatching = phase == 1;
            if (inPhase == 0 && phase == 2)
                Runtime.Presenter = null; // the runtime's own share: steps, collecting the draws, no drawing
            if (inPhase == Warmup)
                _start = Stopwatch.GetTimestamp();
            if (inPhase == Warmup + Measured - 1 && phase < 3)
            {
                var ms = Stopwatch.GetElapsedTime(_start).TotalMilliseconds / (Measured - 1);
                string[] labels = ["each draw on its own", "instanced batching", "nothing drawn (the runtime's share)"];
                Results.Add((labels[phase], ms, phase == 2 ? 0 : Presenter.DrawCallsLastFrame));
            }
            _frame++;
        }
    }
}
