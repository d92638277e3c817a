using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace DriveDash.Engine.Rendering;

/// <summary>
/// Image files to and from the engine's RGBA textures, on the stb codecs (their C# ports):
/// reads PNG (any bit depth, interlaced or not, palette, grey), JPEG, BMP and TGA; writes PNG,
/// RGBA with 8 bits per channel. Rows run from the top.
/// </summary>
public static class ImageCodec
{
    /// <summary>An image larger than this many pixels on a side is refused before it is decoded.</summary>
    public const int MaxSide = 16384;

    /// <summary>Reads an image file into an RGBA texture; <see cref="InvalidDataException"/> for a file it cannot read.</summary>
    public static Texture Decode(ReadOnlySpan<byte> file, string name = "Image")
    {
        var bytes = file.ToArray();
        using (var header = new MemoryStream(bytes, writable: false))
        {
            if (ImageInfo.FromStream(header) is not { } info)
                throw new InvalidDataException("Not an image file this game reads (PNG, JPEG, BMP or TGA).");
            if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxSide || info.Height > MaxSide)
                throw new InvalidDataException($"The image is {info.Width}×{info.Height}; each side must be from 1 to {MaxSide}.");
        }
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ReadComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"The image could not be decoded: {e.Message}", e);
        }
        var texture = new Texture(image.Width, image.Height) { Name = name };
        image.Data.AsSpan(0, texture.Pixels.Length).CopyTo(texture.Pixels);
        return texture;
    }

    public static Texture Load(string path) => Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>Encodes <paramref name="rgba"/> (rows from the top, 4 bytes per pixel) as an RGBA 8-bit PNG.</summary>
    public static byte[] EncodePng(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"A {width}×{height} RGBA image has {(long)width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgba.ToArray(), width, height, WriteComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }
}
