using System.Globalization;

namespace DriveDash.App;

/// <summary>
/// One running copy of the game per data folder: two copies would each keep their own progress
/// in memory and the last to save would wipe the other's. The lock is the operating system's
/// lock on "drivedash.lock", held open for the whole run, so a killed copy never leaves the
/// folder locked.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "drivedash.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>The lock on <paramref name="folder"/>, or null when another running copy holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        FileStream file;
        try
        {
            file = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
        // For a person who looks: which process holds it.
        file.SetLength(0);
        var text = System.Text.Encoding.UTF8.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        file.Write(text);
        file.Flush();
        return new DataFolderLock(file);
    }

    public void Dispose() => _file.Dispose();
}
