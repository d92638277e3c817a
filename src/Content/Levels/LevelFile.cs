using System.Globalization;
using System.Numerics;
using System.Text.Json;
using DriveDash.Game.Play.Track;

namespace DriveDash.Content.Levels;

/// <summary>A level file that cannot be played: which file, which field, and why.</summary>
public sealed class LevelFileException(string file, string field, string reason)
    : Exception($"{file}: {field}: {reason}")
{
    public string File { get; } = file;

    public string Field { get; } = field;

    public string Reason { get; } = reason;
}

/// <summary>
/// Reads and checks level files. Every value is checked before the level is built: a bad
/// file is refused with the file, the field and the reason, so the game never starts on it.
/// </summary>
public static class LevelFile
{
    public const float MinWidth = 6, MaxWidth = 30;

    /// <summary>Where the shipped level files are: "levels" beside the executable.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>Loads level1.json, level2.json, ... from a folder, in order; at least one must exist.</summary>
    public static List<LevelData> LoadAll(string folder)
    {
        var levels = new List<LevelData>();
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(folder, $"level{n}.json");
            if (!System.IO.File.Exists(path))
                break;
            levels.Add(Load(path));
        }
        if (levels.Count == 0)
            throw new LevelFileException(Path.Combine(folder, "level1.json"), "(file)", "no level files were found");
        return levels;
    }

    public static LevelData Load(string path)
    {
        var name = Path.GetFileName(path);
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(name, "(file)", e.Message);
        }
        return Parse(text, name);
    }

    public static LevelData Parse(string json, string fileName)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LevelFileException(fileName, "(file)", $"not valid JSON ({e.Message})");
        }
        using (document)
        {
            var reader = new Reader(fileName);
            return reader.Level(document.RootElement);
        }
    }

    private sealed class Reader(string file)
    {
        private LevelFileException Fail(string field, string reason) => new(file, field, reason);

        public LevelData Level(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
                throw Fail("(file)", "the file must hold one JSON object");
            Known(root, "", "name", "theme", "width", "path", "coins", "obstacles", "lava", "gates", "bumps", "sky", "weather", "time");
            var name = Text(root, "name");
            var width = Number(root, "width", MinWidth, MaxWidth);
            var path = Path(root);
            var track = new TrackPath(path);
            var half = width / 2;
            var length = track.Length;

            var level = new LevelData
            {
                Name = name,
                Theme = Theme(Required(root, "theme", JsonValueKind.Object)),
                Width = width,
                Path = path,
                Coins = List(root, "coins", (e, f) =>
                {
                    Known(e, f, "from", "to", "every", "offset");
                    var from = Number(e, "from", 0, length, f);
                    var to = Number(e, "to", from, length, f);
                    return new CoinRow(from, to, Number(e, "every", 1, 100, f), Number(e, "offset", -half + 0.5f, half - 0.5f, f));
                }),
                Obstacles = List(root, "obstacles", (e, f) =>
                {
                    Known(e, f, "at", "offset", "kind", "width");
                    var kind = Text(e, "kind", f);
                    if (!Enum.TryParse<ObstacleKind>(kind, ignoreCase: true, out var parsed) || int.TryParse(kind, out _))
                        throw Fail($"{f}.kind", $"\"{kind}\" is not one of {string.Join(", ", Enum.GetNames<ObstacleKind>().Select(n => n.ToLowerInvariant()))}");
                    var w = Number(e, "width", 0.5f, width, f);
                    return new ObstaclePlacement(Number(e, "at", 10, length - 5, f), Number(e, "offset", -half, half, f), parsed, w);
                }),
                Lava = List(root, "lava", (e, f) =>
                {
                    Known(e, f, "at", "length", "offset", "width");
                    var at = Number(e, "at", 10, length - 5, f);
                    return new LavaPool(at, Number(e, "length", 1, length - at, f), Number(e, "offset", -half, half, f), Number(e, "width", 1, width, f));
                }),
                Gates = List(root, "gates", (e, f) =>
                {
                    Known(e, f, "at");
                    return new GatePlacement(Number(e, "at", 10, length - 10, f));
                }),
                Bumps = List(root, "bumps", (e, f) =>
                {
                    Known(e, f, "at", "height");
                    return new BumpPlacement(Number(e, "at", 10, length - 5, f), Number(e, "height", 0.05f, 0.6f, f));
                }),
                Sky = root.TryGetProperty("sky", out _) ? Choice<TimeOfDay>(root, "sky") : null,
                Weather = root.TryGetProperty("weather", out _) ? Choice<Weather>(root, "weather") : Weather.Clear,
                Time = root.TryGetProperty("time", out _) ? Number(root, "time", 10, 3600) : null,
            };
            return level;
        }

        private T Choice<T>(JsonElement parent, string name)
            where T : struct, Enum
        {
            var text = Text(parent, name);
            if (!Enum.TryParse<T>(text, ignoreCase: true, out var parsed) || int.TryParse(text, out _))
                throw Fail(name, $"\"{text}\" is not one of {string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))}");
            return parsed;
        }

        private List<Vector2> Path(JsonElement root)
        {
            var array = Required(root, "path", JsonValueKind.Array);
            var points = new List<Vector2>();
            var i = 0;
            foreach (var item in array.EnumerateArray())
            {
                var field = $"path[{i}]";
                if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 2)
                    throw Fail(field, "a point is [x, z] in metres");
                var x = item[0].ValueKind == JsonValueKind.Number ? item[0].GetSingle() : throw Fail(field, "x must be a number");
                var z = item[1].ValueKind == JsonValueKind.Number ? item[1].GetSingle() : throw Fail(field, "z must be a number");
                var point = new Vector2(x, z);
                if (!float.IsFinite(x) || !float.IsFinite(z) || MathF.Abs(x) > 5000 || MathF.Abs(z) > 5000)
                    throw Fail(field, "points must lie within 5000 m of the origin");
                if (points.Count > 0 && Vector2.Distance(points[^1], point) < 10)
                    throw Fail(field, "points must be at least 10 m apart");
                points.Add(point);
                i++;
            }
            if (points.Count < 2)
                throw Fail("path", "a track needs at least two points");
            return points;
        }

        private LevelTheme Theme(JsonElement theme)
        {
            Known(theme, "theme", "ground", "road", "edge", "accent", "scenery");
            return new LevelTheme(Colour(theme, "ground"), Colour(theme, "road"), Colour(theme, "edge"), Colour(theme, "accent"), Colour(theme, "scenery"));
        }

        private string Colour(JsonElement parent, string name)
        {
            var text = Text(parent, name, "theme");
            if (text.Length != 7 || text[0] != '#' || !int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
                throw Fail($"theme.{name}", $"\"{text}\" is not a colour like \"#3A7BD5\"");
            return text;
        }

        private List<T> List<T>(JsonElement root, string name, Func<JsonElement, string, T> read)
        {
            if (!root.TryGetProperty(name, out var array))
                return [];
            if (array.ValueKind != JsonValueKind.Array)
                throw Fail(name, "must be a list");
            var items = new List<T>();
            var i = 0;
            foreach (var item in array.EnumerateArray())
            {
                var field = $"{name}[{i++}]";
                if (item.ValueKind != JsonValueKind.Object)
                    throw Fail(field, "must be an object");
                items.Add(read(item, field));
            }
            return items;
        }

        private JsonElement Required(JsonElement parent, string name, JsonValueKind kind, string prefix = "")
        {
            var field = prefix.Length == 0 ? name : $"{prefix}.{name}";
            if (!parent.TryGetProperty(name, out var value))
                throw Fail(field, "is missing");
            if (value.ValueKind != kind)
                throw Fail(field, $"must be {(kind == JsonValueKind.Array ? "a list" : kind == JsonValueKind.Object ? "an object" : kind.ToString().ToLowerInvariant())}");
            return value;
        }

        private string Text(JsonElement parent, string name, string prefix = "")
        {
            var value = Required(parent, name, JsonValueKind.String, prefix).GetString()!;
            if (string.IsNullOrWhiteSpace(value))
                throw Fail(prefix.Length == 0 ? name : $"{prefix}.{name}", "must not be empty");
            return value;
        }

        private float Number(JsonElement parent, string name, float min, float max, string prefix = "")
        {
            var field = prefix.Length == 0 ? name : $"{prefix}.{name}";
            var value = Required(parent, name, JsonValueKind.Number, prefix).GetSingle();
            if (!float.IsFinite(value) || value < min || value > max)
                throw Fail(field, $"{value.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString("0.##", CultureInfo.InvariantCulture)} to {max.ToString("0.##", CultureInfo.InvariantCulture)}");
            return value;
        }

        private void Known(JsonElement obj, string prefix, params string[] names)
        {
            foreach (var property in obj.EnumerateObject())
            {
                if (!names.Contains(property.Name))
                    throw Fail(prefix.Length == 0 ? property.Name : $"{prefix}.{property.Name}", $"is not a level field (known: {string.Join(", ", names)})");
            }
        }
    }
}
