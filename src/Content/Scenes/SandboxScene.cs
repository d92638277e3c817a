/*
 * Fills a given scene with a physics playground and keeps no state of its own. SetUp lays down the
 * sky, light, camera, ground and walls, then the trigger zone and the box spawner, and puts the
 * kick component on the camera's object. BuildPanel has to follow, because its button and readout
 * hold references to the same spawner, kicker and zone instances. Once SetUp returns, the scene is
 * driven by the components it attached.
 */
using System.Numerics;
using DriveDash.Content.Demos;
using DriveDash.Content.Kit;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Demos.Sandbox;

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

        // The position is the box's centre, so half of the 1 unit thickness is subtracted: the
        // centre sits at y -0.5 and the upper face at GroundTop, 0.
        var ground = SceneKit.Box(scene, "Ground", new Vector3(160, 1, 160), SceneKit.Lit("#7DA35B", "Grass"), position: new Vector3(0, GroundTop - 0.5f, 0));
        ground.GetComponent<BoxCollider>()!.Friction = 0.8f;
        // A few low walls at the back so kicked boxes have something to hit.
        var wall = SceneKit.Lit("#B8B1A3", "Wall");
        // Half the 1.2 height puts the wall's foot at y 0. This 0.6 is written out rather than
        // derived from GroundTop, so moving the ground means changing both walls too.
        SceneKit.Box(scene, "Back wall", new Vector3(16, 1.2f, 0.6f), wall, position: new Vector3(0, 0.6f, -8));
        SceneKit.Box(scene, "Left wall", new Vector3(0.6f, 1.2f, 10), wall, position: new Vector3(-8, 0.6f, -3));

        var zone = BuildTriggerZone(scene, new Vector3(4.5f, GroundTop, 1.5f), new Vector3(4, 2, 4));

        var boxes = scene.Create("Boxes");
        var spawner = boxes.AddComponent<SandboxBoxes>();
        // The starting heights lie between 3 and 8, so the boxes land one after another. The one
        // at (4.5, 5, 1.5) is directly above the trigger zone's centre and falls into it without
        // any input.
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

    /// <summary>
    /// Takes the centre of the zone's floor rather than of its volume, and returns the glow
    /// component so that the readout can be given it.
    /// </summary>
    private static TriggerZoneGlow BuildTriggerZone(Scene scene, Vector3 floorCentre, Vector3 size)
    {
        // Raised by half the height: a floor at y 0 and a height of 2 give a centre at y 1 and a
        // volume from 0 to 2.
        var zone = SceneKit.Empty(scene, "Trigger zone", position: floorCentre + new Vector3(0, size.Y / 2, 0));
        zone.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        // The pad is a child of the zone, so its offset is measured from the zone's centre. For a
        // height of 2 that is -1 + 0.03 = -0.97, which places the 0.06 thick pad exactly on the
        // floor instead of half sunk into it.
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

        // Bound to the spawner instance that made the starting boxes, so dropped boxes come from
        // the same component the readout refers to.
        var drop = UiBuilder.AddButton(panel, "Drop button", "Drop a box", boxes.DropOne, 38);
        drop.Rect.Place(UiAnchor.TopLeft, new Vector2(36, 248), new Vector2(300, 96));
        drop.NormalColor = Color.FromHex("#FFC83D");
        drop.HoverColor = Color.FromHex("#FFD866");
        drop.PressedColor = Color.FromHex("#D9A521");

        var hint = UiBuilder.AddText(panel, "Hint", "Boxes drop onto the pad at the right; the pad glows while a box is on it.", 26, new Color(0.8f, 0.82f, 0.86f), TextAlign.Left, TextVerticalAlign.Top);
        hint.Rect.Place(UiAnchor.TopLeft, new Vector2(36, 360), new Vector2(560, 60));

        // Parented to the canvas, not the panel, so it is anchored to the canvas's bottom right
        // corner; the negative offsets move it inwards from there.
        var status = UiBuilder.AddText(canvas.SceneObject, "Zone status", "", 30, Color.White, TextAlign.Right, TextVerticalAlign.Bottom);
        status.Rect.Place(UiAnchor.BottomRight, new Vector2(-32, -28), new Vector2(700, 50));

        // The counter and status texts were created empty; the readout receives them together with
        // the three objects it reports on.
        var readout = panel.AddComponent<SandboxReadout>();
        readout.Boxes = boxes;
        readout.Kicker = kicker;
        readout.Zone = zone;
        readout.Counter = counter;
        readout.Status = status;
    }
}
