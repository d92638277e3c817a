/*
 * Checks the level files and the track built from their paths. The shipped levels are loaded as a
 * set and compared with each other for rising difficulty and variety. The parser is tested by
 * taking the valid text in Good, replacing one piece of it and expecting a LevelFileException that
 * names the file, the field and the reason. The last test measures a TrackPath directly, without a
 * file.
 */
using System.Numerics;
using DriveDash.Content.Levels;
using DriveDash.Game.Play.Track;

namespace DriveDash.Content.Tests.Levels;

public class LevelFileTests
{
    /// <summary>
    /// A valid level on a straight 200 m path that the refusal tests alter by text replacement. Its
    /// spacing and number formats therefore matter: reformatting it stops the search strings from
    /// matching.
    /// </summary>
    private const string Good = """
        {
          "name": "Test Strip",
          "theme": { "ground": "#6DAA4F", "road": "#4A4F57", "edge": "#F4F4F4", "accent": "#FFC83D", "scenery": "#2F7D3A" },
          "width": 12,
          "path": [[0, 0], [0, -200]],
          "coins": [{ "from": 20, "to": 40, "every": 5, "offset": 0 }],
          "obstacles": [{ "at": 60, "offset": 3, "kind": "cone", "width": 1 }],
          "lava": [{ "at": 100, "length": 10, "offset": -3, "width": 4 }],
          "gates": [{ "at": 50 }]
        }
        """;

    [Fact]
    public void TheShippedLevelsAllLoadAndGrowHarder()
    {
        var levels = LevelFile.LoadAll(LevelFile.ShippedFolder);

        Assert.Equal(24, levels.Count);
        Assert.Equal(6, levels.Take(6).Select(l => l.Theme.Ground).Distinct().Count());
        // Covers just the first six levels, where the road may stay as wide but not widen and the
        // hazard count must rise each time.
        for (var i = 1; i < 6; i++)
        {
            Assert.True(levels[i].Width <= levels[i - 1].Width, $"level {i + 1} is wider than level {i}");
            Assert.True(levels[i].Obstacles.Count + levels[i].Lava.Count > levels[i - 1].Obstacles.Count + levels[i - 1].Lava.Count, $"level {i + 1} has no more in the way than level {i}");
        }
        // From one level to the next the hazards come closer together on a narrower road, never in a jump.
        for (var i = 1; i < levels.Count; i++)
        {
            // Ten hazards on a 200 m track 10 m wide score 10 × 100 / 200 × 10 / 10 = 5, and at 8
            // m wide 6.25. Each level must score above the one before it, by less than 0.6, so a
            // change to one file is checked against both neighbours.
            var (before, now) = (Difficulty(levels[i - 1]), Difficulty(levels[i]));
            Assert.True(now > before, $"level {i + 1} ({now:0.00}) is no harder than level {i} ({before:0.00})");
            Assert.True(now - before < 0.6f, $"level {i + 1} ({now:0.00}) is far harder than level {i} ({before:0.00})");
        }
    }

    /// <summary>Hazards per 100 m of track, scaled by how narrow the road is.</summary>
    private static float Difficulty(LevelData level) =>
        (level.Obstacles.Count + level.Lava.Count) * 100f / new TrackPath(level.Path).Length * 10f / level.Width;

    [Fact]
    public void EveryLevelLooksAndDrivesDifferently()
    {
        var levels = LevelFile.LoadAll(LevelFile.ShippedFolder);

        Assert.Equal(levels.Count, levels.Select(l => l.Name).Distinct().Count());
        Assert.Equal(levels.Count, levels.Select(l => l.Theme).Distinct().Count());
        // The points are joined into text so that Distinct compares their values.
        Assert.Equal(levels.Count, levels.Select(l => string.Join(";", l.Path)).Distinct().Count());
        // The second series varies the light and the weather.
        var later = levels.Skip(6).ToList();
        Assert.All(later, l => Assert.NotNull(l.Sky));
        Assert.All(later, l => Assert.NotNull(l.Time));
        // No sky is null here, so as many distinct skies as enum values means that every time of
        // day is used at least once.
        Assert.Equal(Enum.GetValues<TimeOfDay>().Length, later.Select(l => l.Sky).Distinct().Count());
        Assert.Equal(Enum.GetValues<Weather>().Length, later.Select(l => l.Weather).Distinct().Count());
        Assert.Contains(later, l => l.Lava.GroupBy(p => p.At).Any(g => g.Count() == 2)); // a bridge between two pools
        Assert.Contains(later, l => l.Bumps.Count >= 4);
    }

    /// <summary>
    /// Each row holds the text to find, its replacement, the field to be blamed and part of the
    /// reason. The values break one rule at a time: offset 9 lies beyond the 6 m half width, and a
    /// 14 m path passes the 10 m spacing but is too short for the finish. Weather "2" is there
    /// because enum parsing in .NET accepts numbers as text.
    /// </summary>
    [Theory]
    [InlineData("\"width\": 12", "\"width\": 40", "width", "outside 6 to 30")]
    [InlineData("\"kind\": \"cone\"", "\"kind\": \"tree\"", "obstacles[0].kind", "\"tree\" is not one of")]
    [InlineData("\"offset\": 3,", "\"offset\": 9,", "obstacles[0].offset", "outside")]
    [InlineData("\"at\": 100", "\"at\": 900", "lava[0].at", "outside")]
    [InlineData("[[0, 0], [0, -200]]", "[[0, 0]]", "path", "at least two points")]
    [InlineData("[[0, 0], [0, -200]]", "[[0, 0], [0, -5]]", "path[1]", "10 m apart")]
    [InlineData("\"#6DAA4F\"", "\"green\"", "theme.ground", "not a colour")]
    [InlineData("\"name\": \"Test Strip\",", "", "name", "is missing")]
    [InlineData("\"gates\"", "\"gaets\"", "gaets", "is not a level field")]
    [InlineData("\"width\": 12", "\"width\": \"wide\"", "width", "must be number")]
    [InlineData("[[0, 0], [0, -200]]", "[[0, 0], [0, -14]]", "path", "the finish needs at least 48 m")]
    [InlineData("\"width\": 12", "\"width\": 12, \"sky\": \"noon\"", "sky", "\"noon\" is not one of day, dawn")]
    [InlineData("\"width\": 12", "\"width\": 12, \"weather\": \"2\"", "weather", "is not one of clear, rain, snow")]
    [InlineData("\"width\": 12", "\"width\": 12, \"time\": 0", "time", "outside 10 to 3600")]
    public void ABadFileNamesTheFileTheFieldAndTheReason(string find, string replace, string field, string reason)
    {
        var json = Good.Replace(find, replace, StringComparison.Ordinal);
        // Fails the row if its search text no longer occurs in Good, as the unchanged level would
        // otherwise be parsed.
        Assert.NotEqual(Good, json);

        var error = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "level9.json"));

        Assert.Equal("level9.json", error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(reason, error.Reason);
        Assert.StartsWith($"level9.json: {field}: ", error.Message);
    }

    /// <summary>
    /// The two rows reach separate limits. Six rows of 181 make 1086 coins, while 301 rows with
    /// coins at 10 and 110 make only 602, so the second is refused for its number of entries.
    /// </summary>
    [Theory]
    [InlineData(6, 1, "coins", "more than 1000")] // 6 rows of 181 coins
    [InlineData(301, 100, "coins", "301 entries")]
    public void ALevelBeyondSaneAmountsIsRefused(int rows, int every, string field, string reason)
    {
        var list = string.Join(", ", Enumerable.Repeat($"{{ \"from\": 10, \"to\": 190, \"every\": {every}, \"offset\": 0 }}", rows));
        var json = Good.Replace("""[{ "from": 20, "to": 40, "every": 5, "offset": 0 }]""", $"[{list}]", StringComparison.Ordinal);
        Assert.NotEqual(Good, json);

        var error = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "level9.json"));

        Assert.Equal(field, error.Field);
        Assert.Contains(reason, error.Reason);
    }

    [Fact]
    public void BrokenJsonIsRefusedWithTheFileName()
    {
        // The text stops before the value. Assert.Throws accepts only the exact type, so the JSON
        // reader's own exception must not come through.
        var error = Assert.Throws<LevelFileException>(() => LevelFile.Parse("{ \"name\": ", "level2.json"));
        Assert.Equal("level2.json", error.File);
    }

    [Fact]
    public void ATrackGivesPosesAlongItsRoundedCentreLine()
    {
        // Path points are X and Z on the ground: 100 m along −Z, then a right turn and 100 m along
        // +X, which would be 200 m with a sharp corner.
        var track = new TrackPath([new Vector2(0, 0), new Vector2(0, -100), new Vector2(100, -100)]);

        Assert.InRange(track.Length, 180, 200); // the corner is cut
        Assert.Equal(new Vector3(0, 0, -10), track.PointAt(10));
        Assert.Equal(new Vector3(2, 0, -10), track.PointAt(10, 2)); // offsets are to the driver's right
        Assert.Equal(new Vector3(100, 0, -100), track.PointAt(track.Length));
        var facing = Vector3.Transform(-Vector3.UnitZ, track.RotationAt(10));
        Assert.Equal(0, Vector3.Distance(facing, -Vector3.UnitZ), 4);
        // Taken one metre before the end, on the last straight, where the track must face +X.
        var facingAtEnd = Vector3.Transform(-Vector3.UnitZ, track.RotationAt(track.Length - 1));
        Assert.Equal(0, Vector3.Distance(facingAtEnd, Vector3.UnitX), 4);
    }
}
