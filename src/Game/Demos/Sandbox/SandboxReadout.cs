/*
 * Polls the boxes, the kicker and the zone every frame and rewrites both texts from them, so none
 * of the three has to report its changes.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Game.Demos.Sandbox;

/// <summary>Keeps the sandbox's counter and zone status texts up to date.</summary>
public sealed class SandboxReadout : Component
{
    public SandboxBoxes? Boxes { get; set; }

    public PointerKick? Kicker { get; set; }

    public TriggerZoneGlow? Zone { get; set; }

    public Text? Counter { get; set; }

    public Text? Status { get; set; }

    protected override void OnFrame()
    {
        // A source left null counts as 0.
        if (Counter is not null)
            Counter.Value = $"Boxes: {Boxes?.Bodies.Count ?? 0}  ·  Kicks: {Kicker?.Kicks ?? 0}";
        // The pattern fails on a null zone too, which therefore reads as empty.
        if (Status is not null)
            Status.Value = Zone is { IsLit: true } z ? $"Trigger zone: {z.Inside} inside" : "Trigger zone: empty";
    }
}
