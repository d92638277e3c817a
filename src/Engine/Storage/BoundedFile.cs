namespace DriveDash.Engine.Storage;

/// <summary>
/// Reads a small file the game depends on without trusting it: a link is followed to what it
/// names, and anything that is not a regular file with content (a device, a pipe, a folder, an
/// empty file) or is larger than the limit is refused before it is opened, so a damaged or odd
/// file can neither hang the game nor fill its memory.
/// </summary>
public static class BoundedFile
{
    /// <summary>Why the file at <paramref name="path"/> should not be read, or null when it may be.</summary>
    public static string? Problem(string path, long maxBytes)
    {
        FileSystemInfo info = new FileInfo(path);
        if (Directory.Exists(path))
            return "it is a folder, not a file";
        if (info.LinkTarget is not null)
        {
            try
            {
                info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            }
            catch (IOException e)
            {
                return $"it is a link that cannot be followed ({e.Message})";
            }
            if (Directory.Exists(info.FullName))
                return "it links to a folder, not a file";
        }
        if (info is not FileInfo file || !file.Exists)
            return "it does not exist";
        // Devices, pipes and the kernel's files report no length: none of them is a store or a setting.
        if (file.Length == 0)
            return "it is empty or not a regular file";
        if (file.Length > maxBytes)
            return $"it holds {file.Length} bytes, more than the {maxBytes} a file of this kind may have";
        return null;
    }

    /// <summary>The file's bytes; <see cref="InvalidDataException"/> when <see cref="Problem"/> refuses it.</summary>
    public static byte[] Read(string path, long maxBytes)
    {
        if (Problem(path, maxBytes) is { } problem)
            throw new InvalidDataException(problem);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // Room for what the file holds now and one byte more, to see it grow; it grows up to the limit and one byte past it.
        var limit = maxBytes + 1;
        var buffer = new byte[Math.Min(limit, Math.Max(stream.Length + 1, 4096))];
        var length = 0;
        int read;
        while (length < limit)
        {
            if (length == buffer.Length)
                Array.Resize(ref buffer, (int)Math.Min(limit, (long)buffer.Length * 2));
            if ((read = stream.Read(buffer, length, buffer.Length - length)) <= 0)
                break;
            length += read;
        }
        if (length > maxBytes)
            throw new InvalidDataException($"it grew past the {maxBytes} bytes a file of this kind may have");
        return buffer[..length];
    }

    /// <summary>The bytes without a UTF-8 byte-order mark.</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;
}
