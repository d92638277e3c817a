/*
 * Gives the 3D physics tests a small world to build and step without a window. PhysicsScene.Create
 * registers and loads a scene on a HeadlessHost, after which a test adds ground, boxes and balls
 * and advances time with Steps. A ContactProbe put on an object stores the trigger and collision
 * callbacks in lists, in the order they arrive, so a test can check both who was met and how
 * often.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;

namespace DriveDash.Engine.Tests.Physics;

/// <summary>Records the physics events its object receives.</summary>
internal sealed class ContactProbe : Component
{
    public List<Collider> Entered { get; } = [];

    public List<Collider> Exited { get; } = [];

    public List<Collision> Collisions { get; } = [];

    protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other);

    protected internal override void OnTriggerExit(Collider other) => Exited.Add(other);

    protected internal override void OnCollision(Collision collision) => Collisions.Add(collision);
}

/// <summary>A headless runtime, by default with one frame per physics step (0.02 s), and a scene built by the test.</summary>
internal sealed class PhysicsScene
{
    private PhysicsScene(HeadlessHost host, Scene scene)
    {
        Host = host;
        Scene = scene;
    }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public PhysicsWorld World => PhysicsWorld.Of(Host.Runtime);

    /// <summary>
    /// The scene is captured inside the registered callback, so LoadSceneNow must have run that
    /// callback before it returns. With a frameSeconds other than 0.02, a frame is no longer one
    /// physics step and Steps counts frames instead.
    /// </summary>
    public static PhysicsScene Create(Action<Scene>? setUp = null, float frameSeconds = 0.02f)
    {
        var host = new HeadlessHost(frameSeconds);
        Scene? loaded = null;
        host.Runtime.Scenes.Register("Physics", s =>
        {
            loaded = s;
            setUp?.Invoke(s);
        });
        host.Runtime.Scenes.Register("Empty", _ => { });
        host.Runtime.LoadSceneNow("Physics");
        return new PhysicsScene(host, loaded!);
    }

    /// <summary>Runs whole physics steps.</summary>
    public void Steps(int count) => Host.RunFrames(count);

    /// <summary>
    /// Both variants put the surface at y = 0: the mesh lies there, and the box, 1 high and centred
    /// at −0.5, has its top there.
    /// </summary>
    public SceneObject Ground(bool mesh = false)
    {
        var ground = Scene.Create("Ground");
        if (mesh)
        {
            // Counter-clockwise seen from above: the front faces point up.
            Vector3[] v = [new(-20, 0, -20), new(20, 0, -20), new(20, 0, 20), new(-20, 0, 20)];
            ground.AddComponent<MeshCollider>().SetMesh(v, [0, 2, 1, 0, 3, 2]);
        }
        else
        {
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        }
        return ground;
    }

    /// <summary>
    /// The position is the box's centre, so one of height 1 rests on the ground at y = 0.5.
    /// </summary>
    public RigidBody Box(string name, Vector3 position, float mass = 1, Vector3? size = null)
    {
        var obj = Scene.Create(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }

    public RigidBody Ball(string name, Vector3 position, float radius = 0.5f)
    {
        var obj = Scene.Create(name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        return obj.AddComponent<RigidBody>();
    }
}
