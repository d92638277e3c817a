using System.Numerics;
using DriveDash.Content.Levels;
using DriveDash.Content.Scenes;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.UI;
using DriveDash.Game.Play;
using DriveDash.Game.Play.Track;
using DriveDash.Game.Services;
using DriveDash.Game.State;
using DriveDash.Platform;
using DriveDash.Platform.Ads;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Content.Tests.Play;

/// <summary>A car driven straight on from the start: off the road, into the level's edge, and back on track.</summary>
[Collection(GameStateCollection.Name)]
public sealed class TrackEdgeTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("drivedash-edges-");

    public TrackEdgeTests()
    {
        GameConstants.ResetForNewRun();
        GameServices.Uninstall();
        PlatformServices.Install(_host.Runtime, _folder.FullName, new AdSimulationSettings { Network = NetworkMode.Offline });
        GameContent.RegisterScenes(_host.Runtime);
    }

    public void Dispose()
    {
        GameServices.Uninstall();
        _folder.Delete(recursive: true);
    }

    private GamePlayManager Gpm => _host.Runtime.FindObjectOfType<GamePlayManager>()!;

    private void Load(int level)
    {
        _host.Runtime.Store.SetInt(GameConstants.unlockedLevels, level);
        _host.Runtime.LoadSceneNow(GamePlay.Name);
        _host.RunFrames(2);
    }

    /// <summary>Full throttle, wheel straight, until the car has hit something that costs a life; then the brakes until it is at rest.</summary>
    private void DriveStraightIntoTheEdge(CarController car, int hitsBefore)
    {
        car.DirectInput = new VehicleInput(Throttle: 1);
        _host.RunUntil(() => GameConstants.collisionCount > hitsBefore, 90, "a hit at the level's edge");
        car.DirectInput = new VehicleInput(Brake: 1, Handbrake: true);
        _host.RunUntil(() => car.Body.Velocity.Length() < 0.5f, 10, "the car at rest");
        car.DirectInput = VehicleInput.None;
    }

    /// <summary>Turns the car on the spot to face across the road, to its right.</summary>
    private static void FaceAcross(CarController car) =>
        car.Transform.Rotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2), car.Transform.Rotation);

    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, 24)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void ACarDrivenStraightOffTheRoadStopsAtTheBoundaryAndLosesAHeart(int level)
    {
        Load(level);
        var gpm = Gpm;
        var car = gpm.player!.GetComponent<CarController>()!;
        var data = LevelCatalog.Levels[level - 1];
        var path = LevelCatalog.Paths[level - 1];
        FaceAcross(car);

        DriveStraightIntoTheEdge(car, 0);

        Assert.Equal(1, GameConstants.collisionCount);
        Assert.Equal([true, true, false], gpm.heart.Select(h => h!.ActiveSelf));
        Assert.False(gpm.adCheck);
        Assert.InRange(car.Body.Velocity.Length(), 0, 1.5f);
        // It came to rest off the road, no further out than the boundary.
        var samples = path.Samples(2f);
        var off = Scenery.NearestDistance(samples, car.Transform.Position);
        Assert.InRange(off, (data.Width / 2) - 1, LevelEdges.Offset(data) + 1.5f);
    }

    /// <summary>Holding the throttle from the start of the first level leaves the road at the first bend and ends at the level's edge, not on an endless plain.</summary>
    [Fact]
    public void HoldingTheThrottleFromTheStartOfTheFirstLevelEndsAtItsEdge()
    {
        Load(1);
        var car = Gpm.player!.GetComponent<CarController>()!;

        DriveStraightIntoTheEdge(car, 0);

        Assert.InRange(GameConstants.collisionCount, 1, 2);
        Assert.InRange(car.Body.Velocity.Length(), 0, 1.5f);
        var data = LevelCatalog.Levels[0];
        Assert.InRange(Scenery.NearestDistance(LevelCatalog.Paths[0].Samples(2f), car.Transform.Position), (data.Width / 2) - 1, LevelEdges.Offset(data) + 1.5f);
    }

    [Fact]
    public void ThreeHitsAtTheEdgeEndTheLevelAndBackOnTrackPutsTheCarOnTheRoadFacingAlongIt()
    {
        Load(3);
        var gpm = Gpm;
        var car = gpm.player!.GetComponent<CarController>()!;
        var progress = gpm.GetComponent<TrackProgress>()!;
        var road = progress.Road;

        for (var hit = 0; hit < 3; hit++)
        {
            FaceAcross(car);
            DriveStraightIntoTheEdge(car, hit);
            Assert.False(progress.OnRoad);
            if (hit == 2)
                break;

            // The display's button: at rest on the road where the car last was on it, facing along the road.
            var last = progress.LastOnRoad;
            Assert.True(_host.Runtime.Find("Back on track button")!.GetComponent<Button>()!.Click());
            _host.RunFrames(2);
            Assert.True(progress.OnRoad);
            var along = Vector3.Normalize(road[last + 1] - road[last]);
            Assert.InRange(Vector3.Dot(car.Transform.Forward, along), 0.98f, 1f);
            Assert.InRange(Vector2.Distance(new(car.Transform.Position.X, car.Transform.Position.Z), new(road[last].X, road[last].Z)), 0, 0.5f);
            // At rest, but for the short drop onto the road.
            Assert.InRange(new Vector2(car.Body.Velocity.X, car.Body.Velocity.Z).Length(), 0, 0.5f);
            _host.RunSeconds(1.1); // past the second in which a new hit is not counted
        }

        Assert.Equal(3, GameConstants.collisionCount);
        Assert.All(gpm.heart, h => Assert.False(h!.ActiveSelf));
        Assert.True(gpm.levelFailPanel!.ActiveSelf);
        Assert.False(GameConstants.isLevelComplete);
    }

    [Fact]
    public void OffTheRoadTheCarLosesGripAndSpeed()
    {
        Load(1);
        var car = Gpm.player!.GetComponent<CarController>()!;
        var progress = Gpm.GetComponent<TrackProgress>()!;
        car.DirectInput = new VehicleInput(Throttle: 1);
        _host.RunSeconds(4);
        var onRoad = car.Speed;
        Assert.True(progress.OnRoad);

        // Set down on the grass beside the road, at the same speed and throttle.
        var body = car.Body;
        var side = car.Transform.Position + (Vector3.Cross(car.Transform.Forward, Vector3.UnitY) * 9.5f);
        car.Transform.Position = side;
        body.Velocity = car.Transform.Forward * onRoad;
        _host.RunSeconds(2);

        Assert.False(progress.OnRoad);
        Assert.True(car.Speed < onRoad * 0.7f, $"off the road the car still goes {car.Speed:0.0} m/s (on it {onRoad:0.0})");
    }
}
