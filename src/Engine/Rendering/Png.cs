using DriveDash.Engine.Storage;

namespace DriveDash.Engine.Rendering;

/// <summary>
/// PNG files of textures: writes RGBA with 8 bits per channel; reads every image kind that
/// <see cref="ImageCodec"/> reads (PNG of any depth, interlaced too, JPEG, BMP, TGA).
/// </summary>
public static class Png
{
    public static byte[] Encode(Texture texture) => Encode(texture.Width, texture.Height, texture.Pixels);

    /// <summary>Encodes <paramref name="rgba"/> (rows from the top, 4 bytes per pixel).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba) => ImageCodec.EncodePng(width, height, rgba);

    /// <summary>Writes the texture as a PNG, whole or not at all.</summary>
    public static void Save(Texture texture, string path) => AtomicFile.WriteAllBytes(path, Encode(texture));

    /// <summary>Reads an image into an RGBA texture; throws <see cref="InvalidDataException"/> for files it cannot read.</summary>
    public static Texture Decode(ReadOnlySpan<byte> file, string name = "Png") => ImageCodec.Decode(file, name);

    public static Texture Load(string path) => Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
}
