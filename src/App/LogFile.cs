using System.Globalization;
using System.Text;
using DriveDash.Engine.Core;

namespace DriveDash.App;

/// <summary>
/// The log of a run in the data folder ("logs/drivedash.log"), beside the terminal: each line
/// with its time and level, written at once so that a killed run keeps its last lines. The
/// last <see cref="KeptRuns"/> runs are kept (the previous one as drivedash.1.log, and so on),
/// and each file stops at <see cref="MaxBytes"/> with a line that says so. The last lines are
/// also kept in memory for a crash report. A disk that refuses turns the file off, never the game.
/// </summary>
internal sealed class LogFile : ILogSink, IDisposable
{
    public const int KeptRuns = 5;
    public const long MaxBytes = 1 << 20;
    public const int RecentLines = 200;

    private readonly Lock _gate = new();
    private readonly Queue<string> _recent = new();
    private StreamWriter? _writer;
    private long _written;

    private LogFile(string path, StreamWriter? writer)
    {
        FilePath = path;
        _writer = writer;
    }

    public string FilePath { get; }

    /// <summary>Moves the earlier runs' logs along by one and opens a fresh file for this run.</summary>
    public static LogFile Open(string dataFolder)
    {
        var folder = Path.Combine(dataFolder, "logs");
        var path = Path.Combine(folder, "drivedash.log");
        try
        {
            Directory.CreateDirectory(folder);
            string Numbered(int n) => Path.Combine(folder, $"drivedash.{n.ToString(CultureInfo.InvariantCulture)}.log");
            File.Delete(Numbered(KeptRuns - 1));
            for (var n = KeptRuns - 2; n >= 1; n--)
            {
                if (File.Exists(Numbered(n)))
                    File.Move(Numbered(n), Numbered(n + 1), overwrite: true);
            }
            if (File.Exists(path))
                File.Move(path, Numbered(1), overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new LogFile(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warning] The log file {path} cannot be written ({e.Message}); the log goes to the terminal only.");
            return new LogFile(path, null);
        }
    }

    /// <summary>The last lines written, oldest first.</summary>
    public IReadOnlyList<string> Recent
    {
        get
        {
            lock (_gate)
                return [.. _recent];
        }
    }

    public void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now.ToString("yyyy-MM-ddTHH:mm:ss.fff", CultureInfo.InvariantCulture)} [{level.ToString().ToLowerInvariant()}] {message}";
        lock (_gate)
        {
            _recent.Enqueue(line);
            if (_recent.Count > RecentLines)
                _recent.Dequeue();
            if (_writer is null)
                return;
            try
            {
                var bytes = Encoding.UTF8.GetByteCount(line) + 1;
                if (_written + bytes > MaxBytes)
                {
                    _writer.WriteLine($"[log] This file reached {MaxBytes} bytes; later lines of the run go to the terminal only.");
                    _writer.Dispose();
                    _writer = null;
                    return;
                }
                _writer.WriteLine(line);
                _written += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _writer = null;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
