/*
 * Checks a mip chain stored as one array of four-byte pixels, largest level first, each side
 * halved and rounded down but never below 1. The first test checks the level count and total
 * length, the second the averaged bytes.
 */
using DriveDash.Engine.Desktop.Rendering;

namespace DriveDash.Engine.Tests.Rendering;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(64, 64, 7)]
    [InlineData(64, 16, 7)]      // 64×16, 32×8, 16×4, 8×2, 4×1, 2×1, 1×1
    [InlineData(5, 3, 3)]        // 5×3, 2×1, 1×1
    [InlineData(1, 300, 9)]
    public void AChainHalvesEachSideDownToOnePixel(int width, int height, int levels)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height, out var count);
        Assert.Equal(levels, count);
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        var bytes = 0;
        // For 5×3 the levels take 60, 8 and 4 bytes, 72 in all.
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += w * h * 4;
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void EachLevelAveragesTheTwoByTwoPixelsAboveItAndKeepsTheImageFirst()
    {
        // 4×2: the left square black and white, the right one all red with alpha 0 and 255.
        byte[] image =
        [
            0, 0, 0, 255,  255, 255, 255, 255,  255, 0, 0, 0,    255, 0, 0, 255,
            255, 255, 255, 255,  0, 0, 0, 255,  255, 0, 0, 0,    255, 0, 0, 255,
        ];
        var chain = MipChain.Build(image, 4, 2, out var levels);

        Assert.Equal(3, levels);                                          // 4×2, 2×1, 1×1
        Assert.Equal(image, chain[..32]);
        // Black and white average to 127.5, rounded up to 128; so does alpha 0 and 255.
        Assert.Equal(new byte[] { 128, 128, 128, 255, 255, 0, 0, 128 }, chain[32..40]);
        // Averages the rounded level above: (128 + 255) / 2 = 191.5 gives 192, and 128 / 2 = 64.
        Assert.Equal(new byte[] { 192, 64, 64, 192 }, chain[40..44]);   // a 1-pixel-high row averages along its width
    }
}
