using DriveDash.Game.Behaviours;

namespace DriveDash.Game.Tests.Behaviours;

public class XorshiftTests
{
    [Fact]
    public void SeedZeroGivesTheReferenceStateAndResults()
    {
        var generator = new Xorshift(0);
        Assert.Equal([1u, 1812433255u, 1900727105u, 1208447044u], generator.State.ToArray());

        (uint W, float Result)[] expected = [(1208447309u, 0.28136358f), (404456859u, 0.09416995f), (1059869978u, 0.24677020f)];
        foreach (var (w, result) in expected)
        {
            var r = generator.Random();
            Assert.Equal(w, generator.State[3]);
            Assert.Equal(result, r, 1e-7f);
        }
        // The older words have shifted along: x, y, z are the previous y, z, w.
        Assert.Equal([1208447044u, 1208447309u, 404456859u, 1059869978u], generator.State.ToArray());
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(1u)]
    [InlineData(4_000_000_000u)]
    public void OneSeedAlwaysYieldsTheSameSequenceWithinTheUnitRange(uint seed)
    {
        var a = new Xorshift(seed);
        var b = new Xorshift(seed);
        for (var i = 0; i < 10_000; i++)
        {
            var r = a.Random();
            Assert.Equal(r, b.Random());
            Assert.InRange(r, 0f, 1f);
        }
    }

    [Fact]
    public void SeedsZeroAndOneDifferFromTheFirstCall() => Assert.NotEqual(new Xorshift(0).Random(), new Xorshift(1).Random());

    [Theory]
    [InlineData(0xFFFF_FFFFu, true)]
    [InlineData(0xFFFF_FF80u, true)] // 2^32 − 128 rounds up to 2^32
    [InlineData(0xFFFF_FF7Fu, false)] // one less rounds down
    public void ALargeWordRoundsToExactlyOne(uint newW, bool isOne)
    {
        // With x = 0 the new w is w ^ (w >> 19); pick the old w that gives newW.
        var oldW = newW ^ (newW >> 19);
        var generator = new Xorshift(0, 7, 8, oldW);

        var r = generator.Random();

        Assert.Equal(newW, generator.State[3]);
        if (isOne)
            Assert.Equal(1f, r);
        else
            Assert.Equal(1f - MathF.Pow(2, -24), r);
    }
}
