/*
 * Turns a folder of numbered JSON files into a list of checked LevelData, one for each number.
 * LoadAll settles which numbers exist, Load fetches the bytes of one file, and Parse turns its
 * text into a document that a private Reader walks. The Reader reads the path first, because the
 * length of the resulting track sets the limits for what is placed along the road. The first
 * problem met ends the work with a LevelFileException naming file, field and reason, so a caller
 * gets either the complete list or no list.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using DriveDash.Engine.Storage;
using DriveDash.Game.Play.Track;

namespace DriveDash.Content.Levels;

/// <summary>A level file that cannot be played: which file, which field, and why.</summary>
public sealed class LevelFileException(string file, string field, string reason)
    : Exception($"{file}: {field}: {reason}")
{
    public string File { get; } = file;

    /// <summary>
    /// Where in the file the problem lies, such as "path[2]" or "coins[0].every"; "(file)" stands
    /// for the file as a whole.
    /// </summary>
    public string Field { get; } = field;

    public string Reason { get; } = reason;
}

/// <summary>
/// Reads and checks level files. Every value is checked before the level is built: a bad
/// file is refused with the file, the field and the reason, so the game never starts on it.
/// </summary>
public static class LevelFile
{
    /// <summary>
    /// Both limits are allowed values. The width read within them in turn caps the widths and
    /// sideways offsets of what lies on the road.
    /// </summary>
    public const float MinWidth = 6, MaxWidth = 30;

    /// <summary>Where the shipped level files are: "levels" beside the executable.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>More level files than the level loader has places for cannot be played.</summary>
    public const int MaxLevels = 60;

    /// <summary>Sane bounds: no real level comes near them, and beyond them a level is too slow to build or play.</summary>
    public const int MaxPathPoints = 500, MaxCoins = 1000, MaxItemsPerList = 300;

    /// <summary>The longest road a level may have, in metres: the longest shipped level is near 1.2 km.</summary>
    public const float MaxTrackLength = 10_000;

    /// <summary>A level file larger than this is not a level file.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>The shortest road on which the finish line lies ahead of the start with room to drive.</summary>
    public const float MinTrackLength = LevelBuilder.StartDistance + LevelBuilder.FinishBeforeEnd + 30;

    /// <summary>
    /// Loads level1.json, level2.json, ... from a folder, in order. At least one must exist, the
    /// numbers run from 1 without a gap, and there are at most <see cref="MaxLevels"/>.
    /// </summary>
    public static List<LevelData> LoadAll(string folder)
    {
        // Sorted as numbers, so level 10 comes after level 9; directory order is not guaranteed,
        // and as text "level10" would come before "level2".
        var numbers = new SortedSet<int>();
        if (Directory.Exists(folder))
        {
            foreach (var path in Directory.EnumerateFiles(folder, "level*.json"))
            {
                var name = System.IO.Path.GetFileName(path);
                // The search pattern fixes both ends of the name, so the slice leaves what the
                // star matched: "12" for level12.json.
                var digits = name["level".Length..^".json".Length];
                // Other files that fit the pattern, such as level-test.json, are passed over
                // without an error.
                if (digits.Length == 0 || !digits.All(char.IsAsciiDigit))
                    continue;
                // The files are opened later by a name rebuilt from the number, so level01.json
                // would be looked up as level1.json. Four digits at most also keep int.Parse from
                // overflowing.
                if (digits[0] == '0' || digits.Length > 4)
                    throw new LevelFileException(name, "(file)", "a level file is named level<number>.json, numbered from 1 without leading zeros");
                numbers.Add(int.Parse(digits, CultureInfo.InvariantCulture));
            }
        }
        // A folder that does not exist ends here too, as it leaves the set empty.
        if (numbers.Count == 0)
            throw new LevelFileException(System.IO.Path.Combine(folder, "level1.json"), "(file)", "no level files were found");
        // Looking at the highest number is enough: once the loop below has ruled out gaps, it
        // equals the count.
        if (numbers.Max > MaxLevels)
            throw new LevelFileException($"level{numbers.Max}.json", "(file)", $"the game has places for {MaxLevels} levels at most");
        // Reports the lowest missing number: with files 1, 2 and 4 the error names level3.json.
        for (var n = 1; n <= numbers.Max; n++)
        {
            if (!numbers.Contains(n))
                throw new LevelFileException($"level{n}.json", "(file)", $"is missing: the levels are numbered 1 to {numbers.Max} without a gap");
        }
        // Loads in rising order, which puts level N at element N − 1, as LevelCatalog promises.
        // The first file that is refused stops the rest.
        return [.. numbers.Select(n => Load(System.IO.Path.Combine(folder, $"level{n}.json")))];
    }

    /// <summary>
    /// Reads one file and passes its text to Parse. The three kinds of read failure caught here
    /// become a LevelFileException with the system's message as reason; other exceptions pass
    /// through unchanged.
    /// </summary>
    public static LevelData Load(string path)
    {
        var name = System.IO.Path.GetFileName(path);
        byte[] bytes;
        try
        {
            bytes = BoundedFile.Read(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new LevelFileException(name, "(file)", e.Message);
        }
        // The byte order mark has to go first: GetString would keep it as a character, and the
        // JSON parser refuses that at the start of the text.
        return Parse(Encoding.UTF8.GetString(BoundedFile.WithoutByteOrderMark(bytes).Span), name);
    }

    /// <summary>
    /// Works on text alone and opens no file; the file name serves only the error messages.
    /// </summary>
    public static LevelData Parse(string json, string fileName)
    {
        JsonDocument document;
        try
        {
            // Comments and trailing commas are accepted because people edit these files by hand. A
            // level nests three deep (object, list, entry), so 16 is ample, and deeper nesting is
            // reported as invalid JSON.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LevelFileException(fileName, "(file)", $"not valid JSON ({e.Message})");
        }
        // Elements are readable only until the document is disposed, so the level must hold plain
        // values and finished lists, never a JsonElement or a lazy query over one.
        using (document)
        {
            var reader = new Reader(fileName);
            return reader.Level(document.RootElement);
        }
    }

    private sealed class Reader(string file)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Fail(...)", which
        /// also works inside an expression and shows the compiler that the path ends there.
        /// </summary>
        private LevelFileException Fail(string field, string reason) => new(file, field, reason);

        public LevelData Level(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
                throw Fail("(file)", "the file must hold one JSON object");
            // Checked before any value is read: a misspelt optional field such as "coin" would
            // otherwise count as absent, and the level would load without its coins.
            Known(root, "", "name", "theme", "width", "path", "coins", "obstacles", "lava", "gates", "bumps", "sky", "weather", "time");
            var name = Text(root, "name");
            var width = Number(root, "width", MinWidth, MaxWidth);
            var path = Path(root);
            // Needed before the lists below, whose distances are checked against this track's
            // length.
            var track = new TrackPath(path);
            var half = width / 2;
            var length = track.Length;
            if (length > MaxTrackLength)
                throw Fail("path", $"the road is {length.ToString("0", CultureInfo.InvariantCulture)} m long, more than {MaxTrackLength.ToString("0", CultureInfo.InvariantCulture)} m");
            if (length < MinTrackLength)
                throw Fail("path", $"the road is {length.ToString("0.#", CultureInfo.InvariantCulture)} m long; the finish needs at least {MinTrackLength.ToString("0.#", CultureInfo.InvariantCulture)} m to lie ahead of the start");

            // The initialisers run in the order written, so with several bad fields the uppermost
            // one here is the one reported.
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
                    // The lower limit is the row's own start, so a row cannot run backwards; equal
                    // ends are allowed and give one coin.
                    var to = Number(e, "to", from, length, f);
                    return new CoinRow(from, to, Number(e, "every", 1, 100, f), Number(e, "offset", -half + 0.5f, half - 0.5f, f));
                }),
                Obstacles = List(root, "obstacles", (e, f) =>
                {
                    Known(e, f, "at", "offset", "kind", "width");
                    var kind = Text(e, "kind", f);
                    // Enum.TryParse also accepts numbers as text, even ones no member has, so "7"
                    // has to be refused separately.
                    if (!Enum.TryParse<ObstacleKind>(kind, ignoreCase: true, out var parsed) || int.TryParse(kind, out _))
                        throw Fail($"{f}.kind", $"\"{kind}\" is not one of {string.Join(", ", Enum.GetNames<ObstacleKind>().Select(n => n.ToLowerInvariant()))}");
                    var w = Number(e, "width", 0.5f, width, f);
                    return new ObstaclePlacement(Number(e, "at", 10, length - 5, f), Number(e, "offset", -half, half, f), parsed, w);
                }),
                Lava = List(root, "lava", (e, f) =>
                {
                    Known(e, f, "at", "length", "offset", "width");
                    // Read first because it limits the pool's length: at 100 on a 300 m road, the
                    // pool may be up to 200 m long. The 5 m kept free at the end leaves room for
                    // the 1 m minimum.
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
            // Both ends of a row count: from 10 to 50 every 10 gives 40 / 10 + 1 = 5 coins. The
            // total needs its own limit, since a single row on a long road can hold thousands.
            var coins = level.Coins.Sum(row => (long)MathF.Floor((row.To - row.From) / row.Every) + 1);
            if (coins > MaxCoins)
                throw Fail("coins", $"the rows hold {coins} coins, more than {MaxCoins}");
            return level;
        }

        /// <summary>
        /// Reads a top-level field as an enum name, ignoring case. Numbers as text are refused here
        /// as they are for obstacle kinds.
        /// </summary>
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
                // Counted from 0, so path[2] is the third point.
                var field = $"path[{i}]";
                if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 2)
                    throw Fail(field, "a point is [x, z] in metres");
                var x = item[0].ValueKind == JsonValueKind.Number ? item[0].GetSingle() : throw Fail(field, "x must be a number");
                var z = item[1].ValueKind == JsonValueKind.Number ? item[1].GetSingle() : throw Fail(field, "z must be a number");
                var point = new Vector2(x, z);
                // Runs before the distance check, so that one compares only finite points; a
                // number too large for a float can arrive as infinity.
                if (!float.IsFinite(x) || !float.IsFinite(z) || MathF.Abs(x) > 5000 || MathF.Abs(z) > 5000)
                    throw Fail(field, "points must lie within 5000 m of the origin");
                // Compares neighbours only, so a track may come back near an earlier part of
                // itself. Exactly 10 m passes, as from (0, 0) to (6, 8).
                if (points.Count > 0 && Vector2.Distance(points[^1], point) < 10)
                    throw Fail(field, "points must be at least 10 m apart");
                points.Add(point);
                i++;
                if (i > MaxPathPoints)
                    throw Fail("path", $"a track has at most {MaxPathPoints} points");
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
            // Requires the full seven characters, so a short form such as "#FFF" is refused. The
            // text is returned as it stands, since the mesh code converts it with Color.FromHex.
            if (text.Length != 7 || text[0] != '#' || !int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
                throw Fail($"theme.{name}", $"\"{text}\" is not a colour like \"#3A7BD5\"");
            return text;
        }

        /// <summary>
        /// An absent list is an empty one. Otherwise each entry must be an object and goes to the
        /// callback together with its field name, such as "lava[0]", which prefixes the errors
        /// inside it.
        /// </summary>
        private List<T> List<T>(JsonElement root, string name, Func<JsonElement, string, T> read)
        {
            if (!root.TryGetProperty(name, out var array))
                return [];
            if (array.ValueKind != JsonValueKind.Array)
                throw Fail(name, "must be a list");
            if (array.GetArrayLength() > MaxItemsPerList)
                throw Fail(name, $"{array.GetArrayLength()} entries, more than the {MaxItemsPerList} a level may have");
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

        /// <summary>
        /// Finds a field and insists on its JSON kind, which makes the typed getters of the callers
        /// valid. The prefix shapes only the error message; the lookup is always directly in the
        /// parent.
        /// </summary>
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

        /// <summary>
        /// Both limits are allowed values. They may depend on fields read earlier, so the order of
        /// calls matters to the callers.
        /// </summary>
        private float Number(JsonElement parent, string name, float min, float max, string prefix = "")
        {
            var field = prefix.Length == 0 ? name : $"{prefix}.{name}";
            var value = Required(parent, name, JsonValueKind.Number, prefix).GetSingle();
            if (!float.IsFinite(value) || value < min || value > max)
                throw Fail(field, $"{value.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString("0.##", CultureInfo.InvariantCulture)} to {max.ToString("0.##", CultureInfo.InvariantCulture)}");
            return value;
        }

        /// <summary>
        /// Names must match exactly, including case: "Width" is refused where "width" is known. New
        /// level fields must be added to the caller's list of names, or files that use them will
        /// not load.
        /// </summary>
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
