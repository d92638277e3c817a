using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Content.Levels;

/// <summary>
/// Soft round shadows on the ground, cast away from the sun: a dark blob under each thing, stretched
/// by its height along the sun's direction. They cost one translucent quad each (the still ones of a
/// level merged into one mesh), which keeps the window fast under a software renderer, where a
/// shadow map's second pass over the scene would not be.
/// </summary>
public static class Shadows
{
    /// <summary>Height of a shadow above the ground: over the road and its kerbs.</summary>
    public const float Lift = 0.05f;

    /// <summary>How dark a shadow is at its middle.</summary>
    public const float Darkness = 0.55f;

    private static readonly Lazy<Texture> BlobTexture = new(BuildBlob);
    private static readonly Lazy<Mesh> UnitQuad = new(() => MeshBuilder.Plane(1, 1, name: "Shadow"));
    private static readonly Lazy<Material> SharedMaterial = new(() => new Material(Shader.Unlit, "Shadow") { MainTexture = BlobTexture.Value, Transparent = true });

    public static Material Material => SharedMaterial.Value;

    public static Mesh Quad => UnitQuad.Value;

    /// <summary>
    /// Where the shadow of something <paramref name="height"/> tall and <paramref name="width"/> ×
    /// <paramref name="depth"/> across, standing at <paramref name="at"/> and turned by <paramref name="yaw"/>,
    /// lies under a sun shining along <paramref name="sun"/>: the blob's centre, size and turn.
    /// </summary>
    public static Matrix4x4 Place(Vector3 at, float yaw, float width, float depth, float height, Vector3 sun)
    {
        var down = MathF.Max(0.25f, -sun.Y);
        var away = new Vector2(sun.X, sun.Z) / down; // ground shift per metre of height
        var reach = away.Length() * height;
        var across = MathF.Max(width, depth) * 1.15f;
        var centre = at + (new Vector3(away.X, 0, away.Y) * (height * 0.45f));
        centre.Y = Lift;
        if (reach < 0.05f)
            return Matrix4x4.CreateScale(width * 1.15f, 1, depth * 1.15f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(centre);
        // Stretched along the shadow's direction on the ground.
        var turn = MathF.Atan2(-away.X, -away.Y);
        return Matrix4x4.CreateScale(across, 1, across + (reach * 0.9f)) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(centre);
    }

    /// <summary>The still shadows of a level (scenery, obstacles, gates, the finish arch) in one mesh.</summary>
    public static Mesh Still(IEnumerable<(Vector3 At, float Yaw, Vector3 Size)> things, Vector3 sun, string name)
    {
        var b = new MeshBuilder();
        foreach (var (at, yaw, size) in things)
            b.Add(Quad, Place(at, yaw, size.X, size.Z, size.Y, sun), Color.White);
        return b.Build(name);
    }

    /// <summary>A round blob, darkest in the middle and fading to nothing at the rim.</summary>
    private static Texture BuildBlob()
    {
        const int size = 64;
        var texture = new Texture(size, size, "Shadow blob") { Wrap = TextureWrap.Clamp };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = ((x + 0.5f) / size * 2) - 1;
                var dy = ((y + 0.5f) / size * 2) - 1;
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                var t = Math.Clamp(1 - r, 0, 1);
                texture.SetPixel(x, y, new Color(0, 0, 0, Darkness * t * t * (3 - (2 * t))));
            }
        }
        texture.Apply();
        return texture;
    }
}

/// <summary>
/// Keeps a shadow under a moving thing (a car, a coin): on the ground below it, stretched away from
/// the sun, turning with it; hidden while the thing is switched off, gone once the thing is gone.
/// </summary>
public sealed class GroundShadow : Component
{
    private MeshRenderer? _renderer;

    public Transform? Target { get; set; }

    /// <summary>The thing's width, depth and height, metres.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The light whose direction the shadow falls along; straight down when there is none.</summary>
    public Light? Sun { get; set; }

    protected override void OnStart() => _renderer = GetComponent<MeshRenderer>();

    protected override void OnFrame()
    {
        if (Target is null || Target.SceneObject.IsDestroyed)
        {
            Destroy(SceneObject);
            return;
        }
        var shown = Target.SceneObject.ActiveInHierarchy;
        if (_renderer is not null)
            _renderer.Enabled = shown;
        if (!shown)
            return;
        var forward = Target.Forward;
        var yaw = MathF.Atan2(-forward.X, -forward.Z);
        var sun = Sun?.Direction ?? -Vector3.UnitY;
        var height = Size.Y + MathF.Max(0, Target.Position.Y);
        var place = Shadows.Place(Target.Position, yaw, Size.X, Size.Z, height, sun);
        Matrix4x4.Decompose(place, out var scale, out var rotation, out var position);
        Transform.Position = position;
        Transform.Rotation = rotation;
        Transform.LocalScale = scale;
    }
}
