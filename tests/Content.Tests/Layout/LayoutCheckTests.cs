using System.Numerics;
using Xunit.Abstractions;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Services;
using DriveDash.Game.State;
using DriveDash.Platform;
using DriveDash.Platform.Ads;

namespace DriveDash.Content.Tests.Layout;

/// <summary>
/// Every scene at every window size the window allows: no button off the window or under the ad
/// banner, no two reachable buttons overlapping, no button label out of its button (other texts
/// that run out of their boxes are written to the test output). Each panel that the
/// keyboard can reach (a focus scope) is opened in turn and checked as well.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class LayoutCheckTests : IDisposable
{
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 800, 600 },
        { 1024, 768 },
        { 1280, 720 },
        { 1366, 768 },
        { 1920, 1080 },
        { 2560, 1080 },
        { 3440, 1440 },
        { 3840, 2160 },
    };

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("drivedash-layout-");


    private readonly ITestOutputHelper _output;

    public LayoutCheckTests(ITestOutputHelper output)
    {
        _output = output;
        GameConstants.ResetForNewRun();
        GameServices.Uninstall();
    }

    public void Dispose()
    {
        GameServices.Uninstall();
        _folder.Delete(recursive: true);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EverySceneAndPanelFitsTheWindow(int width, int height)
    {
        var problems = new List<string>();
        var host = new HeadlessHost();
        var input = new ScriptedInput();
        input.Held.ScreenSize = new Vector2(width, height);
        host.Runtime.Input.Source = input;
        PlatformServices.Install(host.Runtime, _folder.FullName);
        GameContent.RegisterScenes(host.Runtime);
        foreach (var scene in host.Runtime.Scenes.Names)
        {
            host.Runtime.LoadSceneNow(scene);
            host.RunSeconds(2.5); // the ad network is up and its banner loaded
            Check(host, scene, problems);
            foreach (var panel in host.Runtime.FindObjectsOfType<FocusScope>(includeInactive: true).Where(s => !s.SceneObject.ActiveSelf).ToList())
            {
                panel.SceneObject.SetActive(true);
                host.RunFrame();
                Check(host, $"{scene} with '{panel.Name}' open", problems);
                panel.SceneObject.SetActive(false);
            }
        }
        Assert.True(problems.Count == 0, $"At {width}×{height}:\n" + string.Join("\n", problems.Distinct()));
    }

    private void Check(HeadlessHost host, string what, List<string> problems)
    {
        var banner = host.Runtime.FindObjectOfType<SimulatedAdNetwork>() is { IsBannerOnScreen: true } ads ? new[] { ads.BannerRect() } : [];
        foreach (var problem in LayoutCheck.Problems(host.Runtime, banner))
            problems.Add($"{what}: {problem}");
        foreach (var overflow in LayoutCheck.TextOverflows(host.Runtime))
            _output.WriteLine($"{what}: {overflow}");
    }
}
