using System.Diagnostics;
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
/// temporary file, flushed to disk, renamed over the old one, and the folder flushed.
/// Opening reads what it can: a duplicate key keeps its last value, a value that is neither a
/// text nor a 32-bit whole number is dropped on its own, a byte-order mark is accepted, and
/// each repair is logged. Only a file that is not a JSON object at all, is not a regular file,
/// or is larger than <see cref="MaxFileBytes"/> is moved aside under a new name, unread, and
/// the store starts empty. A file the game may not read is left where it is and the store
/// does not save for the run (<see cref="NotSavingReason"/>), so no progress is overwritten.
/// Temporary files left by a process killed mid-save are removed on open.
/// A store opened to write in the background takes a snapshot on <see cref="Save"/> and leaves
/// the disk work to a writer of its own, so the caller's frame never waits for the disk;
/// <see cref="Flush"/> waits until the newest snapshot is on disk.
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>A store larger than this is not a store the game wrote.</summary>
    public const long MaxFileBytes = 1 << 20;

    private const int MaxRepairsListed = 5;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _textsReadAsNumbers = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly BackgroundWriter? _writer;
    private bool _saveFailureLogged;

    private KeyValueStore(string? path, Log log, bool writeInBackground)
    {
        FilePath = path;
        _log = log;
        if (path is not null && writeInBackground)
            _writer = new BackgroundWriter(this);
    }

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Where an unreadable file was moved on open, if it was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Why this run does not save (the file could not be read and is left untouched), or null.</summary>
    public string? NotSavingReason { get; private set; }

    public IEnumerable<string> Keys => _values.Keys;

    public static KeyValueStore InMemory(Log log) => new(null, log, writeInBackground: false);

    /// <summary>
    /// Opens (or starts) the store at <paramref name="path"/>. With <paramref name="writeInBackground"/>,
    /// <see cref="Save"/> hands the disk work to a writer of the store's own (see <see cref="Flush"/>).
    /// </summary>
    public static KeyValueStore Open(string path, Log log, bool writeInBackground = false)
    {
        var store = new KeyValueStore(Path.GetFullPath(path), log, writeInBackground);
        store.RemoveStaleTemporaryFiles();
        store.Load();
        return store;
    }

    /// <summary>
    /// The integer under <paramref name="key"/>. A text that spells a 32-bit whole number (as a
    /// hand-edited file may hold) reads as that number; any other text reads the default.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v))
            return defaultValue;
        if (v is Number n)
            return n.Value;
        if (v is string text && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed))
        {
            if (_textsReadAsNumbers.Add(key))
                _log.Info($"The store's \"{key}\" holds the text \"{text}\"; it is read as the number {parsed}.");
            return parsed;
        }
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        // A number already stored takes the new value in place: counting coins allocates nothing.
        if (_values.TryGetValue(key, out var v) && v is Number n)
            n.Value = value;
        else
            _values[key] = new Number(value);
    }

    /// <summary>A stored integer: a box of the store's own that a later write changes in place.</summary>
    private sealed class Number(int value)
    {
        public int Value { get; set; } = value;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// Writes the store to disk; returns false (and logs once) when the disk refuses or the run
    /// does not save. A store that writes in the background takes a snapshot now, and the newest
    /// snapshot not yet started replaces an older one; it returns false when the writer's last
    /// write was refused, and a refusal is logged on the next call to this or <see cref="Flush"/>.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null)
            return true;
        if (NotSavingReason is not null)
            return false;
        if (_writer is null)
            return Report(Write(Serialize()));
        _writer.Queue(Serialize());
        return Report(_writer.LastFailure);
    }

    /// <summary>Waits until every snapshot saved so far is on disk (or refused); returns false when the last write was refused.</summary>
    public bool Flush()
    {
        if (_writer is null)
            return !_saveFailureLogged && NotSavingReason is null;
        return Report(_writer.WaitUntilIdle());
    }

    // Puts the bytes on disk through this process's temporary file; returns the refusal's message, or null.
    private string? Write(byte[] bytes)
    {
        var temp = TemporaryPath(Environment.ProcessId);
        try
        {
            var folder = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath!, overwrite: true);
            FolderFlush.Flush(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return e.Message;
        }
    }

    // Logs a refusal once until a write succeeds again; returns whether the write succeeded.
    private bool Report(string? failure)
    {
        if (failure is null)
        {
            _saveFailureLogged = false;
            return true;
        }
        if (!_saveFailureLogged)
            _log.Error($"Could not save the store to {FilePath}: {failure}. Progress is kept in memory and saved when the disk allows.");
        _saveFailureLogged = true;
        return false;
    }

    /// <summary>
    /// Writes the store's snapshots one after another on a pool thread, only ever the newest
    /// waiting one, and keeps the last write's refusal for the store to report on its own thread.
    /// </summary>
    private sealed class BackgroundWriter(KeyValueStore store)
    {
        private readonly object _gate = new();
        private byte[]? _waiting;
        private bool _running;
        private string? _lastFailure;

        public string? LastFailure
        {
            get
            {
                lock (_gate)
                    return _lastFailure;
            }
        }

        public void Queue(byte[] bytes)
        {
            lock (_gate)
            {
                _waiting = bytes;
                if (_running)
                    return;
                _running = true;
            }
            ThreadPool.UnsafeQueueUserWorkItem(_ => Run(), null);
        }

        public string? WaitUntilIdle()
        {
            lock (_gate)
            {
                while (_running)
                    Monitor.Wait(_gate);
                return _lastFailure;
            }
        }

        private void Run()
        {
            while (true)
            {
                byte[] bytes;
                lock (_gate)
                {
                    if (_waiting is null)
                    {
                        _running = false;
                        Monitor.PulseAll(_gate);
                        return;
                    }
                    bytes = _waiting;
                    _waiting = null;
                }
                string? failure;
                try
                {
                    failure = store.Write(bytes);
                }
                catch (Exception e)
                {
                    // Nothing on this thread may end the game: any other fault is a refused write too.
                    failure = e.Message;
                }
                lock (_gate)
                    _lastFailure = failure;
            }
        }
    }

    private string TemporaryPath(int processId) => $"{FilePath}.{processId.ToString(CultureInfo.InvariantCulture)}.tmp";

    private byte[] Serialize()
    {
        var root = new JsonObject();
        foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            root[key] = value is Number n ? JsonValue.Create(n.Value) : JsonValue.Create((string)value);
        return Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>A temporary file of a process that is no longer running is a save that never finished.</summary>
    private void RemoveStaleTemporaryFiles()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        var prefix = Path.GetFileName(FilePath)! + ".";
        string[] candidates;
        try
        {
            candidates = Directory.Exists(folder) ? Directory.GetFiles(folder, prefix + "*.tmp") : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        var removed = 0;
        foreach (var file in candidates)
        {
            var middle = Path.GetFileName(file)[prefix.Length..^".tmp".Length];
            if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
                continue;
            if (pid != Environment.ProcessId && IsRunning(pid))
                continue;
            if (TryDelete(file))
                removed++;
        }
        if (removed > 0)
            _log.Info($"Removed {removed} unfinished save file{(removed == 1 ? "" : "s")} of earlier runs beside {FilePath}.");
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path) && !Directory.Exists(path) && new FileInfo(path).LinkTarget is null)
            return;
        if (BoundedFile.Problem(path, MaxFileBytes) is { } problem)
        {
            SetAside(path, problem);
            return;
        }
        byte[] bytes;
        try
        {
            bytes = BoundedFile.Read(path, MaxFileBytes);
        }
        catch (InvalidDataException e)
        {
            SetAside(path, e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NotSavingReason = $"the store {path} cannot be read ({e.Message})";
            _log.Error($"The store {path} cannot be read ({e.Message}); it is left as it is and this run does not save progress.");
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(BoundedFile.WithoutByteOrderMark(bytes), new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            SetAside(path, $"not JSON: {e.Message}");
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside(path, "the file does not hold a JSON object");
                return;
            }
            var repairs = new List<string>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (_values.ContainsKey(property.Name))
                    repairs.Add($"\"{property.Name}\" appears more than once (the last value is kept)");
                if (ReadValue(property.Value) is { } value)
                {
                    _values[property.Name] = value;
                }
                else
                {
                    _values.Remove(property.Name);
                    repairs.Add($"\"{property.Name}\" holds {Shorten(property.Value.GetRawText())}, neither a text nor a 32-bit whole number (it reads its default)");
                }
            }
            if (repairs.Count > 0)
            {
                var listed = string.Join("; ", repairs.Take(MaxRepairsListed));
                var more = repairs.Count > MaxRepairsListed ? $"; and {repairs.Count - MaxRepairsListed} more" : "";
                _log.Warning($"The store {path} was repaired on reading: {listed}{more}. Every other value was kept.");
            }
        }
    }

    private static object? ReadValue(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return value.GetString();
            case JsonValueKind.Number:
                if (value.TryGetInt32(out var number))
                    return new Number(number);
                if (value.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
                    return new Number((int)d);
                return null;
            default:
                return null;
        }
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..37] + "...";

    private void SetAside(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.unreadable-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{path}.unreadable-{stamp}-{n}";
        try
        {
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null)
                Directory.Move(path, aside);
            else
                File.Move(path, aside);
            SetAsidePath = aside;
            _log.Warning($"The store {path} could not be read ({reason}); it was kept as {aside} and the game starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NotSavingReason = $"the store {path} can neither be read nor moved aside";
            _log.Error($"The store {path} could not be read ({reason}) nor moved aside ({e.Message}); the game starts from defaults and this run does not save progress.");
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the next open tries again.
            return false;
        }
    }
}
