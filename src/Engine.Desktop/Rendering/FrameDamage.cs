using System.Numerics;
using DriveDash.Engine.Core;
using E = DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Desktop.Rendering;

/// <summary>A rectangle of window pixels, from the top-left, right and bottom exclusive.</summary>
internal readonly record struct PixelBox(int Left, int Top, int Right, int Bottom)
{
    public static readonly PixelBox Empty = new(0, 0, 0, 0);

    public bool IsEmpty => Right <= Left || Bottom <= Top;

    public int Width => Right - Left;

    public bool Intersects(PixelBox other) => !IsEmpty && !other.IsEmpty && Left < other.Right && other.Left < Right && Top < other.Bottom && other.Top < Bottom;

    public int Height => Bottom - Top;

    public static PixelBox Window(int width, int height) => new(0, 0, width, height);

    public PixelBox Union(PixelBox other) =>
        IsEmpty ? other : other.IsEmpty ? this : new(Math.Min(Left, other.Left), Math.Min(Top, other.Top), Math.Max(Right, other.Right), Math.Max(Bottom, other.Bottom));

    public PixelBox Clamp(int width, int height)
    {
        var box = new PixelBox(Math.Max(Left, 0), Math.Max(Top, 0), Math.Min(Right, width), Math.Min(Bottom, height));
        return box.IsEmpty ? Empty : box;
    }

    /// <summary>The whole pixels that <paramref name="x"/>..<paramref name="right"/> × <paramref name="y"/>..<paramref name="bottom"/> touch, grown by <paramref name="pad"/>.</summary>
    public static PixelBox Around(float x, float y, float right, float bottom, float pad)
    {
        // NaN or huge coordinates (a degenerate rectangle) give the whole window after clamping.
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(right) || !float.IsFinite(bottom))
            return new(int.MinValue / 2, int.MinValue / 2, int.MaxValue / 2, int.MaxValue / 2);
        static int Floor(float v) => (int)Math.Clamp(MathF.Floor(v), int.MinValue / 2, int.MaxValue / 2);
        static int Ceiling(float v) => (int)Math.Clamp(MathF.Ceiling(v), int.MinValue / 2, int.MaxValue / 2);
        return new(Floor(Math.Min(x, right) - pad), Floor(Math.Min(y, bottom) - pad), Ceiling(Math.Max(x, right) + pad), Ceiling(Math.Max(y, bottom) + pad));
    }
}

/// <summary>
/// What changed in the window since the last frame, as one rectangle: the screen rectangles of the
/// mesh draws and interface commands that appeared, went or changed (old place and new), or the
/// whole window when something that shows everywhere changed (its size, a screen camera, the lights,
/// the sky) or when the frame holds what this cannot follow from frame to frame (cameras drawing
/// into textures, line renderers, instanced or custom-shader draws, interface commands of other
/// kinds). The presenter keeps the last picture and draws only this rectangle again.
/// </summary>
internal sealed class FrameDamage
{
    // Pixels of slack round what a command or a mesh covers: rounding, glyph overhang, line caps.
    private const float Slack = 2;

    // Meshes up to this many vertices are placed by their vertices, larger ones by their box.
    private const int ExactPlaceVertices = 8192;

    private readonly Func<string, float, Vector2> _measure;
    private readonly List<CameraState> _cameras = [];
    private readonly List<CameraState> _newCameras = [];
    private readonly List<E.LightData> _lights = [];
    private Dictionary<E.MeshDraw, DrawState> _draws = new(ReferenceEqualityComparer.Instance);
    private Dictionary<E.MeshDraw, DrawState> _newDraws = new(ReferenceEqualityComparer.Instance);
    private List<CommandState> _commands = [];
    private List<CommandState> _newCommands = [];
    private List<PixelBox?> _commandPlaces = [];
    private List<PixelBox?> _newCommandPlaces = [];
    private DrawState _lastPlaced;
    private E.Color _ambient;
    private SkyState _sky;
    private int _width;
    private int _height;
    private bool _valid;

    /// <param name="measure">The size of a text at a font size, in the font the window draws with.</param>
    public FrameDamage(Func<string, float, Vector2> measure) => _measure = measure;

    /// <summary>Forgets the last frame: the next one is drawn whole.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>Whether the last frame was drawn whole for what it holds (nothing of it can be followed), not for a change.</summary>
    public bool LastWholeForContent { get; private set; }

    /// <summary>The part of a <paramref name="width"/> × <paramref name="height"/> window to draw again for this frame; empty when nothing changed.</summary>
    public PixelBox Next(E.RenderFrame? frame, IReadOnlyList<E.InterfaceCommand> commands, int width, int height)
    {
        var whole = PixelBox.Window(width, height);
        LastWholeForContent = false;
        // Places worked out for the last frame hold only for the same window and cameras.
        var fresh = !_valid || width != _width || height != _height;
        _width = width;
        _height = height;
        fresh |= !TakeScene(frame, width, height, out var followable);
        if (!followable || HoldsUnfollowableDraws(frame))
        {
            // Drawn whole for what it holds (GamePlay, every frame): nothing of it is kept to compare
            // the next frame with, which is drawn whole too, so no mesh is placed for nothing.
            _draws.Clear();
            _commands.Clear();
            _commandPlaces.Clear();
            _valid = false;
            LastWholeForContent = true;
            return whole;
        }
        var full = fresh;
        var box = PixelBox.Empty;
        if (!DiffDraws(frame, ref box, fresh, placing: followable))
            full = true;
        if (!DiffCommands(commands, ref box))
            full = true;
        _valid = true;
        return full ? whole : box.Clamp(width, height);
    }

    /// <summary>Records the cameras, lights and sky; false when they differ from the last frame's. <paramref name="followable"/>: whether the frame holds only what this can follow.</summary>
    private bool TakeScene(E.RenderFrame? frame, int width, int height, out bool followable)
    {
        _newCameras.Clear();
        var same = true;
        followable = true;
        if (frame is not null)
        {
            var aspect = height > 0 ? (float)width / height : 1;
            for (var c = 0; c < frame.Cameras.Count; c++)
            {
                var camera = frame.Cameras[c];
                if (camera.TargetTexture is not null)
                {
                    // What a camera draws into a texture may show anywhere, and changes without a trace here.
                    followable = false;
                    continue;
                }
                _newCameras.Add(new CameraState(camera, camera.ViewMatrix, camera.ProjectionMatrix(aspect), camera.ClearFlags, camera.BackgroundColor, camera.CullingMask));
            }
            followable &= frame.Lines.Count == 0;
            same &= frame.Ambient == _ambient && SameLights(frame.Lights);
            var sky = SkyState.Of(frame.Sky);
            same &= sky == _sky;
            _sky = sky;
            _ambient = frame.Ambient;
            _lights.Clear();
            _lights.AddRange(frame.Lights);
        }
        else
        {
            same &= _sky == default && _lights.Count == 0;
            _sky = default;
            _lights.Clear();
        }
        same &= _newCameras.Count == _cameras.Count;
        for (var i = 0; same && i < _cameras.Count; i++)
            same = _cameras[i] == _newCameras[i];
        _cameras.Clear();
        _cameras.AddRange(_newCameras);
        return same;
    }

    /// <summary>Whether the frame has instanced copies or custom-shader draws, which change in ways a draw record does not show.</summary>
    private static bool HoldsUnfollowableDraws(E.RenderFrame? frame)
    {
        if (frame is null)
            return false;
        for (var i = 0; i < frame.Draws.Count; i++)
        {
            var draw = frame.Draws[i];
            if (draw.Instances is not null || draw.Material.Shader.Kind == E.ShaderKind.Custom)
                return true;
        }
        return false;
    }

    private bool SameLights(IReadOnlyList<E.LightData> lights)
    {
        if (lights.Count != _lights.Count)
            return false;
        for (var i = 0; i < lights.Count; i++)
        {
            if (lights[i] != _lights[i])
                return false;
        }
        return true;
    }

    /// <summary>
    /// Adds the places of the draws that came, went or changed; false when the whole window must be
    /// drawn. <paramref name="fresh"/>: the last frame's places no longer hold (another window size or
    /// camera); <paramref name="placing"/>: whether places are wanted at all (not in a frame drawn
    /// whole anyway for what it holds; a draw left unplaced is placed when next wanted).
    /// </summary>
    private bool DiffDraws(E.RenderFrame? frame, ref PixelBox box, bool fresh, bool placing)
    {
        _newDraws.Clear();
        _lastPlaced = default;
        var ok = true;
        var lastIndex = -1;
        if (frame is not null)
        {
            for (var i = 0; i < frame.Draws.Count; i++)
            {
                var draw = frame.Draws[i];
                if (draw.Instances is not null || draw.Material.Shader.Kind == E.ShaderKind.Custom)
                {
                    // Instanced copies and custom shaders change in ways a draw record does not show.
                    ok = false;
                }
                var state = DrawState.Of(draw, i);
                if (_draws.Remove(draw, out var old))
                {
                    // The same draws in another order could stack differently.
                    if (old.Index <= lastIndex)
                        ok = false;
                    lastIndex = old.Index;
                    if (old.SameLook(state))
                    {
                        // Unchanged: where it shows is where it showed.
                        state = old.Placed && !fresh ? state with { Place = old.Place, Placed = true } : placing ? Place(state) : state;
                        _newDraws[draw] = state;
                        continue;
                    }
                    ok &= AddPlace(old, ref box);
                }
                if (placing)
                    state = Place(state);
                if (!_newDraws.TryAdd(draw, state))
                    ok = false;
                ok &= AddPlace(state, ref box);
            }
        }
        // What is left of the last frame's draws has gone.
        foreach (var old in _draws.Values)
            ok &= AddPlace(old, ref box);
        (_draws, _newDraws) = (_newDraws, _draws);
        _newDraws.Clear();
        return ok;
    }

    /// <summary>Adds where a draw shows; false when it could not be placed (it reaches behind a camera).</summary>
    private static bool AddPlace(DrawState draw, ref PixelBox box)
    {
        box = box.Union(draw.Place);
        return draw.Placed;
    }

    /// <summary>The draw with where it shows in the screen cameras that see it: its mesh's vertices projected, or its box's corners for a large mesh.</summary>
    private DrawState Place(DrawState draw)
    {
        // The sub-meshes of one mesh at one place follow one another: their place is worked out once.
        if (ReferenceEquals(draw.Mesh, _lastPlaced.Mesh) && draw.MeshVersion == _lastPlaced.MeshVersion && draw.World == _lastPlaced.World
            && draw.Layer == _lastPlaced.Layer && ReferenceEquals(draw.Camera, _lastPlaced.Camera))
        {
            return draw with { Place = _lastPlaced.Place, Placed = _lastPlaced.Placed };
        }
        var place = PixelBox.Empty;
        var placed = true;
        foreach (var camera in _cameras)
        {
            if ((draw.Camera is not null && !ReferenceEquals(draw.Camera, camera.Camera)) || (camera.CullingMask & (1 << draw.Layer)) == 0)
                continue;
            var toClip = draw.World * camera.View * camera.Projection;
            if (!(draw.Mesh.VertexCount <= ExactPlaceVertices ? ProjectVertices(draw.Mesh.VertexSpan, toClip, out var part) : ProjectBox(draw.Mesh.Bounds, toClip, out part)))
            {
                placed = false;
                break;
            }
            place = place.Union(part);
        }
        _lastPlaced = draw with { Place = place, Placed = placed };
        return _lastPlaced;
    }

    /// <summary>The window rectangle round points; false when one is at or behind the eye.</summary>
    private bool ProjectVertices(ReadOnlySpan<Vector3> points, Matrix4x4 toClip, out PixelBox place)
    {
        place = PixelBox.Empty;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            var clip = Vector4.Transform(new Vector4(p, 1), toClip);
            if (!(clip.W > 1e-4f))
                return false;
            var ndc = new Vector2(clip.X, clip.Y) / clip.W;
            min = Vector2.Min(min, ndc);
            max = Vector2.Max(max, ndc);
        }
        if (points.IsEmpty)
            return true;
        place = PixelBox.Around((min.X + 1) * 0.5f * _width, (1 - max.Y) * 0.5f * _height, (max.X + 1) * 0.5f * _width, (1 - min.Y) * 0.5f * _height, Slack);
        return true;
    }

    /// <summary>The window rectangle round a box in the mesh's own space; false when part of it is at or behind the eye.</summary>
    private bool ProjectBox(Bounds bounds, Matrix4x4 toClip, out PixelBox place)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var corner = 0; corner < 8; corner++)
            corners[corner] = bounds.Center + (bounds.Extents * new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1));
        return ProjectVertices(corners, toClip, out place);
    }

    /// <summary>
    /// Adds the places of the interface commands that changed, position by position (a command
    /// object may carry other values from frame to frame, so values are compared, never objects):
    /// where every command that differs is drawn again, old place and new, the commands that
    /// cover any other pixel are the same ones in the same order. False when the whole window must
    /// be drawn.
    /// </summary>
    private bool DiffCommands(IReadOnlyList<E.InterfaceCommand> commands, ref PixelBox box)
    {
        _newCommands.Clear();
        _newCommandPlaces.Clear();
        var ok = true;
        for (var i = 0; i < commands.Count; i++)
        {
            var state = CommandState.Of(commands[i]);
            _newCommands.Add(state);
            if (i < _commands.Count && _commands[i] == state)
            {
                // Unchanged: where it shows is where it showed, when that was worked out.
                _newCommandPlaces.Add(_commandPlaces[i]);
                continue;
            }
            var known = PlaceOf(state, out var place);
            _newCommandPlaces.Add(known ? place : null);
            ok &= known;
            box = box.Union(place);
            if (i < _commands.Count)
                ok &= AddPlace(i, ref box);
        }
        for (var i = commands.Count; i < _commands.Count; i++)
            ok &= AddPlace(i, ref box);
        (_commands, _newCommands) = (_newCommands, _commands);
        (_commandPlaces, _newCommandPlaces) = (_newCommandPlaces, _commandPlaces);
        _newCommands.Clear();
        _newCommandPlaces.Clear();
        return ok;
    }

    /// <summary>
    /// Whether this frame's interface command <paramref name="index"/> may touch <paramref name="clip"/>:
    /// one that cannot is left out of a partial redraw (it would draw nothing inside the clip).
    /// </summary>
    public bool CommandMayShowIn(int index, PixelBox clip)
    {
        if (index >= _commands.Count)
            return true;
        if (_commandPlaces[index] is not { } place)
        {
            if (!PlaceOf(_commands[index], out place))
                return true;
            _commandPlaces[index] = place;
        }
        return place.Intersects(clip);
    }

    /// <summary>Adds where last frame's command <paramref name="index"/> showed; false for a kind this does not know.</summary>
    private bool AddPlace(int index, ref PixelBox box)
    {
        if (_commandPlaces[index] is not { } place && !PlaceOf(_commands[index], out place))
            return false;
        box = box.Union(place);
        return true;
    }

    /// <summary>What an interface command covers; false for a kind of command this does not know.</summary>
    private bool PlaceOf(CommandState command, out PixelBox place)
    {
        switch (command.Kind)
        {
            case CommandKind.Fill:
            case CommandKind.Image:
                place = Around(command.Rect, Slack);
                return true;
            case CommandKind.Outline:
                place = Around(command.Rect, command.Width + Slack);
                return true;
            case CommandKind.Text:
                var size = string.IsNullOrEmpty(command.Text) ? Vector2.Zero : _measure(command.Text, command.Width);
                place = PixelBox.Around(command.Rect.X, command.Rect.Y, command.Rect.X + size.X, command.Rect.Y + size.Y, (command.Width * 0.25f) + Slack);
                return true;
            case CommandKind.Line:
                place = PixelBox.Around(command.Rect.X, command.Rect.Y, command.Rect.Width, command.Rect.Height, command.Width + Slack);
                return true;
            case CommandKind.Circle:
                place = PixelBox.Around(command.Rect.X - command.Width, command.Rect.Y - command.Width, command.Rect.X + command.Width, command.Rect.Y + command.Width, Slack);
                return true;
            default:
                place = PixelBox.Empty;
                return false;
        }
    }

    private static PixelBox Around(E.PixelRect rect, float pad) => PixelBox.Around(rect.X, rect.Y, rect.X + rect.Width, rect.Y + rect.Height, pad);

    private static int VersionOf(E.ITexture? texture) => texture is E.Texture t ? t.Version : 0;

    private readonly record struct CameraState(E.Camera Camera, Matrix4x4 View, Matrix4x4 Projection, E.CameraClearFlags ClearFlags, E.Color Background, int CullingMask);

    private readonly record struct SkyState(E.Material? Material, E.Color Top, E.Color Horizon, E.Color Bottom, E.Color Tint, E.ITexture? Panorama, int PanoramaVersion)
    {
        public static SkyState Of(E.Material? sky) => sky is null
            ? default
            : new(sky, sky.GetColor("_TopColor"), sky.GetColor("_HorizonColor"), sky.GetColor("_BottomColor"), sky.Color, sky.MainTexture, VersionOf(sky.MainTexture));
    }

    /// <summary>What the presenter reads from a draw for the built-in shaders, its place in the frame's list, and where it shows (once worked out).</summary>
    private readonly record struct DrawState(
        E.Mesh Mesh,
        int MeshVersion,
        int SubMesh,
        E.Material Material,
        Matrix4x4 World,
        int Layer,
        E.Camera? Camera,
        E.Color Color,
        E.ITexture? Texture,
        int TextureVersion,
        Vector4 TextureTransform,
        E.ShaderKind Kind,
        bool Transparent,
        bool DoubleSided,
        int Index,
        PixelBox Place = default,
        bool Placed = false)
    {
        public static DrawState Of(E.MeshDraw draw, int index)
        {
            var texture = draw.EffectiveMainTexture;
            return new(
                draw.Mesh,
                draw.Mesh.Version,
                draw.SubMesh,
                draw.Material,
                draw.World,
                draw.Layer,
                draw.Camera,
                draw.EffectiveColor,
                texture,
                VersionOf(texture),
                draw.EffectiveMainTextureTransform,
                draw.Material.Shader.Kind,
                draw.Material.Transparent,
                draw.Material.DoubleSided,
                index);
        }

        public bool SameLook(DrawState other) => this with { Index = 0, Place = default, Placed = false } == other with { Index = 0, Place = default, Placed = false };
    }

    private enum CommandKind
    {
        Other,
        Fill,
        Outline,
        Text,
        Image,
        Line,
        Circle,
    }

    /// <summary>
    /// The values of one interface command: its kind, a rectangle (for a line its two ends, for a
    /// circle or a text its centre or corner), a width (outline or line thickness, text size, circle
    /// radius), colour, corner radius, text, texture and its version. Another kind is "other": an
    /// object of a kind this does not follow, compared as such.
    /// </summary>
    private readonly record struct CommandState(
        CommandKind Kind,
        E.PixelRect Rect,
        float Width,
        E.Color Color,
        float CornerRadius,
        string? Text,
        object? Texture,
        int TextureVersion)
    {
        public static CommandState Of(E.InterfaceCommand command) => command switch
        {
            E.FillRectCommand c => new(CommandKind.Fill, c.Rect, 0, c.Color, c.CornerRadius, null, null, 0),
            E.OutlineRectCommand c => new(CommandKind.Outline, c.Rect, c.Thickness, c.Color, c.CornerRadius, null, null, 0),
            E.TextCommand c => new(CommandKind.Text, new E.PixelRect(c.Position.X, c.Position.Y, 0, 0), c.Size, c.Color, 0, c.Text, null, 0),
            E.ImageCommand c => new(CommandKind.Image, c.Rect, 0, c.Tint, c.CornerRadius, null, c.Texture, c.Texture is E.ITexture t ? VersionOf(t) : 0),
            E.LineCommand c => new(CommandKind.Line, new E.PixelRect(c.From.X, c.From.Y, c.To.X, c.To.Y), c.Thickness, c.Color, 0, null, null, 0),
            E.CircleCommand c => new(CommandKind.Circle, new E.PixelRect(c.Center.X, c.Center.Y, 0, 0), c.Radius, c.Color, 0, null, null, 0),
            _ => new(CommandKind.Other, default, 0, default, 0, null, command, 0),
        };
    }
}
