/*
 * Checks the geometry and random-number helpers of `Math3D` with values that can be worked out by
 * hand. The line tests share one ray, and the angle cases cover the quadrants and zero vectors.
 * The random tests draw many samples and check bounds and spread, since single values can't be
 * predicted.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Game.Behaviours;

namespace DriveDash.Game.Tests.Behaviours;

public class Math3DTests
{
    // A ray along +z through (1, 1, 1), made with an unnormalised direction.
    private static readonly Ray AlongZ = new(new Vector3(1, 1, 1), new Vector3(0, 0, 2));

    [Theory]
    [InlineData(1, 1, 1, 0)] // the origin
    [InlineData(1, 1, 7, 0)] // on the line, in front
    [InlineData(1, 1, -9, 0)] // on the line, behind
    [InlineData(4, 5, 3, 5)] // 3 and 4 off the line, in front
    [InlineData(4, 5, -3, 5)] // the same offset, behind the origin
    public void DistanceToLineMeasuresToTheWholeLine(float x, float y, float z, float expected) =>
        Assert.Equal(expected, Math3D.DistanceToLine(AlongZ, new Vector3(x, y, z)), 5);

    [Fact]
    public void ClosestPointInLineCanLieBehindTheOrigin()
    {
        // The line runs along z through x = 1, y = 1, so the closest point keeps the given z and
        // replaces x and y, even at z = −4 behind the origin.
        Assert.Equal(new Vector3(1, 1, -4), Math3D.ClosestPointInLine(AlongZ, new Vector3(9, -3, -4)));
        Assert.Equal(new Vector3(1, 1, 6), Math3D.ClosestPointInLine(AlongZ, new Vector3(0, 2, 6)));
    }

    [Fact]
    public void ToGroundDropsTheHeight() => Assert.Equal(new Vector3(1, 0, 3), Math3D.toGround(new Vector3(1, 2, 3)));

    /// <summary>
    /// The result is the second vector's angle less the first's, brought into 0 to 360: (0, 1) to
    /// (1, 0) is 0 − 90, hence 270. Lengths don't matter, and a zero vector on either side gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, 90)]
    [InlineData(1, 0, 0, -1, 270)]
    [InlineData(0, 1, 1, 0, 270)]
    [InlineData(1, 0, -1, 0, 180)]
    [InlineData(1, 0, 3, 0, 0)]
    [InlineData(1, 1, -2, 2, 90)]
    [InlineData(1, 1, -1, -1, 180)]
    [InlineData(-1, -1, 0, -2, 45)]
    [InlineData(2, 0, 1, -1, 315)]
    [InlineData(0, 0, 1, 0, 0)]
    [InlineData(1, 0, 0, 0, 0)]
    [InlineData(0, 0, 0, 0, 0)]
    public void CWAngleTurnsFromPlusXTowardsPlusY(float fx, float fy, float tx, float ty, float expected) =>
        Assert.Equal(expected, Math3D.CWAngle(new Vector2(fx, fy), new Vector2(tx, ty)), 3);

    [Fact]
    public void NewRandomNumberStaysBetweenTheBoundsInEitherOrder()
    {
        var ordered = new HashSet<float>();
        for (var i = 0; i < 1000; i++)
        {
            Assert.Equal(5f, Math3D.newRandomNumber(5, 5));
            // The larger bound comes first here and must still give a value between the two.
            var swapped = Math3D.newRandomNumber(3, -2);
            Assert.InRange(swapped, -2f, 3f);
            var value = Math3D.newRandomNumber(-2, 3);
            Assert.InRange(value, -2f, 3f);
            ordered.Add(value);
        }
        Assert.True(ordered.Count > 900, "the numbers should be spread, not repeated");
    }

    [Fact]
    public void TheProcessWideGeneratorYieldsUnitDoubles()
    {
        var sum = 0.0;
        for (var i = 0; i < 10_000; i++)
        {
            var r = Math3D.rand.NextDouble();
            // The upper bound is the largest double below 1, so a result of exactly 1 fails.
            Assert.InRange(r, 0.0, 0.9999999999999999);
            sum += r;
        }
        // The mean of 10,000 uniform draws has a standard error near 0.003, so a margin of 0.02 is
        // very unlikely to fail by chance.
        Assert.InRange(sum / 10_000, 0.48, 0.52);
    }
}
