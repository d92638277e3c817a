using System.Numerics;
using DriveDash.Content.Kit;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Play.Cars;

namespace DriveDash.Content.Cars;

/// <summary>
/// The set-up of the garage's photo studio (<see cref="CarPhotoStudio"/>): a copy of each model
/// far below the level, on the studio's layer, with a camera drawing it into a render texture.
/// The pictures are taken once per run: a later gameplay scene gets the same textures and an
/// empty studio.
/// </summary>
public static class CarPhotos
{
    // The studio that took each set of pictures: they are reused once it has finished.
    private static readonly Dictionary<(IReadOnlyList<CarDesign> Cars, int Width, int Height), CarPhotoStudio> Taken = [];

    public static CarPhotoStudio Build(Scene scene, IReadOnlyList<CarDesign> cars, int width = 320, int height = 200)
    {
        var root = scene.Create("Car photo studio");
        var studio = root.AddComponent<CarPhotoStudio>();
        lock (Taken)
        {
            if (Taken.TryGetValue((cars, width, height), out var earlier) && earlier.Done && earlier.Pictures.All(p => !p.IsReleased))
            {
                studio.Pictures = earlier.Pictures;
                return studio;
            }
        }
        var pictures = new List<RenderTexture>();
        for (var i = 0; i < cars.Count; i++)
        {
            var spot = new Vector3(i * 40f, -400f, 0);
            var stand = SceneKit.Empty(scene, $"Stand {i + 1}", root.Transform, spot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI - 0.65f));
            var model = CarModel.Build(scene, cars[i], stand.Transform);
            foreach (var obj in stand.SelfAndDescendants())
                obj.Layer = CarPhotoStudio.StudioLayer;
            var length = cars[i].Shape.Size.Z;
            var picture = new RenderTexture(width, height, $"Car {i + 1} picture");
            var cameraObject = SceneKit.Empty(scene, $"Studio camera {i + 1}", root.Transform);
            cameraObject.Transform.Position = spot + new Vector3(0, length * 0.45f, length * 1.55f);
            cameraObject.Transform.LookAt(spot + new Vector3(0, cars[i].Shape.Size.Y * 0.4f, 0));
            var camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 32;
            camera.CullingMask = 1 << CarPhotoStudio.StudioLayer;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.FromHex("#2E3A4F");
            camera.TargetTexture = picture;
            camera.Depth = -10;
            camera.FarClipPlane = 60;
            studio.Cameras.Add(camera);
            studio.Models.Add(model.Root);
            pictures.Add(picture);
        }
        studio.Pictures = pictures;
        lock (Taken)
            Taken[(cars, width, height)] = studio;
        return studio;
    }
}
