using System.Collections.Concurrent;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Content.Demos;

/// <summary>
/// The hub's pictures, read once per run from the demos folder beside the executable. A picture
/// that is missing or cannot be read is logged once and drawn as a plain tile instead.
/// </summary>
public static class DemoPictures
{
    private static readonly ConcurrentDictionary<string, Texture?> Loaded = new();

    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, "demos");

    /// <summary>The entry's picture, or null when there is none to show.</summary>
    public static Texture? For(DemoEntry entry, Log log)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return Loaded.GetOrAdd(entry.PictureFile, file => Read(Path.Combine(Folder, file), log));
    }

    internal static Texture? Read(string path, Log log)
    {
        try
        {
            var texture = Png.Load(path);
            texture.Filter = TextureFilter.Bilinear;
            return texture;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warning($"Demo picture '{path}' could not be read ({e.Message}); its card shows a plain tile.");
            return null;
        }
    }
}
