using System.Text;
using DriveDash.Engine.Core;

namespace DriveDash.Platform.Analytics;

/// <summary>
/// Lines appended to a file in batches. A batch that the disk refuses (an unwritable folder, a
/// full disk) stays in memory, up to <see cref="MaxPending"/> lines, for the next flush; the
/// failure is logged once until a flush succeeds again, and never thrown.
/// </summary>
public sealed class JsonLinesFile(string path, Log log)
{
    public const int MaxPending = 10_000;

    private readonly List<string> _pending = [];
    private bool _failureLogged;
    private bool _overflowLogged;

    public string FilePath { get; } = Path.GetFullPath(path);

    public int PendingCount => _pending.Count;

    public void Append(string line)
    {
        if (_pending.Count >= MaxPending)
        {
            _pending.RemoveAt(0);
            if (!_overflowLogged)
                log.Warning($"{FilePath}: more than {MaxPending} lines are waiting for the disk; the oldest are dropped.");
            _overflowLogged = true;
        }
        _pending.Add(line);
    }

    /// <summary>Writes the waiting lines to the end of the file; false when the disk refused them.</summary>
    public bool Flush()
    {
        if (_pending.Count == 0)
            return true;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var text = new StringBuilder();
            foreach (var line in _pending)
                text.Append(line).Append('\n');
            var bytes = Encoding.UTF8.GetBytes(text.ToString());
            using (var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            _pending.Clear();
            _failureLogged = false;
            _overflowLogged = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_failureLogged)
                log.Error($"Could not write {FilePath}: {e.Message}. The lines are kept in memory and written when the disk allows.");
            _failureLogged = true;
            return false;
        }
    }
}
