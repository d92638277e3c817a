/*
 * Builds the level selection screen once, from the level number held in the store. SetUp works out
 * which page of levels to show, sets up the rider and pennant on the stage, and lays out the
 * canvas, with BuildPath making the tiles. Nothing here decides which tiles are reached, locked or
 * highlighted: BuildPath makes all three marks for each tile and hands them to LevelPath. In the
 * same way, LoadPlayer components receive the suits and flags to choose from.
 */
using System.Globalization;
using System.Numerics;
using DriveDash.Content.Kit;
using DriveDash.Content.Levels;
using DriveDash.Content.Rider;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Menus;
using DriveDash.Game.Play;
using DriveDash.Game.Play.Track;
using DriveDash.Game.State;

namespace DriveDash.Content.Menus;

/// <summary>
/// The level selection: a path through six levels (the page that holds the stored level), each
/// tile in its level's colours with its number and name, the levels reached ticked, the ones
/// beyond locked and the stored one (the level Play starts) highlighted; the rider in the chosen
/// costume beside a pennant in the costume's colours; Play (the gameplay scene, which plays the
/// stored level) and Back. Everything sits clear of the ad banner.
/// </summary>
public static class LevelSelectionScene
{
    public const string Name = SceneLinks.LevelSelectionScene;

    public const int PathLength = 6;

    public static void SetUp(Scene scene)
    {
        var levels = LevelCatalog.Levels;
        var stored = scene.Runtime.Store.GetInt(GameConstants.unlockedLevels, 1);
        // The page start is held back so the last page stays full: with 10 levels it can be 5 at
        // most, showing 5 to 10. With fewer than six levels the limit is 1.
        var first = Math.Min(LevelPath.PageStart(stored, PathLength), Math.Max(1, levels.Count - PathLength + 1));

        var stage = MenuStage.Build(scene, new Vector3(1.5f, 0, 0.6f), aside: 3.4f, lift: 2.5f, distance: 9f);
        var rider = RiderModel.Build(scene, RiderModel.Costume(1), stage.Transform, "Rider", withAccessory: false);
        rider.Transform.LocalScale = new Vector3(1.1f);
        var look = rider.AddComponent<LoadPlayer>();
        look.isMaterial = true;
        look.MaterialLayerNumber = RiderModel.SuitSlot;
        // The order must follow the costume numbers, as each suit goes to the field of the same
        // rank. At least five costumes are needed, or the indexing below throws.
        var suits = RiderModel.Costumes.Select(c => RiderModel.Material(c, RiderModel.SuitSlot)).ToArray();
        (look.firstSkin, look.secondSkin, look.thirdSkin, look.fourthSkin, look.fifthSkin) = (suits[0], suits[1], suits[2], suits[3], suits[4]);
        BuildPennant(scene, stage.Transform);

        var canvas = UiBuilder.AddCanvas(scene, "Selection canvas");
        var root = canvas.SceneObject;
        UiKit.Label(root, "Title", "Level Selection", 96, UiAnchor.TopLeft, new Vector2(80, 40), new Vector2(1100, 120), UiKit.Gold, TextAlign.Left);
        var coinIcon = UiBuilder.AddImage(root, "Coin icon", Color.White, texture: Icons.Coin);
        coinIcon.Rect.Place(UiAnchor.TopRight, new Vector2(-380, 48), new Vector2(64, 64));
        var coins = UiKit.Label(root, "Coins", "", 46, UiAnchor.TopRight, new Vector2(-40, 48), new Vector2(326, 64), UiKit.Gold, TextAlign.Left);
        root.AddComponent<CoinBalanceText>().Target = coins;

        var caption = $"Level {stored.ToString(CultureInfo.InvariantCulture)}";
        // Levels count from 1 and the list from 0. A stored number outside the list shows as a
        // bare number instead of failing on the lookup.
        if (stored >= 1 && stored <= levels.Count)
            caption += $" · {levels[stored - 1].Name}";
        UiKit.Label(root, "Next label", "Next race", 36, UiAnchor.TopLeft, new Vector2(84, 170), new Vector2(600, 50), UiKit.Sky, TextAlign.Left);
        UiKit.Label(root, "Level caption", caption, 60, UiAnchor.TopLeft, new Vector2(80, 214), new Vector2(1100, 80), align: TextAlign.Left);

        var path = root.AddComponent<LevelPath>();
        // Must be the same number that BuildPath gets, since entry i in the path's lists belongs
        // to level first + i.
        path.firstLevel = first;
        BuildPath(root, path, levels, first);

        var links = root.AddComponent<SceneLinks>();
        // Offsets grow downwards, so a negative one lifts the button from the bottom edge, here
        // above the banner.
        var play = UiKit.Button(root, "Play button", "Play", links.ToGamePlay, UiAnchor.Bottom, new Vector2(0, -MainMenuScene.BannerClearance - 20), new Vector2(420, 130), 64);
        var back = UiKit.Button(root, "Back button", "Back", links.ToMainMenu, UiAnchor.BottomLeft, new Vector2(60, -MainMenuScene.BannerClearance - 30), new Vector2(260, 100), 44, Color.FromHex("#D8DEE9"));
        var scope = root.AddComponent<FocusScope>();
        scope.FirstFocus = play;
        scope.Back = back;
    }

    private static void BuildPath(SceneObject root, LevelPath path, IReadOnlyList<LevelData> levels, int first)
    {
        const float Spacing = 290;
        const float Tile = 160;
        // A short catalogue gives fewer tiles, and an empty one gives none, so the loops below do
        // nothing.
        var count = Math.Min(PathLength, levels.Count - first + 1);
        // The row is centred on the screen and zigzags: six tiles stand at x = -725, -435, -145,
        // 145, 435 and 725, with y switching between 400 and 520.
        var centres = Enumerable.Range(0, count).Select(i => new Vector2(((i - ((count - 1) / 2f)) * Spacing), i % 2 == 0 ? 400 : 520)).ToArray();

        // The road between the tiles: dots along each leg.
        for (var i = 0; i + 1 < count; i++)
        {
            // The ends are left out, as they are tile centres. Dots 1, 2, 6 and 7 fall under the
            // tiles, which are made later, so three show on each leg.
            for (var d = 1; d < 8; d++)
            {
                var at = Vector2.Lerp(centres[i], centres[i + 1], d / 8f);
                var dot = UiBuilder.AddImage(root, $"Path dot {i + 1}.{d}", new Color(1, 1, 1, 0.75f), 8);
                // The top anchor places an element by its upper edge, so half its height is taken
                // off to centre it; the tiles and highlights do the same.
                dot.Rect.Place(UiAnchor.Top, at - new Vector2(0, 8), new Vector2(16, 16));
                dot.RaycastTarget = false;
            }
        }
        for (var i = 0; i < count; i++)
        {
            var level = levels[first - 1 + i];
            var number = first + i;
            var theme = level.Theme;
            // Made before the tile, which then covers all but a 14-unit border of it.
            var highlight = UiBuilder.AddImage(root, $"Level {number} highlight", UiKit.Gold, 40);
            highlight.Rect.Place(UiAnchor.Top, centres[i] - new Vector2(0, (Tile / 2) + 14), new Vector2(Tile + 28, Tile + 28));
            // The highlights, reachedMarks and locks lists must each gain one entry per tile, in
            // level order, to stay in step.
            path.highlights.Add(highlight.SceneObject);

            var tile = UiBuilder.AddImage(root, $"Level {number} tile", Color.FromHex(theme.Ground), 30);
            tile.Rect.Place(UiAnchor.Top, centres[i] - new Vector2(0, Tile / 2), new Vector2(Tile, Tile));
            var road = UiBuilder.AddImage(tile.SceneObject, "Road", Color.FromHex(theme.Road));
            road.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(52, Tile));
            var edge = UiBuilder.AddImage(tile.SceneObject, "Accent", Color.FromHex(theme.Accent), 6);
            edge.Rect.Place(UiAnchor.Bottom, new Vector2(0, -14), new Vector2(Tile - 40, 12));
            UiKit.Label(tile.SceneObject, "Number", number.ToString(CultureInfo.InvariantCulture), 72, UiAnchor.Center, new Vector2(0, -6), new Vector2(Tile, 90), Color.White);

            var reached = UiBuilder.AddImage(tile.SceneObject, "Reached", Color.FromHex("#8AC926"), 20);
            reached.Rect.Place(UiAnchor.TopRight, new Vector2(14, -14), new Vector2(44, 44));
            UiKit.Label(reached.SceneObject, "Tick", "✓", 34, UiAnchor.Center, Vector2.Zero, new Vector2(44, 44), UiKit.Ink);
            path.reachedMarks.Add(reached.SceneObject);

            // Added after the tile's other children so that the shade lies over the road, number
            // and tick.
            var locked = UiBuilder.AddImage(tile.SceneObject, "Locked", new Color(0, 0, 0, 0.55f), 30);
            var padlock = UiBuilder.AddImage(locked.SceneObject, "Padlock", Color.White, texture: Icons.Lock);
            padlock.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(72, 72));
            path.locks.Add(locked.SceneObject);

            UiKit.Label(root, $"Level {number} name", level.Name, 32, UiAnchor.Top, centres[i] + new Vector2(0, (Tile / 2) + 22), new Vector2(Spacing - 20, 46));
        }
    }

    // The second model: a pennant whose flag follows the costume (object mode: costumes 2 to 4 raise their own flag; 1 and 5 keep the first).
    private static void BuildPennant(Scene scene, Transform stage)
    {
        var pennant = SceneKit.Empty(scene, "Pennant", stage, new Vector3(-1.5f, 0, -0.3f));
        SceneKit.Visual(scene, "Pole", MeshBuilder.Cylinder(0.04f, 2.6f, 10), SceneKit.Lit("#CED4DA", "Pole"), pennant.Transform, new Vector3(0, 1.3f, 0));
        // Costumes 1 to 4 have a flag here at indexes 0 to 3.
        var flags = new SceneObject[4];
        for (var i = 0; i < 4; i++)
        {
            var costume = RiderModel.Costumes[i];
            var flag = new MeshBuilder()
                .Add(MeshBuilder.Box(new Vector3(0.9f, 0.5f, 0.03f)), Matrix4x4.CreateTranslation(0.47f, 0, 0), costume.Suit)
                .Add(MeshBuilder.Box(new Vector3(0.9f, 0.1f, 0.035f)), Matrix4x4.CreateTranslation(0.47f, 0, 0), costume.Accent)
                .Build($"{costume.Name} flag");
            flags[i] = SceneKit.Visual(scene, $"{costume.Name} flag", flag, SceneKit.VertexColours("Flag"), pennant.Transform, new Vector3(0.04f, 2.3f, 0));
            // Only the first flag starts visible, so the four do not overlap before LoadPlayer
            // makes its choice.
            flags[i].SetActive(i == 0);
        }
        var look = pennant.AddComponent<LoadPlayer>();
        (look.firstObj, look.secondObj, look.thirdSObj, look.fourthObj) = (flags[0], flags[1], flags[2], flags[3]);
    }
}
