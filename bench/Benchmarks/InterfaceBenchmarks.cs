/*
 * Times whole interface frames, and apart from them text wrapping and audio clip generation. SetUp
 * builds a headless host with scripted input and loads one menu scene, which Frame then runs again
 * and again; the other two benchmarks use neither host nor scene. Each benchmark returns a count
 * taken from its result, so the work cannot be optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DriveDash.Engine.Animation;
using DriveDash.Engine.Audio;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Benchmarks;

/// <summary>Headless frames of a menu-sized interface: layout, pointer routing and draw-list output.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class InterfaceBenchmarks
{
    private HeadlessHost _host = null!;
    private ScriptedInput _input = null!;
    /// <summary>
    /// Eight copies of a 38-character phrase and seven spaces: 8 × 38 + 7 = 311 characters.
    /// </summary>
    private static readonly string Paragraph = string.Join(' ', Enumerable.Repeat("coins fly to the car and are collected", 8));

    /// <summary>Panels of one background, one title and four labelled buttons each.</summary>
    [Params(4, 32)]
    public int Panels { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost();
        _input = new ScriptedInput();
        // Screen size and pointer are set once and stay the same for every measured frame, with
        // the pointer at the middle of the screen.
        _input.Held.ScreenSize = new Vector2(1280, 720);
        _input.Held.Pointer = new Vector2(640, 360);
        _host.Runtime.Input.Source = _input;
        // The scene must be registered before LoadSceneNow asks for it by name.
        _host.Runtime.Scenes.Register("Menu", scene =>
        {
            var canvas = UiBuilder.AddCanvas(scene).SceneObject;
            for (var p = 0; p < Panels; p++)
            {
                var panel = UiBuilder.AddPanel(canvas, $"Panel{p}", new Color(0, 0, 0, 0.4f), 24);
                UiBuilder.AddText(panel, "Title", $"Panel number {p} with a title that wraps over lines", 64)
                    .Rect.Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(900, 200));
                // Centres the column of buttons: offsets are -195, -65, 65 and 195, and a height
                // of 110 at a spacing of 130 leaves gaps of 20.
                for (var b = 0; b < 4; b++)
                    UiBuilder.AddButton(panel, $"Button{b}", $"Choice {b}", () => { }).Rect.Place(UiAnchor.Center, new Vector2(0, (b - 1.5f) * 130), new Vector2(500, 110));
                var animator = panel.AddComponent<Animator>();
                // Nothing in this class sets the flag, so the shrink to zero is not triggered
                // here.
                animator.AddBool("complete").ScaleTo(panel.Transform, Vector3.Zero).Over(0.5f);
            }
        });
        _host.Runtime.LoadSceneNow("Menu");
    }

    [Benchmark]
    public int Frame()
    {
        _host.RunFrame();
        return _host.Runtime.Interface.Commands.Count;
    }

    /// <summary>Wrapping and aligning a 300-character paragraph (what a text does when its text or size changes).</summary>
    [Benchmark]
    public int WrapParagraph() =>
        TextLayout.Arrange(Paragraph, new PixelRect(0, 0, 600, 400), 24, 29, TextAlign.Center, TextVerticalAlign.Middle, true, new EstimatedTextMeasurer()).Count;

    [Benchmark]
    public int GenerateAllClips() =>
        ClipGenerator.Beep().SampleCount + ClipGenerator.CoinChime().SampleCount + ClipGenerator.Crash().SampleCount
        + ClipGenerator.Fanfare().SampleCount + ClipGenerator.Click().SampleCount + ClipGenerator.EngineHum().SampleCount;
}
