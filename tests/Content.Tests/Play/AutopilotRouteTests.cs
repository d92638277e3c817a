/*
 * Checks the route planned for each of the 24 levels without loading a scene. The route is an
 * array of sideways offsets, one per AutopilotRoute.Step metres along the track. It is walked
 * against the road's edge and the hazard boxes, then each coin is matched to its nearest sample.
 */
using DriveDash.Content.Levels;
using DriveDash.Game.Play.AutoDrive;
using DriveDash.Game.Play.Track;

namespace DriveDash.Content.Tests.Play;

public sealed class AutopilotRouteTests
{
    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, 24)];

    /// <summary>The car each of the first six levels is driven with; later levels drive the stored car (the first on a fresh install).</summary>
    private static readonly int[] FixedCars = [1, 3, 2, 4, 5, 6];

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheRouteStaysOnTheRoadClearOfEveryHazardAndRunsThroughMostCoins(int number)
    {
        var level = LevelCatalog.Levels[number - 1];
        var path = LevelCatalog.Paths[number - 1];
        // FixedCars holds car numbers counted from one, hence the outer subtraction: level 3 gives
        // car 2, so All[1], and level 7 onward gives All[0].
        var car = Cars.CarCatalog.All[(number <= 6 ? FixedCars[number - 1] : 1) - 1].Shape;
        var clearance = RouteClearance.For(car.Size.X, car.Size.Z);

        var offsets = AutopilotRoute.Offsets(level, path, clearance);

        Assert.Equal(0, offsets[0]);
        var edge = (level.Width / 2) - clearance.Edge;
        var hazards = AutopilotRoute.Hazards(level, clearance);
        for (var s = 0; s < offsets.Length; s++)
        {
            var d = s * AutopilotRoute.Step;
            var x = offsets[s];
            Assert.InRange(x, -edge, edge);
            // The sideways comparison is strict, so running exactly along a hazard's side passes.
            Assert.DoesNotContain(hazards, h => d >= h.From && d <= h.To && x > h.Left && x < h.Right);
            if (s > 0)
                Assert.True(MathF.Abs(x - offsets[s - 1]) <= AutopilotRoute.Lane + 1e-4f, $"a jump at {d} m");
        }
        var coins = level.Coins.SelectMany(r => Enumerable.Range(0, (int)((r.To - r.From) / r.Every) + 1).Select(i => (At: r.From + (i * r.Every), r.Offset))).ToList();
        // Rounding picks the route sample nearest the coin, which counts when under half a metre
        // aside.
        var onLine = coins.Count(c => MathF.Abs(offsets[(int)MathF.Round(c.At / AutopilotRoute.Step)] - c.Offset) < 0.5f);
        Assert.True(onLine >= coins.Count * 0.6f, $"only {onLine} of {coins.Count} coins lie on the route");
    }
}
