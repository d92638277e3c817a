using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Tests.Rendering;

public class PngTests
{
    [Fact]
    public void Crc32MatchesTheStandardCheckValues()
    {
        Assert.Equal(0xCBF43926u, Png.Crc32("123456789"u8));
        Assert.Equal(0xAE426082u, Png.Crc32("IEND"u8));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 40)]
    public void EncodedFileHasAnRgba8HeaderAndInflatesBackToThePixels(int width, int height)
    {
        var texture = Noise(width, height);
        var file = Png.Encode(texture);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, file[..8]);
        var chunks = Chunks(file);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        var ihdr = chunks[0].Data;
        Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(height, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, ihdr[8..]);

        // Independently of the decoder: inflate, undo each row's filter, compare.
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress))
            z.CopyTo(inflated);
        var raw = inflated.ToArray();
        var stride = width * 4;
        Assert.Equal((stride + 1) * height, raw.Length);
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var i = 0; i < stride; i++)
            {
                int a = i >= 4 ? pixels[(y * stride) + i - 4] : 0;
                int b = y > 0 ? pixels[((y - 1) * stride) + i] : 0;
                int c = i >= 4 && y > 0 ? pixels[((y - 1) * stride) + i - 4] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                var predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => throw new Xunit.Sdk.XunitException($"filter {filter}"),
                };
                pixels[(y * stride) + i] = (byte)(raw[(y * (stride + 1)) + 1 + i] + predicted);
            }
        }
        Assert.Equal(texture.Pixels, pixels);
        Assert.Equal(texture.Pixels, Png.Decode(file).Pixels);
    }

    [Fact]
    public void DecoderReadsRgbAndPaletteImagesAndRejectsDamage()
    {
        // 2×1 RGB, then the same as a palette image with a transparent entry.
        var rgb = Build(2, 1, colorType: 2, [0, 255, 0, 0, 0, 0, 255]);
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, Png.Decode(rgb).Pixels);

        var palette = Build(2, 1, colorType: 3, [0, 1, 0], ("PLTE", [10, 20, 30, 40, 50, 60]), ("tRNS", [128]));
        Assert.Equal(new byte[] { 40, 50, 60, 255, 10, 20, 30, 128 }, Png.Decode(palette).Pixels);

        var damaged = (byte[])rgb.Clone();
        damaged[20] ^= 0xFF; // inside IHDR: its checksum no longer matches
        Assert.Throws<InvalidDataException>(() => Png.Decode(damaged));
        Assert.Throws<InvalidDataException>(() => Png.Decode("GIF89a..."u8));
    }

    private static Texture Noise(int width, int height)
    {
        var texture = new Texture(width, height);
        var state = 12345u;
        for (var i = 0; i < texture.Pixels.Length; i++)
        {
            state = (state * 1664525) + 1013904223;
            // Smooth areas and noise, so every row filter gets chosen somewhere.
            texture.Pixels[i] = (i / 4 % width) < width / 2 ? (byte)(i / 4 % width * 3) : (byte)(state >> 24);
        }
        return texture;
    }

    private static List<(string Type, byte[] Data)> Chunks(byte[] file)
    {
        var list = new List<(string, byte[])>();
        for (var pos = 8; pos < file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var type = Encoding.ASCII.GetString(file, pos + 4, 4);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + length));
            Assert.Equal(Png.Crc32(file.AsSpan(pos + 4, length + 4)), crc);
            list.Add((type, file[(pos + 8)..(pos + 8 + length)]));
            pos += 12 + length;
        }
        return list;
    }

    private static byte[] Build(int width, int height, byte colorType, byte[] rawRows, params (string Type, byte[] Data)[] extra)
    {
        using var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = colorType;
        Chunk("IHDR", ihdr);
        foreach (var (type, data) in extra)
            Chunk(type, data);
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(rawRows);
        Chunk("IDAT", compressed.ToArray());
        Chunk("IEND", []);
        return output.ToArray();

        void Chunk(string type, byte[] data)
        {
            var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            var word = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
            output.Write(word);
            output.Write(typed);
            BinaryPrimitives.WriteUInt32BigEndian(word, Png.Crc32(typed));
            output.Write(word);
        }
    }
}
