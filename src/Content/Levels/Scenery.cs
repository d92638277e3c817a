/*
 * Turns a level and its track path into roadside scenery. Placements walks the path and picks
 * spots clear of the road, then Build puts one shape of the chosen style on each spot and records
 * a matching box for it. Meshes and Pieces are two views of the same cached build, so whichever is
 * called first does the work and the boxes agree with the shapes drawn. The random numbers are
 * seeded and drawn in a fixed order, so adding or moving a draw rearranges the scenery that
 * follows it.
 */
using System.Collections.Concurrent;
using System.Numerics;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Play.Track;

namespace DriveDash.Content.Levels;

/// <summary>A piece of scenery: where it stands on the ground, its turn about the up axis, and the box it fills (width, height, depth).</summary>
public sealed record SceneryPiece(Vector3 At, float Yaw, Vector3 Size);

/// <summary>What grows or stands beside a level's road.</summary>
public enum SceneryStyle
{
    /// <summary>Round trees and bushes.</summary>
    Meadow,

    /// <summary>Flat-topped rocks and cacti.</summary>
    Desert,

    /// <summary>Snowy pines and boulders.</summary>
    Snow,

    /// <summary>Trees in autumn colours.</summary>
    Autumn,

    /// <summary>Dark rock spires with glowing cracks.</summary>
    Volcano,

    /// <summary>Tower blocks with lit windows.</summary>
    City,
}

/// <summary>
/// The low scenery of a level: shapes placed off the road on both sides, merged into one lit
/// mesh and one glowing (unlit) mesh, both in vertex colours. Placement is repeatable: the
/// same level always gets the same scenery.
/// </summary>
public static class Scenery
{
    /// <summary>
    /// The key is the level's name and the style alone. A second level with the same name and style
    /// gets the first one's result, even if its path or theme differs, so names must be unique;
    /// entries are not removed.
    /// </summary>
    private static readonly ConcurrentDictionary<string, (IReadOnlyList<Mesh> Lit, IReadOnlyList<Mesh> Glow, IReadOnlyList<SceneryPiece> Pieces)> Cache = new();

    private static readonly Mesh WindowStrip = MeshBuilder.Quad(1, 1, "Window strip");

    /// <summary>
    /// Relies on the order and number of the SceneryStyle members: level 1 is Meadow, 6 is City and
    /// 7 is Meadow again. Zero and negative numbers count as level 1.
    /// </summary>
    public static SceneryStyle StyleOf(int levelNumber) => (SceneryStyle)((Math.Max(1, levelNumber) - 1) % 6);

    /// <summary>The lit and the glowing meshes, each split into pieces small enough to draw in one call.</summary>
    public static (IReadOnlyList<Mesh> Lit, IReadOnlyList<Mesh> Glow) Meshes(LevelData level, TrackPath path, SceneryStyle style)
    {
        var (lit, glow, _) = Cache.GetOrAdd($"{level.Name}:{style}", _ => Build(level, path, style));
        return (lit, glow);
    }

    /// <summary>Where each piece of scenery stands and the room it takes, for its collider and its shadow.</summary>
    public static IReadOnlyList<SceneryPiece> Pieces(LevelData level, TrackPath path, SceneryStyle style) =>
        Cache.GetOrAdd($"{level.Name}:{style}", _ => Build(level, path, style)).Pieces;

    /// <summary>Points where scenery stands: off the road by a margin, never on the track.</summary>
    public static List<(Vector3 At, float Scale, float Yaw)> Placements(LevelData level, TrackPath path, int seed)
    {
        var random = new Random(seed);
        var samples = path.Samples(3f);
        // Half the road plus a verge of 5: a road 10 wide keeps scenery at least 10 from its
        // centre line.
        var clear = (level.Width / 2) + 5f;
        var spots = new List<(Vector3, float, float)>();
        // The walk runs 30 past the end of the path, so that the view beyond the finish is not
        // bare.
        for (var d = 0f; d < path.Length + 30; d += 7f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                for (var k = 0; k < 2; k++)
                {
                    // The first of the two spots stays within 14 of the verge and the second may
                    // reach 40, so scenery is denser near the road and thins out behind.
                    var offset = side * (clear + 2 + (random.NextSingle() * (k == 0 ? 14 : 40)));
                    var along = Math.Clamp(d + ((random.NextSingle() - 0.5f) * 6), 0, path.Length);
                    var at = path.PointAt(along, offset);
                    // Past the end, the position along the path is clamped, so the spot is pushed
                    // on in the final direction instead. With a path of 100, d = 105 moves it a
                    // further 15.
                    if (d > path.Length)
                        at += path.DirectionAt(path.Length) * (d - path.Length + 10);
                    // An offset that clears its own stretch can still land on another one where
                    // the road bends, so the whole path is checked. A rejected spot skips the
                    // scale and yaw draws, so changing the clearance also alters the spots after
                    // it.
                    if (NearestDistance(samples, at) < clear)
                        continue;
                    spots.Add((at, 0.7f + (random.NextSingle() * 0.8f), random.NextSingle() * MathF.Tau));
                }
            }
        }
        return spots;
    }

    /// <summary>
    /// Measures to the segments between samples, not just to the samples themselves. With fewer
    /// than two samples there is no segment and the result is float.MaxValue, which counts as clear
    /// of the road.
    /// </summary>
    public static float NearestDistance(List<Vector3> samples, Vector3 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < samples.Count; i++)
        {
            var a = samples[i];
            var ab = samples[i + 1] - a;
            // The clamp keeps the nearest point on the segment: for a segment from 0 to 4 and a
            // point at 6, t is 1.5, cut to 1, and the distance is 2. The floor on the divisor
            // avoids dividing by zero when two samples coincide.
            var t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
            best = MathF.Min(best, Vector3.Distance(p, a + (ab * t)));
        }
        return best;
    }

    private static (IReadOnlyList<Mesh> Lit, IReadOnlyList<Mesh> Glow, IReadOnlyList<SceneryPiece> Pieces) Build(LevelData level, TrackPath path, SceneryStyle style)
    {
        var pieces = new List<SceneryPiece>();
        void Piece(Vector3 at, float yaw, Vector3 size) => pieces.Add(new SceneryPiece(at, yaw, size));
        var lit = new CellMeshBuilder($"{level.Name} scenery");
        var glow = new CellMeshBuilder($"{level.Name} scenery lights");
        var main = Color.FromHex(level.Theme.Scenery);
        var accent = Color.FromHex(level.Theme.Accent);
        var ground = Color.FromHex(level.Theme.Ground);
        // Seeded from the name's length because a string's hash code changes between runs in .NET.
        // Names of equal length share both seeds, and their layouts then differ only through path,
        // width and theme.
        var random = new Random(level.Name.Length * 7919);
        foreach (var (at, scale, yaw) in Placements(level, path, level.Name.Length * 104729))
        {
            // Matrices apply from left to right, so a part's own offset goes to the left of place
            // and is scaled and turned along with the whole piece.
            var place = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
            // One draw per spot decides both the kind of shape and its size. The box sizes below
            // repeat the same formulas, so change a shape and its Piece call together.
            var pick = random.NextSingle();
            switch (style)
            {
                case SceneryStyle.Meadow:
                    if (pick < 0.7f)
                    {
                        RoundTree(lit, place, main, Color.FromHex("#6B4226"), 1f + pick);
                        // The box is as wide as the trunk area, not the crown, and stops 0.4 below
                        // the crown's top before scaling: pick 0.5 gives 4 against 4.4.
                        Piece(at, yaw, new Vector3(0.9f, 3f + (2 * pick), 0.9f) * scale);
                    }
                    else
                    {
                        lit.Add(MeshBuilder.Sphere(1.1f, 10, 7), Matrix4x4.CreateScale(1.4f, 0.8f, 1.2f) * Matrix4x4.CreateTranslation(0, 0.5f, 0) * place, Color.Lerp(main, ground, 0.3f));
                        Piece(at, yaw, new Vector3(2.8f, 1.4f, 2.4f) * scale);
                    }
                    break;
                case SceneryStyle.Desert:
                    if (pick < 0.45f)
                    {
                        var h = 1.5f + (pick * 7);
                        lit.Add(MeshBuilder.Box(new Vector3(4 + (pick * 6), h, 3 + (pick * 5))), Matrix4x4.CreateTranslation(0, h / 2, 0) * place, main);
                        // The cap is 0.4 wider than the rock and centred on its top, so half its
                        // thickness stands above the height recorded in the box.
                        lit.Add(MeshBuilder.Box(new Vector3(4.4f + (pick * 6), 0.5f, 3.4f + (pick * 5))), Matrix4x4.CreateTranslation(0, h, 0) * place, Color.Lerp(main, Color.White, 0.2f));
                        Piece(at, yaw, new Vector3(4.4f + (pick * 6), h, 3.4f + (pick * 5)) * scale);
                    }
                    else
                    {
                        Cactus(lit, place, Color.FromHex("#5B8C3A"));
                        Piece(at, yaw, new Vector3(1f, 2.6f, 1f) * scale);
                    }
                    break;
                case SceneryStyle.Snow:
                    if (pick < 0.75f)
                    {
                        Pine(lit, place, main, Color.White, 3f + (pick * 3));
                        Piece(at, yaw, new Vector3(1.4f, 3.8f + (pick * 3), 1.4f) * scale);
                    }
                    else
                    {
                        lit.Add(MeshBuilder.Sphere(1.2f, 8, 6), Matrix4x4.CreateScale(1.3f, 0.7f, 1f) * Matrix4x4.CreateTranslation(0, 0.3f, 0) * place, Color.Lerp(main, Color.White, 0.6f));
                        Piece(at, yaw, new Vector3(2.8f, 1.1f, 2.2f) * scale);
                    }
                    break;
                case SceneryStyle.Autumn:
                    RoundTree(lit, place, pick < 0.5f ? main : Color.Lerp(accent, main, 0.3f), Color.FromHex("#4A2F1B"), 1.2f + pick);
                    Piece(at, yaw, new Vector3(1f, 3.4f + (2 * pick), 1f) * scale);
                    break;
                case SceneryStyle.Volcano:
                    var spire = 2 + (pick * 6);
                    lit.Add(MeshBuilder.Cylinder(1.6f + pick, spire, 6, 0.2f), Matrix4x4.CreateTranslation(0, spire / 2, 0) * place, main);
                    glow.Add(MeshBuilder.Box(new Vector3(0.25f, spire * 0.55f, 0.25f)), Matrix4x4.CreateTranslation(0.9f + (pick * 0.4f), spire * 0.28f, 0) * place, accent);
                    // Narrower than the foot of the spire, which tapers: pick 0.5 gives a box 3.4
                    // wide on a foot 4.2 across.
                    Piece(at, yaw, new Vector3(2.6f + (1.6f * pick), spire, 2.6f + (1.6f * pick)) * scale);
                    break;
                case SceneryStyle.City:
                    // Towers take the position and yaw instead of place, because scale feeds only
                    // their width. The box is therefore not multiplied by scale: scale 1 and pick
                    // 0.5 give 7 wide and 8.5 high.
                    Tower(lit, glow, at, yaw, main, accent, 4 + (pick * 9), 4 + (scale * 3));
                    Piece(at, yaw, new Vector3(4 + (scale * 3), 4 + (pick * 9), 4 + (scale * 3)));
                    break;
            }
        }
        return (lit.Build(), glow.Build(), pieces);
    }

    private static void RoundTree(CellMeshBuilder b, Matrix4x4 place, Color leaves, Color trunk, float size)
    {
        b.Add(MeshBuilder.Cylinder(0.22f, 1.6f, 6), Matrix4x4.CreateTranslation(0, 0.8f, 0) * place, trunk);
        b.Add(MeshBuilder.Sphere(size, 10, 7), Matrix4x4.CreateTranslation(0, 1.4f + size, 0) * place, leaves);
    }

    private static void Pine(CellMeshBuilder b, Matrix4x4 place, Color needles, Color snow, float height)
    {
        b.Add(MeshBuilder.Cylinder(0.2f, 1f, 6), Matrix4x4.CreateTranslation(0, 0.5f, 0) * place, Color.FromHex("#5A4332"));
        b.Add(MeshBuilder.Cylinder(1.5f, height, 8, 0f), Matrix4x4.CreateTranslation(0, 0.8f + (height / 2), 0) * place, needles);
        // The cap covers the top 30 per cent of the cone, from 0.7 to 1.0 of its height, so both
        // tips meet. It is slightly wider than the needles there and so stays visible.
        b.Add(MeshBuilder.Cylinder(0.55f, height * 0.3f, 8, 0f), Matrix4x4.CreateTranslation(0, 0.8f + (height * 0.85f), 0) * place, snow);
    }

    private static void Cactus(CellMeshBuilder b, Matrix4x4 place, Color green)
    {
        b.Add(MeshBuilder.Cylinder(0.3f, 2.6f, 8), Matrix4x4.CreateTranslation(0, 1.3f, 0) * place, green);
        b.Add(MeshBuilder.Cylinder(0.2f, 1f, 8), Matrix4x4.CreateTranslation(0.55f, 1.6f, 0) * place, green);
        // Laid on its side before it is moved, to join the trunk to the foot of the upright arm at
        // height 1.1.
        b.Add(MeshBuilder.Cylinder(0.2f, 0.7f, 8), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.3f, 1.1f, 0) * place, green);
    }

    private static void Tower(CellMeshBuilder lit, CellMeshBuilder glow, Vector3 at, float yaw, Color wall, Color window, float height, float width)
    {
        var place = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
        lit.Add(MeshBuilder.Box(new Vector3(width, height, width)), Matrix4x4.CreateTranslation(0, height / 2, 0) * place, wall);
        // Rows of windows on all four faces.
        for (var y = 2f; y < height - 1; y += 2.5f)
        {
            foreach (var face in new[] { 0f, MathF.PI / 2, MathF.PI, MathF.PI * 1.5f })
                glow.Add(WindowStrip, Matrix4x4.CreateScale(width * 0.7f, 0.6f, 1) * Matrix4x4.CreateTranslation(0, y, (width / 2) + 0.03f) * Matrix4x4.CreateRotationY(face) * place, window);
        }
    }
}
