/*
 * Checks that UpdatePositions with a rate rebuilds the tree at most that many times per second of
 * scene time, whether the clock is passed in or not. A Refresher component calls it once a frame
 * and notes when a rebuild happened; the test then examines the number and spacing of those times.
 */
using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Game.Tests.Spatial;

public class KdTreeRefreshTests
{
    private sealed class Refresher : Component
    {
        public InspectableTree Tree = null!;
        public float Rate;
        public readonly List<double> RebuildTimes = [];

        protected override void OnFrame()
        {
            // UpdatePositions is not asked for a result, so a rebuild is recognised by the change
            // in the tree's counter.
            var before = Tree.Rebuilds;
            Tree.UpdatePositions(Rate);
            if (Tree.Rebuilds != before)
                RebuildTimes.Add(Time.TimeSinceSceneLoad);
        }
    }

    /// <summary>
    /// The counts are for 180 frames, or 3 s. At rate 10 the interval is 6 frames, giving 30
    /// rebuilds; if rounding delays each to a seventh frame, about 26 remain.
    /// </summary>
    [Theory]
    [InlineData(2f, false, 6, 6)] // at 0.017, 0.517, 1.017, ... s
    [InlineData(2f, true, 6, 6)]
    [InlineData(10f, false, 25, 30)] // rounding may push a rebuild to the next frame, never earlier
    [InlineData(0f, false, 0, 0)] // an infinite interval
    [InlineData(-1f, false, 180, 180)] // every call
    public void ARateLimitsRebuildsPerSecondOfSceneTime(float rate, bool explicitClock, int fewest, int most)
    {
        var host = new HeadlessHost(1f / 60f);
        Refresher? refresher = null;
        host.Runtime.Scenes.Register("Refresh", scene =>
        {
            // With an explicit clock the items may stay out of the scene.
            var tree = new InspectableTree(clock: explicitClock ? host.Runtime.Time : null);
            for (var i = 0; i < 3; i++)
            {
                var obj = explicitClock ? new SceneObject($"i{i}") : scene.Create($"i{i}");
                obj.Transform.Position = new Vector3(i, 0, 0);
                tree.Add(obj.AddComponent<Marker>());
            }
            refresher = scene.Create("refresher").AddComponent<Refresher>();
            refresher.Tree = tree;
            refresher.Rate = rate;
        });
        host.Runtime.LoadSceneNow("Refresh");

        host.RunFrames(180);

        var times = refresher!.RebuildTimes;
        Assert.InRange(times.Count, fewest, most);
        // Rate 0 records no times, so indexing the list would throw, and a negative rate has no
        // interval to check.
        if (rate > 0)
        {
            Assert.Equal(1.0 / 60, times[0], 4); // the first call rebuilds: the last update starts at −1 s
            for (var i = 1; i < times.Count; i++)
                Assert.True(times[i] - times[i - 1] >= (1 / rate) - 1e-5, $"rebuilds {i - 1} and {i} are too close");
            Assert.Equal((float)times[^1], refresher.Tree.LastUpdate);
        }
    }
}
