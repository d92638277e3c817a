using System.Numerics;
using DriveDash.Content.Kit;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Play.Track;

namespace DriveDash.Content.Levels;

/// <summary>
/// The edges of a level: a boundary a car cannot leave, in the level's style (a wooden fence in the
/// meadow, sandstone walls in the desert, snow banks, stone walls in the woods, rock cliffs by the
/// lava, concrete barriers in the city), running along both sides of the track at
/// <see cref="Margin"/> metres from the road and across both ends; and the scenery a car can hit.
/// The boundary's pieces are tagged "boundary", the scenery's "scenery".
/// </summary>
public static class LevelEdges
{
    public const string BoundaryTag = "boundary";
    public const string SceneryTag = "scenery";

    /// <summary>Room between the road's edge and the boundary, metres.</summary>
    public const float Margin = 9f;

    /// <summary>How far behind the start and past the track's end the boundary closes, metres.</summary>
    public const float EndRoom = 10f;

    /// <summary>Length of one piece of the boundary, metres.</summary>
    private const float Piece = 6f;

    /// <summary>A boundary collider's height and thickness: too tall to jump, too thick to pass through.</summary>
    private const float ColliderHeight = 2.5f, ColliderThickness = 1.2f;

    /// <summary>Distance from the track's centre line to the boundary's middle.</summary>
    public static float Offset(LevelData level) => (level.Width / 2) + Margin;

    /// <summary>The boundary as straight pieces on the ground: each piece's two ends.</summary>
    public static List<(Vector3 A, Vector3 B)> Pieces(LevelData level, TrackPath path)
    {
        var offset = Offset(level);
        var samples = path.Samples(2f);
        var pieces = new List<(Vector3, Vector3)>();
        foreach (var side in new[] { -1f, 1f })
        {
            Vector3? previous = null;
            for (var d = -EndRoom; d <= path.Length + EndRoom + 1e-3f; d += Piece)
            {
                var p = Beside(path, d, side * offset);
                // Inside a bend, or near another part of the track, the line would cut across a road: no piece there.
                var clear = Scenery.NearestDistance(samples, p) >= offset - 0.75f;
                if (clear && previous is { } a && Vector3.Distance(a, p) < Piece * 2)
                    pieces.Add((a, p));
                previous = clear ? p : null;
            }
        }
        // Across both ends.
        foreach (var d in new[] { -EndRoom, path.Length + EndRoom })
        {
            var steps = (int)MathF.Ceiling(2 * offset / Piece);
            for (var k = 0; k < steps; k++)
                pieces.Add((Beside(path, d, -offset + (k * 2 * offset / steps)), Beside(path, d, -offset + ((k + 1) * 2 * offset / steps))));
        }
        return pieces;
    }

    /// <summary>A point <paramref name="offset"/> metres right of the centre line at <paramref name="d"/>, which may lie before the start or past the end.</summary>
    private static Vector3 Beside(TrackPath path, float d, float offset)
    {
        if (d < 0)
            return path.PointAt(0, offset) + (path.DirectionAt(0) * d);
        if (d > path.Length)
            return path.PointAt(path.Length, offset) + (path.DirectionAt(path.Length) * (d - path.Length));
        return path.PointAt(d, offset);
    }

    /// <summary>The scenery that stands inside the boundary, where a car can reach it.</summary>
    public static List<SceneryPiece> Reachable(LevelData level, TrackPath path, IReadOnlyList<SceneryPiece> scenery)
    {
        var samples = path.Samples(3f);
        var limit = Offset(level) + 1;
        return [.. scenery.Where(p => Scenery.NearestDistance(samples, p.At) - (MathF.Max(p.Size.X, p.Size.Z) / 2) < limit)];
    }

    // The boundary of each level and style, made once per run.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (List<(Vector3 A, Vector3 B)> Pieces, IReadOnlyList<Mesh> Meshes)> Made = new();

    /// <summary>The level's boundary pieces and their meshes (<see cref="Pieces"/>, <see cref="Meshes"/>), made once per run; both are only read.</summary>
    public static (List<(Vector3 A, Vector3 B)> Pieces, IReadOnlyList<Mesh> Meshes) Boundary(LevelData level, TrackPath path, SceneryStyle style) =>
        Made.GetOrAdd($"{level.Name}:{style}", _ =>
        {
            var pieces = Pieces(level, path);
            return (pieces, Meshes(pieces, style, level.Theme));
        });

    /// <summary>The boundary's look, merged into one mesh per cell of the ground (see <see cref="CellMeshBuilder"/>).</summary>
    public static IReadOnlyList<Mesh> Meshes(List<(Vector3 A, Vector3 B)> pieces, SceneryStyle style, LevelTheme theme)
    {
        var b = new CellMeshBuilder("Boundary");
        var scenery = Color.FromHex(theme.Scenery);
        var accent = Color.FromHex(theme.Accent);
        foreach (var (a, c) in pieces)
        {
            var length = Vector3.Distance(a, c);
            var along = Matrix4x4.CreateRotationY(MathF.Atan2(c.X - a.X, c.Z - a.Z)) * Matrix4x4.CreateTranslation((a + c) / 2);
            Matrix4x4 At(float y) => Matrix4x4.CreateTranslation(0, y, 0) * along;
            switch (style)
            {
                case SceneryStyle.Meadow:
                    var wood = Color.FromHex("#8B5A2B");
                    b.Add(MeshBuilder.Box(new Vector3(0.22f, 1.3f, 0.22f)), Matrix4x4.CreateTranslation(0, 0.65f, -length / 2) * along, Color.Lerp(wood, Color.Black, 0.2f));
                    b.Add(MeshBuilder.Box(new Vector3(0.1f, 0.16f, length + 0.1f)), At(0.55f), wood);
                    b.Add(MeshBuilder.Box(new Vector3(0.1f, 0.16f, length + 0.1f)), At(1.05f), wood);
                    break;
                case SceneryStyle.Desert:
                    b.Add(MeshBuilder.Box(new Vector3(1.1f, 1.5f, length + 0.2f)), At(0.75f), Color.Lerp(scenery, Color.White, 0.15f));
                    b.Add(MeshBuilder.Box(new Vector3(1.3f, 0.25f, length + 0.3f)), At(1.55f), Color.Lerp(scenery, Color.Black, 0.15f));
                    break;
                case SceneryStyle.Snow:
                    b.Add(MeshBuilder.Box(new Vector3(1.8f, 0.9f, length + 0.4f)), At(0.45f), Color.FromHex("#F4F8FC"));
                    b.Add(MeshBuilder.Box(new Vector3(1.1f, 0.35f, length + 0.2f)), At(1.05f), Color.FromHex("#E3EDF6"));
                    break;
                case SceneryStyle.Autumn:
                    b.Add(MeshBuilder.Box(new Vector3(0.9f, 1.1f, length + 0.1f)), At(0.55f), Color.FromHex("#7D6B5D"));
                    b.Add(MeshBuilder.Box(new Vector3(1.05f, 0.18f, length + 0.2f)), At(1.15f), Color.FromHex("#5E5046"));
                    break;
                case SceneryStyle.Volcano:
                    b.Add(MeshBuilder.Box(new Vector3(1.6f, 2.4f, length + 0.4f)), At(1.2f), Color.FromHex("#2A2222"));
                    b.Add(MeshBuilder.Box(new Vector3(1.7f, 0.12f, length + 0.4f)), At(0.25f), accent);
                    break;
                default:
                    b.Add(MeshBuilder.Box(new Vector3(0.7f, 0.9f, length + 0.05f)), At(0.45f), Color.FromHex("#B8BCC4"));
                    b.Add(MeshBuilder.Box(new Vector3(0.72f, 0.16f, length + 0.06f)), At(0.75f), accent);
                    break;
            }
        }
        return b.Build();
    }

    /// <summary>Colliders for the boundary and the reachable scenery, under <paramref name="parent"/>.</summary>
    public static void BuildColliders(Scene scene, Transform parent, List<(Vector3 A, Vector3 B)> boundary, IReadOnlyList<SceneryPiece> scenery)
    {
        var i = 0;
        foreach (var (a, c) in boundary)
        {
            var piece = SceneKit.Empty(scene, $"Boundary {++i}", parent, (a + c) / 2, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(c.X - a.X, c.Z - a.Z)));
            piece.Tag = BoundaryTag;
            piece.AddComponent(new BoxCollider { Size = new Vector3(ColliderThickness, ColliderHeight, Vector3.Distance(a, c) + 0.6f), Center = new Vector3(0, ColliderHeight / 2, 0), Friction = 0.3f });
        }
        i = 0;
        foreach (var p in scenery)
        {
            var solid = SceneKit.Empty(scene, $"Scenery {++i}", parent, p.At, Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Yaw));
            solid.Tag = SceneryTag;
            solid.AddComponent(new BoxCollider { Size = p.Size, Center = new Vector3(0, p.Size.Y / 2, 0), Friction = 0.3f });
        }
    }
}
