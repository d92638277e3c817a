using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Game.Drawing;

/// <summary>
/// Turns the pointer's path into lines: every frame it finds the pointer in the world with the
/// main camera (taken at start); a press starts a new <see cref="Line"/> from
/// <see cref="_lineTemplate"/> at that point, and while the press lasts (its first frame
/// included) the point goes to the current line. A press that lands on an on-screen button or
/// panel draws nothing.
/// </summary>
public sealed class DrawManager : Component
{
    /// <summary>The least distance between consecutive points of a line, world units.</summary>
    public const float RESOLUTION = 0.1f;

    /// <summary>What every new line is made from (scene set-up).</summary>
    public Template? _lineTemplate;

    internal Camera? _cam;

    internal Line? _currentLine;

    /// <summary>Every line drawn in this scene so far, oldest first.</summary>
    public IReadOnlyList<Line> Lines => _lines;

    private readonly List<Line> _lines = [];

    protected override void OnStart() => _cam = Camera.FindMain(Runtime);

    protected override void OnFrame()
    {
        if (_cam is null || _lineTemplate is null)
            return;
        var pos = PointerInWorld(_cam, Input.PointerPosition);
        if (Input.PointerWentDown)
        {
            _currentLine = null;
            if (InterfaceSystem.Of(Runtime).IsPointerOverInterface)
                return;
            var obj = Runtime.Instantiate(_lineTemplate, new Vector3(pos, 0), Quaternion.Identity);
            _currentLine = obj.GetComponent<Line>();
            if (_currentLine is not null)
                _lines.Add(_currentLine);
        }
        if (Input.PointerHeld)
            _currentLine?.SetPosition(pos);
    }

    /// <summary>Destroys every line drawn so far.</summary>
    public void Clear()
    {
        foreach (var line in _lines)
            Destroy(line.SceneObject);
        _lines.Clear();
        _currentLine = null;
    }

    /// <summary>
    /// Where the pointer meets the drawing plane z = 0. For the usual camera looking along −z this is
    /// the x and y under the pointer whatever the projection; a camera that looks along the plane gets
    /// the point on its near plane.
    /// </summary>
    private static Vector2 PointerInWorld(Camera cam, Vector2 screen)
    {
        var ray = cam.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Z) > 1e-6f)
        {
            var t = -ray.Origin.Z / ray.Direction.Z;
            var hit = ray.Origin + (ray.Direction * t);
            return new Vector2(hit.X, hit.Y);
        }
        return new Vector2(ray.Origin.X, ray.Origin.Y);
    }
}
