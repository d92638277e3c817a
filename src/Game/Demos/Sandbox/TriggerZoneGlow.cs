using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Game.Demos.Sandbox;

/// <summary>
/// A trigger zone that glows while at least one collider is inside it: the pad under it turns
/// from a dim to a bright colour. It counts entries and exits of colliders.
/// </summary>
public sealed class TriggerZoneGlow : Component
{
    public MeshRenderer? Pad { get; set; }

    public Color IdleColor { get; set; } = Color.FromHex("#3C4A5C");

    public Color ActiveColor { get; set; } = Color.FromHex("#4CF2C4");

    /// <summary>Colliders inside the zone now.</summary>
    public int Inside { get; private set; }

    /// <summary>Entries since the scene started.</summary>
    public int Entries { get; private set; }

    public bool IsLit => Inside > 0;

    protected override void OnStart() => Show();

    protected override void OnTriggerEnter(Collider other)
    {
        Inside++;
        Entries++;
        Show();
    }

    protected override void OnTriggerExit(Collider other)
    {
        Inside = Math.Max(0, Inside - 1);
        Show();
    }

    private void Show()
    {
        if (Pad?.Material is { } material)
            material.Color = IsLit ? ActiveColor : IdleColor;
    }
}
