/*
 * Pins down the order in which the engine calls components, modules and the presenter, within a
 * frame and over a component's life. Most tests build a scene of probes that share a journal, load
 * it, run frames and compare the whole journal, so a missing, extra or misplaced step fails.
 * Loading a scene already runs the load and start steps of its active, enabled components, which
 * is why some tests clear the journal before the part they examine.
 */
using DriveDash.Engine.Core;

namespace DriveDash.Engine.Tests.Core;

public class StepOrderTests
{
    /// <summary>Writes every frame-loop step it gets, and schedules a delayed call from its start step.</summary>
    private sealed class StepJournal : Component
    {
        public List<string> Journal { get; } = [];

        /// <summary>
        /// This runs during the scene load, so the call and the routine are already waiting when
        /// the test runs its frame.
        /// </summary>
        protected internal override void OnStart()
        {
            Invoke(() => Journal.Add("delayed call"), 0);
            StartRoutine(AfterDrawing());
        }

        private System.Collections.IEnumerator AfterDrawing()
        {
            // The wait ends after the presenter has drawn, so the line below lands behind "draw".
            yield return WaitForEndOfFrame.Instance;
            Journal.Add("end of frame");
        }

        protected internal override void OnPhysicsStep() => Journal.Add("physics step");

        protected internal override void OnFrame() => Journal.Add("frame");

        protected internal override void OnInterface() => Journal.Add("interface");
    }

    private sealed class HookJournal(List<string> journal) : IRuntimeModule
    {
        public ModuleOrder Order => ModuleOrder.Tools;

        public void OnFrameStart() => journal.Add("module frame start");

        public void OnFixedStep(float step) => journal.Add("module fixed step");

        public void OnFixedStepsDone() => journal.Add("module fixed steps done");

        public void OnLateFrame() => journal.Add("module late frame");

        public void OnInterfacePass() => journal.Add("module interface pass");
    }

    /// <summary>
    /// Takes the place of real drawing, so the journal shows where in the frame the picture is
    /// made.
    /// </summary>
    private sealed class RecordingPresenter(List<string> journal) : IFramePresenter
    {
        public void Present(EngineRuntime runtime) => journal.Add("draw");
    }

    [Fact]
    public void AFrameRunsItsStepsAndTheModulesHooksInTheDocumentedOrder()
    {
        // Frames of 0.05 s hold two physics steps of 0.02 s each.
        var host = new HeadlessHost(0.05f);
        StepJournal? steps = null;
        host.Runtime.Scenes.Register("A", s => steps = s.Create("steps").AddComponent<StepJournal>());
        host.Runtime.LoadSceneNow("A");
        // The module and the presenter write into the component's own list, which puts the lines
        // of all three into one sequence.
        host.Runtime.AddModule(new HookJournal(steps!.Journal));
        host.Runtime.Presenter = new RecordingPresenter(steps.Journal);

        host.RunFrame();

        // In a physics step the component comes before the module's hook, and the hook for
        // finished steps runs once after both steps. Delayed calls follow the frame steps, and the
        // module's late hook follows them.
        Assert.Equal(
            [
                "module frame start",
                "physics step", "module fixed step",
                "physics step", "module fixed step",
                "module fixed steps done",
                "frame", "delayed call", "module late frame",
                "interface", "module interface pass",
                "draw",
                "end of frame",
            ],
            steps.Journal);
    }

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

        // The phases do not mix: the last load step is over before the first start. Within a phase
        // the probes run in the order they were added, which here also puts the parent before its
        // child.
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
            // The probe has already joined the scene here, yet it gets no load step, because those
            // steps wait until the set-up is done.
            late.SetActive(false);
        });
        host.Runtime.LoadSceneNow("A");
        host.RunFrames(2);
        Assert.DoesNotContain("load late", journal);

        journal.Clear();
        late!.SetActive(true);
        // Activation runs the load step inside SetActive, while the start step waits for the next
        // frame.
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
            // Adding an object from a start step runs its load step at once, inside that step. Its
            // start step follows in the same round, so it is ready for the first frame along with
            // its spawner.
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
        // Destroy just marks the object; it still gets its frame step below and ends after it.
        Assert.False(victim.SceneObject.IsDestroyed);
        host.RunFrame();

        // The child was not named in the call but ends with its parent, and after it.
        Assert.Equal(["frame victim", "frame child", "end victim", "end child"], journal);
        Assert.True(victim.SceneObject.IsDestroyed);
        Assert.Null(host.Runtime.Find("victim"));
        host.RunFrame();
        // A further frame leaves the four lines as they were, so neither object gets another frame
        // or a second end step.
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
            // Disabling a component holds back its start and frame steps but not its load step,
            // unlike deactivating its object, which holds back the load step too.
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
    public void AComponentsLifeMovesThroughOneStateAtATime()
    {
        var journal = new List<string>();
        Probe? probe = null;
        var host = Hosts.WithScenes(scene =>
        {
            probe = scene.AddProbe("p", journal);
            probe.SceneObject.SetActive(false);
        });
        host.Runtime.LoadSceneNow("A");
        Assert.Equal(ComponentLife.Attached, probe!.Life);   // inactive: not loaded

        probe.SceneObject.SetActive(true);
        // Activation loads the component at once and queues its start, passing over the Loaded
        // state in between.
        Assert.Equal(ComponentLife.StartQueued, probe.Life);
        probe.Enabled = false;
        // The frame finds the queued component disabled and puts it back to Loaded without
        // starting it, so enabling it can queue the start again.
        host.RunFrame();
        Assert.Equal(ComponentLife.Loaded, probe.Life);      // switched off before its start ran

        probe.Enabled = true;
        Assert.Equal(ComponentLife.StartQueued, probe.Life);
        host.RunFrame();
        Assert.Equal(ComponentLife.Started, probe.Life);

        host.Runtime.Destroy(probe);
        host.RunFrame();
        Assert.Equal(ComponentLife.Destroyed, probe.Life);
        Assert.True(probe.IsDestroyed);
        // The first "frame p" comes from the frame that started the probe, the second from the
        // frame at whose end it was destroyed. The frame spent disabled left no line.
        Assert.Equal(["load p", "start p", "frame p", "frame p", "end p"], journal);
    }

    /// <summary>
    /// Implements just two hooks and leaves the others to the default bodies in the interface. The
    /// name tells apart modules that share the same order value.
    /// </summary>
    private sealed class OrderJournal(string name, ModuleOrder order, List<string> journal) : IRuntimeModule
    {
        public ModuleOrder Order => order;

        public void OnFrameStart() => journal.Add($"{name} frame start");

        public void OnInterfacePass() => journal.Add($"{name} interface pass");
    }

    [Fact]
    public void ModulesRunInTheirDeclaredOrderWhateverOrderTheyWereAddedIn()
    {
        var journal = new List<string>();
        var host = Hosts.WithScenes(_ => { });
        host.Runtime.LoadSceneNow("A");
        // The modules are added in an order unlike the expected one, so the test would fail if
        // they ran as added.
        host.Runtime.AddModule(new OrderJournal("drawing", ModuleOrder.Rendering, journal));
        host.Runtime.AddModule(new OrderJournal("tool", ModuleOrder.Tools, journal));
        host.Runtime.AddModule(new OrderJournal("interface", ModuleOrder.Interface, journal));
        host.Runtime.AddModule(new OrderJournal("physics", ModuleOrder.Physics, journal));
        // This one has the same order value as the module before it, and the tie is settled by
        // which was added first.
        host.Runtime.AddModule(new OrderJournal("second physics", ModuleOrder.Physics, journal));

        host.RunFrame();

        Assert.Equal(
            [
                "physics frame start", "second physics frame start", "interface frame start", "drawing frame start", "tool frame start",
                "physics interface pass", "second physics interface pass", "interface interface pass", "drawing interface pass", "tool interface pass",
            ],
            journal);
    }

    [Fact]
    public void DeferredContentIsMadeOnFirstActivationAndComesAliveFullySetUp()
    {
        var journal = new List<string>();
        var builds = 0;
        SceneObject? level = null;
        var host = Hosts.WithScenes(scene =>
        {
            level = scene.Create("level");
            level.SetActive(false);
            // The builder is stored and not run here, because the level is inactive. It runs when
            // the level is first activated, and the probe's load step waits until the builder has
            // returned.
            level.BuildWhenFirstActive(root =>
            {
                builds++;
                var probe = scene.AddProbe("coin", journal, root.Transform);
                // Set after the component was added: its scene-load step must still see it.
                probe.OnLoadDo = p => journal.Add($"configured {p.Name}");
            });
        });
        host.Runtime.LoadSceneNow("A");
        host.RunFrames(2);
        // Frames alone do not trigger the build: after two of them the level has no children and
        // its content is still pending.
        Assert.Empty(level!.Transform.Children);
        Assert.True(level.HasPendingContent);

        level.SetActive(true);
        host.RunFrame();
        // Switching off and on again must neither build a second time nor repeat the load and
        // start steps. The journal therefore gains just one more frame line from the second frame.
        level.SetActive(false);
        level.SetActive(true);
        host.RunFrame();

        Assert.Equal(1, builds);
        Assert.False(level.HasPendingContent);
        Assert.Equal(["load coin", "configured coin", "start coin", "frame coin", "frame coin"], journal);
    }

    [Fact]
    public void PauseAndQuitReachLiveComponents()
    {
        var journal = new List<string>();
        var host = Hosts.WithScenes(scene => scene.AddProbe("p", journal));
        host.Runtime.LoadSceneNow("A");
        journal.Clear();

        host.Runtime.SendPause(true);
        // The repeated value adds no line to the journal, as components hear of a pause when it
        // changes.
        host.Runtime.SendPause(true);
        host.Runtime.SendPause(false);
        // Quit reaches the component as a quit step within this call, and no end step is recorded
        // by then.
        host.Runtime.Quit();

        Assert.Equal(["pause p True", "pause p False", "quit p"], journal);
    }

    /// <summary>
    /// The order is fixed when the component is made and is written next to the name, so a journal
    /// line shows both the place asked for and who ran.
    /// </summary>
    private sealed class Layered(int order, List<string> journal) : Component
    {
        protected internal override int InterfaceOrder => order;

        protected internal override void OnInterface() => journal.Add($"{Name} {order}");
    }

    [Fact]
    public void InterfaceStepsRunByTheirOrderThenByWhenTheyCameAlive()
    {
        var journal = new List<string>();
        var host = Hosts.WithScenes(scene =>
        {
            // The overlay is added first but has the highest order, so it must come last. The hud
            // and the panel tie at 0 and keep the order in which they were added.
            scene.Create("overlay").AddComponent(new Layered(1000, journal));
            scene.Create("hud").AddComponent(new Layered(0, journal));
            scene.Create("panel").AddComponent(new Layered(0, journal));
        });
        host.Runtime.LoadSceneNow("A");

        host.RunFrame();

        Assert.Equal(["hud 0", "panel 0", "overlay 1000"], journal);
    }
}
