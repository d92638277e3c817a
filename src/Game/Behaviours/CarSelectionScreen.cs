using System.Globalization;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.UI;
using DriveDash.Game.Services;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Game.Behaviours;

/// <summary>One vehicle type on the car-selection screen: its name, handling and the model on show.</summary>
public sealed record VehicleChoice(VehicleType Type, string Name, CarTuning Tuning, SceneObject? Model);

/// <summary>
/// The vehicle package's car-selection screen: the player browses the vehicle types (left and
/// right arrows, A/D, the stick, or the arrow buttons, wrapping round), each shown as its model
/// with its handling figures, and picks one (Enter, Space, the gamepad's south button or the
/// Drive button). The pick becomes <see cref="VehicleSelection.SelectedType"/>, and the screen
/// goes on through <see cref="GameManager"/> to the scene at <see cref="NextScene"/> in the
/// scene list. Browsing starts at the type picked last.
/// </summary>
public sealed class CarSelectionScreen : Component
{
    private bool _stickWasOut;

    public IReadOnlyList<VehicleChoice> Choices { get; set; } = [];

    public Text? NameText { get; set; }

    public Text? FiguresText { get; set; }

    public LPPV_GameManager? GameManager { get; set; }

    /// <summary>Position in the scene list of the scene to drive in.</summary>
    public int NextScene { get; set; } = -1;

    /// <summary>The choice on show, from 0.</summary>
    public int Browsed { get; private set; }

    public VehicleChoice? Current => Browsed < Choices.Count ? Choices[Browsed] : null;

    protected override void OnStart()
    {
        var start = 0;
        for (var i = 0; i < Choices.Count; i++)
        {
            if ((int)Choices[i].Type == VehicleSelection.SelectedType)
                start = i;
        }
        Show(start);
    }

    protected override void OnFrame()
    {
        var stick = Input.LeftStick.X;
        var stickOut = MathF.Abs(stick) > 0.6f;
        if (Input.WentDown(Key.Right) || Input.WentDown(Key.D) || (stickOut && !_stickWasOut && stick > 0))
            Next();
        else if (Input.WentDown(Key.Left) || Input.WentDown(Key.A) || (stickOut && !_stickWasOut && stick < 0))
            Previous();
        else if (Input.WentDown(Key.Enter) || Input.WentDown(Key.Space) || Input.WentDown(GamepadButton.South))
            Drive();
        _stickWasOut = stickOut;
    }

    public void Next() => Show(Browsed + 1);

    public void Previous() => Show(Browsed - 1);

    /// <summary>Makes the choice on show the selected vehicle type.</summary>
    public void Pick()
    {
        if (Current is { } choice)
            VehicleSelection.SelectedType = (int)choice.Type;
    }

    /// <summary>Picks the choice on show and goes on to the drive.</summary>
    public void Drive()
    {
        Pick();
        GameManager?.LoadLevel(NextScene);
    }

    /// <summary>The handling figures of a vehicle, one per line.</summary>
    public static string Figures(CarTuning tuning)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        var c = CultureInfo.InvariantCulture;
        var drive = tuning.Drive switch
        {
            DriveWheels.Front => "front wheels",
            DriveWheels.Rear => "rear wheels",
            _ => "all wheels",
        };
        return string.Join('\n',
            $"Mass: {tuning.Mass.ToString("0", c)} kg",
            $"Top speed: {(tuning.TopSpeed * 3.6f).ToString("0", c)} km/h",
            $"Pull: {(tuning.EngineForce / tuning.Mass).ToString("0.0", c)} m/s²",
            $"Tyre grip: {tuning.TyreGrip.ToString("0.00", c)}",
            $"Length: {tuning.Length.ToString("0.0", c)} m",
            $"Drive: {drive}");
    }

    private void Show(int index)
    {
        if (Choices.Count == 0)
            return;
        Browsed = ((index % Choices.Count) + Choices.Count) % Choices.Count;
        for (var i = 0; i < Choices.Count; i++)
            Choices[i].Model?.SetActive(i == Browsed);
        var choice = Choices[Browsed];
        NameText?.Value = choice.Name;
        FiguresText?.Value = Figures(choice.Tuning);
    }
}
