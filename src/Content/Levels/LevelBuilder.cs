/*
 * Turns one level's data and track path into scene objects under a single root, and hands them
 * back as a LevelObjects record. Build makes the whole level in one call; Prepare makes just the
 * root and the start point, and leaves the rest to a callback that runs when the root is first
 * switched on. Both go through BuildContent, which calls the part builders in turn and sets the
 * light before the shadows, because the shadows are cast along that light's direction. With
 * Prepare, the finished record reaches other code through LevelSlot, which keeps waiting actions
 * until the objects exist. The coin mesh and coin material are static and shared by the coins of
 * each level built in the run.
 */
using System.Numerics;
using DriveDash.Content.Kit;
using DriveDash.Engine.Animation;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Behaviours;
using DriveDash.Game.Play.Track;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Content.Levels;

/// <summary>A ticket gate: the trigger ahead of it, the animator whose "isOpen" swings the arm, and the arm's pivot.</summary>
public sealed record GateObjects(SceneObject Trigger, Animator Animator, SceneObject Arm);

/// <summary>What a built level holds, for the gameplay set-up to put the level-play components on.</summary>
public sealed record LevelObjects(
    int Number,
    LevelData Data,
    TrackPath Path,
    SceneObject Root,
    SceneObject StartPoint,
    IReadOnlyList<SceneObject> Coins,
    IReadOnlyList<SceneObject> Obstacles,
    IReadOnlyList<SceneObject> LavaTriggers,
    IReadOnlyList<GateObjects> Gates,
    IReadOnlyList<SceneObject> Bumps,
    SceneObject Finish,
    IReadOnlyList<SceneObject> Confetti,
    LevelAmbience Ambience);

/// <summary>
/// A level as a scene holds it before it is played: its root (which the loader switches on) and its
/// start point, and its objects once the root has first been switched on and they are built.
/// </summary>
public sealed class LevelSlot(int number, LevelData data, TrackPath path, SceneObject root, SceneObject startPoint)
{
    /// <summary>
    /// Actions that arrived before the build. Built runs them in the order they were added and then
    /// empties the list; later ones skip it, because Objects is set by then.
    /// </summary>
    private readonly List<Action<LevelObjects>> _whenBuilt = [];

    public int Number { get; } = number;

    public LevelData Data { get; } = data;

    public TrackPath Path { get; } = path;

    public SceneObject Root { get; } = root;

    public SceneObject StartPoint { get; } = startPoint;

    /// <summary>The built level; null until its root is first switched on.</summary>
    public LevelObjects? Objects { get; private set; }

    /// <summary>Runs <paramref name="action"/> on the level's objects once they are built (at once if they are).</summary>
    public void WhenBuilt(Action<LevelObjects> action)
    {
        // Rejects null at registration, where the caller is still on the stack, instead of failing
        // later when the level is switched on.
        ArgumentNullException.ThrowIfNull(action);
        // An action either runs now, inside the caller's own call, or waits in the list, but never
        // both. Callers must therefore cope with it running before WhenBuilt returns.
        if (Objects is { } built)
            action(built);
        else
            _whenBuilt.Add(action);
    }

    /// <summary>
    /// Reached through the callback that Prepare registers on the root, so the waiting actions run
    /// during the root's first activation.
    /// </summary>
    internal void Built(LevelObjects objects)
    {
        // Set before the actions run: one that calls WhenBuilt again then gets its objects at
        // once, instead of adding to the list while the loop below walks it, which would throw.
        Objects = objects;
        foreach (var action in _whenBuilt)
            action(objects);
        // Lets go of the actions and whatever they captured; the slot itself lives on with its
        // level.
        _whenBuilt.Clear();
    }
}

/// <summary>
/// Builds one level's objects from its data: the road along the track (with its collider), a
/// large ground, scenery off the road, spinning coins, obstacles, lava pools, ticket gates,
/// bumps, the finish arch with its trigger and two confetti bursts, and the start point.
/// Everything sits under one root object, which is left inactive: the level loader switches
/// on the one that is played. <see cref="Prepare"/> builds a level only when that happens.
/// </summary>
public static class LevelBuilder
{
    public const string ObstacleTag = "obstacle";
    public const string LavaTag = "lava";

    /// <summary>Height of a coin's centre above the road.</summary>
    public const float CoinHeight = 0.9f;

    /// <summary>The start point's distance along the track.</summary>
    public const float StartDistance = 6f;

    /// <summary>The finish line's distance before the track's end.</summary>
    public const float FinishBeforeEnd = 12f;

    /// <summary>The ticket gate's trigger: from this far ahead of the gate to a little past it.</summary>
    public const float GateTriggerAhead = 12f, GateTriggerPast = 4f;

    /// <summary>
    /// Made at first use and then shared by each coin, so a change to this mesh would show on them
    /// all. The same holds for the material below.
    /// </summary>
    private static readonly Lazy<Mesh> CoinMesh = new(BuildCoin);

    /// <summary>The spinning coin's mesh, made once per run.</summary>
    public static Mesh Coin => CoinMesh.Value;
    private static readonly Lazy<Material> CoinMaterial = new(() => new Material(Shader.Unlit, "Coin"));


    /// <summary>
    /// Measured from the start of the track, so a 400 m track finishes at 388. The track has to be
    /// longer than FinishBeforeEnd, or the result is zero or negative. The arch, its trigger and
    /// the pillar shadows all take their place from here, which keeps them together.
    /// </summary>
    public static float FinishDistance(TrackPath path) => path.Length - FinishBeforeEnd;

    /// <summary>
    /// Builds everything immediately and returns the objects with the root switched off. No start
    /// point is passed on, so BuildContent makes one itself.
    /// </summary>
    public static LevelObjects Build(Scene scene, int number, LevelData level, TrackPath path, Light? sun = null, Transform? parent = null)
    {
        var root = SceneKit.Empty(scene, $"Level {number}", parent);
        var objects = BuildContent(scene, root, null, number, level, path, sun);
        root.SetActive(false);
        return objects;
    }

    /// <summary>
    /// A level's root (inactive) and start point now, and everything else the first time the loader
    /// switches the root on: a scene that holds many levels makes only the one that is played.
    /// </summary>
    public static LevelSlot Prepare(Scene scene, int number, LevelData level, TrackPath path, Light? sun = null, Transform? parent = null)
    {
        var root = SceneKit.Empty(scene, $"Level {number}", parent);
        // Made ahead of the other content, so that LevelSlot can offer a start point while the
        // level is still unbuilt. The same object is passed to BuildContent later, which keeps a
        // second one from being made.
        var start = StartPoint(scene, number, root, path);
        root.SetActive(false);
        // The slot has to exist before the callback is registered, since the callback captures it
        // and reports the finished objects to it.
        var slot = new LevelSlot(number, level, path, root, start);
        root.BuildWhenFirstActive(r => slot.Built(BuildContent(scene, r, start, number, level, path, sun)));
        return slot;
    }

    private static SceneObject StartPoint(Scene scene, int number, SceneObject root, TrackPath path) =>
        SceneKit.Empty(scene, $"Start {number}", root.Transform, path.PointAt(StartDistance) + new Vector3(0, 0.25f, 0), path.RotationAt(StartDistance));

    /// <summary>
    /// Fills the root with the level's content. A null startPoint means that none has been made
    /// yet; otherwise the given one goes into the result. The sun may be null too, and is simply
    /// handed on to the ambience and the coin shadows.
    /// </summary>
    private static LevelObjects BuildContent(Scene scene, SceneObject root, SceneObject? startPoint, int number, LevelData level, TrackPath path, Light? sun)
    {
        var theme = level.Theme;
        // The style follows from the level's number, not from its data, so renumbering a level can
        // change its scenery, boundary and light.
        var style = Scenery.StyleOf(number);

        BuildGround(scene, root, level, path);
        var road = SceneKit.Empty(scene, "Road", root.Transform);
        var roadMaterial = SceneKit.VertexColours("Road");
        foreach (var mesh in LevelMeshes.Road(level, path))
            SceneKit.Visual(scene, "Road", mesh, roadMaterial, road.Transform);
        // The collider gets its own surface geometry instead of the drawn meshes, so a change to
        // the road's look in LevelMeshes.Road does not by itself change what the car drives on.
        var (vertices, indices) = LevelMeshes.RoadSurface(level, path);
        var roadCollider = road.AddComponent<MeshCollider>();
        roadCollider.SetMesh(vertices, indices);
        roadCollider.Friction = 1f;

        var (litScenery, glowScenery) = Scenery.Meshes(level, path, style);
        var sceneryMaterial = SceneKit.VertexColours("Scenery");
        foreach (var mesh in litScenery)
            SceneKit.Visual(scene, "Scenery", mesh, sceneryMaterial, root.Transform);
        // Unlit, so these parts keep their full colour however dim the level's sun is, for example
        // at night.
        var lightsMaterial = new Material(Shader.Unlit, "Scenery lights");
        foreach (var mesh in glowScenery)
            SceneKit.Visual(scene, "Scenery lights", mesh, lightsMaterial, root.Transform);

        var coins = BuildCoins(scene, root, level, path);
        // ToList matters here and below: Select is lazy, so without it the objects would be made
        // when the sequence is first walked, and made again on each further walk.
        var obstacles = level.Obstacles.Select((o, i) => BuildObstacle(scene, root, level, path, o, i)).ToList();
        // Flattened to one list of trigger boxes, not of pools: a pool 10 m long contributes four
        // entries.
        var lava = level.Lava.SelectMany((l, i) => BuildLava(scene, root, path, l, i)).ToList();
        BuildLavaSmoke(scene, root, path, level);
        var gates = level.Gates.Select((g, i) => BuildGate(scene, root, level, path, g, i)).ToList();
        var bumps = level.Bumps.Select((b, i) => BuildBump(scene, root, level, path, b, i)).ToList();
        var (finish, confetti) = BuildFinish(scene, root, level, path);

        var start = startPoint ?? StartPoint(scene, number, root, path);
        // The light is worked out and stored here, before the shadows further down read
        // SunDirection back from this component.
        var ambience = root.AddComponent<LevelAmbience>();
        ambience.Sun = sun;
        (ambience.SunColour, ambience.SunIntensity, ambience.Ambient, ambience.AmbientIntensity, ambience.SunDirection) = Light(style, level.Sky);
        if (level.Sky is { } sky)
            ambience.Sky = Skies.For(sky);

        // The boundary and the scenery a car can hit.
        var (boundary, boundaryMeshes) = LevelEdges.Boundary(level, path, style);
        var boundaryMaterial = SceneKit.VertexColours("Boundary");
        foreach (var mesh in boundaryMeshes)
            SceneKit.Visual(scene, "Boundary", mesh, boundaryMaterial, root.Transform);
        // One list of pieces serves two purposes: those that Reachable picks get colliders, while
        // all of them cast still shadows.
        var pieces = Scenery.Pieces(level, path, style);
        var edges = SceneKit.Empty(scene, "Edges", root.Transform);
        LevelEdges.BuildColliders(scene, edges.Transform, boundary, LevelEdges.Reachable(level, path, pieces));

        // Still shadows: scenery, obstacles, the gates' booths and posts, the finish arch's pillars.
        var still = pieces.Select(p => (p.At, p.Yaw, p.Size)).ToList();
        // Zip pairs placements with objects by position, so the obstacles list must keep the order
        // of level.Obstacles. Place comes from the built object, and width and depth from the
        // data; the shadow's height is 1.1 m for each kind.
        foreach (var (o, obj) in level.Obstacles.Zip(obstacles))
            still.Add((obj.Transform.Position, YawOf(path.DirectionAt(o.At)), new Vector3(o.Width, 1.1f, o.Depth)));
        var half = level.Width / 2;
        foreach (var g in level.Gates)
        {
            // These offsets repeat the booth and post positions in BuildGate, so moving either
            // there means moving it here as well. The arm is left out because it swings, and a
            // still shadow could not follow it.
            still.Add((path.PointAt(g.At, -half - 1.2f), YawOf(path.DirectionAt(g.At)), new Vector3(1.2f, 2.2f, 1.6f)));
            still.Add((path.PointAt(g.At, half + 0.5f), YawOf(path.DirectionAt(g.At)), new Vector3(0.35f, 1.3f, 0.35f)));
        }
        // Uses the pillars' offset from BuildFinish, half the road plus 1 m on each side, and has
        // to change with it.
        foreach (var side in new[] { -1f, 1f })
            still.Add((path.PointAt(FinishDistance(path), side * (half + 1f)), YawOf(path.DirectionAt(FinishDistance(path))), new Vector3(0.7f, 5.2f, 0.7f)));
        // The directions from Light are not unit length, for example (-0.4, -1, -0.3) is about
        // 1.12 long, hence the Normalize. The mesh is made once for this direction, so changing
        // the ambience's direction afterwards leaves these shadows where they are.
        SceneKit.Visual(scene, "Shadows", Shadows.Still(still, Vector3.Normalize(ambience.SunDirection), $"{level.Name} shadows"), Shadows.Material, root.Transform);
        foreach (var coin in coins)
        {
            // Placed under the root and not under the coin, so the shadow does not turn with the
            // spinning coin; GroundShadow gets the coin as its target instead.
            var shadow = SceneKit.Visual(scene, $"{coin.Name} shadow", Shadows.Quad, Shadows.Material, root.Transform);
            var follow = shadow.AddComponent<GroundShadow>();
            (follow.Target, follow.Size, follow.Sun) = (coin.Transform, new Vector3(0.8f, CoinHeight, 0.8f), sun);
        }

        return new LevelObjects(number, level, path, root, start, coins, obstacles, lava, gates, bumps, finish, confetti, ambience);
    }

    /// <summary>
    /// The turn about Y, in radians, that takes -Z to the given direction; its Y part is ignored.
    /// Direction (0, 0, -1) gives 0, and (1, 0, 0) gives -π/2.
    /// </summary>
    private static float YawOf(Vector3 direction) => MathF.Atan2(-direction.X, -direction.Z);

    /// <summary>The sun (colour, strength, direction) and the ambient light of a style, changed by the time of day.</summary>
    public static (Color Sun, float SunIntensity, Color Ambient, float AmbientIntensity, Vector3 Direction) Light(SceneryStyle style, TimeOfDay? time)
    {
        // Base light of the style. The directions say which way the light travels, so each has a
        // negative Y; any style not listed takes the last row.
        var (sunColour, sunIntensity, ambient, ambientIntensity, direction) = style switch
        {
            SceneryStyle.Desert => (Color.FromHex("#FFE2B0"), 1.05f, Color.FromHex("#E9D2A8"), 0.55f, new Vector3(0.3f, -0.9f, -0.4f)),
            SceneryStyle.Snow => (Color.FromHex("#F0F6FF"), 0.85f, Color.FromHex("#C9DBEF"), 0.7f, new Vector3(-0.3f, -0.7f, 0.5f)),
            SceneryStyle.Autumn => (Color.FromHex("#FFD6A0"), 0.95f, Color.FromHex("#C8A27C"), 0.55f, new Vector3(-0.6f, -0.7f, -0.2f)),
            SceneryStyle.Volcano => (Color.FromHex("#FF9E6B"), 0.8f, Color.FromHex("#7A3B2E"), 0.6f, new Vector3(0.5f, -0.6f, 0.4f)),
            SceneryStyle.City => (Color.FromHex("#8EA2FF"), 0.55f, Color.FromHex("#4B4F8C"), 0.75f, new Vector3(-0.2f, -0.8f, -0.5f)),
            _ => (Color.FromHex("#FFF4E0"), 0.95f, RenderSettings.DefaultAmbient, 0.6f, new Vector3(-0.4f, -1f, -0.3f)),
        };
        // Dawn and sunset stretch the horizontal part and flatten Y to bring the sun low: the
        // default (-0.4, -1, -0.3) becomes (-0.88, -0.45, -0.66) at dawn, dropping from about 63
        // to 22 degrees above the horizon. Sunset also flips X and Z, so the light comes from the
        // opposite side. Night replaces the style's sun colour outright, and a null time leaves
        // the style's values as they are.
        return time switch
        {
            TimeOfDay.Dawn => (Color.Lerp(sunColour, Color.FromHex("#FFB38A"), 0.6f), sunIntensity * 0.85f, Color.Lerp(ambient, Color.FromHex("#B7A6C9"), 0.4f), ambientIntensity, new Vector3(direction.X * 2.2f, -0.45f, direction.Z * 2.2f)),
            TimeOfDay.Sunset => (Color.Lerp(sunColour, Color.FromHex("#FF8A4C"), 0.7f), sunIntensity * 0.8f, Color.Lerp(ambient, Color.FromHex("#C08A7A"), 0.45f), ambientIntensity * 0.9f, new Vector3(-direction.X * 2.4f, -0.4f, -direction.Z * 2.4f)),
            TimeOfDay.Overcast => (Color.Lerp(sunColour, Color.FromHex("#DDE3EA"), 0.7f), sunIntensity * 0.55f, Color.Lerp(ambient, Color.FromHex("#C9D0D8"), 0.5f), ambientIntensity * 1.25f, direction),
            TimeOfDay.Night => (Color.FromHex("#9DB4FF"), sunIntensity * 0.35f, Color.Lerp(ambient, Color.FromHex("#2E3A66"), 0.6f), ambientIntensity * 0.85f, direction),
            _ => (sunColour, sunIntensity, ambient, ambientIntensity, direction),
        };
    }

    private static void BuildGround(Scene scene, SceneObject root, LevelData level, TrackPath path)
    {
        // Starting from the opposite extremes lets the first point set both corners, so the path
        // needs at least one point for the size to make sense.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in path.Points)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        // Added on each side: a track spanning 300 by 800 m gets a ground of 820 by 1320 m.
        const float margin = 260;
        var size = max - min + new Vector2(2 * margin);
        var centre = (min + max) / 2;
        var ground = SceneKit.Visual(scene, "Ground", MeshBuilder.Plane(size.X, size.Y), SceneKit.Lit(level.Theme.Ground, "Ground"), root.Transform, new Vector3(centre.X, 0, centre.Y));
        // The box is 2 m thick and centred 1 m down, so its top face is level with the drawn plane
        // at y = 0.
        ground.AddComponent(new BoxCollider { Size = new Vector3(size.X, 2, size.Y), Center = new Vector3(0, -1, 0), Friction = 0.9f });
        // Off the road the tyres lose grip and the ground drags the car.
        ground.Tag = CarTuning.RoughGroundTag;
    }

    private static List<SceneObject> BuildCoins(Scene scene, SceneObject root, LevelData level, TrackPath path)
    {
        var coins = new List<SceneObject>();
        var group = SceneKit.Empty(scene, "Coins", root.Transform);
        foreach (var row in level.Coins)
        {
            // The small tolerance keeps rounding in the repeated addition from dropping the last
            // coin: from 20 to 40 every 5 gives five coins, the last at 40. Every must be above
            // zero, or the distance never advances and the loop does not end; a row whose To lies
            // before its From gives no coins.
            for (var d = row.From; d <= row.To + 1e-3f; d += row.Every)
            {
                var at = path.PointAt(d, row.Offset) + new Vector3(0, CoinHeight, 0);
                // Numbered from the shared list, so names run on across rows instead of starting
                // again at 1.
                var coin = SceneKit.Visual(scene, $"Coin {coins.Count + 1}", CoinMesh.Value, CoinMaterial.Value, group.Transform, at, path.RotationAt(d));
                coin.Tag = "coin";
                coin.AddComponent<Spinner>();
                coins.Add(coin);
            }
        }
        return coins;
    }

    /// <summary>
    /// Builds one obstacle with its origin on the road surface, so the part heights below are
    /// heights above the road. Each kind sets both its mesh and the size of the box collider that
    /// stands in for it.
    /// </summary>
    private static SceneObject BuildObstacle(Scene scene, SceneObject root, LevelData level, TrackPath path, ObstaclePlacement o, int index)
    {
        var obj = SceneKit.Empty(scene, $"{o.Kind} {index + 1}", root.Transform, path.PointAt(o.At, o.Offset) + new Vector3(0, LevelMeshes.RoadHeight, 0), path.RotationAt(o.At));
        obj.Tag = ObstacleTag;
        var w = o.Width;
        var b = new MeshBuilder();
        Vector3 size;
        switch (o.Kind)
        {
            case ObstacleKind.Barrier:
                size = new Vector3(w, 1.1f, o.Depth);
                // Whole stripes of roughly half a metre, stretched to fill the width exactly, and
                // at least two so that both colours show. A width of 2.4 gives five stripes of
                // 0.48 m, the first centred at -0.96.
                var stripes = Math.Max(2, (int)MathF.Round(w / 0.5f));
                for (var s = 0; s < stripes; s++)
                {
                    var x = -w / 2 + ((s + 0.5f) * w / stripes);
                    b.Add(MeshBuilder.Box(new Vector3(w / stripes, 0.45f, 0.2f)), Matrix4x4.CreateTranslation(x, 0.8f, 0), s % 2 == 0 ? Color.FromHex("#E63946") : Color.White);
                }
                foreach (var leg in new[] { -w / 2 + 0.2f, w / 2 - 0.2f })
                {
                    b.Add(MeshBuilder.Box(new Vector3(0.15f, 0.6f, 0.15f)), Matrix4x4.CreateTranslation(leg, 0.3f, 0), Color.FromHex("#3A3A40"));
                    b.Add(MeshBuilder.Box(new Vector3(0.2f, 0.08f, 0.8f)), Matrix4x4.CreateTranslation(leg, 0.04f, 0), Color.FromHex("#3A3A40"));
                }
                break;
            case ObstacleKind.Cone:
                // The collider is as wide as the cone's body, whose radius is 0.4 of the width, so
                // the flat base plate sticks out of it a little at the sides.
                size = new Vector3(w * 0.8f, 0.9f, o.Depth);
                b.Add(MeshBuilder.Box(new Vector3(w, 0.06f, w)), Matrix4x4.CreateTranslation(0, 0.03f, 0), Color.FromHex("#D35400"));
                b.Add(MeshBuilder.Cylinder(w * 0.4f, 0.85f, 14, 0.04f), Matrix4x4.CreateTranslation(0, 0.48f, 0), Color.FromHex("#FF7F11"));
                b.Add(MeshBuilder.Cylinder(w * 0.27f, 0.14f, 14, w * 0.21f), Matrix4x4.CreateTranslation(0, 0.55f, 0), Color.White);
                break;
            case ObstacleKind.Block:
                size = new Vector3(w, 1.2f, o.Depth);
                b.Add(MeshBuilder.Box(size), Matrix4x4.CreateTranslation(0, 0.6f, 0), Color.FromHex("#9A9A9E"));
                // Counts whole 0.6 m steps and drops the remainder: a width of 2 gives three
                // stripes, at -0.7, -0.1 and 0.5.
                for (var s = 0; s < (int)(w / 0.6f); s++)
                {
                    var x = -w / 2 + 0.3f + (s * 0.6f);
                    b.Add(MeshBuilder.Box(new Vector3(0.3f, 0.3f, 1.62f)), Matrix4x4.CreateTranslation(x, 0.95f, 0), s % 2 == 0 ? Color.FromHex("#FFC83D") : Color.FromHex("#1E1E24"));
                }
                break;
            default:
                size = new Vector3(w, 1.2f, o.Depth);
                b.Add(MeshBuilder.Cylinder(w / 2, 1.2f, 16), Matrix4x4.CreateTranslation(0, 0.6f, 0), Color.FromHex("#E36B2C"));
                // The bands are 1 cm wider in radius than the drum, so they lie over its side
                // instead of flickering within it.
                foreach (var y in new[] { 0.35f, 0.85f })
                    b.Add(MeshBuilder.Cylinder((w / 2) + 0.01f, 0.1f, 16), Matrix4x4.CreateTranslation(0, y, 0), Color.FromHex("#F4F4F4"));
                break;
        }
        SceneKit.AddVisual(obj, b.Build($"{o.Kind} mesh"), SceneKit.VertexColours("Obstacle"));
        // Raised by half its height, so the box stands on the road instead of being half sunk into
        // it.
        obj.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0, size.Y / 2, 0) });
        return obj;
    }

    /// <summary>
    /// Smoke rising from the lava pools (looks only): a vent over the middle of each pool, all
    /// puffing through one particle controller.
    /// </summary>
    private static void BuildLavaSmoke(Scene scene, SceneObject root, TrackPath path, LevelData level)
    {
        if (level.Lava.Count == 0)
            return;
        var smoke = SceneKit.Empty(scene, "Lava smoke", root.Transform);
        foreach (var pool in level.Lava)
            SceneKit.Empty(scene, "Vent", smoke.Transform, path.PointAt(pool.At + (pool.Length * 0.5f), pool.Offset) + new Vector3(0, 0.2f, 0));
        smoke.AddComponent<Game.Effects.Particles.SmokeVents>();
    }

    /// <summary>
    /// A lava pool following the track: a dark crust, a molten surface whose texture flows, and a
    /// brighter layer drifting the other way, all bent along the road; its trigger is a row of short
    /// boxes along the pool, each tagged "lava", so it fits the pool on a bend too.
    /// </summary>
    private static List<SceneObject> BuildLava(Scene scene, SceneObject root, TrackPath path, LavaPool pool, int index)
    {
        var obj = SceneKit.Empty(scene, $"Lava {index + 1}", root.Transform);
        obj.Tag = LavaTag;
        var left = pool.Offset - (pool.Width / 2);
        var right = pool.Offset + (pool.Width / 2);
        // The three layers are stacked at 0.035, 0.065 and 0.08 m so that they do not flicker
        // through one another. The crust reaches 0.25 m beyond the pool all round, while the glow
        // is drawn in from its edges, and the glow's bob of 0.012 is smaller than the 0.015 gap
        // beneath it.
        SceneKit.Visual(scene, "Crust", PoolStrip(path, pool.At - 0.25f, pool.At + pool.Length + 0.25f, left - 0.25f, right + 0.25f, 0.035f, 3), SceneKit.Lit("#2A1A14", "Lava crust"), obj.Transform);
        var surface = new Material(Shader.Unlit, "Lava") { MainTexture = LevelTextures.Molten };
        var molten = SceneKit.Visual(scene, "Lava surface", PoolStrip(path, pool.At, pool.At + pool.Length, left, right, 0.065f, 3), surface, obj.Transform);
        molten.AddComponent(new TextureScroller { Speed = new Vector2(0.03f, 0.18f) });
        var glow = new Material(Shader.Unlit, "Lava glow") { MainTexture = LevelTextures.Glow, Transparent = true };
        var layer = SceneKit.Visual(scene, "Lava glow", PoolStrip(path, pool.At + 0.2f, pool.At + pool.Length - 0.2f, left + 0.1f, right - 0.1f, 0.08f, 5), glow, obj.Transform);
        layer.AddComponent(new TextureScroller { Speed = new Vector2(-0.06f, -0.07f), BobHeight = 0.012f });

        var triggers = new List<SceneObject>();
        // Splits the trigger into equal pieces of at most 3 m, so that straight boxes can follow a
        // bend: a 10 m pool gives four of 2.5 m, centred 1.25, 3.75, 6.25 and 8.75 m in. A very
        // short pool still gets one.
        var pieces = Math.Max(1, (int)MathF.Ceiling(pool.Length / 3f));
        var piece = pool.Length / pieces;
        for (var k = 0; k < pieces; k++)
        {
            var middle = pool.At + ((k + 0.5f) * piece);
            var trigger = SceneKit.Empty(scene, $"Lava trigger {k + 1}", obj.Transform, path.PointAt(middle, pool.Offset), path.RotationAt(middle));
            trigger.Tag = LavaTag;
            // Each box is 0.3 m longer than its piece, so neighbours overlap and leave no gap on
            // the track's centre line. A car can therefore touch two triggers of one pool at the
            // same time.
            trigger.AddComponent(new BoxCollider { Size = new Vector3(pool.Width, 1.6f, piece + 0.3f), Center = new Vector3(0, 0.8f, 0), IsTrigger = true });
            triggers.Add(trigger);
        }
        return triggers;
    }

    /// <summary>A flat band over the track from distance <paramref name="from"/> to <paramref name="to"/>, offsets <paramref name="left"/> to <paramref name="right"/>, textured in tiles of <paramref name="tile"/> metres.</summary>
    private static Mesh PoolStrip(TrackPath path, float from, float to, float left, float right, float height, float tile)
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var indices = new List<int>();
        // One step per metre or slightly less, and at least two, so the strip bends with the road.
        // A 10.5 m strip has 11 steps, which makes 12 rows and 24 vertices.
        var steps = Math.Max(2, (int)MathF.Ceiling((to - from) / 1f));
        var lift = new Vector3(0, height, 0);
        for (var i = 0; i <= steps; i++)
        {
            var d = from + ((to - from) * i / steps);
            vertices.Add(path.PointAt(d, left) + lift);
            vertices.Add(path.PointAt(d, right) + lift);
            // Texture coordinates come from the track distance and offset themselves, so the
            // pattern keeps its scale whatever the strip's size. They run well past 1 and count on
            // the texture repeating.
            uv.Add(new Vector2(left / tile, d / tile));
            uv.Add(new Vector2(right / tile, d / tile));
            if (i < steps)
            {
                var a = i * 2;
                // Vertices go left, right for each row, so a and a + 1 are this row and a + 2 and
                // a + 3 the next. Both triangles are wound the same way and so face the same side;
                // the last row starts no quad.
                indices.AddRange([a, a + 1, a + 3, a, a + 3, a + 2]);
            }
        }
        var mesh = new Mesh("Pool strip") { Vertices = [.. vertices], Normals = [.. Enumerable.Repeat(Vector3.UnitY, vertices.Count)], UV = [.. uv] };
        mesh.SetTriangles([.. indices], 0);
        return mesh;
    }

    private static GateObjects BuildGate(Scene scene, SceneObject root, LevelData level, TrackPath path, GatePlacement gate, int index)
    {
        var half = level.Width / 2;
        var obj = SceneKit.Empty(scene, $"Ticket gate {index + 1}", root.Transform, path.PointAt(gate.At), path.RotationAt(gate.At));
        var post = SceneKit.Lit("#3A3A40", "Gate post");
        var accent = SceneKit.Lit(level.Theme.Accent, "Gate");
        SceneKit.Box(scene, "Booth", new Vector3(1.2f, 2.2f, 1.6f), accent, obj.Transform, new Vector3(-half - 1.2f, 1.1f, 0), collide: false);
        SceneKit.Box(scene, "Post", new Vector3(0.3f, 1.3f, 0.3f), post, obj.Transform, new Vector3(half + 0.5f, 0.65f, 0), collide: false);
        // The arm hangs from this pivot beside the booth. Its length of the road's width plus 0.9
        // carries it to the post: on an 8 m road it runs from -4.4 to 4.5, where the post stands.
        var pivot = SceneKit.Empty(scene, "Arm pivot", obj.Transform, new Vector3(-half - 0.4f, 1.15f, 0));
        var armLength = level.Width + 0.9f;
        var stripes = new MeshBuilder();
        var count = (int)(armLength / 0.8f);
        // The stripes start at x = 0 and grow towards +X, which puts the arm's end on the pivot,
        // so that turning the pivot swings the arm like a lever and not about its middle.
        for (var s = 0; s < count; s++)
            stripes.Add(MeshBuilder.Box(new Vector3(armLength / count, 0.16f, 0.12f)), Matrix4x4.CreateTranslation((s + 0.5f) * armLength / count, 0, 0), s % 2 == 0 ? Color.FromHex("#E63946") : Color.White);
        var arm = SceneKit.Visual(scene, "Arm", stripes.Build("Gate arm"), SceneKit.VertexColours("Gate arm"), pivot.Transform);

        var animator = obj.AddComponent<Animator>();
        // 82 degrees about Z lifts the far end to just short of upright; the identity rotation is
        // the arm lying level across the road.
        animator.AddBool("isOpen").Over(0.45f, Easing.OutQuad).RotateTo(pivot.Transform, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 82 * MathF.PI / 180), Quaternion.Identity);

        // The trigger lies ahead of the gate (towards the start) and a little past it.
        var middle = gate.At - ((GateTriggerAhead - GateTriggerPast) / 2);
        // With 12 m ahead and 4 m past, the centre lies 4 m before the gate and the box is 16 m
        // long, so on a straight it covers the stretch from 12 m before the gate to 4 m after it.
        var trigger = SceneKit.Empty(scene, $"Gate trigger {index + 1}", root.Transform, path.PointAt(middle), path.RotationAt(middle));
        trigger.AddComponent(new BoxCollider { Size = new Vector3(level.Width + 1, 3, GateTriggerAhead + GateTriggerPast), Center = new Vector3(0, 1.5f, 0), IsTrigger = true });
        return new GateObjects(trigger, animator, arm);
    }

    private static SceneObject BuildBump(Scene scene, SceneObject root, LevelData level, TrackPath path, BumpPlacement bump, int index)
    {
        // A slice of a wide cylinder across the road: its top stands bump.Height above the road over about 3.4 m.
        const float chord = 3.4f;
        // The radius of the circle whose arc rises bump.Height over the chord: a height of 0.2
        // gives (2.89 + 0.04) / 0.4 = 7.325 m, with the centre 7.125 m below the road. The height
        // must be above zero, as it is the divisor.
        var radius = ((chord * chord / 4) + (bump.Height * bump.Height)) / (2 * bump.Height);
        var obj = SceneKit.Empty(scene, $"Bump {index + 1}", root.Transform, path.PointAt(bump.At) + new Vector3(0, LevelMeshes.RoadHeight, 0), path.RotationAt(bump.At));
        var centre = new Vector3(0, bump.Height - radius, 0);
        var b = new MeshBuilder();
        // Lays the cylinder's upright axis across the road along X. It is multiplied in before the
        // translation, so the cylinder turns about its own centre and then moves.
        var along = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        // Few of these show: at a radius of 7.325 m the visible arc is about 27 degrees, or some
        // seven segments of the 96, so a lower count would make the bump visibly angular.
        var segments = 96;
        b.Add(MeshBuilder.Cylinder(radius, level.Width, segments), along * Matrix4x4.CreateTranslation(centre), Color.FromHex(level.Theme.Accent));
        var stripes = (int)(level.Width / 1.2f);
        // Steps by two to leave the accent colour showing between the dark stripes; the extra 5 mm
        // of radius lifts them clear of the surface. An 8 m road has six slots, so three dark
        // stripes of 1.33 m.
        for (var s = 0; s < stripes; s += 2)
            b.Add(MeshBuilder.Cylinder(radius + 0.005f, level.Width / stripes, segments), along * Matrix4x4.CreateTranslation(centre + new Vector3(-level.Width / 2 + ((s + 0.5f) * level.Width / stripes), 0, 0)), Color.FromHex("#1E1E24"));
        SceneKit.AddVisual(obj, b.Build("Bump"), SceneKit.VertexColours("Bump"));
        // The height includes the two round ends, so adding twice the radius leaves a straight
        // part exactly as wide as the road, and the bump keeps its full height right to the edges.
        obj.AddComponent(new CapsuleCollider { Radius = radius, Height = level.Width + (2 * radius), Direction = CapsuleDirection.X, Center = centre, Friction = 1f });
        return obj;
    }

    private static (SceneObject Finish, List<SceneObject> Confetti) BuildFinish(Scene scene, SceneObject root, LevelData level, TrackPath path)
    {
        var at = FinishDistance(path);
        var half = level.Width / 2;
        var arch = SceneKit.Empty(scene, "Finish arch", root.Transform, path.PointAt(at), path.RotationAt(at));
        var postMaterial = SceneKit.Lit(level.Theme.Edge, "Finish post");
        foreach (var side in new[] { -1f, 1f })
            SceneKit.Box(scene, "Pillar", new Vector3(0.6f, 5.2f, 0.6f), postMaterial, arch.Transform, new Vector3(side * (half + 1f), 2.6f, 0));
        var banner = new MeshBuilder();
        banner.Add(MeshBuilder.Box(new Vector3(level.Width + 2.6f, 1.3f, 0.35f)), Matrix4x4.CreateTranslation(0, 4.7f, 0), Color.FromHex(level.Theme.Accent));
        // A chequered band across the banner's faces.
        var squares = (int)((level.Width + 2.4f) / 0.6f);
        // Whole 0.6 m squares from the left; an 8 m road fits 17 per row. They are 2 cm deeper
        // than the banner, so each box shows on both its front and its back.
        for (var s = 0; s < squares; s++)
        {
            for (var r = 0; r < 2; r++)
            {
                var dark = (s + r) % 2 == 0;
                banner.Add(MeshBuilder.Box(new Vector3(0.6f, 0.3f, 0.37f)), Matrix4x4.CreateTranslation(-((level.Width + 2.4f) / 2) + 0.3f + (s * 0.6f), 4.55f + (r * 0.3f), 0), dark ? Color.FromHex("#111111") : Color.White);
            }
        }
        SceneKit.Visual(scene, "Banner", banner.Build("Finish banner"), SceneKit.VertexColours("Finish banner"), arch.Transform);
        // Repeats the texture once per 1.2 m of width, the same as the line's depth, so the
        // chequers are not stretched on wider roads: 9.6 m gives eight repeats.
        var line = new Material(Shader.Unlit, "Finish line") { MainTexture = LevelTextures.Chequer, MainTextureScale = new Vector2(level.Width / 1.2f, 1) };
        SceneKit.Visual(scene, "Finish line", MeshBuilder.Plane(level.Width, 1.2f), line, arch.Transform, new Vector3(0, LevelMeshes.RoadHeight + 0.02f, 0));

        var finish = SceneKit.Empty(scene, "Finish line trigger", root.Transform, path.PointAt(at), path.RotationAt(at));
        // Reaches 1 m either side of the line along the track, so on a straight the car touches it
        // shortly before the line itself, and 1 m past each road edge.
        finish.AddComponent(new BoxCollider { Size = new Vector3(level.Width + 2, 4, 2), Center = new Vector3(0, 2, 0), IsTrigger = true });

        var colours = new[] { Color.FromHex(level.Theme.Accent), Color.FromHex(level.Theme.Edge), Color.FromHex("#FFC83D"), Color.FromHex("#E63946"), Color.FromHex("#4CC9F0"), Color.White };
        var confetti = new List<SceneObject>();
        foreach (var side in new[] { -1f, 1f })
        {
            var burst = SceneKit.Empty(scene, side < 0 ? "Confetti left" : "Confetti right", arch.Transform, new Vector3(side * (half + 1f), 5.4f, 0));
            // Made with the level: the moment the car crosses the line only throws them.
            burst.AddComponent(new Confetti { Colours = colours, GroundHeight = 0 }).MakePieces();
            // Switched off after its pieces are made, so that nothing shows until gameplay code
            // turns the burst on. The list holds the left burst first, then the right.
            burst.SetActive(false);
            confetti.Add(burst);
        }
        return (finish, confetti);
    }

    /// <summary>A coin standing on its edge: a gold disc with a raised face on each side.</summary>
    private static Mesh BuildCoin()
    {
        var b = new MeshBuilder();
        // Turns the cylinder's axis from Y to X, so that the disc stands on its edge with its
        // faces to the sides.
        var toX = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        b.Add(MeshBuilder.Cylinder(0.45f, 0.12f, 20), toX, Color.FromHex("#F2B705"));
        // Narrower but thicker than the gold disc, 0.16 against 0.12, so it stands 2 cm out of
        // each side and one cylinder makes both raised faces.
        b.Add(MeshBuilder.Cylinder(0.3f, 0.16f, 20), toX, Color.FromHex("#FFD95A"));
        return b.Build("Coin");
    }
}
