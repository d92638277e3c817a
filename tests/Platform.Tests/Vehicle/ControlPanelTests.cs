/*
 * Tests the on-screen driving controls together with the car they feed. Build adds a panel to the
 * CarWorld scene, and tests then act through scripted pointer, touch and key input or set the
 * wheel angles directly. Results are read from the panel and from the car's combined input. The
 * reverse flag is static and so outlives a test, which is why the class resets it before and after
 * each one and runs in a collection that is not parallel.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Game.Play;
using DriveDash.Game.State;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Platform.Tests.Vehicle;

/// <summary>
/// Keeps these tests from running beside others, which could otherwise see or change the static
/// flag halfway through.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ReverseFlagCollection
{
    public const string Name = "Reverse flag";
}

[Collection(ReverseFlagCollection.Name)]
public sealed class ControlPanelTests : IDisposable
{
    public ControlPanelTests() => GameConstants.isReverseOn = false;

    public void Dispose() => GameConstants.isReverseOn = false;

    private static (CarWorld World, VehicleControlPanel Panel) Build()
    {
        VehicleControlPanel? panel = null;
        // The panel is built in the extra callback because it needs the car, which Create has put
        // in the scene by then.
        var w = CarWorld.Create(extra: scene =>
        {
            var obj = scene.Create("Controls");
            panel = VehicleControlPanel.Build(obj, scene.Find("Car")!.GetComponent<CarController>());
            panel.WheelRule = ReverseSteering.Rule;
        });
        // The tests turn control positions into pointer positions with this size, so it must be
        // set before they do.
        w.Input.Held.ScreenSize = new Vector2(1280, 720);
        return (w, panel!);
    }

    /// <summary>
    /// Null means that the panel must leave that wheel's visibility alone. The flag alone decides
    /// which wheel is read, whatever the mode.
    /// </summary>
    [Theory]
    [InlineData(false, ControlMode.SteeringWheel, true, false, 0.5f)]
    [InlineData(true, ControlMode.SteeringWheel, false, true, -1f)]
    [InlineData(true, ControlMode.TouchButtons, null, null, -1f)]   // shows and hides nothing, still reads the second
    [InlineData(false, ControlMode.Joystick, null, null, 0.5f)]
    public void TheReverseFlagPicksWhichWheelIsShownAndRead(bool reverse, ControlMode mode, bool? firstShown, bool? secondShown, float steer)
    {
        var (w, panel) = Build();
        var first = panel.FirstWheel!;
        var second = panel.SecondWheel!;
        w.Host.RunFrame();
        panel.Mode = mode;
        // Both wheels visible beforehand, so that "neither shows nor hides" can be seen.
        first.SceneObject.SetActive(true);
        second.SceneObject.SetActive(true);
        // With no return speed the untouched wheels keep the angles set below through the two
        // frames.
        first.ReturnSpeed = second.ReturnSpeed = 0;
        first.Angle = 90;     // half right
        second.Angle = -180;  // full left

        GameConstants.isReverseOn = reverse;
        w.Host.RunFrames(2);

        Assert.Equal(firstShown ?? true, first.SceneObject.ActiveSelf);
        Assert.Equal(secondShown ?? true, second.SceneObject.ActiveSelf);
        // Half a turn is full lock: 90 / 180 gives 0.5 and −180 / 180 gives −1.
        Assert.Equal(steer, panel.SteeringWheelInput, 4);
        Assert.Equal(steer, w.Car.CurrentInput().Steer, 4);
    }

    [Fact]
    public void TurningTheShownWheelWithThePointerSteersAndLettingGoCentresIt()
    {
        var (w, panel) = Build();
        w.Host.RunFrame();
        var (center, radius) = panel.FirstWheel!.ScreenCircle(w.Input.Held.ScreenSize);
        var grip = radius * 0.7f;

        // Grab the rim on the right and drag it round, clockwise on the screen, to the bottom.
        w.Input.Then(s => { s.Pointer = center + new Vector2(grip, 0); s.PrimaryHeld = true; });
        // Six moves of 15 degrees each. Screen Y grows downwards, so a rising angle goes clockwise
        // and ends at 90, the bottom of the rim.
        for (var i = 1; i <= 6; i++)
        {
            var a = i * MathF.PI / 12;
            // Each pass has its own a, so each queued step keeps its own angle; capturing i would
            // give them all its final value.
            w.Input.Then(s => s.Pointer = center + (grip * new Vector2(MathF.Cos(a), MathF.Sin(a))));
        }
        // Eight frames cover the seven queued steps, the press and the six moves.
        w.Host.RunFrames(8);
        Assert.Equal(90f, panel.FirstWheel.Angle, 1);
        Assert.Equal(0.5f, panel.SteeringWheelInput, 2);
        // The pointer stays down here, giving the car's wheels time to follow the steering wheel.
        w.Host.RunFrames(30);
        Assert.True(w.Car.SteerAngle > 0, "the car's wheels turned right");

        w.Input.Then(s => s.PrimaryHeld = false);
        w.Host.RunFrames(20);
        Assert.Equal(0f, panel.FirstWheel.Angle);
    }

    [Fact]
    public void ButtonsDriveTheCarAndTheKeyboardAddsItsSteering()
    {
        var (w, panel) = Build();
        w.Car.AddComponent<KeyboardCarInput>();
        w.Host.RunFrame();
        var gas = panel.Gas.ScreenRect(w.Input.Held.ScreenSize).Center;
        w.Input.Held.Touches.Add(new Touch(1, gas, TouchPhase.Stationary));
        w.Input.Hold(Key.Right);
        w.Run(2);

        Assert.True(panel.Gas.Held);
        // Throttle comes from the touched pedal and steering from the key; neither driver cancels
        // the other's share.
        Assert.Equal(new VehicleInput(Throttle: 1, Steer: 1), w.Car.AppliedInput);
        Assert.True(w.Car.Speed > 5);
        Assert.True(w.Transform.Position.X > 0);

        // The touch-button mode moves the brake and shows the arrows; the wheel mode puts them back.
        panel.Mode = ControlMode.TouchButtons;
        w.Host.RunFrame();
        Assert.True(panel.SteerLeft.Visible);
        Assert.NotEqual(panel.Brake.StartOffset, panel.Brake.Offset);
        panel.Mode = ControlMode.SteeringWheel;
        w.Host.RunFrame();
        Assert.False(panel.SteerLeft.Visible);
        Assert.Equal(panel.Brake.StartOffset, panel.Brake.Offset);
        Assert.Contains(w.Host.Runtime.Interface.Commands, c => c is DriveDash.Engine.Rendering.CircleCommand);
    }

    [Fact]
    public void ADriverThatStopsSendingNoLongerCounts()
    {
        var (w, panel) = Build();
        var gas = panel.Gas.ScreenRect(w.Input.Held.ScreenSize).Center;
        w.Input.Held.Touches.Add(new Touch(1, gas, TouchPhase.Stationary));
        w.Run(1);
        Assert.Equal(1f, w.Car.CurrentInput().Throttle);

        // The finger is still down, so the throttle can only drop because the hidden panel no
        // longer sends. Half a second is allowed for the car to forget its last input.
        panel.SceneObject.SetActive(false);   // the driving controls hidden, as at the finish
        w.Run(0.5);
        Assert.Equal(VehicleInput.None, w.Car.CurrentInput());
    }
}
