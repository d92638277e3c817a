using System.Numerics;

namespace DriveDash.Engine.Rendering;

/// <summary>
/// One mesh draw of a frame: a sub-mesh with a material at a world matrix (row-vector
/// convention). <see cref="Renderer"/> is set for draws of a <see cref="MeshRenderer"/>;
/// immediate draws have <see cref="Camera"/> set when only that camera shows them.
/// <see cref="Instances"/> holds one world matrix per copy for instanced draws.
/// </summary>
public sealed record MeshDraw(
    Mesh Mesh,
    int SubMesh,
    Material Material,
    Matrix4x4 World,
    int Layer,
    MaterialPropertyBlock? Properties = null,
    Camera? Camera = null,
    MeshRenderer? Renderer = null,
    Matrix4x4[]? Instances = null)
{
    /// <summary>The world matrix; a renderer's draw record is kept from frame to frame and follows its transform.</summary>
    public Matrix4x4 World { get; internal set; } = World;

    /// <summary>The colour the draw uses: the property block's "_Color", else the material's.</summary>
    public Color EffectiveColor => Properties is not null && Properties.TryGetColor(Material.ColorProperty, out var c) ? c : Material.Color;

    /// <summary>The main texture: the property block's "_MainTex", else the material's.</summary>
    public ITexture? EffectiveMainTexture =>
        Properties is not null && Properties.TryGetTexture(Material.MainTextureProperty, out var t) ? t : Material.MainTexture;

    /// <summary>Scale x, y and offset x, y of the main texture: the block's "_MainTex_ST", else the material's.</summary>
    public Vector4 EffectiveMainTextureTransform =>
        Properties is not null && Properties.TryGetVector(Material.MainTextureProperty + "_ST", out var st) ? st : Material.TextureTransform(Material.MainTextureProperty);

    public float GetFloat(string name) => Properties is not null && Properties.TryGetFloat(name, out var f) ? f : Material.GetFloat(name);

    public bool IsVisibleTo(Camera camera) => (Camera is null || ReferenceEquals(Camera, camera)) && camera.Sees(Layer);
}

/// <summary>A line renderer to draw this frame, with its world-space positions.</summary>
public sealed record LineDraw(LineRenderer Line, Vector3[] WorldPositions, int Layer);

/// <summary>A light as the shaders get it: the way it travels and colour × intensity.</summary>
public readonly record struct LightData(Vector3 Direction, Color Radiance);

/// <summary>
/// Everything that would be drawn in one frame, collected after the interface pass: the
/// cameras in drawing order, mesh draws (renderers first, then immediate draws in the order
/// they were made), lines, lights, ambient and sky. The window draws it; headless, tests read it.
/// </summary>
public sealed class RenderFrame
{
    internal List<Camera> CameraList { get; } = [];

    internal List<MeshDraw> DrawList { get; } = [];

    internal List<LineDraw> LineList { get; } = [];

    internal List<LightData> LightList { get; } = [];

    public long Frame { get; internal set; }

    /// <summary>Enabled cameras: those with a render texture first, then by depth.</summary>
    public IReadOnlyList<Camera> Cameras => CameraList;

    public IReadOnlyList<MeshDraw> Draws => DrawList;

    public IReadOnlyList<LineDraw> Lines => LineList;

    public IReadOnlyList<LightData> Lights => LightList;

    public Color Ambient { get; internal set; }

    public Material? Sky { get; internal set; }

    /// <summary>The draws that <paramref name="camera"/> shows (its culling mask, and draws meant for it).</summary>
    public IEnumerable<MeshDraw> DrawsFor(Camera camera) => DrawList.Where(d => d.IsVisibleTo(camera));

    internal void Clear()
    {
        CameraList.Clear();
        DrawList.Clear();
        LineList.Clear();
        LightList.Clear();
        Sky = null;
    }
}
