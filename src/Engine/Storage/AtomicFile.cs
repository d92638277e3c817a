using System.Globalization;

namespace DriveDash.Engine.Storage;

/// <summary>
/// Writes a whole file so that it is either the old one or the new one, never half of each: the
/// bytes go to a temporary file beside it, flushed to disk, which is then renamed over the
/// target, and the folder is flushed. A failure leaves the old file as it was.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temp = $"{full}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The failure that matters is the one rethrown below.
            }
            throw;
        }
        FolderFlush.Flush(folder);
    }
}
