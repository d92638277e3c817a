namespace DriveDash.Content.Demos;

/// <summary>
/// One demo of the hub: the scene it opens, the name on its card, a line or two saying what it
/// shows, and its picture, the file demos/<c>Scene</c>.png beside the executable.
/// </summary>
public sealed record DemoEntry(string Scene, string Title, string Description)
{
    public string PictureFile => $"{Scene}.png";
}

/// <summary>
/// Every demo scene the hub lists, in the order of its cards. A new demo scene adds one entry
/// here (and a picture under demos/); a scene reached only from another demo (free drive, from
/// the car selection) is not listed.
/// </summary>
public static class DemoCatalog
{
    public static IReadOnlyList<DemoEntry> All { get; } =
    [
        new("CarSelection", "Free drive", "Pick a sedan, sports car, utility or bus, then drive it round an open test ground."),
        new("Props", "Props", "Pulsing gems, spinning wheels, flowing lava and a heap of things to tap and kick."),
        new("DancingCube", "Dancing cube", "A cube whose top bobs, sways and swells; steer it over the floor with the arrows or the stick."),
        new("Sandbox", "Sandbox", "The engine test bench: falling boxes, a trigger zone, a click kicks a box."),
        new("KdTreeDemo", "K-d tree", "3000 wandering items; the one nearest the pointer lights up."),
        new("LineDrawing", "Line drawing", "Draw lines with the mouse or a finger; falling balls bounce off them."),
        new("Paint", "Paint", "Paint a car with brush dabs and save the painting as a PNG."),
        new("Particles", "Particles", "Curl-noise smoke: E puffs, T bursts from a ball and lays a trail; pick a look."),
        new("ParticleStress", "Stress test", "Five controllers of 10,000 particles at once, with the frame time and the compute backend."),
    ];

    /// <summary>Scenes that belong to a listed demo and are reached from it, not from the hub.</summary>
    public static IReadOnlyList<string> ReachedFromADemo { get; } = ["FreeDrive"];
}
