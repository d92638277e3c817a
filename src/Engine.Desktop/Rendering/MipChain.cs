namespace DriveDash.Engine.Desktop.Rendering;

/// <summary>
/// A texture's mipmaps made on the CPU, each level the 2×2 average of the one above, laid one
/// after another as raylib uploads them (level sizes halve and stop at 1 pixel). Sent with the
/// image, they spare the GL driver's own mipmap generation, which a software renderer runs as a
/// blit that costs tens of milliseconds the first time and several for every texture after.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a full chain of a <paramref name="width"/>×<paramref name="height"/> image has, itself included.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>The RGBA pixels of every level, the image itself first.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels)
    {
        levels = LevelCount(width, height);
        var total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * 4;
        var chain = new byte[total];
        rgba[..(width * height * 4)].CopyTo(chain);
        var from = 0;
        var to = width * height * 4;
        for (int l = 1, w = width, h = height; l < levels; l++)
        {
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            Halve(chain.AsSpan(from, w * h * 4), w, h, chain.AsSpan(to, nw * nh * 4), nw, nh);
            from = to;
            to += nw * nh * 4;
            (w, h) = (nw, nh);
        }
        return chain;
    }

    // A side of 1 stays 1 and is averaged along the other side only; an odd side drops its last row or column.
    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
    {
        var dx = w > 1 ? 1 : 0;
        var dy = h > 1 ? 1 : 0;
        for (var y = 0; y < nh; y++)
        {
            var row0 = (y * 2 * w) * 4;
            var row1 = (((y * 2) + dy) * w) * 4;
            for (var x = 0; x < nw; x++)
            {
                var a = row0 + (x * 2 * 4);
                var b = a + (dx * 4);
                var c = row1 + (x * 2 * 4);
                var d = c + (dx * 4);
                var o = ((y * nw) + x) * 4;
                for (var k = 0; k < 4; k++)
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }
}
