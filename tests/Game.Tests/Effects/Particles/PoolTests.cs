/*
 * Checks the object pool, the singleton base and two small helpers without any particles.
 * PoolTests builds a pool in a headless scene, borrows with Get, returns with Back and counts the
 * hooks that run on the way. SingletonTests watches which instance survives when a scene changes
 * or a second one appears. The collection defined at the end is joined by name by test classes
 * that must not run beside others.
 */
using DriveDash.Engine.Core;
using DriveDash.Game.Effects.Particles.Utility;

namespace DriveDash.Game.Tests.Effects.Particles;

public class PoolTests
{
    /// <summary>
    /// Counts the two hooks separately, so a test can tell a hook that ran twice from one that did
    /// not run.
    /// </summary>
    private sealed class Pooled : CacheBehaviour
    {
        public int Wakes { get; private set; }

        public int Sleeps { get; private set; }

        protected override void OnWakeup() => Wakes++;

        protected override void OnRelease() => Sleeps++;
    }

    private sealed class PooledPool : ObjectPool<Pooled>;

    private static (HeadlessHost Host, PooledPool Pool) Build(int limit = 5)
    {
        var host = new HeadlessHost();
        PooledPool pool = null!;
        // The scene callback assigns the variable during LoadSceneNow, so the pool may be touched
        // only after that call.
        host.Runtime.Scenes.Register("Pool", s => pool = s.Create("Pool").AddComponent<PooledPool>());
        host.Runtime.LoadSceneNow("Pool");
        pool.Initialize(limit, new Template("P", () =>
        {
            var o = new SceneObject();
            o.AddComponent<Pooled>();
            return o;
        }));
        return (host, pool);
    }

    [Fact]
    public void APoolOfFiveNamesItsCopiesAndLendsTheLastFreedFirst()
    {
        var (_, pool) = Build();
        var children = pool.Transform.Children.Select(t => t.SceneObject).ToList();
        Assert.Equal(["P:0", "P:1", "P:2", "P:3", "P:4"], children.Select(c => c.Name));
        Assert.All(children, c => Assert.False(c.ActiveSelf));

        var first = pool.Get()!;
        // Free slots behave as a stack: copies 0 to 4 go on in order, so 4 comes off first.
        Assert.Equal(4, first.Index);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Equal(1, first.Wakes);
        // A position other than zero is needed here, or the reset checked after Back would pass
        // without one.
        first.Transform.Position = new System.Numerics.Vector3(3, 4, 5);

        pool.Back(first);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, first.Transform.LocalPosition);
        Assert.Same(pool.Transform, first.Transform.Parent);
        Assert.Equal(1, first.Sleeps);
        Assert.Same(first, pool.Get());
    }

    [Fact]
    public void GivingBackTwiceFreesTheSlotOnce()
    {
        var (_, pool) = Build();
        var a = pool.Get()!;
        pool.Back(a);
        pool.Back(a);
        Assert.Equal(5, pool.FreeCount);
        // The second return still runs the release hook but must not list the slot again.
        // Otherwise the free count would be 6 and two borrowers could receive the same object,
        // which the five distinct loans below rule out.
        Assert.Equal(2, a.Sleeps);
        var lent = Enumerable.Range(0, 5).Select(_ => pool.Get()).ToList();
        Assert.Equal(5, lent.Distinct().Count());
    }

    [Fact]
    public void SixGetsFromFiveGiveFiveAndThenNone()
    {
        var (_, pool) = Build();
        var lent = Enumerable.Range(0, 6).Select(_ => pool.Get()).ToList();
        Assert.Equal([4, 3, 2, 1, 0], lent.Take(5).Select(p => p!.Index));
        // An empty pool answers null and does not grow, so callers have to check the result.
        Assert.Null(lent[5]);
        Assert.Equal(0, pool.FreeCount);
    }

    [Fact]
    public void EnsureComponentAddsOnlyWhenMissing()
    {
        // A pool of zero copies: only its running scene is of use here.
        var (host, _) = Build(0);
        var obj = host.Runtime.Scenes.Active!.Create("Holder");
        var added = obj.EnsureComponent<Pooled>();
        Assert.Same(added, obj.EnsureComponent<Pooled>());
        Assert.Single(obj.GetComponents<Pooled>());
    }

    [Fact]
    public void SafeInvokeCallsWhatIsThereAndSkipsNothing()
    {
        var calls = new List<string>();
        Action? none = null;
        // An extension method may be called on null; the helper has to test for it before
        // invoking.
        none.SafeInvoke();
        Action<int, int, int, int>? four = (a, b, c, d) => calls.Add($"{a}{b}{c}{d}");
        four.SafeInvoke(1, 2, 3, 4);

        SceneEvent<string>? missing = null;
        missing.SafeInvoke("x");
        var evt = new SceneEvent<string>();
        Action<string>? self = null;
        self = s =>
        {
            calls.Add("self " + s);
            // Removes itself while the event is being raised. The listener after it must still be
            // called in that round, so "a" reaches both and "b" only the second.
            evt.RemoveListener(self!);
        };
        evt.AddListener(self);
        evt.AddListener(s => calls.Add("second " + s));
        evt.SafeInvoke("a");
        evt.SafeInvoke("b");

        Assert.Equal(["1234", "self a", "second a", "second b"], calls);
    }
}

[Collection(SingletonCollection.Name)]
public class SingletonTests
{
    private sealed class Registry : Singleton<Registry>
    {
        public int Awakes { get; private set; }

        protected override void OnAwake() => Awakes++;
    }

    private static (HeadlessHost Host, MemoryLogSink Log) Build(Action<Scene>? setUp = null)
    {
        // The sink is attached before the host exists, so warnings from start-up and from scene
        // set-up are caught as well.
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        var host = new HeadlessHost(options: new RuntimeOptions { Log = log });
        host.Runtime.Scenes.Register("A", setUp ?? (_ => { }));
        host.Runtime.Scenes.Register("B", _ => { });
        host.Runtime.LoadSceneNow("A");
        return (host, sink);
    }

    [Fact]
    public void InstanceMakesOneObjectNamedAfterTheTypeThatSurvivesSceneLoads()
    {
        var (host, _) = Build();
        var runtime = host.Runtime;
        var one = Registry.Instance(runtime)!;
        Assert.Same(one, Registry.Instance(runtime));
        Assert.Equal(typeof(Registry).FullName, one.Name);
        Assert.Equal(1, one.Awakes);
        Assert.Single(runtime.FindObjectsOfType<Registry>());

        runtime.Scenes.LoadScene("B");
        // LoadScene only requests the change, unlike LoadSceneNow; the frame carries it out.
        host.RunFrame();
        Assert.False(one.IsDestroyed);
        Assert.Same(one, Registry.Instance(runtime));
    }

    [Fact]
    public void ASecondOneWarnsAndRemovesItselfAndTheFirstStays()
    {
        Registry? placed = null;
        var (host, sink) = Build(s => placed = s.Create("Placed").AddComponent<Registry>());
        var runtime = host.Runtime;
        // The one placed by the scene is adopted; Instance makes a new object only when none is
        // there.
        Assert.Same(placed, Registry.Instance(runtime));

        var second = runtime.Scenes.Active!.Create("Second").AddComponent<Registry>();
        // Gives the runtime a frame to complete the removal before the state is checked.
        host.RunFrame();

        Assert.True(second.IsDestroyed);
        Assert.False(placed!.IsDestroyed);
        Assert.Same(placed, Registry.Instance(runtime));
        var line = Assert.Single(sink.Lines, l => l.Level == LogLevel.Warning);
        Assert.StartsWith("This instance will be deleted. Because this class is singleton behaviour. ", line.Message, StringComparison.Ordinal);
        Assert.Contains("Second", line.Message, StringComparison.Ordinal);
    }
}

/// <summary>
/// With parallel running disabled, xUnit runs this collection apart from the others, and classes
/// inside one collection run one after another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SingletonCollection
{
    public const string Name = "Singletons";
}
