using System.Numerics;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Play.Track;

namespace DriveDash.Content.Levels;

/// <summary>
/// Soft round shadows on the ground, cast away from the sun: a dark blob under each thing, stretched
/// by its height along the sun's direction. They cost one translucent quad each (the still ones of a
/// level merged into one mesh), which keeps the window fast under a software renderer, where a
/// shadow map's second pass over the scene would not be.
/// </summary>
public static class Shadows
{
    /// <summary>How dark a shadow is at its middle.</summary>
    public const float Darkness = 0.55f;

    private static readonly Lazy<Texture> BlobTexture = new(BuildBlob);
    private static readonly Lazy<Mesh> UnitQuad = new(() => MeshBuilder.Plane(1, 1, name: "Shadow"));
    private static readonly Lazy<Material> SharedMaterial = new(() => new Material(Shader.Unlit, "Shadow") { MainTexture = BlobTexture.Value, Transparent = true });

    public static Material Material => SharedMaterial.Value;

    public static Mesh Quad => UnitQuad.Value;

    /// <summary>The still shadows of a level (scenery, obstacles, gates, the finish arch) in one mesh.</summary>
    public static Mesh Still(IEnumerable<(Vector3 At, float Yaw, Vector3 Size)> things, Vector3 sun, string name)
    {
        var b = new MeshBuilder();
        foreach (var (at, yaw, size) in things)
            b.Add(Quad, GroundShadow.Place(at, yaw, size.X, size.Z, size.Y, sun), Color.White);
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
