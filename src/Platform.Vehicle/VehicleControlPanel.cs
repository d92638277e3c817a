using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Platform.Vehicle;

/// <summary>How the on-screen panel steers.</summary>
public enum ControlMode
{
    /// <summary>A steering wheel to turn (the second one while reversing), gas and brake pedals.</summary>
    SteeringWheel,

    /// <summary>Left and right buttons, gas and brake.</summary>
    TouchButtons,

    /// <summary>A thumb stick for steering, gas and brake.</summary>
    Joystick,
}

/// <summary>A press-and-hold button of the panel, placed like every panel control (see <see cref="PanelLayout"/>).</summary>
public sealed class PanelButton(string label, Vector2 anchor, Vector2 offset, Vector2 size)
{
    public string Label { get; set; } = label;

    public Vector2 Anchor { get; set; } = anchor;

    /// <summary>The centre's offset from <see cref="Anchor"/>, design pixels.</summary>
    public Vector2 Offset { get; set; } = offset;

    /// <summary>Where the button starts, and where the steering-wheel mode puts it back.</summary>
    public Vector2 StartOffset { get; } = offset;

    public Vector2 Size { get; set; } = size;

    public bool Visible { get; set; } = true;

    /// <summary>True while a finger or the held mouse is on it (and it is visible).</summary>
    public bool Held { get; internal set; }

    public PixelRect ScreenRect(Vector2 screen) => PanelLayout.Rect(Anchor, Offset, Size, screen);
}

/// <summary>An on-screen thumb stick: drag from its base; <see cref="Value"/> is the knob's offset, within the unit circle.</summary>
public sealed class PanelJoystick
{
    public Vector2 Anchor { get; set; } = new(0, 1);

    public Vector2 Offset { get; set; } = new(190, -180);

    public float Radius { get; set; } = 110;

    public bool Visible { get; set; }

    /// <summary>x right, y down, within the unit circle.</summary>
    public Vector2 Value { get; internal set; }

    internal int? Grab { get; set; }
}

/// <summary>
/// The on-screen driving controls. Every frame it lets its <see cref="WheelRule"/> choose which of
/// the two steering wheels is shown (in steering-wheel mode) and which is read (in every mode) —
/// without a rule the first wheel is shown and read — and lays out its own buttons for the mode.
/// The steering-wheel input, the left/right buttons and the stick add up to the steering it sends to
/// <see cref="Car"/> with gas, brake, handbrake and boost. Drawn in the interface pass, scaled to
/// the window.
/// </summary>
public sealed class VehicleControlPanel : Component
{
    private static readonly Color ButtonColor = new(0.1f, 0.1f, 0.12f, 0.6f);
    private static readonly Color HeldColor = new(0.95f, 0.75f, 0.1f, 0.85f);
    private readonly List<PointerPoint> _pointers = [];
    private PanelButton[]? _buttons;

    public CarController? Car { get; set; }

    /// <summary>The wheel used when driving forwards.</summary>
    public SteeringWheelControl? FirstWheel { get; set; }

    /// <summary>The wheel used while reversing.</summary>
    public SteeringWheelControl? SecondWheel { get; set; }

    /// <summary>The game's choice of steering wheel; none means the first wheel, always.</summary>
    public ISteeringWheelRule? WheelRule { get; set; }

    public PanelButton Gas { get; } = new("GAS", new Vector2(1, 1), new Vector2(-110, -150), new Vector2(150, 190));

    public PanelButton Brake { get; } = new("BRAKE", new Vector2(1, 1), new Vector2(-290, -120), new Vector2(150, 130));

    public PanelButton Handbrake { get; } = new("HAND", new Vector2(1, 1), new Vector2(-290, -260), new Vector2(110, 80));

    public PanelButton Boost { get; } = new("BOOST", new Vector2(1, 1), new Vector2(-110, -330), new Vector2(130, 90));

    public PanelButton SteerLeft { get; } = new("<", new Vector2(0, 1), new Vector2(110, -120), new Vector2(150, 150)) { Visible = false };

    public PanelButton SteerRight { get; } = new(">", new Vector2(0, 1), new Vector2(290, -120), new Vector2(150, 150)) { Visible = false };

    /// <summary>Where touch-button mode puts the brake: further in from the edge, clear of the handbrake.</summary>
    public Vector2 BrakeTouchOffset { get; set; } = new(-460, -120);

    public PanelJoystick Joystick { get; } = new();

    public ControlMode Mode
    {
        get;
        set
        {
            if (field == value)
                return;
            // Leaving the wheel mode takes the wheels off the screen; the other modes leave them alone afterwards.
            if (field == ControlMode.SteeringWheel)
            {
                FirstWheel?.SceneObject.SetActive(false);
                SecondWheel?.SceneObject.SetActive(false);
            }
            field = value;
        }
    }

    /// <summary>Hidden, the panel neither draws nor reads the pointer, its wheels are off and it sends nothing.</summary>
    public bool Hidden { get; set; }

    /// <summary>Steering to the left turns right, and the other way round.</summary>
    public bool InvertSteering { get; set; }

    /// <summary>The steering-wheel input this frame (second wheel while reversing).</summary>
    public float SteeringWheelInput { get; private set; }

    /// <summary>What the panel sent to the car this frame.</summary>
    public VehicleInput Output { get; private set; }

    /// <summary>Adds a panel with its two steering wheels (children named "SteeringWheel" and "ReverseSteeringWheel") to <paramref name="panelObject"/>.</summary>
    public static VehicleControlPanel Build(SceneObject panelObject, CarController? car)
    {
        ArgumentNullException.ThrowIfNull(panelObject);
        var panel = panelObject.AddComponent<VehicleControlPanel>();
        panel.Car = car;
        panel.FirstWheel = AddWheel(panelObject, "SteeringWheel", null, new Color(0.12f, 0.12f, 0.14f, 0.85f));
        panel.SecondWheel = AddWheel(panelObject, "ReverseSteeringWheel", "R", new Color(0.45f, 0.12f, 0.1f, 0.85f));
        panel.SecondWheel.SceneObject.SetActive(false);
        return panel;
    }

    protected override void OnFrame()
    {
        if (Hidden)
        {
            FirstWheel?.SceneObject.SetActive(false);
            SecondWheel?.SceneObject.SetActive(false);
            foreach (var b in AllButtons())
                b.Held = false;
            Output = VehicleInput.None;
            Car?.ClearInput(this);
            return;
        }
        LayOut();
        SteeringWheelInput = WheelRule is { } rule
            ? rule.WheelInput(FirstWheel?.Value, SecondWheel?.Value) ?? 0
            : FirstWheel?.Value ?? 0;

        var screen = Input.ScreenSize;
        PanelLayout.Pointers(Input, _pointers);
        foreach (var b in AllButtons())
            b.Held = b.Visible && IsPressed(b.ScreenRect(screen));
        UpdateJoystick(screen);

        var steer = SteeringWheelInput
            + (SteerRight.Held ? 1 : 0) - (SteerLeft.Held ? 1 : 0)
            + (Joystick.Visible ? Joystick.Value.X : 0);
        Output = new VehicleInput(
            Throttle: (Gas.Held ? 1 : 0) - (Brake.Held ? 1 : 0),
            Steer: Math.Clamp(InvertSteering ? -steer : steer, -1, 1),
            Handbrake: Handbrake.Held,
            Boost: Boost.Held);
        Car?.SetInput(this, Output);
    }

    protected override void OnInterface()
    {
        if (Hidden)
            return;
        var ui = Runtime.Interface;
        var screen = Input.ScreenSize;
        var s = PanelLayout.Scale(screen);
        foreach (var b in AllButtons())
        {
            if (!b.Visible)
                continue;
            var r = b.ScreenRect(screen);
            ui.FillRect(r, b.Held ? HeldColor : ButtonColor, 18 * s);
            ui.Text(b.Label, r, 30 * s, Color.White, TextAlign.Center);
        }
        if (Joystick.Visible)
        {
            var c = PanelLayout.Center(Joystick.Anchor, Joystick.Offset, screen);
            var radius = Joystick.Radius * s;
            ui.Circle(c, radius, ButtonColor);
            ui.Circle(c + (Joystick.Value * radius * 0.6f), radius * 0.4f, Joystick.Grab is null ? new Color(0.8f, 0.8f, 0.8f, 0.8f) : HeldColor);
        }
    }

    protected override void OnEnd() => Car?.ClearInput(this);

    /// <summary>The wheel rule, then the mode's own layout.</summary>
    private void LayOut()
    {
        switch (Mode)
        {
            case ControlMode.SteeringWheel:
                if (WheelRule is { } rule)
                {
                    rule.ShowWheels(FirstWheel?.SceneObject, SecondWheel?.SceneObject);
                }
                else
                {
                    SecondWheel?.SceneObject.SetActive(false);
                    FirstWheel?.SceneObject.SetActive(true);
                }
                Brake.Offset = Brake.StartOffset;
                SteerLeft.Visible = SteerRight.Visible = false;
                Joystick.Visible = false;
                break;
            case ControlMode.TouchButtons:
                Brake.Offset = BrakeTouchOffset;
                SteerLeft.Visible = SteerRight.Visible = true;
                Joystick.Visible = false;
                break;
            case ControlMode.Joystick:
                Brake.Offset = Brake.StartOffset;
                SteerLeft.Visible = SteerRight.Visible = false;
                Joystick.Visible = true;
                break;
        }
        Gas.Visible = Brake.Visible = Handbrake.Visible = Boost.Visible = true;
    }

    private void UpdateJoystick(Vector2 screen)
    {
        var stick = Joystick;
        if (!stick.Visible)
        {
            stick.Grab = null;
            stick.Value = Vector2.Zero;
            return;
        }
        var c = PanelLayout.Center(stick.Anchor, stick.Offset, screen);
        var radius = stick.Radius * PanelLayout.Scale(screen);
        if (stick.Grab is int id && PanelLayout.IndexOf(_pointers, id) is var i and >= 0)
        {
            var v = (_pointers[i].Position - c) / radius;
            stick.Value = v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
            return;
        }
        stick.Grab = null;
        stick.Value = Vector2.Zero;
        foreach (var p in _pointers)
        {
            if (p.Began && Vector2.Distance(p.Position, c) <= radius)
            {
                stick.Grab = p.Id;
                var v = (p.Position - c) / radius;
                stick.Value = v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
                return;
            }
        }
    }

    private PanelButton[] AllButtons() => _buttons ??= [Gas, Brake, Handbrake, Boost, SteerLeft, SteerRight];

    private bool IsPressed(PixelRect rect)
    {
        foreach (var p in _pointers)
        {
            if (rect.Contains(p.Position))
                return true;
        }
        return false;
    }

    private static SteeringWheelControl AddWheel(SceneObject parent, string name, string? label, Color rim)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        var wheel = obj.AddComponent<SteeringWheelControl>();
        wheel.Label = label;
        wheel.RimColor = rim;
        return wheel;
    }
}
