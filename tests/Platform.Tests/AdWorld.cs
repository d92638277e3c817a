/*
 * Sets up a headless runtime, scripted input, captured log lines and a simulated ad network for
 * the ad tests. Time moves only as the host runs frames, so a test steps through initialisation
 * and loading with Initialize and LoadVideo, calls Show, and reads the counters and queries
 * afterwards.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Services;
using DriveDash.Platform.Ads;

namespace DriveDash.Platform.Tests;

/// <summary>A headless runtime on a manual clock with the shared ad network in it, and counters for the two actions.</summary>
internal sealed class AdWorld
{
    /// <summary>
    /// The order matters: the log sink is attached before the host starts, and the stored consent
    /// and the current scene are in place before the network is created, so it can find them from
    /// its start.
    /// </summary>
    public AdWorld(AdSimulationSettings? simulation = null, int? consent = null)
    {
        Log.AddSink(Lines);
        Host = new HeadlessHost(1f / 60f, new RuntimeOptions { Log = Log });
        Runtime.Input.Source = Input;
        Input.Held.ScreenSize = new Vector2(1280, 720);
        if (consent is int value)
            Runtime.Store.SetInt("ConsentSet", value);
        Runtime.Scenes.Register("MainMenu", _ => { });
        // Loading this scene adds a second network component, which lets a test see how a
        // duplicate behaves.
        Runtime.Scenes.Register("GamePlay", scene => scene.Create("Copy").AddComponent<SimulatedAdNetwork>());
        Runtime.LoadSceneNow("MainMenu");
        Network = SimulatedAdNetwork.Create(Runtime, simulation ?? new AdSimulationSettings { Network = NetworkMode.Online });
    }

    public Log Log { get; } = new();

    public MemoryLogSink Lines { get; } = new();

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public ScriptedInput Input { get; } = new();

    public SimulatedAdNetwork Network { get; }

    public AdService Service => Network;

    public int Rewards { get; private set; }

    public int Failures { get; private set; }

    public void Initialize() => Host.RunUntil(() => Network.IsInitialized, 5, "initialisation");

    /// <summary>
    /// Initialises first, then runs frames until a video is loaded, so a test can call this alone.
    /// </summary>
    public void LoadVideo()
    {
        Initialize();
        Host.RunUntil(() => Network.VideoState == RewardedVideoState.Loaded, 5, "a loaded video");
    }

    /// <summary>Asks for a video and returns the counts as they stood when the call returned.</summary>
    public (int Rewards, int Failures) Show()
    {
        // The callbacks may also run in later frames. They then raise the properties but not the
        // returned pair, so a test can tell an immediate answer from a delayed one.
        Service.showRewardedVideo(() => Rewards++, () => Failures++);
        return (Rewards, Failures);
    }

    public int NotReadyLines => Lines.Lines.Count(l => l.Message == SimulatedAdNetwork.NotReadyMessage);

    public int RequestsFor(AdFormat format) => Network.Requests.Count(r => r.Format == format);

    public IEnumerable<string> DrawnTexts => Runtime.Interface.Commands.OfType<TextCommand>().Select(t => t.Text);
}
