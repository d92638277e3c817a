/*
 * Tests how scenes replace one another and what outlives the change. LoadScene files a request
 * that a frame carries out, while LoadSceneNow acts at once, so the tests use the latter to set up
 * and the former, followed by RunFrame, for the change under test. Probes write the steps they get
 * into a journal, which shows the order of ending, loading and starting. The last test covers
 * templates, which build object trees on demand.
 */
using DriveDash.Engine.Core;

namespace DriveDash.Engine.Tests.Core;

public class SceneLoadTests
{
    private sealed class Loader : Component
    {
        public List<string> Journal { get; set; } = [];

        protected internal override void OnFrame()
        {
            Journal.Add("asked for B");
            Scenes.LoadScene("B");
            // This line shows that LoadScene returns to its caller and does not cut the running
            // frame step short.
            Journal.Add("frame goes on");
        }
    }

    [Fact]
    public void ALoadAskedForDuringAFrameHappensAtItsEndAfterTheOldSceneEnds()
    {
        var journal = new List<string>();
        var host = Hosts.WithScenes(
            a =>
            {
                a.AddProbe("a1", journal);
                a.Create("loader").AddComponent<Loader>().Journal = journal;
            },
            b => b.AddProbe("b1", journal));
        host.Runtime.LoadSceneNow("A");
        // Drops the load and start lines of scene A, so the journal covers just the frame under
        // test.
        journal.Clear();

        host.RunFrame();

        Assert.Equal(["frame a1", "asked for B", "frame goes on", "end a1", "load b1", "start b1"], journal);
        Assert.Equal("B", host.Runtime.Scenes.Active!.Name);
        Assert.Equal(1, host.Runtime.Scenes.Active.Index);
    }

    [Fact]
    public void ScenesLoadByListPositionAndUnknownNamesAreRefused()
    {
        var host = Hosts.WithScenes(_ => { }, _ => { });
        // No scene has been loaded yet; the request alone is enough for the first frame to bring
        // up scene B.
        host.Runtime.Scenes.LoadScene(1);
        host.RunFrame();
        Assert.Equal("B", host.Runtime.Scenes.Active!.Name);
        // Bad requests fail in the call itself, before a frame runs. With two scenes the valid
        // positions are 0 and 1, so 2 is the first one out of range.
        Assert.Throws<ArgumentException>(() => host.Runtime.Scenes.LoadScene("Nowhere"));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Runtime.Scenes.LoadScene(2));
    }

    [Fact]
    public void ObjectsMarkedToSurviveCarryOverAndTheRestIsDestroyed()
    {
        var journal = new List<string>();
        Probe? keeper = null;
        var host = Hosts.WithScenes(
            a =>
            {
                keeper = a.AddProbe("keeper", journal);
                keeper.SceneObject.KeepThroughSceneLoads();
                a.AddProbe("local", journal);
            },
            b => b.AddProbe("b1", journal));
        host.Runtime.LoadSceneNow("A");
        host.Runtime.Scenes.LoadScene("B");
        host.RunFrame();
        // The frame before this carried out the load. The next one shows who is still running: the
        // keeper, then the new scene's probe, and no "local".
        journal.Clear();
        host.RunFrame();

        Assert.False(keeper!.SceneObject.IsDestroyed);
        Assert.Contains(keeper, host.Runtime.FindObjectsOfType<Probe>());
        Assert.Equal(["frame keeper", "frame b1"], journal);
    }

    [Fact]
    public void AnObjectMarkedToSurviveBeforeItJoinsASceneSurvivesToo()
    {
        var host = Hosts.WithScenes(a =>
        {
            var early = new SceneObject("early");
            early.KeepThroughSceneLoads();
            a.Add(early);
        }, _ => { });
        host.Runtime.LoadSceneNow("A");
        host.Runtime.Scenes.LoadScene("B");
        host.RunFrame();

        var early = host.Runtime.Find("early");
        Assert.NotNull(early);
        Assert.False(early.IsDestroyed);
        // The mark was set while the object had no scene, yet it still ends up in the persistent
        // scene after the load.
        Assert.Same(host.Runtime.Scenes.Persistent, early.Scene);
    }

    [Fact]
    public void TemplatesBuildAFreshTreeEachTime()
    {
        var host = Hosts.WithScenes(_ => { });
        var template = host.Runtime.Templates.Register("crate", () =>
        {
            var root = new SceneObject();
            new SceneObject("lid").Transform.SetParent(root.Transform);
            return root;
        });
        host.Runtime.LoadSceneNow("A");

        var first = host.Runtime.Instantiate(template, new System.Numerics.Vector3(1, 2, 3));
        var second = host.Runtime.Instantiate("crate");

        Assert.NotSame(first, second);
        Assert.NotSame(first.Transform.Children[0], second.Transform.Children[0]);
        // The builder left its root unnamed, so the name comes from the template.
        Assert.Equal("crate", first.Name);
        // The lid sits at its root's origin, so placing the root at (1, 2, 3) puts the lid there
        // too.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), first.Transform.Children[0].Position);
        // The lids are children, so two instances add two roots and not four.
        Assert.Equal(2, host.Runtime.Scenes.Active!.Roots.Count);
    }
}
