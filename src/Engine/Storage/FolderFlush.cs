using System.Runtime.InteropServices;

namespace DriveDash.Engine.Storage;

/// <summary>
/// Makes a rename inside a folder durable: after a file is renamed into place, the folder's own
/// entry list must reach the disk too, or a power cut can bring the old file back. On Linux this
/// opens the folder and syncs it; elsewhere the file system's own rename rules hold.
/// </summary>
internal static class FolderFlush
{
    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var fd = Open(System.Text.Encoding.UTF8.GetBytes(folder + "\0"), 0); // read-only, which a folder allows
        if (fd < 0)
            throw new IOException($"the folder {folder} could not be opened to flush it (error {Marshal.GetLastPInvokeError()})");
        try
        {
            if (Sync(fd) != 0)
                throw new IOException($"the folder {folder} could not be flushed to disk (error {Marshal.GetLastPInvokeError()})");
        }
        finally
        {
            _ = Close(fd);
        }
    }

    // Plain arguments only (a zero-ended UTF-8 path as bytes), so the engine needs no unsafe code.
#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code in the engine; these signatures marshal without it
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Sync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
#pragma warning restore SYSLIB1054
}
