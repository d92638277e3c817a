using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Engine.Rendering;

/// <summary>Reads pixels back from the GPU; the window's backend provides it.</summary>
public interface IPixelReader
{
    /// <summary>The last drawn contents of <paramref name="source"/>, or of the window when null.</summary>
    Texture ReadPixels(RenderTexture? source);
}

/// <summary>
/// Keeps the runtime's cameras, lights, renderers and this frame's immediate draws, and after
/// the interface pass collects them into <see cref="Frame"/>: what the window draws next, or,
/// headless, what a test can inspect. Immediate draws last for the frame they were made in.
/// </summary>
public sealed class RenderSystem : IRuntimeModule
{
    private readonly EngineRuntime _runtime;
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];
    private readonly List<LineRenderer> _lines = [];
    private List<MeshDraw> _immediate = [];

    // Last frame's immediate draws, in the order they were made: a draw made again is its record again.
    private List<MeshDraw> _lastImmediate = [];
    private int _immediateCursor;

    // How far ahead of the cursor a draw is looked for among last frame's.
    private const int ImmediateLookAhead = 8;

    private RenderSystem(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>The runtime's render system, added on first use.</summary>
    public static RenderSystem Of(EngineRuntime runtime) =>
        runtime.GetModule<RenderSystem>() ?? runtime.AddModule(new RenderSystem(runtime));

    public RenderSettings Settings { get; } = new();

    /// <summary>The last collected frame (the one being drawn, or just drawn).</summary>
    public RenderFrame Frame { get; } = new();

    /// <summary>Set by the window so that pixels can be read back; null when headless.</summary>
    public IPixelReader? PixelReader { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (!c.IsActiveAndEnabled)
                    continue;
                if (c.SceneObject.CompareTag(Camera.MainCameraTag))
                    return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void Register(MeshRenderer r) => AddOnce(_renderers, r);

    internal void Register(Camera c) => AddOnce(_cameras, c);

    internal void Register(Light l) => AddOnce(_lights, l);

    internal void Register(LineRenderer l) => AddOnce(_lines, l);

    internal void Unregister(MeshRenderer r) => _renderers.Remove(r);

    internal void Unregister(Camera c) => _cameras.Remove(c);

    internal void Unregister(Light l) => _lights.Remove(l);

    internal void Unregister(LineRenderer l) => _lines.Remove(l);

    /// <summary>
    /// Records an immediate draw for this frame: last frame's record of the same draw (same mesh,
    /// sub-mesh, material, layer, camera, number of copies and property values, met in the same
    /// order) serves again with the new matrices; otherwise a new record takes a copy of the block.
    /// </summary>
    internal void AddImmediate(
        Mesh mesh,
        int subMesh,
        Material material,
        Matrix4x4 world,
        int layer,
        MaterialPropertyBlock? properties,
        Camera? camera,
        ReadOnlySpan<Matrix4x4> instances)
    {
        if (properties is { IsEmpty: true })
            properties = null;
        var instanced = instances.Length > 0;
        var end = Math.Min(_lastImmediate.Count, _immediateCursor + ImmediateLookAhead);
        for (var i = _immediateCursor; i < end; i++)
        {
            var d = _lastImmediate[i];
            if (!ReferenceEquals(d.Mesh, mesh) || d.SubMesh != subMesh || !ReferenceEquals(d.Material, material) || d.Layer != layer
                || !ReferenceEquals(d.Camera, camera) || (d.Instances?.Length ?? 0) != instances.Length
                || (d.Properties is null ? properties is not null : properties is null || !d.Properties.HasSameValues(properties)))
                continue;
            _immediateCursor = i + 1;
            d.World = world;
            if (instanced)
                instances.CopyTo(d.Instances);
            _immediate.Add(d);
            return;
        }
        _immediate.Add(new MeshDraw(mesh, subMesh, material, world, layer, properties?.Copy(), camera, null, instanced ? instances.ToArray() : null));
    }

    /// <summary>The pixels of <paramref name="source"/> (or of the active render target, or the window).</summary>
    public Texture ReadPixels(RenderTexture? source)
    {
        source ??= Settings.ActiveRenderTarget;
        if (PixelReader is { } reader)
            return reader.ReadPixels(source);
        // Headless nothing is drawn: the image is what a camera would clear it to.
        if (source is null)
        {
            var size = _runtime.Input.ScreenSize;
            return Texture.Solid(Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y), MainCamera?.BackgroundColor ?? Color.Black, "Screen");
        }
        var camera = _cameras.FirstOrDefault(c => c.IsActiveAndEnabled && ReferenceEquals(c.TargetTexture, source));
        return Texture.Solid(source.Width, source.Height, camera?.BackgroundColor ?? Color.Clear, source.Name);
    }

    ModuleOrder IRuntimeModule.Order => ModuleOrder.Rendering;

    void IRuntimeModule.OnInterfacePass() => Collect();

    void IRuntimeModule.OnSceneUnloading(Scene scene) => Settings.Reset();

    /// <summary>Gathers this frame's draws into <see cref="Frame"/>; the runtime calls it after the interface pass.</summary>
    internal void Collect()
    {
        var frame = Frame;
        frame.Clear();
        frame.Frame = _runtime.Time.FrameCount;
        frame.Ambient = Settings.Ambient;
        frame.Sky = Settings.Skybox;

        foreach (var c in _cameras)
        {
            if (c.IsActiveAndEnabled)
                frame.CameraList.Add(c);
        }
        frame.CameraList.Sort((a, b) => a.TargetTexture is null != b.TargetTexture is null
            ? (a.TargetTexture is null ? 1 : -1)
            : a.Depth.CompareTo(b.Depth));
        foreach (var c in frame.CameraList)
        {
            if (c.TargetTexture is { } target)
                target.LastRenderedFrame = frame.Frame;
        }

        foreach (var l in _lights)
        {
            if (l.IsActiveAndEnabled && l.Intensity > 0)
                frame.LightList.Add(new LightData(Vector3.Normalize(l.Direction), l.Color.Scaled(l.Intensity)));
        }

        foreach (var r in _renderers)
        {
            if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh)
                continue;
            var world = r.Transform.LocalToWorld;
            var count = Math.Min(mesh.SubMeshCount, r.MaterialCount);
            if (r.Draws.Length < count)
                r.Draws = new MeshDraw?[count];
            var layer = r.Layer;
            var properties = r.PropertyBlock;
            for (var i = 0; i < count; i++)
            {
                if (r.GetMaterial(i) is not { } material)
                    continue;
                // The record of last frame serves again when only the pose moved: no allocation per frame.
                var draw = r.Draws[i];
                if (draw is null || !ReferenceEquals(draw.Mesh, mesh) || !ReferenceEquals(draw.Material, material)
                    || draw.Layer != layer || !ReferenceEquals(draw.Properties, properties))
                    r.Draws[i] = draw = new MeshDraw(mesh, i, material, world, layer, properties, null, r);
                else
                    draw.World = world;
                frame.DrawList.Add(draw);
            }
        }
        frame.DrawList.AddRange(_immediate);
        (_lastImmediate, _immediate) = (_immediate, _lastImmediate);
        _immediate.Clear();
        _immediateCursor = 0;

        foreach (var l in _lines)
        {
            if (l.IsActiveAndEnabled && l.PositionCount >= 2)
                frame.LineList.Add(new LineDraw(l, l.GetWorldPositions(), l.Layer));
        }
    }

    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
            list.Add(item);
    }
}
