/*
 * Checks how a privacy decision outlives an app run. NewWorld hands MenuWorld a callback that
 * builds the panel and the component and puts the component in _policy, so _policy is usable only
 * once a scene has been loaded. Tests then call the component's methods and read the store, the
 * panel and the analytics counters; Restart followed by Load plays the next run against the kept
 * store.
 */
using DriveDash.Engine.Core;
using DriveDash.Game.Menus;
using DriveDash.Game.Services;
using DriveDash.Game.State;

namespace DriveDash.Game.Tests.Menus;

[Collection(GameStateCollection.Name)]
public sealed class PrivacyPolicyTests
{
    private PrivacyPolicy _policy = null!;

    private MenuWorld NewWorld()
    {
        // Declared ahead of the constructor call so that the lambda can capture it. The lambda
        // dereferences it, so it must run at scene load, after the assignment, and not inside the
        // constructor.
        MenuWorld? world = null;
        world = new MenuWorld(scene =>
        {
            var panel = scene.Create("Privacy panel");
            _policy = scene.Create("Privacy").AddComponent<PrivacyPolicy>();
            _policy.privacyPanel = panel;
            _policy.privacyLink = "https://example.com/privacy";
            _policy.analyticsObject = world!.AnalyticsTemplate;
        });
        return world;
    }

    /// <summary>
    /// The default -1 tells a consent that was never written from the 0 a decline writes.
    /// </summary>
    private int Consent(MenuWorld w) => w.Store.GetInt(ORNAdHandler.ConsentSetKey, -1);

    [Fact]
    public void ADeclineIsNotRememberedSoTheNextStartShowsThePanelAgain()
    {
        var world = NewWorld().Load();
        _policy.declinePolicy();
        Assert.Equal(0, Consent(world));
        Assert.Equal(0, world.Store.GetInt(GameConstants.privacy));
        Assert.False(_policy.privacyPanel!.ActiveSelf);

        world.Restart().Load();
        Assert.True(_policy.privacyPanel!.ActiveSelf);
        Assert.Equal(0, world.AnalyticsCopies);
    }

    [Fact]
    public void AnAcceptanceIsReplayedSilentlyAtEveryLaterStartAndAnalyticsStartsOncePerRun()
    {
        var world = NewWorld().Load();
        _policy.acceptPolicy();
        Assert.Equal(1, Consent(world));
        Assert.Equal(1, world.Store.GetInt(GameConstants.privacy));
        Assert.Equal(["initialize"], world.Analytics.Calls);

        world.Restart().Load();
        // 5 is a marker: a second consent write in this run would turn it back into 1.
        world.Store.SetInt(ORNAdHandler.ConsentSetKey, 5);
        world.Runtime.LoadSceneNow(MenuWorld.Scene); // back to the menu in the same run
        Assert.False(_policy.privacyPanel!.ActiveSelf);
        Assert.Equal(5, Consent(world)); // written once per run, by the first start of this run
        Assert.Equal(3, world.AnalyticsCopies);
        Assert.Equal(["initialize"], world.Analytics.Calls);
    }

    [Fact]
    public void DecliningThenAcceptingInOneRunStoresPrivacyButTheConsentOnlyNextRun()
    {
        var world = NewWorld().Load();
        _policy.declinePolicy();
        _policy.togglePrivacyPanel(true);
        Assert.True(_policy.privacyPanel!.ActiveSelf);
        _policy.acceptPolicy();
        Assert.Equal(1, world.Store.GetInt(GameConstants.privacy));
        // The decline used up this run's one consent write, so 0 stays until the next start
        // replays the acceptance.
        Assert.Equal(0, Consent(world));

        world.Restart().Load();
        Assert.Equal(1, Consent(world));
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("; rm -rf ~", false)]
    public void TheLinkOpensOnlyHttpAddresses(string link, bool opens)
    {
        var world = NewWorld().Load();
        _policy.privacyLink = link;

        _policy.visitWebsite();

        Assert.Equal(opens ? [link] : [], ((RecordingLinkOpener)world.Runtime.Links).Opened);
    }
}
