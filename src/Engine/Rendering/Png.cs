using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace DriveDash.Engine.Rendering;

/// <summary>
/// PNG files: writes RGBA with 8 bits per channel (colour type 6, one IDAT, adaptive row
/// filters); reads non-interlaced 8-bit greyscale, grey + alpha, RGB, RGBA and palette images.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Texture texture) => Encode(texture.Width, texture.Height, texture.Pixels);

    /// <summary>Encodes <paramref name="rgba"/> (rows from the top, 4 bytes per pixel).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var stride = width * 4;
        if (rgba.Length != stride * height)
            throw new ArgumentException($"A {width}×{height} RGBA image has {stride * height} bytes, not {rgba.Length}.", nameof(rgba));

        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // not interlaced
        WriteChunk(output, "IHDR", header);

        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var filtered = new byte[stride + 1];
            var trial = new byte[stride];
            for (var y = 0; y < height; y++)
            {
                var row = rgba.Slice(y * stride, stride);
                var above = y == 0 ? ReadOnlySpan<byte>.Empty : rgba.Slice((y - 1) * stride, stride);
                ChooseFilter(row, above, filtered, trial);
                zlib.Write(filtered);
            }
        }
        WriteChunk(output, "IDAT", compressed.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    public static void Save(Texture texture, string path) => Storage.AtomicFile.WriteAllBytes(path, Encode(texture));

    /// <summary>Reads a PNG into an RGBA texture; throws <see cref="InvalidDataException"/> for files it cannot read.</summary>
    public static Texture Decode(ReadOnlySpan<byte> file, string name = "Png")
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature))
            throw new InvalidDataException("Not a PNG file (bad signature).");
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var idat = new MemoryStream();
        var pos = 8;
        var ended = false;
        while (!ended)
        {
            if (pos + 12 > file.Length)
                throw new InvalidDataException("The PNG file ends inside a chunk.");
            var length = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            if (length < 0 || pos + 12 + length > file.Length)
                throw new InvalidDataException("A PNG chunk runs past the end of the file.");
            var type = Encoding.ASCII.GetString(file.Slice(pos + 4, 4));
            var data = file.Slice(pos + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file[(pos + 8 + length)..]);
            if (crc != Crc32(file.Slice(pos + 4, length + 4)))
                throw new InvalidDataException($"The PNG chunk {type} has a bad checksum.");
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    colorType = data[9];
                    if (data[8] != 8)
                        throw new InvalidDataException($"Only 8-bit PNG images are read; this one has {data[8]} bits per channel.");
                    if (data[12] != 0)
                        throw new InvalidDataException("Interlaced PNG images are not read.");
                    break;
                case "PLTE":
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = data.ToArray();
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
            pos += 12 + length;
        }

        var channels = colorType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"PNG colour type {colorType} is not known."),
        };
        if (width <= 0 || height <= 0)
            throw new InvalidDataException("The PNG file has no image header.");
        var stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var zlib = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            int n;
            while (read < raw.Length && (n = zlib.Read(raw, read, raw.Length - read)) > 0)
                read += n;
            if (read != raw.Length)
                throw new InvalidDataException("The PNG image data is shorter than its size says.");
        }

        var texture = new Texture(width, height, name);
        var previous = new byte[stride];
        var current = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            raw.AsSpan((y * (stride + 1)) + 1, stride).CopyTo(current);
            Unfilter(filter, current, previous, channels);
            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                var p = texture.Pixels;
                switch (colorType)
                {
                    case 0:
                        p[o] = p[o + 1] = p[o + 2] = current[x];
                        p[o + 3] = 255;
                        break;
                    case 4:
                        p[o] = p[o + 1] = p[o + 2] = current[x * 2];
                        p[o + 3] = current[(x * 2) + 1];
                        break;
                    case 2:
                        p[o] = current[x * 3];
                        p[o + 1] = current[(x * 3) + 1];
                        p[o + 2] = current[(x * 3) + 2];
                        p[o + 3] = 255;
                        break;
                    case 3:
                        var index = current[x];
                        if (palette is null || (index * 3) + 2 >= palette.Length)
                            throw new InvalidDataException("A PNG palette index is out of range.");
                        p[o] = palette[index * 3];
                        p[o + 1] = palette[(index * 3) + 1];
                        p[o + 2] = palette[(index * 3) + 2];
                        p[o + 3] = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                    default:
                        current.AsSpan(x * 4, 4).CopyTo(p.AsSpan(o));
                        break;
                }
            }
            (previous, current) = (current, previous);
        }
        texture.Apply();
        return texture;
    }

    public static Texture Load(string path) => Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>The CRC-32 (ISO-HDLC polynomial) used by PNG chunks.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed.AsSpan(4));
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        output.Write(word);
    }

    /// <summary>Picks the row filter with the smallest sum of absolute bytes, a common heuristic.</summary>
    private static void ChooseFilter(ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> best, Span<byte> trial)
    {
        var bestScore = long.MaxValue;
        for (byte filter = 0; filter <= 4; filter++)
        {
            long score = 0;
            for (var i = 0; i < row.Length; i++)
            {
                int a = i >= 4 ? row[i - 4] : 0;
                int b = above.IsEmpty ? 0 : above[i];
                int c = i >= 4 && !above.IsEmpty ? above[i - 4] : 0;
                var predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                var value = (byte)(row[i] - predicted);
                trial[i] = value;
                score += value < 128 ? value : 256 - value;
            }
            if (score < bestScore)
            {
                bestScore = score;
                best[0] = filter;
                trial.CopyTo(best[1..]);
            }
        }
    }

    private static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above, int bpp)
    {
        for (var i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0;
            int b = above[i];
            int c = i >= bpp ? above[i - bpp] : 0;
            row[i] = (byte)(row[i] + filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException($"PNG row filter {filter} is not known."),
            });
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
