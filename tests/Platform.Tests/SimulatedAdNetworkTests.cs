/*
 * Exercises the simulated ad network through AdWorld, which holds the host, the service under test
 * and the reward and failure counters. A test picks the settings or stored consent, brings the
 * world up with Initialize or LoadVideo, asks for a video with Show and then steps the host's
 * clock. Outcomes are read as (rewards, failures) pairs. The pair Show returns is the state at the
 * moment of the call, so comparing it with the counters after more frames separates what ran
 * inside the call from what came later.
 */
using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Platform.Ads;

namespace DriveDash.Platform.Tests;

public sealed class SimulatedAdNetworkTests
{
    /// <summary>
    /// Ways to have no video ready. The test turns each into settings plus set-up steps: one skips
    /// Initialize, and one waits for the load to fail.
    /// </summary>
    public enum Situation
    {
        Offline,
        OnlineNotInitialized,
        OnlineStillLoading,
        OnlineNoFill,
    }

    [Theory]
    [InlineData(Situation.Offline, 0, false)]
    [InlineData(Situation.OnlineNotInitialized, 0, false)]
    [InlineData(Situation.OnlineStillLoading, 1, true)]
    [InlineData(Situation.OnlineNoFill, 2, true)]
    public void WithoutALoadedVideoTheFailureRunsBeforeTheCallReturns(Situation situation, int videoRequestsAfter, bool logsNotReady)
    {
        var world = new AdWorld(new AdSimulationSettings
        {
            Network = situation == Situation.Offline ? NetworkMode.Offline : NetworkMode.Online,
            NoFill = situation == Situation.OnlineNoFill,
        });
        if (situation != Situation.OnlineNotInitialized)
            world.Initialize();
        // Without this wait the case would meet a request still pending, the same as
        // OnlineStillLoading. The failed load is the first of the two requests expected; the
        // second has been made by the time Show returns.
        if (situation == Situation.OnlineNoFill)
            world.Host.RunUntil(() => world.Network.VideoState == RewardedVideoState.LoadFailed, 5);

        var atReturn = world.Show();

        Assert.Equal((0, 1), atReturn);
        Assert.Equal(videoRequestsAfter, world.RequestsFor(AdFormat.RewardedVideo));
        Assert.Equal(logsNotReady ? 1 : 0, world.NotReadyLines);
        // Long enough for a pending load to finish, so a second failure or a late reward would
        // show in the counters.
        world.Host.RunSeconds(10);
        Assert.Equal((0, 1), (world.Rewards, world.Failures));
    }

    [Fact]
    public void AWatchedVideoPaysOnceAndTheNextOneLoads()
    {
        var world = new AdWorld();
        world.LoadVideo();

        Assert.Equal((0, 0), world.Show());
        // Stops just short of the end. With the wait of at most 1 s below, the video must last
        // between about 4.9 and 5.9 s.
        world.Host.RunSeconds(4.9);
        Assert.True(world.Network.IsShowingVideo);
        Assert.Equal(0, world.Rewards);

        world.Host.RunUntil(() => !world.Network.IsShowingVideo, 1, "the end of the video");
        world.Host.RunSeconds(10);

        Assert.Equal((1, 0), (world.Rewards, world.Failures));
        // One request for the watched video and one for its successor, which has loaded during the
        // ten seconds.
        Assert.Equal(2, world.RequestsFor(AdFormat.RewardedVideo));
        Assert.Equal(RewardedVideoState.Loaded, world.Network.VideoState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AVideoClosedBeforeItsEndRunsNeitherAction(bool byEscape)
    {
        var world = new AdWorld();
        world.LoadVideo();
        world.Show();
        world.Host.RunSeconds(2);

        if (byEscape)
            world.Input.Tap(Key.Escape);
        else
            world.Input.Click(world.Network.CloseButtonRect().Center);
        world.Host.RunFrames(2);
        // Runs past the video's full length, so a close that only hid the picture would still be
        // caught paying out.
        world.Host.RunSeconds(10);

        Assert.False(world.Network.IsShowingVideo);
        Assert.Equal((0, 0), (world.Rewards, world.Failures));
    }

    [Fact]
    public void AVideoThatFailsToShowRunsTheFailureOnceAndLoadsAnother()
    {
        var world = new AdWorld(new AdSimulationSettings { Network = NetworkMode.Online, FailToShow = true });
        world.LoadVideo();

        world.Show();
        world.Host.RunSeconds(10);

        Assert.Equal((0, 1), (world.Rewards, world.Failures));
        Assert.Equal(2, world.RequestsFor(AdFormat.RewardedVideo));
    }

    [Fact]
    public void ALaterRequestReplacesTheActionsOfTheShownVideo()
    {
        var world = new AdWorld();
        world.LoadVideo();
        var firstRewards = 0;
        // Starts the video with its own reward counter, so the test can tell which caller's action
        // is run at the end.
        world.Service.showRewardedVideo(() => firstRewards++, () => { });

        // Asked for while the first video is on screen: this call fails at once, yet its actions
        // take over. When the first video ends, world.Rewards goes to 1 and firstRewards stays 0.
        var atReturn = world.Show();
        world.Host.RunSeconds(6);

        Assert.Equal((0, 1), atReturn);
        Assert.Equal((0, 1, 1), (firstRewards, world.Rewards, world.Failures));
    }

    /// <summary>
    /// Only a stored 1 counts as consent. No answer, 0 and 2 all ask for non-personalised ads, but
    /// a missing answer is passed on as NotPassed and not as Refused.
    /// </summary>
    [Theory]
    [InlineData(null, true, MediationConsent.NotPassed)]
    [InlineData(0, true, MediationConsent.Refused)]
    [InlineData(2, true, MediationConsent.Refused)]
    [InlineData(1, false, MediationConsent.Given)]
    public void EveryRequestSaysGameAndAsksForNonPersonalisedAdsUnlessConsentIsOne(int? consent, bool npa, MediationConsent passed)
    {
        var world = new AdWorld(consent: consent);
        world.LoadVideo();

        Assert.Equal(passed, world.Network.InitializationConsent);
        Assert.Equal([AdFormat.Banner, AdFormat.RewardedVideo], world.Network.Requests.Select(r => r.Format));
        Assert.All(world.Network.Requests, r =>
        {
            Assert.Equal(["game"], r.Keywords);
            Assert.Equal(npa, r.AsksNonPersonalised);
            // The non-personalised flag is the sole extra, so a consenting request carries none.
            Assert.Equal(npa ? 1 : 0, r.Extras.Count);
        });
        Assert.True(world.Lines.Contains("Ad request #1 Banner"));
    }

    [Fact]
    public void EachRequestReadsTheStoredAnswerAnew()
    {
        var world = new AdWorld(consent: 0);
        world.LoadVideo();
        // Changed after the first video request has gone out, so only the request that follows the
        // shown video can carry the new answer. The consent given at initialisation stays Refused.
        world.Runtime.Store.SetInt("ConsentSet", 1);

        world.Show();
        world.Host.RunSeconds(6);

        Assert.Equal([true, false], world.Network.Requests.Where(r => r.Format == AdFormat.RewardedVideo).Select(r => r.AsksNonPersonalised));
        Assert.Equal(MediationConsent.Refused, world.Network.InitializationConsent);
    }

    [Fact]
    public void TheBannerSitsAtTheBottomOnceInitialisedUntilHidden()
    {
        var world = new AdWorld();
        world.LoadVideo();
        world.Host.RunFrame();

        Assert.True(world.Network.IsBannerOnScreen);
        var strip = world.Network.BannerRect();
        // The window is 720 high, so the strip's lower edge touches the bottom.
        Assert.Equal(720, strip.Y + strip.Height);
        Assert.Contains(world.Runtime.Interface.Commands, c => c is FillRectCommand f && f.Rect == strip);
        Assert.Contains("Ad", world.DrawnTexts);

        world.Service.hideBannerView();
        world.Host.RunFrame();

        Assert.False(world.Network.IsBannerOnScreen);
        Assert.Empty(world.Runtime.Interface.Commands);
    }

    [Fact]
    public void HidingTheBannerBeforeInitialisationKeepsItHiddenAfter()
    {
        var world = new AdWorld();

        world.Service.hideBannerView();
        world.LoadVideo();
        world.Host.RunSeconds(3);

        Assert.True(world.Network.BannerHidden);
        Assert.False(world.Network.IsBannerOnScreen);
        Assert.Empty(world.Runtime.Interface.Commands);
    }

    [Fact]
    public void TheShownVideoCoversTheWindowWithACountdownAndNoBanner()
    {
        var world = new AdWorld();
        world.LoadVideo();
        world.Show();
        world.Host.RunSeconds(1.5);
        // Copied now, because DrawnTexts is read again after three more seconds.
        var early = world.DrawnTexts.ToArray();
        world.Host.RunSeconds(3);

        Assert.Contains("Ad", early);
        Assert.Contains("X", early);
        // The countdown rounds up: a video of about 5 s has 3.5 s left at 1.5 s, shown as 4, and
        // 0.5 s left at 4.5 s, shown as 1.
        Assert.Contains("Reward in 4 s", early);
        Assert.Contains("Reward in 1 s", world.DrawnTexts);
        Assert.False(world.Network.IsBannerOnScreen);
        Assert.Contains(world.Runtime.Interface.Commands, c => c is FillRectCommand { Rect: { X: 0, Y: 0, Width: 1280, Height: 720 } });
        Assert.True(InterfaceSystem.Of(world.Runtime).IsOverInterface(new(640, 360)));
    }

    [Fact]
    public void TheSharedInstanceOutlivesSceneLoadsAndASecondCopyDiscardsItself()
    {
        var world = new AdWorld();
        world.Initialize();

        world.Runtime.Scenes.LoadScene("GamePlay");
        world.Host.RunFrames(3);

        Assert.Same(world.Network, world.Runtime.GetService<SimulatedAdNetwork>());
        Assert.False(world.Network.IsDestroyed);
        // Inactive objects are included so that a second copy which was merely switched off would
        // be found too.
        Assert.Equal([world.Network], world.Runtime.FindObjectsOfType<SimulatedAdNetwork>(includeInactive: true));
        Assert.True(world.Network.IsInitialized);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnActionRaisedOnAnotherThreadRunsOnTheMainThreadAtTheNextFrame(bool reward)
    {
        var world = new AdWorld();
        world.Initialize();
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        world.Service.showRewardedVideo(() => ranOn.Add(Environment.CurrentManagedThreadId), () => ranOn.Add(Environment.CurrentManagedThreadId));
        // No video has loaded yet, so the call above has already run its failure action. Clearing
        // drops that entry, and the list then holds only what the other thread raises.
        ranOn.Clear();

        var sdkThread = new Thread(() =>
        {
            if (reward)
                world.Network.RaiseRewardEarned();
            else
                world.Network.RaiseFailedToShow();
        });
        sdkThread.Start();
        // Once the thread has ended, an empty list proves that raising the event did not run the
        // action there and then.
        sdkThread.Join();
        Assert.Empty(ranOn);

        world.Host.RunFrame();

        // A single entry checks both the thread and that the action ran once.
        Assert.Equal([mainThread], ranOn);
    }
}
