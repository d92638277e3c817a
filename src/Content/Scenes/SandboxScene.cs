using System.Numerics;
using DriveDash.Content.Demos;
using DriveDash.Content.Kit;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Content.Scenes;

/// <summary>
/// A test bench for the engine: a lit ground, boxes that fall and collide, a trigger zone that
/// glows while something is inside it, a click that kicks the box under the pointer, and a panel
/// with a button, a counter and text at several sizes.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    /// <summary>Top of the ground, world y.</summary>
    public const float GroundTop = 0f;

    public static void SetUp(Scene scene)
    {
        var settings = RenderSettings.For(scene.Runtime);
        settings.Skybox = Material.Sky(Color.FromHex("#3A6EA5"), Color.FromHex("#CFE3F2"), Color.FromHex("#5B5A56"), "Sandbox sky");
        settings.AmbientIntensity = 0.55f;
        SceneKit.Sun(scene, new Vector3(-0.45f, -1f, -0.35f), Color.FromHex("#FFF4E0"), 0.9f);

        var camera = SceneKit.MainCamera(scene, new Vector3(0, 9, 16), new Vector3(0, 0.5f, 0), 55f);

        var ground = SceneKit.Box(scene, "Ground", new Vector3(160, 1, 160), SceneKit.Lit("#7DA35B", "Grass"), position: new Vector3(0, GroundTop - 0.5f, 0));
        ground.GetComponent<BoxCollider>()!.Friction = 0.8f;
        // A few low walls at the back so kicked boxes have something to hit.
        var wall = SceneKit.Lit("#B8B1A3", "Wall");
        SceneKit.Box(scene, "Back wall", new Vector3(16, 1.2f, 0.6f), wall, position: new Vector3(0, 0.6f, -8));
        SceneKit.Box(scene, "Left wall", new Vector3(0.6f, 1.2f, 10), wall, position: new Vector3(-8, 0.6f, -3));

        var zone = BuildTriggerZone(scene, new Vector3(4.5f, GroundTop, 1.5f), new Vector3(4, 2, 4));

        var boxes = scene.Create("Boxes");
        var spawner = boxes.AddComponent<SandboxBoxes>();
        var placements = new (Vector3 At, float Size, float Yaw)[]
        {
            (new(-3, 3, 0), 1.2f, 10), (new(-1.2f, 5, 0.4f), 1f, 35), (new(0.6f, 4, -1), 1.4f, 0),
            (new(-2.4f, 7, 0.2f), 0.8f, 60), (new(2, 6, -2.5f), 1f, 20), (new(4.5f, 5, 1.5f), 1.1f, 45),
            (new(-4, 4.5f, -3), 1.3f, 15), (new(0.5f, 8, 2), 0.9f, 75),
        };
        foreach (var (at, size, yaw) in placements)
            spawner.Spawn(at, size, yaw);

        var kicker = camera.SceneObject.AddComponent<PointerKick>();
        BuildPanel(scene, spawner, kicker, zone);
        DemoKit.AddReturnToHub(scene);
    }

    private static TriggerZoneGlow BuildTriggerZone(Scene scene, Vector3 floorCentre, Vector3 size)
    {
        var zone = SceneKit.Empty(scene, "Trigger zone", position: floorCentre + new Vector3(0, size.Y / 2, 0));
        zone.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        var pad = SceneKit.Visual(scene, "Pad", MeshBuilder.Box(new Vector3(size.X, 0.06f, size.Z)), SceneKit.Unlit(Color.White, "Zone pad"), zone.Transform, new Vector3(0, (-size.Y / 2) + 0.03f, 0));
        var glow = zone.AddComponent<TriggerZoneGlow>();
        glow.Pad = pad.GetComponent<MeshRenderer>();
        return glow;
    }

    private static void BuildPanel(Scene scene, SandboxBoxes boxes, PointerKick kicker, TriggerZoneGlow zone)
    {
        var canvas = UiBuilder.AddCanvas(scene, "Sandbox canvas");
        var panel = UiBuilder.AddPanel(canvas.SceneObject, "Panel", new Color(0.08f, 0.1f, 0.14f, 0.82f), 24);
        panel.GetComponent<RectTransform>()!.Place(UiAnchor.TopLeft, new Vector2(32, 32), new Vector2(620, 430));

        var title = UiBuilder.AddText(panel, "Title", "Sandbox", 72, Color.FromHex("#FFC83D"), TextAlign.Left, TextVerticalAlign.Top);
        title.Rect.Place(UiAnchor.TopLeft, new Vector2(36, 24), new Vector2(560, 90));
        var subtitle = UiBuilder.AddText(panel, "Subtitle", "Click a box to kick it.", 36, Color.White, TextAlign.Left, TextVerticalAlign.Top);
        subtitle.Rect.Place(UiAnchor.TopLeft, new Vector2(36, 112), new Vector2(560, 48));
        var counter = UiBuilder.AddText(panel, "Counter", "", 40, Color.FromHex("#9AD0FF"), TextAlign.Left, TextVerticalAlign.Top);
        counter.Rect.Place(UiAnchor.TopLeft, new Vector2(36, 172), new Vector2(560, 56));

        var drop = UiBuilder.AddButton(panel, "Drop button", "Drop a box", boxes.DropOne, 38);
        drop.Rect.Place(UiAnchor.TopLeft, new Vector2(36, 248), new Vector2(300, 96));
        drop.NormalColor = Color.FromHex("#FFC83D");
        drop.HoverColor = Color.FromHex("#FFD866");
        drop.PressedColor = Color.FromHex("#D9A521");

        var hint = UiBuilder.AddText(panel, "Hint", "Boxes drop onto the pad at the right; the pad glows while a box is on it.", 26, new Color(0.8f, 0.82f, 0.86f), TextAlign.Left, TextVerticalAlign.Top);
        hint.Rect.Place(UiAnchor.TopLeft, new Vector2(36, 360), new Vector2(560, 60));

        var status = UiBuilder.AddText(canvas.SceneObject, "Zone status", "", 30, Color.White, TextAlign.Right, TextVerticalAlign.Bottom);
        status.Rect.Place(UiAnchor.BottomRight, new Vector2(-32, -28), new Vector2(700, 50));

        var readout = panel.AddComponent<SandboxReadout>();
        readout.Boxes = boxes;
        readout.Kicker = kicker;
        readout.Zone = zone;
        readout.Counter = counter;
        readout.Status = status;
    }
}

/// <summary>The sandbox's falling boxes: made at the start and one more on every press of the drop button.</summary>
public sealed class SandboxBoxes : Component
{
    private static readonly string[] Colours = ["#E63946", "#F4A261", "#2A9D8F", "#457B9D", "#E9C46A", "#8338EC", "#06D6A0", "#FF006E"];
    private readonly List<RigidBody> _bodies = [];

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    /// <summary>Boxes dropped by the button.</summary>
    public int Dropped { get; private set; }

    public RigidBody Spawn(Vector3 position, float size, float yawDegrees)
    {
        var colour = Colours[_bodies.Count % Colours.Length];
        var box = new SceneObject($"Box {_bodies.Count + 1}");
        box.Transform.SetParent(SceneObject.Transform, keepWorld: false);
        box.Transform.Position = position;
        box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180, 0.15f, 0.1f);
        SceneKit.AddVisual(box, MeshBuilder.Box(new Vector3(size)), SceneKit.Lit(colour, "Box"));
        box.AddComponent(new BoxCollider { Size = new Vector3(size), Friction = 0.7f });
        var body = box.AddComponent(new RigidBody { Mass = size * size * size * 20 });
        _bodies.Add(body);
        return body;
    }

    /// <summary>The drop button: a box falls onto the trigger pad from a height.</summary>
    public void DropOne()
    {
        Dropped++;
        var jitter = new Vector3(Random.Range(-1.2f, 1.2f), 0, Random.Range(-1.2f, 1.2f));
        Spawn(new Vector3(4.5f, 7, 1.5f) + jitter, Random.Range(0.7f, 1.2f), Random.Range(0f, 90f));
    }
}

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

/// <summary>
/// A click (or tap) that lands on a body in the 3D view kicks it: a ray from the camera through
/// the pointer finds the body, which gets a push along the ray and a little upwards at the point hit.
/// Clicks on the interface are left to the interface.
/// </summary>
public sealed class PointerKick : Component
{
    /// <summary>The speed the kick gives, m/s.</summary>
    public float Strength { get; set; } = 7f;

    public int Kicks { get; private set; }

    public RigidBody? LastKicked { get; private set; }

    protected override void OnFrame()
    {
        if (!Input.PointerWentDown || InterfaceSystem.Of(Runtime).IsPointerOverInterface)
            return;
        KickAt(Input.PointerPosition);
    }

    /// <summary>Kicks the body at a window pixel, if there is one; true when something was kicked.</summary>
    public bool KickAt(Vector2 pixel)
    {
        if (GetComponent<Camera>() is not { } camera)
            return false;
        var ray = camera.ScreenPointToRay(pixel);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, 500f) || hit.RigidBody is not { IsKinematic: false } body)
            return false;
        var push = Vector3.Normalize(new Vector3(ray.Direction.X, 0, ray.Direction.Z)) * Strength;
        body.AddVelocityChange(push + new Vector3(0, Strength * 0.5f, 0), hit.Point);
        body.WakeUp();
        Kicks++;
        LastKicked = body;
        return true;
    }
}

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
        if (Counter is not null)
            Counter.Value = $"Boxes: {Boxes?.Bodies.Count ?? 0}  ·  Kicks: {Kicker?.Kicks ?? 0}";
        if (Status is not null)
            Status.Value = Zone is { IsLit: true } z ? $"Trigger zone: {z.Inside} inside" : "Trigger zone: empty";
    }
}
