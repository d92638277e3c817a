/*
 * Builds the scene the vehicle tests share and steps it. Create registers a scene factory, loads
 * it at once and lets the car settle before handing it over, so a test's clock does not start at
 * zero. Tests then set input through Car or Input and advance time with Run.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Physics;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Platform.Tests.Vehicle;

/// <summary>A car on a large flat ground, headless at 60 frames per second unless the test picks another rate.</summary>
internal sealed class CarWorld
{
    private CarWorld(HeadlessHost host, Scene scene, CarController car, ScriptedInput input)
    {
        Host = host;
        Scene = scene;
        Car = car;
        Input = input;
    }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public CarController Car { get; }

    public ScriptedInput Input { get; }

    public Transform Transform => Car.Transform;

    public static CarWorld Create(CarTuning? tuning = null, Action<Scene>? extra = null, float frameSeconds = 1f / 60f)
    {
        var host = new HeadlessHost(frameSeconds);
        var input = new ScriptedInput();
        host.Runtime.Input.Source = input;
        Scene? scene = null;
        CarController? car = null;
        host.Runtime.Scenes.Register("Drive", s =>
        {
            scene = s;
            var ground = s.Create("Ground");
            // The slab is 1 m thick, so centring it at −0.5 puts its surface at Y 0.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(3000, 1, 3000);
            var obj = s.Create("Car");
            obj.Tag = "Player";
            car = CarFactory.Build(obj, tuning);
            // Runs after the car is built, so the callback can find it in the scene, and before
            // the settling run.
            extra?.Invoke(s);
        });
        host.Runtime.LoadSceneNow("Drive");
        // LoadSceneNow has run the factory by now, so scene and car are set.
        var world = new CarWorld(host, scene!, car!, input);
        world.Run(1);   // settle on the springs
        return world;
    }

    public void Run(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs frame by frame, calling <paramref name="each"/> after every frame.</summary>
    public void Run(double seconds, Action each)
    {
        // The small margin keeps rounding in the summed frame times from adding a frame.
        var end = Host.Clock.ElapsedSeconds + seconds - 1e-9;
        while (Host.Clock.ElapsedSeconds < end)
        {
            Host.RunFrame();
            each();
        }
    }

    /// <summary>
    /// 1 when level, 0 on its side and −1 on its roof; 0.95 is a tilt of about 18 degrees.
    /// </summary>
    public float Uprightness => Vector3.Dot(Transform.Up, Vector3.UnitY);
}
