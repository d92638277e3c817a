/*
 * Checks the camera's mapping between world, screen and rays, its visibility test and the choice
 * of the main camera. MakeCamera loads a scene and hands back its camera, placed either at a slant
 * or at the origin. The round-trip test goes from world to screen and back by two routes, while
 * the others compare with angles and positions known beforehand.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Tests.Rendering;

public class CameraTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// Orthographic or not, then a point in the camera's own space, where ahead is −Z.
    /// </summary>
    public static TheoryData<bool, float, float, float> Points => new()
    {
        { false, 0, 0, -10 },
        { false, 3, 2, -7 },
        { false, -4.5f, -1, -30 },
        { false, 6, 3.5f, -5 },
        { true, 2, -3, -12 },
        { true, -4, 1.5f, -0.5f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void ScreenPointAndRayRoundTripForATurnedCamera(bool orthographic, float x, float y, float z)
    {
        var camera = MakeCamera(orthographic);
        var world = camera.Transform.TransformPoint(new Vector3(x, y, z));

        var screen = camera.WorldToScreenPoint(world, Screen);
        // The screen point's Z is the depth along the view axis, not the distance to the eye.
        // ScreenToWorldPoint needs it to find the way back.
        Assert.Equal(-z, screen.Z, 3);
        Assert.True(Vector3.Distance(world, camera.ScreenToWorldPoint(screen, Screen)) < 1e-3f);

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y), Screen);
        // Projects the point onto the ray. GetPoint gives the point back only if it lies on the
        // ray and the direction has length 1, which is checked last.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(along > 0, "the point lies ahead along the ray");
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
        Assert.Equal(1, ray.Direction.Length(), 4);
    }

    [Fact]
    public void ScreenCoordinatesRunFromTheTopLeft()
    {
        var camera = MakeCamera(orthographic: false, turned: false);
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, -10), Screen);
        var upRight = camera.WorldToScreenPoint(new Vector3(1, 1, -10), Screen);
        Assert.Equal(new Vector2(640, 360), new Vector2(MathF.Round(centre.X), MathF.Round(centre.Y)));
        // Up in the world is a smaller y on the screen, as rows count downward.
        Assert.True(upRight.X > 640 && upRight.Y < 360);

        // Straight down the middle of the view, and 60° vertical field of view at the top edge.
        var ray = camera.ScreenPointToRay(new Vector2(640, 0), Screen);
        // The top edge is half the field of view above the axis: 60° / 2 = 30°.
        Assert.Equal(30, MathF.Atan2(ray.Direction.Y, -ray.Direction.Z) * 180 / MathF.PI, 2);
    }

    [Fact]
    public void FrustumKeepsWhatIsInViewAndDropsWhatIsBehindOrBeyondFar()
    {
        var camera = MakeCamera(orthographic: false, turned: false);
        camera.FarClipPlane = 100;
        Assert.True(camera.CanSee(new Bounds(new Vector3(0, 0, -10), Vector3.One), 16f / 9));
        Assert.True(camera.CanSee(new Bounds(new Vector3(0, 0, -0.5f), Vector3.One), 16f / 9)); // straddles the near plane
        Assert.False(camera.CanSee(new Bounds(new Vector3(0, 0, 10), Vector3.One), 16f / 9));
        Assert.False(camera.CanSee(new Bounds(new Vector3(0, 0, -150), Vector3.One), 16f / 9));
        // At depth 10 the view reaches about 10 × tan 30° × 16 / 9 ≈ 10.3 to each side, so x = 50
        // is well outside.
        Assert.False(camera.CanSee(new Bounds(new Vector3(50, 0, -10), Vector3.One), 16f / 9));
    }

    [Fact]
    public void MainCameraIsTheFirstEnabledOneTaggedMainElseTheFirstEnabled()
    {
        Camera plain = null!, tagged = null!;
        var host = RenderScenes.Load(s =>
        {
            // The untagged camera is added first, so picking the other one shows that the tag
            // outranks the order.
            plain = s.AddCamera("Plain", Vector3.Zero, -Vector3.UnitZ);
            tagged = s.AddCamera("Tagged", Vector3.One, Vector3.Zero, Camera.MainCameraTag);
        });
        Assert.Same(tagged, Camera.FindMain(host.Runtime));
        tagged.SceneObject.SetActive(false);
        Assert.Same(plain, Camera.FindMain(host.Runtime));
        plain.Enabled = false;
        Assert.Null(Camera.FindMain(host.Runtime));
    }

    /// <summary>
    /// Unturned, the camera sits at the origin looking along −Z, so its own coordinates equal the
    /// world's.
    /// </summary>
    private static Camera MakeCamera(bool orthographic, bool turned = true)
    {
        Camera camera = null!;
        RenderScenes.Load(s =>
        {
            camera = s.AddCamera("Cam", turned ? new Vector3(3, 4, 5) : Vector3.Zero, turned ? new Vector3(-2, 0, -1) : -Vector3.UnitZ);
            camera.Orthographic = orthographic;
            camera.OrthographicSize = 6;
        });
        return camera;
    }
}
