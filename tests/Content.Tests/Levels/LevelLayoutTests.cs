using DriveDash.Content.Cars;
using DriveDash.Content.Levels;

namespace DriveDash.Content.Tests.Levels;

/// <summary>How the shipped levels are laid out for a player who follows the coins.</summary>
public class LevelLayoutTests
{
    /// <summary>Room kept between a car on a coin and anything that fails the level, metres.</summary>
    private const float Margin = 0.3f;

    public static TheoryData<int> LevelNumbers() => [.. Enumerable.Range(1, 24)];

    /// <summary>
    /// A player steers for the coins: the largest car of the garage, centred on any coin, is on the
    /// road and clear of every obstacle and lava pool, so collecting a row never fails the level.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void EveryCoinCanBeDrivenOverWithoutTouchingAnObstacleOrLava(int number)
    {
        var level = LevelCatalog.Levels[number - 1];
        var halfWidth = CarCatalog.All.Max(c => c.Shape.Size.X) / 2;
        var halfLength = CarCatalog.All.Max(c => c.Shape.Size.Z) / 2;
        var hazards = level.Obstacles
            .Select(o => (What: $"{o.Kind} at {o.At}", From: o.At - (o.Depth / 2), To: o.At + (o.Depth / 2), Left: o.Offset - (o.Width / 2), Right: o.Offset + (o.Width / 2)))
            .Concat(level.Lava.Select(p => (What: $"lava at {p.At}", From: p.At, To: p.At + p.Length, Left: p.Offset - (p.Width / 2), Right: p.Offset + (p.Width / 2))))
            .ToList();

        var faults = new List<string>();
        foreach (var row in level.Coins)
        {
            for (var d = row.From; d <= row.To + 1e-3f; d += row.Every)
            {
                var x = row.Offset;
                if (MathF.Abs(x) + halfWidth > level.Width / 2)
                    faults.Add($"the coin at {d} m, {x} m leaves the road");
                foreach (var h in hazards)
                {
                    var along = d + halfLength + Margin > h.From && d - halfLength - Margin < h.To;
                    var across = x + halfWidth + Margin > h.Left && x - halfWidth - Margin < h.Right;
                    if (along && across)
                        faults.Add($"the coin at {d} m, {x} m leads into the {h.What}");
                }
            }
        }
        Assert.Empty(faults);
    }
}
