using System.Numerics;
using System.Runtime.InteropServices;
using DriveDash.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;
using E = DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Desktop.Rendering;

/// <summary>
/// Draws the runtime's frame with raylib: for each camera (those with a render texture
/// first), its clear or sky, the opaque mesh draws, then the transparent ones farthest first,
/// then line renderers; then the interface draw list over it all. With <see cref="RetainsFrame"/>
/// the window's picture is kept between frames and only what changed is drawn again. Must be made
/// and used on the thread that opened the window.
/// </summary>
public sealed unsafe class RaylibFramePresenter : IFramePresenter, E.IPixelReader, IDisposable
{
    private const int MapCount = 12;

    private readonly GpuCache _gpu;
    private readonly FontCache _fonts = new();
    private readonly ComputeBufferBinder _buffers = new();
    /// <summary>The built-in surface programs by variant (instanced, lighting, textured, how many lights), compiled on first use.</summary>
    private readonly ShaderProgram?[] _surfaces = new ShaderProgram?[2 * 3 * 2 * (ShaderSources.MaxLights + 1)];
    private readonly ShaderProgram _sky;
    private readonly ShaderProgram _skyPanorama;
    private readonly Dictionary<E.Shader, ShaderProgram?> _custom = new(ReferenceEqualityComparer.Instance);
    private readonly E.Mesh _skySphere = InwardSphere();
    private readonly List<(E.MeshDraw Draw, float Distance)> _transparent = [];
    private readonly List<Item> _transparentItems = [];
    private readonly Dictionary<(E.Mesh Mesh, int SubMesh, E.Material Material), Batch> _batches = [];
    private readonly List<Batch> _batchOrder = [];
    private readonly List<Item> _opaque = [];
    private readonly Stack<Batch> _spareBatches = new();
    /// <summary>
    /// This frame's instance matrices, every camera's after the one before, each copied to the GPU
    /// once. The engine's row-vector matrices lie in memory as GLSL reads a column-major mat4.
    /// </summary>
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private int _instanceCount;
    private uint _instanceVbo;
    private int _instanceVboCapacity;
    private readonly Vector3[] _lightDirs = new Vector3[ShaderSources.MaxLights];
    private readonly Vector3[] _lightColors = new Vector3[ShaderSources.MaxLights];
    private readonly InterfaceBatches _interfaceBatches;
    private readonly Func<int, bool> _commandInPart;
    private (RetainedScreen Screen, PixelBox Clip)? _partToDraw;
    private Action<string> _warn = message => Console.Error.WriteLine(message);
    private bool _disposed;

    public RaylibFramePresenter()
    {
        _gpu = new GpuCache(m => _warn(m));
        _interfaceBatches = new InterfaceBatches(_fonts.Measure);
        _commandInPart = CommandInPart;
        _sky = ShaderProgram.Load(ShaderSources.SkyVertex, ShaderSources.SkyFragment(panorama: false), instanced: false);
        _skyPanorama = ShaderProgram.Load(ShaderSources.SkyVertex, ShaderSources.SkyFragment(panorama: true), instanced: false);
        Measurer = new RaylibTextMeasurer(_fonts);
    }

    /// <summary>Measures text in the font this presenter draws with.</summary>
    public RaylibTextMeasurer Measurer { get; }

    /// <summary>
    /// Rasterises the interface font at these pixel sizes ahead, on pool threads, before any
    /// window is open (a start that knows what its first frame will ask for); the presenter that
    /// needs one then only sends it to the GPU.
    /// </summary>
    public static void RasteriseFontsAhead(IEnumerable<int> pixelSizes) => FontCache.RasteriseAhead(pixelSizes);

    /// <summary>The pixel sizes the interface font is held at (in full: the sizes below a title's).</summary>
    public IReadOnlyList<int> FontSizesMade => _fonts.WholeSetSizes;

    /// <summary>
    /// Whether opaque draws of one mesh with one material (and no per-object property block) are
    /// sent as one instanced draw per camera; on unless a measurement turns it off.
    /// </summary>
    public bool InstancedBatching { get; set; } = true;

    /// <summary>
    /// Whether interface commands that draw alike are sent together where that leaves every pixel
    /// the same (see <see cref="InterfaceBatches"/>); on unless a measurement or a test turns it off.
    /// </summary>
    public bool InterfaceBatching { get; set; } = true;

    /// <summary>The runs of alike interface commands the last frame drew (about one GL draw each); -1 when it drew them one by one.</summary>
    public int InterfaceRunsLastFrame { get; private set; }

    /// <summary>
    /// Whether the frame is handed to GL in parts as it is drawn (after each half of a camera's
    /// opaque draws, when it has many, and after each screen camera), so a software renderer's
    /// threads start shading while the rest is still being sent (see <see cref="RasteriserHandOff"/>);
    /// on unless a measurement or a test turns it off. The picture is the same either way.
    /// </summary>
    public bool HandOffEarly { get; set; } = true;

    // Whether a screen camera is being drawn again in a part of a kept picture (not handed over in halves).
    private bool _drawingPart;

    // Opaque draws a camera needs before its draws are handed over in halves.
    private const int HandOffDraws = 8;

    /// <summary>The mesh draw calls the last frame sent to the GPU (a batch counts once).</summary>
    public int DrawCallsLastFrame { get; private set; }

    private int _drawCalls;
    private RetainedScreen? _retained;
    private bool _lookedForRetained;
    private bool _retainsFrame;
    private int _frameRateCap;

    /// <summary>
    /// Whether the window's picture is kept from frame to frame in its back buffer, drawing again
    /// only the rectangle that changed, where the window system lets the back buffer be copied
    /// rather than swapped (see <see cref="RetainedScreen"/>); the window sets it when it has no
    /// multisampling, or has it on a software renderer. The picture is the same either way.
    /// </summary>
    public bool RetainsFrame
    {
        get => _retainsFrame;
        set
        {
            _retainsFrame = value;
            _retained?.Invalidate();
        }
    }

    /// <summary>
    /// Whether a kept picture's frames that are drawn whole for what they hold (nothing of them can
    /// be followed: GamePlay's) are swapped rather than copied; the window sets it when it
    /// multisamples, where a copy costs the renderer an extra pass. The picture is the same.
    /// </summary>
    public bool SwapsWholeFrames { get; set; }

    /// <summary>Frames a second the window holds to (0: as fast as it goes); it sets this beside raylib's own cap, which a kept picture's frames bypass.</summary>
    public int FrameRateCap
    {
        get => _frameRateCap;
        set
        {
            _frameRateCap = value;
            if (_retained is not null)
                _retained.FrameRateCap = value;
        }
    }

    /// <summary>The window rectangle the last frame drew again (all of it unless the picture is kept).</summary>
    internal PixelBox LastRedrawn { get; private set; }

    /// <summary>The part of a kept picture the last frame copied to the window (empty when it swapped).</summary>
    internal PixelBox LastCopied => LastSwapped ? PixelBox.Empty : _retained?.LastCopied ?? PixelBox.Empty;

    /// <summary>Whether a kept picture hears the X server's requests to paint the window again.</summary>
    internal bool WatchesExposures => _retained?.WatchesExposures ?? false;

    /// <summary>Whether the last frame was swapped to the window (drawn whole) rather than copied from a kept picture.</summary>
    internal bool LastSwapped { get; private set; }

    /// <summary>Sends warnings (a mesh too big to draw, a shader that does not compile) to the runtime's log.</summary>
    public void UseLog(Log log) => _warn = message => log.Warning(message);

    public void Present(EngineRuntime runtime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ShowLastFrame();
        var module = runtime.GetModule<E.RenderSystem>();
        var frame = module?.Frame;
        _gpu.BeginFrame(runtime.Time.FrameCount);
        _drawCalls = 0;
        _instanceCount = 0;
        _buffers.BeginFrame();
        _buffers.Sweep();

        if (frame is not null)
        {
            // Index loops over the frame's read-only lists: a foreach would box their enumerators every frame.
            for (var c = 0; c < frame.Cameras.Count; c++)
            {
                var camera = frame.Cameras[c];
                if (camera.TargetTexture is not { IsReleased: false } target)
                    continue;
                BeginTextureMode(_gpu.GetTarget(target));
                RenderCamera(frame, camera, target.Width, target.Height);
                EndTextureMode();
            }
        }

        var width = GetScreenWidth();
        var height = GetScreenHeight();
        if (RetainsFrame && width > 0 && height > 0 && Retained() is { } retained && !retained.MustSwap(width, height, GetRenderWidth(), GetRenderHeight()))
        {
            BeginDrawing();
            var box = retained.Begin(frame, runtime.Interface.Commands, width, height);
            if (!box.IsEmpty)
                DrawScreen(frame, runtime.Interface, width, height, box == PixelBox.Window(width, height) ? null : (retained, box));
            retained.End();
            LastRedrawn = box;
            if (SwapsWholeFrames && retained.WholeForContent)
            {
                // Multisampled, a copy resolves the samples in a pass of its own; a swap does it in the frame's.
                LastSwapped = true;
                EndDrawing();
                retained.Invalidate();
            }
            else
            {
                LastSwapped = false;
                retained.Show(box);
            }
        }
        else
        {
            LastRedrawn = PixelBox.Window(width, height);
            LastSwapped = true;
            BeginDrawing();
            DrawScreen(frame, runtime.Interface, width, height);
            EndDrawing();
        }
        DrawCallsLastFrame = _drawCalls;
    }

    /// <summary>Copies the last frame to the window if its copy still waits (see <see cref="RetainedScreen.DefersWholeCopies"/>); the window calls it when the run ends.</summary>
    internal void ShowLastFrame() => _retained?.ShowPending();

    /// <summary>Whether a frame drawn whole reaches the window when the next frame begins rather than at once (see <see cref="RetainedScreen.DefersWholeCopies"/>); on unless a test turns it off.</summary>
    internal bool DefersWholeCopies
    {
        get => Retained()?.DefersWholeCopies ?? false;
        set
        {
            if (Retained() is { } retained)
            {
                retained.ShowPending();
                retained.DefersWholeCopies = value;
            }
        }
    }

    private RetainedScreen? Retained()
    {
        if (!_lookedForRetained)
        {
            _lookedForRetained = true;
            _retained = RetainedScreen.TryCreate(_fonts.Measure);
            if (_retained is not null)
                _retained.FrameRateCap = FrameRateCap;
        }
        return _retained;
    }

    /// <summary>
    /// The screen cameras' pictures (black without one), then the interface over them; with
    /// <paramref name="part"/>, a redraw clipped to that part of a kept picture, which leaves out
    /// the interface commands that cannot touch it.
    /// </summary>
    private void DrawScreen(E.RenderFrame? frame, E.InterfaceDrawList interfaceList, int width, int height, (RetainedScreen Screen, PixelBox Clip)? part = null)
    {
        var drewScreen = false;
        if (frame is not null)
        {
            for (var c = 0; c < frame.Cameras.Count; c++)
            {
                var camera = frame.Cameras[c];
                if (camera.TargetTexture is not null)
                    continue;
                _drawingPart = part is not null;
                RenderCamera(frame, camera, width, height);
                _drawingPart = false;
                // Not in a part of a kept picture: a small redraw is shaded in one go, and an extra
                // hand-off there only wakes the renderer's threads once more (measured slower).
                if (HandOffEarly && part is null)
                    RasteriserHandOff.Now();
                drewScreen = true;
            }
        }
        if (!drewScreen)
            ClearBackground(Color.Black);
        DrawInterface(interfaceList, part);
    }

    /// <summary>The last drawn pixels of a render texture, or of the window (valid after a frame was shown).</summary>
    public E.Texture ReadPixels(E.RenderTexture? source)
    {
        Image image;
        if (source is null)
        {
            image = LoadImageFromScreen();
        }
        else
        {
            image = LoadImageFromTexture(_gpu.GetTarget(source).Texture);
            ImageFlipVertical(ref image);
        }
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            return E.Texture.FromPixels(image.Width, image.Height, bytes, source?.Name ?? "Screen");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>Writes the last shown frame as a PNG (RGBA, 8 bits per channel).</summary>
    public void SaveScreenshot(string path)
    {
        Engine.Storage.AtomicFile.WriteAllBytes(path, E.Png.Encode(ReadPixels(null)));
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _gpu.Dispose();
        _fonts.Dispose();
        _retained?.Dispose();
        FontCache.DropAhead();
        _buffers.Dispose();
        foreach (var p in _surfaces)
            p?.Unload();
        if (_instanceVbo != 0)
            Rlgl.UnloadVertexBuffer(_instanceVbo);
        _sky.Unload();
        _skyPanorama.Unload();
        foreach (var p in _custom.Values)
            p?.Unload();
    }

    // ---- 3D ----

    private void RenderCamera(E.RenderFrame frame, E.Camera camera, int width, int height)
    {
        if (width <= 0 || height <= 0)
            return;
        var aspect = (float)width / height;
        var sky = camera.ClearFlags == E.CameraClearFlags.Skybox ? frame.Sky : null;
        // The sky round a perspective eye is drawn over every pixel the opaque surfaces leave, so
        // the colour needs no clearing unless an opaque surface blends with what lies beneath it
        // (which must be the cleared colour, not the last frame): decided once the draws are known.
        // An orthographic view can reach past the sky's sphere.
        var skyCoversView = sky is not null && !camera.Orthographic;
        switch (camera.ClearFlags)
        {
            case E.CameraClearFlags.Skybox when skyCoversView:
                break;
            case E.CameraClearFlags.Skybox:
            case E.CameraClearFlags.SolidColor:
                ClearBackground(RaylibConvert.ToRaylib(camera.BackgroundColor));
                break;
            case E.CameraClearFlags.Depth:
                ClearDepth();
                break;
        }

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(aspect);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(view));
        Rlgl.EnableDepthTest();

        var eye = camera.Transform.Position;
        SetLights(frame);
        var frustum = new E.Frustum(view * projection);
        _transparent.Clear();
        var draws = frame.Draws;
        for (var d = 0; d < draws.Count; d++)
        {
            var draw = draws[d];
            if (!draw.IsVisibleTo(camera))
                continue;
            var bounds = draw.Mesh.Bounds.Transformed(draw.World);
            if (draw.Instances is null && !frustum.Intersects(bounds))
                continue;
            if (draw.Material.Transparent)
            {
                var at = new Vector3(draw.World.M41, draw.World.M42, draw.World.M43);
                _transparent.Add((draw, Vector3.DistanceSquared(at, eye)));
                continue;
            }
            var order = draw.Instances is null ? OpaqueOrder(bounds, eye) : 0;
            var seq = _opaqueSeq++;
            if (InstancedBatching && CanBatch(draw))
                AddToBatch(draw, order, seq);
            else
                _opaque.Add(new Item(draw, null, order, seq));
        }
        var firstInstance = _instanceCount;
        OrderOpaque();
        OrderTransparent();
        UploadInstances(firstInstance);
        if (skyCoversView)
        {
            if (AnyOpaqueBlends())
                ClearBackground(RaylibConvert.ToRaylib(camera.BackgroundColor));
            else
                ClearDepth();
        }
        // A camera with many opaque draws hands each half of them to GL as it goes (see RasteriserHandOff).
        var handOffEvery = HandOffEarly && !_drawingPart && _opaque.Count >= HandOffDraws ? (_opaque.Count + 1) / 2 : int.MaxValue;
        for (var i = 0; i < _opaque.Count; i++)
        {
            if (i > 0 && i % handOffEvery == 0)
                RasteriserHandOff.Now();
            DrawOne(_opaque[i], opaquePass: true);
        }
        _opaque.Clear();
        // The sky goes behind the opaque surfaces, shading only the pixels they left uncovered.
        if (sky is not null)
            DrawSky(sky, eye, camera);
        Blend(true);
        if (_transparentItems.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var item in _transparentItems)
                DrawOne(item);
            Rlgl.EnableDepthMask();
            _transparentItems.Clear();
        }

        DrawLines(frame, camera, eye);
        EndMode3D();
    }

    private void DrawSky(E.Material sky, Vector3 eye, E.Camera camera)
    {
        var panorama = sky.MainTexture;
        var program = panorama is null ? _sky : _skyPanorama;
        var texture = _gpu.GetTexture(panorama, out var fromFramebuffer);
        program.SetVec4("topColor", RaylibConvert.ToVector(sky.GetColor("_TopColor")));
        program.SetVec4("horizonColor", RaylibConvert.ToVector(sky.GetColor("_HorizonColor")));
        program.SetVec4("bottomColor", RaylibConvert.ToVector(sky.GetColor("_BottomColor")));
        program.SetFloat("flipV", fromFramebuffer ? 0 : 1);
        program.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        program.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(sky.Color);

        if (!_gpu.TryGetMesh(_skySphere, 0, out var sphere))
            return;
        var radius = Math.Clamp(10f, camera.NearClipPlane * 4, camera.FarClipPlane * 0.5f);
        // Every sky pixel is fully opaque.
        Blend(false);
        Rlgl.DisableDepthMask();
        DrawMesh(sphere, program.Material, RaylibConvert.ToRaylib(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye)));
        Rlgl.EnableDepthMask();
    }

    private void SetLights(E.RenderFrame frame)
    {
        var count = Math.Min(frame.Lights.Count, ShaderSources.MaxLights);
        for (var i = 0; i < ShaderSources.MaxLights; i++)
        {
            var light = i < count ? frame.Lights[i] : default;
            _lightDirs[i] = i < count ? light.Direction : -Vector3.UnitY;
            _lightColors[i] = new Vector3(light.Radiance.R, light.Radiance.G, light.Radiance.B);
        }
        _lightCount = count;
        _ambient = new Vector3(frame.Ambient.R, frame.Ambient.G, frame.Ambient.B);
        // Each lit program takes them when it is next used (without a fresh array per camera per frame).
        _lightsStamp++;
    }

    private int _opaqueSeq;
    private int _lightCount;
    private Vector3 _ambient;
    private int _lightsStamp;

    /// <summary>
    /// The built-in surface program for a draw: instanced or not, unlit, lit per pixel or per vertex,
    /// textured or not; a lit one sums the frame's number of lights.
    /// </summary>
    private ShaderProgram Surface(bool instanced, SurfaceLighting lighting, bool textured)
    {
        var lights = lighting == SurfaceLighting.Unlit ? 0 : _lightCount;
        var index = (((((instanced ? 1 : 0) * 3) + (int)lighting) * 2) + (textured ? 1 : 0)) * (ShaderSources.MaxLights + 1) + lights;
        var program = _surfaces[index] ??= ShaderProgram.Load(ShaderSources.SurfaceVertex(instanced, lighting, lights), ShaderSources.SurfaceFragment(lighting, textured, lights), instanced);
        if (lighting != SurfaceLighting.Unlit && program.LightsStamp != _lightsStamp)
        {
            program.LightsStamp = _lightsStamp;
            program.SetVec3Array("lightDir", _lightDirs);
            program.SetVec3Array("lightColor", _lightColors);
            program.SetVec3("ambient", _ambient);
        }
        return program;
    }

    /// <summary>
    /// A draw that may join others of its mesh and material: no instances of its own, no property
    /// block, a built-in shader (which has the instanced variant), and no mirroring (whose faces
    /// would need culling turned round).
    /// </summary>
    private static bool CanBatch(E.MeshDraw draw) =>
        draw.Instances is null && draw.Properties is null && draw.Material.Shader.Kind != E.ShaderKind.Custom && draw.World.GetDeterminant() >= 0;

    private void AddToBatch(E.MeshDraw draw, float order, int seq)
    {
        var key = (draw.Mesh, draw.SubMesh, draw.Material);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = _spareBatches.Count > 0 ? _spareBatches.Pop() : new Batch();
            batch.First = draw;
            batch.Order = order;
            batch.Seq = seq;
            _batches[key] = batch;
            _batchOrder.Add(batch);
        }
        batch.Worlds.Add(draw.World);
        batch.Order = Math.Min(batch.Order, order);
    }

    /// <summary>
    /// Where an opaque draw goes in the camera's order, near first: the distance to its bounds'
    /// centre plus their radius. Small near things come first and the big surfaces everything
    /// stands on (the road, then the ground) last, so the depth test spares most pixels a second
    /// shading. Opaque surfaces look the same in any order.
    /// </summary>
    private static float OpaqueOrder(Bounds bounds, Vector3 eye) => Vector3.Distance(bounds.Center, eye) + bounds.Extents.Length();

    /// <summary>
    /// Puts the camera's opaque draws and batches near first (a batch of one as a plain draw) and
    /// gives every instanced one its run in the frame's instance matrices.
    /// </summary>
    private void OrderOpaque()
    {
        foreach (var batch in _batchOrder)
            _opaque.Add(new Item(batch.First!, batch.Worlds.Count == 1 ? null : batch, batch.Order, batch.Seq));
        // Ties keep the frame's order, so surfaces in one plane come out the same with or without batching.
        _opaque.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        _opaqueSeq = 0;
        var items = CollectionsMarshal.AsSpan(_opaque);
        for (var i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            if (item.Batch is { } batch)
                (item.First, item.Count) = (AddInstances(CollectionsMarshal.AsSpan(batch.Worlds)), batch.Worlds.Count);
            else if (item.Draw.Instances is { } own)
                (item.First, item.Count) = (AddInstances(own), own.Length);
            item.Batch = null;
        }
        foreach (var batch in _batchOrder)
        {
            batch.Worlds.Clear();
            batch.First = null;
            _spareBatches.Push(batch);
        }
        _batchOrder.Clear();
        _batches.Clear();
    }

    /// <summary>
    /// Sorts the camera's transparent draws farthest first and joins each run of neighbours that
    /// share mesh and material (and could batch) into one instanced draw: instances are drawn in
    /// order, so the blend comes out as it would one by one.
    /// </summary>
    private void OrderTransparent()
    {
        if (_transparent.Count == 0)
            return;
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        var draws = CollectionsMarshal.AsSpan(_transparent);
        for (var i = 0; i < draws.Length;)
        {
            var draw = draws[i].Draw;
            var end = i + 1;
            if (InstancedBatching && CanBatch(draw))
            {
                while (end < draws.Length && CanBatch(draws[end].Draw) && SameBatch(draw, draws[end].Draw))
                    end++;
            }
            if (end - i == 1)
            {
                var item = new Item(draw, null, 0, 0);
                if (draw.Instances is { } own)
                    (item.First, item.Count) = (AddInstances(own), own.Length);
                _transparentItems.Add(item);
            }
            else
            {
                var first = _instanceCount;
                EnsureInstanceRoom(end - i);
                for (var k = i; k < end; k++)
                    _instances[_instanceCount++] = draws[k].Draw.World;
                _transparentItems.Add(new Item(draw, null, 0, 0) { First = first, Count = end - i });
            }
            i = end;
        }
        _transparent.Clear();

        static bool SameBatch(E.MeshDraw a, E.MeshDraw b) =>
            ReferenceEquals(a.Mesh, b.Mesh) && a.SubMesh == b.SubMesh && ReferenceEquals(a.Material, b.Material);
    }

    /// <summary>Appends matrices to the frame's instance buffer; returns where they start.</summary>
    private int AddInstances(ReadOnlySpan<Matrix4x4> worlds)
    {
        var first = _instanceCount;
        EnsureInstanceRoom(worlds.Length);
        worlds.CopyTo(_instances.AsSpan(_instanceCount));
        _instanceCount += worlds.Length;
        return first;
    }

    private void EnsureInstanceRoom(int more)
    {
        if (_instanceCount + more > _instances.Length)
            Array.Resize(ref _instances, Math.Max(_instanceCount + more, _instances.Length * 2));
    }

    /// <summary>Copies this camera's instance matrices (from <paramref name="first"/> on) into the one GPU buffer, growing it when they do not fit.</summary>
    private void UploadInstances(int first)
    {
        var count = _instanceCount - first;
        if (count == 0)
            return;
        fixed (Matrix4x4* all = _instances)
        {
            if (_instanceCount > _instanceVboCapacity)
            {
                // A larger buffer; the draws already sent this frame keep the one they were given.
                if (_instanceVbo != 0)
                    Rlgl.UnloadVertexBuffer(_instanceVbo);
                _instanceVboCapacity = Math.Max(_instances.Length, 256);
                _instanceVbo = Rlgl.LoadVertexBuffer(null, _instanceVboCapacity * sizeof(Matrix4x4), true);
            }
            Rlgl.UpdateVertexBuffer(_instanceVbo, all + first, count * sizeof(Matrix4x4), first * sizeof(Matrix4x4));
        }
    }

    private void DrawOne(in Item item, bool opaquePass = false) => DrawOne(item.Draw, item.First, item.Count, opaquePass);

    private static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// Whether every pixel of <paramref name="draw"/> comes out fully opaque, so that blending it
    /// changes nothing: a built-in surface whose colour, vertex colours (<paramref name="opaqueColours"/>)
    /// and texture, if any, are all at full alpha.
    /// </summary>
    private bool FullyOpaque(E.MeshDraw draw, bool opaqueColours) =>
        opaqueColours && draw.Material.Shader.Kind != E.ShaderKind.Custom && RaylibConvert.ToRaylib(draw.EffectiveColor).A == 255 && _gpu.IsOpaque(draw.EffectiveMainTexture);

    // Whether one of the camera's opaque draws blends with what lies beneath it.
    private bool AnyOpaqueBlends()
    {
        for (var i = 0; i < _opaque.Count; i++)
        {
            var draw = _opaque[i].Draw;
            if (_gpu.TryGetMesh(draw.Mesh, draw.SubMesh, out _, out _, out var opaqueColours) && !FullyOpaque(draw, opaqueColours))
                return true;
        }
        return false;
    }

    private bool _blendOff;

    /// <summary>
    /// Turns blending on or off. raylib keeps it on; a surface whose every pixel comes out fully
    /// opaque is drawn without it (blended at full alpha it would give the same pixels), which
    /// spares a software renderer reading back what lies beneath.
    /// </summary>
    private void Blend(bool on)
    {
        if (_blendOff == !on)
            return;
        _blendOff = !on;
        if (on)
            Rlgl.EnableColorBlend();
        else
            Rlgl.DisableColorBlend();
    }

    /// <summary>Draws <paramref name="draw"/>, or, with <paramref name="instances"/> above 0, one copy of it at each of the frame's instance matrices from <paramref name="first"/> on.</summary>
    /// <param name="opaquePass">In the opaque pass: blending goes off for a built-in untextured surface whose colours are all fully opaque.</param>
    private void DrawOne(E.MeshDraw draw, int first, int instances, bool opaquePass = false)
    {
        if (!_gpu.TryGetMesh(draw.Mesh, draw.SubMesh, out var mesh, out var flatNormals, out var opaqueColours))
            return;
        var material = draw.Material;
        var instanced = instances > 0 || draw.Instances is not null;
        var world = draw.World;
        var cullOff = material.DoubleSided || (!instanced && world.GetDeterminant() < 0);
        var mainTexture = draw.EffectiveMainTexture;
        ShaderProgram? program;
        if (material.Shader.Kind == E.ShaderKind.Custom)
        {
            program = CustomProgram(material.Shader);
        }
        else
        {
            // Summing the lights per vertex gives the same colours as per pixel when each triangle has
            // one normal and only its front is seen (a back face turns its normal round per pixel).
            var lighting = material.Shader.Kind is not (E.ShaderKind.Lit or E.ShaderKind.VertexColorLit) ? SurfaceLighting.Unlit
                : flatNormals && !cullOff ? SurfaceLighting.PerVertex
                : SurfaceLighting.PerPixel;
            program = Surface(instanced, lighting, textured: mainTexture is not null);
        }
        if (program is null)
            return;

        var texture = _gpu.GetTexture(mainTexture, out var fromFramebuffer);
        ref var albedo = ref program.Material.Maps[(int)MaterialMapIndex.Albedo];
        albedo.Texture = texture;
        albedo.Color = RaylibConvert.ToRaylib(draw.EffectiveColor);
        if (opaquePass)
            Blend(!FullyOpaque(draw, opaqueColours));
        program.SetVec4("texST", draw.EffectiveMainTextureTransform);
        program.SetFloat("flipV", fromFramebuffer ? 0 : 1);
        var boundExtra = material.Shader.Kind == E.ShaderKind.Custom ? BindCustom(program, draw) : 0;

        if (cullOff)
            Rlgl.DisableBackfaceCulling();
        if (instanced)
        {
            if (instances > 0)
                DrawInstanced(mesh, program, first, instances);
        }
        else
        {
            DrawMesh(mesh, program.Material, RaylibConvert.ToRaylib(world));
        }
        _drawCalls++;
        if (cullOff)
            Rlgl.EnableBackfaceCulling();
        for (var i = 1; i <= boundExtra; i++)
            program.Material.Maps[i].Texture = default;
    }

    /// <summary>
    /// As raylib's instanced mesh draw, but the per-instance matrices come from the frame's one
    /// instance buffer, starting at <paramref name="first"/>, instead of a buffer made and freed
    /// for each draw.
    /// </summary>
    private void DrawInstanced(Mesh mesh, ShaderProgram program, int first, int count)
    {
        const int GlFloat = 0x1406;
        var shader = program.Shader;
        ref var material = ref program.Material;
        Rlgl.EnableShader(shader.Id);
        var colour = material.Maps[(int)MaterialMapIndex.Albedo].Color;
        var diffuse = new Vector4(colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f);
        SetUniform(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &diffuse, ShaderUniformDataType.Vec4);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        if (shader.Locs[(int)ShaderLocationIndex.MatrixView] != -1)
            Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixView], view);
        if (shader.Locs[(int)ShaderLocationIndex.MatrixProjection] != -1)
            Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixProjection], projection);

        // The matrices of this draw, as four vec4 attributes advancing once per instance.
        var attribute = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (attribute < 0)
        {
            Rlgl.DisableShader();
            return;
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_instanceVbo);
        for (var i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute((uint)(attribute + i));
            Rlgl.SetVertexAttribute((uint)(attribute + i), 4, GlFloat, false, sizeof(Matrix4x4), (first * sizeof(Matrix4x4)) + (i * sizeof(Vector4)));
            Rlgl.SetVertexAttributeDivisor((uint)(attribute + i), 1);
        }
        Rlgl.DisableVertexBuffer();

        var modelView = Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), view);
        if (shader.Locs[(int)ShaderLocationIndex.MatrixNormal] != -1)
            Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixNormal], Matrix4x4.Identity);
        for (var i = 0; i < MapCount; i++)
        {
            var id = material.Maps[i].Texture.Id;
            if (id == 0)
                continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(id);
            var slot = i;
            SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo + i], &slot, ShaderUniformDataType.Int);
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(modelView, projection));
        if (mesh.Indices is not null)
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);

        for (var i = 0; i < MapCount; i++)
        {
            if (material.Maps[i].Texture.Id == 0)
                continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();

        static void SetUniform(int location, void* value, ShaderUniformDataType type)
        {
            if (location != -1)
                Rlgl.SetUniform(location, value, (int)type, 1);
        }
    }

    /// <summary>One draw of a camera's pass: a plain draw, or (with <see cref="Count"/> above 0) a run of the frame's instance matrices.</summary>
    private struct Item(E.MeshDraw draw, Batch? batch, float order, int seq)
    {
        public E.MeshDraw Draw = draw;
        public Batch? Batch = batch;
        public float Order = order;
        public int Seq = seq;
        public int First;
        public int Count;
    }

    private ShaderProgram? CustomProgram(E.Shader shader)
    {
        if (_custom.TryGetValue(shader, out var program))
            return program;
        program = ShaderProgram.TryLoad(shader.VertexSource, shader.FragmentSource);
        if (program is null)
            _warn($"Shader '{shader.Name}' did not compile; what uses it is not drawn.");
        _custom[shader] = program;
        return program;
    }

    /// <summary>Sets a custom shader's uniforms from the material and the draw's block; returns the extra texture slots used.</summary>
    private int BindCustom(ShaderProgram program, E.MeshDraw draw)
    {
        var material = draw.Material;
        var block = draw.Properties;
        // The properties are dictionaries behind read-only views: enumerated as such, without boxing an enumerator per draw.
        foreach (var (name, value) in Concrete(material.Floats))
            program.SetFloat(name, block is not null && block.TryGetFloat(name, out var f) ? f : value);
        foreach (var (name, value) in Concrete(material.Vectors))
            program.SetVec4(name, block is not null && block.TryGetVector(name, out var v) ? v : value);
        foreach (var (name, value) in Concrete(material.Colors))
            program.SetVec4(name, RaylibConvert.ToVector(block is not null && block.TryGetColor(name, out var c) ? c : value));
        if (block is not null)
        {
            foreach (var (name, value) in Concrete(block.Floats))
                program.SetFloat(name, value);
            foreach (var (name, value) in Concrete(block.Vectors))
                program.SetVec4(name, value);
            foreach (var (name, value) in Concrete(block.Colors))
                program.SetVec4(name, RaylibConvert.ToVector(value));
        }

        // The material's textures, then the block's others.
        var slot = 0;
        foreach (var (name, _) in Concrete(material.Textures))
            slot = BindTexture(program, draw, name, slot);
        if (block is not null)
        {
            foreach (var (name, _) in Concrete(block.Textures))
            {
                if (!material.Textures.ContainsKey(name))
                    slot = BindTexture(program, draw, name, slot);
            }
        }
        var texelUnit = MapCount;
        foreach (var (name, buffer) in Concrete(material.Buffers))
            slot = BindBuffer(program, name, buffer, slot, ref texelUnit);
        return slot;
    }

    /// <summary>A texture other than the main one for a custom shader, in the next map slot when the shader samples it.</summary>
    private int BindTexture(ShaderProgram program, E.MeshDraw draw, string name, int slot)
    {
        if (name == E.Material.MainTextureProperty || slot + 1 >= MapCount)
            return slot;
        var loc = program.Location(name);
        if (loc < 0)
            return slot;
        slot++;
        var block = draw.Properties;
        var source = block is not null && block.TryGetTexture(name, out var t) ? t : draw.Material.GetTexture(name);
        program.Material.Maps[slot].Texture = _gpu.GetTexture(source, out _);
        program.Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + slot] = loc;
        return slot;
    }

    // An empty view (a property block keeps no table for a kind it has no value of) walks a shared empty table.
    private static Dictionary<TKey, TValue> Concrete<TKey, TValue>(IReadOnlyDictionary<TKey, TValue> view)
        where TKey : notnull =>
        view as Dictionary<TKey, TValue> ?? (view.Count == 0 ? NoEntries<TKey, TValue>.Table : new Dictionary<TKey, TValue>(view));

    private static class NoEntries<TKey, TValue>
        where TKey : notnull
    {
        public static readonly Dictionary<TKey, TValue> Table = [];
    }

    /// <summary>
    /// A compute buffer for a custom shader: on GL, a buffer texture on a unit past the material
    /// maps when the shader samples one of that name, else its storage block; a CPU buffer as a
    /// float texture in the next map slot.
    /// </summary>
    private int BindBuffer(ShaderProgram program, string name, DriveDash.Engine.Compute.ComputeBuffer buffer, int slot, ref int texelUnit)
    {
        if (!buffer.IsValid)
            return slot;
        if (buffer is DriveDash.Engine.Desktop.Compute.GlComputeBuffer gl)
        {
            if (program.Location(name) >= 0)
            {
                if (_buffers.BindTexelView(gl, texelUnit, out var warning))
                    program.SetInt(name, texelUnit++);
                else if (warning is not null)
                    _warn(warning);
                return slot;
            }
            _buffers.BindStorage(program.Shader.Id, name, gl);
            return slot;
        }
        if (buffer is not DriveDash.Engine.Compute.CpuComputeBuffer cpu || slot + 1 >= MapCount)
            return slot;
        var loc = program.Location(name);
        if (loc < 0)
            return slot;
        slot++;
        program.Material.Maps[slot].Texture = _buffers.TextureOf(cpu);
        program.Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + slot] = loc;
        program.SetFloat(_buffers.CountName(name), cpu.Count);
        return slot;
    }

    private void DrawLines(E.RenderFrame frame, E.Camera camera, Vector3 eye)
    {
        if (frame.Lines.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var l = 0; l < frame.Lines.Count; l++)
        {
            var line = frame.Lines[l];
            if (!camera.Sees(line.Layer))
                continue;
            var points = line.WorldPositions;
            var renderer = line.Line;
            var tint = renderer.Material?.Color ?? E.Color.White;
            var texture = renderer.Material?.MainTexture is { } t ? _gpu.GetTexture(t, out _) : default;
            var count = points.Length + (renderer.Loop ? 1 : 0);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Triangles);
            for (var i = 0; i + 1 < count; i++)
            {
                if (i % 512 == 0)
                {
                    Rlgl.End();
                    Rlgl.CheckRenderBatchLimit(512 * 6);
                    Rlgl.Begin(DrawMode.Triangles);
                }
                var (a, sa, ca, ua) = Ribbon(points, i, count, renderer, eye, tint);
                var (b, sb, cb, ub) = Ribbon(points, i + 1, count, renderer, eye, tint);
                Vertex(a - sa, ca, ua, 0);
                Vertex(b - sb, cb, ub, 0);
                Vertex(b + sb, cb, ub, 1);
                Vertex(a - sa, ca, ua, 0);
                Vertex(b + sb, cb, ub, 1);
                Vertex(a + sa, ca, ua, 1);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        static void Vertex(Vector3 p, Color c, float u, float v)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    /// <summary>Point <paramref name="i"/> of a line, with its half-width offset facing the eye, its colour and u.</summary>
    private static (Vector3 Point, Vector3 Side, Color Color, float U) Ribbon(Vector3[] points, int i, int count, E.LineRenderer line, Vector3 eye, E.Color tint)
    {
        var n = points.Length;
        var p = points[i % n];
        var prev = points[line.Loop ? (i - 1 + n) % n : Math.Max(i - 1, 0)];
        var next = points[line.Loop ? (i + 1) % n : Math.Min(i + 1, n - 1)];
        var t = count <= 1 ? 0 : (float)i / (count - 1);
        var tangent = next - prev;
        var side = Vector3.Cross(tangent, eye - p);
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
        var width = line.StartWidth + ((line.EndWidth - line.StartWidth) * t);
        var color = E.Color.Lerp(line.StartColor, line.EndColor, t) * tint;
        return (p, side * (width / 2), RaylibConvert.ToRaylib(color), t);
    }

    // ---- interface ----

    private void DrawInterface(E.InterfaceDrawList list, (RetainedScreen Screen, PixelBox Clip)? part = null)
    {
        var commands = list.Commands;
        _partToDraw = part;
        if (!InterfaceBatching)
        {
            for (var i = 0; i < commands.Count; i++)
            {
                if (part is not { } p || p.Screen.CommandMayShowIn(i, p.Clip))
                    DrawCommand(commands[i]);
            }
            InterfaceRunsLastFrame = -1;
            return;
        }
        var order = _interfaceBatches.Order(commands, part is null ? null : _commandInPart);
        for (var i = 0; i < order.Length; i++)
            DrawCommand(commands[order[i]]);
        InterfaceRunsLastFrame = _interfaceBatches.Runs;
    }

    private bool CommandInPart(int index) => _partToDraw is not { } p || p.Screen.CommandMayShowIn(index, p.Clip);

    private void DrawCommand(E.InterfaceCommand command)
    {
        switch (command)
        {
            case E.FillRectCommand fill:
                // In a part of a kept picture, a rounded fill whose corners lie outside the part is its plain piece inside.
                if (fill.CornerRadius > 0 && _partToDraw is { } piece && ClippedShapes.StraightPiece(fill.Rect, Roundness(fill.Rect, fill.CornerRadius), piece.Clip, out var left, out var top, out var right, out var bottom))
                    ClippedShapes.Fill(left, top, right, bottom, RaylibConvert.ToRaylib(fill.Color));
                else if (fill.CornerRadius > 0)
                    DrawRectangleRounded(RaylibConvert.ToRaylib(fill.Rect), Roundness(fill.Rect, fill.CornerRadius), Segments(fill.CornerRadius), RaylibConvert.ToRaylib(fill.Color));
                else
                    DrawRectangleRec(RaylibConvert.ToRaylib(fill.Rect), RaylibConvert.ToRaylib(fill.Color));
                break;
            case E.OutlineRectCommand outline:
                if (outline.CornerRadius > 0)
                    DrawRectangleRoundedLinesEx(RaylibConvert.ToRaylib(outline.Rect), Roundness(outline.Rect, outline.CornerRadius), Segments(outline.CornerRadius), outline.Thickness, RaylibConvert.ToRaylib(outline.Color));
                else
                    DrawRectangleLinesEx(RaylibConvert.ToRaylib(outline.Rect), outline.Thickness, RaylibConvert.ToRaylib(outline.Color));
                break;
            case E.TextCommand text:
                if (_partToDraw is { } clipped)
                    _fonts.Draw(text.Text, text.Position, text.Size, text.Color, clipped.Clip);
                else
                    _fonts.Draw(text.Text, text.Position, text.Size, text.Color);
                break;
            case E.ImageCommand image when image.Texture is E.ITexture texture:
                var gpu = _gpu.GetTexture(texture, out var fromFramebuffer);
                var source = new Rectangle(0, 0, gpu.Width, fromFramebuffer ? -gpu.Height : gpu.Height);
                DrawTexturePro(gpu, source, RaylibConvert.ToRaylib(image.Rect), Vector2.Zero, 0, RaylibConvert.ToRaylib(image.Tint));
                break;
            case E.LineCommand line:
                DrawLineEx(line.From, line.To, line.Thickness, RaylibConvert.ToRaylib(line.Color));
                break;
            case E.CircleCommand circle:
                DrawCircleV(circle.Center, circle.Radius, RaylibConvert.ToRaylib(circle.Color));
                break;
        }
    }

    /// <summary>Opaque draws of one mesh and material in one camera's frame.</summary>
    private sealed class Batch
    {
        public E.MeshDraw? First { get; set; }

        /// <summary>The nearest member's place in the opaque order.</summary>
        public float Order { get; set; }

        /// <summary>Where its first member came in the frame, for ties.</summary>
        public int Seq { get; set; }

        public List<Matrix4x4> Worlds { get; } = [];
    }

    /// <summary>A unit sphere seen from inside: its triangles face the centre.</summary>
    private static E.Mesh InwardSphere()
    {
        var sphere = E.MeshBuilder.Sphere(1f, 32, 16, "Sky dome");
        var indices = sphere.GetTriangles(0);
        for (var i = 0; i < indices.Length; i += 3)
            (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        sphere.SetTriangles(indices, 0);
        return sphere;
    }

    private static float Roundness(E.PixelRect rect, float radius) =>
        Math.Clamp(radius / (Math.Min(rect.Width, rect.Height) / 2), 0f, 1f);

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2), 4, 16);

    /// <summary>A compiled shader with a raylib material that carries it, and its uniform locations.</summary>
    private sealed class ShaderProgram
    {
        private readonly Dictionary<string, int> _locations = [];

        private ShaderProgram(Raylib_cs.Shader shader)
        {
            Shader = shader;
            Material = LoadMaterialDefault();
            Material.Shader = shader;
        }

        public Raylib_cs.Shader Shader { get; }

        /// <summary>Which lights the program holds (the presenter's count when it last set them).</summary>
        public int LightsStamp { get; set; } = -1;

        public Raylib_cs.Material Material;

        public static ShaderProgram Load(string? vertex, string? fragment, bool instanced) =>
            TryLoad(vertex, fragment, instanced) ?? throw new InvalidOperationException("A built-in shader did not compile; see the GL log above.");

        public static ShaderProgram? TryLoad(string? vertex, string? fragment, bool instanced = false)
        {
            var shader = LoadShaderFromMemory(vertex, fragment);
            if (!IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
                return null;
            if (instanced)
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
            return new ShaderProgram(shader);
        }

        public int Location(string name)
        {
            if (!_locations.TryGetValue(name, out var loc))
            {
                loc = GetShaderLocation(Shader, name);
                _locations[name] = loc;
            }
            return loc;
        }

        public void SetFloat(string name, float value) => Set(name, value, ShaderUniformDataType.Float);

        public void SetInt(string name, int value) => Set(name, value, ShaderUniformDataType.Int);

        public void SetVec3(string name, Vector3 value) => Set(name, value, ShaderUniformDataType.Vec3);

        public void SetVec4(string name, Vector4 value) => Set(name, value, ShaderUniformDataType.Vec4);

        public void SetVec3Array(string name, Vector3[] values)
        {
            var loc = Location(name);
            if (loc >= 0)
                SetShaderValueV(Shader, loc, values, ShaderUniformDataType.Vec3, values.Length);
        }

        /// <summary>Sets a uniform the shader has; a name it lacks (optimised away, or never declared) is skipped.</summary>
        private void Set<T>(string name, T value, ShaderUniformDataType type)
            where T : unmanaged
        {
            var loc = Location(name);
            if (loc >= 0)
                SetShaderValue(Shader, loc, value, type);
        }

        public void Unload()
        {
            // The material's maps array is raylib's to free; its shader is ours.
            UnloadShader(Shader);
            Material.Shader = default;
            MemFree(Material.Maps);
        }
    }
}
