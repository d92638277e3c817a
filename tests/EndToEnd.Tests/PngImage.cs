/*
 * Decodes a PNG file into a flat array of RGBA bytes so that tests can count and compare pixels.
 * Load is the way in, as the constructor is private: it checks the signature, walks the chunks,
 * inflates the joined image data, has Unfilter undo the row filters and widens the result to four
 * bytes a pixel. Pixel and DistinctColours then read that array.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace DriveDash.EndToEnd.Tests;

/// <summary>Reads the 8-bit RGB/RGBA PNG files the game writes, enough to look at their pixels.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Rows run from the top down with no padding, four bytes to a pixel, so the length is Width *
    /// Height * 4. This is the array itself, not a copy.
    /// </summary>
    public byte[] Rgba { get; }

    /// <summary>
    /// With a width of 1280, pixel (2, 1) starts at (1280 + 2) * 4 = 5128. Keep x below Width: a
    /// larger one lands in the next row.
    /// </summary>
    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>How many distinct colours the picture holds (capped), a cheap "not blank" measure.</summary>
    public int DistinctColours(int cap = 10_000)
    {
        // Red, green and blue are packed into one int and alpha is left out, so pixels differing
        // only in alpha count as one colour.
        var seen = new HashSet<int>();
        for (var i = 0; i < Rgba.Length && seen.Count < cap; i += 4)
            seen.Add(Rgba[i] | (Rgba[i + 1] << 8) | (Rgba[i + 2] << 16));
        return seen.Count;
    }

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }))
            throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, channels = 0;
        // A PNG may split its compressed stream over several IDAT chunks at any byte, so the
        // pieces are joined before inflating.
        using var idat = new MemoryStream();
        for (var at = 8; at < bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                // The header holds width at 0, height at 4, bit depth at 8, colour type at 9 and
                // interlacing at 12. Colour type 2 is RGB and 6 is RGBA.
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0)
                    throw new InvalidDataException("Only 8-bit, non-interlaced images are read.");
                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"Colour type {data[9]} is not read."),
                };
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }
            // Besides its data, a chunk has 4 bytes of length, 4 of type and 4 of checksum; the
            // checksum is stepped over.
            at += 12 + length;
        }
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var inflater = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row is preceded by one filter byte: 1280 RGB pixels take 3841 bytes, not 3840.
        var raw = new byte[(stride + 1) * height];
        inflater.ReadExactly(raw);
        var pixels = Unfilter(raw, width, height, channels);
        var rgba = new byte[width * height * 4];
        for (int p = 0, q = 0; p < pixels.Length; p += channels, q += 4)
        {
            rgba[q] = pixels[p];
            rgba[q + 1] = pixels[p + 1];
            rgba[q + 2] = pixels[p + 2];
            rgba[q + 3] = channels == 4 ? pixels[p + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Predictions come from bytes already restored in output, not from raw, so rows must go top to
    /// bottom and bytes left to right. Here bpp is bytes per pixel.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        var stride = width * bpp;
        var output = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                var value = raw[(y * (stride + 1)) + 1 + x];
                // The same channel in the pixel to the left, above, and above left, with 0 outside
                // the picture.
                int a = x >= bpp ? output[(y * stride) + x - bpp] : 0;
                int b = y > 0 ? output[((y - 1) * stride) + x] : 0;
                int c = x >= bpp && y > 0 ? output[((y - 1) * stride) + x - bpp] : 0;
                // The casts wrap modulo 256, as the format requires: filter 3 with value 250, a =
                // 10 and b = 21 gives 250 + 15 = 265, stored as 9.
                output[(y * stride) + x] = filter switch
                {
                    0 => value,
                    1 => (byte)(value + a),
                    2 => (byte)(value + b),
                    3 => (byte)(value + ((a + b) / 2)),
                    4 => (byte)(value + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                };
            }
        }
        return output;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For a = 10, b = 20, c =
    /// 12 the estimate is 18, the distances are 8, 2 and 6, and b is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
