/*
 * Runs the ad and analytics facades end to end on simulated services and a real file in a
 * temporary folder. The one test installs the services, hides the banner before consent, accepts
 * the policy, shows a video and ends the session, then checks the stored consent, the ad requests
 * and the written events. The facades work on static state, so the test uninstalls them at the
 * end.
 */
using DriveDash.Engine.Core;
using DriveDash.Game.Services;
using DriveDash.Game.State;
using DriveDash.Platform.Ads;
using DriveDash.Platform.Analytics;
using DriveDash.Platform.AppEvents;

namespace DriveDash.Platform.Tests;

/// <summary>
/// Installed services and game constants are static, so tests in this collection must not overlap
/// with other collections.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "Game state";
}

/// <summary>The facades wired to the stand-ins as the app wires them.</summary>
[Collection(GameStateCollection.Name)]
public sealed class FacadesOnStandInsTests
{
    [Fact]
    public void AnAcceptedPolicyStartsOneSessionAndLaterAdRequestsArePersonalisedWhileAnEarlyHiddenBannerStaysHidden()
    {
        var folder = Directory.CreateTempSubdirectory("drivedash-wiring-");
        try
        {
            GameConstants.ResetForNewRun();
            var host = new HeadlessHost();
            var runtime = host.Runtime;
            runtime.Scenes.Register("MainMenu", _ => { });
            runtime.LoadSceneNow("MainMenu");
            var ads = SimulatedAdNetwork.Create(runtime, new AdSimulationSettings { Network = NetworkMode.Online });
            var analytics = FileAnalyticsService.Create(runtime, folder.FullName);
            GameServices.Install(runtime, ads, analytics, SimulatedAppEvents.Create(runtime));
            ORNAdHandler.hideBanner();
            host.RunUntil(() => ads.VideoState == RewardedVideoState.Loaded, 5, "the first video");

            ORNAdHandler.initializeSDK(true);
            // A second call with the opposite answer must change nothing: ConsentSet stays 1 and
            // only one sessionStart is written.
            ORNAdHandler.initializeSDK(false);
            var (rewards, failures) = (0, 0);
            GameServices.Ads.showRewardedVideo(() => rewards++, () => failures++);
            // Gives the video time to play through to its reward.
            host.RunSeconds(6);
            // The longer name is needed because, inside this namespace, plain Analytics means the
            // DriveDash.Platform.Analytics namespace.
            Game.Services.Analytics.GameOver();

            Assert.Equal(1, runtime.Store.GetInt("ConsentSet"));
            // In request order: the first two ask for non-personalised ads, and the last, once
            // consent is stored, no longer does.
            Assert.Equal([true, true, false], ads.Requests.Select(r => r.AsksNonPersonalised));
            Assert.Equal((1, 0), (rewards, failures));
            Assert.True(ads.BannerHidden);
            Assert.False(ads.IsBannerOnScreen);
            var kinds = File.ReadAllLines(analytics.FilePath).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("kind").GetString());
            Assert.Equal(["sessionStart", "sessionEnd"], kinds);
        }
        finally
        {
            GameServices.Uninstall();
            folder.Delete(recursive: true);
        }
    }
}
