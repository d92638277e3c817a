using System.Numerics;
using DriveDash.Content.Kit;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Content.Cars;

/// <summary>
/// Takes a picture of every garage car for the interface: a copy of each model far below the
/// level, on a layer of its own, with a camera drawing it into a render texture. After a few
/// frames the pictures are taken: the cameras stop and the models are hidden, and the textures
/// keep the pictures.
/// </summary>
public sealed class CarPhotoStudio : Component
{
    /// <summary>The layer the studio's models are drawn on; the main camera leaves it out.</summary>
    public const int StudioLayer = 31;

    private readonly List<Camera> _cameras = [];
    private readonly List<SceneObject> _models = [];
    private int _frames;

    /// <summary>The picture of car N at element N − 1.</summary>
    public IReadOnlyList<RenderTexture> Pictures { get; private set; } = [];

    public bool Done { get; private set; }

    public static CarPhotoStudio Build(Scene scene, IReadOnlyList<CarDesign> cars, int width = 320, int height = 200)
    {
        var root = scene.Create("Car photo studio");
        var studio = root.AddComponent<CarPhotoStudio>();
        var pictures = new List<RenderTexture>();
        for (var i = 0; i < cars.Count; i++)
        {
            var spot = new Vector3(i * 40f, -400f, 0);
            var stand = SceneKit.Empty(scene, $"Stand {i + 1}", root.Transform, spot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.65f));
            var model = CarModel.Build(scene, cars[i], stand.Transform);
            foreach (var obj in stand.SelfAndDescendants())
                obj.Layer = StudioLayer;
            var length = cars[i].Shape.Size.Z;
            var picture = new RenderTexture(width, height, $"Car {i + 1} picture");
            var cameraObject = SceneKit.Empty(scene, $"Studio camera {i + 1}", root.Transform);
            cameraObject.Transform.Position = spot + new Vector3(0, length * 0.45f, length * 1.55f);
            cameraObject.Transform.LookAt(spot + new Vector3(0, cars[i].Shape.Size.Y * 0.4f, 0));
            var camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 32;
            camera.CullingMask = 1 << StudioLayer;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.FromHex("#2E3A4F");
            camera.TargetTexture = picture;
            camera.Depth = -10;
            camera.FarClipPlane = 60;
            studio._cameras.Add(camera);
            studio._models.Add(model.Root);
            pictures.Add(picture);
        }
        studio.Pictures = pictures;
        return studio;
    }

    protected override void OnFrame()
    {
        if (Done || ++_frames < 3)
            return;
        foreach (var camera in _cameras)
            camera.Enabled = false;
        foreach (var model in _models)
            model.SetActive(false);
        Done = true;
    }
}
