using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Game.Settings;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Game.Play.Interface;

/// <summary>
/// Puts the player's driving settings on the level's controls every frame: the on-screen panel's
/// steering mode, inverted steering for the panel and the keyboard, and whether the panel shows —
/// always, never, or automatically: shown after the pointer or a finger is used, hidden again once
/// the keyboard or a gamepad drives.
/// </summary>
public sealed class DrivingControlsKeeper : Component
{
    public VehicleControlPanel? panel;
    public List<KeyboardCarInput> keyboards = [];

    /// <summary>Whether the automatic mode shows the panel now.</summary>
    public bool AutomaticShown { get; private set; } = true;

    protected override void OnStart()
    {
        if (keyboards.Count == 0)
            keyboards = Runtime.FindObjectsOfType<KeyboardCarInput>(includeInactive: true);
    }

    protected override void OnFrame()
    {
        var settings = PlayerSettings.Of(Runtime);
        if (Input.PointerWentDown || Input.Touches.Count > 0)
            AutomaticShown = true;
        else if (DrivenByKeys())
            AutomaticShown = false;
        if (panel is not null)
        {
            panel.Mode = settings.SteeringMode switch
            {
                SteeringMode.Buttons => ControlMode.TouchButtons,
                SteeringMode.Joystick => ControlMode.Joystick,
                _ => ControlMode.SteeringWheel,
            };
            panel.InvertSteering = settings.InvertSteering;
            panel.Hidden = settings.OnScreenControls switch
            {
                OnScreenControls.Always => false,
                OnScreenControls.Never => true,
                _ => !AutomaticShown,
            };
        }
        foreach (var keyboard in keyboards)
            keyboard.InvertSteering = settings.InvertSteering;
    }

    private bool DrivenByKeys() =>
        Input.GetAxis("Vertical") != 0 || Input.GetAxis("Horizontal") != 0
        || Input.IsHeld(Key.Space) || Input.IsHeld(Key.LeftShift) || Input.IsHeld(Key.RightShift)
        || Input.IsHeld(GamepadButton.West) || Input.IsHeld(GamepadButton.RightShoulder) || Input.IsHeld(GamepadButton.LeftShoulder);
}
