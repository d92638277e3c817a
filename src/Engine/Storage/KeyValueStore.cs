using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using DriveDash.Engine.Core;

namespace DriveDash.Engine.Storage;

/// <summary>
/// The persistent store of named integers and texts. A write is seen by reads at once;
/// <see cref="Save"/> makes every write so far durable. The file is one JSON object
/// (integers as numbers, texts as strings), replaced atomically on save: written to a
/// temporary file, flushed to disk, then renamed over the old one. A file that cannot be
/// read is moved aside under a new name, reported once, and the store starts empty.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _saveFailureLogged;

    private KeyValueStore(string? path, Log log)
    {
        FilePath = path;
        _log = log;
    }

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Where an unreadable file was moved on open, if it was.</summary>
    public string? SetAsidePath { get; private set; }

    public IEnumerable<string> Keys => _values.Keys;

    public static KeyValueStore InMemory(Log log) => new(null, log);

    /// <summary>Opens (or starts) the store at <paramref name="path"/>.</summary>
    public static KeyValueStore Open(string path, Log log)
    {
        var store = new KeyValueStore(Path.GetFullPath(path), log);
        store.Load();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Writes the store to disk; returns false (and logs once) when the disk refuses.</summary>
    public bool Save()
    {
        if (FilePath is null)
            return true;
        var temp = $"{FilePath}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var bytes = Serialize();
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            _saveFailureLogged = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailureLogged)
                _log.Error($"Could not save the store to {FilePath}: {e.Message}. Progress is kept in memory and saved when the disk allows.");
            _saveFailureLogged = true;
            TryDelete(temp);
            return false;
        }
    }

    private byte[] Serialize()
    {
        var root = new JsonObject();
        foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            root[key] = value is int i ? JsonValue.Create(i) : JsonValue.Create((string)value);
        return Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path))
            return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            foreach (var (key, value) in node)
                _values[key] = ReadValue(key, value);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            _values.Clear();
            SetAside(path, e.Message);
        }
    }

    private static object ReadValue(string key, JsonNode? value)
    {
        if (value is JsonValue v)
        {
            if (v.TryGetValue<string>(out var text))
                return text;
            if (v.TryGetValue<int>(out var number))
                return number;
            if (v.TryGetValue<double>(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
                return (int)d;
        }
        throw new FormatException($"the value of \"{key}\" is neither a text nor a 32-bit integer");
    }

    private void SetAside(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.unreadable-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
            aside = $"{path}.unreadable-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            SetAsidePath = aside;
            _log.Warning($"The store {path} could not be read ({reason}); it was kept as {aside} and the game starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The store {path} could not be read ({reason}) nor moved aside ({e.Message}); the game starts from defaults.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the next save replaces it.
        }
    }
}
