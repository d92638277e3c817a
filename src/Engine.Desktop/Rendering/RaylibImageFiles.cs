/*
 * Decodes an image file into unmanaged memory through raylib, converts it to RGBA, builds an
 * engine texture from it, and frees that memory even on failure.
 */
using static Raylib_cs.Raylib;
using E = DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Desktop.Rendering;

/// <summary>Image files read by raylib's own loaders (PNG, JPG, BMP, TGA, ...), as engine textures.</summary>
public static unsafe class RaylibImageFiles
{
    public static E.Texture Load(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"No image at {path}.", path);
        var image = LoadImage(path);
        try
        {
            // LoadImage signals failure by null data, not by an exception.
            if (image.Data is null || image.Width <= 0)
                throw new InvalidDataException($"raylib could not read the image {path}.");
            // Guarantees four bytes a pixel, which the span length below relies on: 2 by 3 pixels
            // give 24 bytes.
            if (image.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8)
                ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            return E.Texture.FromPixels(image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), Path.GetFileNameWithoutExtension(path));
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
