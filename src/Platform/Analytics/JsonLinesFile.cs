using System.Text;
using DriveDash.Engine.Core;

namespace DriveDash.Platform.Analytics;

/// <summary>
/// Lines appended to a file in batches. A batch that the disk refuses (an unwritable folder, a
/// full disk) stays in memory, up to <see cref="MaxPending"/> lines, for the next flush; the
/// failure is logged once until a flush succeeds again, and never thrown. A process stopped in
/// the middle of a write can leave a last line without its end; before lines are added such a
/// torn line is cut off (and logged), so every line of the file stays whole.
/// </summary>
public sealed class JsonLinesFile(string path, Log log)
{
    public const int MaxPending = 10_000;

    private readonly List<string> _pending = [];
    private bool _failureLogged;
    private bool _overflowLogged;

    public string FilePath { get; } = Path.GetFullPath(path);

    public int PendingCount => _pending.Count;

    /// <summary>Cuts the file back to its last complete line when it does not end with one.</summary>
    private void RepairTornLastLine(FileStream stream)
    {
        var length = stream.Length;
        if (length == 0)
            return;
        stream.Seek(-1, SeekOrigin.End);
        if (stream.ReadByte() == '\n')
            return;
        var buffer = new byte[4096];
        var end = length;
        var keep = 0L;
        while (end > 0)
        {
            var start = Math.Max(0, end - buffer.Length);
            stream.Seek(start, SeekOrigin.Begin);
            stream.ReadExactly(buffer, 0, (int)(end - start));
            var newline = Array.LastIndexOf(buffer, (byte)'\n', (int)(end - start) - 1);
            if (newline >= 0)
            {
                keep = start + newline + 1;
                break;
            }
            end = start;
        }
        stream.SetLength(keep);
        log.Warning($"{FilePath} ended in a torn line of {length - keep} bytes (a run stopped while writing); it was cut off.");
    }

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
            using (var stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read))
            {
                RepairTornLastLine(stream);
                stream.Seek(0, SeekOrigin.End);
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
