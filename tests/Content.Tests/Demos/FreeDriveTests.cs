/*
 * Drives the car selection and free drive scenes through their buttons and keys, and checks the
 * vehicle that comes out on the road. The pick travels from one scene to the other in the static
 * VehicleSelection.SelectedType, so the constructor and Dispose both put it back to the sedan and
 * the class runs in the non-parallel game state collection. Tests load a scene, run a few frames
 * so that it settles, act through the scripted input or Press, and run more frames before they
 * look at the result.
 */
using System.Numerics;
using DriveDash.Content.Demos;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.UI;
using DriveDash.Game.Behaviours;
using DriveDash.Game.Services;
using DriveDash.Game.State;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Content.Tests.Demos;

[Collection(GameStateCollection.Name)]
public sealed class FreeDriveTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedInput _input = new();

    public FreeDriveTests()
    {
        // These are process-wide, so whatever an earlier test left behind is cleared before the
        // scenes are registered.
        GameConstants.ResetForNewRun();
        GameServices.Uninstall();
        VehicleSelection.SelectedType = VehicleSelection.Sedan;
        _host.Runtime.Input.Source = _input;
        GameContent.RegisterScenes(_host.Runtime);
    }

    public void Dispose()
    {
        VehicleSelection.SelectedType = VehicleSelection.Sedan;
        GameServices.Uninstall();
    }

    private EngineRuntime Runtime => _host.Runtime;

    private string Active => Runtime.Scenes.Active!.Name;

    /// <summary>
    /// Clicks a button by its object name and fails at once if the click is not accepted, then runs
    /// three frames so that its effect, which may be a change of scene, is in place before the
    /// caller goes on.
    /// </summary>
    private void Press(string button)
    {
        Assert.True(Runtime.Find(button)!.GetComponent<Button>()!.Click(), $"{button} did not click");
        _host.RunFrames(3);
    }

    [Fact]
    public void TheSelectionBrowsesTheFourTypesWithTheirFiguresWrappingRoundAndStartsAtTheLastPick()
    {
        VehicleSelection.SelectedType = VehicleSelection.Utility;
        Runtime.LoadSceneNow(CarSelectionScene.Name);
        _host.RunFrame();
        var screen = Runtime.FindObjectOfType<CarSelectionScreen>()!;
        var name = Runtime.Find("Vehicle name")!.GetComponent<Text>()!;
        var figures = Runtime.Find("Figures")!.GetComponent<Text>()!;

        Assert.Equal(["Sedan", "Sports", "Utility", "Bus"], screen.Choices.Select(c => c.Name));
        Assert.Equal("Utility", name.Value);
        var seen = new List<string>();
        // Starting from Utility, four presses must pass the end of the list once and come back:
        // Bus, Sedan, Sports, Utility. At each stop exactly one model may be active, and it must
        // be the current choice's.
        for (var i = 0; i < 4; i++)
        {
            Press("Next button");
            seen.Add(name.Value!);
            Assert.Single(screen.Choices, c => c.Model!.ActiveSelf);
            Assert.Same(screen.Current!.Model, screen.Choices.Single(c => c.Model!.ActiveSelf).Model);
        }
        Assert.Equal(["Bus", "Sedan", "Sports", "Utility"], seen);
        Assert.Contains("Mass: 1800 kg", figures.Value, StringComparison.Ordinal);

        _input.Tap(Key.Left);
        _host.RunFrames(2);
        Assert.Equal("Sports", name.Value);
        // Browsing alone must not store a pick: Sports is on show, but the selection still holds
        // the value set at the start.
        Assert.Equal(VehicleSelection.Utility, VehicleSelection.SelectedType);
    }

    [Theory]
    [InlineData(0, "Sedan")]
    [InlineData(1, "Sports")]
    [InlineData(2, "Utility")]
    [InlineData(3, "Bus")]
    public void DrivePicksTheTypeOnShowAndFreeDriveShowsAndDrivesOnlyThatVehicle(int presses, string type)
    {
        Runtime.LoadSceneNow(CarSelectionScene.Name);
        _host.RunFrame();
        for (var i = 0; i < presses; i++)
            Press("Next button");
        Press("Drive button");

        Assert.Equal(FreeDriveScene.Name, Active);
        Assert.Equal(presses, VehicleSelection.SelectedType);
        var manager = Runtime.FindObjectOfType<LPPV_GameManager>()!;
        // The order must match the selection numbers, because the number of presses serves as the
        // index here. With 2 presses the expected active flags are false, false, true, false.
        SceneObject[] vehicles = [manager.sedan!, manager.sports!, manager.utility!, manager.bus!];
        Assert.Equal([.. Enumerable.Range(0, 4).Select(i => i == presses)], vehicles.Select(v => v.ActiveSelf));

        var driving = Runtime.FindObjectOfType<DriveShownVehicle>()!;
        var car = driving.Driven!;
        Assert.Same(vehicles[presses], car.SceneObject);
        Assert.Same(car, Runtime.FindObjectOfType<VehicleControlPanel>()!.Car);
        Assert.Same(car.Transform, Runtime.FindObjectOfType<LPPV_Follow>()!.target);

        // Held throttle drives it forwards (−Z) along the loop road.
        var start = car.Transform.Position;
        _input.Hold(Key.Up);
        _host.RunSeconds(3);
        _input.Release(Key.Up);
        // Subtracting the end from the start makes forward travel positive, as forward is −Z: from
        // Z = 0 to Z = −10 gives 10.
        var moved = start - car.Transform.Position;
        Assert.True(moved.Z > 8 && MathF.Abs(moved.X) < 3, $"the {type} moved by {moved}");
        Assert.True(Vector3.Distance(Runtime.FindObjectOfType<LPPV_Follow>()!.Transform.Position, car.Transform.Position) < 20);
    }

    [Fact]
    public void EscapeInFreeDriveGoesBackToTheSelectionAndEscapeThereToTheHub()
    {
        Runtime.LoadSceneNow(FreeDriveScene.Name);
        _host.RunFrames(2);

        _input.Tap(Key.Escape);
        _host.RunFrames(3);
        Assert.Equal(CarSelectionScene.Name, Active);

        _input.Tap(Key.Escape);
        _host.RunFrames(3);
        Assert.Equal(DemosScene.Name, Active);
    }

    [Fact]
    public void RPutsACarLeftOnItsRoofBackOnItsWheelsFacingTheWayItFaced()
    {
        Runtime.LoadSceneNow(FreeDriveScene.Name);
        _host.RunFrames(2);
        var car = Runtime.FindObjectOfType<DriveShownVehicle>()!.Driven!;
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
        // Concatenate applies the half turn about Z first and the heading second. The roll leaves
        // the car's own −Z axis where it was, so the upside-down car still faces along the
        // heading, which is what the reset has to keep.
        car.Transform.Rotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI), heading);
        // Lifted so that the turned body has room to drop onto its roof instead of starting inside
        // the road.
        car.Transform.Position += new Vector3(0, 1.5f, 0);
        _host.RunSeconds(3);
        Assert.True(car.Transform.Up.Y < -0.9f, "the car did not stay on its roof");

        _input.Tap(Key.R);
        _host.RunSeconds(3);

        Assert.True(car.Transform.Up.Y > 0.99f, $"the car's up is {car.Transform.Up}");
        // The heading turns −Z by 0.8 rad about Y, to roughly (−0.72, 0, −0.70). A reset that
        // merely cleared the rotation would face −Z and fail the dot product below.
        var facing = Vector3.Transform(-Vector3.UnitZ, heading);
        Assert.True(Vector3.Dot(car.Transform.Forward, facing) > 0.99f, $"the car faces {car.Transform.Forward}, not {facing}");
    }

    [Fact]
    public void ACarDrivenIntoTheConeWallKnocksConesOver()
    {
        Runtime.LoadSceneNow(FreeDriveScene.Name);
        _host.RunFrames(2);
        var cones = Runtime.Find("Cones")!.Transform.Children.Select(c => c.SceneObject).ToList();
        // ToList copies the positions now; a lazy query would read them after the drive and show
        // no movement.
        var before = cones.Select(c => c.Transform.Position).ToList();

        _input.Hold(Key.Up);
        _host.RunSeconds(6);

        var moved = cones.Where((c, i) => Vector3.Distance(c.Transform.Position, before[i]) > 0.5f).Count();
        Assert.True(moved >= 2, $"{moved} cones moved");
    }
}
