using DriveDash.Engine.Core;

namespace DriveDash.Engine.Tests.Core;

public class StepOrderTests
{
    [Fact]
    public void EverySceneLoadStepRunsBeforeAnyStartAndStartBeforeTheFirstFrame()
    {
        var journal = new List<string>();
        var host = Hosts.WithScenes(scene =>
        {
            var root = scene.AddProbe("root", journal);
            scene.AddProbe("child", journal, root.Transform);
            scene.AddProbe("other", journal);
        });

        host.Runtime.LoadSceneNow("A");
        host.RunFrame();

        Assert.Equal(
            ["load root", "load child", "load other", "start root", "start child", "start other", "frame root", "frame child", "frame other"],
            journal);
    }

    [Fact]
    public void AnObjectActivatedLaterGetsTheStepsItMissed()
    {
        var journal = new List<string>();
        SceneObject? late = null;
        var host = Hosts.WithScenes(scene =>
        {
            scene.AddProbe("early", journal);
            late = scene.AddProbe("late", journal).SceneObject;
            late.SetActive(false);
        });
        host.Runtime.LoadSceneNow("A");
        host.RunFrames(2);
        Assert.DoesNotContain("load late", journal);

        journal.Clear();
        late!.SetActive(true);
        Assert.Equal(["load late"], journal);
        host.RunFrame();
        Assert.Equal(["load late", "start late", "frame early", "frame late"], journal);
    }

    [Fact]
    public void AnObjectCreatedDuringAStepLoadsAtOnceAndStartsBeforeItsFirstFrame()
    {
        var journal = new List<string>();
        var host = Hosts.WithScenes(scene =>
        {
            var spawner = scene.AddProbe("spawner", journal);
            spawner.OnStartDo = p => p.SceneObject.Scene!.AddProbe("spawned", journal);
        });

        host.Runtime.LoadSceneNow("A");
        host.RunFrame();

        Assert.Equal(["load spawner", "start spawner", "load spawned", "start spawned", "frame spawner", "frame spawned"], journal);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameAndRunsTheEndStep()
    {
        var journal = new List<string>();
        Probe? victim = null;
        var host = Hosts.WithScenes(scene =>
        {
            victim = scene.AddProbe("victim", journal);
            scene.AddProbe("child", journal, victim.Transform);
        });
        host.Runtime.LoadSceneNow("A");
        host.RunFrame();
        journal.Clear();

        host.Runtime.Destroy(victim!.SceneObject);
        Assert.False(victim.SceneObject.IsDestroyed);
        host.RunFrame();

        Assert.Equal(["frame victim", "frame child", "end victim", "end child"], journal);
        Assert.True(victim.SceneObject.IsDestroyed);
        Assert.Null(host.Runtime.Find("victim"));
        host.RunFrame();
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void ADisabledComponentGetsNoFramesAndStartsWhenEnabled()
    {
        var journal = new List<string>();
        Probe? probe = null;
        var host = Hosts.WithScenes(scene =>
        {
            probe = scene.AddProbe("p", journal);
            probe.Enabled = false;
        });
        host.Runtime.LoadSceneNow("A");
        host.RunFrames(2);
        Assert.Equal(["load p"], journal);

        probe!.Enabled = true;
        host.RunFrame();
        Assert.Equal(["load p", "start p", "frame p"], journal);
    }

    [Fact]
    public void PauseAndQuitReachLiveComponents()
    {
        var journal = new List<string>();
        var host = Hosts.WithScenes(scene => scene.AddProbe("p", journal));
        host.Runtime.LoadSceneNow("A");
        journal.Clear();

        host.Runtime.SendPause(true);
        host.Runtime.SendPause(true);
        host.Runtime.SendPause(false);
        host.Runtime.Quit();

        Assert.Equal(["pause p True", "pause p False", "quit p"], journal);
    }
}
