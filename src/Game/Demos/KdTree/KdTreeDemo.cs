using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Spatial;

namespace DriveDash.Game.Demos.KdTree;

/// <summary>
/// Runs the k-d tree demo. Each frame it moves the items, lets the tree refresh itself at the
/// chosen rate (<see cref="KdTree{T}.UpdatePositions(float)"/>), searches from the point under
/// the pointer, and draws the items in three instanced batches: plain, visited by the search,
/// and the one found. The interface shows the tree's two smoothed statistics, whether the
/// stale tree missed the true nearest item, and buttons for the mode and the rebuild rate.
/// While the pointer rests for two seconds the probe circles on its own.
/// </summary>
public sealed class KdTreeDemo : Component
{
    private static readonly float[] Rates = [0.5f, 1, 2, 5, 10, 30, 60];
    private const float QueryHeight = 3.5f;
    private const float IdleSeconds = 2f;

    private KdTree<KdTreeDemoItem> _tree = null!;
    private Mesh _itemMesh = null!;
    private Mesh _probeMesh = null!;
    private Material _plain = null!;
    private Material _visited = null!;
    private Material _found = null!;
    private Material _probe = null!;
    private Matrix4x4[] _plainMatrices = [];
    private Matrix4x4[] _visitedMatrices = [];
    private int _rateIndex = 4;
    private Vector2 _lastPointer;
    private float _pointerIdle = IdleSeconds;
    private float _autoAngle;
    private Vector3 _query;
    private KdTreeDemoItem? _nearest;
    private int _visitedCount;
    private bool _missed;

    public List<KdTreeDemoItem> Items { get; set; } = [];

    /// <summary>Half the side of the square the items wander in.</summary>
    public float HalfSize { get; set; } = 50f;

    /// <summary>The tree's mode; set it before the start step to begin in 3D.</summary>
    public bool Just2D { get; set; } = true;

    public float RebuildRate => Rates[_rateIndex];

    public KdTree<KdTreeDemoItem> Tree => _tree;

    public KdTreeDemoItem? Nearest => _nearest;

    /// <summary>True when the tree's pick is farther than the true nearest item (the tree is stale).</summary>
    public bool Missed => _missed;

    protected override void OnStart()
    {
        _itemMesh = MeshBuilder.Sphere(0.55f, 10, 6, "Item");
        _probeMesh = MeshBuilder.Sphere(0.45f, 12, 8, "Probe");
        _plain = new Material(Shader.Lit, "Item") { Color = Color.FromHex("#5B6F8C") };
        _visited = new Material(Shader.Lit, "Visited") { Color = Color.FromHex("#3FD6C6") };
        _found = new Material(Shader.Unlit, "Found") { Color = Color.FromHex("#FFD23F") };
        _probe = new Material(Shader.Unlit, "Probe") { Color = Color.FromHex("#FF4F6D") };
        _plainMatrices = new Matrix4x4[Items.Count];
        _visitedMatrices = new Matrix4x4[Items.Count];
        _lastPointer = Input.PointerPosition;
        BuildTree();
    }

    protected override void OnFrame()
    {
        if (Input.WentDown(Key.Tab) || Input.WentDown(Key.M))
            SwitchMode();
        if (Input.WentDown(Key.Up))
            ChangeRate(+1);
        if (Input.WentDown(Key.Down))
            ChangeRate(-1);

        Wander(Time.DeltaTime, (float)Time.TimeSinceSceneLoad);
        _tree.UpdatePositions(RebuildRate);
        _query = QueryPoint(Time.DeltaTime);
        Search();
        Draw();
    }

    protected override void OnInterface()
    {
        var ui = Runtime.Interface;
        var style = InterfaceSystem.Of(Runtime).GuiStyle;
        var line = style.FontSize * 1.35f;
        var panel = new PixelRect(16, 16, 470, (line * 7) + 24);
        Gui.Box(Runtime, panel);
        string[] lines =
        [
            $"K-d tree: {_tree.Count} items, {(Just2D ? "2D mode (x/z, height ignored)" : "3D mode")}",
            $"Average search length: {_tree.AverageSearchLength:0.0} nodes",
            $"Average search depth: {_tree.AverageSearchDeep:0.0}",
            $"Visited by this search: {_visitedCount}",
            $"Rebuilds per second: {RebuildRate:0.#}",
            _missed ? "Stale tree: its pick is not the nearest" : "The tree's pick is the nearest",
            "Tab: 2D/3D   Up/Down: rebuild rate",
        ];
        for (var i = 0; i < lines.Length; i++)
        {
            var color = i == 5 && _missed ? Color.FromHex("#FF8A5B") : style.TextColor;
            ui.Text(lines[i], new Vector2(panel.X + 12, panel.Y + 12 + (i * line)), style.FontSize, color);
        }

        var buttons = panel.Y + panel.Height + 10;
        if (Gui.Button(Runtime, new PixelRect(16, buttons, 150, 40), Just2D ? "Switch to 3D" : "Switch to 2D"))
            SwitchMode();
        if (Gui.Button(Runtime, new PixelRect(176, buttons, 110, 40), "Rate -"))
            ChangeRate(-1);
        if (Gui.Button(Runtime, new PixelRect(296, buttons, 110, 40), "Rate +"))
            ChangeRate(+1);

        // A line from the probe to the item found, on screen.
        if (_nearest is not null && Camera.FindMain(Runtime) is { } camera)
        {
            var from = camera.WorldToScreenPoint(_query);
            var to = camera.WorldToScreenPoint(_nearest.Transform.Position);
            if (from.Z > 0 && to.Z > 0)
                ui.Line(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), 2, Color.FromHex("#FFD23F"));
        }
    }

    private void BuildTree()
    {
        _tree = new KdTree<KdTreeDemoItem>(Just2D);
        _tree.AddAll(Items);
    }

    private void SwitchMode()
    {
        Just2D = !Just2D;
        BuildTree();
    }

    private void ChangeRate(int step) => _rateIndex = Math.Clamp(_rateIndex + step, 0, Rates.Length - 1);

    private void Wander(float dt, float time)
    {
        var limit = HalfSize - 0.5f;
        foreach (var item in Items)
        {
            item.Heading += Random.Range(-2.5f, 2.5f) * dt;
            var p = item.Transform.Position;
            var step = new Vector3(MathF.Cos(item.Heading), 0, MathF.Sin(item.Heading)) * (item.Speed * dt);
            var x = p.X + step.X;
            var z = p.Z + step.Z;
            // Turn back at the edges of the square.
            if (MathF.Abs(x) > limit)
            {
                item.Heading = MathF.PI - item.Heading;
                x = Math.Clamp(x, -limit, limit);
            }
            if (MathF.Abs(z) > limit)
            {
                item.Heading = -item.Heading;
                z = Math.Clamp(z, -limit, limit);
            }
            var y = item.BaseHeight + (MathF.Sin(item.Phase + (time * 0.8f)));
            item.Transform.Position = new Vector3(x, y, z);
        }
    }

    /// <summary>Where the pointer's ray crosses the query height; the probe circles while the pointer rests.</summary>
    private Vector3 QueryPoint(float dt)
    {
        var pointer = Input.PointerPosition;
        _pointerIdle = Vector2.DistanceSquared(pointer, _lastPointer) > 0.25f ? 0 : _pointerIdle + dt;
        _lastPointer = pointer;
        if (_pointerIdle < IdleSeconds && Camera.FindMain(Runtime) is { } camera)
        {
            var ray = camera.ScreenPointToRay(pointer);
            if (ray.Direction.Y < -1e-4f)
            {
                var hit = ray.GetPoint((QueryHeight - ray.Origin.Y) / ray.Direction.Y);
                var limit = HalfSize;
                return new Vector3(Math.Clamp(hit.X, -limit, limit), QueryHeight, Math.Clamp(hit.Z, -limit, limit));
            }
        }
        _autoAngle += dt * 0.35f;
        return new Vector3(MathF.Cos(_autoAngle) * 28, QueryHeight, MathF.Sin(_autoAngle * 1.3f) * 22);
    }

    private void Search()
    {
        var frame = Time.FrameCount;
        _nearest = _tree.FindClosest(_query);
        var visited = _tree.FindClose(_query);
        _visitedCount = visited.Count;
        foreach (var item in visited)
            item.VisitedFrame = frame;

        // The true nearest by a full scan, in the tree's own measure, shows when the stale tree misses.
        var best = float.MaxValue;
        foreach (var item in Items)
            best = MathF.Min(best, Distance(_query, item.Transform.Position));
        _missed = _nearest is not null && Distance(_query, _nearest.Transform.Position) > best;
    }

    private float Distance(Vector3 a, Vector3 b)
    {
        var d = a - b;
        return Just2D ? (d.X * d.X) + (d.Z * d.Z) : d.LengthSquared();
    }

    private void Draw()
    {
        var frame = Time.FrameCount;
        int plain = 0, visited = 0;
        foreach (var item in Items)
        {
            if (item == _nearest)
                continue;
            var world = Matrix4x4.CreateTranslation(item.Transform.Position);
            if (item.VisitedFrame == frame)
                _visitedMatrices[visited++] = world;
            else
                _plainMatrices[plain++] = world;
        }
        Graphics.DrawMeshInstanced(Runtime, _itemMesh, 0, _plain, _plainMatrices, plain);
        Graphics.DrawMeshInstanced(Runtime, _itemMesh, 0, _visited, _visitedMatrices, visited);
        if (_nearest is not null)
            Graphics.DrawMesh(Runtime, _itemMesh, Matrix4x4.CreateScale(2.2f) * Matrix4x4.CreateTranslation(_nearest.Transform.Position), _found);
        Graphics.DrawMesh(Runtime, _probeMesh, _query, Quaternion.Identity, _probe);
    }
}
