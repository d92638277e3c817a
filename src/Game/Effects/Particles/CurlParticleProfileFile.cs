/*
 * Turns JSON text into particle profiles, moving from folder to file to field. LoadAll passes each
 * path to Load, which does the file access and logging and hands the text to Parse. Parse touches
 * neither disk nor log: it starts from a default profile, lets Read overwrite one field per JSON
 * property, and collects complaints as strings that Load joins into a single warning. The helpers
 * under Read validate a value completely before storing it, so a rejected value leaves the profile
 * as it was. Nothing is cached between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Game.Effects.Particles;

/// <summary>
/// Reads particle profiles from JSON files, one file per look ("smoke.json" is the look
/// "smoke"). Field names are the profile's, in any case; a missing field keeps its default.
/// Every value is checked: a field that is the wrong type or out of range keeps its default,
/// and the problems of a file are logged in one line; a file that is not JSON at all is left
/// out (logged once) so that its look falls back to the default profile. Each load makes new
/// profiles with arrays of their own.
/// </summary>
public static class CurlParticleProfileFile
{
    /// <summary>
    /// Limits the noise arrays only; Floats checks it before Numbers allocates.
    /// </summary>
    public const int MaxArrayLength = 16;
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>
    /// A profile needs two levels, an object holding arrays. Nesting beyond eight makes the parser
    /// throw JsonException, which rejects the whole file, not just one field.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 };

    /// <summary>Where the shipped profiles are: "particles" beside the executable.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "particles");

    /// <summary>Every "*.json" of <paramref name="folder"/> by look name (lower case); a missing folder gives none.</summary>
    public static Dictionary<string, CurlParticleProfile> LoadAll(string folder, Log log)
    {
        var profiles = new Dictionary<string, CurlParticleProfile>(StringComparer.OrdinalIgnoreCase);
        if (!Directory.Exists(folder))
        {
            log.Warning($"Particle profiles: no folder '{folder}'; every look uses the default profile.");
            return profiles;
        }
        // Sorting makes the result independent of the file system's order. Where "Smoke.json" and
        // "smoke.json" can coexist, both give the key "smoke"; ordinal order puts the capital
        // first, so "smoke.json" is loaded last and wins if it parses.
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            if (Load(path, log) is { } profile)
                profiles[Path.GetFileNameWithoutExtension(path).ToLowerInvariant()] = profile;
        }
        return profiles;
    }

    /// <summary>One file; null (logged) when it cannot be read at all.</summary>
    public static CurlParticleProfile? Load(string path, Log log)
    {
        var name = Path.GetFileName(path);
        string text;
        try
        {
            // The size is checked before any text is read, and a file of exactly the limit passes.
            // This sits inside the try because Length throws FileNotFoundException, an
            // IOException, if the file has vanished since it was listed.
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                log.Warning($"Particle profile {name} is larger than {MaxFileBytes} bytes and was left out.");
                return null;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Particle profile {name} could not be read ({e.Message}) and was left out.");
            return null;
        }
        var problems = new List<string>();
        var profile = Parse(text, problems);
        if (problems.Count > 0)
            log.Warning($"Particle profile {name}: {string.Join("; ", problems)}{(profile is null ? "; left out" : "; those fields keep their defaults")}.");
        return profile;
    }

    /// <summary>A profile from JSON text; what is wrong goes to <paramref name="problems"/>. Null when the text is not a JSON object.</summary>
    public static CurlParticleProfile? Parse(string json, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            problems.Add($"not valid JSON ({e.Message})");
            return null;
        }
        // JsonElement values are views into the document and become invalid once it is disposed,
        // so all reading happens inside this block and the profile keeps only copied values.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add("the file holds no JSON object");
                return null;
            }
            var profile = new CurlParticleProfile();
            // Duplicate properties arrive in file order, and names differing only in case count as
            // duplicates. The last valid one wins: 2 followed by 500 for "speedfactor" keeps 2 and
            // reports the second.
            foreach (var field in document.RootElement.EnumerateObject())
                Read(profile, field.Name, field.Value, problems);
            return profile;
        }
    }

    private static void Read(CurlParticleProfile p, string name, JsonElement v, List<string> problems)
    {
        void Bad(string why) => problems.Add($"{name}: {why}");
        // Case labels must be written in lower case. The invariant form matters because a Turkish
        // culture would lower "I" to a dotless letter and miss labels such as "ringspeed".
        switch (name.ToLowerInvariant())
        {
            case "curlnoisetype":
                // TryParse also accepts numeric text, even for undeclared values, so IsDefined is
                // needed to turn those away.
                if (v.ValueKind == JsonValueKind.String && Enum.TryParse<CurlNoiseType>(v.GetString(), ignoreCase: true, out var type) && Enum.IsDefined(type))
                    p.CurlNoiseType = type;
                else
                    Bad("is \"Normal\" or \"Fake\"");
                break;
            case "curlnoiseintencity": Float(v, 0, 100, x => p.CurlNoiseIntencity = x, Bad); break;
            case "speedfactor": Float(v, 0, 100, x => p.SpeedFactor = x, Bad); break;
            case "particlecolor":
                if (ColorOf(v) is { } c)
                    p.ParticleColor = c;
                else
                    Bad("is \"#RRGGBB\", \"#RRGGBBAA\" or 3 or 4 numbers from 0 to 1");
                break;
            case "noisescales": Floats(v, 0.001f, 1000, a => p.NoiseScales = a, Bad); break;
            case "noisegain": Floats(v, -100, 100, a => p.NoiseGain = a, Bad); break;
            case "plumebase": Float(v, -1000, 1000, x => p.PlumeBase = x, Bad); break;
            case "plumeheight": Float(v, 0, 1000, x => p.PlumeHeight = x, Bad); break;
            case "plumeceiling": Float(v, 0, 1000, x => p.PlumeCeiling = x, Bad); break;
            case "ringradius": Float(v, 0, 1000, x => p.RingRadius = x, Bad); break;
            case "ringmagnitude": Float(v, -1000, 1000, x => p.RingMagnitude = x, Bad); break;
            case "ringfalloff": Float(v, 0.001f, 1000, x => p.RingFalloff = x, Bad); break;
            case "ringspeed": Float(v, 0, 1000, x => p.RingSpeed = x, Bad); break;
            case "ringpersecond": Float(v, 0, 100, x => p.RingPerSecond = x, Bad); break;
            case "risingforce":
                // The kind test must come first, since GetArrayLength throws on anything but an
                // array.
                if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3 && Numbers(v, -1000, 1000) is { } f)
                    p.RisingForce = new Vector3(f[0], f[1], f[2]);
                else
                    Bad("is 3 numbers from -1000 to 1000");
                break;
            case "seed":
                // TryGetInt32 throws on a non-number, hence the kind test; it returns false for
                // 1.5 or a value beyond 32 bits. The range is not checked here: ClampSeed holds
                // the limits.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var seed))
                    p.Seed = seed;
                else
                    Bad("is a whole number");
                break;
            case "octaves":
                // Stored unclamped, so 40 is accepted without complaint;
                // CurlParticleProfile.ClampOctaves turns it into 16.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var octaves))
                    p.Octaves = octaves;
                else
                    Bad("is a whole number");
                break;
            // Deliberately wider than the usable range: -3 is stored as it is, and ClampFrequency
            // maps it to 0.1.
            case "frequency": Float(v, -1e6f, 1e6f, x => p.Frequency = x, Bad); break;
            default:
                Bad("is not a profile field");
                break;
        }
    }

    private static void Float(JsonElement v, float min, float max, Action<float> set, Action<string> bad)
    {
        // Both bounds are inclusive. A literal such as 1e50 does not fit a float and is refused,
        // whether the conversion fails or yields infinity.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var x) && float.IsFinite(x) && x >= min && x <= max)
            set(x);
        else
            bad($"is a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
    }

    private static void Floats(JsonElement v, float min, float max, Action<float[]> set, Action<string> bad)
    {
        // An empty array is refused here because Numbers would return it as a valid, empty result.
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is > 0 and <= MaxArrayLength && Numbers(v, min, max) is { } a)
            set(a);
        else
            bad($"is 1 to {MaxArrayLength} numbers from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>
    /// All or nothing: one bad element discards the whole array, so callers never see a partly
    /// filled one. The caller must already know that the element is an array.
    /// </summary>
    private static float[]? Numbers(JsonElement array, float min, float max)
    {
        var values = new float[array.GetArrayLength()];
        var i = 0;
        foreach (var e in array.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var x) || !float.IsFinite(x) || x < min || x > max)
                return null;
            values[i++] = x;
        }
        return values;
    }

    private static Color? ColorOf(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            try
            {
                // A malformed string surfaces as FormatException and becomes null, which Read
                // reports like any other bad value. GetString cannot return null for a String
                // element.
                return Color.FromHex(v.GetString()!);
            }
            catch (FormatException)
            {
                return null;
            }
        }
        // Without a fourth number the colour is opaque: [1, 0.5, 0] gets alpha 1.
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4 && Numbers(v, 0, 1) is { } c)
            return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
        return null;
    }
}
