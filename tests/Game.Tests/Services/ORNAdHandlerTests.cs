/*
 * Checks that the ad consent answer is taken once per run, stored under "ConsentSet", and that
 * answering starts analytics. The once-only rule rests on static game state, which a new
 * ServicesFixture or its NewRun resets, while the store keeps the answer between runs.
 */
using DriveDash.Engine.Core;
using DriveDash.Engine.Storage;
using DriveDash.Game.Services;
using DriveDash.Game.State;

namespace DriveDash.Game.Tests.Services;

[Collection(GameStateCollection.Name)]
public sealed class ORNAdHandlerTests
{
    [Fact]
    public void DecliningThenAcceptingKeepsTheFirstAnswerAndStartsAnalyticsOnce()
    {
        var run = new ServicesFixture();

        ORNAdHandler.initializeSDK(false);
        ORNAdHandler.initializeSDK(true);

        // The default of -1 tells a stored refusal (0) from no answer at all. Analytics starts
        // after a refusal too.
        Assert.Equal(0, run.Runtime.Store.GetInt("ConsentSet", -1));
        Assert.Equal(["initialize"], run.Analytics.Calls);
        Assert.True(GameConstants.oneTimeAdCheck);
    }

    [Fact]
    public void ASecondAcceptanceInTheRunWritesNothing()
    {
        var run = new ServicesFixture();
        ORNAdHandler.initializeSDK(true);
        // A marker that initializeSDK would not write itself: if the second call stored anything,
        // the 7 would be gone.
        run.Runtime.Store.SetInt("ConsentSet", 7);

        ORNAdHandler.initializeSDK(true);

        Assert.Equal(7, run.Runtime.Store.GetInt("ConsentSet"));
        Assert.Equal(["initialize"], run.Analytics.Calls);
    }

    [Fact]
    public void TheAnswerIsSavedAtOnceAndAStoredRefusalLastsUntilALaterRunAcceptsFirst()
    {
        var folder = Directory.CreateTempSubdirectory("drivedash-consent-");
        try
        {
            var path = Path.Combine(folder.FullName, "store.json");
            var log = new Log();
            var run = new ServicesFixture(new EngineRuntime(new RuntimeOptions { Store = KeyValueStore.Open(path, log) }));

            ORNAdHandler.initializeSDK(false);
            // A second store opened on the same path sees only what is on disk, so the answer was
            // saved without a quit.
            Assert.Equal(0, KeyValueStore.Open(path, log).GetInt("ConsentSet", -1));

            // Clears the once-only flag and the recorded calls but keeps the store, so the single
            // "initialize" below belongs to the second run.
            run.NewRun();
            ORNAdHandler.initializeSDK(true);
            Assert.Equal(1, KeyValueStore.Open(path, log).GetInt("ConsentSet", -1));
            Assert.Equal(["initialize"], run.Analytics.Calls);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void HideBannerReachesTheSharedAdService()
    {
        var run = new ServicesFixture();

        ORNAdHandler.hideBanner();
        // Repeated on purpose: both calls must get through, unlike the consent answer.
        ORNAdHandler.hideBanner();

        Assert.Equal(2, run.Ads.BannerHides);
    }
}
