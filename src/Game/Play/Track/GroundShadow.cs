using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Game.Play.Track;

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

    /// <summary>Height of a shadow above the ground: over the road and its kerbs.</summary>
    public const float Lift = 0.05f;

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
        var at = Target.Position;
        var sun = Sun?.Direction ?? -Vector3.UnitY;
        var height = Size.Y + MathF.Max(0, at.Y);
        // The thing's turn shapes its shadow only under a sun (nearly) straight above it.
        var yaw = TurnsWithTheThing(height, sun) ? YawOf(Target.Forward) : 0f;
        var key = (at, sun, yaw, Size);
        if (_placed && key == _placedFor)
            return;
        (_placed, _placedFor) = (true, key);
        var place = Place(at, yaw, Size.X, Size.Z, height, sun);
        Matrix4x4.Decompose(place, out var scale, out var rotation, out var position);
        Transform.Position = position;
        Transform.Rotation = rotation;
        Transform.LocalScale = scale;
    }

    // What the shadow was last placed for: a thing that stays put keeps its shadow without working it out again.
    private bool _placed;
    private (Vector3 At, Vector3 Sun, float Yaw, Vector3 Size) _placedFor;

    private static float YawOf(Vector3 forward) => MathF.Atan2(-forward.X, -forward.Z);

    private static Vector2 Away(Vector3 sun) => new Vector2(sun.X, sun.Z) / MathF.Max(0.25f, -sun.Y);

    /// <summary>Whether the shadow's shape follows the thing's yaw: only when it falls (nearly) straight down.</summary>
    private static bool TurnsWithTheThing(float height, Vector3 sun) => Away(sun).Length() * height < 0.05f;

    /// <summary>
    /// Where the shadow of something <paramref name="height"/> tall and <paramref name="width"/> ×
    /// <paramref name="depth"/> across, standing at <paramref name="at"/> and turned by <paramref name="yaw"/>,
    /// lies under a sun shining along <paramref name="sun"/>: the blob's centre, size and turn.
    /// </summary>
    public static Matrix4x4 Place(Vector3 at, float yaw, float width, float depth, float height, Vector3 sun)
    {
        var away = Away(sun); // ground shift per metre of height
        var reach = away.Length() * height;
        var across = MathF.Max(width, depth) * 1.15f;
        var centre = at + (new Vector3(away.X, 0, away.Y) * (height * 0.45f));
        centre.Y = Lift;
        if (TurnsWithTheThing(height, sun))
            return Matrix4x4.CreateScale(width * 1.15f, 1, depth * 1.15f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(centre);
        // Stretched along the shadow's direction on the ground.
        var turn = MathF.Atan2(-away.X, -away.Y);
        return Matrix4x4.CreateScale(across, 1, across + (reach * 0.9f)) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(centre);
    }
}
