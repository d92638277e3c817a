/*
 * Drives the demo scenes with scripted keys and gamepad buttons and checks which scene is active
 * afterwards. ReturnToHub leads from a demo back to its hub, and DemoHub opens demos, turns pages
 * and leaves for the main menu. Each test registers the scenes that may be reached, loads one,
 * queues input and runs frames so that the scene change can happen. Log messages are collected in
 * a shared list, which shows whether a missing scene was reported, and how often.
 */
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Game.Demos;

namespace DriveDash.Game.Tests.Demos;

public sealed class DemoNavigationTests
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedInput _input = new();
    private readonly List<string> _warnings = [];

    public DemoNavigationTests()
    {
        _host.Runtime.Input.Source = _input;
        _host.Runtime.Log.AddSink(new WarningSink(_warnings));
    }

    private string Active => _host.Runtime.Scenes.Active!.Name;

    /// <summary>
    /// Without a setUp the scene is registered empty, which is enough for a destination, as only
    /// its name is checked.
    /// </summary>
    private void Register(string name, Action<Scene>? setUp = null) => _host.Runtime.Scenes.Register(name, setUp ?? (_ => { }));

    /// <summary>
    /// When hub is null the component keeps its own default destination, which the Escape test
    /// expects to be DemosScene.
    /// </summary>
    private ReturnToHub LoadDemo(string? hub = null)
    {
        ReturnToHub back = null!;
        Register("Demo", scene =>
        {
            back = scene.Create("Back").AddComponent<ReturnToHub>();
            if (hub is not null)
                back.Hub = hub;
        });
        _host.Runtime.LoadSceneNow("Demo");
        _host.RunFrames(2);
        return back;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EscapeOrTheGamepadsBackButtonInADemoLoadsTheHub(bool gamepad)
    {
        Register(ReturnToHub.DemosScene);
        LoadDemo();

        // The button is added in one input step and cleared in the next, so it acts as a short
        // press, like the key tap in the other branch.
        if (gamepad)
            _input.Then(s => s.GamepadHeld.Add(GamepadButton.Back)).Then(s => s.GamepadHeld.Clear());
        else
            _input.Tap(Key.Escape);
        _host.RunFrames(2);

        Assert.Equal(ReturnToHub.DemosScene, Active);
    }

    [Fact]
    public void ADemosSecondScreenGoesBackToTheSceneItNamesAndOtherKeysDoNothing()
    {
        Register("CarSelection");
        LoadDemo("CarSelection");

        _input.Tap(Key.Enter).Tap(Key.Space);
        _host.RunFrames(4);
        // Checked before Escape is queued, so a scene change caused by Enter or Space cannot be
        // mistaken for the one that Escape makes.
        Assert.Equal("Demo", Active);

        _input.Tap(Key.Escape);
        _host.RunFrames(2);
        Assert.Equal("CarSelection", Active);
    }

    [Fact]
    public void WithoutTheHubInTheSceneListTheDemoStaysAndSaysSoOnce()
    {
        var back = LoadDemo();

        // DemosScene was not registered here, so two taps and one direct call make three failed
        // attempts, yet just one warning may appear.
        _input.Tap(Key.Escape).Tap(Key.Escape);
        back.Return();
        _host.RunFrames(4);

        Assert.Equal("Demo", Active);
        Assert.Single(_warnings, w => w.Contains("'Demos'", StringComparison.Ordinal));
    }

    [Fact]
    public void TheHubOpensADemoByNameIgnoresAnUnknownOneAndLeavesForTheMenuOnEscape()
    {
        DemoHub hub = null!;
        Register(ReturnToHub.DemosScene, scene => hub = scene.Create("Hub").AddComponent<DemoHub>());
        Register("Props");
        Register(DemoHub.MainMenuScene);
        _host.Runtime.LoadSceneNow(ReturnToHub.DemosScene);
        _host.RunFrame();

        hub.Open("NoSuchDemo");
        _host.RunFrames(2);
        Assert.Equal(ReturnToHub.DemosScene, Active);
        Assert.Single(_warnings, w => w.Contains("NoSuchDemo", StringComparison.Ordinal));

        hub.Open("Props");
        _host.RunFrames(2);
        Assert.Equal("Props", Active);

        // Opening Props left the hub scene, so it is loaded again, which also runs the builder
        // again and points hub at the new component.
        _host.Runtime.LoadSceneNow(ReturnToHub.DemosScene);
        _input.Tap(Key.Escape);
        _host.RunFrames(2);
        Assert.Equal(DemoHub.MainMenuScene, Active);
    }

    [Fact]
    public void TheHubShowsOnePageAtATimeAndStopsAtTheFirstAndLast()
    {
        DemoHub hub = null!;
        // The builder appends to this list, so a second load of the scene would leave six pages in
        // it, three of them from the earlier scene.
        var pages = new List<SceneObject>();
        Register(ReturnToHub.DemosScene, scene =>
        {
            for (var i = 0; i < 3; i++)
                pages.Add(scene.Create($"Page {i}"));
            hub = scene.Create("Hub").AddComponent<DemoHub>();
            hub.Pages = pages;
        });
        _host.Runtime.LoadSceneNow(ReturnToHub.DemosScene);
        _host.RunFrame();
        bool[] Shown() => [.. pages.Select(p => p.ActiveSelf)];

        Assert.Equal([true, false, false], Shown());
        hub.PreviousPage();
        Assert.Equal(0, hub.Page);
        // From page 0 the three calls give 1, 2 and again 2, as the last page does not wrap round
        // to the first.
        hub.NextPage();
        hub.NextPage();
        hub.NextPage();
        Assert.Equal(2, hub.Page);
        Assert.Equal([false, false, true], Shown());
        hub.PreviousPage();
        Assert.Equal([false, true, false], Shown());
    }

    private sealed class WarningSink(List<string> into) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            // Levels ordered above Warning are kept too, so an error would also reach the list.
            if (level >= LogLevel.Warning)
                into.Add(message);
        }
    }
}
