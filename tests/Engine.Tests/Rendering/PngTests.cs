/*
 * Checks PNG encoding and decoding, and the reading of BMP, TGA and JPEG, against helpers written
 * here. For the encoder, Chunks splits the file and verifies its checksums, and the test inflates
 * the rows and undoes their filters itself. For the decoder, Build assembles PNG files with a
 * chosen colour type, bit depth and interlacing, and another library writes the other formats.
 * Noise supplies repeatable pixels. Crc32 serves both directions, so it has a test of its own.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Tests.Rendering;

public class PngTests
{
    [Fact]
    public void TheTestsChecksumMatchesTheStandardCheckValues()
    {
        // The CRC-32 of "123456789" is the usual check value, and that of "IEND" is what ends a
        // PNG file. An error in Crc32 would otherwise look like one in the encoder or the decoder.
        Assert.Equal(0xCBF43926u, Crc32("123456789"u8));
        Assert.Equal(0xAE426082u, Crc32("IEND"u8));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 40)]
    [InlineData(300, 2)]
    public void EncodedFileHasAnRgba8HeaderAndInflatesBackToThePixels(int width, int height)
    {
        var texture = Noise(width, height);
        var file = Png.Encode(texture);

        // The eight-byte signature that opens a PNG file; the chunks start right after it.
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, file[..8]);
        var chunks = Chunks(file);
        Assert.Equal("IHDR", chunks[0].Type);
        Assert.Equal("IEND", chunks[^1].Type);
        var ihdr = chunks[0].Data;
        Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(height, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        // 8 bits per channel, colour type 6 (RGBA), then compression method, filter method and
        // interlacing, all 0.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, ihdr[8..]);

        // Independently of the decoder: inflate, undo each row's filter, compare.
        using var inflated = new MemoryStream();
        // The image data may be split over several IDAT chunks that form one zlib stream, so they
        // are joined before inflating.
        var idat = chunks.Where(c => c.Type == "IDAT").SelectMany(c => c.Data).ToArray();
        using (var z = new ZLibStream(new MemoryStream(idat), CompressionMode.Decompress))
            z.CopyTo(inflated);
        var raw = inflated.ToArray();
        var stride = width * 4;
        // Each row has one extra byte in front that names its filter: 300 × 2 pixels give (1200 +
        // 1) × 2 = 2402 bytes.
        Assert.Equal((stride + 1) * height, raw.Length);
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var i = 0; i < stride; i++)
            {
                // The same channel of the pixel to the left (a), above (b) and above left (c), or
                // 0 outside the image. They are read from pixels already restored, so rows must go
                // from top to bottom and bytes from left to right.
                int a = i >= 4 ? pixels[(y * stride) + i - 4] : 0;
                int b = y > 0 ? pixels[((y - 1) * stride) + i] : 0;
                int c = i >= 4 && y > 0 ? pixels[((y - 1) * stride) + i - 4] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Filter 4 (Paeth) takes the neighbour nearest to a + b - c, preferring a, then b,
                // on a tie. With a = 10, b = 20, c = 12 the estimate is 18, the distances are 8, 2
                // and 6, and b is taken.
                var predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => throw new Xunit.Sdk.XunitException($"filter {filter}"),
                };
                // Filters work modulo 256 and the cast wraps the sum: 250 + 10 = 260 becomes 4.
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
        // The first raw byte is the row's filter; the two three-byte pixels after it come back
        // with alpha 255.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, Png.Decode(rgb).Pixels);

        // The row holds filter 0, then palette indices 1 and 0. The tRNS chunk gives alpha 128 to
        // entry 0 alone, so entry 1 stays opaque.
        var palette = Build(2, 1, colorType: 3, [0, 1, 0], ("PLTE", [10, 20, 30, 40, 50, 60]), ("tRNS", [128]));
        Assert.Equal(new byte[] { 40, 50, 60, 255, 10, 20, 30, 128 }, Png.Decode(palette).Pixels);

        var damaged = (byte[])rgb.Clone();
        // The header's data starts at byte 16 (8 of signature, 4 of length, 4 of type), so byte 20
        // is the first of the height.
        damaged[20] ^= 0xFF; // inside IHDR: its checksum no longer matches
        Assert.Throws<InvalidDataException>(() => Png.Decode(damaged));
        Assert.Throws<InvalidDataException>(() => Png.Decode("GIF89a..."u8));
    }

    [Fact]
    public void SixteenBitAndInterlacedPngsAreRead()
    {
        // 2×1 RGBA at 16 bits per channel: the high byte of each sample is kept.
        var deep = Build(2, 1, colorType: 6, [0, 0x12, 0x34, 0xFF, 0x00, 0x80, 0x01, 0xFF, 0xFF, 0x00, 0x00, 0x01, 0x02, 0x7F, 0xFF, 0x40, 0x00], bitDepth: 16);
        // 0x1234 gives 0x12 and 0x7FFF gives 0x7F: the low byte is dropped, not rounded in.
        Assert.Equal(new byte[] { 0x12, 0xFF, 0x80, 0xFF, 0x00, 0x01, 0x7F, 0x40 }, Png.Decode(deep).Pixels);

        // 5×5 RGBA interlaced (Adam7): each pixel arrives in its pass, and lands where it belongs.
        var texture = Noise(5, 5);
        // Build just sets the interlace flag; the rows must already be in pass order, which is
        // what Adam7Rows provides.
        var interlaced = Build(5, 5, colorType: 6, Adam7Rows(texture), interlaced: true);
        Assert.Equal(texture.Pixels, Png.Decode(interlaced).Pixels);
    }

    [Fact]
    public void BmpTgaAndJpegFilesAreRead()
    {
        var texture = Noise(6, 4);
        // Noise repeats itself, so this starts equal to texture and then gets alpha 255
        // throughout. The BMP is written from it, while the TGA has to keep the varied alpha.
        var opaque = Noise(6, 4);
        for (var i = 3; i < opaque.Pixels.Length; i += 4)
            opaque.Pixels[i] = 255;
        var writer = new StbImageWriteSharp.ImageWriter();
        using var bmp = new MemoryStream();
        writer.WriteBmp(opaque.Pixels, 6, 4, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, bmp);
        using var tga = new MemoryStream();
        writer.WriteTga(texture.Pixels, 6, 4, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, tga);

        Assert.Equal(opaque.Pixels, ImageCodec.Decode(bmp.ToArray()).Pixels);
        Assert.Equal(texture.Pixels, ImageCodec.Decode(tga.ToArray()).Pixels);

        // JPEG is lossy: a flat colour comes back within a few levels.
        var flat = new Texture(16, 16);
        for (var i = 0; i < flat.Pixels.Length; i += 4)
            (flat.Pixels[i], flat.Pixels[i + 1], flat.Pixels[i + 2], flat.Pixels[i + 3]) = ((byte)200, (byte)90, (byte)30, (byte)255);
        using var jpg = new MemoryStream();
        writer.WriteJpg(flat.Pixels, 16, 16, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, jpg, 95);
        // A JPEG file starts with the byte 0xFF, so this confirms what the writer produced before
        // it is decoded.
        Assert.Equal((byte)0xFF, jpg.ToArray()[0]);
        var decoded = ImageCodec.Decode(jpg.ToArray());
        Assert.Equal((16, 16), (decoded.Width, decoded.Height));
        // Allows 4 levels either way in each channel, alpha included.
        Assert.All(Enumerable.Range(0, decoded.Pixels.Length), i => Assert.InRange(decoded.Pixels[i], flat.Pixels[i] - 4, flat.Pixels[i] + 4));
    }

    [Fact]
    public void AHugeOrTruncatedImageIsRefusedBeforeDecoding()
    {
        // A valid 1×1 file to start from: one filter byte and one RGBA pixel.
        var huge = Build(1, 1, colorType: 6, [0, 1, 2, 3, 4]);
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 100_000); // the width in IHDR
        Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(huge));
        var file = Png.Encode(Noise(8, 8));
        // 40 bytes hold the signature (8), the whole IHDR chunk (25) and the first 7 bytes of the
        // next chunk, which is less than its length and type.
        Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(file.AsSpan(0, 40)));
        // Empty input must give the same exception as damaged input, not an index error.
        Assert.Throws<InvalidDataException>(() => ImageCodec.Decode([]));
    }

    /// <summary>The raw rows of the seven Adam7 passes of an RGBA image, each row with filter 0.</summary>
    private static byte[] Adam7Rows(Texture texture)
    {
        (int X, int Y, int Dx, int Dy)[] passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        var rows = new List<byte>();
        foreach (var (x0, y0, dx, dy) in passes)
        {
            // A pass that holds no pixels adds nothing, not even filter bytes: an image 4 wide has
            // no second pass, which starts at x = 4.
            if (x0 >= texture.Width || y0 >= texture.Height)
                continue;
            // For 5×5 the first pass is the single pixel (0, 0), and the last is rows 1 and 3 in
            // full.
            for (var y = y0; y < texture.Height; y += dy)
            {
                rows.Add(0);
                for (var x = x0; x < texture.Width; x += dx)
                    rows.AddRange(texture.Pixels.AsSpan(((y * texture.Width) + x) * 4, 4).ToArray());
            }
        }
        return [.. rows];
    }

    /// <summary>
    /// The bitwise form of the CRC-32 that PNG uses: it starts with all bits set, handles the
    /// lowest bit first and inverts the result.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            // Each turn shifts one bit out and, if it was 1, mixes in the polynomial; eight turns
            // use up one byte.
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Pixels from a generator with a fixed seed, so the same size gives the same image on each
    /// call and a failure can be repeated.
    /// </summary>
    private static Texture Noise(int width, int height)
    {
        var texture = new Texture(width, height);
        var state = 12345u;
        for (var i = 0; i < texture.Pixels.Length; i++)
        {
            // Relies on the uint wrapping on overflow. The top byte is used because the low bits
            // of such a generator repeat after a short period.
            state = (state * 1664525) + 1013904223;
            // Smooth areas and noise, so every row filter gets chosen somewhere.
            texture.Pixels[i] = (i / 4 % width) < width / 2 ? (byte)(i / 4 % width * 3) : (byte)(state >> 24);
        }
        return texture;
    }

    /// <summary>
    /// Walks the chunks from behind the signature, checking each checksum on the way, and returns
    /// them in file order. A chunk is length, type, data and checksum, so the next one starts 12 +
    /// length bytes on.
    /// </summary>
    private static List<(string Type, byte[] Data)> Chunks(byte[] file)
    {
        var list = new List<(string, byte[])>();
        for (var pos = 8; pos < file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var type = Encoding.ASCII.GetString(file, pos + 4, 4);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + length));
            // The checksum covers the type and the data but not the length, hence the start at pos
            // + 4 and the 4 extra bytes.
            Assert.Equal(Crc32(file.AsSpan(pos + 4, length + 4)), crc);
            list.Add((type, file[(pos + 8)..(pos + 8 + length)]));
            pos += 12 + length;
        }
        return list;
    }

    /// <summary>
    /// Lets a caller list extra chunks straight after the rows, for an image of 8 bits per channel
    /// that is not interlaced.
    /// </summary>
    private static byte[] Build(int width, int height, byte colorType, byte[] rawRows, params (string Type, byte[] Data)[] extra) =>
        Build(width, height, colorType, rawRows, 8, false, extra);

    /// <summary>
    /// Writes a PNG around rows that are already filtered, each with its filter byte in front. It
    /// does not compare their length with the size and colour type, so the caller must make them
    /// match.
    /// </summary>
    private static byte[] Build(int width, int height, byte colorType, byte[] rawRows, int bitDepth = 8, bool interlaced = false, params (string Type, byte[] Data)[] extra)
    {
        using var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the one value PNG defines
        // for them.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = (byte)bitDepth;
        ihdr[9] = colorType;
        ihdr[12] = interlaced ? (byte)1 : (byte)0;
        Chunk("IHDR", ihdr);
        // Extra chunks go before IDAT in the order given, as PNG requires of PLTE and tRNS, with
        // PLTE first.
        foreach (var (type, data) in extra)
            Chunk(type, data);
        using var compressed = new MemoryStream();
        // The zlib stream must be closed before compressed is read, or the end of the data would
        // be missing.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(rawRows);
        Chunk("IDAT", compressed.ToArray());
        Chunk("IEND", []);
        return output.ToArray();

        // The length counts just the data, while the checksum also covers the type, so the two are
        // joined first. The buffer word can be reused because the stream copies what is written.
        void Chunk(string type, byte[] data)
        {
            var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            var word = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
            output.Write(word);
            output.Write(typed);
            BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
            output.Write(word);
        }
    }
}
