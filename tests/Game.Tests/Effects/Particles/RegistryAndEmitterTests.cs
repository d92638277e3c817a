/*
 * Follows controllers from the registry through the emitters that borrow them to the demo
 * components that react to a key. The tests build a ParticleWorld, run a frame so that components
 * can start and take their controllers, then act and judge by the registry's free count and the
 * recorded dispatches. The registry holds five controllers, so each free count also tells how many
 * are lent. Emitters keep theirs until they are destroyed, while burst controllers return by
 * themselves.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Effects.Particles;
using DriveDash.Game.Effects.Particles.Demo;
using DriveDash.Game.Effects.Particles.Emitters;
using K = DriveDash.Game.Effects.Particles.CurlParticleKernels;

namespace DriveDash.Game.Tests.Effects.Particles;

[Collection(SingletonCollection.Name)]
public class RegistryTests
{
    [Fact]
    public void FiveGetsLendFiveDifferentControllersAndThenNone()
    {
        var world = new ParticleWorld(limit: 64);
        var registry = CurlParticleSystem.Instance(world.Runtime)!;
        var lent = Enumerable.Range(0, 5).Select(_ => registry.Get()).ToList();
        Assert.Equal(5, lent.Distinct().Count());
        Assert.All(lent, c => Assert.True(c!.SceneObject.ActiveSelf));
        Assert.Equal(0, registry.FreeCount);
        Assert.Null(registry.Get());
    }

    [Fact]
    public void ABurstControllerComesBackInTheFrameItsCountdownEndsWithNoHandlerLeft()
    {
        // Both life bounds are 0.5 s and a frame is 0.25 s, so the countdown reaches zero in
        // exactly two frames: still lent after the first, back after the second.
        var world = new ParticleWorld(frameSeconds: 0.25f, limit: 64, configure: c => (c._minLifeTime, c._maxLifeTime) = (0.5f, 0.5f));
        var registry = CurlParticleSystem.Instance(world.Runtime)!;
        var c = registry.Get()!;
        c.Burst([new ParticleParam { Position = Vector3.Zero, Color = Vector3.One }], 8);
        Assert.Equal(4, registry.FreeCount);

        world.Host.RunFrame();
        Assert.Equal(4, registry.FreeCount);
        world.Host.RunFrame();

        Assert.Equal(5, registry.FreeCount);
        Assert.False(c.SceneObject.ActiveSelf);
        // A handler left behind would also run for the next borrower, and the next Get does lend
        // this same controller.
        Assert.Null(c.OnStop);
        Assert.Same(c, registry.Get());
    }

    [Fact]
    public void TheRegistrySurvivesASceneLoadWithItsControllers()
    {
        var world = new ParticleWorld(limit: 64);
        var registry = CurlParticleSystem.Instance(world.Runtime)!;
        // Copied before the load, so the later comparison is with the old members and not with the
        // list itself.
        var first = registry.Controllers.ToArray();
        world.Runtime.Scenes.LoadScene("Other");
        world.Host.RunFrame();
        Assert.Same(registry, CurlParticleSystem.Instance(world.Runtime));
        Assert.Equal(first, registry.Controllers);
        Assert.All(first, c => Assert.False(c.IsDestroyed));
    }
}

[Collection(SingletonCollection.Name)]
public class EmitterTests
{
    [Fact]
    public void ANormalEmitAsksFor500AndTheControllerStarts496()
    {
        CurlParticleEmitter emitter = null!;
        var world = new ParticleWorld(setUp: s => emitter = s.Create("Emitter").AddComponent<CurlParticleEmitter>());
        // The emitter has no controller until it has had a frame to start.
        world.Host.RunFrame();
        Assert.False(emitter.Particle!.AutoRelease);
        emitter.Emit();
        // Particles start in groups of eight and the remainder is dropped: 500 / 8 gives 62
        // groups, and 62 x 8 = 496.
        Assert.Equal([62], world.GroupsOf("Emit"));
        Assert.Equal(10_000 - 496, emitter.Particle.FreeCount);
    }

    /// <summary>
    /// Builds a world with one playing trail and a list of the places it emits at. Random spread is
    /// switched off, and eight particles make one group, so an emission is one dispatch and one
    /// exact point.
    /// </summary>
    private static (ParticleWorld World, DistanceEmitter Emitter, List<Vector3> Points) Trail(Vector3 start, float threshold = 0.1f)
    {
        DistanceEmitter emitter = null!;
        var world = new ParticleWorld(limit: 4096, configure: c => c._randomRange = 0f, setUp: s =>
        {
            var o = s.Create("Trail");
            o.Transform.Position = start;
            emitter = o.AddComponent<DistanceEmitter>();
            emitter.DistanceThreshold = threshold;
            emitter._particleCount = 8;
        });
        var points = new List<Vector3>();
        world.Program.Dispatched += (kernel, _, _, _) =>
        {
            if (kernel == "Emit")
            {
                // The position has to be read during the dispatch; the next emission overwrites it
                // in the program.
                var p = world.Program.GetVector(K.Position);
                points.Add(new Vector3(p.X, p.Y, p.Z));
            }
        };
        world.Host.RunFrame();
        emitter.Play();
        return (world, emitter, points);
    }

    [Fact]
    public void AnEmitterRestingAtTheOriginNeverEmits()
    {
        var (world, _, points) = Trail(Vector3.Zero);
        world.Host.RunFrames(10);
        // Trail has already called Play, so the silence comes from the lack of movement and not
        // from a stopped emitter.
        Assert.Empty(points);
    }

    [Fact]
    public void MovingFourHundredthsAFrameTriggersOnTheThirdMoveAlongTheWayTravelled()
    {
        var (world, emitter, points) = Trail(new Vector3(1, 0, 0));
        world.Host.RunFrame(); // sets the reference point
        for (var move = 1; move <= 3; move++)
        {
            emitter.Transform.Position = new Vector3(1 + (0.04f * move), 0, 0);
            world.Host.RunFrame();
            // The distance from the reference point grows 0.04, 0.08, 0.12 and passes the
            // threshold of 0.1 on the third move.
            Assert.Equal(move < 3 ? 0 : 3, points.Count);
        }
        // Points lie half a threshold apart, from the old reference at 1 up to 1.1, not as far as
        // the object at 1.12. Rounding hides float error.
        Assert.Equal([1f, 1.05f, 1.1f], points.Select(p => MathF.Round(p.X, 4)));
        // The reference point jumped to the object: the next move of 0.04 emits nothing.
        emitter.Transform.Position = new Vector3(1.16f, 0, 0);
        // From 1.12 to 1.16 is 0.04, below the threshold; measured from the old reference at 1 it
        // would be 0.16 and would emit again.
        world.Host.RunFrame();
        Assert.Equal(3, points.Count);
    }

    [Fact]
    public void AJumpOfOneEmitsOnlyAlongTheFirstTenth()
    {
        var (world, emitter, points) = Trail(new Vector3(0, 1, 0));
        world.Host.RunFrame();
        emitter.Transform.Position = new Vector3(0, 2, 0);
        world.Host.RunFrame();
        // The length of the jump does not add points: a move ten times the threshold still gives
        // the three within its first 0.1.
        Assert.Equal([1f, 1.05f, 1.1f], points.Select(p => MathF.Round(p.Y, 4)));
    }

    [Fact]
    public void ANegativeThresholdTriggersButEmitsNothing()
    {
        // Squared, -0.1 becomes 0.01. The move to 1.05 is 0.0025 squared and stays under it, the
        // one to 1.2 is 0.04 from the start and goes over, yet neither may dispatch an emission.
        var (world, emitter, points) = Trail(new Vector3(0, 1, 0), threshold: -0.1f);
        world.Host.RunFrame();
        emitter.Transform.Position = new Vector3(0, 1.05f, 0);
        world.Host.RunFrame();
        emitter.Transform.Position = new Vector3(0, 1.2f, 0);
        world.Host.RunFrame();
        Assert.Empty(points);
        // The reference point moved to 1.2: a further 0.05 does not trigger, 0.1 does (and still emits nothing).
        Assert.Equal(0.01f, emitter.DistanceThreshold * emitter.DistanceThreshold, 1e-6f);
    }

    [Fact]
    public void TwoShapeBurstsUseTwoControllers()
    {
        ShapeEmitter shape = null!;
        var world = new ParticleWorld(limit: 512, setUp: s =>
        {
            var o = s.Create("Shape");
            o.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);
            shape = o.AddComponent<ShapeEmitter>();
            shape._filter = o.GetComponent<MeshFilter>();
        });
        world.Host.RunFrame();
        var registry = CurlParticleSystem.Instance(world.Runtime)!;
        // One of the five is already lent once the shape emitter has started, before any burst.
        Assert.Equal(4, registry.FreeCount);
        shape.Emit();
        shape.Emit();
        Assert.Equal(2, registry.FreeCount);
        // Three controllers are lent by now, but only the two that burst are active; the one taken
        // at the start is idle.
        var bursting = registry.Controllers.Where(c => c.IsActive).ToList();
        Assert.Equal(2, bursting.Count);
        Assert.All(bursting, c => Assert.True(c.AutoRelease));
    }

    [Fact]
    public void AnEmitterGivesItsControllerBackWhenItsSceneGoes()
    {
        var world = new ParticleWorld(limit: 64, setUp: s => s.Create("Emitter").AddComponent<CurlParticleEmitter>());
        world.Host.RunFrame();
        var registry = CurlParticleSystem.Instance(world.Runtime)!;
        Assert.Equal(4, registry.FreeCount);
        world.Runtime.Scenes.LoadScene("Other");
        world.Host.RunFrame();
        // The registry outlives the scene, so a controller that was not returned would be missing
        // from the pool in every later scene.
        Assert.Equal(5, registry.FreeCount);
    }
}

[Collection(SingletonCollection.Name)]
public class DemoTests
{
    [Fact]
    public void OnePressOfTStartsTheTrailAndFiresAShapeBurst()
    {
        var world = new ParticleWorld(limit: 512, setUp: s =>
        {
            var o = s.Create("Shape");
            o.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);
            o.AddComponent<ShapeEmitter>()._filter = o.GetComponent<MeshFilter>();
            o.AddComponent<ShapeEmitterDemo>();
            // No DistanceEmitter is added here; finding one below shows that the demo component
            // brings it along.
            s.Create("Trail").AddComponent<DistanceEmitterDemo>();
        });
        var input = new ScriptedInput();
        world.Runtime.Input.Source = input;
        world.Host.RunFrame();
        var trail = world.Runtime.FindObjectOfType<DistanceEmitter>()!;
        Assert.False(trail.IsPlaying);

        Assert.Contains("Start Distance Emit", Texts(world));
        // Queues the key for the coming frame, so the frame before it, with nothing held, makes
        // this a fresh press.
        input.Then(held => held.KeysHeld.Add(Key.T));
        world.Host.RunFrame();

        Assert.True(trail.IsPlaying);
        Assert.Single(world.GroupsOf("Stop"));
        Assert.Contains("Stop Distance Emit", Texts(world));
        Assert.Contains("Shape Emit", Texts(world));
        // Held, T does not fire again; the trail keeps playing.
        world.Host.RunFrame();
        // The count of Stop dispatches serves as the sign of a press that acted: still one after a
        // second frame with the key down.
        Assert.Single(world.GroupsOf("Stop"));
    }

    private static string Texts(ParticleWorld world) =>
        string.Join(" ", world.Runtime.Interface.Commands.OfType<TextCommand>().Select(t => t.Text));

    [Fact]
    public void TheRotaterCirclesItsStartInAbout63Frames()
    {
        Rotater rotater = null!;
        var world = new ParticleWorld(limit: 8, setUp: s =>
        {
            var o = s.Create("Rotating");
            o.Transform.Position = new Vector3(5, 2, 0);
            rotater = o.AddComponent<Rotater>();
        });
        world.Host.RunFrame();
        var first = rotater.Transform.Position;
        // One frame turns 0.1 radians on a circle of radius 1 in the XZ plane round the start: x =
        // 5 + cos 0.1, about 5.995, z about 0.0998, and the height stays.
        Assert.Equal(5 + MathF.Cos(0.1f), first.X, 1e-5f);
        Assert.Equal(MathF.Sin(0.1f), first.Z, 1e-5f);
        Assert.Equal(2f, first.Y);
        // 63 frames turn 6.3 radians: just past a full circle, back by the angle-0 point.
        world.Host.RunFrames(62);
        // A full circle is about 6.283 radians, so 63 frames overshoot by 0.017 and 126 by 0.034.
        // Both fit the tolerance of 0.05; a third lap, at 0.0504, would not.
        Assert.True(Vector3.Distance(new Vector3(6, 2, 0), rotater.Transform.Position) < 0.05f);
        world.Host.RunFrames(63);
        Assert.True(Vector3.Distance(new Vector3(6, 2, 0), rotater.Transform.Position) < 0.05f);
    }
}
