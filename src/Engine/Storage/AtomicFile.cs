namespace DriveDash.Engine.Storage;

/// <summary>Replaces files whole: a failed write leaves the old file as it was.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> through a temporary file beside
    /// it ("<paramref name="path"/>.tmp"), flushed to disk, renamed over the old
    /// file, and the folder flushed so the rename itself survives a power cut; the folder is
    /// created if needed. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when the disk refuses (a full disk, a folder that cannot be written); the temporary file
    /// is removed then.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var temp = full + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
        FolderFlush.Flush(folder);
    }

    /// <summary>Whether <paramref name="e"/> says the disk is full.</summary>
    public static bool IsDiskFull(IOException e)
    {
        const int enospc = 28, errorDiskFull = 0x70, errorHandleDiskFull = 0x27;
        var code = e.HResult & 0xFFFF;
        return code is enospc or errorDiskFull or errorHandleDiskFull
            || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the next write replaces it.
        }
    }
}
