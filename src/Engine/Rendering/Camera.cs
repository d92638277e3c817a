using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>The scene's sky material (or the background colour when there is none).</summary>
    Skybox,

    SolidColor,

    /// <summary>Keep the colour, clear only depth: draw over the previous camera.</summary>
    Depth,

    Nothing,
}

/// <summary>
/// Looks along its object's forward (−Z) with +Y up, and draws what its culling mask selects,
/// to the window or into <see cref="TargetTexture"/>. Screen points are window pixels from the
/// top-left, as the pointer reports them; a screen point's z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Bit per render layer; −1 sees every layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Cameras draw in increasing depth; a later one draws over an earlier one.</summary>
    public float Depth { get; set; }

    /// <summary>Where this camera draws; null is the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The runtime's main camera: the first enabled one tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? FindMain(EngineRuntime runtime) => runtime.GetModule<RenderSystem>()?.MainCamera;

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>The size this camera draws at: its target's, else the window's.</summary>
    public Vector2 PixelSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) : Runtime.Input.ScreenSize;

    /// <summary>World to view space (row-vector convention; the camera looks down −Z, scale ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(pose, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>View to clip space for <paramref name="aspect"/> (width / height), OpenGL depth range −1..1.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float n = NearClipPlane, f = FarClipPlane;
        if (Orthographic)
        {
            var h = OrthographicSize;
            var w = h * aspect;
            return new Matrix4x4(
                1 / w, 0, 0, 0,
                0, 1 / h, 0, 0,
                0, 0, -2 / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        var y = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            y / aspect, 0, 0, 0,
            0, y, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2 * f * n / (n - f), 0);
    }

    /// <summary>Pixel position (from the top-left) and distance in front of the camera of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix(screenSize.X / screenSize.Y));
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        return new Vector3((ndc.X + 1) * 0.5f * screenSize.X, (1 - ndc.Y) * 0.5f * screenSize.Y, -view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, PixelSize);

    /// <summary>The world point at pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, Vector2 screenSize)
    {
        var local = ViewSpacePoint(new Vector2(screen.X, screen.Y), screenSize, screen.Z);
        return Vector3.Transform(local, Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ScreenToWorldPoint(screen, PixelSize);

    /// <summary>The ray from the near plane through pixel <paramref name="screen"/>, going away from the camera.</summary>
    public Ray ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClipPlane), screenSize);
        var far = ScreenToWorldPoint(new Vector3(screen, NearClipPlane + 1), screenSize);
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, PixelSize);

    /// <summary>False when <paramref name="worldBounds"/> lies wholly outside the view volume.</summary>
    public bool CanSee(Bounds worldBounds, float aspect) => GetFrustum(aspect).Intersects(worldBounds);

    /// <summary>The view volume for <paramref name="aspect"/> (width / height), for many visibility tests.</summary>
    public Frustum GetFrustum(float aspect) => new(ViewMatrix * ProjectionMatrix(aspect));

    protected internal override void OnSceneLoad() => RenderSystem.Of(Runtime).Register(this);

    protected internal override void OnEnd() => Runtime.GetModule<RenderSystem>()?.Unregister(this);

    private Vector3 ViewSpacePoint(Vector2 screen, Vector2 screenSize, float distance)
    {
        var ndc = new Vector2((screen.X / screenSize.X * 2) - 1, 1 - (screen.Y / screenSize.Y * 2));
        var aspect = screenSize.X / screenSize.Y;
        if (Orthographic)
            return new Vector3(ndc.X * OrthographicSize * aspect, ndc.Y * OrthographicSize, -distance);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        return new Vector3(ndc.X * tan * aspect * distance, ndc.Y * tan * distance, -distance);
    }
}

/// <summary>The six planes of a view volume, taken from a view × projection matrix (row-vector convention).</summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public Frustum(Matrix4x4 m)
    {
        _left = new(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41);
        _right = new(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41);
        _bottom = new(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42);
        _top = new(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42);
        _near = new(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43);
        _far = new(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43);
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(Bounds box) =>
        Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box) && Inside(_top, box) && Inside(_near, box) && Inside(_far, box);

    private static bool Inside(Vector4 p, Bounds box)
    {
        var c = box.Center;
        var e = box.Extents;
        var reach = (MathF.Abs(p.X) * e.X) + (MathF.Abs(p.Y) * e.Y) + (MathF.Abs(p.Z) * e.Z);
        return (p.X * c.X) + (p.Y * c.Y) + (p.Z * c.Z) + p.W + reach >= 0;
    }
}
