using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Game.Play.Cars;

/// <summary>
/// Takes a picture of every garage car for the interface: the scene set-up puts a copy of each
/// model far below the level, on a layer of its own, with a camera drawing it into a render
/// texture. The cameras wait out the scene's first frame (which then shows sooner; the garage is
/// not open yet) and draw in the second; at the third the pictures are taken: the cameras stop and
/// the models are hidden, and the textures keep the pictures.
/// </summary>
public sealed class CarPhotoStudio : Component
{
    /// <summary>The layer the studio's models are drawn on; the main camera leaves it out.</summary>
    public const int StudioLayer = 31;

    private int _frames;

    public List<Camera> Cameras { get; } = [];

    public List<SceneObject> Models { get; } = [];

    /// <summary>The picture of car N at element N − 1.</summary>
    public IReadOnlyList<RenderTexture> Pictures { get; set; } = [];

    public bool Done { get; private set; }

    protected override void OnStart()
    {
        foreach (var camera in Cameras)
            camera.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (Done)
            return;
        if (++_frames == 2)
        {
            foreach (var camera in Cameras)
                camera.Enabled = true;
        }
        if (_frames < 3)
            return;
        foreach (var camera in Cameras)
            camera.Enabled = false;
        foreach (var model in Models)
            model.SetActive(false);
        Done = true;
    }
}
