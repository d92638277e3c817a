namespace DriveDash.Game.Services;

/// <summary>
/// The vehicle type picked on the vehicle package's car-selection screen, kept for the whole
/// run: 0 sedan, 1 sports, 2 utility, 3 bus. The screen writes it; scenes read it.
/// </summary>
public static class VehicleSelection
{
    public const int Sedan = 0;
    public const int Sports = 1;
    public const int Utility = 2;
    public const int Bus = 3;

    public static int SelectedType { get; set; }
}
