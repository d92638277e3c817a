using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Platform.Vehicle;

/// <summary>
/// An on-screen steering wheel: grab it with a finger or the mouse and turn it; let go and it
/// turns back to the middle. Its <see cref="Value"/> (−1 full left to +1 full right) is read by
/// the <see cref="VehicleControlPanel"/>. Hidden (its object inactive), it neither draws nor reacts.
/// </summary>
public sealed class SteeringWheelControl : Component
{
    private readonly List<PointerPoint> _pointers = [];
    private int? _grab;
    private float _grabAngle;

    /// <summary>Where the wheel's centre hangs, 0..1 of the window (default: bottom left).</summary>
    public Vector2 Anchor { get; set; } = new(0, 1);

    /// <summary>The centre's offset from <see cref="Anchor"/>, design pixels.</summary>
    public Vector2 Offset { get; set; } = new(200, -190);

    /// <summary>Design pixels.</summary>
    public float Radius { get; set; } = 140;

    /// <summary>Degrees of turn, either way, for full steering.</summary>
    public float MaxAngle { get; set; } = 180;

    /// <summary>Degrees per second the wheel turns back once released.</summary>
    public float ReturnSpeed { get; set; } = 720;

    /// <summary>Turns the value round: the wheel steers the other way (a set-up choice, for driving backwards).</summary>
    public bool Invert { get; set; }

    public Color RimColor { get; set; } = new(0.12f, 0.12f, 0.14f, 0.85f);

    public Color MarkColor { get; set; } = new(0.95f, 0.75f, 0.1f);

    /// <summary>Drawn in the hub, e.g. "R" on the wheel used for reversing.</summary>
    public string? Label { get; set; }

    /// <summary>Degrees, clockwise as seen on the screen, within ±<see cref="MaxAngle"/>.</summary>
    public float Angle
    {
        get;
        set => field = Math.Clamp(value, -MaxAngle, MaxAngle);
    }

    public float Value => Math.Clamp(Angle / MaxAngle, -1, 1) * (Invert ? -1 : 1);

    public bool IsHeld => _grab is not null;

    public (Vector2 Center, float Radius) ScreenCircle(Vector2 screen) =>
        (PanelLayout.Center(Anchor, Offset, screen), Radius * PanelLayout.Scale(screen));

    protected override void OnFrame()
    {
        var (center, radius) = ScreenCircle(Input.ScreenSize);
        PanelLayout.Pointers(Input, _pointers);
        if (_grab is int id)
        {
            var p = PanelLayout.IndexOf(_pointers, id);
            if (p < 0)
            {
                _grab = null;
            }
            else
            {
                var now = AngleOf(_pointers[p].Position - center);
                if (now is float a)
                {
                    var delta = a - _grabAngle;
                    delta -= 360f * MathF.Round(delta / 360f);
                    Angle += delta;
                    _grabAngle = a;
                }
                return;
            }
        }
        foreach (var q in _pointers)
        {
            if (q.Began && Vector2.Distance(q.Position, center) <= radius && AngleOf(q.Position - center) is float a)
            {
                _grab = q.Id;
                _grabAngle = a;
                return;
            }
        }
        var back = ReturnSpeed * Time.DeltaTime;
        Angle = MathF.Abs(Angle) <= back ? 0 : Angle - (MathF.Sign(Angle) * back);
    }

    protected override void OnInterface()
    {
        var ui = Runtime.Interface;
        var (c, r) = ScreenCircle(Input.ScreenSize);
        ui.Circle(c, r, RimColor);
        ui.Circle(c, r * 0.8f, new Color(0.3f, 0.3f, 0.34f, 0.55f));
        var turn = Angle * (MathF.PI / 180f);
        // Spokes to the right, bottom and left, and a mark on top; screen y points down, so clockwise is a growing angle.
        for (var i = 0; i < 3; i++)
        {
            var a = turn + (i * MathF.PI / 2);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            ui.Line(c, c + (dir * r * 0.85f), r * 0.12f, RimColor);
        }
        var top = new Vector2(MathF.Sin(turn), -MathF.Cos(turn));
        ui.Circle(c + (top * r * 0.9f), r * 0.1f, MarkColor);
        ui.Circle(c, r * 0.25f, RimColor);
        if (Label is { Length: > 0 } label)
            ui.Text(label, new PixelRect(c.X - r, c.Y - (r * 0.2f), 2 * r, r * 0.4f), r * 0.25f, MarkColor, TextAlign.Center);
    }

    /// <summary>Degrees, clockwise on the screen from the right; null at the very centre.</summary>
    private static float? AngleOf(Vector2 fromCenter) =>
        fromCenter.LengthSquared() < 4 ? null : MathF.Atan2(fromCenter.Y, fromCenter.X) * (180f / MathF.PI);
}
