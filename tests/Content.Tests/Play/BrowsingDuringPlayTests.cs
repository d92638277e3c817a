/*
 * Plays level 1 on a headless host and checks what happens to the car while the garage or a
 * rewarded video is open. The constructor resets the static game state, installs the platform
 * services with a simulated online ad network, and loads the gameplay scene. Tests then feed
 * DirectInput to the car, click buttons by name and step frames so that the components can react.
 * GameConstants and GameServices are shared by the whole process, so the class sits in the game
 * state collection and is not run in parallel with others in it.
 */
using System.Numerics;
using DriveDash.Content.Scenes;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.UI;
using DriveDash.Game.Play.Interface;
using DriveDash.Game.Play;
using DriveDash.Game.Services;
using DriveDash.Game.State;
using DriveDash.Platform.Ads;
using DriveDash.Platform.Vehicle;
using DriveDash.Platform;

namespace DriveDash.Content.Tests.Play;

/// <summary>What the player meets on level 1 while driving and while looking at the garage or a video.</summary>
[Collection(GameStateCollection.Name)]
public sealed class BrowsingDuringPlayTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("drivedash-browsing-");
    private readonly SimulatedAdNetwork _network;

    public BrowsingDuringPlayTests()
    {
        GameConstants.ResetForNewRun();
        GameServices.Uninstall();
        // The network is online here so that a rewarded video can load; the store starts empty
        // because the folder is new.
        PlatformServices.Install(Runtime, _folder.FullName, new AdSimulationSettings { Network = NetworkMode.Online });
        _network = Runtime.GetService<SimulatedAdNetwork>()!;
        GameContent.RegisterScenes(Runtime);
        Runtime.LoadSceneNow(GamePlay.Name);
        _host.RunFrames(2);
    }

    public void Dispose()
    {
        GameServices.Uninstall();
        _folder.Delete(recursive: true);
    }

    private EngineRuntime Runtime => _host.Runtime;

    private GamePlayManager Gpm => Runtime.FindObjectOfType<GamePlayManager>()!;

    private CarController Car => Gpm.player!.GetComponent<CarController>()!;

    private RigidBody Body => Gpm.player!.GetComponent<RigidBody>()!;

    private ControlsCoveredByPanels Cover => Runtime.FindObjectOfType<ControlsCoveredByPanels>()!;

    private CarHeldWhileBrowsing Hold => Runtime.FindObjectOfType<CarHeldWhileBrowsing>()!;

    /// <summary>
    /// A click that is refused fails the test at once, so a later assertion is not blamed for a
    /// button that could not be pressed.
    /// </summary>
    private void Press(string button) => Assert.True(Runtime.Find(button)!.GetComponent<Button>()!.Click(), $"{button} did not take the click");

    private void DriveFor(double seconds)
    {
        Car.DirectInput = new VehicleInput(Throttle: 0.7f);
        _host.RunSeconds(seconds);
        // The input stays set until replaced, so it is cleared here; the car is still rolling when
        // the method returns.
        Car.DirectInput = default;
    }

    [Fact]
    public void TheGarageOpenedAtSpeedHoldsTheCarWhereItIsAndDriveLetsItGoOnAtTheSameSpeed()
    {
        DriveFor(3);
        // Taken before the garage opens, as the reference for the speed the car must resume with.
        var speed = Car.Speed;
        Assert.True(speed > 8, $"speed {speed}");

        Press("Garage button");
        _host.RunFrames(2);
        var held = Gpm.player!.Transform.Position;
        // Full throttle is applied while the garage is open, so the test shows that the car is
        // held against input and has not merely been left to coast.
        Car.DirectInput = new VehicleInput(Throttle: 1);
        _host.RunSeconds(3);

        Assert.True(Hold.Holding);
        Assert.True(Vector3.Distance(held, Gpm.player.Transform.Position) < 0.05f, $"the car moved {Vector3.Distance(held, Gpm.player.Transform.Position)} m while the garage was open");

        // Cleared before Drive is pressed, otherwise the throttle would add speed in the frames
        // after the release and blur the comparison.
        Car.DirectInput = default;
        Press("Drive button");
        _host.RunFrames(2);
        Assert.False(Hold.Holding);
        Assert.False(Body.IsKinematic);
        // The band is lopsided because two frames of coasting may cost some speed but should
        // hardly add any.
        Assert.InRange(Car.Speed, speed - 1.5f, speed + 0.5f);
        Assert.False(Gpm.adCheck);
    }

    [Fact]
    public void ARewardedVideoCoversTheDrivingControlsAndHoldsTheCarUntilItIsClosed()
    {
        // The video loads over simulated time, so the test waits up to 10 seconds for it before
        // using the Skip button.
        _host.RunUntil(() => _network.VideoState == RewardedVideoState.Loaded, 10, "a loaded video");
        DriveFor(2);

        Press("Skip button");
        _host.RunFrames(2);
        Assert.True(_network.IsShowingVideo);
        Assert.True(Cover.Covered);
        Assert.False(Cover.Panel!.Enabled);
        Assert.True(Hold.Holding);

        _network.CloseVideo();
        _host.RunFrames(2);
        Assert.False(Cover.Covered);
        Assert.True(Cover.Panel.Enabled);
        Assert.False(Hold.Holding);
        Assert.True(Car.Speed > 3, "the car lost its speed");
        // Closing the video early must not grant the skip: the level played is still 1.
        Assert.Equal(1, GameConstants.activeLevel);
    }

    [Fact]
    public void ACarStoppedAtTheFinishStaysStoppedAfterTheGarageIsClosed()
    {
        // Set by hand to put the car in the stopped state. Closing the garage must bring back the
        // state from before it was opened, not simply clear the flag.
        Body.IsKinematic = true;
        Press("Garage button");
        _host.RunFrames(2);
        Press("Drive button");
        _host.RunFrames(2);
        Assert.True(Body.IsKinematic);
    }

    [Fact]
    public void TheGaragePriceRowShowsThePriceOnlyWhileTheCarCanBeBought()
    {
        Press("Garage button");
        _host.RunFrame();
        var price = Runtime.Scenes.Active!.Find("Price")!;
        var owned = Runtime.Scenes.Active.Find("Owned text")!;
        (bool Price, bool Owned) Row(int tile)
        {
            // The button is looked up beneath its own tile because the tiles use the same child
            // name.
            Assert.True(Runtime.Scenes.Active!.Find($"Tile {tile}")!.Transform.Find("Tile button")!.SceneObject.GetComponent<Button>()!.Click());
            _host.RunFrames(2);
            return (price.ActiveSelf, owned.ActiveSelf);
        }

        Assert.Equal((false, true), Row(0));
        Assert.Equal((true, false), Row(1));
        // A car that only a video unlocks has no price, not the last one shown.
        Assert.Equal((false, false), Row(6));
        // Writing the car's key to the store makes it owned without a purchase; selecting the tile
        // afterwards shows the new state.
        Runtime.Store.SetInt(GameConstants.carKey(2), 1);
        Assert.Equal((false, true), Row(2));
    }

    [Fact]
    public void CoinsBesideTheCarsLineFlyToItAsItGoesBy()
    {
        // The second row of level 1 runs 3 m right of the centre line, which the car keeps to.
        var row = Enumerable.Range(12, 8).Select(n => Runtime.Find($"Coin {n}")!).ToList();
        // Checked before the drive so that a coin missing from the start cannot be counted as
        // collected.
        Assert.All(row, c => Assert.True(c.ActiveInHierarchy));

        DriveFor(9);

        // The references were taken before the drive, so a coin counts whether it was destroyed or
        // only switched off.
        var collected = row.Count(c => c.IsDestroyed || !c.ActiveInHierarchy);
        Assert.True(collected >= 6, $"only {collected} of {row.Count} coins beside the line were collected");
        Assert.False(Gpm.adCheck);
    }
}
